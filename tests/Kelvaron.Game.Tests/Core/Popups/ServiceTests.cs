/*
 * Checks the static Service registry, which holds one instance per type argument, and the mutable
 * tuple classes. Set fills a slot, Get and Has read it, Unset frees it and Init clears what the
 * calling thread registered. Since slots outlive a test, tests use marker classes of their own and
 * unset what they leave filled.
 */
using KV.Core;

namespace Kelvaron.Game.Tests.Core.Popups;

public class ServiceTests
{
    // Slots are shared by all threads, so each test uses classes of its own.
    private sealed class RootContextA;
    private sealed class RootContextB;
    private sealed class TaskLogicA;
    private sealed class TaskLogicB;
    private class BaseService;
    private sealed class DerivedService : BaseService;

    [Fact]
    public void Get_before_set_is_empty_and_set_then_get_returns_the_instance()
    {
        Assert.Null(Service.Get<RootContextA>());
        Assert.False(Service.Has<RootContextA>());

        var instance = new RootContextA();
        Service.Set(instance);

        Assert.Same(instance, Service.Get<RootContextA>());
        Assert.True(Service.Has<RootContextA>());
        Service.Unset<RootContextA>();
    }

    [Fact]
    public void Setting_twice_throws_and_keeps_the_first_until_unset()
    {
        var first = new DerivedService();
        // The slot belongs to the type argument BaseService, while the error text below names the
        // class of the instance held, DerivedService.
        Service.Set<BaseService>(first);

        var error = Assert.Throws<InvalidOperationException>(() => Service.Set<BaseService>(new BaseService()));
        Assert.Equal("An instance of this service class has already been set! DerivedService", error.Message);
        Assert.Same(first, Service.Get<BaseService>());

        Service.Unset<BaseService>();
        var second = new BaseService();
        Service.Set(second);
        Assert.Same(second, Service.Get<BaseService>());
        Service.Unset<BaseService>();
    }

    [Fact]
    public void Init_empties_every_slot_registered_from_this_thread()
    {
        // Clears registrations that earlier tests may have left on this thread, so the second Init
        // deals only with those made here.
        Service.Init();
        Service.Set(new RootContextB());
        Service.Set(new TaskLogicA());
        // Setting, unsetting and setting again registers the same slot twice on this thread; Init
        // must still leave it empty.
        Service.Unset<TaskLogicA>();
        Service.Set(new TaskLogicA());

        Service.Init();

        Assert.False(Service.Has<RootContextB>());
        Assert.False(Service.Has<TaskLogicA>());
        // Set throws on a filled slot, so this call also shows that the slot can be used again
        // after Init.
        Service.Set(new RootContextB());
        Service.Unset<RootContextB>();
    }

    [Fact]
    public void Init_on_another_thread_leaves_this_threads_registrations()
    {
        var instance = new TaskLogicB();
        Service.Set(instance);
        // The new thread has registered nothing, so its Init has nothing to clear. Join makes sure
        // it has finished before the check.
        var t = new Thread(Service.Init);
        t.Start();
        t.Join();
        Assert.Same(instance, Service.Get<TaskLogicB>());
        Service.Unset<TaskLogicB>();
    }

    [Fact]
    public void Tuples_are_mutable_records_compared_by_identity()
    {
        var a = new Tuple2<bool, long>(true, 5L);
        var b = new Tuple2<bool, long>(true, 5L);
        // A second reference to the same object, so the write through it must show in a. A value
        // type would have been copied here.
        var holder = a;
        Assert.NotEqual(a, b);
        holder.Item2 = 9L;
        Assert.Equal(9L, a.Item2);

        var t5 = new Tuple5<int, string, float, bool, object?>(1, "x", 2.5f, true, null);
        t5.Item3 = 4f;
        Assert.Equal((1, "x", 4f, true), (t5.Item1, t5.Item2, t5.Item3, t5.Item4));
    }
}
