using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class HandlerListTests
{
    private readonly HandlerList<int> _list = new();
    private readonly List<string> _calls = new();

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
            if (v != 1) return;
            if (adding) _list.Add(late);
            else _list.Remove(first);
        });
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
}
