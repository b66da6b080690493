/*
 * Draws the passive and basic skill tabs. A container builds a list source for its tab and hands
 * it to the shared layout, which selects the first entry, then redraws the description, the
 * buttons and the one list that belongs to the tab. That list places its items in columns and
 * joins neighbours with connector lines. Taps travel the other way, from item to list to the
 * layout's SelectSkill, which redraws with the new selection. Drawing that needs injected data
 * waits until Registered is true, so a call made earlier has to be repeated.
 */
using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>The Passive tab: the shared layout over the preset's passives.</summary>
public sealed class PassiveSkillContainer : View
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public PassiveSkillLayout? layout;

    public void Show(PresetMode preset)
    {
        GameObject.SetActive(true);
        // Each call builds a new source for the given preset, so switching preset also moves the
        // selection back to the first entry. Before registration the object is activated but the
        // layout receives nothing.
        if (Registered) layout?.Show(new PassiveSkillListSource(MainCharacterData, ConfigManager, preset), preset);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The Basic tab: the shared layout over the basic attacks.</summary>
public sealed class BasicSkillContainer : View
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public PassiveSkillLayout? layout;

    public void Show(PresetMode preset)
    {
        GameObject.SetActive(true);
        // The source takes no preset, yet the layout still needs it for the description and the
        // item icons.
        if (Registered) layout?.Show(new BasicSkillListSource(MainCharacterData, ConfigManager), preset);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// The layout of the passive and basic tabs: a title, the selected skill's description, the skills in three columns
/// and, for passives, reset, swap or the level the selected skill unlocks at.
/// </summary>
public sealed class PassiveSkillLayout : View
{
    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public MainCharacterData mainCharacterData { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public PassiveSkillDescriptionContainer? description;
    public UILabel? titleLabel;
    public GameObject? buttonGrid;
    public UISprite? btnReset;
    public UISprite? btnSwap;
    public UISprite? btnUnlockAt;
    public UIWidget? frameWidth;
    public UIWidget? frameHeight;
    /// <summary>
    /// Indexed by the source's tab value minus one, see Refresh. The slots must be filled before
    /// Awake, which is where the lists get their tap listener.
    /// </summary>
    public readonly SkillListView?[] lists = new SkillListView?[2];

    public ISkillListSource? Source { get; private set; }
    /// <summary>
    /// Null when the source has no entries.
    /// </summary>
    public SkillId? Selected { get; private set; }
    public PresetMode Preset { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The handlers read Source and Selected at the moment of the click, so adding them once in
        // Awake serves every source shown later. Without a context there is no binder and the
        // click does nothing.
        if (btnSwap is not null) UIEventListener.Get(btnSwap.GameObject).OnClick += _ => { if (Binder is { } b) Source?.OnSwap(Selected, b); };
        if (btnReset is not null) UIEventListener.Get(btnReset.GameObject).OnClick += _ => { if (Binder is { } b) Source?.OnReset(b); };
        if (btnUnlockAt is not null)
            UIEventListener.Get(btnUnlockAt.GameObject).OnClick += _ => ShowTooltipPopupSignal?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NOT_ENOUGH_LEVEL"), false));
        foreach (var list in lists) list?.AddTapListener(SelectSkill);
    }

    private IInjectionBinder? Binder => Context?.InjectionBinder;

    public void Show(ISkillListSource source, PresetMode preset)
    {
        Source = source;
        Preset = preset;
        GameObject.SetActive(true);
        // Source and Preset are stored before Refresh, which reads both. The selection is taken
        // anew because the old one may not occur in the new source.
        var entries = source.GetEntries();
        Selected = entries.Count > 0 ? entries[0].GetSkillId() : null;
        if (titleLabel is not null) titleLabel.Text = source.Title();
        Refresh();
    }

    public void SelectSkill(SkillId skill)
    {
        Selected = skill;
        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Redraws everything from Source, Selected and Preset. It returns early while unregistered or
    /// before the first Show, as the rules below need the injected data.
    /// </summary>
    public void Refresh()
    {
        if (!Registered || Source is not { } source) return;
        if (Selected is { } selected)
        {
            description?.Show(selected, Preset);
            var required = SkillSetRules.RequiredLevelOf(mainCharacterData.SubId, selected, configManager);
            var unlocked = SkillSetRules.IsLevelReached(required, mainCharacterData);
            // The level goes into the localized format as text, so a required level of 20 is
            // passed as "lv.20".
            if (btnUnlockAt?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label)
                label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.Resolve("UNLOCK_AT_FORMAT"), "lv." + required);
            // Swap and unlock-at exclude each other: a reached level shows the first, a level
            // still missing shows the second.
            btnSwap?.GameObject.SetActive(unlocked);
            btnUnlockAt?.GameObject.SetActive(!unlocked);
        }
        foreach (var list in lists) list?.Hide();
        // Tab value 1 maps to list 0 and value 2 to list 1. Any other value fails the range check
        // and leaves both lists hidden.
        var shown = (int)source.Tab() - 1;
        if (shown >= 0 && shown < lists.Length) lists[shown]?.Show(source, Preset, Selected);
        buttonGrid?.SetActive(source.Tab() == SkillTab.Passive);
        // One widget gets only a new width and the other only a new height, each keeping its other
        // dimension. The arguments are not evaluated when the widget is null, so reading its own
        // size here cannot fail.
        frameWidth?.SetDimensions(source.Tab() == SkillTab.Passive ? 530 : 594, frameWidth.Height);
        frameHeight?.SetDimensions(frameHeight.Width, source.Tab() == SkillTab.Passive ? 474 : 530);
    }
}

/// <summary>The skills of a list source in three columns (offense / ground, defense / air, technique / charged).</summary>
public sealed class SkillListView : View
{
    /// <summary>
    /// Upper limit of the list: entries from the sixteenth on are not drawn.
    /// </summary>
    public const int ItemCount = 15;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly PassiveSkillItemView?[] items = new PassiveSkillItemView?[ItemCount];
    public readonly UILabel?[] columnTitles = new UILabel?[3];

    /// <summary>The connector lines between neighbouring items of a column; those not needed are hidden.</summary>
    public readonly UISprite?[] lines = new UISprite?[ItemCount];

    /// <summary>How far a connector reaches under each of the two items it joins.</summary>
    public const float LineOverlap = 26f;

    /// <summary>The columns' left x and top y, and the height of one item.</summary>
    public float[] columnX = [0, 170, 340];
    public float topY;
    public float rowHeight = 110;

    /// <summary>
    /// Starts as an empty delegate, so a tap can invoke it without a null check.
    /// </summary>
    private Action<SkillId> _onTap = static _ => { };

    protected override void Awake()
    {
        base.Awake();
        // The lambda reads _onTap at tap time. Passing the delegate itself would freeze its
        // current value and lose listeners added after this Awake.
        foreach (var item in items) item?.Init(s => _onTap(s));
    }

    /// <summary>
    /// Listeners add up, so registering the same one twice calls it twice per tap.
    /// </summary>
    public void AddTapListener(Action<SkillId> listener) => _onTap += listener;

    public void Show(ISkillListSource source, PresetMode preset, SkillId? selected)
    {
        GameObject.SetActive(true);
        if (columnTitles[0] is { } a) a.Text = source.ColumnTitle1();
        if (columnTitles[1] is { } b) b.Text = source.ColumnTitle2();
        if (columnTitles[2] is { } c) c.Text = source.ColumnTitle3();
        var entries = source.GetEntries();
        // Counts the items placed so far in each of the three columns, plus the fallback row at
        // index 3.
        var perColumn = new int[4];
        var columns = new[] { new List<PassiveSkillItemView>(), new List<PassiveSkillItemView>(), new List<PassiveSkillItemView>() };
        for (var i = 0; i < ItemCount; i++)
        {
            // Item i belongs to entry i, so an empty slot also leaves its entry undrawn.
            if (items[i] is not { } item) continue;
            if (i >= entries.Count)
            {
                item.Hide();
                continue;
            }
            var column = ColumnOf(SkillSetRules.SkillGroupOf(entries[i].GetSkillId(), ConfigManager));
            var row = perColumn[column]++;
            // With the default spacing, the third item of column 1 lands at x 170 and y topY -
            // 220. The third item of the fallback row lands at x 320 and y topY - 330, below three
            // full rows.
            var x = column < 3 ? columnX[column] : columnX[0] + row * 160;
            var y = column < 3 ? topY - row * rowHeight : topY - 3 * rowHeight;
            item.GameObject.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
            item.Show(entries[i], source, preset);
            // Fallback items stay out of the lists and therefore get no connectors.
            if (column < 3) columns[column].Add(item);
        }
        // Runs after the loop because each item compares the selection with the skill that Show
        // has just given it.
        foreach (var item in items) item?.SetSelected(selected);
        ConnectColumns(columns, source.Tab() == SkillTab.Passive ? 3 : 2);
    }

    /// <summary>
    /// Joins neighbouring items of the first columns (the charged attacks of the basic tab stand alone): each line
    /// runs from under one item to under the next, from the last pair of a column to its first.
    /// </summary>
    private void ConnectColumns(List<PassiveSkillItemView>[] columns, int connected)
    {
        var pool = new Queue<UISprite>(lines.Where(l => l is not null)!);
        for (var c = 0; c < connected; c++)
        {
            var column = columns[c];
            // Entries were added from top to bottom, so k is the upper item of the pair. A column
            // with fewer than two items starts below zero and is skipped.
            for (var k = column.Count - 2; k >= 0; k--)
            {
                // Dequeue throws when fewer sprites are assigned than pairs need joining. Catching
                // inside the loop logs that pair and lets the rest of the list finish.
                try
                {
                    var line = pool.Dequeue();
                    var upper = column[k].GameObject.Transform.LocalPosition;
                    var lower = column[k + 1].GameObject.Transform.LocalPosition;
                    var half = (column[k].GameObject.GetComponent<UIWidget>()?.Height ?? 100) / 2f;
                    // For items 100 high at y 0 and -110, top is 0 - 50 + 26 = -24 and bottom is
                    // -110 + 50 - 26 = -86. The line is then 62 high and centred at -55.
                    var top = upper.Y - half + LineOverlap;
                    var bottom = lower.Y + half - LineOverlap;
                    line.GameObject.SetActive(true);
                    line.Transform.LocalPosition = new System.Numerics.Vector3(upper.X, (top + bottom) / 2f, 0);
                    // The minimum of 2 keeps the height positive when the two ends meet or cross.
                    line.SetDimensions(line.Width, Math.Max(2, (int)(top - bottom)));
                }
                catch (Exception e)
                {
                    Log.Error("No connector line for the items " + k + " and " + (k + 1) + " of column " + c + ": " + e.Message);
                }
            }
        }
        // Sprites not used this time may still be active from an earlier, longer list.
        foreach (var left in pool) left.GameObject.SetActive(false);
    }

    /// <summary>The column of a skill's group; 3 is the fallback row under the columns.</summary>
    public static int ColumnOf(PassiveGroup group) => group switch
    {
        PassiveGroup.PassiveOffense or PassiveGroup.ComboGround => 0,
        PassiveGroup.PassiveDefense or PassiveGroup.ComboAir => 1,
        PassiveGroup.PassiveTechnique or PassiveGroup.Charge => 2,
        _ => 3,
    };

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>One skill of the passive or basic list: icon, name, the level it unlocks at, equipped mark.</summary>
public sealed class PassiveSkillItemView : SkillItemView
{

    private Action<SkillId> _onTap = static _ => { };

    public SkillId? Skill { get; private set; }
    public ISkillListSource? Source { get; private set; }
    public bool Unlocked { get; private set; }

    public void Init(Action<SkillId> onTap)
    {
        _onTap = onTap;
        // The icon's own tap would open the skill information; with it off, the item's tap target
        // selects the skill instead.
        skillView?.DisableTaps();
        // Adds a handler at each call, so Init should run once per item. The skill is read at tap
        // time, and an item without one ignores the tap.
        if (tapTarget is not null) UIEventListener.Get(tapTarget).OnClick += _ => { if (Skill is { } s) _onTap(s); };
    }

    public void Show(SkillConfigEntry entry, ISkillListSource source, PresetMode preset)
    {
        Source = source;
        // Skill and Source are set before the registration check, so taps and selection already
        // refer to the new entry even if the drawing is skipped.
        Skill = entry.GetSkillId();
        GameObject.SetActive(true);
        if (!Registered) return;
        Unlocked = SkillSetRules.IsUnlocked(entry, MainCharacterData);
        // The unlocked mark is limited to the passive tab; unlocked basic attacks show none.
        ShowSkill(entry, Unlocked, Unlocked && source.Tab() == SkillTab.Passive, NameStyle(source.IsEquipped(Skill)), preset);
        RefreshEquipped();
        RefreshRedDot();
    }

    /// <summary>
    /// Called from Show and from the mediator on a slot change. Hidden items are passed over, since
    /// they may still hold the skill of an earlier list. A locked skill's name stays dimmed
    /// whichever style is given.
    /// </summary>
    public void RefreshEquipped()
    {
        if (!GameObject.ActiveInHierarchy || Skill is null || Source is null) return;
        var equipped = Source.IsEquipped(Skill);
        ShowEquipped(equipped);
        ShowName(NameStyle(equipped));
    }

    /// <summary>A worn skill's name reads as an equipped active skill's does; one not worn stands out in red.</summary>
    public static TextStyleId NameStyle(bool equipped) => equipped ? TextStyleId.TextDefault : TextStyleId.TextRed;

    public void RefreshRedDot()
    {
        // SetSelected also reaches items that were never given a skill, and GlobalData is null
        // until it is injected.
        if (GlobalData is null || Skill is null) return;
        redDot?.SetActive(GlobalData.NewSkills.Contains(Skill));
        GlobalData.RemoveNewSkill(Skill);
    }

    public void SetSelected(SkillId? selected)
    {
        // The null check comes first so that an item without a skill is not framed when nothing is
        // selected.
        selectionFrame?.SetActive(Skill is not null && Skill.Equals(selected));
        RefreshRedDot();
    }
}

/// <summary>Redraws a passive item's equipped mark when a slot changes.</summary>
public sealed class PassiveSkillItemMediator : Mediator
{
    [Inject] public PassiveSkillItemView View { get; set; } = null!;
    [Inject] public SkillSetChangedSignal SkillSetChanged { get; set; } = null!;

    /// <summary>
    /// OnRemove must pass the same method, or the signal would keep calling a removed mediator.
    /// </summary>
    public override void OnRegister() => SkillSetChanged.AddListener(OnChanged);
    public override void OnRemove() => SkillSetChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (IsAlive(View)) View.RefreshEquipped();
    }
}

/// <summary>The selected passive or basic skill: icon, name and its description with the stat value.</summary>
public sealed class PassiveSkillDescriptionContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public UILabel? nameLabel;
    public UILabel? descriptionLabel;
    public SkillView? skillView;

    protected override void Awake()
    {
        base.Awake();
        skillView?.DisableTaps();
    }

    public void Show(SkillId skill, PresetMode preset)
    {
        if (!Registered) return;
        var presenter = new SkillPresenter(skill);
        if (nameLabel is not null) nameLabel.Text = presenter.Name(SkillSetRules.KeyOf(MainCharacterData), ConfigManager);
        // The colour tag opened here is closed by [-], so it covers just this text.
        if (descriptionLabel is not null)
            descriptionLabel.Text = "[" + SkillSetRules.ColourCode(TextStyleId.TextDefault) + "]" + presenter.Description(1, MainCharacterData, ConfigManager, preset) + "[-]";
        skillView?.Show(presenter, SkillSetRules.IsSkillUnlocked(skill, MainCharacterData, ConfigManager), MainCharacterData, ConfigManager, preset, false);
    }
}
