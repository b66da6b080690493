/*
 * Draws the detail panel of one equipment item, along with the smaller views it is built from.
 * Build creates the child views once. Show then stores the item, character data and options and
 * hands Fill to WhenViewRegistered, and Fill goes through the main stat, buttons, sub stats,
 * level, materials, set and effect in turn. The mode in the options decides what each of those
 * steps displays. SubStat rows serve both the panel's stat list and the bonus list of
 * EquipmentSetView, so a row resets its label layout before it shows a stat or a bonus.
 * LastMainStatValue and CurrentEffect carry over from one showing to the next, for the counting
 * number and for replaying an effect.
 */
using System.Text;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Events;
using KV.Skills.Utilities;

namespace KV.Feature.E;

/// <summary>Colours of the information texts, as label markup.</summary>
internal static class InfoColors
{
    /// <summary>
    /// Takes the colour from the configured text style and uses the fallback only when GetTextStyle
    /// gives nothing for that style. The result goes between square brackets in label text, as in
    /// "[" + hex + "]".
    /// </summary>
    public static string Hex(TextStyleId style, Color fallback) =>
        KV.Core.GameUtils.ColorToHex(GameEnumUtils.GetTextStyle(style)?.color.ToColor() ?? fallback);

    /// <summary>
    /// These are computed again at each read, so a style that becomes available later is picked up
    /// without a reset. Code that needs one colour several times can read it once into a local, as
    /// ShowLevel does.
    /// </summary>
    public static string Orange => Hex(TextStyleId.TextOrange, new Color(1f, 0.62f, 0.2f));
    public static string Default => Hex(TextStyleId.TextDefault, Color.White);
    public static string SubStat => Hex(TextStyleId.TextSubStat, new Color(0.8f, 0.84f, 0.9f));
    public static string SetBonus => Hex(TextStyleId.TextSetBonus, new Color(0.48f, 0.88f, 0.48f));
    public static string Disable => Hex(TextStyleId.TextDisable, new Color(0.55f, 0.55f, 0.55f));
    public static string Uncommon => Hex(TextStyleId.EquipmentUncommon, new Color(0.35f, 0.75f, 1f));
}

/// <summary>
/// One equipment item in full: name, rarity and slot, level over the next limit-break level, main stat with the
/// change against a compared item, group, picture, sub-stat rows, the set it belongs to, the materials of a limit
/// break, and the action buttons that apply to the item in the panel's mode.
/// </summary>
public sealed class InfoContainer : View
{
    /// <summary>
    /// Upper limit on the stats the panel can show: ShowSubStats loops over the rows, so a stat
    /// past the last row is not drawn. The limit-break note takes a row as well, the first one
    /// after the item's stats.
    /// </summary>
    public const int SubStatRows = 6;

    public AnimationCurve? countUpCurve;
    public float countUpDuration = 0.5f;
    public GameObject? btn_close;
    public GameObject? table_subStats;
    public GameObject? grid_buttons;
    public GameObject? table_lock;
    public UILabel? lb_name;
    public UILabel? lb_slotName;
    public UILabel? lb_mainStat;
    public UILabel? lb_mainStatName;
    public UILabel? lb_mainStatDelta;
    public UILabel? lb_level;
    public UILabel? lb_group;
    public MaterialContainer? materialContainer;
    public EnhanceMaterial? enhanceMaterial;
    public GameObject? wg_itemView;
    public GameObject? wg_setView;

    public EquipmentSetView? setView;
    public EquipmentUI? itemView;
    public readonly List<AbsButton> buttons = new();
    public readonly List<SubStat> subStatRows = new();

    /// <summary>
    /// Run in the order they were added, after the panel has been hidden. A callback added twice
    /// runs twice.
    /// </summary>
    private readonly List<Action> _onClose = new() { static () => { } };
    private GameObject? _effectInstance;
    /// <summary>
    /// Guards Build, which is public and is also called by Awake; a second pass would add a second
    /// set of rows and buttons.
    /// </summary>
    private bool _built;

    public MainCharacterData? CharacterData { get; private set; }
    public EquipmentCollectData? Item { get; private set; }
    public EquipmentInfoOptions? Options { get; private set; }
    /// <summary>
    /// The effect passed to the last completed Fill. ShowEffect compares the new request with it to
    /// choose between replacing and replaying.
    /// </summary>
    public EffectType CurrentEffect { get; private set; } = EffectType.None;
    /// <summary>
    /// The whole number last written to the main stat label, and the start of the next count-up.
    /// LimitBreak stores the previewed value here and the range shown in Preview stores nothing.
    /// </summary>
    public int LastMainStatValue { get; private set; }
    /// <summary>
    /// Set in InfoAfterLevelUp and moved on by Update. The LimitBreak and default modes clear it,
    /// because a counter still running would write over the value they have just shown.
    /// </summary>
    public NumberCounter? CountUp { get; private set; }
    public GameObject? EffectInstance => _effectInstance;

    /// <summary>The panel's button of one kind.</summary>
    public T? Button<T>() where T : AbsButton => buttons.OfType<T>().FirstOrDefault();

    /// <summary>
    /// Looked up at each read and null while the view has no context or the binder holds no
    /// ConfigManager. Fill then returns before it changes anything.
    /// </summary>
    private ConfigManager? Config =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<ConfigManager>(out var config) ? config : null;

    protected override void Awake()
    {
        base.Awake();
        Build();
    }

    /// <summary>Makes the set view, the picture, the six sub-stat rows and the nine buttons, once.</summary>
    public void Build()
    {
        if (_built) return;
        // Set before the work starts, so a call to Build made while the children are being created
        // returns at once.
        _built = true;
        if (wg_setView is not null) setView = AssetLoader.InstantiateFromPath(wg_setView, UiPaths.EquipmentSetView, keepTemplateScale: true).GetComponent<EquipmentSetView>();
        if (wg_itemView is not null)
        {
            itemView = AssetLoader.InstantiateFromPath(wg_itemView, UiPaths.EquipmentView, keepTemplateScale: true).GetComponent<EquipmentUI>();
            // The picture here is for display only, so its own click handling is switched off.
            itemView?.DisableClick();
        }
        if (table_subStats is not null)
        {
            for (var i = 0; i < SubStatRows; i++)
            {
                var row = AssetLoader.InstantiateFromPath(table_subStats, UiPaths.BonusStatView, keepTemplateScale: true);
                row.Name = "BonusStatView_" + i.ToString(CultureInfo.InvariantCulture);
                subStatRows.Add(row.GetComponent<SubStat>()!);
            }
            table_subStats.GetComponent<UITable>()?.Reposition();
        }
        if (grid_buttons is not null)
        {
            // Eight buttons go to the grid; the lock button is made separately below because it
            // has its own parent. Button<T> finds a button by type, so reordering this list does
            // not affect lookups.
            EquipmentButtonFactory[] factories =
            [
                new EvolveButtonFactory(), new AscendButtonFactory(), new ShowLimitBreakButtonFactory(), new LimitBreakButtonFactory(),
                new LevelUpButtonFactory(), new EquipButtonFactory(), new UnequipButtonFactory(), new OkButtonFactory(),
            ];
            foreach (var factory in factories) buttons.Add(factory.CreateButton(grid_buttons));
        }
        if (table_lock is not null) buttons.Add(new LockButtonFactory().CreateButton(table_lock));
        foreach (var button in buttons)
        {
            // The priced buttons are larger than the labelled ones; they share the grid's cells.
            if (button.GameObject.GetComponent<KV.Feature.MS.ButtonPrice>() is not null) button.Transform.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 1f);
            button.GameObject.SetActive(true);
        }
        grid_buttons?.GetComponent<UIGrid>()?.Reposition();
        if (btn_close is not null) UIEventListener.Get(btn_close).OnClick += _ => OnCloseButton();
    }

    public void AddCloseListener(Action callback) => _onClose.Add(callback);

    /// <summary>
    /// Hides first, so a callback that shows this panel again is not undone. The loop runs over a
    /// copy of the list, which lets a callback call AddCloseListener without breaking the
    /// enumeration; the new listener first runs at the next close.
    /// </summary>
    public void OnCloseButton()
    {
        Hide();
        foreach (var callback in _onClose.ToArray()) callback();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// The properties change at once, while the labels change only when Fill runs, so Item can
    /// already be the new piece while the old text is still displayed. Fill works from the captured
    /// arguments, not from the properties.
    /// </summary>
    public void Show(EquipmentCollectData item, MainCharacterData characterData, EquipmentInfoOptions options, EffectType effect)
    {
        GameObject.SetActive(true);
        CharacterData = characterData;
        Item = item;
        Options = options;
        this.WhenViewRegistered(() => Fill(item, characterData, options, effect));
    }

    protected override void Update()
    {
        base.Update();
        // With no engine host the step is 0, so the count gets no time. Without a counter nothing
        // is evaluated.
        CountUp?.Step(EngineHost.Current?.Time.DeltaTime ?? 0f);
    }

    /// <summary>
    /// Needs the configuration; without it the panel stays active with its earlier contents. Steps
    /// that apply to certain modes hide their view first or in an else branch, so nothing from the
    /// previous item's mode is left standing.
    /// </summary>
    private void Fill(EquipmentCollectData item, MainCharacterData characterData, EquipmentInfoOptions options, EffectType effect)
    {
        if (Config is not { } config) return;
        var definition = item.EquipmentConfigId;
        var character = EquipmentUtilities.CharacterOf(characterData);
        var mode = options.Mode;
        var rarityHex = EquipmentUtilities.RarityHex(definition.Rarity);

        // Name, rarity and slot.
        if (lb_name is not null) lb_name.Text = "[" + rarityHex + "]" + EquipmentUtilities.GetName(definition, character, config) + "[-]";
        if (lb_slotName is not null)
        {
            lb_slotName.Text = TextUtils.ToTitleCase(LocalizedTerms.Resolve(definition.Rarity.ToString().ToUpperInvariant())) + " "
                               + EquipmentUtilities.GetSlotText(definition.Slot, character) + "  ·  " + LocalizedTerms.Resolve("GRADE") + " "
                               + GradeNumerals.Of(definition.Grade);
            lb_slotName.Color = EquipmentUtilities.RarityColor(definition.Rarity);
        }

        ShowMainStat(item, definition, character, config, options);
        if (lb_group is not null) lb_group.Text = EquipmentUtilities.GetGroupName(EquipmentSlots.Group(definition.Slot));

        // Buttons.
        foreach (var button in buttons) button.ShowForMode(item, characterData, mode);
        // Laid out after ShowForMode has run on the buttons, so the positions follow from their
        // state in this mode.
        grid_buttons?.GetComponent<UIGrid>()?.Reposition();
        table_lock?.GetComponent<UITable>()?.Reposition();

        itemView?.Show(definition.Slot, item, characterData, config);
        ShowSubStats(item, definition, character, config, options);
        ShowLevel(item, config, mode);

        // Materials of a limit break.
        materialContainer?.Hide();
        // Costs are asked for at the level being bought, not the current one: a piece at level 10
        // lists the materials for level 11.
        if (mode == EquipmentInfoMode.LimitBreak) materialContainer?.Show(EquipmentUtilities.GetLevelUpMaterials(definition, item.Level + 1, config), item, characterData, config);
        // A piece whose next level needs materials besides gold: what they are, owned against needed.
        enhanceMaterial?.Hide();
        // The pattern "A or B" binds tighter than &&, so both modes must also pass the two checks.
        // The maximum-level check comes first and stops the lookup of a next level that does not
        // exist.
        if (mode is EquipmentInfoMode.CharacterEquip or EquipmentInfoMode.InfoAfterLevelUp && !EquipmentUtilities.IsAtMaxLevel(item, config)
            && EquipmentUtilities.GetLevelUpMaterials(definition, item.Level + 1, config).Count > 0)
            enhanceMaterial?.Show(item, characterData, config);

        // Set: the piece's own, or, for a worn piece, the active set that covers the same slots.
        if (mode == EquipmentInfoMode.LimitBreak) setView?.Hide();
        else if (new EquipmentSetInfo(item, characterData, config).Set is { } set) setView?.Show(set, characterData, config);
        else setView?.Hide();

        // Comes last and decides from the previous CurrentEffect, which it then replaces.
        ShowEffect(effect);
    }

    /// <summary>
    /// Chooses between a previewed value, a range, a counting number and a plain value, then writes
    /// the stat's name and its change against the compared item. The casts to int drop any
    /// fraction, so the label and the counter work in whole numbers.
    /// </summary>
    private void ShowMainStat(EquipmentCollectData item, EquipmentConfigId definition, CharacterId character, ConfigManager config, EquipmentInfoOptions options)
    {
        var stat = EquipmentUtilities.GetMainStatType(definition, config);
        var colour = options.HighlightMain ? InfoColors.Orange : InfoColors.Default;
        var value = (int)EquipmentUtilities.GetMainStat(item, character, config);
        switch (options.Mode)
        {
            case EquipmentInfoMode.LimitBreak:
                // A separate item with a copied definition is raised by one level to read the
                // coming value, so the player's own item keeps its level. For a piece at level 10
                // the label shows the main stat of level 11.
                var preview = new EquipmentCollectData(definition.Copy(), -1);
                preview.SetLevel(item.Level + 1);
                var next = (int)EquipmentUtilities.GetMainStat(preview, character, config);
                ShowValue(next, stat, InfoColors.Orange);
                LastMainStatValue = next;
                CountUp = null;
                break;
            case EquipmentInfoMode.Preview:
                var (low, high) = EquipmentUtilities.GetMainStatRange(definition, character, config);
                // A true range reads "10~14"; when both ends are equal, say 12 and 12, only "12"
                // is shown.
                var body = low < high
                    ? EquipmentUtilities.GetStatValueText(low, stat, true) + "~" + EquipmentUtilities.GetStatValueText(high, stat, true)
                    : EquipmentUtilities.GetStatValueText(high, stat, true);
                if (lb_mainStat is not null) lb_mainStat.Text = "[" + colour + "]" + body + "[-]";
                break;
            case EquipmentInfoMode.InfoAfterLevelUp:
                // The number counts up from what was shown before to the new value.
                CountUp = new NumberCounter(LastMainStatValue, value, countUpCurve, countUpDuration, v =>
                {
                    // Stored at each value the counter reports, so an interrupted count goes on
                    // from the number on screen. If 100 to 130 is cut off at 115 and the next
                    // value is 140, the new count runs from 115 to 140.
                    LastMainStatValue = v;
                    ShowValue(v, stat, colour);
                });
                break;
            default:
                ShowValue(value, stat, colour);
                LastMainStatValue = value;
                CountUp = null;
                break;
        }
        EquipmentUtilities.ShowLbStatName(lb_mainStatName, stat);
        if (lb_mainStatDelta is not null)
        {
            lb_mainStatDelta.Color = Color.White;
            lb_mainStatDelta.Text = EquipmentUtilities.GetStatDeltaText(options.Compare.MainDelta, stat);
        }
    }

    /// <summary>
    /// Shared by the direct modes and the counter's callback, so a counting number is formatted
    /// exactly like a fixed one. The label itself is white and the colour comes from the markup.
    /// </summary>
    private void ShowValue(int value, StatType stat, string colour)
    {
        if (lb_mainStat is null) return;
        lb_mainStat.Color = Color.White;
        lb_mainStat.Text = "[" + colour + "]" + EquipmentUtilities.GetStatValueText(value, stat, true) + "[-]";
    }

    /// <summary>
    /// Every row is either filled or hidden here, since rows are reused from item to item.
    /// LimitBreak lists the stats plain with a note after them, Preview uses one row for the
    /// possible number of stats, and the other modes add the comparison and highlights.
    /// </summary>
    private void ShowSubStats(EquipmentCollectData item, EquipmentConfigId definition, CharacterId character, ConfigManager config, EquipmentInfoOptions options)
    {
        var subs = definition.SubStats;
        if (table_subStats is not null)
            table_subStats.Transform.LocalPosition = new System.Numerics.Vector3(0, options.Mode == EquipmentInfoMode.Preview ? 60 : 100, 0);
        switch (options.Mode)
        {
            case EquipmentInfoMode.LimitBreak:
                for (var i = 0; i < subStatRows.Count; i++)
                {
                    if (i < subs.Count) subStatRows[i].ShowSubStat(subs[i], character, definition.Rarity, 0, false, false, false, config);
                    else subStatRows[i].Hide();
                }
                // Must follow the loop, which has just hidden this row; the note switches it on
                // again. With 4 stats and 6 rows the stats fill rows 0 to 3, the note goes in row
                // 4 and row 5 stays hidden. With 6 stats there is no room and no note.
                if (subs.Count < subStatRows.Count) subStatRows[subs.Count].ShowLimitBreakNote(EquipmentUtilities.HasAllSubStats(definition));
                break;
            case EquipmentInfoMode.Preview:
                // Read as lowest and highest count. { 1, 3 } puts "1~3" in row 0, while { 0, 0 }
                // or an array of another length hides that row too.
                var range = config.Get<EquipmentUniversalConfig>().BonusStatCountRange(definition.Rarity);
                for (var i = 1; i < subStatRows.Count; i++) subStatRows[i].Hide();
                if (range.Length == 2 && range[1] >= 1) subStatRows[0].ShowRandomSubStats(range[0], range[1]);
                else subStatRows[0].Hide();
                break;
            default:
                for (var i = 0; i < subStatRows.Count; i++)
                {
                    if (i >= subs.Count)
                    {
                        subStatRows[i].Hide();
                        continue;
                    }
                    // Changes are keyed by stat type but highlights by row index, so reordering
                    // the sub stats would move the highlights and not the changes. A stat without
                    // an entry counts as a change of 0.
                    var bonus = options.Compare.SubDeltas.TryGetValue(subs[i].StatType, out var d) ? d : 0;
                    subStatRows[i].ShowSubStat(subs[i], character, definition.Rarity, bonus, options.Highlights.Contains(i),
                        options.SubStatHighlight, options.SubStatEffect, config);
                }
                break;
        }
        table_subStats?.GetComponent<UITable>()?.Reposition();
    }

    /// <summary>
    /// Writes the level over the limit that goes with it. LimitBreak shows both as they will be
    /// after the step: a piece at level 10 reads 11 over the limit for level 11. In the orange
    /// texts "[-]" ends only the slash's colour, so the limit returns to orange.
    /// </summary>
    private void ShowLevel(EquipmentCollectData item, ConfigManager config, EquipmentInfoMode mode)
    {
        if (lb_level is null) return;
        var level = item.Level;
        var d = InfoColors.Default;
        var o = InfoColors.Orange;
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        lb_level.Text = mode switch
        {
            EquipmentInfoMode.LimitBreak => "[" + o + "]" + Number(level + 1) + "[" + d + "]/[-]" + Number(EquipmentUtilities.GetLimitBreakLevel(level + 1, config)),
            // The level step has been taken already: the stored level is the new one.
            EquipmentInfoMode.InfoAfterBreak or EquipmentInfoMode.InfoAfterEvolve =>
                "[" + o + "]" + Number(level) + "[" + d + "]/[-]" + Number(EquipmentUtilities.GetLimitBreakLevel(level, config)),
            _ => "[" + d + "]" + Number(level) + "/" + Number(EquipmentUtilities.GetLimitBreakLevel(item, config)),
        };
    }

    /// <summary>
    /// Going from None to an effect creates it, asking for the same effect again keeps the instance
    /// and replays it, and a different effect or None destroys the old instance first. Without
    /// wg_itemView there is no parent, so nothing is created.
    /// </summary>
    private void ShowEffect(EffectType effect)
    {
        if (_effectInstance is not null && (effect == EffectType.None || effect != CurrentEffect))
        {
            EngineObject.Destroy(_effectInstance);
            _effectInstance = null;
        }
        if (effect != EffectType.None && effect != CurrentEffect && wg_itemView is not null)
            _effectInstance = effect.Instantiate(wg_itemView, 3, true, true);
        if (_effectInstance is not null)
        {
            // Off and on again, so that an instance kept from the last showing starts over.
            _effectInstance.SetActive(false);
            _effectInstance.SetActive(true);
        }
        // Written last because both conditions above need the previous effect.
        CurrentEffect = effect;
    }
}

/// <summary>One line of the sub-stat list or of a set's bonus list: a name and a value, or a centred note.</summary>
public sealed class SubStat : Behaviour
{
    public UILabel? lb_name;
    public UILabel? lb_value;
    public UISprite? sp_bullet;
    public SetSlotUnlockView? setSlotUnlock;

    /// <summary>
    /// The name label's place in the ordinary row layout, to which ResetNameLabel returns it after
    /// a note or a skill text has moved it.
    /// </summary>
    private System.Numerics.Vector3 _namePosition;
    private bool _remembered;
    /// <summary>
    /// Made in Awake and null until then, which is why its uses are null-checked.
    /// </summary>
    private GameObject? _effectInstance;

    /// <summary>Whether the row's highlight effect plays now.</summary>
    public bool EffectPlaying => _effectInstance is { ActiveSelf: true };

    protected override void Awake()
    {
        Remember();
        _effectInstance = EffectType.LimitBreakSubStat.Instantiate(GameObject, 3, true, true);
    }

    /// <summary>
    /// Takes the position only once, and only when the label exists. It is called from each path
    /// that may be the first to touch the label, so it also works when a row is filled before
    /// Awake; a later reading could record a moved position.
    /// </summary>
    private void Remember()
    {
        if (_remembered || lb_name is null) return;
        _namePosition = lb_name.Transform.LocalPosition;
        _remembered = true;
    }

    /// <summary>
    /// Undoes the layouts of ShowNote and of a skill bonus. The position is written after the
    /// pivot, because in NGUI changing the pivot also shifts the transform.
    /// </summary>
    private void ResetNameLabel()
    {
        Remember();
        sp_bullet?.GameObject.SetActive(true);
        if (lb_name is null) return;
        lb_name.Pivot = UIPivot.Left;
        lb_name.Alignment = UITextAlignment.Left;
        lb_name.Transform.LocalPosition = _namePosition;
    }

    /// <summary>
    /// The three flags act separately: highlighted alone colours the value orange, the name also
    /// needs highlightFlag, and the effect needs highlighted with effectFlag. A highlighted row
    /// with both other flags false has an orange value, an ordinary name and no effect.
    /// </summary>
    public void ShowSubStat(EquipmentSubStat sub, CharacterId character, Rarity rarity, double bonus, bool highlighted, bool highlightFlag,
        bool effectFlag, ConfigManager config)
    {
        GameObject.SetActive(true);
        ResetNameLabel();
        setSlotUnlock?.Hide();
        var type = sub.StatType;
        if (lb_name is not null)
        {
            EquipmentUtilities.ShowLbStatName(lb_name, type);
            var hex = highlighted && highlightFlag ? InfoColors.Orange : InfoColors.SubStat;
            // Wraps the text that ShowLbStatName has just put in the label, so that call has to
            // come first.
            lb_name.Text = "[" + hex + "]" + lb_name.Text + "[-]";
        }
        if (lb_value is not null)
        {
            var value = EquipmentUtilities.GetStatValueText(EquipmentUtilities.GetSubStatValue(sub, rarity, character, config), type, true);
            // The change against the compared item is added after the closing "[-]", outside the
            // value's colour.
            lb_value.Text = "[" + (highlighted ? InfoColors.Orange : InfoColors.SubStat) + "]" + value + "[-]" + EquipmentUtilities.GetStatDeltaText(bonus, type);
        }
        // Switched off for every row, so a reused row drops its old effect and a highlighted one
        // starts it afresh.
        _effectInstance?.SetActive(false);
        if (highlighted && effectFlag) _effectInstance?.SetActive(true);
    }

    /// <summary>
    /// For finished strings: they are written as given, and the colours go on the labels instead of
    /// into markup.
    /// </summary>
    public void ShowText(string name, string value, Color valueColour)
    {
        GameObject.SetActive(true);
        ResetNameLabel();
        if (lb_name is not null)
        {
            lb_name.Text = name;
            lb_name.Color = Color.White;
        }
        if (lb_value is not null)
        {
            lb_value.Text = value;
            lb_value.Color = valueColour;
        }
    }

    /// <summary>
    /// Turns the row into a single centred line: the value is emptied, and the badge and bullet are
    /// hidden. ResetNameLabel brings back the bullet and the left-aligned layout at the next stat
    /// or bonus.
    /// </summary>
    private void ShowNote(string text)
    {
        GameObject.SetActive(true);
        setSlotUnlock?.Hide();
        if (lb_value is not null) lb_value.Text = string.Empty;
        sp_bullet?.GameObject.SetActive(false);
        if (lb_name is null) return;
        // Has to run before the label moves to zero, or zero would be remembered as its ordinary
        // place.
        Remember();
        lb_name.Color = Color.White;
        lb_name.Pivot = UIPivot.Center;
        lb_name.Alignment = UITextAlignment.Center;
        lb_name.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        lb_name.Text = text;
    }

    /// <summary>The note of the limit-break view: the next break raises a sub stat, or adds one.</summary>
    public void ShowLimitBreakNote(bool full) =>
        ShowNote("[" + InfoColors.Orange + "]" + LocalizedTerms.Resolve(full ? "INCREASE_SUB_STAT_VALUE" : "GAIN_ADDITIONAL_SUB_STAT"));

    public void ShowRandomSubStats(int low, int high)
    {
        // 1 and 3 give "1~3"; 2 and 2 give "2". The result fills the placeholder of the localized
        // sentence.
        var count = low < high
            ? low.ToString(CultureInfo.InvariantCulture) + "~" + high.ToString(CultureInfo.InvariantCulture)
            : high.ToString(CultureInfo.InvariantCulture);
        ShowNote("[" + InfoColors.Uncommon + "]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("RANDOM_SUB_STATS"), count));
    }

    /// <summary>One bonus of a set: bright while the worn pieces activate it, dim while more are needed.</summary>
    public void ShowSetBonus(KV.Config.EquipmentSetBonus bonus, int owned)
    {
        GameObject.SetActive(true);
        ResetNameLabel();
        var type = bonus.GetStatType();
        var name = EquipmentUtilities.GetStatName(type);
        var value = EquipmentUtilities.GetStatValueText(bonus.Value, type, true);
        // A bonus that needs 3 pieces is dim at 2 and bright at 3. One that needs 1 or fewer is
        // bright whatever is worn. SetSlotUnlockView applies the same test to the badge, so change
        // both together.
        var key = bonus.Require > 1 && owned < bonus.Require ? InfoColors.Disable : InfoColors.SetBonus;
        if (lb_name is not null)
        {
            lb_name.Color = Color.White;
            // A name with this marker is a whole sentence with a placeholder for the value. It
            // takes the row alone, hung from its top edge, with the value label emptied; other
            // names keep name and value in separate labels.
            if (name.Contains("[SKILL]", StringComparison.Ordinal))
            {
                if (lb_value is not null) lb_value.Text = string.Empty;
                lb_name.Pivot = UIPivot.Top;
                lb_name.Alignment = UITextAlignment.Left;
                lb_name.Transform.LocalPosition = new System.Numerics.Vector3(0, 10, 0);
                lb_name.Text = "[" + key + "] " + string.Format(CultureInfo.InvariantCulture, name.Replace("[SKILL]", string.Empty, StringComparison.Ordinal), value);
            }
            else
            {
                lb_name.Text = "[" + key + "]" + name;
                if (lb_value is not null) lb_value.Text = "[" + key + "]" + value;
            }
        }
        // A bonus with no required count has no number to show, so its badge is hidden, which also
        // clears one left from an earlier set.
        if (bonus.Require < 1) setSlotUnlock?.Hide();
        else setSlotUnlock?.ShowRequirement(bonus.Require, owned);
        // Comes after ResetNameLabel, which has switched the bullet on.
        sp_bullet?.GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The badge of a set bonus: the number of pieces it needs, in brackets.</summary>
public sealed class SetSlotUnlockView : Behaviour
{
    public UILabel? lb_count;

    public void ShowRequirement(int needed, int owned)
    {
        GameObject.SetActive(true);
        if (lb_count is null) return;
        lb_count.Text = "(" + needed.ToString(CultureInfo.InvariantCulture) + ")";
        // Dim only while pieces are missing from a requirement above 1: needed 2 with 1 owned is
        // dim, needed 1 with 0 owned is not.
        var style = owned < needed && needed > 1 ? TextStyleId.TextDisable : TextStyleId.TextSetBonus;
        lb_count.Color = GameEnumUtils.GetTextColor(style);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// One equipment set: its title, each piece's own picture on its frame (a worn piece bright on the lit frame, a
/// missing one greyed on the dark frame) and up to three bonus rows.
/// </summary>
public sealed class EquipmentSetView : Behaviour
{
    public const int PieceViews = 5, BonusRows = 3;

    /// <summary>The frames of a worn and of a missing piece.</summary>
    public const string WornFrame = "bg_41", MissingFrame = "bg_29";

    public UILabel? lb_name;
    public GameObject? table_bonuses;
    public GameObject? table_pieces;
    public UISprite? sp_divider;
    public readonly List<SubStat> bonusRows = new();
    public readonly List<EquipmentUI> pieceViews = new();

    /// <summary>
    /// Fills the existing rows and piece views and hides the spare ones, so a set with fewer
    /// bonuses or pieces leaves nothing over from the last. Bonuses or pieces beyond the number of
    /// views are not drawn.
    /// </summary>
    public void Show(KV.Config.EquipmentSetConfig set, MainCharacterData characterData, ConfigManager? config = null)
    {
        GameObject.SetActive(true);
        var worn = EquipmentUtilities.CountSetPieces(characterData, set);
        if (lb_name is not null) lb_name.Text = LocalizedTerms.Resolve(set.Name) + " " + LocalizedTerms.Resolve("BONUS");
        var bonuses = set.Bonuses();
        for (var i = 0; i < bonusRows.Count; i++)
        {
            if (i < bonuses.Count) bonusRows[i].ShowSetBonus(bonuses[i], worn);
            else bonusRows[i].Hide();
        }
        table_bonuses?.GetComponent<UITable>()?.Reposition();
        // Goes through EquipmentSlots.All instead of the set's own dictionary, so the pieces
        // appear in the same slot order for each set.
        var slots = EquipmentSlots.All.Where(s => set.Pieces().ContainsKey(s)).ToList();
        for (var i = 0; i < pieceViews.Count; i++)
        {
            var piece = pieceViews[i];
            piece.GameObject.SetActive(i < slots.Count);
            if (i >= slots.Count) continue;
            var slot = slots[i];
            // Worn means that the item in this slot has exactly the id the set names. An empty
            // slot and a slot holding some other item both count as missing.
            var isWorn = EquipmentUtilities.GetEquipped(characterData, slot) is { } item && item.EquipmentConfigId.Id == set.Pieces()[slot];
            // The piece's own picture; without the visual table, the slot's mark.
            var icon = config is not null
                ? EquipmentUtilities.GetIconName(slot, set.Pieces()[slot], EquipmentUtilities.CharacterOf(characterData), config)
                : isWorn ? EquipmentTabUtils.GetTabIconName(EquipmentTabUtils.SlotToTab(slot)) : EquipmentUtilities.GetEmptySlotIconName(slot);
            piece.ShowSetPiece(slot, icon, isWorn, WornFrame, MissingFrame);
        }
        table_pieces?.GetComponent<UIGrid>()?.Reposition();
    }

    public void Hide() => GameObject.SetActive(false);

    public void HideDivider() => sp_divider?.GameObject.SetActive(false);
}

/// <summary>The materials the next level-up of a piece needs, each cell with the amount owned over the amount needed.</summary>
public sealed class MaterialContainer : View
{
    public UIGrid? table;
    public KV.Feature.MS.ItemView[] cells = Array.Empty<KV.Feature.MS.ItemView>();

    public IReadOnlyList<MaterialCost> Requirements { get; private set; } = Array.Empty<MaterialCost>();

    /// <summary>
    /// The cells are filled while the object is active; afterwards it stays visible only if
    /// something is required, so an empty list hides it.
    /// </summary>
    public void Show(IReadOnlyList<MaterialCost> requirements, EquipmentCollectData item, MainCharacterData hero, ConfigManager config)
    {
        Requirements = requirements;
        GameObject.SetActive(true);
        EquipmentUtilities.ShowMaterials(table, cells, requirements, hero, config);
        GameObject.SetActive(requirements.Count > 0);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// What the next level of a piece needs (its dust), with the amounts owned and needed: shown by a piece's panel
/// while its level-up waits on a limit break, before the player opens the break.
/// </summary>
public sealed class EnhanceMaterial : View
{
    public UIGrid? table;
    public KV.Feature.MS.ItemView[] cells = Array.Empty<KV.Feature.MS.ItemView>();

    public EquipmentCollectData? Item { get; private set; }
    public MainCharacterData? CharacterData { get; private set; }
    public IReadOnlyList<MaterialCost> Requirements { get; private set; } = Array.Empty<MaterialCost>();

    /// <summary>
    /// Works out the cost of the next level itself, so the item must have one. Unlike
    /// MaterialContainer it stays visible for an empty list; Fill checks the count before calling.
    /// </summary>
    public void Show(EquipmentCollectData item, MainCharacterData characterData, ConfigManager config)
    {
        GameObject.SetActive(true);
        Item = item;
        CharacterData = characterData;
        Requirements = EquipmentUtilities.GetLevelUpMaterials(item.EquipmentConfigId, item.Level + 1, config);
        EquipmentUtilities.ShowMaterials(table, cells, Requirements, characterData, config);
    }

    public void Hide() => GameObject.SetActive(false);
}
