/*
 * Steps a small physics scene by hand and checks which trigger and collision messages its handlers
 * receive, and in what order. Scene builds a box zone and a sphere that starts well away from it;
 * each test places the sphere, calls Step, and compares the strings a Recorder has gathered. A new
 * position shows up as a message at the next Step, so each move needs its own call.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test and disposes it afterwards, so every test
    /// runs with its own host.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Keeps messages in the order they arrive, as a verb plus the other collider's name, so one
    /// list comparison checks kind, order and count together.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        public void OnCollisionEnter(Collision c) => Events.Add("hit " + c.Collider.Name);
        public void OnCollisionExit(Collision c) => Events.Add("unhit " + c.Collider.Name);
    }

    /// <summary>
    /// The box reaches from -1 to 1 on each axis and the sphere has radius 0.5, so along x they
    /// overlap while the mover is within 1.5 of the zone's centre. At -5 it starts clear of it.
    /// </summary>
    private (Recorder rec, GameObject mover) Scene(bool trigger = true)
    {
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = new Vector3(2, 2, 2);
        var rec = zone.AddComponent<Recorder>();
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(-5, 0, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        return (rec, mover);
    }

    [Fact]
    public void A_collider_passing_through_a_trigger_gets_enter_then_stays_then_exit()
    {
        var (rec, mover) = Scene();
        var moverRec = mover.AddComponent<Recorder>();
        _t.Step(0.02f);
        Assert.Empty(rec.Events);
        // The sphere now reaches x = -0.7, past the box face at -1, so this step begins the
        // overlap.
        mover.Transform.Position = new Vector3(-1.2f, 0, 0);
        _t.Step(0.02f);
        mover.Transform.Position = new Vector3(0, 0, 0);
        _t.Step(0.02f);
        mover.Transform.Position = new Vector3(5, 0, 0);
        _t.Step(0.02f);
        // A second step outside shows that the exit is not repeated.
        _t.Step(0.02f);
        Assert.Equal(["enter mover", "stay mover", "exit mover"], rec.Events);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], moverRec.Events);
    }

    [Fact]
    public void A_side_that_gains_a_handler_while_inside_hears_from_the_next_step_and_stops_once_it_loses_it()
    {
        var (rec, mover) = Scene();
        mover.Transform.Position = Vector3.Zero;
        _t.Step(0.02f);
        _t.Step(0.02f);
        // The overlap began two steps earlier, so this recorder gets no enter; its first message
        // is a stay.
        var late = mover.AddComponent<Recorder>();
        _t.Step(0.02f);
        Assert.Equal(["stay zone"], late.Events);
        // Removed before the next step, so its list must stay at one entry while its replacement
        // takes over.
        EngineObject.DestroyImmediate(late);
        var later = mover.AddComponent<Recorder>();
        _t.Step(0.02f);
        mover.Transform.Position = new Vector3(5, 0, 0);
        _t.Step(0.02f);
        Assert.Equal(["stay zone"], late.Events);
        Assert.Equal(["stay zone", "exit zone"], later.Events);
        // One entry per step: the zone's own recorder is undisturbed by handlers coming and going
        // on the mover.
        Assert.Equal(["enter mover", "stay mover", "stay mover", "stay mover", "exit mover"], rec.Events);
    }

    /// <summary>
    /// Switches off the zone's box while enter messages are still being delivered. It must sit on
    /// an object that has a BoxCollider.
    /// </summary>
    private sealed class SelfDisabler : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => GameObject.GetComponent<BoxCollider>()!.Enabled = false;
    }

    [Fact]
    public void A_handler_that_disables_its_own_collider_on_enter_still_lets_the_other_side_hear_it()
    {
        var (rec, mover) = Scene();
        rec.GameObject.AddComponent<SelfDisabler>();
        var moverRec = mover.AddComponent<Recorder>();
        mover.Transform.Position = Vector3.Zero;
        _t.Step(0.02f);
        _t.Step(0.02f);
        Assert.Contains("enter zone", moverRec.Events);
    }

    [Fact]
    public void A_handler_that_disables_its_collider_silences_the_other_pairs_it_began_in_the_same_step()
    {
        var (rec, mover) = Scene();
        rec.GameObject.AddComponent<SelfDisabler>();
        var second = new GameObject("second");
        second.AddComponent<SphereCollider>().Radius = 0.5f;
        var secondRec = second.AddComponent<Recorder>();
        mover.Transform.Position = Vector3.Zero;
        // Both spheres overlap the zone, so two pairs begin in one step and the box goes off while
        // handling them. The spheres also overlap each other, which is why the checks look for
        // particular entries and not a whole list.
        second.Transform.Position = new Vector3(0.5f, 0, 0);
        using var log = Log.Capture();
        _t.Step(0.02f);
        _t.Step(0.02f);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.DoesNotContain("stay zone", secondRec.Events);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_sends_exit_once()
    {
        var (rec, mover) = Scene();
        mover.Transform.Position = Vector3.Zero;
        _t.Step(0.02f);
        // Ends the overlap without any movement; the two steps that follow must give a single
        // exit.
        mover.GetComponent<SphereCollider>()!.Enabled = false;
        _t.Step(0.02f);
        _t.Step(0.02f);
        Assert.Equal(["enter mover", "exit mover"], rec.Events);
    }

    [Fact]
    public void Solid_colliders_report_contacts_and_the_layer_matrix_can_silence_them()
    {
        var (rec, mover) = Scene(trigger: false);
        // The sphere spans 0.8 to 1.8 on x and so cuts 0.2 into the box face at 1.
        mover.Transform.Position = new Vector3(1.3f, 0, 0);
        _t.Step(0.02f);
        Assert.Equal(["hit mover"], rec.Events);

        // Moving clear first ends the old contact, so a message from the last step could come from
        // nothing but the new overlap.
        mover.Transform.Position = new Vector3(5, 0, 0);
        _t.Step(0.02f);
        mover.Layer = 12;
        Physics.IgnoreLayerCollision(0, 12);
        mover.Transform.Position = Vector3.Zero;
        _t.Step(0.02f);
        Assert.Equal(["hit mover", "unhit mover"], rec.Events);
        // The pair was set as (0, 12) and is read as (12, 0): the order of the layers makes no
        // difference.
        Assert.True(Physics.GetIgnoreLayerCollision(12, 0));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        var (rec, mover) = Scene();
        // Shares the mover with moverRec and is added before it, so an exception that cut delivery
        // short could cost moverRec its message.
        mover.AddComponent<Thrower>();
        var moverRec = mover.AddComponent<Recorder>();
        using var log = Log.Capture();
        mover.Transform.Position = Vector3.Zero;
        _t.Step(0.02f);
        Assert.Equal(["enter mover"], rec.Events);
        Assert.Equal(["enter zone"], moverRec.Events);
        Assert.True(log.Contains("boom"));
    }

    private sealed class Thrower : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
