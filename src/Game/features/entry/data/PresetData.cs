/*
 * Stores one loadout as dictionaries keyed by text, with slot enums written by their member names,
 * so renaming a member cuts saved entries off from their slot. Skills are kept as their text and
 * turned back into SkillId on reading. Setting an active skill also records it as the charm choice
 * for its index, and that choice outlives the skill's removal from the slot. Emptiness is shown in
 * two ways: equipment slots and the skill shard hold -1, while skills, charms and gems have their
 * entry removed.
 */
namespace KV.ES;

/// <summary>A character's loadout for one mode: skills, charms, equipped items, gems and the skill shard.</summary>
public sealed class PresetData
{
    [JsonMember] private Dictionary<string, string> equippedActiveSkills = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, string> equippedPassiveSkills = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, string> selectedActiveSkillCharms = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, int> equippedEquipmentData = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, int> equippedGems = new(StringComparer.Ordinal);
    [JsonMember] private int equippedSkillShard = -1;

    public void SetActiveSkill(SkillSlot slot, SkillId skill)
    {
        equippedActiveSkills[slot.ToString()] = skill.Text;
        // Keeps the charm choice in step with the skill just placed, so GetCharm with this skill's
        // Index returns the same text.
        SetCharm(skill);
    }

    public void RemoveActiveSkill(SkillSlot slot) => equippedActiveSkills.Remove(slot.ToString());

    public SkillSlot FindActiveSkillSlot(SkillId skill) => FindSlot(equippedActiveSkills, skill);

    /// <summary>
    /// Clears a single slot per call, the one FindSlot settles on, and does nothing when the skill
    /// is not equipped.
    /// </summary>
    public void RemoveActiveSkillBySkill(SkillId skill)
    {
        var slot = FindActiveSkillSlot(skill);
        if (slot != SkillSlot.None) RemoveActiveSkill(slot);
    }

    public SkillId? GetActiveSkill(SkillSlot slot) =>
        equippedActiveSkills.TryGetValue(slot.ToString(), out var text) ? new SkillId(text) : null;

    /// <summary>
    /// Builds a new list on each read, so callers may change slots while looping over it. The order
    /// comes from the dictionary and should not be taken as slot order.
    /// </summary>
    public List<SkillId> ActiveSkills => equippedActiveSkills.Values.Select(t => new SkillId(t)).ToList();

    public void SetPassiveSkill(SkillSlot slot, SkillId skill) => equippedPassiveSkills[slot.ToString()] = skill.Text;

    public void RemovePassiveSkill(SkillSlot slot) => equippedPassiveSkills.Remove(slot.ToString());

    public SkillSlot FindPassiveSkillSlot(SkillId skill) => FindSlot(equippedPassiveSkills, skill);

    public void RemovePassiveSkillBySkill(SkillId skill)
    {
        var slot = FindPassiveSkillSlot(skill);
        if (slot != SkillSlot.None) RemovePassiveSkill(slot);
    }

    public SkillId? GetPassiveSkill(SkillSlot slot) =>
        equippedPassiveSkills.TryGetValue(slot.ToString(), out var text) ? new SkillId(text) : null;

    public List<SkillId> PassiveSkills => equippedPassiveSkills.Values.Select(t => new SkillId(t)).ToList();

    public void ClearPassiveSkills() => equippedPassiveSkills.Clear();

    public List<SkillId> AllSkills => ActiveSkills.Concat(PassiveSkills).ToList();

    public void SetCharm(SkillId skill) => selectedActiveSkillCharms[CharmKey(skill.Index)] = skill.Text;

    /// <summary>
    /// The number must be the skill's Index, since SetCharm files the choice under that. Null means
    /// no choice was recorded.
    /// </summary>
    public SkillId? GetCharm(int skillId) =>
        selectedActiveSkillCharms.TryGetValue(CharmKey(skillId), out var text) ? new SkillId(text) : null;

    public void RemoveCharm(int skillId) => selectedActiveSkillCharms.Remove(CharmKey(skillId));

    public void ClearCharms() => selectedActiveSkillCharms.Clear();

    /// <summary>
    /// Writes a choice for each equipped active skill but leaves other entries in place; call
    /// ClearCharms first when only the equipped skills should remain.
    /// </summary>
    public void RebuildCharms()
    {
        foreach (var skill in ActiveSkills) SetCharm(skill);
    }

    /// <summary>Puts the item in its slot; true when the slot held an item before.</summary>
    public bool Equip(EquipmentType slot, int itemId)
    {
        var key = slot.ToString();
        // An entry of -1 counts as empty. Equip 5 returns false on a fresh slot, then Equip 7
        // returns true; after Unequip, Equip 9 returns false again.
        var hadItem = equippedEquipmentData.TryGetValue(key, out var previous) && previous != -1;
        equippedEquipmentData[key] = itemId;
        return hadItem;
    }

    /// <summary>
    /// Reading a slot that has no entry also stores -1 for it, so this call can change the saved
    /// dictionary and must not run inside a loop over it.
    /// </summary>
    public int GetEquipped(EquipmentType slot)
    {
        var key = slot.ToString();
        if (!equippedEquipmentData.TryGetValue(key, out var id))
        {
            id = -1;
            equippedEquipmentData[key] = id;
        }
        return id;
    }

    /// <summary>
    /// Keeps the key and marks it -1; a slot that never had an entry gets none.
    /// </summary>
    public void Unequip(EquipmentType slot)
    {
        var key = slot.ToString();
        if (equippedEquipmentData.ContainsKey(key)) equippedEquipmentData[key] = -1;
    }

    public void UnequipIfSame(EquipmentType slot, int itemId)
    {
        if (equippedEquipmentData.TryGetValue(slot.ToString(), out var id) && id == itemId) Unequip(slot);
    }

    /// <summary>The slots that hold an item, with the item's collect id; a key that names no slot is left out.</summary>
    public List<(EquipmentType Slot, int ItemId)> EquippedItems()
    {
        var items = new List<(EquipmentType, int)>();
        foreach (var (key, id) in equippedEquipmentData)
        {
            // Enum.TryParse also accepts numeric text such as "999", so IsDefined is needed to
            // reject values that match no member.
            if (id != -1 && Enum.TryParse<EquipmentType>(key, out var slot) && Enum.IsDefined(slot)) items.Add((slot, id));
        }
        return items;
    }

    public void SetGem(string socketKey, int gemCollectId) => equippedGems[socketKey] = gemCollectId;

    public void RemoveGem(string socketKey) => equippedGems.Remove(socketKey);

    /// <summary>
    /// Returns -1 for a null key as well as for a socket without a gem.
    /// </summary>
    public int GetGem(string? socketKey) =>
        socketKey is not null && equippedGems.TryGetValue(socketKey, out var id) ? id : -1;

    public bool HasGem(string socketKey) => equippedGems.ContainsKey(socketKey);

    public bool IsGemEquipped(int? gemCollectId) => gemCollectId is { } id && equippedGems.ContainsValue(id);

    /// <summary>
    /// A copy, so gems may be set while looping over it; EquippedGemEntries exposes the live
    /// dictionary, where adding a key during a loop throws.
    /// </summary>
    public List<int> EquippedGems => equippedGems.Values.ToList();

    /// <summary>The gem slots that hold a record: slot key and gem collect id.</summary>
    public IReadOnlyDictionary<string, int> EquippedGemEntries => equippedGems;

    public void SetSkillShard(int shardId) => equippedSkillShard = shardId;

    public void ClearSkillShard() => equippedSkillShard = -1;

    public int SkillShard => equippedSkillShard;

    /// <summary>
    /// Index 12 becomes "f12". Saved choices are found by this exact form, so changing it would
    /// lose them.
    /// </summary>
    private static string CharmKey(int skillId) => string.Format(CultureInfo.InvariantCulture, "f{0}", skillId);

    // When several slots hold the skill, the last one met wins.
    private static SkillSlot FindSlot(Dictionary<string, string> slots, SkillId skill)
    {
        var found = SkillSlot.None;
        foreach (var (key, text) in slots)
        {
            if (text == skill.Text && Enum.TryParse<SkillSlot>(key, out var slot)) found = slot;
        }
        return found;
    }
}
