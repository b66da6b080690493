/*
 * Checks how a gamepad's buttons become requests in a hero's input buffer, and how the hub hands a
 * hero to its input sources. No game loop runs: a test sets buttons on the pad, calls BeginFrame,
 * and then runs the callbacks the source registered in frameSteps, in that order. The constructor
 * wires pad, controls and buffer to one source, which the gamepad tests share as their starting
 * point. The hub tests build their own world and hub and use small recording sources instead.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Hero;
using KV.Combat.Input;
using KV.Config;
using KV.ES;
using KV.Skills;
using Xunit;
using EngineInput = Kelvaron.Engine.Input;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The gamepad source's readers and the hub that binds the sources to the hero.</summary>
public sealed class GamepadAndHubTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own data directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost host;
    private readonly EngineInput pad = new();
    private readonly HeroInputBuffer buffer = new(() => Direction.Right, null, 0.3f, 0.3f, Direction.Right, () => 0f);
    /// <summary>
    /// Catches the callback the source registers for each frame, so that tests can run it by hand.
    /// </summary>
    private readonly List<Action<float>> frameSteps = new();
    private readonly GamepadInputSource source;

    private sealed class Loadout : IFightLoadout
    {
        /// <summary>
        /// Only Slot1 holds a skill, so a skill found in the buffer must have come from that slot's
        /// control.
        /// </summary>
        public SkillId? ActiveSkill(SkillSlot slot) => slot == SkillSlot.Slot1 ? new SkillId(1, SkillCategory.Skill, 1, 1) : null;
        public SkillId? UniversalSkill(PotionSlot slot) => null;
        public IReadOnlyList<SkillId> RecoverySkills() => [];
    }

    public GamepadAndHubTests()
    {
        Directory.CreateDirectory(dir);
        host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        source = new GamepadInputSource(new HeroInputHub(0, 1, null), frameSteps.Add, new Loadout(), null, loadAsync: false);
        source.Manager.Source = pad;
        // Controls are assigned directly because the source is created with loadAsync off; one
        // test sets this back to null to get the state before they load.
        source.Config = new ControllerConfig();
        source.AttachBuffer(buffer);
    }

    public void Dispose()
    {
        // The host is shut down before its data directory is deleted from under it.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private (bool Turned, Direction Direction, bool Move) Frame(bool left, bool right)
    {
        pad.SetGamepadConnected(true);
        pad.SetGamepadButton(GamepadButton.DpadLeft, left);
        pad.SetGamepadButton(GamepadButton.DpadRight, right);
        pad.BeginFrame();
        foreach (var step in frameSteps) step(1 / 60f);
        // Read before the two calls below: ReleaseMove clears the walk, so the next frame shows
        // one only if the source asks again, and EndFrame clears the turn mark. The direction
        // outlives both, which is why "L - R" expects a turn in its last frame.
        var seen = (buffer.HasTurned(), buffer.Direction(), buffer.IsMoveRequested());
        buffer.ReleaseMove();
        buffer.EndFrame();
        return seen;
    }

    // Each frame: which stick directions are held ("L", "R", "LR" or "-"), and what the buffer then holds
    // ("T" when a turn was marked, then the direction, "." when nothing walks).
    [Theory]
    [InlineData("L L L", "TL L L")]
    [InlineData("LR LR LR", "TR TR TR")]
    [InlineData("LR R R", "TR R R")]
    [InlineData("R R", "R R")]
    [InlineData("L - R", "TL . TR")]
    [InlineData("L R L", "TL TR TL")]
    [InlineData("- -", ". .")]
    public void The_stick_gives_a_turn_to_the_left_from_anything_and_to_the_right_after_a_left(string held, string expected)
    {
        // The buffer starts out facing right, so "R R" expects no turn. With both held, every
        // frame expects a turn that ends right, as if left were applied first and right then
        // turned it back.
        var got = new List<string>();
        foreach (var frame in held.Split(' '))
        {
            var (turned, direction, move) = Frame(frame.Contains('L'), frame.Contains('R'));
            got.Add(!move ? "." : (turned ? "T" : "") + (direction == Direction.Left ? "L" : "R"));
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void With_the_default_controls_action1_jumps_and_requests_slot_1_in_the_same_frame()
    {
        pad.SetGamepadConnected(true);
        pad.SetGamepadButton(GamepadButton.South, true);
        pad.BeginFrame();
        foreach (var step in frameSteps) step(1 / 60f);
        // A ControllerConfig left at its defaults has South serve both jump and slot 1, so one
        // press must produce both requests.
        Assert.True(buffer.IsJumpRequested());
        Assert.Equal(new SkillId(1, SkillCategory.Skill, 1, 1), buffer.RequestedSkill());
    }

    [Fact]
    public void A_skill_button_holds_its_skill_while_down_and_lets_it_go_when_released()
    {
        pad.SetGamepadConnected(true);
        // The elements are all true: this is three frames of unbroken hold, after which the skill
        // must still be held.
        foreach (var down in new[] { true, true, true })
        {
            pad.SetGamepadButton(GamepadButton.South, down);
            pad.BeginFrame();
            foreach (var step in frameSteps) step(1 / 60f);
        }
        Assert.True(buffer.IsSkillHeld());
        Assert.Equal(new SkillId(1, SkillCategory.Skill, 1, 1), buffer.HeldSkillId());

        pad.SetGamepadButton(GamepadButton.South, false);
        pad.BeginFrame();
        foreach (var step in frameSteps) step(1 / 60f);
        Assert.False(buffer.IsSkillHeld());
    }

    [Fact]
    public void Without_a_pad_or_before_the_controls_load_nothing_is_given()
    {
        pad.SetGamepadButton(GamepadButton.South, true);
        pad.BeginFrame();
        using var log = Log.Capture();
        // In this run the button is down but no pad is connected; the next run connects the pad
        // and takes the controls away. The checks at the end cover both, including that missing
        // controls log no error.
        foreach (var step in frameSteps) step(1 / 60f);
        source.Config = null;
        pad.SetGamepadConnected(true);
        pad.BeginFrame();
        foreach (var step in frameSteps) step(1 / 60f);
        Assert.False(buffer.IsJumpRequested());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_shipped_controls_load_from_their_asset()
    {
        KV.Content.Templates.GameTemplates.Install(host);
        var loaded = host.Resources.Load<ControllerConfig>(ControllerConfig.ResourcePath);
        Assert.NotNull(loaded);
        Assert.Equal(GamepadControl.Action2, loaded!.DashControl);
        // The asset puts slot 1 on the left bumper, unlike the built-in defaults used by the other
        // tests, where South requests it.
        Assert.Equal(GamepadControl.LeftBumper, loaded.SkillSlot1Control);
    }

    private sealed class Source(List<string> calls, string name, bool fails = false) : HeroInputSource
    {
        public void AttachHero(Entity entity)
        {
            // Recorded before the throw, so a failing source still shows in the order of calls.
            calls.Add(name);
            if (fails) throw new InvalidOperationException(name + " failed");
        }
    }

    [Fact]
    public void The_hub_binds_every_source_in_order_even_when_one_fails()
    {
        var world = new EntityWorld();
        var calls = new List<string>();
        var hub = new HeroInputHub(7, 99, world);
        hub.AddSource(new Source(calls, "first", fails: true));
        hub.AddSource(null);
        hub.AddSource(new Source(calls, "second"));
        using var log = Log.Capture();
        var hero = world.CreateEntity();
        hub.SetHero(hero);
        // A null hero neither replaces the bound one nor calls the sources again, as the unchanged
        // list and Hero show below.
        hub.SetHero(null);
        Assert.Equal(["first", "second"], calls);
        Assert.Single(log.Errors);
        Assert.Same(hero, hub.Hero);
        Assert.Equal(hero.UniqueId, hub.HeroId);
        Assert.Equal(7, hub.Extra);
    }

    [Fact]
    public void An_entity_added_with_the_heros_id_becomes_the_hero_without_binding_the_sources()
    {
        var world = new EntityWorld();
        var calls = new List<string>();
        // Read before any entity exists, so the first CreateEntity receives this id; the hub must
        // already be there to notice that entity being added.
        var id = world.NextUniqueId;
        var hub = new HeroInputHub(0, id, world);
        hub.AddSource(new Source(calls, "only"));
        world.CreateEntity();
        var other = world.CreateEntity();
        Assert.NotEqual(other, hub.Hero);
        Assert.Equal(id, hub.Hero!.UniqueId);
        Assert.Empty(calls);
    }
}
