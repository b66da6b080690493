using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>
/// What the dungeon selector remembers between runs: the dungeon to start and the two test characters (loadout 0
/// fights; loadout 1 is shown when the screen has a second panel). Kept as one JSON text under "dungeonSelector".
/// </summary>
public sealed class DungeonSelectorState
{
    public const string PreferenceKey = "dungeonSelector";

    [JsonMember] public int mapId = 1;
    [JsonMember] public int node = 1;
    [JsonMember, JsonEnumAsNumber] public Difficulty difficulty = Difficulty.Normal;
    [JsonMember] public TestLoadout[] loadouts = { new(), new() };

    public TestLoadout Loadout(int index) => loadouts[index];

    /// <summary>The state stored under <paramref name="key"/>, or a new one when nothing is stored.</summary>
    public static DungeonSelectorState Load(string key = PreferenceKey)
    {
        var text = KV.Core.Prefs.GamePrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return new DungeonSelectorState();
        var state = JsonMapper.Default.Deserialize<DungeonSelectorState>(text);
        // A text written with fewer loadouts still gives two.
        if (state.loadouts is not { Length: 2 })
        {
            var kept = state.loadouts ?? [];
            state.loadouts = [kept.Length > 0 ? kept[0] : new TestLoadout(), kept.Length > 1 ? kept[1] : new TestLoadout()];
        }
        return state;
    }

    /// <summary>Writes the whole state under <paramref name="key"/>; false when the store could not write it.</summary>
    public bool Save(string key = PreferenceKey) => KV.Core.Prefs.GamePrefs.SetString(key, ToJson());

    public string ToJson() => JsonMapper.Default.Serialize(this, pretty: false, typeHints: false);
}

/// <summary>One test character: class and variant, level, six items, active and passive skills and two potions.</summary>
public sealed class TestLoadout
{
    /// <summary>Potions each assigned potion slot of a test character starts with.</summary>
    public const int TestPotionStock = 100;

    [JsonMember] public int groupId = 1;
    [JsonMember] public int subId = 1;
    [JsonMember] public int level = 1;
    [JsonMember] public Dictionary<string, EquipmentCollectData?> equipment = new(StringComparer.Ordinal);
    [JsonMember] public Dictionary<string, string> activeSkills = new(StringComparer.Ordinal);
    [JsonMember] public Dictionary<string, string> passiveSkills = new(StringComparer.Ordinal);
    [JsonMember] public int[] potions = { -1, -1 };
    [JsonMember] public bool showSecondPanel;

    public EquipmentCollectData? GetEquipment(EquipmentSlot slot) => equipment.GetValueOrDefault(slot.ToString());

    public void SetEquipment(EquipmentCollectData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        equipment[item.EquipmentConfigId.Slot.ToString()] = item;
    }

    public void ClearEquipment(EquipmentSlot slot)
    {
        var key = slot.ToString();
        if (equipment.ContainsKey(key)) equipment[key] = null;
    }

    public void SetActiveSkill(SkillSlot slot, SkillId skill) => activeSkills[slot.ToString()] = skill.Text;
    public void RemoveActiveSkill(SkillSlot slot) => activeSkills.Remove(slot.ToString());
    public SkillId? GetActiveSkill(SkillSlot slot) => activeSkills.TryGetValue(slot.ToString(), out var text) ? new SkillId(text) : null;

    public void SetPassiveSkill(SkillSlot slot, SkillId skill) => passiveSkills[slot.ToString()] = skill.Text;
    public void RemovePassiveSkill(SkillSlot slot) => passiveSkills.Remove(slot.ToString());
    public SkillId? GetPassiveSkill(SkillSlot slot) => passiveSkills.TryGetValue(slot.ToString(), out var text) ? new SkillId(text) : null;

    public bool TryGetPotion(PotionSlot slot, out PotionType type)
    {
        var stored = Potions()[(int)slot];
        type = (PotionType)Math.Max(0, stored);
        return stored >= 0;
    }

    public void SetPotion(PotionType type, PotionSlot slot) => Potions()[(int)slot] = (int)type;
    public void ClearPotion(PotionSlot slot) => Potions()[(int)slot] = -1;

    private int[] Potions()
    {
        if (potions is not { Length: 2 })
        {
            var kept = potions ?? [];
            potions = [kept.Length > 0 ? kept[0] : -1, kept.Length > 1 ? kept[1] : -1];
        }
        return potions;
    }

    /// <summary>
    /// A fresh character record of this loadout, for a test fight: its keys capped high, its items and skills in
    /// the adventure preset, 100 of each assigned potion. With <paramref name="fillUnlockedSkills"/> (the fight
    /// asked for on the command line) a loadout that names no skill holds what a player's hero of its level holds:
    /// a loadout that names skills fights with those alone. It belongs to no account and is not saved here.
    /// </summary>
    public MainCharacterData BuildPlayerData(ConfigManager config, bool fillUnlockedSkills = false)
    {
        var record = new MainCharacterData(groupId, subId, EntryClock.NowSeconds, config);
        record.SetLevel(level);
        record.SetAdventureKeyLimits(1000, 1000);
        record.SetTowerKeyLimits(3, 1000);
        record.SetBossKeyLimits(3, 1000);
        record.AltarOfDarknessData.Keys.Configure(3, 1000);

        var preset = record.GetPreset(PresetMode.Pve);
        foreach (var slot in EquipmentSlotOrder)
        {
            if (GetEquipment(slot) is not { } item) continue;
            var copy = record.ItemStorage.AddNewEquipment(item.EquipmentConfigId, config);
            copy.SetLevel(item.Level);
            preset.Equip(slot, copy.collectId);
        }
        foreach (var (slot, skill) in activeSkills) preset.SetActiveSkill(ParseSlot(slot), ParseSkill(skill));
        foreach (var (slot, skill) in passiveSkills) preset.SetPassiveSkill(ParseSlot(slot), ParseSkill(skill));
        if (fillUnlockedSkills && config is not null && activeSkills.Count == 0 && passiveSkills.Count == 0) FillUnlockedSkills(record, config);
        foreach (var slot in (ReadOnlySpan<PotionSlot>)[PotionSlot.Slot1, PotionSlot.Slot2])
        {
            if (!TryGetPotion(slot, out var type)) continue;
            record.PotionEquippedData.Set(slot, type);
            record.ItemStorage.GetPotion(type).Add(TestPotionStock, RewardSource.Developer);
        }
        return record;
    }

    /// <summary>
    /// The presets get what a player's hero of the record's level holds: every skill unlocked up to the level, put
    /// into the slots as each level-up puts them, and the passives unlocked by then in the passive slots.
    /// </summary>
    private static void FillUnlockedSkills(MainCharacterData record, ConfigManager config)
    {
        var unlocked = KV.Account.SkillUnlocks.Between(config, record, 0, (int)record.Level);
        // The passives a player equips on the skill screen once their level is reached.
        foreach (var entry in KV.Feature.Skills.SkillSetRules.GetPassiveEntries(KV.Feature.Skills.SkillSetRules.KeyOf(record), config))
        {
            var id = entry.GetSkillId();
            if (KV.Feature.Skills.SkillSetRules.IsUnlocked(entry, record) && !unlocked.Contains(id)) unlocked.Add(id);
        }
        KV.Feature.SK.AutoEquipUnlockedSkillsCmd.Fill(unlocked, record, config, p =>
        {
            var preset = record.GetPreset(p.Preset);
            if (p.Kind == KV.Skills.SkillGroup.Active) preset.SetActiveSkill(p.Slot, p.Skill);
            else if (p.Kind == KV.Skills.SkillGroup.Passive) preset.SetPassiveSkill(p.Slot, p.Skill);
        });
    }

    /// <summary>Copies a character into this loadout: class, level, worn items, the preset's skills and the potions.</summary>
    public void FillFrom(MainCharacterData record, PresetMode mode)
    {
        ArgumentNullException.ThrowIfNull(record);
        groupId = record.GroupId;
        subId = record.SubId;
        level = (int)record.Level;
        equipment.Clear();
        activeSkills.Clear();
        passiveSkills.Clear();
        var preset = record.GetPreset(mode);
        foreach (var slot in EquipmentSlotOrder)
        {
            var id = preset.GetEquipped(slot);
            if (id < 0 || record.InventoryData.GetEquipment(id) is not { } item) continue;
            SetEquipment(item);
        }
        foreach (var skill in preset.ActiveSkills)
        {
            var slot = preset.FindActiveSkillSlot(skill);
            if (slot >= 0) SetActiveSkill(slot, skill);
        }
        foreach (var skill in preset.PassiveSkills)
        {
            var slot = preset.FindPassiveSkillSlot(skill);
            if (slot >= 0) SetPassiveSkill(slot, skill);
        }
        foreach (var slot in (ReadOnlySpan<PotionSlot>)[PotionSlot.Slot1, PotionSlot.Slot2])
        {
            if (record.PotionEquippedData.TryGetEquipped(slot, out var type)) SetPotion(type, slot);
            else ClearPotion(slot);
        }
    }

    /// <summary>The order the screens show and build the six equipment slots in.</summary>
    public static readonly EquipmentSlot[] EquipmentSlotOrder =
        [EquipmentSlot.Helm, EquipmentSlot.Weapon, EquipmentSlot.Chest, EquipmentSlot.Amulet, EquipmentSlot.Pant, EquipmentSlot.Ring];

    private static SkillSlot ParseSlot(string name) => ConfigParsing.ParseStrict<SkillSlot>(name);

    // A text that is no skill id fails with "Invalid skill config id: '…'".
    private static SkillId ParseSkill(string text) => new(text);
}
