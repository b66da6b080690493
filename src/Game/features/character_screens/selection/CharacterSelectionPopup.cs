using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Events;
using KV.Feature.CDM;
using KV.Scenes;
using KV.Feature.TT;
using KV.Feature.MS;

namespace KV.Feature.CS;

/// <summary>What the selection screen offers for a hero, from the account and the hero's availability.</summary>
public enum HeroOffer
{
    Owned,
    TryOnly,
    Unlocked,
    Locked,
}

/// <summary>The role texts and icons of the selection screen.</summary>
public static class RoleDisplay
{
    public static string RoleLabel(int role) => LocalizedTerms.Resolve("ROLE_" + role.ToString(CultureInfo.InvariantCulture));

    public static string RoleIcon(int role) => "icon_role_" + (role == 2 ? "assassin" : "warrior");
}

/// <summary>
/// The character selection screen: one tab per hero and, for the selected one, its lore, role, three ratings and
/// the buttons its state allows (Play, Create, Try, Locked). Play and the back key both start the current hero;
/// without one the screen stays until a hero is created or tried.
/// </summary>
public sealed class Popup : BasePopup
{
    [Inject] public CharacterSelectedSignal CharacterSelectedSignal { get; set; } = null!;
    [Inject] public PlayGameWithCharacterSignal PlayGameWithCharacterSignal { get; set; } = null!;
    [Inject] public CreateCharacterSignal CreateCharacterSignal { get; set; } = null!;
    [Inject] public TryCharacterSignal TryCharacterSignal { get; set; } = null!;
    [Inject] public ShowChangeDisplayNamePopupSignal ShowChangeDisplayNamePopupSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly List<(SelectableHero Hero, UISprite Tab, UILabel Name, UILabel Info, UISprite Selected)> tabs = new();
    public UILabel? lb_heroName;
    public UILabel? lb_lore;
    public UILabel? lb_role;
    public UILabel? lb_locked;
    public readonly UIProgressBar[] statBars = new UIProgressBar[3];
    public UISprite? btn_play;
    public UISprite? btn_create;
    public UISprite? btn_try;
    public UISprite? btn_locked;

    /// <summary>The selected hero's model, idling; a tap plays an attack, a drag turns it.</summary>
    public KV.Core.Gameplay.ModelPreviewStage? modelPreview;

    /// <summary>The hero's first three skills; a tap explains one.</summary>
    public readonly (UISprite Icon, UILabel Name)[] skillViews = new (UISprite, UILabel)[3];
    public readonly SkillConfigEntry?[] shownSkills = new SkillConfigEntry?[3];

    public SelectableHero Selected { get; private set; } = CharacterSelectionUtils.DefaultHero;

    protected override void OnShowPopup<T>(T parameter) => OnSelect(InitialHero());

    public SelectableHero InitialHero() =>
        UserData.CurrentCharacter is { } current ? CharacterSelectionUtils.HeroOfGroup(current.GroupId) : CharacterSelectionUtils.DefaultHero;

    public void OnSelect(SelectableHero hero)
    {
        Selected = hero;
        foreach (var tab in tabs)
        {
            tab.Selected.GameObject.SetActive(tab.Hero == hero);
            RefreshTab(tab.Hero, tab.Name, tab.Info);
        }
        ShowInfo(hero);
        modelPreview?.Show(new CharacterId(CharacterSelectionUtils.GroupIdOf(hero), 1));
        CharacterSelectedSignal.Dispatch(hero);
    }

    public void Refresh() => ShowInfo(Selected);

    /// <summary>What the hero's buttons are: a record plays; otherwise its availability decides.</summary>
    public HeroOffer OfferOf(SelectableHero hero)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        if (UserData.Characters.Any(c => c.GroupId == groupId)) return HeroOffer.Owned;
        if (!ConfigManager.TryGet<CharacterInitConfig>(out var init) || init.FindInfo(groupId) is not { } info) return HeroOffer.TryOnly;
        if (!string.Equals(info.status, "Available", StringComparison.Ordinal)) return HeroOffer.TryOnly;
        var unlocked = UserData.UnlockedCharacters.Contains(groupId) || info.mapRequire is null or "NULL";
        return unlocked ? HeroOffer.Unlocked : HeroOffer.Locked;
    }

    private void RefreshTab(SelectableHero hero, UILabel name, UILabel info)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        var record = UserData.Characters.FirstOrDefault(c => c.GroupId == groupId);
        name.Text = record is not null && record.DisplayName.Length > 0
            ? TextMarkup.Escape(record.DisplayName)
            : LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_NAME");
        var levelWord = CultureInfo.InvariantCulture.TextInfo.ToTitleCase(LocalizedTerms.Resolve("LEVEL").ToLowerInvariant());
        var level = record is null ? ": ?[-]" : ": " + ((int)record.Level).ToString(CultureInfo.InvariantCulture) + "[-]";
        info.Text = "[C9CCD6FF][FFA040FF]" + levelWord + level + "\n" + LocalizedTerms.Resolve("WEAPON") + ": "
                    + LocalizedTerms.Resolve("WEAPON_CHAR" + groupId.ToString(CultureInfo.InvariantCulture)) + "[-]";
    }

    private void ShowInfo(SelectableHero hero)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        var row = ConfigManager.TryGet<CharacterSelectionConfig>(out var selection) ? selection.FindSelection(hero) : null;
        var role = int.TryParse(row?.role, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 1;
        if (lb_heroName is not null) lb_heroName.Text = LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_NAME");
        if (lb_lore is not null) lb_lore.Text = LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_LORE");
        if (lb_role is not null) lb_role.Text = RoleDisplay.RoleLabel(role);
        int[] stats = [row?.statValue1 ?? 0, row?.statValue2 ?? 0, row?.statValue3 ?? 0];
        for (var i = 0; i < statBars.Length; i++)
        {
            if (statBars[i] is { } bar) bar.Value = Math.Clamp(stats[i] / 10f, 0f, 1f);
        }
        ShowSkills(groupId);
        var offer = OfferOf(hero);
        btn_play?.GameObject.SetActive(offer == HeroOffer.Owned);
        btn_create?.GameObject.SetActive(offer == HeroOffer.Unlocked);
        btn_locked?.GameObject.SetActive(offer == HeroOffer.Locked);
        lb_locked?.GameObject.SetActive(offer == HeroOffer.Locked);
        btn_try?.GameObject.SetActive(true);
    }

    /// <summary>The first three skills of the hero's own kit, in the table's order.</summary>
    private void ShowSkills(int groupId)
    {
        var skills = ConfigManager.TryGet<HeroAndMonsterConfig>(out var table)
            ? table.SortedOwnSkills(new CharacterId(groupId, 1)).Where(s => s.GetCategory() == SkillCategory.Skill && s.level == 1).Take(3)
                .Select(s => ConfigManager.TryGet<HeroConfig>(out var heroes) && heroes.TryGetDescription(s.GetSkillId(), out var d) ? d : s).ToList()
            : new List<SkillConfigEntry>();
        for (var i = 0; i < skillViews.Length; i++)
        {
            shownSkills[i] = i < skills.Count ? skills[i] : null;
            var (icon, name) = skillViews[i];
            if (icon is null) continue;
            icon.GameObject.SetActive(shownSkills[i] is not null);
            if (shownSkills[i] is { } skill) name.Text = SkillInfoPopup.Texts(skill, 0, false).Name;
        }
    }

    public void OnSkillClicked(int index)
    {
        if (shownSkills[index] is not { } skill || skillViews[index].Icon is not { } icon) return;
        var record = UserData.Characters.FirstOrDefault(c => c.GroupId == CharacterSelectionUtils.GroupIdOf(Selected));
        var level = record is null ? 1 : (int)record.Level;
        ItemView.Optional<ShowSkillInfoPopupSignal>(this)?.Dispatch(new SkillInfoParameter(icon.GameObject, skill, true, record, level, false));
    }

    public void OnPlayClicked()
    {
        if (!Busy()) PlayGameWithCharacterSignal.Dispatch(Selected);
    }

    /// <summary>Asks for the new hero's name; confirming it creates the hero and starts play.</summary>
    public void OnCreateClicked()
    {
        if (Busy()) return;
        var hero = Selected;
        ShowChangeDisplayNamePopupSignal.Dispatch(new ChangeDisplayNamePopupParameter(true, name => CreateCharacterSignal.Dispatch(hero, name)));
    }

    public void OnTryClicked()
    {
        if (!Busy()) TryCharacterSignal.Dispatch(Selected);
    }

    /// <summary>While another scene load runs, a pick is refused before anything changes.</summary>
    private bool Busy()
    {
        if (Context?.InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) != true || !loader.IsLoading) return false;
        Log.Warning("A hero cannot be picked while a scene loads");
        return true;
    }

    public void OnLockedClicked() =>
        ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NEED_UNLOCK_DIFFICULTY_TO_UNLOCK_CHARACTER"), false));

    public override bool EnableBack() => true;

    /// <summary>Closing plays the current hero; without one the screen stays open.</summary>
    public override void Close(object? sender = null)
    {
        if (UserData.CurrentCharacter is { } current) PlayGameWithCharacterSignal.Dispatch(CharacterSelectionUtils.HeroOfGroup(current.GroupId));
    }
}

/// <summary>Hides the selection screen once a hero is played.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
    [Inject] public PlayGameWithCharacterSignal PlayGameWithCharacterSignal { get; set; } = null!;

    public override void OnRegister() => PlayGameWithCharacterSignal.AddListener(OnPlay);

    public override void OnRemove() => PlayGameWithCharacterSignal.RemoveListener(OnPlay);

    private void OnPlay(SelectableHero hero)
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Hide();
    }
}

/// <summary>The selection screen's layout: tabs on the left, the selected hero's information on the right.</summary>
public static class CharacterSelectionTemplates
{
    [Template(UiPaths.CharacterSelectionPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("CharacterSelectionPopup");
        var popup = root.AddComponent<Popup>();
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("CHOOSE_YOUR_HERO"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        _ = close;
        var heroes = CharacterSelectionUtils.AllHeroes();
        for (var i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            var y = 150 - i * 170;
            var tab = UiKit.Button(root, "tab_" + hero, string.Empty, 380, 150, 3, -360, y, "bg_card_frame");
            var selected = UiKit.Sprite(tab.GameObject, "Selected", "bg_selected_frame", 392, 162, 2);
            selected.Color = UIStyle.Accent;
            var avatar = UiKit.Sprite(tab.GameObject, "Avatar", CharacterSelectionUtils.AvatarSpriteName(hero), 100, 120, 5, -120, 0);
            avatar.Color = i == 0 ? new Color(0.9f, 0.45f, 0.2f) : new Color(0.75f, 0.3f, 0.55f);
            var name = UiKit.Label(tab.GameObject, "lb_name", string.Empty, TextSizes.Subtitle, 5, 60, 35, 230, 40);
            name.FontStyle = UIFontStyle.Bold;
            var info = UiKit.Label(tab.GameObject, "lb_info", string.Empty, TextSizes.Small, 5, 60, -25, 230, 64);
            popup.tabs.Add((hero, tab, name, info, selected));
            UiKit.OnClick(tab.GameObject, _ => popup.OnSelect(hero));
        }
        // Below the tabs: the selected hero's model.
        popup.modelPreview = KV.Core.Gameplay.ModelPreviewStage.Create(root, 380, 190, 3, -360, -185);
        UiKit.Sprite(root, "InfoPanel", "bg_popup_frame", 700, 500, 1, 200, -20);
        popup.lb_heroName = UiKit.Label(root, "lb_heroName", string.Empty, TextSizes.Title, 3, 200, 190, 640, 48, UIStyle.Accent);
        popup.lb_role = UiKit.Label(root, "lb_role", string.Empty, TextSizes.Body, 3, 200, 148, 640, 30, UIStyle.TextDim);
        popup.lb_lore = UiKit.Label(root, "lb_lore", string.Empty, TextSizes.Small, 3, 200, 90, 640, 70);
        for (var i = 0; i < 3; i++)
        {
            var y = 20 - i * 46;
            var statTitle = UiKit.Label(root, "lb_stat" + (i + 1), LocalizedTerms.Resolve("CHARACTER_SELECTION_STAT_" + (i + 1) + "_TITLE"), TextSizes.Small, 3, 30, y, 180, 30);
            statTitle.Alignment = UITextAlignment.Right;
            var back = UiKit.Sprite(root, "stat" + (i + 1), "bg_progress_track", 380, 20, 3, 320, y);
            var fill = UiKit.Sprite(back.GameObject, "Fill", "progress_fill_blue", 380, 20, 4);
            fill.Type = UISpriteType.Filled;
            fill.FillDirection = UIFillDirection.Horizontal;
            fill.Color = i == 2 ? new Color(1f, 0.63f, 0.25f) : new Color(0.35f, 0.75f, 1f);
            var bar = back.GameObject.AddComponent<UIProgressBar>();
            bar.ForegroundWidget = fill;
            bar.BackgroundWidget = back;
            popup.statBars[i] = bar;
        }
        for (var i = 0; i < popup.skillViews.Length; i++)
        {
            var index = i;
            var icon = UiKit.Button(root, "skill" + (i + 1), string.Empty, 56, 56, 3, 60 + i * 150, -115, "bg_rarity3");
            var label = UiKit.Label(icon.GameObject, "Name", string.Empty, TextSizes.Small, 4, 0, -40, 150, 24);
            UiKit.Sprite(icon.GameObject, "Icon", "icon_skill", 44, 44, 4, type: UISpriteType.Simple);
            popup.skillViews[i] = (icon, label);
            UiKit.OnClick(icon.GameObject, _ => popup.OnSkillClicked(index));
        }
        popup.lb_locked = UiKit.Label(root, "lb_locked", LocalizedTerms.Resolve("NEED_UNLOCK_DIFFICULTY_TO_UNLOCK_CHARACTER"), TextSizes.Small, 3, 200, -130, 640, 30, UIStyle.TextDim);
        popup.btn_play = UiKit.Button(root, "btn_play", LocalizedTerms.Resolve("BTN_START"), 220, 68, 3, 90, -205, "btn_primary");
        popup.btn_create = UiKit.Button(root, "btn_create", LocalizedTerms.Resolve("BTN_CREATE"), 220, 68, 3, 90, -205, "btn_primary");
        popup.btn_locked = UiKit.Button(root, "btn_locked", LocalizedTerms.Resolve("LOCKED"), 220, 68, 3, 90, -205);
        popup.btn_try = UiKit.Button(root, "btn_try", LocalizedTerms.Resolve("BTN_TRY"), 220, 68, 3, 330, -205);
        UiKit.OnClick(popup.btn_play.GameObject, _ => popup.OnPlayClicked());
        UiKit.OnClick(popup.btn_create.GameObject, _ => popup.OnCreateClicked());
        UiKit.OnClick(popup.btn_locked.GameObject, _ => popup.OnLockedClicked());
        UiKit.OnClick(popup.btn_try.GameObject, _ => popup.OnTryClicked());
        return root;
    }
}
