using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>
/// Puts skills into slots: the slots on top, the candidates below, one skill selected on opening. The first tap on
/// another slot exchanges the two through <see cref="SwapSkillsSignal"/>, confirms it with a short notice and closes.
/// </summary>
public abstract class SwapSkillPopup : BasePopup
{
    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SwapSkillsSignal SwapSkillsSignal { get; set; } = null!;
    [Inject] public SkillSetChangedSignal SkillSetChangedSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public readonly List<SwapSkillItemView> slotViews = new();
    public readonly List<SwapSkillItemView> candidateViews = new();
    public GameObject? backButton;
    public GameObject? dismissArea;

    private bool _built;

    public SwapSkillPopupParameter? Parameter { get; private set; }
    public SkillId? Selection { get; protected set; }
    public SkillSlot SelectionSlot { get; private set; } = SkillSlot.None;

    public abstract SkillGroup Kind();
    public MainCharacterData Player() => MainCharacterData;
    protected abstract SkillId? InitialSelection(SwapSkillPopupParameter parameter);
    protected abstract void FillSlots();
    protected abstract void FillCandidates();
    protected abstract SkillSlot SlotOf(SkillId? skill);
    protected abstract SkillSlot SlotOfIndex(int index);

    protected PresetData Loadout => MainCharacterData.GetPreset(Parameter?.Preset ?? PresetMode.Pve);

    public override bool EnableBack() => true;

    private void Build()
    {
        if (_built) return;
        _built = true;
        for (var i = 0; i < slotViews.Count; i++) slotViews[i].Init(Select, SlotOfIndex(i));
        foreach (var candidate in candidateViews) candidate.Init(Select, SkillSlot.None);
        if (backButton is not null) UIEventListener.Get(backButton).OnClick += _ => Close(null);
        if (dismissArea is not null) UIEventListener.Get(dismissArea).OnClick += _ => Close(null);
        OnBuilt();
    }

    protected virtual void OnBuilt() { }

    protected override void OnShowPopup<T>(T parameter)
    {
        Build();
        if (parameter is not SwapSkillPopupParameter p) return;
        Parameter = p;
        SelectionSlot = SkillSlot.None;
        Selection = InitialSelection(p);
        FillSlots();
        FillCandidates();
        Mark();
    }

    protected void Mark()
    {
        foreach (var view in slotViews) view.Mark(Selection);
        foreach (var view in candidateViews) view.Mark(Selection);
    }

    /// <summary>
    /// A tap: with a selection, a tap on another place swaps the two (the selection's own slot or the candidate
    /// list on one side, the tapped slot on the other) and closes; otherwise the tapped item becomes the selection.
    /// </summary>
    public void Select(SkillId? skill, SkillSlot slot)
    {
        if (Selection is { } selection && Parameter is { } p)
        {
            if (selection.Equals(skill)) return;
            if (slot != SelectionSlot)
            {
                var from = SlotOf(selection);
                SwapSkillsSignal.Dispatch(new SwapSkillsParameter(new SkillInSlot(from, selection), new SkillInSlot(slot, skill), Kind(), p.Preset, false));
                NotifySwapped();
                return;
            }
        }
        Selection = skill;
        SelectionSlot = slot;
        Mark();
    }

    public void NotifySwapped()
    {
        if (Selection is { } selection)
        {
            var name = new SkillPresenter(selection).Name(SkillSetRules.KeyOf(MainCharacterData), configManager);
            ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("CHANGE_EQUIP_SKILL_NOTIFY").Replace("{0}", name, StringComparison.Ordinal), false));
        }
        Close(null);
    }

    /// <summary>Hides the popup and tells the screens behind it to redraw their equipped marks.</summary>
    public override void Close(object? sender = null)
    {
        base.Close(sender);
        SkillSetChangedSignal?.Dispatch();
    }
}

/// <summary>The three active slots and the hero's active skills.</summary>
public sealed class SwapActiveSkillPopup : SwapSkillPopup
{
    public override SkillGroup Kind() => SkillGroup.Active;
    protected override SkillSlot SlotOfIndex(int index) => SkillSetRules.ActiveSlotOfIndex(index);
    protected override SkillSlot SlotOf(SkillId? skill) => skill is null ? SkillSlot.None : Loadout.FindActiveSkillSlot(skill);
    protected override SkillId? InitialSelection(SwapSkillPopupParameter parameter) => Pick(parameter.SkillIndex, false);

    /// <summary>The preset's charm choice of the index when unlocked, else its first variant (locked ones only when asked).</summary>
    public SkillId? Pick(int index, bool includeLocked)
    {
        if (Loadout.GetCharm(index) is { } chosen && SkillSetRules.IsSkillUnlocked(chosen, MainCharacterData, configManager)) return chosen;
        return SkillSetRules.GetSkillVariants(index, MainCharacterData, configManager, includeLocked).FirstOrDefault();
    }

    /// <summary>A slot opens once as many active skills are unlocked as its position.</summary>
    protected override void FillSlots()
    {
        var open = SkillSetRules.GetUnlockedActiveIndices(MainCharacterData, configManager).Count;
        for (var i = 0; i < slotViews.Count; i++)
        {
            var view = slotViews[i];
            if (i >= open)
            {
                view.ShowLockedSlot();
                continue;
            }
            if (Loadout.GetActiveSkill(SlotOfIndex(i)) is { } skill) view.Show(skill, Parameter!.Preset, true);
            else view.ShowEmptySlot();
        }
    }

    protected override void FillCandidates()
    {
        var indices = SkillSetRules.GetActiveIndices(SkillSetRules.KeyOf(MainCharacterData), configManager);
        for (var i = 0; i < candidateViews.Count; i++)
        {
            var view = candidateViews[i];
            var skill = i < indices.Count ? Pick(indices[i], true) : null;
            if (skill is null)
            {
                view.Hide();
                continue;
            }
            var unlocked = SkillSetRules.IsSkillUnlocked(skill, MainCharacterData, configManager);
            view.Show(skill, Parameter!.Preset, unlocked);
            if (Selection is null && unlocked) Selection = skill;
        }
    }
}

/// <summary>The passive slots and the hero's passives in offense, defense and technique columns.</summary>
public sealed class SwapPassiveSkillPopup : SwapSkillPopup
{
    public readonly List<GameObject> slotAnchors = new();
    public readonly float[] columnX = [-260, 0, 260];
    public float candidateTopY = -20;

    public override SkillGroup Kind() => SkillGroup.Passive;
    protected override SkillSlot SlotOfIndex(int index) => SkillSetRules.PassiveSlotOfIndex(index, configManager);
    protected override SkillSlot SlotOf(SkillId? skill) => skill is null ? SkillSlot.None : Loadout.FindPassiveSkillSlot(skill);

    protected override SkillId? InitialSelection(SwapSkillPopupParameter parameter) =>
        parameter.Skill is { } skill && SkillSetRules.IsSkillUnlocked(skill, MainCharacterData, configManager) ? skill : null;

    protected override void FillSlots()
    {
        var count = SkillSetRules.PassiveSlotCount(configManager);
        var open = SkillSetRules.GetUnlockedPassives(MainCharacterData, configManager).Count;
        for (var i = 0; i < slotViews.Count; i++)
        {
            var view = slotViews[i];
            var anchor = i < slotAnchors.Count ? slotAnchors[i] : view.GameObject;
            anchor.SetActive(i < count);
            if (i >= count) continue;
            if (i >= open) view.ShowLockedSlot();
            else if (Loadout.GetPassiveSkill(SlotOfIndex(i)) is { } skill) view.Show(skill, Parameter!.Preset, true);
            else view.ShowEmptySlot();
        }
    }

    protected override void FillCandidates()
    {
        var entries = SkillSetRules.GetPassiveEntries(SkillSetRules.KeyOf(MainCharacterData), configManager);
        var perColumn = new int[4];
        for (var i = 0; i < candidateViews.Count; i++)
        {
            var view = candidateViews[i];
            if (i >= entries.Count)
            {
                view.Hide();
                continue;
            }
            var skill = entries[i].GetSkillId();
            var column = SkillListView.ColumnOf(SkillSetRules.SkillGroupOf(skill, configManager));
            var row = perColumn[column]++;
            view.GameObject.Transform.LocalPosition = column < 3
                ? new System.Numerics.Vector3(columnX[column], candidateTopY - row * 120, 0)
                : new System.Numerics.Vector3(columnX[0] + row * 130, candidateTopY - 240, 0);
            var unlocked = SkillSetRules.IsUnlocked(entries[i], MainCharacterData);
            view.Show(skill, Parameter!.Preset, unlocked);
            if (Selection is null && unlocked) Selection = skill;
        }
    }
}

/// <summary>A slot or a candidate of a swap popup: the skill's icon and name, its selected frame and the tap-here mark.</summary>
public sealed class SwapSkillItemView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public SkillView? skillView;
    public GameObject? tapTarget;
    public GameObject? selectionFrame;
    public GameObject? indicator;
    public UILabel? nameLabel;

    private Action<SkillId?, SkillSlot> _onTap = static (_, _) => { };
    private List<UITweener> _indicatorTweens = new();

    public SkillSlot SlotId { get; private set; } = SkillSlot.None;
    public SkillId? Skill { get; private set; }
    public bool Tappable { get; private set; }

    public void Init(Action<SkillId?, SkillSlot> onTap, SkillSlot slot)
    {
        _onTap = onTap;
        SlotId = slot;
        skillView?.DisableTaps();
        _indicatorTweens = indicator?.GetComponentsInChildren<UITweener>(includeInactive: true) ?? new List<UITweener>();
        if (tapTarget is not null) UIEventListener.Get(tapTarget).OnClick += _ => { if (Tappable) _onTap(Skill, SlotId); };
    }

    /// <summary>The tweens of the tap-here mark, restarted each time it shows.</summary>
    public IReadOnlyList<UITweener> IndicatorTweens => _indicatorTweens;

    public void Show(SkillId skill, PresetMode preset, bool tappable)
    {
        Skill = skill;
        Tappable = tappable;
        GameObject.SetActive(true);
        if (!Registered) return;
        var presenter = new SkillPresenter(skill);
        skillView?.Show(presenter, tappable, MainCharacterData, ConfigManager, preset, false);
        if (nameLabel is not null) nameLabel.Text = presenter.Name(SkillSetRules.KeyOf(MainCharacterData), ConfigManager);
    }

    public void ShowEmptySlot()
    {
        Skill = null;
        Tappable = true;
        GameObject.SetActive(true);
        skillView?.Hide();
        if (nameLabel is not null) nameLabel.Text = string.Empty;
    }

    public void ShowLockedSlot()
    {
        Skill = null;
        Tappable = false;
        GameObject.SetActive(true);
        skillView?.ShowEmpty();
        if (nameLabel is not null) nameLabel.Text = string.Empty;
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The selected item is framed; the other open slots show where a tap puts it.</summary>
    public void Mark(SkillId? selection)
    {
        var selected = Skill is not null && Skill.Equals(selection);
        selectionFrame?.SetActive(selected);
        var pointed = !selected && Tappable && SlotId != SkillSlot.None;
        indicator?.SetActive(pointed);
        if (!pointed) return;
        foreach (var tween in _indicatorTweens)
        {
            tween.Finish();
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    public void RotateIndicator(float degrees)
    {
        if (indicator is not null) indicator.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}

/// <summary>
/// An inline panel of the passive slots that places one skill: a tap on an empty slot equips it there, a tap on its
/// own slot takes it out, and a tap on another slot exchanges the two.
/// </summary>
public sealed class PassiveSwapSkillContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public EquipSkillSignal EquipSkillSignal { get; set; } = null!;
    [Inject] public UnequipSkillSignal UnequipSkillSignal { get; set; } = null!;
    [Inject] public SwapSkillsSignal SwapSkillsSignal { get; set; } = null!;

    /// <summary>The grid the slot views stand in.</summary>
    public GameObject? container;

    /// <summary>Makes one slot view under the grid.</summary>
    public Func<GameObject, SwapSkillItemView>? slotFactory;

    /// <summary>The distance between two slots of the row, which is centred on the grid.</summary>
    public float spacing = 135;

    public readonly List<SwapSkillItemView> slotViews = new();

    public SkillId? SkillToPlace { get; private set; }
    public PresetMode Preset { get; private set; }

    private PresetData Loadout => MainCharacterData.GetPreset(Preset);

    /// <summary>One slot view per passive slot of the configuration.</summary>
    public void Build()
    {
        if (slotViews.Count > 0 || container is null || slotFactory is null) return;
        var count = SkillSetRules.PassiveSlotCount(ConfigManager);
        for (var i = 0; i < count; i++)
        {
            var view = slotFactory(container);
            view.Transform.LocalPosition = new System.Numerics.Vector3((i - (count - 1) / 2f) * spacing, 0, 0);
            view.Init(Place, SkillSetRules.PassiveSlotOfIndex(i, ConfigManager));
            slotViews.Add(view);
        }
    }

    public void Show(SkillId? skillToPlace, PresetMode preset)
    {
        GameObject.SetActive(true);
        SkillToPlace = skillToPlace;
        Preset = preset;
        Build();
        Refresh();
    }

    private void Refresh()
    {
        foreach (var view in slotViews)
        {
            if (Loadout.GetPassiveSkill(view.SlotId) is { } skill) view.Show(skill, Preset, true);
            else view.ShowEmptySlot();
        }
        foreach (var view in slotViews) view.Mark(SkillToPlace);
    }

    /// <summary>A tap on slot <paramref name="slot"/> holding <paramref name="tapped"/> (none when empty).</summary>
    public void Place(SkillId? tapped, SkillSlot slot)
    {
        // Without a skill to place there is nothing to put anywhere.
        if (SkillToPlace is not { } placed) return;
        var from = Loadout.FindPassiveSkillSlot(placed);
        if (from == SkillSlot.None) EquipSkillSignal.Dispatch(new EquipSkillParameter(slot, placed, SkillGroup.Passive, Preset, true));
        else if (from == slot) UnequipSkillSignal.Dispatch(new UnequipSkillParameter(from, SkillCategoryTable.GetGroup(placed.Category), Preset, true));
        else SwapSkillsSignal.Dispatch(new SwapSkillsParameter(new SkillInSlot(from, placed), new SkillInSlot(slot, tapped), SkillGroup.Passive, Preset, true));
        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);
}
