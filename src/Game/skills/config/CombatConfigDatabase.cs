using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Skills;

/// <summary>The 32-bit address of a database entry: its entry type in the high 16 bits, its id in the low 16.</summary>
public static class Uid
{
    public static uint Compose(EntryType type, ushort id) => ((uint)type << 16) | id;

    public static (EntryType Type, ushort Id) Decompose(uint uid) => ((EntryType)(int)(uid >> 16), (ushort)(uid & 0xFFFF));
}

/// <summary>
/// The small typed entries the combat configuration shares (attachment requirements), one stored list per entry
/// type; the lookup tables are built from the lists at the first use and live as long as the loaded asset.
/// </summary>
public sealed class CombatConfigDatabase
{
    public const string Dir = "Config/Combat";
    public const string FileName = "CombatConfigDatabase";
    public const string ResourcePath = Dir + "/" + FileName;

    public List<SpecificModifier> specificModifier = new();
    public List<SpecificCharacterSpaceState> specificCharacterSpaceState = new();

    [Kelvaron.Engine.Json.JsonIgnoreMember] private CombatConfigDatabaseLogic? logic;

    public CombatConfigDatabaseLogic? Logic => logic;

    /// <summary>Builds the lookup tables once; a list with two entries of one id fails and leaves none.</summary>
    public void Refresh() => logic ??= new CombatConfigDatabaseLogic(this);

    public BaseDbEntry? FindEntry(uint uid)
    {
        Refresh();
        var (type, id) = Uid.Decompose(uid);
        return logic!.FindEntry(type, id);
    }

    public T? FindEntry<T>(uint uid) where T : BaseDbEntry => FindEntry(uid) as T;

    /// <summary>The stored list of an entry type as its base class, or none for a type without one.</summary>
    internal System.Collections.IList? ListOf(EntryType type) => type switch
    {
        EntryType.SpecificModifier => specificModifier,
        EntryType.SpecificCharacterSpaceState => specificCharacterSpaceState,
        _ => null,
    };
}

/// <summary>Per entry type, the ids in use and the entries by id; hands out free ids to new entries.</summary>
public sealed class CombatConfigDatabaseLogic
{
    public const ushort FirstUnusableId = 0xFFFE;

    private readonly CombatConfigDatabase database;
    private readonly Dictionary<EntryType, HashSet<ushort>> idsInUse = new();
    private readonly Dictionary<EntryType, Dictionary<ushort, BaseDbEntry>> entriesById = new();

    public CombatConfigDatabaseLogic(CombatConfigDatabase database)
    {
        this.database = database;
        foreach (var type in new[] { EntryType.SpecificModifier, EntryType.SpecificCharacterSpaceState })
        {
            var list = database.ListOf(type)!;
            var ids = new HashSet<ushort>();
            var byId = new Dictionary<ushort, BaseDbEntry>();
            foreach (BaseDbEntry entry in list)
            {
                ids.Add(entry.id);
                if (!byId.TryAdd(entry.id, entry))
                    throw new InvalidOperationException($"The combat configuration database holds two {type} entries of id {entry.id}");
            }
            idsInUse[type] = ids;
            entriesById[type] = byId;
        }
    }

    public BaseDbEntry? FindEntry(EntryType type, ushort id) =>
        entriesById.TryGetValue(type, out var byId) && byId.TryGetValue(id, out var entry) ? entry : null;

    public T? FindEntry<T>(EntryType type, ushort id) where T : BaseDbEntry => FindEntry(type, id) as T;

    /// <summary>Gives the entry the lowest free id of its type, stores it and answers its uid.</summary>
    public uint AddEntry(BaseDbEntry entry)
    {
        var type = entry.ShowEntryType();
        if (database.ListOf(type) is not { } list || !idsInUse.TryGetValue(type, out var ids))
            throw new InvalidOperationException("The combat configuration database keeps no entries of type " + type);
        ushort candidate = 0;
        while (ids.Contains(candidate))
        {
            candidate++;
            if (candidate >= FirstUnusableId) throw new InvalidOperationException("Maximum value of id reached");
        }
        entry.SetId(candidate);
        list.Add(entry);
        ids.Add(candidate);
        entriesById[type][candidate] = entry;
        return Uid.Compose(type, candidate);
    }

    /// <summary>Takes the last stored entry of that id out of its list; the id stays taken and found until the next load.</summary>
    public void RemoveEntry(EntryType type, ushort id)
    {
        if (database.ListOf(type) is not { } list) throw new InvalidOperationException("The combat configuration database keeps no entries of type " + type);
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (((BaseDbEntry)list[i]!).id == id) at = i;
        if (at >= 0) list.RemoveAt(at);
    }
}
