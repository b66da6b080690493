/*
 * Edits the active skills, passives and potions of a test loadout through popup lists. Awake
 * creates the rows; Bind then supplies the loadout and calls RedrawAll, which fills the lists when
 * needed and lets the rows read their state from the loadout. A user's choice runs the other way:
 * the row writes to the loadout and calls its changed callback, and RowChanged redraws the panel
 * and saves. Rows set their lists without notification while drawing, so a redraw does not start
 * that path again. A family row and a slot row can show the same active skill, which is why one
 * change redraws them all.
 */
using KV.Combat.Hud;
using KV.Core;
using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.DS;

/// <summary>
/// The skill, passive and potion pickers of a selector character panel. Eight skill-family rows (a family's level
/// and the slot it sits in), three active-slot rows (any skill of the character in a slot), eight passive rows and
/// two potion rows, on two alternative panels that a toggle switches. Every row writes the bound loadout; the
/// panel then redraws all rows and runs the save action.
/// </summary>
public sealed class CharacterSkill : View
{
    public const string FamilyRowPath = "UIPrefabs/DungeonSelector/DeveloperSkillSelectorView";
    public const string PotionRowPath = "UIPrefabs/DungeonSelector/DeveloperPotionSelectorView";
    public const string PassiveRowPath = "UIPrefabs/DungeonSelector/DeveloperPassiveSelectorView";
    public const string SlotRowPath = "UIPrefabs/DungeonSelector/DeveloperSkillIdSelectorView";
    /// <summary>
    /// Upper limits, not exact counts: surplus family and passive rows are hidden, and a ninth
    /// family or passive would get no row.
    /// </summary>
    public const int FamilyRows = 8, PotionRows = 2, PassiveRows = 8, SlotRows = 3;

    private static readonly SkillCategory[] Skills = [SkillCategory.Skill];
    private static readonly SkillCategory[] Passives = [SkillCategory.PassiveEvent, SkillCategory.PassiveRecovery];

    [Inject] public ConfigManager configManager { get; set; } = null!;

    public GameObject? toggleButton;
    public GameObject? firstPanel, secondPanel;
    public GameObject? familyTable, potionTable, passiveGrid, slotTable;

    public TestLoadout? Loadout { get; private set; }
    /// <summary>
    /// True once the rows hold the choices of the current class. While false, RedrawAll refills the
    /// lists, and RowChanged and OnGroupChanged do nothing.
    /// </summary>
    public bool filled;
    /// <summary>
    /// The class the rows were last bound for. Bind compares it with the loadout's to notice a
    /// change, and RemapSkills builds the new ids from it.
    /// </summary>
    public int groupId;
    public bool showSecondPanel;

    public readonly List<DevSkillView> familyRows = new();
    public readonly List<PotionView> potionRows = new();
    public readonly List<PassiveView> passiveRows = new();
    public readonly List<SkillView> slotRows = new();

    /// <summary>
    /// Starts as an empty action so it can be called before a save action is added; AddSaveAction
    /// appends and does not replace.
    /// </summary>
    private Action _save = () => { };

    protected override void Awake()
    {
        base.Awake();
        CreateRows();
        if (toggleButton is not null) Content.Templates.UiKit.OnClick(toggleButton, _ => Toggle());
    }

    public void AddSaveAction(Action action) => _save += action;

    /// <summary>
    /// Can be called repeatedly with the same loadout, as the character panel does on each refresh.
    /// On the first call filled is still false, so the stored skills are shown as they are and not
    /// remapped.
    /// </summary>
    public void Bind(TestLoadout loadout)
    {
        Loadout = loadout;
        showSecondPanel = loadout.showSecondPanel;
        if (groupId != loadout.groupId)
        {
            // The order matters: RemapSkills needs the new groupId, and OnGroupChanged acts only
            // while filled is still true from the previous class. Clearing filled afterwards makes
            // RedrawAll load the new class's choices.
            groupId = loadout.groupId;
            OnGroupChanged();
            filled = false;
        }
        RedrawAll();
    }

    private void CreateRows()
    {
        Rows(familyTable, FamilyRowPath, FamilyRows, familyRows, 2, 296, 50);
        Rows(potionTable, PotionRowPath, PotionRows, potionRows, 1, 296, 46);
        Rows(passiveGrid, PassiveRowPath, PassiveRows, passiveRows, 2, 148, 46);
        Rows(slotTable, SlotRowPath, SlotRows, slotRows, 1, 296, 46);
    }

    // Rows fill their parent column by column, top to bottom.
    private void Rows<T>(GameObject? parent, string path, int count, List<T> into, int columns, float width, float height) where T : DsRowView
    {
        if (parent is null) return;
        // Rounds up, so a partly filled last column still fits: 8 rows in 2 columns give (8 + 1) /
        // 2 = 4 per column.
        var perColumn = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var row = AssetLoader.InstantiateFromPath(parent, path, keepTemplateScale: false);
            row.Transform.LocalPosition = new System.Numerics.Vector3((i / perColumn - (columns - 1) / 2f) * width, -(i % perColumn) * height, 0);
            // A row whose prefab lacks the component is not listed, so the redraw loops count the
            // list and not the constants.
            if (row.GetComponent<T>() is not { } view) continue;
            view.changed = RowChanged;
            into.Add(view);
        }
    }

    public void Toggle()
    {
        if (Loadout is null) return;
        showSecondPanel = !showSecondPanel;
        // The choice is kept in the loadout, so the next Bind opens the same panel.
        Loadout.showSecondPanel = showSecondPanel;
        _save();
        RedrawAll();
    }

    private void RowChanged()
    {
        // The row has already written its change to the loadout when this runs; before the first
        // fill there is nothing consistent to redraw or save.
        if (!filled) return;
        RedrawAll();
        _save();
    }

    private void OnGroupChanged()
    {
        if (!filled) return;
        RemapSkills();
        _save();
    }

    /// <summary>
    /// Reads the loadout and shows it; the loadout itself is not written here. Filling precedes
    /// Show in each loop, because Show searches the choices that filling provides.
    /// </summary>
    public void RedrawAll()
    {
        if (Loadout is not { } loadout) return;
        var families = SkillFamilies(Skills);
        for (var i = 0; i < familyRows.Count; i++)
        {
            if (i >= families.Count)
            {
                familyRows[i].Hide();
                continue;
            }
            // Filled only once per class: SetLevels goes back to the family's first level, so
            // doing it at each redraw would lose the level shown for a family that sits in no
            // slot.
            if (!filled) familyRows[i].SetLevels(families[i].Levels);
            familyRows[i].Show(loadout);
        }
        var passives = CharacterSkills(Passives);
        for (var i = 0; i < passiveRows.Count; i++)
        {
            if (i >= passives.Count)
            {
                passiveRows[i].Hide();
                continue;
            }
            // A passive row stands for a single skill, unlike a family row, which holds the levels
            // of one skill number.
            if (!filled) passiveRows[i].SetEntries([passives[i]]);
            passiveRows[i].Show(loadout);
        }
        for (var i = 0; i < potionRows.Count; i++)
        {
            // The row's index is used directly as the enum value of its potion slot.
            if (!filled) potionRows[i].SetPotionSlot((PotionSlot)i);
            potionRows[i].Show(loadout);
        }
        var skills = CharacterSkills(Skills);
        for (var i = 0; i < slotRows.Count; i++)
        {
            if (!filled) slotRows[i].SetSlot(SkillSetRules.ActiveSlotOfIndex(i), skills);
            slotRows[i].Show(loadout);
        }
        firstPanel?.SetActive(!showSecondPanel);
        secondPanel?.SetActive(showSecondPanel);
        filled = true;
    }

    /// <summary>The skills of the loadout's character in the given categories, in the configuration's order.</summary>
    public List<SkillId> CharacterSkills(IReadOnlyCollection<SkillCategory> categories)
    {
        // Needs a bound loadout; RedrawAll checks for one before it gets here.
        var id = new CharacterId(Loadout!.groupId, Loadout.subId);
        return configManager.Get<HeroAndMonsterConfig>().OwnSkills(id)
            .Where(e => categories.Contains(e.GetCategory()))
            .Select(e => new SkillId(e.groupId, e.GetCategory(), e.GetVariationNumber(), e.level))
            .ToList();
    }

    /// <summary>The same skills grouped by skill number, the groups by ascending number.</summary>
    public List<(int Number, List<SkillId> Levels)> SkillFamilies(IReadOnlyCollection<SkillCategory> categories) =>
        CharacterSkills(categories).GroupBy(s => s.Index).OrderBy(g => g.Key).Select(g => (g.Key, g.ToList())).ToList();

    /// <summary>
    /// After a change of class: every active skill whose number the new class has stays, at its level where the
    /// new class has that level and at level 1 otherwise; the others are removed.
    /// </summary>
    public void RemapSkills()
    {
        var loadout = Loadout!;
        var families = SkillFamilies(Skills);
        // New values are collected first and applied in a second loop, so activeSkills is not
        // changed while it is being enumerated.
        var changes = new List<(string Slot, SkillId? Skill)>();
        foreach (var (slotName, text) in loadout.activeSkills)
        {
            var skill = new SkillId(text);
            // With no match this yields a default tuple whose Levels is null; the test below
            // relies on that to tell a missing family from a found one.
            var family = families.FirstOrDefault(f => f.Number == skill.Index);
            SkillId? mapped = null;
            if (family.Levels is { } levels)
            {
                // For example, a level 5 skill whose family in the new class has levels 1 to 3
                // becomes level 1, not level 3.
                var level = levels.Any(l => l.Level == skill.Level) ? skill.Level : 1;
                mapped = new SkillId(groupId, SkillCategory.Skill, skill.Index, level);
            }
            changes.Add((slotName, mapped));
        }
        foreach (var (slotName, mapped) in changes)
        {
            if (mapped is null) loadout.activeSkills.Remove(slotName);
            else loadout.activeSkills[slotName] = mapped.Text;
        }
    }
}

/// <summary>What every picker row has: an icon, a name, the loadout it shows and the callback of its changes.</summary>
public abstract class DsRowView : View
{
    [Inject] public ConfigManager configManager { get; set; } = null!;

    public UISprite? icon;
    public UILabel? nameLabel, slotLabel;
    public TestLoadout? loadout;
    /// <summary>
    /// Called by a row after it has written to the loadout. The panel replaces the empty default
    /// when it creates the row.
    /// </summary>
    public Action changed = () => { };

    public void SetChanged(Action action) => changed = action;

    public void Hide() => GameObject.SetActive(false);

    protected void ShowIcon(SkillIconSource? source)
    {
        if (icon is null) return;
        if (source is null)
        {
            icon.SpriteName = "null";
            // Hidden through alpha while the object stays active; the path for a real source must
            // therefore set alpha back to 1.
            icon.Alpha = 0;
            return;
        }
        var name = source.SpriteName();
        // If no atlas is found for the sprite, the icon keeps the one it has.
        icon.Atlas = GameUtils.FindAtlasForSprite(name, source.AtlasName(), icon.Atlas) ?? icon.Atlas;
        icon.SpriteName = name;
        icon.Alpha = 1;
    }

    /// <summary>
    /// List texts are written with the invariant culture because TryNumber reads them back the same
    /// way when the user picks one.
    /// </summary>
    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static bool TryNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Runs <paramref name="onChange"/> on the list's changes once the row is registered. Added at once: a row on
    /// the hidden panel is switched off before its registration could be waited for.
    /// </summary>
    protected void OnRegistered(UIPopupList? list, Action onChange) =>
        list?.OnChange.Add(new EventDelegate(() =>
        {
            if (Registered) onChange();
        }));

    /// <summary>The skill's own information beside the icon (the character made fresh, as the fight would).</summary>
    protected void ShowTooltip(SkillId? skill)
    {
        // A tooltip is optional: a missing skill, loadout, context, signal or configuration entry
        // ends the call without a message.
        if (skill is null || loadout is null || Context?.InjectionBinder is not { } binder) return;
        if (!binder.TryGetInstance<ShowSkillInfoPopupSignal>(out var signal) || signal is null) return;
        if (!configManager.Get<HeroAndMonsterConfig>().TryGetSkill(loadout.subId, skill, out var entry)) return;
        var hero = KV.ES.CharacterDataFactory.Create(new KV.Config.CharacterConfigId(loadout.groupId, loadout.subId), configManager);
        signal.Dispatch(new SkillInfoParameter(icon?.GameObject, entry, true, hero, skill.Level, false));
    }

    /// <summary>
    /// Built anew from the loadout at each call, so it includes edits just made. Show must have set
    /// the loadout first.
    /// </summary>
    protected PresetData Preset() => loadout!.BuildPlayerData(configManager).GetPreset(PresetMode.Pve);
}

/// <summary>A row of skills that sit in a numbered slot: the slot list (0 for none) and the skill shown.</summary>
public abstract class SlottedSkillRow : DsRowView
{
    public UIPopupList? slotList;
    public SkillSlot slot = SkillSlot.None;
    /// <summary>
    /// Kept when the skill is in no slot, so the row still knows what to put into a slot chosen
    /// later.
    /// </summary>
    public SkillId? current;

    /// <summary>The skills this row stands for: the first of them in a slot is the one shown.</summary>
    protected List<SkillId> candidates = new();

    protected override void Awake()
    {
        base.Awake();
        OnRegistered(slotList, OnSlotChanged);
        // The lambda reads current at the moment of the click, so the tooltip follows later
        // redraws.
        if (icon is not null) Content.Templates.UiKit.OnClick(icon.GameObject, _ => ShowTooltip(current));
    }

    /// <summary>
    /// These hooks hold what differs between active and passive skills; the search, drawing and
    /// slot change are shared here.
    /// </summary>
    protected abstract SkillSlot FindSlot(PresetData preset, SkillId skill);
    protected abstract SkillSlot SlotOfNumber(int number);
    protected abstract void Remove(TestLoadout shown, SkillSlot from);
    protected abstract void Put(TestLoadout shown, SkillSlot into, SkillId skill);
    protected abstract string NameOf(SkillId skill);

    public void Show(TestLoadout shown)
    {
        loadout = shown;
        GameObject.SetActive(true);
        var preset = Preset();
        // Only slot is reset before the search. If no candidate is found in a slot, the row shows
        // 0 for the slot and keeps the previous current skill.
        slot = SkillSlot.None;
        foreach (var entry in candidates)
        {
            var found = FindSlot(preset, entry);
            if (found == SkillSlot.None) continue;
            slot = found;
            current = entry;
            break;
        }
        Draw();
    }

    protected virtual void Draw()
    {
        if (current is null) return;
        ShowIcon(new SkillIdIconSource(current));
        if (nameLabel is not null) nameLabel.Text = NameOf(current);
        // The number shown is the enum value plus one, so the slot with value 0 reads as 1.
        // SlotOfNumber turns the chosen number back into a slot.
        var slotText = Number((int)slot + 1);
        // Without notify: false, drawing would count as a user's choice and run OnSlotChanged.
        slotList?.Set(slotText, notify: false);
        if (slotLabel is not null) slotLabel.Text = slotText;
    }

    /// <summary>
    /// Moves current to the chosen slot. The slot field is not updated here; the redraw started by
    /// changed reads it back from the loadout.
    /// </summary>
    public void OnSlotChanged()
    {
        if (loadout is null || current is null) return;
        if (!TryNumber(slotList?.Value, out var number)) return;
        var next = SlotOfNumber(number);
        if (next == slot) return;
        // The old slot is emptied before the new one is set, so a move from 1 to 3 does not leave
        // the skill in both. Choosing 0 ends with the removal. A skill that sat nowhere passes
        // None to Remove.
        Remove(loadout, slot);
        if (next != SkillSlot.None) Put(loadout, next, current);
        changed();
    }
}

/// <summary>A skill family: its level and the active slot (1 to 3, 0 for none) it sits in.</summary>
public sealed class DevSkillView : SlottedSkillRow
{
    public UILabel? levelLabel;
    public UIPopupList? levelList;

    public List<SkillId> levels => candidates;

    protected override void Awake()
    {
        base.Awake();
        OnRegistered(levelList, OnLevelChanged);
    }

    public void SetLevels(List<SkillId> family)
    {
        candidates = family;
        // Rows are reused after a class change, so the old class's levels must go before the new
        // ones are added.
        levelList?.Clear();
        foreach (var level in family) levelList?.AddItem(Number(level.Level));
        // The first level in configuration order is shown until Show finds one of the family's
        // levels in a slot.
        current = family.Count > 0 ? family[0] : null;
        Draw();
    }

    protected override SkillSlot FindSlot(PresetData preset, SkillId skill) => preset.FindActiveSkillSlot(skill);
    protected override SkillSlot SlotOfNumber(int number) => SkillSetRules.ActiveSlotOfNumber(number);
    protected override void Remove(TestLoadout shown, SkillSlot from) => shown.RemoveActiveSkill(from);
    protected override void Put(TestLoadout shown, SkillSlot into, SkillId skill) => shown.SetActiveSkill(into, skill);
    protected override string NameOf(SkillId skill) => skill.Category + " " + Number(skill.Index);

    protected override void Draw()
    {
        base.Draw();
        if (current is null) return;
        levelList?.Set(Number(current.Level), notify: false);
        if (levelLabel is not null) levelLabel.Text = Number(current.Level);
    }

    public void OnLevelChanged()
    {
        if (loadout is null || current is null) return;
        if (!TryNumber(levelList?.Value, out var level)) return;
        // Same character, category and number with only the level replaced; comparing the texts
        // then shows whether anything changed.
        var skill = new SkillId(current.CharacterId, current.Category, current.Index, level);
        if (skill.Text == current.Text) return;
        if (slot == SkillSlot.None)
        {
            // A family in no slot keeps its shown level.
            levelList?.Set(Number(current.Level), notify: false);
            return;
        }
        // Overwrites the family's own slot with the new level. The redraw then finds that level
        // there and makes it current.
        loadout.SetActiveSkill(slot, skill);
        changed();
    }
}

/// <summary>A passive skill and the passive slot (1 up to the configured count, 0 for none) it sits in.</summary>
public sealed class PassiveView : SlottedSkillRow
{
    public List<SkillId> entries => candidates;

    public void SetEntries(List<SkillId> list)
    {
        candidates = list;
        if (slotList is not null)
        {
            slotList.Clear();
            // Runs to the count inclusive because 0 stands for no slot: a count of 3 gives the
            // choices 0, 1, 2 and 3.
            for (var i = 0; i <= SkillSetRules.PassiveSlotCount(configManager); i++) slotList.AddItem(Number(i));
        }
        current = list.Count > 0 ? list[0] : null;
        Draw();
    }

    protected override SkillSlot FindSlot(PresetData preset, SkillId skill) => preset.FindPassiveSkillSlot(skill);
    protected override SkillSlot SlotOfNumber(int number) => SkillSetRules.PassiveSlotOfNumber(number, configManager);
    protected override void Remove(TestLoadout shown, SkillSlot from) => shown.RemovePassiveSkill(from);
    protected override void Put(TestLoadout shown, SkillSlot into, SkillId skill) => shown.SetPassiveSkill(into, skill);

    // "PassiveEvent" shows as "Event", "PassiveRecovery" as "Recovery".
    protected override string NameOf(SkillId skill)
    {
        var category = skill.Category.ToString();
        // Cuts seven characters, the length of "Passive", without checking the word itself. A
        // category name of seven characters or fewer stays whole, so the label is not left without
        // one.
        return (category.Length > 7 ? category[7..] : category) + " " + Number(skill.Index);
    }
}

/// <summary>One of the two potion slots: "None" or a potion type.</summary>
public sealed class PotionView : DsRowView
{
    public const string NoneText = "None";

    public UIPopupList? typeList;
    public PotionSlot potionSlot;
    /// <summary>
    /// Meaningful only while shownText is not "None"; an emptied slot leaves the last type here, so
    /// Draw decides by shownText.
    /// </summary>
    public PotionType potionType;
    public string shownText = NoneText;

    protected override void Awake()
    {
        base.Awake();
        OnRegistered(typeList, OnTypeChanged);
    }

    public void SetPotionSlot(PotionSlot slot)
    {
        potionSlot = slot;
        if (typeList is null) return;
        typeList.Clear();
        typeList.AddItem(NoneText);
        // The items are the enum names, which OnTypeChanged parses back into a PotionType; a
        // translated text here would break that.
        foreach (var type in Enum.GetValues<PotionType>()) typeList.AddItem(type.ToString());
    }

    public void Show(TestLoadout shown)
    {
        loadout = shown;
        GameObject.SetActive(true);
        if (shown.TryGetPotion(potionSlot, out var type))
        {
            potionType = type;
            shownText = type.ToString();
        }
        else
        {
            shownText = NoneText;
        }
        Draw();
    }

    private void Draw()
    {
        if (slotLabel is not null) slotLabel.Text = potionSlot.ToString();
        ShowIcon(shownText == NoneText ? null : new ConsumableIconSource(potionType, configManager));
        typeList?.Set(shownText, notify: false);
        if (nameLabel is not null) nameLabel.Text = shownText;
    }

    public void OnTypeChanged()
    {
        if (loadout is null) return;
        var value = typeList?.Value;
        // An empty value counts as "None". This case comes before the comparison with shownText,
        // so picking "None" runs changed even if the slot was already empty.
        if (string.IsNullOrEmpty(value) || value == NoneText) loadout.ClearPotion(potionSlot);
        else if (value == shownText) return;
        else loadout.SetPotion(ConfigParsing.ParseStrict<PotionType>(value), potionSlot);
        changed();
    }
}

/// <summary>One active skill slot: "None" or any active skill of the character.</summary>
public sealed class SkillView : DsRowView
{
    public const string NoneText = "None";

    public UIPopupList? skillList;
    public SkillSlot slot = SkillSlot.None;
    public SkillId? current;
    public string shownText = NoneText;

    protected override void Awake()
    {
        base.Awake();
        OnRegistered(skillList, OnSkillChanged);
    }

    public void SetSlot(SkillSlot shownSlot, List<SkillId> skills)
    {
        slot = shownSlot;
        if (skillList is null) return;
        skillList.Clear();
        skillList.AddItem(NoneText);
        // The list shows the id's own text because OnSkillChanged builds the SkillId from the
        // chosen item.
        foreach (var skill in skills) skillList.AddItem(skill.Text);
    }

    public void Show(TestLoadout shown)
    {
        loadout = shown;
        GameObject.SetActive(true);
        // Read straight from the loadout by slot, while the family rows search a built preset by
        // skill. A null result is shown as "None" with a hidden icon.
        current = shown.GetActiveSkill(slot);
        shownText = current?.Text ?? NoneText;
        Draw();
    }

    private void Draw()
    {
        if (slotLabel is not null) slotLabel.Text = slot.ToString();
        ShowIcon(current is null ? null : new SkillIdIconSource(current));
        skillList?.Set(shownText, notify: false);
        if (nameLabel is not null) nameLabel.Text = shownText;
    }

    public void OnSkillChanged()
    {
        if (loadout is null) return;
        var value = skillList?.Value;
        if (string.IsNullOrEmpty(value) || value == NoneText) loadout.RemoveActiveSkill(slot);
        else if (value == shownText) return;
        else loadout.SetActiveSkill(slot, new SkillId(value));
        changed();
    }
}
