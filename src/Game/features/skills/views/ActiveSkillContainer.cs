/*
 * Draws the active skill tab for one preset and turns taps into signals, leaving changes to the
 * preset to the commands. Build wires the handlers once, then Show reads the hero's skill groups,
 * fills the grid items and passes the selected skill's variants to the description and the charm
 * panel. Tapping a charm button only changes what is looked at; select or revert dispatches
 * ChooseSkillCharmSignal, whose command writes the preset and raises SkillCharmChangedSignal, and
 * the mediators then redraw from the preset. The parts share one convention: a variant list starts
 * with the plain skill, and a charm's number is its position in that list.
 */
using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>
/// The Active tab: up to six active skills of the hero, one per skill index, and the selected one's icon, texts,
/// stat line, charm panel and buttons (reset charms, swap, or the level it unlocks at), all for the chosen preset.
/// </summary>
public sealed class ActiveSkillContainer : View
{
    /// <summary>
    /// Counts grid positions, not skill indices: Show walks positions 0 to 5 and leaves out groups
    /// past the sixth, while selection goes by the index a group carries.
    /// </summary>
    public const int ItemCount = 6;

    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public MainCharacterData mainCharacterData { get; set; } = null!;
    [Inject] public ShowSwapActiveSkillPopupSignal ShowSwapActiveSkillPopupSignal { get; set; } = null!;
    [Inject] public ResetSkillCharmsSignal ResetSkillCharmsSignal { get; set; } = null!;
    [Inject] public ShowConfirmPopupSignal ShowConfirmPopupSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    /// <summary>
    /// Entries may be null and are then skipped. They must be in place before Build, which hands
    /// the tap callback only to the items it finds and does so once.
    /// </summary>
    public readonly ActiveSkillItemView?[] items = new ActiveSkillItemView?[ItemCount];
    public ActiveSkillDescriptionContainer? description;
    public ActiveSkillCharmContainer? charmPanel;
    public UISprite? btnReset;
    public UISprite? btnSwap;
    public UISprite? btnUnlockAt;

    /// <summary>
    /// Variants by skill index, plain one first, rebuilt on each Show that gets past its Registered
    /// test. It also decides what can be selected, since SelectIndex and RefreshDetails ignore an
    /// index that has no entry here.
    /// </summary>
    private readonly Dictionary<int, List<SkillId>> _variants = new();
    private bool _built;

    /// <summary>
    /// Stays -1 until Show meets the first group it can display. Later calls to Show keep the
    /// value, so switching preset leaves the same skill selected.
    /// </summary>
    public int SelectedIndex { get; private set; } = -1;
    public PresetMode Preset { get; private set; }

    public void Build()
    {
        // The handlers below are added with +=, so a second pass would make one tap open the swap
        // popup or the reset warning twice.
        if (_built) return;
        _built = true;
        foreach (var item in items) item?.Init(SelectIndex);
        if (btnSwap is not null) UIEventListener.Get(btnSwap.GameObject).OnClick += _ => OpenSwap();
        if (btnReset is not null) UIEventListener.Get(btnReset.GameObject).OnClick += _ => ResetWarning();
        if (btnUnlockAt is not null) UIEventListener.Get(btnUnlockAt.GameObject).OnClick += _ => NotEnoughLevel();
        charmPanel?.Build();
    }

    public void Show(PresetMode preset)
    {
        Preset = preset;
        // Activation comes before the items are filled, because an item's RefreshEquipped does
        // nothing while it is inactive in the hierarchy.
        GameObject.SetActive(true);
        if (!Registered) return;
        var groups = configManager.Get<HeroAndMonsterConfig>().SkillGroups(SkillSetRules.KeyOf(mainCharacterData));
        _variants.Clear();
        for (var i = 0; i < ItemCount; i++)
        {
            // A position without a view adds nothing to _variants and cannot become the default
            // selection, so details are not drawn for a group that has no item.
            if (items[i] is not { } item) continue;
            if (i >= groups.Count)
            {
                item.Hide();
                continue;
            }
            var (index, entries) = groups[i];
            // Values below 1 count as no selection. With groups of index 1, 2 and 3 and a starting
            // value of -1, the first pass picks 1 and the following passes leave it alone.
            if (SelectedIndex < 1) SelectedIndex = index;
            item.Show(index, entries, preset);
            _variants[index] = entries.Select(e => e.GetSkillId()).ToList();
        }
        MarkSelected();
        RefreshDetails();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A tapped item becomes the selection (locked skills can be selected too).</summary>
    public void SelectIndex(int index, bool unlocked)
    {
        // The index comes from an item's last Show, so it is checked against the groups drawn now
        // before it replaces the selection.
        if (!_variants.ContainsKey(index)) return;
        SelectedIndex = index;
        // Details go first: the charm buttons they draw take their variants off the new-skill
        // list, and MarkSelected then has the items work out their red dots from what is left.
        RefreshDetails();
        MarkSelected();
    }

    private void MarkSelected()
    {
        foreach (var item in items) item?.SetSelected(SelectedIndex);
    }

    /// <summary>The selected skill's variant in use (its charm choice, else the plain one), its texts, charms and buttons.</summary>
    public void RefreshDetails()
    {
        // Reached from the mediator as well as from Show, so it has to cope with a tab that was
        // never filled: no registration, no entry for the selection or an empty group leaves the
        // labels as they are.
        if (!Registered || !_variants.TryGetValue(SelectedIndex, out var variants) || variants.Count == 0) return;
        var loadout = mainCharacterData.GetPreset(Preset);
        var current = loadout.GetCharm(SelectedIndex) ?? variants[0];
        description?.Show(current, variants, Preset);
        charmPanel?.Show(current, variants, Preset);
        // The level is that of the variant in use, not of the plain one, and it decides which
        // button shows: swap once it is reached, otherwise the unlock button, with a required
        // level of 12 passed to the format as "lv.12".
        var required = SkillSetRules.RequiredLevelOf(mainCharacterData.SubId, current, configManager);
        var unlocked = SkillSetRules.IsLevelReached(required, mainCharacterData);
        if (btnUnlockAt?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label)
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.Resolve("UNLOCK_AT_FORMAT"), "lv." + required);
        btnSwap?.GameObject.SetActive(unlocked);
        btnUnlockAt?.GameObject.SetActive(!unlocked);
        btnReset?.GameObject.SetActive(true);
    }

    public void RefreshItems()
    {
        foreach (var item in items)
        {
            // Items hidden by Show, because the hero has fewer groups than positions, still carry
            // an earlier index and variants, so they are left out.
            if (item is not null && item.GameObject.ActiveSelf)
            {
                item.RefreshCharmBadge();
                item.RefreshEquipped();
            }
        }
    }

    /// <summary>
    /// Passes only the index, so the popup parameter's Skill stays null and the receiver has to
    /// work from SkillIndex and the preset.
    /// </summary>
    public void OpenSwap() => ShowSwapActiveSkillPopupSignal.Dispatch(new SwapSkillPopupParameter(SelectedIndex, Preset));

    public void ResetWarning()
    {
        // Copied before the popup opens. The confirm callback runs later, and reading the property
        // then would reset whichever preset is shown at that moment instead of the one the player
        // was warned about.
        var preset = Preset;
        ShowConfirmPopupSignal.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), LocalizedTerms.Resolve("RESET_CHARM_WARNING"),
            LocalizedTerms.Resolve("BTN_OK"), LocalizedTerms.Resolve("BTN_NO"), () => ResetSkillCharmsSignal.Dispatch(preset), null));
    }

    public void NotEnoughLevel() => ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NOT_ENOUGH_LEVEL"), false));
}

/// <summary>Redraws the active tab when a charm choice changes.</summary>
public sealed class ActiveSkillContainerMediator : Mediator
{
    [Inject] public ActiveSkillContainer View { get; set; } = null!;
    [Inject] public SkillCharmChangedSignal SkillCharmChanged { get; set; } = null!;

    public override void OnRegister() => SkillCharmChanged.AddListener(OnChanged);
    public override void OnRemove() => SkillCharmChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        // The signal is a shared singleton that can fire whatever the state of this view, so the
        // view is tested before its objects are touched.
        if (!IsAlive(View)) return;
        // Reads the charm choice back from the preset, which is how both a choice and a reset
        // reach the screen. The selected skill does not change.
        View.RefreshDetails();
        View.RefreshItems();
    }
}

/// <summary>One active skill of the grid: its plain variant's icon and name, the level it unlocks at, equipped and charm marks.</summary>
public sealed class ActiveSkillItemView : SkillItemView
{
    public GameObject? charmBadge;
    public UISprite? charmSprite;

    private Action<int, bool> _onTap = static (_, _) => { };

    public int Index { get; private set; }
    public PresetMode Preset { get; private set; }
    public List<SkillId> Variants { get; private set; } = new();
    public bool Unlocked { get; private set; }

    public void Init(Action<int, bool> onTap)
    {
        _onTap = onTap;
        skillView?.DisableTaps();
        // The handler reads Index and Unlocked at the moment of the tap, so one registration stays
        // right however often Show gives the item another skill.
        if (tapTarget is not null) UIEventListener.Get(tapTarget).OnClick += _ => _onTap(Index, Unlocked);
    }

    public void Show(int index, List<SkillConfigEntry> entries, PresetMode preset)
    {
        // Index, preset and variants are stored ahead of the early return because the mark
        // refreshes and the tap handler work from them and not from the arguments.
        Index = index;
        Preset = preset;
        Variants = entries.Select(e => e.GetSkillId()).ToList();
        GameObject.SetActive(true);
        if (!Registered || entries.Count == 0) return;
        // The first entry stands for the whole group: icon, name and unlock state come from it,
        // even when a charmed variant is the one in use. The charm shows only as a badge.
        var plain = entries[0];
        Unlocked = SkillSetRules.IsUnlocked(plain, MainCharacterData);
        ShowSkill(plain, Unlocked, Unlocked, TextStyleId.TextDefault, preset);
        skillView?.ShowBox(false);
        RefreshCharmBadge();
        RefreshEquipped();
        RefreshRedDot();
    }

    public void SetSelected(int selectedIndex)
    {
        selectionFrame?.SetActive(selectedIndex == Index);
        RefreshRedDot();
    }

    public void RefreshCharmBadge()
    {
        if (!Registered) return;
        // No recorded choice counts as uncharmed, which matches RefreshDetails falling back to the
        // first variant. The sprite is set in either case, but the badge shows only for a real
        // charm.
        var chosen = MainCharacterData.GetPreset(Preset).GetCharm(Index);
        var charm = chosen is null ? SkillCharm.Uncharmed : SkillSetRules.CharmIndexOf(chosen, Variants);
        if (charmSprite is not null) charmSprite.SpriteName = SkillSetRules.CharmIconName(charm);
        charmBadge?.SetActive(charm is not (SkillCharm.Uncharmed or SkillCharm.Undefined));
    }

    /// <summary>Equipped when any of the preset's active slots holds one of the item's variants.</summary>
    public void RefreshEquipped()
    {
        // An item out of sight is skipped and catches up on its next Show. Testing against all
        // variants keeps the mark on when the slot holds a charmed version of the skill.
        if (!Registered || !GameObject.ActiveInHierarchy) return;
        ShowEquipped(MainCharacterData.GetPreset(Preset).ActiveSkills.Any(Variants.Contains));
    }

    /// <summary>Lit while a new skill of the item's index waits; showing it takes the plain variant off the list (charms stay for their buttons).</summary>
    public void RefreshRedDot()
    {
        if (!Registered || GlobalData is null) return;
        // The category test keeps a new skill of another category with the same index from
        // lighting this dot. The dot is set before the plain variant is removed below, so that
        // variant still counts in this call but not in later ones.
        redDot?.SetActive(GlobalData.NewSkills.Any(s => s.Category == SkillCategory.Skill && s.Index == Index));
        if (Variants.Count > 0) GlobalData.RemoveNewSkill(Variants[0]);
    }
}

/// <summary>Keeps an active skill item's marks current as charms and slots change.</summary>
public sealed class ActiveSkillItemMediator : Mediator
{
    [Inject] public ActiveSkillItemView View { get; set; } = null!;
    [Inject] public SkillCharmChangedSignal SkillCharmChanged { get; set; } = null!;
    [Inject] public SkillSetChangedSignal SkillSetChanged { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(SkillCharmChanged, OnCharm);
        Listen(SkillSetChanged, OnSet);
    }

    private void OnCharm()
    {
        if (IsAlive(View)) View.RefreshCharmBadge();
    }

    private void OnSet()
    {
        if (IsAlive(View)) View.RefreshEquipped();
    }
}

/// <summary>The charm panel: three charm buttons, the looked-at charm's name and text, and select or revert.</summary>
public sealed class ActiveSkillCharmContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ChooseSkillCharmSignal ChooseSkillCharmSignal { get; set; } = null!;

    /// <summary>
    /// Button i stands for Variants[i + 1], as the plain variant at position 0 has no button and is
    /// reached through revert.
    /// </summary>
    public readonly ActiveSkillCharmView?[] charms = new ActiveSkillCharmView?[3];
    public UILabel? titleLabel;
    public UILabel? descriptionLabel;
    public UISprite? btnSelect;
    public UISprite? btnRevert;

    private bool _built;

    public List<SkillId> Variants { get; private set; } = new();
    public SkillId? Current { get; private set; }
    public SkillId? Selection { get; private set; }
    public SkillCharm SelectionCharm { get; private set; }
    public PresetMode Preset { get; private set; }

    public void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var charm in charms) charm?.Init(Select, Apply);
        // SelectionCharm is read at tap time and used as a position in Variants, so the numeric
        // values of SkillCharm must stay in step with the order of the variants.
        if (btnSelect is not null) UIEventListener.Get(btnSelect.GameObject).OnClick += _ => Apply((int)SelectionCharm);
        if (btnRevert is not null) UIEventListener.Get(btnRevert.GameObject).OnClick += _ => Apply((int)SkillCharm.Uncharmed);
    }

    public void Show(SkillId current, List<SkillId> variants, PresetMode preset)
    {
        Current = current;
        Variants = variants;
        Preset = preset;
        // A looked-at charm survives redraws of the same skill; another skill's variants do not
        // contain it, so a default is chosen. With variants[0] in use that is variants[1], the
        // first charm, and with variants[2] in use it is variants[2] itself. A skill with a single
        // variant falls back to that one.
        if (Selection is null || !variants.Contains(Selection))
        {
            var currentCharm = SkillSetRules.CharmIndexOf(current, variants);
            Selection = (int)currentCharm < 1 && variants.Count > 1 ? variants[1] : current;
        }
        SelectionCharm = SkillSetRules.CharmIndexOf(Selection, variants);
        Refresh();
    }

    public void Select(int n)
    {
        // An out-of-range number falls back to the plain variant, and the empty list is caught
        // next, before it is indexed. Only the view changes here; nothing is dispatched or saved.
        if (n < 0 || n >= Variants.Count) n = 0;
        if (Variants.Count == 0) return;
        Selection = Variants[n];
        SelectionCharm = SkillSetRules.CharmOfIndex(n);
        Refresh();
    }

    /// <summary>Chooses variant n: it replaces the skill in the active slot holding any of the variants, or is only recorded.</summary>
    public void Apply(int n)
    {
        if (n < 0 || n >= Variants.Count) n = 0;
        if (Variants.Count == 0) return;
        var variant = Variants[n];
        var loadout = MainCharacterData.GetPreset(Preset);
        var slot = SkillSlot.None;
        foreach (var v in Variants)
        {
            slot = loadout.FindActiveSkillSlot(v);
            if (slot != SkillSlot.None) break;
        }
        // The panel does not redraw itself here. The command updates the preset and its signal
        // leads back to Show with the new current variant, while Selection stays: after a revert
        // the same charm is still looked at and the select button replaces the revert button.
        ChooseSkillCharmSignal.Dispatch(new SkillCharmChoice(variant, slot, Preset));
    }

    private void Refresh()
    {
        if (!Registered || Selection is null || Current is null) return;
        for (var i = 0; i < charms.Length; i++)
        {
            if (charms[i] is not { } view) continue;
            // With three variants, buttons 0 and 1 show variants 1 and 2, and button 2 is hidden.
            if (i + 1 >= Variants.Count)
            {
                view.Hide();
                continue;
            }
            var variant = Variants[i + 1];
            // The number given to the button comes back through its tap into Select, where it is
            // used as a position in Variants.
            view.Show((int)SkillSetRules.CharmOfIndex(i + 1), variant, variant.Equals(Current), variant.Equals(Selection),
                SkillSetRules.IsSkillUnlocked(variant, MainCharacterData, ConfigManager),
                SkillSetRules.RequiredLevelOf(MainCharacterData.SubId, variant, ConfigManager));
        }
        if (titleLabel is not null)
            titleLabel.Text = (int)SelectionCharm < 1 ? LocalizedTerms.Resolve("CHARM_TITLE") : SkillSetRules.CharmName(Selection.CharacterId, Selection.Index, SelectionCharm);
        // The text is looked up by the variant's level less one, so a level 3 variant uses charm
        // 2, while the title goes by its position in the list.
        if (descriptionLabel is not null) descriptionLabel.Text = SkillSetRules.CharmDescription(Selection.CharacterId, Selection.Index, (SkillCharm)(Selection.Level - 1));
        var charmed = SelectionCharm != SkillCharm.Uncharmed;
        var isCurrent = Selection.Equals(Current);
        // The two buttons exclude each other: select for a charm not in use, revert for the one in
        // use, and neither while the plain variant is looked at.
        btnSelect?.GameObject.SetActive(charmed && !isCurrent);
        btnRevert?.GameObject.SetActive(charmed && isCurrent);
    }
}

/// <summary>One charm button: its icon, the level it unlocks at, and whether it is the one in use or looked at.</summary>
public sealed class ActiveSkillCharmView : View
{
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public UISprite? icon;
    public UILabel? levelLabel;
    public GameObject? levelObject;
    public GameObject? tapTarget;
    public GameObject? selectionFrame;
    public GameObject? currentMarker;
    public GameObject? lockOverlay;
    public GameObject? unlockedMarker;
    public GameObject? redDot;

    private Action<int> _onSelect = static _ => { };

    public int Charm { get; private set; }
    public bool IsCurrent { get; private set; }
    public bool Unlocked { get; private set; }

    public void Init(Action<int> onSelect, Action<int> onApply)
    {
        _onSelect = onSelect;
        if (tapTarget is not null) UIEventListener.Get(tapTarget).OnClick += _ => _onSelect(Charm);
    }

    public void Show(int charm, SkillId variant, bool current, bool selected, bool unlocked, int requiredLevel)
    {
        GameObject.SetActive(true);
        // Kept for the tap handler, which passes on whatever number the last Show stored.
        Charm = charm;
        IsCurrent = current;
        Unlocked = unlocked;
        selectionFrame?.SetActive(selected);
        currentMarker?.SetActive(current);
        if (icon is not null)
        {
            icon.SpriteName = SkillSetRules.CharmIconName((SkillCharm)charm);
            icon.Color = unlocked ? Color.White : new Color(0.5f, 0.5f, 0.5f);
        }
        lockOverlay?.SetActive(!unlocked);
        // A required level of 0 or less hides the level object, though the label text is still
        // written.
        levelObject?.SetActive(requiredLevel > 0);
        unlockedMarker?.SetActive(unlocked);
        if (levelLabel is not null) levelLabel.Text = LocalizedTerms.Resolve("lv").ToUpperInvariant() + "." + requiredLevel.ToString(CultureInfo.InvariantCulture);
        if (GlobalData is not null)
        {
            // The dot is decided before the variant leaves the new-skill list. It therefore lasts
            // until this button is next drawn, for instance when the player taps any charm.
            redDot?.SetActive(GlobalData.NewSkills.Contains(variant));
            GlobalData.RemoveNewSkill(variant);
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The selected active skill: icon, name, description, charm text and stat line.</summary>
public sealed class ActiveSkillDescriptionContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public UILabel? nameLabel;
    public UILabel? descriptionLabel;
    public UILabel? charmLabel;
    public SkillView? skillView;
    public ActiveSkillDetailDescriptionView? detail;

    protected override void Awake()
    {
        base.Awake();
        // The icon here is only for display, so its own tap handling is switched off.
        skillView?.DisableTaps();
    }

    public void Show(SkillId skill, List<SkillId> variants, PresetMode preset)
    {
        if (!Registered) return;
        var presenter = new SkillPresenter(skill);
        var key = SkillSetRules.KeyOf(MainCharacterData);
        if (nameLabel is not null) nameLabel.Text = presenter.Name(key, ConfigManager);
        if (descriptionLabel is not null) descriptionLabel.Text = presenter.Description(1, MainCharacterData, ConfigManager, preset);
        if (charmLabel is not null) charmLabel.Text = presenter.CharmDescription(key, ConfigManager);
        skillView?.Show(presenter, SkillSetRules.IsSkillUnlocked(skill, MainCharacterData, ConfigManager), MainCharacterData, ConfigManager, preset, false);
        // Has to run before the comparison below, which reads the feature text this call writes.
        // The comparison sets the line's visibility both ways, so a line hidden for one skill can
        // return for the next.
        detail?.Show(skill, MainCharacterData, preset);
        // A feature line that says what the description above it says already is not printed a second time.
        if (detail?.textLabel2 is { } feature && descriptionLabel is not null)
            feature.GameObject.SetActive(TextMarkup.Strip(feature.Text).Trim() != TextMarkup.Strip(descriptionLabel.Text).Trim());
    }
}

/// <summary>The stat line of a skill: the stat's name and value with the shard bonus, and its two explanations.</summary>
public sealed class ActiveSkillDetailDescriptionView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? statNameLabel;
    public UILabel? valueLabel;
    public UILabel? textLabel1;
    public UILabel? textLabel2;

    public void Show(SkillId skill, MainCharacterData player, PresetMode preset)
    {
        // Undoes the Hide of an earlier skill that had no description.
        GameObject.SetActive(true);
        if (ConfigManager is null) return;
        var table = ConfigManager.Get<HeroAndMonsterConfig>();
        // The step through decimal matters for float values: it rounds to about seven significant
        // digits, so 1.1f arrives as 1.1 and not as 1.10000002, which could otherwise surface in
        // the printed number.
        if (table.TryGetSkill(player.SubId, skill, out var entry) && valueLabel is not null)
            valueLabel.Text = SkillSetRules.StatValueText(skill, (double)(decimal)entry.powerScale, (double)(decimal)KV.Feature.S.SkillShardUtils.GetSkillBonus(skill, player, ConfigManager, preset),
                ConfigManager, TextStyleId.TextDefault);
        // Without a description the whole view is hidden, including the value just written above.
        if (!table.TryGetDescription(skill, out var description))
        {
            Hide();
            return;
        }
        if (textLabel1 is not null) textLabel1.Text = LocalizedTerms.Resolve(description.strengthDesc ?? string.Empty);
        if (textLabel2 is not null) textLabel2.Text = LocalizedTerms.Resolve(description.featureDesc ?? string.Empty);
        if (statNameLabel is not null) statNameLabel.Text = SkillSetRules.StatName(skill, SkillSetRules.KeyOf(player), ConfigManager);
    }

    public void Hide() => GameObject.SetActive(false);
}
