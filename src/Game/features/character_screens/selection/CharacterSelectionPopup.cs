using KV.Content.Templates;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.CDM;
using KV.Feature.TT;
using KV.Feature.SK;

namespace KV.Feature.CS;

/// <summary>What the selection screen offers for a hero, from the account and the hero's availability.</summary>
public enum HeroOffer
{
    Owned,
    TryOnly,
    Unlocked,
    Locked,
    PreOrdered,
    PreorderOffer,
    ComingSoon,
    LockedForSale,
}

/// <summary>The role texts and icons of the selection screen.</summary>
public static class RoleDisplay
{
    /// <summary>The heroes' roles by number, from 1.</summary>
    public static readonly string[] RoleNames = ["Warrior", "Assassin", "Lancer"];

    public static string RoleLabel(int role) => LocalizedTerms.Resolve("ROLE_" + role.ToString(CultureInfo.InvariantCulture));

    public static string RoleIcon(int role) =>
        "icon_role_" + RoleNames[Math.Clamp(role, 1, RoleNames.Length) - 1].ToLowerInvariant();

    /// <summary>The role's icon from the icon atlas, sized by its height.</summary>
    public const int RoleIconHeight = 80;

    public static AtlasIconSpec RoleIconSpec(int role) => new(RoleIcon(role), AtlasNames.ICON_ATLAS, RoleIconHeight);

    /// <summary>The role number of a selection row's role ("CHARACTER_ROLE_2" or "2"); 1 when it names none.</summary>
    public static int RoleNumber(string? role)
    {
        var digits = role is null ? string.Empty : role[(role.LastIndexOf('_') + 1)..];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1 ? number : 1;
    }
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
    [Inject] public PreorderCharacterSignal PreorderCharacterSignal { get; set; } = null!;
    [Inject] public PurchaseCharacterSignal PurchaseCharacterSignal { get; set; } = null!;
    [Inject] public KV.Feature.S.IStorePurchases? Store { get; set; }
    [Inject] public KV.Core.Popups.ZoomCharacterSignal ZoomCharacterSignal { get; set; } = null!;
    [Inject] public KV.Core.Popups.ShowCharacterPreviewSignal ShowCharacterPreviewSignal { get; set; } = null!;

    /// <summary>How far one repeat of a held zoom button moves the hero.</summary>
    public const float ZoomStep = 0.04f;

    public readonly List<(HeroType Hero, UISprite Tab, UILabel Name, UILabel Info, UISprite Selected)> tabs = new();
    public UILabel? lb_heroName;
    public UILabel? lb_lore;
    public UILabel? lb_role;
    public UISprite? sp_roleIcon;
    public UILabel? lb_locked;
    public readonly UIProgressBar[] statBars = new UIProgressBar[3];
    public UISprite? btn_play;
    public UISprite? btn_create;
    public UISprite? btn_try;
    public UISprite? btn_locked;
    public UISprite? btn_preorder;
    public UILabel? lb_preorderPrice;
    public GameObject? wg_preorderInfo;
    public GameObject? wg_preordered;
    public UISprite? btn_buy;
    public UILabel? lb_buyPrice;
    public UIGrid? buttonTable;

    /// <summary>Held, they bring the hero nearer or send it farther, a step at each repeat.</summary>
    public UISprite? btn_zoomIn, btn_zoomOut;

    /// <summary>The hero's first three skills, each in a skill view with its name under it; a tap explains one.</summary>
    public readonly SkillView?[] skillViews = new SkillView?[3];
    public readonly UILabel?[] skillNames = new UILabel?[3];
    public UIGrid? skillGrid;
    public readonly SkillConfigEntry?[] shownSkills = new SkillConfigEntry?[3];

    public HeroType Selected { get; private set; } = CharacterSelectionUtils.DefaultHero;

    protected override void OnShowPopup<T>(T parameter)
    {
        // The close button plays the current hero; a first-time player has none, so it is not shown.
        Transform.Find("btn_close")?.GameObject.SetActive(UserData.CurrentCharacter is not null);
        OnSelect(InitialHero());
    }

    public HeroType InitialHero() =>
        UserData.CurrentCharacter is { } current ? CharacterSelectionUtils.HeroOfGroup(current.GroupId) : CharacterSelectionUtils.DefaultHero;

    public void OnSelect(HeroType hero)
    {
        Selected = hero;
        foreach (var tab in tabs)
        {
            tab.Selected.GameObject.SetActive(tab.Hero == hero);
            RefreshTab(tab.Hero, tab.Name, tab.Info);
        }
        ShowInfo(hero);
        // The backdrop's stage shows the hero with the weapon its record wears; a hero without a record its kind's own.
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        Log.Info($"Hero shown on the selection screen: {hero} (group {groupId})");
        var record = UserData.Characters.FirstOrDefault(c => c.GroupId == groupId);
        ShowCharacterPreviewSignal.Dispatch(groupId, record is null ? KV.Core.EquipmentLook.Empty : KV.Core.EquipmentLook.LookOfSlot(record, EquipmentSlot.Weapon));
        CharacterSelectedSignal.Dispatch(hero);
    }

    public void Refresh() => ShowInfo(Selected);

    /// <summary>What the hero's buttons are: a record plays; otherwise its availability decides.</summary>
    public HeroOffer OfferOf(HeroType hero)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        if (UserData.Characters.Any(c => c.GroupId == groupId)) return HeroOffer.Owned;
        if (InfoOf(hero) is not { } info) return HeroOffer.TryOnly;
        var listed = UserData.UnlockedCharacters.Contains(groupId);
        if (info.IsPreorder) return listed ? HeroOffer.PreOrdered : info.HasPreorder ? HeroOffer.PreorderOffer : HeroOffer.ComingSoon;
        if (info.Status != CharacterAvailableStatus.Available) return HeroOffer.TryOnly;
        if (listed || info.mapRequire is null or "NULL") return HeroOffer.Unlocked;
        return info.HasPurchase ? HeroOffer.LockedForSale : HeroOffer.Locked;
    }

    public CharacterAvailableInfo? InfoOf(HeroType hero) =>
        ConfigManager.TryGet<CharacterInitConfig>(out var init) ? init.FindInfo(CharacterSelectionUtils.GroupIdOf(hero)) : null;

    /// <summary>The store's price of the product, or "$" and the configured price when the store has none for it.</summary>
    public string PriceText(float price, string? sku) =>
        Store is not null && sku is not null && Store.TryGetLocalizedPrice(sku, out var text)
            ? text
            : "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    private static readonly Color InfoFallback = new(0.79f, 0.8f, 0.84f), LevelFallback = new(1f, 0.63f, 0.25f);

    private void RefreshTab(HeroType hero, UILabel name, UILabel info)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        var record = UserData.Characters.FirstOrDefault(c => c.GroupId == groupId);
        name.Text = record is not null && record.DisplayName.Length > 0
            ? TextMarkup.Escape(record.DisplayName)
            : LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_NAME");
        var levelWord = CultureInfo.InvariantCulture.TextInfo.ToTitleCase(LocalizedTerms.Resolve("LEVEL").ToLowerInvariant());
        var level = record is null ? ": ?[-]" : ": " + ((int)record.Level).ToString(CultureInfo.InvariantCulture) + "[-]";
        info.Text = "[" + KV.Feature.E.InfoColors.Hex(TextStyleId.TextInfo, InfoFallback) + "][" + KV.Feature.E.InfoColors.Hex(TextStyleId.TextOrange, LevelFallback) + "]"
                    + levelWord + level + "\n" + LocalizedTerms.Resolve("WEAPON") + ": "
                    + LocalizedTerms.Resolve("WEAPON_CHAR" + groupId.ToString(CultureInfo.InvariantCulture)) + "[-]";
    }

    private void ShowInfo(HeroType hero)
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(hero);
        var row = ConfigManager.TryGet<CharacterSelectionConfig>(out var selection) ? selection.FindSelection(hero) : null;
        var role = RoleDisplay.RoleNumber(row?.role);
        if (lb_heroName is not null) lb_heroName.Text = LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_NAME");
        if (lb_lore is not null) lb_lore.Text = LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_LORE");
        if (lb_role is not null) lb_role.Text = RoleDisplay.RoleLabel(role);
        AtlasIconSpec.ApplyIcon(sp_roleIcon, RoleDisplay.RoleIconSpec(role));
        int[] stats = [row?.statValue1 ?? 0, row?.statValue2 ?? 0, row?.statValue3 ?? 0];
        for (var i = 0; i < statBars.Length; i++)
        {
            if (statBars[i] is { } bar) bar.Value = Math.Clamp(stats[i] / 10f, 0f, 1f);
        }
        ShowSkills(groupId);
        var offer = OfferOf(hero);
        var locked = offer is HeroOffer.Locked or HeroOffer.LockedForSale;
        btn_play?.GameObject.SetActive(offer == HeroOffer.Owned);
        btn_create?.GameObject.SetActive(offer == HeroOffer.Unlocked);
        btn_locked?.GameObject.SetActive(locked);
        lb_locked?.GameObject.SetActive(locked);
        wg_preordered?.SetActive(offer == HeroOffer.PreOrdered);
        btn_preorder?.GameObject.SetActive(offer == HeroOffer.PreorderOffer);
        wg_preorderInfo?.SetActive(offer == HeroOffer.PreorderOffer);
        btn_buy?.GameObject.SetActive(offer == HeroOffer.LockedForSale);
        var info = InfoOf(hero);
        if (offer == HeroOffer.PreorderOffer && lb_preorderPrice is not null) lb_preorderPrice.Text = PriceText(info!.preorderPrice, info.preorderSku);
        if (offer == HeroOffer.LockedForSale && lb_buyPrice is not null) lb_buyPrice.Text = PriceText(info!.productionPrice, info.productionSku);
        btn_try?.GameObject.SetActive(true);
        buttonTable?.Reposition();
    }

    /// <summary>Pre-orders the shown hero; nothing when it has no availability entry.</summary>
    public void OnPreorderClicked()
    {
        if (InfoOf(Selected) is { } info) PreorderCharacterSignal.Dispatch(info);
    }

    /// <summary>Buys the shown hero; nothing when it has no availability entry.</summary>
    public void OnBuyClicked()
    {
        if (InfoOf(Selected) is { } info) PurchaseCharacterSignal.Dispatch(info);
    }

    /// <summary>The first three skills of the hero's own kit, in the order of <see cref="SortSkills"/>.</summary>
    private void ShowSkills(int groupId)
    {
        var record = UserData.Characters.FirstOrDefault(c => c.GroupId == groupId);
        var skills = ConfigManager.TryGet<HeroAndMonsterConfig>(out var table)
            ? SortSkills(table.SortedOwnSkills(new CharacterId(groupId, 1)).Where(s => s.GetCategory() == SkillCategory.Skill && s.level == 1), record).Take(3)
                .Select(s => ConfigManager.TryGet<HeroConfig>(out var heroes) && heroes.TryGetDescription(s.GetSkillId(), out var d) ? d : s).ToList()
            : new List<SkillConfigEntry>();
        // The skills as the record sees them, or as a new level-1 hero of the kind would.
        var viewer = record ?? new MainCharacterData(groupId, 1, 0, ConfigManager);
        for (var i = 0; i < skillViews.Length; i++)
        {
            shownSkills[i] = i < skills.Count ? skills[i] : null;
            if (skillViews[i] is not { } view) continue;
            if (shownSkills[i] is not { } skill)
            {
                view.Hide();
                if (skillNames[i] is { } empty) empty.Text = string.Empty;
                continue;
            }
            view.Show(new KV.Feature.SK.SkillPresenter(skill.GetSkillId()), true, viewer, ConfigManager, PresetMode.Pve, false);
            if (skillNames[i] is { } label) label.Text = SkillInfoPopup.Texts(skill, 0, false).Name;
            // Each skill shows its own picture, as in the fight's buttons.
            if (view.icon is { } picture) KV.Feature.Skills.SkillSetRules.SetSkillIcon(picture, new KV.Combat.Hud.SkillIdIconSource(skill.GetSkillId()));
        }
        skillGrid?.Reposition();
    }

    /// <summary>
    /// The skills (their first levels) in the order the screen shows them, on a copy: with a record, the skills
    /// its level already reaches first, then those not worn in the record's fight preset ahead of those worn (by
    /// slot), then by skill number; without one by skill number only.
    /// </summary>
    public static List<SkillConfigEntry> SortSkills(IEnumerable<SkillConfigEntry> skills, MainCharacterData? record)
    {
        var copy = skills.ToList();
        var preset = record?.GetPreset(PresetMode.Pve);
        int PresetKey(SkillConfigEntry s)
        {
            var slot = preset?.FindActiveSkillSlot(s.GetSkillId()) ?? SkillSlot.None;
            return slot is >= SkillSlot.Slot1 and <= SkillSlot.Slot3 ? -((int)slot + 1) : 1;
        }
        int ById(SkillConfigEntry a, SkillConfigEntry b)
        {
            var x = a.GetSkillId();
            var y = b.GetSkillId();
            var byIndex = x.Index.CompareTo(y.Index);
            return byIndex != 0 ? byIndex : string.CompareOrdinal(x.Text, y.Text);
        }
        copy.Sort((a, b) =>
        {
            if (record is null) return ById(a, b);
            var reachedA = a.unlockLevel <= record.Level;
            var reachedB = b.unlockLevel <= record.Level;
            if (reachedA != reachedB) return reachedA ? -1 : 1;
            var byPreset = PresetKey(b).CompareTo(PresetKey(a));
            return byPreset != 0 ? byPreset : ById(a, b);
        });
        return copy;
    }

    public void OnSkillClicked(int index)
    {
        if (shownSkills[index] is not { } skill || skillViews[index] is not { } icon) return;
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

    public void Zoom(float delta) => ZoomCharacterSignal?.Dispatch(delta);

    public void OnLockedClicked() =>
        ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NEED_UNLOCK_DIFFICULTY_TO_UNLOCK_CHARACTER"), false));

    public override bool EnableBack() => true;

    /// <summary>Closing plays the current hero; without one the screen stays open.</summary>
    public override void Close(object? sender = null)
    {
        if (UserData.CurrentCharacter is { } current) PlayGameWithCharacterSignal.Dispatch(CharacterSelectionUtils.HeroOfGroup(current.GroupId));
    }
}

/// <summary>Hides the selection screen once a hero is played, and shows the hero's new state after a pre-order or purchase.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
    [Inject] public PlayGameWithCharacterSignal PlayGameWithCharacterSignal { get; set; } = null!;
    [Inject] public OnPreorderCharacterSuccessSignal OnPreorderCharacterSuccessSignal { get; set; } = null!;
    [Inject] public OnPurchaseCharacterSuccessSignal OnPurchaseCharacterSuccessSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(PlayGameWithCharacterSignal, OnPlay);
        Listen(OnPreorderCharacterSuccessSignal, OnBought);
        Listen(OnPurchaseCharacterSuccessSignal, OnBought);
    }

    private void OnBought()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }

    private void OnPlay(HeroType hero)
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Hide();
    }
}

/// <summary>The selection screen's layout: tabs on the left, the selected hero's information on the right.</summary>
public static class CharacterSelectionTemplates
{
    // A held button repeats its step almost every frame, starting at once.
    private static UISprite ZoomButton(GameObject root, Popup popup, string name, string text, float x, float y, float step)
    {
        var button = UiKit.Button(root, name, text, 44, 44, 6, x, y);
        ButtonDetector.GetOrAdd(button.GameObject).SetHoldDelay(0.01f).SetHoldInterval(0.02f).onHold.Add(_ => popup.Zoom(step));
        return button;
    }

    [Template(UiPaths.CharacterSelectionPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("CharacterSelectionPopup");
        var popup = root.AddComponent<Popup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("CHOOSE_YOUR_HERO"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // The screen stands on the backdrop with no frame or dim over it: the selected hero stands on the backdrop,
        // below the tabs, and takes its own taps and drags.
        foreach (var cover in new[] { "Mask", "Background" }) root.Transform.Find(cover)!.GameObject.SetActive(false);
        UiKit.Sprite(root, "TabPanel", "bg_popup_frame", 420, 390, 1, -360, 80);
        var heroes = CharacterSelectionUtils.AllHeroes();
        for (var i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            var y = 200 - i * 120;
            var tab = UiKit.Button(root, "tab_" + hero, string.Empty, 380, 110, 3, -360, y, "bg_card_frame");
            var selected = UiKit.Sprite(tab.GameObject, "Selected", "bg_selected_frame", 392, 122, 2);
            selected.Color = UIStyle.Accent;
            // Each hero's painted face in its own colours (no tint over it).
            UiKit.Sprite(tab.GameObject, "Avatar", CharacterSelectionUtils.AvatarSpriteName(hero), 80, 96, 5, -130, 0);
            var name = UiKit.Label(tab.GameObject, "lb_name", string.Empty, TextSizes.Subtitle, 5, 50, 26, 250, 40);
            name.FontStyle = UIFontStyle.Bold;
            var info = UiKit.Label(tab.GameObject, "lb_info", string.Empty, TextSizes.Small, 5, 50, -20, 250, 54);
            popup.tabs.Add((hero, tab, name, info, selected));
            UiKit.OnClick(tab.GameObject, _ => popup.OnSelect(hero));
        }
        // Beside the hero the backdrop shows below the tabs: the buttons that bring it nearer or send it farther.
        popup.btn_zoomIn = ZoomButton(root, popup, "btn_zoomIn", "+", -200, -150, Popup.ZoomStep);
        popup.btn_zoomOut = ZoomButton(root, popup, "btn_zoomOut", "-", -200, -200, -Popup.ZoomStep);
        UiKit.Sprite(root, "InfoPanel", "bg_popup_frame", 700, 500, 1, 200, -20);
        popup.lb_heroName = UiKit.Label(root, "lb_heroName", string.Empty, TextSizes.Title, 3, 200, 190, 640, 48, UIStyle.Accent);
        popup.lb_role = UiKit.Label(root, "lb_role", string.Empty, TextSizes.Body, 3, 200, 148, 640, 30, UIStyle.TextDim);
        // The role's icon stands left of the name and the role, as tall as both.
        popup.sp_roleIcon = UiKit.Sprite(root, "sp_roleIcon", RoleDisplay.RoleIcon(1), RoleDisplay.RoleIconHeight, RoleDisplay.RoleIconHeight, 4, -70, 168, UISpriteType.Simple);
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
        // The skills: three skill views in a row, each with its name under it.
        var skillRow = UiKit.Child(root, "grid_skills", 60, -115);
        popup.skillGrid = skillRow.AddComponent<UIGrid>();
        popup.skillGrid.CellWidth = 150;
        popup.skillGrid.CellHeight = 80;
        for (var i = 0; i < popup.skillViews.Length; i++)
        {
            var index = i;
            var cell = UiKit.Child(skillRow, i.ToString(CultureInfo.InvariantCulture) + "_skill", i * 150, 0);
            var view = AssetLoader.InstantiateFromPath(cell, UiPaths.SkillView, keepTemplateScale: true).GetComponentInChildren<SkillView>(true)!;
            view.GameObject.Name = "skill" + (i + 1);
            view.Transform.LocalScale = new System.Numerics.Vector3(56f / 72f, 56f / 72f, 1);
            // The screen explains the skill itself, with the hero's level.
            view.DisableTaps();
            UiKit.Child(view.GameObject, "Tap").AddComponent<UIBoxCollider>().Size = new System.Numerics.Vector3(72, 72, 0);
            UiKit.OnClick(view.GameObject.Transform.Find("Tap")!.GameObject, _ => popup.OnSkillClicked(index));
            popup.skillViews[i] = view;
            popup.skillNames[i] = UiKit.Label(cell, "Name", string.Empty, TextSizes.Small, 6, 0, -40, 150, 24);
        }
        popup.lb_locked = UiKit.Label(root, "lb_locked", LocalizedTerms.Resolve("NEED_UNLOCK_DIFFICULTY_TO_UNLOCK_CHARACTER"), TextSizes.Small, 3, 200, -130, 640, 30, UIStyle.TextDim);
        popup.btn_play = UiKit.Button(root, "btn_play", LocalizedTerms.Resolve("BTN_START"), 220, 68, 3, 90, -205, "btn_primary");
        popup.btn_create = UiKit.Button(root, "btn_create", LocalizedTerms.Resolve("BTN_CREATE"), 220, 68, 3, 90, -205, "btn_primary");
        popup.btn_locked = UiKit.Button(root, "btn_locked", LocalizedTerms.Resolve("LOCKED"), 220, 68, 3, 90, -205);
        popup.btn_try = UiKit.Button(root, "btn_try", LocalizedTerms.Resolve("BTN_TRY"), 220, 68, 3, 330, -205);
        // The store's offers: a pre-order with its price and a note, the mark of a hero pre-ordered, a purchase.
        popup.btn_preorder = UiKit.Button(root, "btn_preorder", LocalizedTerms.Resolve("BTN_PREORDER"), 220, 68, 3, 90, -205, "btn_primary");
        popup.lb_preorderPrice = UiKit.Label(popup.btn_preorder.GameObject, "lb_price", string.Empty, TextSizes.Small, 5, 0, -46, 200, 26, UIStyle.Accent);
        popup.wg_preorderInfo = UiKit.Label(root, "lb_preorderInfo", LocalizedTerms.Resolve("PREORDER_INFO"), TextSizes.Small, 3, 200, -130, 640, 30, UIStyle.TextDim).GameObject;
        popup.wg_preordered = UiKit.Label(root, "lb_preordered", LocalizedTerms.Resolve("PREORDERED"), TextSizes.Body, 3, 90, -205, 220, 40, UIStyle.Accent).GameObject;
        popup.btn_buy = UiKit.Button(root, "btn_buy", LocalizedTerms.Resolve("BTN_BUY"), 220, 68, 3, 330, -205, "btn_primary");
        popup.lb_buyPrice = UiKit.Label(popup.btn_buy.GameObject, "lb_price", string.Empty, TextSizes.Small, 5, 0, -46, 200, 26, UIStyle.Accent);
        foreach (var hidden in new[] { popup.btn_preorder.GameObject, popup.wg_preorderInfo, popup.wg_preordered, popup.btn_buy.GameObject }) hidden.SetActive(false);
        // The buttons a hero's state shows stand side by side under the information.
        var table = UiKit.Child(root, "ButtonTable", 200, -205);
        var grid = table.AddComponent<UIGrid>();
        grid.CellWidth = 232;
        grid.CellHeight = 80;
        grid.Pivot = UIPivot.Center;
        popup.buttonTable = grid;
        foreach (var button in new[] { popup.btn_play.GameObject, popup.btn_create.GameObject, popup.btn_preorder.GameObject, popup.wg_preordered,
                     popup.btn_locked.GameObject, popup.btn_buy.GameObject, popup.btn_try.GameObject })
            button.Transform.SetParent(table.Transform, false);
        UiKit.OnClick(popup.btn_preorder.GameObject, _ => popup.OnPreorderClicked());
        UiKit.OnClick(popup.btn_buy.GameObject, _ => popup.OnBuyClicked());
        UiKit.OnClick(popup.btn_play.GameObject, _ => popup.OnPlayClicked());
        UiKit.OnClick(popup.btn_create.GameObject, _ => popup.OnCreateClicked());
        UiKit.OnClick(popup.btn_locked.GameObject, _ => popup.OnLockedClicked());
        UiKit.OnClick(popup.btn_try.GameObject, _ => popup.OnTryClicked());
        return root;
    }
}
