/*
 * Pins the contract of BlackBoard, a store of named values read back by type. A missing name, a
 * null value and a wrong type are kept apart: they lead to a default or KeyNotFoundException, to
 * ArgumentException, and to InvalidCastException.
 */
namespace Kelvaron.Ecs.Tests;

public class BlackBoardTests
{
    [Fact]
    public void Entries_are_stored_replaced_and_read_by_type()
    {
        var board = new BlackBoard();
        board.SetEntry("Level", 3);
        board.SetEntry("Level", 4);
        board.SetEntry("Group", "A");

        Assert.Equal(4, board.GetEntry<int>("Level"));
        Assert.Equal("A", board.GetEntry<string>("Group"));
        Assert.Equal("A", board.GetEntry<object>("Group"));
        // Three writes leave two entries, because the second "Level" replaced the first.
        Assert.Equal(2, board.Count);
        Assert.True(board.HasEntry("Group"));
        Assert.False(board.HasEntry("group")); // names are case-sensitive
    }

    [Fact]
    public void Missing_reference_entries_fail_and_missing_value_entries_read_as_default()
    {
        var board = new BlackBoard();

        var ex = Assert.Throws<KeyNotFoundException>(() => board.GetEntry<string>("PetOwner"));
        Assert.Equal("Null entry of name: 'PetOwner'", ex.Message);
        // int? is a value type, yet its default is null, so a missing entry fails as a reference
        // type does instead of reading as null.
        Assert.Throws<KeyNotFoundException>(() => board.GetEntry<int?>("Count"));
        Assert.False(board.GetEntry<bool>("Debug"));
        Assert.Equal(0f, board.GetEntry<float>("Scale"));
        Assert.Equal(default, board.GetEntry<System.Numerics.Vector3>("Position"));
    }

    [Fact]
    public void Setting_null_fails_and_stores_nothing()
    {
        var board = new BlackBoard();
        board.SetEntry<object>("PetOwner", "old");

        var ex = Assert.Throws<ArgumentException>(() => board.SetEntry<object?>("PetOwner", null));
        Assert.Equal("Attempt to set null entry of name: 'PetOwner'", ex.Message);
        Assert.Throws<ArgumentException>(() => board.SetEntry<int?>("Count", null));
        // The refused null must neither overwrite the old value nor leave a new name behind.
        Assert.Equal("old", board.GetEntry<string>("PetOwner"));
        Assert.False(board.HasEntry("Count"));
    }

    [Fact]
    public void Reading_an_entry_as_another_type_is_a_cast_error()
    {
        var board = new BlackBoard();
        board.SetEntry("Level", 3);

        // The stored int is not converted: asking for a float fails even though 3 would fit in
        // one.
        Assert.Throws<InvalidCastException>(() => board.GetEntry<float>("Level"));
        Assert.Throws<InvalidCastException>(() => board.GetEntry<string>("Level"));
        // TryGetEntry answers false for a missing name only; an entry that exists with another
        // type still throws, so it is no test of the type.
        Assert.Throws<InvalidCastException>(() => board.TryGetEntry<string>("Level", out _));
    }

    [Fact]
    public void TryGet_remove_and_clear()
    {
        var board = new BlackBoard();
        board.SetEntry("Hp", 7);

        Assert.True(board.TryGetEntry<int>("Hp", out var hp));
        Assert.Equal(7, hp);
        Assert.False(board.TryGetEntry<int>("Mp", out _));
        Assert.True(board.RemoveEntry("Hp"));
        Assert.False(board.RemoveEntry("Hp"));
        board.SetEntry("A", 1);
        board.Clear();
        Assert.Equal(0, board.Count);
    }
}
