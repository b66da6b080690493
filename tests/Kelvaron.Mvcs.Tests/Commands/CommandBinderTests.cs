/*
 * Checks how signals bound through a context's command binder create, fill and run commands. A
 * test binds a signal to command types, fetches the signal from the injection binder, dispatches
 * it and compares the shared text log, into which the commands write through an injected list.
 * Plain bindings run their commands straight through, while sequences wait for retained commands
 * and stop on failure. Some commands store themselves in static fields so that a test can release
 * or fail them after the dispatch has returned.
 */
using Kelvaron.Engine;

namespace Kelvaron.Mvcs.Tests.Commands;

public class CommandBinderTests : IDisposable
{
    /// <summary>
    /// The host is created before the context because field initialisers run in the order written,
    /// and contexts register with the current host. Dispose goes the other way round.
    /// </summary>
    private readonly EngineHost _host = TestHost.Create();
    private readonly MVCSContext _context = new();
    private readonly List<string> _log = new();

    public CommandBinderTests()
    {
        // Bound as a value, so the commands write to the very list that the tests read.
        _context.InjectionBinder.Bind<List<string>>().ToValue(_log);
    }

    public void Dispose()
    {
        _context.OnRemove();
        _host.Dispose();
    }

    public record DungeonId(int Value);
    public class Model { public int Gold; }

    /// <summary>
    /// The two argument types differ, which lets a command's members be matched to the arguments by
    /// type alone.
    /// </summary>
    public class EnterSignal : Signal<DungeonId, int> { }
    public class StartSignal : Signal { }
    public class TwinSignal : Signal<int, int> { }

    /// <summary>
    /// Dungeon and Count come from the signal's arguments, Model and Log from the injection binder.
    /// Without a signal that carries the first two, injection fails.
    /// </summary>
    public class EnterCmd : Command
    {
        [Inject] public DungeonId Dungeon { get; set; } = null!;
        [Inject] public int Count { get; set; }
        [Inject] public Model Model { get; set; } = null!;
        [Inject] public List<string> Log { get; set; } = null!;

        public override void Execute()
        {
            Model.Gold += Count;
            Log.Add($"enter {Dungeon.Value} x{Count}");
        }
    }

    [Fact]
    public void A_command_receives_the_signal_arguments_by_type_and_bound_models_and_its_context_binder()
    {
        // The model has to be a singleton; otherwise the later GetInstance would return a new one
        // with Gold at 0 instead of 3.
        _context.InjectionBinder.Bind<Model>().ToSingleton();
        _context.CommandBinder.Bind<EnterSignal>().To<EnterCmd>().To<Capture>();

        _context.InjectionBinder.GetInstance<EnterSignal>().Dispatch(new DungeonId(4), 3);
        var seen = Capture.Last;

        Assert.Equal(new[] { "enter 4 x3" }, _log);
        Assert.Equal(3, _context.InjectionBinder.GetInstance<Model>().Gold);
        Assert.Same(_context.InjectionBinder, seen!.InjectionBinder);
        // The arguments were supplied to the command only, not bound.
        Assert.False(_context.InjectionBinder.HasBinding<DungeonId>());
    }

    public class Capture : Command
    {
        public static Command? Last;
        public override void Execute() => Last = this;
    }

    [Fact]
    public void The_bound_signal_is_one_instance_per_context_and_an_existing_binding_of_it_is_used()
    {
        var binder = _context.InjectionBinder;
        _context.CommandBinder.Bind<StartSignal>().To<First>();
        Assert.Same(binder.GetInstance<StartSignal>(), binder.GetInstance<StartSignal>());

        // The signal is bound by hand before the command binder sees it. Dispatching this object
        // runs First, which proves that the binder attached to it and did not create another.
        var mine = new EnterSignal();
        binder.Bind<EnterSignal>().ToValue(mine);
        _context.CommandBinder.Bind<EnterSignal>().To<First>();
        mine.Dispatch(new DungeonId(1), 1);

        Assert.Equal(new[] { "first" }, _log);
    }

    public abstract class Logged : Command
    {
        [Inject] public List<string> Log { get; set; } = null!;
        protected void Write(string text) => Log.Add(text);
    }

    public class First : Logged
    {
        public override void Execute() => Write("first");
    }

    public class Second : Logged
    {
        public override void Execute() => Write("second");
    }

    public class Third : Logged
    {
        public override void Execute() => Write("third");
    }

    /// <summary>
    /// Stays unfinished after Execute returns, until a test calls Release or Fail through Last.
    /// Last is static and holds the most recent run, so read it after the dispatch.
    /// </summary>
    public class Held : Logged
    {
        public static Held? Last;

        public override void Execute()
        {
            Write("held");
            Last = this;
            Retain();
        }
    }

    public class Failing : Logged
    {
        public override void Execute()
        {
            Write("failing");
            Fail();
        }
    }

    /// <summary>
    /// Has already finished when Execute returns, so a sequence could be moved on twice: by the
    /// release and by the return.
    /// </summary>
    public class ReleasesAtOnce : Logged
    {
        public override void Execute()
        {
            Retain();
            Write("quick");
            Release();
        }
    }

    public class Throwing : Logged
    {
        public override void Execute() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Several_commands_of_one_signal_run_in_order_within_the_dispatch_and_a_retained_one_does_not_hold_them()
    {
        // Without InSequence a retained command does not block: "second" is logged while Held is
        // still waiting.
        _context.CommandBinder.Bind<StartSignal>().To<First>().To<Held>().To<Second>();

        _context.InjectionBinder.GetInstance<StartSignal>().Dispatch();

        Assert.Equal(new[] { "first", "held", "second" }, _log);
        Assert.True(Held.Last!.IsRetained);
        Held.Last.Release();
        Assert.True(Held.Last.IsFinished);
    }

    [Fact]
    public void A_sequence_waits_for_a_retained_command_and_resumes_on_release()
    {
        _context.CommandBinder.Bind<StartSignal>().To<First>().To<Held>().To<Second>().To<Third>().InSequence();
        var commandBinder = (CommandBinder)_context.CommandBinder;

        _context.InjectionBinder.GetInstance<StartSignal>().Dispatch();
        Assert.Equal(new[] { "first", "held" }, _log);
        Assert.Equal(1, commandBinder.ActiveCommandCount);

        var held = Held.Last!;
        held.Release();
        // The repeated release must do nothing; if it resumed the sequence again, "second" and
        // "third" would be logged twice.
        held.Release();

        Assert.Equal(new[] { "first", "held", "second", "third" }, _log);
        Assert.Equal(0, commandBinder.ActiveCommandCount);
    }

    [Fact]
    public void A_failure_stops_a_sequence_whether_the_command_fails_at_once_or_later()
    {
        _context.CommandBinder.Bind<StartSignal>().To<First>().To<Failing>().To<Second>().InSequence();
        // Held and Third have no members for the signal's arguments, which is allowed; unused
        // arguments are ignored.
        _context.CommandBinder.Bind<EnterSignal>().To<Held>().To<Third>().InSequence();

        _context.InjectionBinder.GetInstance<StartSignal>().Dispatch();
        _context.InjectionBinder.GetInstance<EnterSignal>().Dispatch(new DungeonId(1), 1);
        Held.Last!.Fail();
        // A release after a failure does not revive the sequence: Third stays out of the log and
        // the command remains failed.
        Held.Last.Release();

        Assert.Equal(new[] { "first", "failing", "held" }, _log);
        Assert.True(Held.Last.IsFailed);
    }

    [Fact]
    public void A_release_inside_execute_lets_the_sequence_go_on_once()
    {
        _context.CommandBinder.Bind<StartSignal>().To<ReleasesAtOnce>().To<Second>().InSequence();

        _context.InjectionBinder.GetInstance<StartSignal>().Dispatch();

        Assert.Equal(new[] { "quick", "second" }, _log);
    }

    [Fact]
    public void An_exception_in_a_sequenced_command_reaches_the_dispatcher_and_ends_the_sequence()
    {
        _context.CommandBinder.Bind<StartSignal>().To<First>().To<Throwing>().To<Second>().InSequence();
        var signal = _context.InjectionBinder.GetInstance<StartSignal>();

        // The exception arrives with its own type, not wrapped, and the sequence is dropped from
        // the active count, so nothing lingers after the throw.
        Assert.Throws<InvalidOperationException>(() => signal.Dispatch());
        Assert.Equal(new[] { "first" }, _log);
        Assert.Equal(0, ((CommandBinder)_context.CommandBinder).ActiveCommandCount);
    }

    [Fact]
    public void A_once_binding_runs_a_single_time_even_while_its_sequence_is_still_held()
    {
        _context.CommandBinder.Bind<StartSignal>().To<Held>().To<Second>().InSequence().Once();
        var signal = _context.InjectionBinder.GetInstance<StartSignal>();

        signal.Dispatch();
        // The binding is used up by the first dispatch, not by the end of its sequence, so this
        // one starts nothing. The held sequence still runs on to "second" when released.
        signal.Dispatch();
        Held.Last!.Release();
        signal.Dispatch();

        Assert.Equal(new[] { "held", "second" }, _log);
        Assert.Null(_context.CommandBinder.GetBinding<StartSignal>());
    }

    /// <summary>
    /// Seen is static and outlives a test, so it must be cleared before use. Hold and Restored stay
    /// on the instance when the pool hands it out again.
    /// </summary>
    public class PooledCmd : Logged
    {
        public static readonly List<PooledCmd> Seen = new();
        public int Restored;
        public bool Hold;

        public override void Execute()
        {
            Seen.Add(this);
            if (Hold) Retain();
        }

        public override void Restore() => Restored++;
    }

    [Fact]
    public void A_pooled_binding_reuses_finished_commands_but_never_one_still_retained()
    {
        PooledCmd.Seen.Clear();
        _context.CommandBinder.Bind<StartSignal>().To<PooledCmd>().Pooled();
        var signal = _context.InjectionBinder.GetInstance<StartSignal>();

        signal.Dispatch();
        signal.Dispatch();
        var reused = PooledCmd.Seen[0];
        Assert.Same(reused, PooledCmd.Seen[1]);
        Assert.Equal(2, reused.Restored);

        reused.Hold = true;
        // This run takes the pooled command, which now retains itself and does not return to the
        // pool, so the next dispatch has to build a new one and inject its Log.
        signal.Dispatch();
        signal.Dispatch();
        Assert.NotSame(PooledCmd.Seen[2], PooledCmd.Seen[3]);
        Assert.NotNull(PooledCmd.Seen[3].Log);
    }

    [Fact]
    public void Unbinding_a_signal_stops_its_commands_and_duplicate_command_types_are_kept_once()
    {
        _context.CommandBinder.Bind<StartSignal>().To<First>();
        // A second Bind of the same signal extends the first binding instead of replacing it, and
        // First is not added again, so one dispatch logs "first" once.
        _context.CommandBinder.Bind<StartSignal>().To<First>().To<Second>();
        var signal = _context.InjectionBinder.GetInstance<StartSignal>();

        signal.Dispatch();
        _context.CommandBinder.Unbind<StartSignal>();
        signal.Dispatch();

        Assert.Equal(new[] { "first", "second" }, _log);
    }

    [Fact]
    public void A_signal_with_two_arguments_of_one_type_cannot_be_bound_to_commands()
    {
        // Two int arguments cannot be told apart by type, so the signal is refused when bound and
        // not at its first dispatch.
        var e = Assert.Throws<InjectionException>(() => _context.CommandBinder.Bind<TwinSignal>());
        Assert.Contains("TwinSignal", e.Message);
    }

    [Fact]
    public void A_command_whose_member_has_no_binding_fails_the_dispatch_with_the_member_named()
    {
        // StartSignal carries no arguments, so Dungeon, Count and Model have no source. The test
        // checks just the type prefix, not which member is reported first.
        _context.CommandBinder.Bind<StartSignal>().To<EnterCmd>();

        var e = Assert.Throws<InjectionException>(() => _context.InjectionBinder.GetInstance<StartSignal>().Dispatch());
        Assert.Contains("EnterCmd.", e.Message);
    }
}
