/*
 * Shows another player's published profile in a popup: a fixed character column beside one of
 * three tab pages. The command requests the background, then the popup's OnShowPopup stores the
 * parameter, which every later step reads. Tab changes go through OnSelectTab, which hides the
 * pages and shows the chosen one, while equipment and stats are drawn once per opening. The popup
 * looks up the ConfigManager and hands it to the containers that need it, along with the
 * character. Skill items and the shard layout are instantiated on first use and then reused.
 */
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.E;
using KV.Feature.SK;
using KV.Feature.MT;
using KV.Feature.S;
using KV.Feature.Skills;
using KV.Skills.Utilities;

namespace KV.Feature.PP;

/// <summary>Opens a profile read from a published record; the preset is the one whose skills and gems it shows.</summary>
public sealed class ShowPlayerProfilePopupParameter(string profileId, PlayerProfileData? profileData, int preset) : PopupParameter
{
    public string ProfileId { get; } = profileId;
    public PlayerProfileData? ProfileData { get; } = profileData;
    /// <summary>
    /// The popup casts this number straight to PresetMode. A cast checks no range, so the caller
    /// must pass a number that stands for a preset.
    /// </summary>
    public int Preset { get; } = preset;
    /// <summary>
    /// Null when the profile itself is null, so one check on the character covers both cases. The
    /// popup still opens then, but equipment, stats, skills and mastery are not drawn.
    /// </summary>
    public MainCharacterData? CharacterData => ProfileData?.MainCharacterData;
}

public sealed class ShowPlayerProfilePopupSignal : Signal<ShowPlayerProfilePopupParameter>;

/// <summary>Sets the equipment backdrop with the profile's character and opens the player profile.</summary>
public sealed class ShowPlayerProfilePopupCmd : ShowPopupCmd<PlayerProfilePopup, ShowPlayerProfilePopupParameter>
{
    public override string GetAssetPath() => UiPaths.PlayerProfilePopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    /// <summary>
    /// Requests the background before the popup opens. Where the signal is not bound only the
    /// backdrop is lost, as base.Execute runs either way. The character passed along may be null.
    /// </summary>
    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<KV.Feature.MS.ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new KV.Feature.MS.MainBackgroundParameter(MainBackgroundKind.Inventory, Parameter.CharacterData));
        base.Execute();
    }
}

/// <summary>
/// The member names are part of the caption lookup: the tab view builds its localisation key from
/// them, so renaming a member changes the key it asks for.
/// </summary>
public enum PlayerProfileTabType
{
    Progress = 0,
    Skill = 1,
    Mastery = 2,
}

/// <summary>
/// Another player's profile: the worn equipment and main stats of the character, and the progress, skill and
/// mastery tabs; every opening starts on progress.
/// </summary>
public sealed class PlayerProfilePopup : BasePopup
{
    /// <summary>
    /// The popup's template assigns these references while it builds the object tree. Each use in
    /// this class is null-checked, so a layout without one of the parts still opens and just leaves
    /// that part out.
    /// </summary>
    public PlayerProfileEquipmentContainer? EquipmentContainer;
    public PlayerProfileStatContainer? StatContainer;
    public PlayerProfileSkillContainer? SkillContainer;
    public PlayerProfileMasteryContainer? MasteryContainer;
    public PlayerProfileProgressContainer? ProgressContainer;
    public PlayerProfileEditorView? EditorView;
    public GameObject? btn_detail;
    public KV.Feature.MS.ResourcesView? resourcesView;
    public GameObject? tabContainer;
    public PlayerProfileTabController? tabController;

    /// <summary>The tabs in strip order.</summary>
    public IReadOnlyList<PlayerProfilePopupTabView> tabs => tabController?.Tabs ?? [];

    /// <summary>
    /// Null until the first opening, and also when OnShowPopup receives a parameter of another
    /// type.
    /// </summary>
    public ShowPlayerProfilePopupParameter? Parameter { get; private set; }
    public PlayerProfileTabType CurrentTab { get; private set; }

    /// <summary>
    /// The detail button and the resources bar are wired only here, so both references must be
    /// assigned before Awake runs; neither is tried again later.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        InitResourcesBar();
        if (btn_detail is not null) KV.Feature.MS.ButtonDetector.GetOrAdd(btn_detail).onClick.Add(_ => ShowDetail());
    }

    /// <summary>The strip's tabs: progress, skills, mastery, each showing its page.</summary>
    public List<KV.Feature.IT.TabEntry<PlayerProfileTabType>> TabInitInfos() =>
        [.. new[] { PlayerProfileTabType.Progress, PlayerProfileTabType.Skill, PlayerProfileTabType.Mastery }
            .Select(t => new KV.Feature.IT.TabEntry<PlayerProfileTabType>(t, OnSelectTab))];

    /// <summary>
    /// Needs tabContainer to be set first. The check on tabController makes a repeated call
    /// harmless: it keeps the existing strip instead of building a second one.
    /// </summary>
    public void InitTab()
    {
        if (tabContainer is not null && tabController is null) tabController = new PlayerProfileTabController(tabContainer, TabInitInfos());
    }

    public override bool EnableBack() => true;

    /// <summary>
    /// Gives null both when the popup has no context or binder and when the type is not bound, so
    /// callers test one result and skip their work.
    /// </summary>
    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    private void InitResourcesBar()
    {
        if (resourcesView is null) return;
        resourcesView.ShowBackHeader();
        resourcesView.AddBackAction(() => Close());
        resourcesView.SetTitle(LocalizedTerms.Resolve("BACK"));
        resourcesView.ShowResources([]);
    }

    /// <summary>
    /// Parameter has to be stored before a tab is selected, because OnSelectTab takes the profile,
    /// character and preset from it.
    /// </summary>
    protected override void OnShowPopup<T>(T parameter)
    {
        Parameter = parameter as ShowPlayerProfilePopupParameter;
        var character = Parameter?.CharacterData;
        CurrentTab = PlayerProfileTabType.Progress;
        // With a strip, the controller is told the current tab and refreshed, and its entries
        // carry OnSelectTab. Without one, the page is selected directly so that progress still
        // appears.
        if (tabController is not null)
        {
            tabController.SetCurrent(CurrentTab);
            tabController.Refresh();
        }
        else OnSelectTab(CurrentTab);
        if (character is not null && Lookup<ConfigManager>() is { } config) EquipmentContainer?.Show(character, config);
        ShowStats();
        // Runs even without a profile, so the editor view receives an empty id and null data
        // rather than keeping those of an earlier opening.
        EditorView?.SetData(Parameter?.ProfileId ?? string.Empty, Parameter?.ProfileData);
    }

    /// <summary>
    /// Hides all three pages before showing one, since they occupy the same place. If the chosen
    /// page lacks its data, the area stays empty.
    /// </summary>
    public void OnSelectTab(PlayerProfileTabType tab)
    {
        CurrentTab = tab;
        var profile = Parameter?.ProfileData;
        var character = profile?.MainCharacterData;
        var preset = (PresetMode)(Parameter?.Preset ?? 0);
        SkillContainer?.Hide();
        MasteryContainer?.Hide();
        ProgressContainer?.Hide();
        switch (tab)
        {
            case PlayerProfileTabType.Progress:
                // Progress needs only the profile record, not its character, because the page
                // reads the profile's baked values.
                if (ProgressContainer is not null && profile is not null)
                {
                    ProgressContainer.Show(profile);
                }
                break;
            case PlayerProfileTabType.Skill:
                // The character gives the skill lists of the chosen preset, but is also passed
                // whole, as names and charms are resolved from it.
                if (character is not null && Lookup<ConfigManager>() is { } config) SkillContainer?.Show(character.GetPreset(preset), character, config);
                break;
            case PlayerProfileTabType.Mastery:
                ShowMastery();
                break;
        }
    }

    /// <summary>
    /// Reads everything from Parameter, so it can be called again without arguments while the popup
    /// is open.
    /// </summary>
    public void ShowMastery()
    {
        if (Parameter?.CharacterData is { } character && Lookup<ConfigManager>() is { } config)
            MasteryContainer?.Show(character, (PresetMode)Parameter.Preset, config);
    }

    public void ShowDetail()
    {
        if (Parameter?.CharacterData is { } character) Lookup<ShowCharacterStatDetailPopupSignal>()?.Dispatch(new ShowCharacterStatDetailPopupParameter(character));
    }

    /// <summary>
    /// Total power is computed from the character separately and not taken from the stat sheet, so
    /// a change to one calculation does not carry over to the other.
    /// </summary>
    public void ShowStats()
    {
        if (Parameter?.CharacterData is not { } character || Lookup<ConfigManager>() is not { } config) return;
        var sheet = StatCalculator.ComputeStats(character, config, null);
        StatContainer?.Show(sheet, EquipmentReports.TotalPower(character, config), character);
    }
}

/// <summary>The profile's strip of three tabs above its pages.</summary>
public sealed class PlayerProfileTabController(GameObject parent, List<KV.Feature.IT.TabEntry<PlayerProfileTabType>> entries)
    : KV.Feature.IT.AbsTabController<PlayerProfileTabType, PlayerProfilePopupTabView>(parent, entries)
{
    /// <summary>
    /// The popup's template takes the same 27 off the height of the strip's parent (230 - 27 =
    /// 203), so the two values belong together.
    /// </summary>
    public override int OffsetY => 27;
    public override float OffsetX => 0;
    /// <summary>
    /// Three tabs of this width make a strip of 624 units. The tab view places its icon from half
    /// this width, 104, so both must change together.
    /// </summary>
    public override int ItemWidth => 208;
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>One tab of the profile: its name and icon, the icon half transparent unless selected.</summary>
public sealed class PlayerProfilePopupTabView : KV.Feature.IT.AbsTab<PlayerProfileTabType>
{
    public UISprite? sp_icon;

    /// <summary>
    /// Mastery, for example, asks for PLAYER_PROFILE_TAB_MASTERY. The invariant upper case keeps
    /// the key the same in every system language; Turkish rules would turn the i of Skill into a
    /// dotted capital.
    /// </summary>
    public override string GetTabName(PlayerProfileTabType tab) =>
        LocalizedTerms.Resolve("PLAYER_PROFILE_TAB_" + tab.ToString().ToUpperInvariant());

    public static string IconName(PlayerProfileTabType tab) => tab switch
    {
        PlayerProfileTabType.Progress => "icon_characterSelection",
        PlayerProfileTabType.Skill => "icon_skill",
        PlayerProfileTabType.Mastery => "icon_mastery",
        _ => string.Empty,
    };

    // The icon stands at the tab's left, from 20 to 54 units in; the name follows it.
    public override void OnMapValue()
    {
        // The tab's centre is 0 and its left edge -104, so the icon's centre lies at -67, and its
        // 34 units run from -84 to -50.
        sp_icon = KV.Content.Templates.UiKit.Sprite(GameObject, "sp_icon", string.Empty, 34, 34, 10, -104 + 37, 0, UISpriteType.Simple);
        foreach (var label in labels)
        {
            label.Transform.LocalPosition = new System.Numerics.Vector3(18, 0, 0);
            label.SetDimensions(140, label.Height);
        }
    }

    /// <summary>
    /// The icon is chosen here and not in OnMapValue, which creates the sprite with an empty name.
    /// </summary>
    public override void OnInit()
    {
        base.OnInit();
        if (sp_icon is not null) sp_icon.SpriteName = IconName(value);
    }

    public override void OnChangeValue(bool selected)
    {
        base.OnChangeValue(selected);
        if (sp_icon is not null) sp_icon.Alpha = selected ? 1f : 0.5f;
    }
}

/// <summary>The six worn slots of the shown character; a filled slot opens its item's information.</summary>
public sealed class PlayerProfileEquipmentContainer : View
{
    /// <summary>
    /// The index is the position in EquipmentTypes: the view at index 2 shows the third slot type.
    /// The popup's template fills the array.
    /// </summary>
    public readonly EquipmentUI?[] equipmentViews = new EquipmentUI?[6];

    public MainCharacterData? CharacterData { get; private set; }

    public static EquipmentSlot[] EquipmentTypes => EquipmentUtilities.GetSlots();

    /// <summary>
    /// The character is kept for later clicks. The loop ends at the shorter of the two arrays, so a
    /// different number of slot types cannot run past either end.
    /// </summary>
    public void Show(MainCharacterData character, ConfigManager config)
    {
        CharacterData = character;
        var types = EquipmentTypes;
        for (var i = 0; i < equipmentViews.Length && i < types.Length; i++)
            equipmentViews[i]?.Show(types[i], EquipmentUtilities.GetEquipped(character, types[i]), character, config);
    }

    /// <summary>
    /// Does nothing for an empty slot or before the first Show, as the information popup needs both
    /// the item and its wearer.
    /// </summary>
    public void OnClickEquipment(EquipmentUI view)
    {
        if (CharacterData is not { } character || view.Item is not { } item) return;
        // The container may have no context of its own, in which case the one of the popup above
        // it in the hierarchy supplies the binder.
        var binder = (Context ?? GetComponentInParent<BasePopup>()?.Context)?.InjectionBinder;
        if (binder is not null && binder.TryGetInstance<ShowEquipmentInfoPopupSignal>(out var signal))
            signal.Dispatch(new ShowEquipmentInfoPopupParameter(item, character, EquipmentInfoMode.Info));
    }
}

/// <summary>Level, name, attack, health, defence, play time and power of the shown character.</summary>
public sealed class PlayerProfileStatContainer : View
{
    public UILabel? lb_level, lb_name, lb_attack, lb_hp, lb_def, lb_playTime, lb_power;

    /// <summary>A stat total cut to an integer, in the game's number format.</summary>
    public static string StatText(float total) => NumberUtils.FormatThousands((int)total);

    /// <summary>
    /// The three stats come from the sheet and are cut, so 1234.9 is formatted as 1234; power
    /// arrives already as an integer.
    /// </summary>
    public void Show(StatSheet sheet, int power, MainCharacterData character)
    {
        if (lb_attack is not null) lb_attack.Text = StatText(sheet.Total(StatType.AtkFlat));
        if (lb_def is not null) lb_def.Text = StatText(sheet.Total(StatType.DefFlat));
        if (lb_hp is not null) lb_hp.Text = StatText(sheet.Total(StatType.HpFlat));
        if (lb_level is not null) lb_level.Text = string.Format(CultureInfo.InvariantCulture, "lv{0}", (int)character.Level);
        // Labels read square brackets as colour codes, as the shard summary's texts do, so the
        // name is escaped to show as plain text.
        if (lb_name is not null) lb_name.Text = TextMarkup.Escape(character.DisplayName);
        if (lb_playTime is not null) lb_playTime.Text = KV.Core.Mathematics.TimeUtils.FormatHoursMinutes(character.PlayTime, false);
        if (lb_power is not null) lb_power.Text = NumberUtils.FormatThousands(power);
    }
}

/// <summary>Holds the shown profile for the profile's editing tools.</summary>
public sealed class PlayerProfileEditorView : View
{
    public GameObject? grid_buttons;

    public string ProfileId { get; private set; } = string.Empty;
    public PlayerProfileData? ProfileData { get; private set; }

    public void SetData(string profileId, PlayerProfileData? profileData)
    {
        ProfileId = profileId;
        ProfileData = profileData;
    }
}

/// <summary>The active and passive skills of the shown character's preset.</summary>
public sealed class PlayerProfileSkillContainer : View
{
    public UIGrid? grid_active, grid_passive;
    /// <summary>
    /// Three active cells are fixed here, while the number of passive cells comes from the
    /// configuration in Init.
    /// </summary>
    public readonly PlayerProfileSkillItemView?[] activeSkillItemViews = new PlayerProfileSkillItemView?[3];
    public PlayerProfileSkillItemView?[] passiveSkillItemViews = [];

    /// <summary>
    /// Builds the cells once. A filled first active cell marks the work as done, so later calls
    /// keep the cells, and with them the passive count read the first time.
    /// </summary>
    public void Init(ConfigManager config)
    {
        if (grid_active is null || grid_passive is null || activeSkillItemViews[0] is not null) return;
        for (var i = 0; i < activeSkillItemViews.Length; i++) activeSkillItemViews[i] = Item(grid_active.GameObject);
        // A negative count is raised to 0, because creating an array with a negative length
        // throws.
        passiveSkillItemViews = new PlayerProfileSkillItemView?[Math.Max(0, SkillSetRules.PassiveSlotCount(config))];
        for (var i = 0; i < passiveSkillItemViews.Length; i++) passiveSkillItemViews[i] = Item(grid_passive.GameObject);
    }

    /// <summary>
    /// The new item takes its parent's layer, children included, so that it is drawn together with
    /// the page.
    /// </summary>
    private static PlayerProfileSkillItemView? Item(GameObject parent)
    {
        var item = AssetLoader.InstantiateFromPath(parent, UiPaths.PlayerProfileSkillItemView, keepTemplateScale: true);
        item.SetLayerRecursively(parent.Layer);
        return item.GetComponent<PlayerProfileSkillItemView>();
    }

    /// <summary>
    /// Init must come before Fill, which only writes to existing cells. Each grid is repositioned
    /// after its Fill, since that switches cells on and off.
    /// </summary>
    public void Show(PresetData preset, MainCharacterData character, ConfigManager config)
    {
        GameObject.SetActive(true);
        Init(config);
        Fill(activeSkillItemViews, preset.ActiveSkills, character, config);
        grid_active?.Reposition();
        Fill(passiveSkillItemViews, preset.PassiveSkills, character, config);
        grid_passive?.Reposition();
    }

    /// <summary>
    /// With three views and two skills, views 0 and 1 are shown and view 2 is hidden, which clears
    /// a skill left from an earlier profile. Skills beyond the last view are not shown.
    /// </summary>
    private static void Fill(PlayerProfileSkillItemView?[] views, List<SkillId> skills, MainCharacterData character, ConfigManager config)
    {
        for (var i = 0; i < views.Length; i++)
        {
            if (i < skills.Count) views[i]?.Show(skills[i], character, config);
            else views[i]?.Hide();
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>One skill of the profile: its icon view, name, and for an active skill its charm.</summary>
public sealed class PlayerProfileSkillItemView : View
{
    public GameObject? wg_skill, wg_charm;
    public UISprite? sp_charm, sp_bg;
    public UILabel? lb_name;
    public SkillView? skillView;

    public SkillId? Skill { get; private set; }

    /// <summary>
    /// Creates the icon view on the first Show only, so a cell that never receives a skill never
    /// loads one.
    /// </summary>
    public void InitSkill()
    {
        if (wg_skill is null || skillView is not null) return;
        var go = AssetLoader.InstantiateFromPath(wg_skill, UiPaths.SkillView, keepTemplateScale: true);
        go.SetLayerRecursively(wg_skill.Layer);
        // The template's root holds the cell; the view itself sits on its child.
        skillView = go.GetComponentInChildren<SkillView>(true);
        skillView?.DisableTaps();
    }

    /// <summary>
    /// Cells are reused, so both branches set the background and the charm's visibility; otherwise
    /// a cell would keep the look of its previous skill.
    /// </summary>
    public void Show(SkillId skill, MainCharacterData character, ConfigManager config)
    {
        GameObject.SetActive(true);
        InitSkill();
        Skill = skill;
        var presenter = new SkillPresenter(skill);
        if (lb_name is not null) lb_name.Text = presenter.Name(SkillSetRules.KeyOf(character), config);
        skillView?.Show(presenter, true, character, config, PresetMode.Pve, false);
        if (skill.Category == SkillCategory.Skill)
        {
            var charm = SkillSetRules.CharmOf(skill, character, config);
            if (sp_charm is not null) sp_charm.SpriteName = SkillSetRules.CharmIconName(charm);
            if (sp_bg is not null) sp_bg.SpriteName = "bg_32";
            // A charm numbered 0 or -1 hides the whole charm group; any other number shows it.
            wg_charm?.SetActive((int)charm is not (0 or -1));
        }
        else
        {
            if (sp_bg is not null) sp_bg.SpriteName = "bg_9";
            wg_charm?.SetActive(false);
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The first mastery page's reached bonus, the gem stat totals and the worn skill shard of the shown character.</summary>
public sealed class PlayerProfileMasteryContainer : View
{
    public const int MAX_STAT_COUNT = 6;

    public UILabel? lb_name, lb_level, lb_stat, lb_star;
    public GemStatSummaryContainer? GemStatSummaryContainer;
    public PlayerProfileSkillShardSummaryContainer? SkillShardSummaryContainer;

    public MainCharacterData? CharacterData { get; private set; }
    public PresetMode Preset { get; private set; }

    /// <summary>
    /// Character and preset are stored before ShowPageInfo runs, because it reads them from these
    /// properties and not from arguments.
    /// </summary>
    public void Show(MainCharacterData character, PresetMode preset, ConfigManager config)
    {
        CharacterData = character;
        Preset = preset;
        GameObject.SetActive(true);
        if (MasteryUtils.GetPages(character, config) is { Count: > 0 } pages) ShowPageInfo(pages[0].id, config);
        GemStatSummaryContainer?.Create();
        GemStatSummaryContainer?.Show(character, preset);
        GemStatSummaryContainer?.SetWidth(600);
        SkillShardSummaryContainer?.Show(character, preset, config);
    }

    /// <summary>The page's reached bonus: the last reached row's stat, the sum of the reached values and the highest level.</summary>
    public static (StatType Stat, float Value, int Level) ReachedBonus(IEnumerable<StarBonusInfo> rows, int stars)
    {
        // These starting values are the result when no row is reached: AtkScale, 0 and level 0.
        var stat = StatType.AtkScale;
        var sum = 0f;
        var level = 0;
        foreach (var row in rows)
        {
            // A row that asks for exactly the player's stars counts as reached. With 10 stars and
            // rows at 5, 10 and 15 worth 2, 3 and 4, the first two give a sum of 5.
            if (row.star > stars) continue;
            // Later rows overwrite the stat while the values keep adding up, so the sum has one
            // meaning only if the reached rows share a stat.
            stat = row.StatType;
            sum += row.StatValue;
            level = Math.Max(level, row.level);
        }
        return (stat, sum, level);
    }

    /// <summary>
    /// Works only after Show has set the character. The points of the page decide which bonus rows
    /// are reached and are also shown as the star count.
    /// </summary>
    public void ShowPageInfo(int pageId, ConfigManager config)
    {
        if (CharacterData is not { } character) return;
        var stars = MasteryUtils.GetPagePoints(pageId, character, config, Preset);
        var (stat, value, level) = ReachedBonus(config.Get<MasteryConfig>().GetStarBonuses(pageId), stars);
        var statText = EquipmentUtilities.GetStatName(stat) + " " + EquipmentUtilities.GetStatValueText(value, stat, true);
        var levelText = string.Format(CultureInfo.InvariantCulture, "{0}{1}", LocalizedTerms.Resolve("lv"), level);
        if (lb_stat is not null) lb_stat.Text = statText;
        if (lb_level is not null) lb_level.Text = levelText;
        var page = config.Get<MasteryConfig>().GetPage(pageId);
        // The page's number is its position counted from 1, so the first page, at index 0, becomes
        // 1. A page id unknown to the configuration also reads as 1.
        var pageNumber = page is null ? 1 : MasteryUtils.GetPages(character, config).FindIndex(p => p.id == pageId) + 1;
        if (lb_name is not null) lb_name.Text = MasteryUtils.GetPageName(pageNumber) + ": " + TextUtils.ToTitleCase(levelText) + ". " + statText;
        if (lb_star is not null) lb_star.Text = stars.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The shard worn in the preset with its description in its rarity's colour, or the text that none is worn.</summary>
public sealed class PlayerProfileSkillShardSummaryContainer : View
{
    public GameObject? wg_item;
    public UILabel? lb_empty, lb_shard, lb_desc;
    public SkillShardFullInfoLayout? skillShardFullInfoLayout;

    /// <summary>
    /// Instantiates the layout once, under wg_item and on its layer; later calls return at the
    /// check.
    /// </summary>
    public void InitInfo()
    {
        if (wg_item is null || skillShardFullInfoLayout is not null) return;
        var go = AssetLoader.InstantiateFromPath(wg_item, UiPaths.SkillShardFullInfoLayout, keepTemplateScale: true);
        go.SetLayerRecursively(wg_item.Layer);
        skillShardFullInfoLayout = go.GetComponent<SkillShardFullInfoLayout>();
    }

    /// <summary>
    /// Exactly one state is visible: the empty text, or the shard's layout, name and description.
    /// Every part is switched on each call, since the same views serve one profile after another.
    /// </summary>
    public void Show(MainCharacterData character, PresetMode preset, ConfigManager config)
    {
        InitInfo();
        var shard = SkillShardUtils.GetEquippedShard(character, preset);
        if (shard is null) skillShardFullInfoLayout?.Hide();
        else skillShardFullInfoLayout?.Show(shard, character, config);
        lb_empty?.GameObject.SetActive(shard is null);
        lb_shard?.GameObject.SetActive(shard is not null);
        lb_desc?.GameObject.SetActive(shard is not null);
        if (shard is null)
        {
            if (lb_empty is not null) lb_empty.Text = LocalizedTerms.Resolve("NOT_EQUIPPED_SKIlL_SHARD");
            if (lb_shard is not null) lb_shard.Text = string.Empty;
            if (lb_desc is not null) lb_desc.Text = string.Empty;
            return;
        }
        var colour = EquipmentUtilities.RarityHex(shard.Shard.Rarity);
        // The hex code in brackets starts the colour and [-] ends it, so the rarity colours only
        // this text.
        if (lb_shard is not null) lb_shard.Text = "[" + colour + "]" + SkillShardUtils.GetShardName(shard.Shard, character.GroupId) + "[-]";
        if (lb_desc is not null) lb_desc.Text = "[" + colour + "]" + SkillShardUtils.GetShardDesc(shard.Shard) + "[-]";
    }
}
