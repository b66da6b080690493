/*
 * Pins down how HandlerList orders, removes and raises its handlers, and that it allocates nothing
 * once its storage has grown. Handlers made by Named write their name and the raised value to
 * _calls, so one list shows both who ran and in which raise. The allocation tests warm the list up
 * first and then compare the thread's allocated bytes around a loop.
 */
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class HandlerListTests
{
    private readonly HandlerList<int> _list = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Each call returns a delegate with its own closure, so two handlers made with the same name
    /// are not equal. A test must keep the delegate it wants to remove.
    /// </summary>
    private EventHandler<int> Named(string name) => (_, v) => _calls.Add(name + v);

    [Fact]
    public void Handlers_run_in_the_order_they_were_added_and_removing_takes_the_last_equal_one()
    {
        var a = Named("a");
        var b = Named("b");
        _list.Add(a);
        _list.Add(b);
        _list.Add(a);
        _list.Raise(null, 1);
        // The list goes from a, b, a to a, b. Taking the first match instead would give "b2"
        // before "a2".
        _list.Remove(a);
        _list.Raise(null, 2);
        Assert.Equal(["a1", "b1", "a1", "a2", "b2"], _calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_during_a_raise_counts_from_the_next_raise(bool adding)
    {
        var late = Named("late");
        var first = Named("first");
        if (!adding) _list.Add(first);
        _list.Add((_, v) =>
        {
            _calls.Add("changer" + v);
            // Only the first raise changes the list; the second shows the effect.
            if (v != 1) return;
            if (adding) _list.Add(late);
            else _list.Remove(first);
        });
        // A handler behind the changer must still run in the first raise, although the removal
        // shortens the list in front of it.
        if (!adding) _list.Add(late);
        _list.Raise(null, 1);
        _list.Raise(null, 2);
        Assert.Equal(adding ? ["changer1", "changer2", "late2"] : ["first1", "changer1", "late1", "changer2", "late2"], _calls);
    }

    [Fact]
    public void Adding_and_removing_a_kept_handler_allocates_nothing()
    {
        var kept = Named("k");
        _list.Add(Named("other"));
        // The first rounds let the list's storage grow, so that the measured loop sees only the
        // steady state.
        for (int i = 0; i < 4; i++)
        {
            _list.Add(kept);
            _list.Remove(kept);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _list.Add(kept);
            _list.Remove(kept);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, _list.Count);
    }

    [Fact]
    public void Changes_made_during_raises_allocate_nothing_once_warmed_and_still_count_from_the_next_raise()
    {
        // A state entered while the hero's state change is raised subscribes itself; the one it replaces leaves.
        int entered = 0, left = 0;
        EventHandler<int> entering = (_, _) => entered++;
        EventHandler<int> leaving = (_, _) => left++;
        _list.Add(leaving);
        _list.Add((_, _) =>
        {
            _list.Remove(leaving);
            _list.Add(entering);
            _list.Remove(entering);
            _list.Add(leaving);
        });
        for (int i = 0; i < 4; i++) _list.Raise(null, 0);
        // Only left is reset. entered must still be zero with the warm-up raises counted in.
        left = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _list.Raise(null, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Added and taken off within each raise, "entering" never runs; "leaving", moved behind the changer, runs once a raise.
        Assert.Equal((0, 100), (entered, left));
        Assert.Equal(2, _list.Count);
    }
}
