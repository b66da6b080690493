/*
 * Checks how configuration entries are numbered, found and removed. A uid joins an entry's type
 * and its id; the database looks entries up by uid, and its Logic, present after Refresh, adds and
 * removes them. The tests build small lists in memory, except the last, which reads the JSON file
 * from the test's output folder.
 */
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The combat configuration database: uids, the ids it hands out, removal that keeps ids taken, and a bad stored list.</summary>
public sealed class CombatConfigDatabaseTests
{
    /// <summary>
    /// The type sits in the upper 16 bits and the id in the lower 16: type 1 with id 65535 is 65536
    /// + 65535 = 131071, one below the first uid of type 2.
    /// </summary>
    [Theory]
    [InlineData(EntryType.SpecificModifier, (ushort)0, 65536u)]
    [InlineData(EntryType.SpecificCharacterSpaceState, (ushort)0, 131072u)]
    [InlineData(EntryType.SpecificModifier, (ushort)65535, 131071u)]
    public void A_uid_packs_the_type_over_the_id_and_unpacks_to_both(EntryType type, ushort id, uint uid)
    {
        Assert.Equal(uid, Uid.Compose(type, id));
        Assert.Equal((type, id), Uid.Decompose(uid));
    }

    [Fact]
    public void New_entries_take_the_lowest_free_id_and_a_removed_id_stays_taken_and_found()
    {
        var database = new CombatConfigDatabase
        {
            specificModifier = [new SpecificModifier { id = 0 }, new SpecificModifier { id = 1 }, new SpecificModifier { id = 3 }],
        };
        database.Refresh();
        var logic = database.Logic!;
        var added = new SpecificModifier();
        Assert.Equal(Uid.Compose(EntryType.SpecificModifier, 2), logic.AddEntry(added));
        // Ids are counted per type: the first state entry gets uid 131072, which is id 0 of its
        // own type, although modifiers already use 0 to 3.
        Assert.Equal(65536u, logic.AddEntry(new SpecificCharacterSpaceState()) - 65536u);

        logic.RemoveEntry(EntryType.SpecificModifier, 2);
        Assert.DoesNotContain(added, database.specificModifier);
        Assert.Same(added, database.FindEntry(Uid.Compose(EntryType.SpecificModifier, 2)));
        // Id 2 has left the list but is still taken, so the next free one after 0, 1, 2 and 3 is
        // 4.
        Assert.Equal(4, database.FindEntry<SpecificModifier>(logic.AddEntry(new SpecificModifier()))!.id);
        Assert.Null(database.FindEntry(Uid.Compose(EntryType.SpecificModifier, 9)));
    }

    [Fact]
    public void Two_stored_entries_of_one_id_fail_the_build_on_every_lookup()
    {
        var database = new CombatConfigDatabase { specificModifier = [new SpecificModifier { id = 5 }, new SpecificModifier { id = 5 }] };
        // 65541 is 65536 + 5, the uid both entries share. The second lookup must throw as well, so
        // a failed build is not remembered as an empty database.
        Assert.Throws<InvalidOperationException>(() => database.FindEntry(65541u));
        Assert.Throws<InvalidOperationException>(() => database.FindEntry(65541u));
        Assert.Null(database.Logic);
    }

    [Fact]
    public void The_shipped_database_reads_with_empty_lists()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "Combat", "CombatConfigDatabase.json"));
        var database = new JsonImport(text).ToObject<CombatConfigDatabase>();
        Assert.Empty(database.specificModifier);
        Assert.Null(database.FindEntry(65536u));
    }
}
