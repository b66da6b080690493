/*
 * Checks how signals call their listeners: the order, duplicate adds, one-shot listeners, and
 * listener lists that change while a dispatch is running. Each test builds its own signal, adds
 * listeners that write to a local log or counter, dispatches, and compares the record straight
 * afterwards, which works because Dispatch runs its listeners before it returns. Some tests go
 * through IBaseSignal instead, where the arguments travel as an object array and must fit the type
 * parameters in number and type.
 */
namespace Kelvaron.Mvcs.Tests.Signals;

public class SignalTests
{
    public class Ping : Signal { }
    public class Damage : Signal<string, int, float, bool> { }

    [Fact]
    public void Listeners_run_synchronously_in_the_order_added_and_a_duplicate_add_is_ignored()
    {
        var signal = new Signal<int>();
        var log = new List<string>();
        void A(int v) => log.Add($"a{v}");
        signal.AddListener(A);
        signal.AddListener(v => log.Add($"b{v}"));
        // Two delegates made from the same local function compare equal, so this add is recognised
        // as a repeat. If it counted, the log would be a3, b3, a3.
        signal.AddListener(A);

        signal.Dispatch(3);

        Assert.Equal(new[] { "a3", "b3" }, log);
    }

    [Fact]
    public void Four_arguments_arrive_in_order()
    {
        var signal = new Damage();
        (string, int, float, bool)? got = null;
        signal.AddListener((a, b, c, d) => got = (a, b, c, d));

        signal.Dispatch("hit", 12, 1.5f, true);

        Assert.Equal(("hit", 12, 1.5f, true), got);
    }

    [Fact]
    public void An_add_once_listener_runs_a_single_time_even_when_the_signal_is_dispatched_again_from_it()
    {
        var signal = new Ping();
        int once = 0, always = 0;
        signal.AddOnce(() =>
        {
            once++;
            // The listener has to be off the list before it is invoked, or this nested dispatch
            // would call it again without end.
            signal.Dispatch();
        });
        signal.AddListener(() => always++);

        signal.Dispatch();
        signal.Dispatch();

        Assert.Equal(1, once);
        // The nested dispatch counts 1, the outer one then reaches this listener for 2, and the
        // second outer dispatch makes 3.
        Assert.Equal(3, always);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void A_listener_removed_during_a_dispatch_does_not_run_and_the_others_still_do()
    {
        var signal = new Ping();
        var log = new List<string>();
        void Later() => log.Add("later");
        void Self()
        {
            log.Add("self");
            signal.RemoveListener(Self);
        }
        signal.AddListener(Self);
        signal.AddListener(() =>
        {
            log.Add("remover");
            // Later still lies ahead in the running dispatch, so its removal must take effect at
            // once and not from the next dispatch.
            signal.RemoveListener(Later);
        });
        signal.AddListener(Later);
        signal.AddListener(() => log.Add("last"));

        signal.Dispatch();
        signal.Dispatch();

        Assert.Equal(new[] { "self", "remover", "last", "remover", "last" }, log);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_runs_from_the_next_one()
    {
        var signal = new Ping();
        int added = 0;
        signal.AddOnce(() => signal.AddListener(() => added++));

        signal.Dispatch();
        Assert.Equal(0, added);
        signal.Dispatch();
        Assert.Equal(1, added);
    }

    [Fact]
    public void A_signal_found_by_run_time_type_dispatches_with_boxed_arguments()
    {
        var binder = new InjectionBinder();
        binder.Bind<Ping>().ToSingleton();
        Type runTimeType = typeof(Ping);
        var ping = (IBaseSignal)binder.GetInstance(runTimeType);
        int pings = 0;
        ((Ping)ping).AddListener(() => pings++);
        // For a signal without arguments, null and an empty array are both accepted.
        ping.Dispatch(null);
        ping.Dispatch(Array.Empty<object?>());
        Assert.Equal(2, pings);

        var typed = new Signal<string?, int>();
        object?[]? seen = null;
        (string?, int)? got = null;
        typed.AddListener((s, i) => got = (s, i));
        typed.AddBaseListener((_, args) => seen = args);
        ((IBaseSignal)typed).Dispatch(new object?[] { null, 4 });
        Assert.Equal((null, 4), got);
        Assert.Equal(new object?[] { null, 4 }, seen);
    }

    /// <summary>
    /// Against Signal&lt;string, int&gt;: no array, too few values, the two types swapped, null for
    /// an int that cannot hold it, and one value too many.
    /// </summary>
    public static TheoryData<object?[]?> WrongArguments => new()
    {
        null,
        new object?[] { "x" },
        new object?[] { 1, "x" },
        new object?[] { "x", null },
        new object?[] { "x", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void Boxed_arguments_that_do_not_fit_are_refused(object?[]? args)
    {
        IBaseSignal signal = new Signal<string, int>();
        Assert.Throws<ArgumentException>(() => signal.Dispatch(args));
    }

    [Fact]
    public void Remove_all_listeners_stops_every_listener()
    {
        var signal = new Signal<int>();
        int count = 0;
        signal.AddListener(_ => count++);
        signal.AddBaseListener((_, _) => count++);

        signal.RemoveAllListeners();
        signal.Dispatch(1);

        Assert.Equal(0, count);
    }
}
