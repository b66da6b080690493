/*
 * Pins down the state machine's stack behaviour: which moves are allowed, what each refusal
 * throws, and the order in which states and listeners are called. Probe states and both listeners
 * write to one shared log, so a test can compare the whole sequence of a push, pop or replace.
 * Tests clear that log after their setup moves, so that only the move under test is compared.
 */
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

public class StateMachineTests
{
    private sealed class Probe(string name, List<string> log) : IState
    {
        /// <summary>
        /// Runs inside Enter once the call is logged, and only if Machine is set too; it lets a
        /// test change state in the middle of a transition.
        /// </summary>
        public Action<StateMachine>? OnEnter;
        public StateMachine? Machine;
        public string Name => name;
        public void Update(float deltaTime, StateMachine machine) => log.Add(name + ".Update");
        public void Enter(bool resumed, string previousStateName)
        {
            log.Add($"{name}.Enter({resumed},{previousStateName})");
            if (OnEnter is not null && Machine is not null) OnEnter(Machine);
        }
        public void Exit() => log.Add(name + ".Exit");
    }

    /// <summary>
    /// Idle may go to Run or Dash, Run only to Dash, and Dash nowhere. The listeners log the from
    /// name, the to name and the resumed flag.
    /// </summary>
    private static (StateMachine m, List<string> log, Probe idle, Probe run, Probe dash) Make()
    {
        var log = new List<string>();
        var idle = new Probe("Idle", log);
        var run = new Probe("Run", log);
        var dash = new Probe("Dash", log);
        var m = new StateMachine(idle);
        m.AddState("Idle", idle);
        m.AddState("Run", run);
        m.AddState("Dash", dash);
        m.SetTransitions("Idle", ["Run", "Dash"]);
        m.SetTransitions("Run", ["Dash"]);
        m.SetTransitions("Dash", []);
        m.AddLeavingListener((f, t, r) => log.Add($"leave {f}->{t} {r}"));
        m.AddEnteredListener((f, t, r) => log.Add($"entered {f}->{t} {r}"));
        return (m, log, idle, run, dash);
    }

    /// <summary>
    /// The order differs by direction: a push exits the old state before the leaving listeners run,
    /// a pop after them. On a pop the leaving listeners still get False; only Enter and the entered
    /// listeners see True.
    /// </summary>
    [Fact]
    public void Push_then_pop_resumes_the_state_below_in_order()
    {
        var (m, log, _, _, _) = Make();
        log.Clear();
        m.PushState("Run");
        Assert.Equal(["Run", "Idle"], m.GetStateStack());
        m.PopState();
        Assert.Equal(
            ["Idle.Exit", "leave Idle->Run False", "Run.Enter(False,Idle)", "entered Idle->Run False",
             "leave Run->Idle False", "Run.Exit", "Idle.Enter(True,Run)", "entered Run->Idle True"], log);
        Assert.Equal("Idle", m.CurrentStateName);
    }

    [Fact]
    public void Replace_keeps_the_depth_and_notifies_before_exit()
    {
        var (m, log, _, _, _) = Make();
        m.PushState("Run");
        log.Clear();
        m.ReplaceState("Dash");
        Assert.Equal(["Dash", "Idle"], m.GetStateStack());
        Assert.Equal(["leave Run->Dash False", "Run.Exit", "Dash.Enter(False,Run)", "entered Run->Dash False"], log);
    }

    /// <summary>
    /// Idle is not in its own transition table, so the equal name has to be recognised before the
    /// table is consulted, or this push would throw.
    /// </summary>
    [Fact]
    public void Pushing_the_current_name_does_nothing()
    {
        var (m, log, idle, _, _) = Make();
        log.Clear();
        Assert.Same(idle, m.PushState("Idle"));
        Assert.Empty(log);
    }

    [Fact]
    public void Refused_moves_change_nothing()
    {
        var (m, log, _, _, _) = Make();
        m.PushState("Run");
        log.Clear();
        Assert.Equal("Illegal state transition from Probe to Idle",
            Assert.Throws<NotSupportedException>(() => m.PushState("Idle")).Message);
        Assert.Equal("State 'Jump' is not defined", Assert.Throws<NotSupportedException>(() => m.ReplaceState("Jump")).Message);
        Assert.Empty(log);
        Assert.Equal("Run", m.CurrentStateName);
        // Run's table does not list Idle, yet the pop succeeds: going back is not checked against
        // the table. The next pop fails because only the start state is left.
        m.PopState();
        Assert.Equal("There isn't any state left to go back", Assert.Throws<NotSupportedException>(m.PopState).Message);
        Assert.Equal("startState is null", Assert.Throws<NullReferenceException>(() => new StateMachine(null!)).Message);
    }

    [Fact]
    public void State_without_a_table_fails_with_key_not_found()
    {
        var log = new List<string>();
        var a = new Probe("A", log);
        var m = new StateMachine(a);
        m.AddState("A", a);
        m.AddState("B", new Probe("B", log));
        Assert.Equal("Transition table of state 'A' is not defined", Assert.Throws<KeyNotFoundException>(() => m.PushState("B")).Message);
    }

    [Fact]
    public void Describe_stack_lists_bottom_first_only_when_debugging()
    {
        var (m, _, _, _, _) = Make();
        m.PushState("Run");
        Assert.Equal("", m.DescribeStack());
        m.SetDebugEnabled(true);
        Assert.Equal("Idle, Run, ", m.DescribeStack());
    }

    /// <summary>
    /// Run's Enter replaces Run with Dash before the outer push reaches its entered listeners.
    /// Those then report the state that is current by that time, so the last entry reads
    /// Idle-&gt;Dash and not Idle-&gt;Run.
    /// </summary>
    [Fact]
    public void Entered_listeners_of_an_outer_push_see_the_inner_state()
    {
        var (m, log, _, run, _) = Make();
        run.Machine = m;
        run.OnEnter = sm => sm.ReplaceState("Dash");
        log.Clear();
        m.PushState("Run");
        Assert.Equal("Dash", m.CurrentStateName);
        Assert.Equal("entered Idle->Dash False", log[^1]);
    }
}
