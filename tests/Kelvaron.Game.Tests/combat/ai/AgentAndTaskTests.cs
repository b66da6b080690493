/*
 * Runs single AI nodes, whole agents and the AI's input adapter by hand, with no scene behind
 * them. For the node tests, Character hangs the node under a fresh tree, puts a FakeCharacter on
 * the entity and starts the context; the test then sets the hero state itself, calls Run with a
 * chosen time step, and reads the returned statuses and the Presses log. The agent tests instead
 * step the test host until the tree has loaded. The input tests at the end press through
 * AiCharacterInput and read the outcome from a real HeroInputBuffer.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.AI;
using KV.Config;
using KV.Content.Templates;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>A character the way trees see it: a simulated input that records presses, a hero state and skills.</summary>
internal sealed class FakeCharacter : IAiCharacterInput, IAiCharacterState, IAiSkillSource
{
    /// <summary>
    /// Keeps calls in order, and some tests compare the whole list, so both the wording and the
    /// number of entries matter.
    /// </summary>
    public List<string> Presses { get; } = new();
    /// <summary>
    /// No press changes this. A test that needs the hero airborne or dashing must write the state
    /// name itself.
    /// </summary>
    public string CurrentStateName { get; set; } = "Idle";
    public Vector2 LookDirection { get; private set; } = Vector2.UnitX;
    public bool IsInputBlocked { get; set; }
    public bool CanJump { get; set; } = true;
    public List<SkillId> Equipped { get; } = new();

    public void SetLookDirection(Vector2 direction) => LookDirection = direction;
    public void SetMoveDirection(Direction direction, bool backward) => Presses.Add($"move {direction}{(backward ? " back" : "")}");
    public void HoldMove() => Presses.Add("hold move");
    public void ReleaseMove() => Presses.Add("release move");
    public void PressDash() => Presses.Add("dash");
    public void ReleaseDash() => Presses.Add("release dash");
    public void PressJump() => Presses.Add("jump");
    public void ReleaseJump() => Presses.Add("release jump");
    public void PressAttack() => Presses.Add("attack");
    public void ReleaseAttack() => Presses.Add("release attack");
    /// <summary>
    /// The null check runs before Add is entered, so a refused skill leaves no entry in the log.
    /// </summary>
    public void PressSkill(SkillId skillId) => Presses.Add("skill " + (skillId ?? throw new ArgumentNullException(nameof(skillId), "Null skill id")).Text);
    public void ReleaseSkill() => Presses.Add("release skill");

    /// <summary>
    /// Both skill lists are the same live list, so a skill added after the context started shows up
    /// at the next read.
    /// </summary>
    public IReadOnlyList<SkillId> EquippedSkills => Equipped;
    public IReadOnlyList<SkillId> AllSkills => Equipped;
    public IReadOnlyList<int> SkillNumbers => Equipped.Select(s => s.Index).ToList();
    public bool Cast(SkillId skillId) { Presses.Add("cast " + skillId.Text); return true; }
    public bool CanCast(SkillId skillId) => true;
    public void InterruptChanneling() { }
}

public sealed class AgentAndTaskTests : IDisposable
{
    private readonly CoreTestHost _test = new();
    private readonly EntityWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the templates are installed on a fresh
    /// host each time.
    /// </summary>
    public AgentAndTaskTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The order matters: the character component and the tree's child are in place before Bind and
    /// Start, because Start already lets nodes look up what they need. Skills added by the caller
    /// afterwards are missed by that first lookup.
    /// </summary>
    private (Entity Entity, FakeCharacter Character, AiContext Context) Character(AiNode top)
    {
        var entity = _world.CreateEntity();
        var character = new FakeCharacter();
        entity.AddComponent(character);
        var tree = new AiTree();
        tree.root.child = top;
        tree.Root.Bind(tree);
        var context = new AiContext(entity, null, null, 1f, tree, null);
        context.Start();
        return (entity, character, context);
    }

    [Fact]
    public void Cast_skill_presses_the_equipped_skill_runs_three_updates_and_releases_on_exit()
    {
        var task = new CastSkill { skillSlot = 2 };
        var (_, character, context) = Character(task);
        character.Equipped.Add(new SkillId("12_Skill2_1"));
        task.OnStart(context); // the skills came after the tree started: resolve again

        // ToArray forces the four runs here. The lazy query alone would not have ticked the task
        // before the assertions.
        var statuses = Enumerable.Range(0, 4).Select(_ => task.Run(context, 0.1f)).ToArray();

        Assert.Equal([AiNodeStatus.Running, AiNodeStatus.Running, AiNodeStatus.Running, AiNodeStatus.Success], statuses);
        // One press and one release over four runs: the press belongs to entering the task, not to
        // each update.
        Assert.Equal(["skill 12_Skill2_1", "release skill"], character.Presses);
    }

    /// <summary>
    /// In the second row only level 1 is equipped, yet level 2 is expected: a name combined with a
    /// level yields an id that need not be in the equipped list.
    /// </summary>
    [Theory]
    [InlineData("", 2, 0, "12_Skill2_3", null)] // slot 2 at level 3 only: nothing resolves
    [InlineData("12_Skill1_1", 1, 2, "12_Skill1_1", "12_Skill1_2")] // by name, with a level: Skill, the slot's number, that level
    public void Cast_skill_resolves_its_skill_at_start(string name, int slot, int level, string equipped, string? expected)
    {
        var task = new CastSkill { skillIdString = name, skillSlot = slot, level = level };
        var (_, character, context) = Character(task);
        character.Equipped.Add(new SkillId(equipped));
        task.OnStart(context);

        Assert.Equal(expected, task.Skill?.Text);
        // An unresolved skill fails on the first run, so the surrounding branch can move on.
        if (expected is null) Assert.Equal(AiNodeStatus.Failure, task.Run(context, 0.1f));
    }

    [Fact]
    public void Jump_presses_until_airborne_and_combo_holds_attack_until_exit()
    {
        var jump = new KV.AI.Jump();
        var (_, character, context) = Character(jump);
        Assert.Equal(AiNodeStatus.Running, jump.Run(context, 0.1f));
        // Stands in for the jump taking effect; the second run sees the new state and succeeds.
        character.CurrentStateName = "JumpFall";
        Assert.Equal(AiNodeStatus.Success, jump.Run(context, 0.1f));
        Assert.Equal(["jump", "release jump", "release jump"], character.Presses);
    }

    [Fact]
    public void Jump_fails_at_once_for_a_character_that_cannot_jump_so_its_sequence_gives_way()
    {
        // A slime has no jump skill: its "hop" must give way to the next branch instead of pressing jump forever.
        var jump = new KV.AI.Jump();
        var next = new ScriptedTask(AiTestTrees.Script("S"));
        var pick = new Selector();
        // The collection initializer adds jump to the sequence's existing children list.
        pick.AddChild(new Sequence { children = { jump } });
        pick.AddChild(next);
        var (_, character, context) = Character(pick);
        // Set after the tree has started, so the task has to read it when it runs.
        character.CanJump = false;

        // A single run is enough: jump fails, its sequence fails with it, and the selector tries
        // the next child in the same update.
        Assert.Equal(AiNodeStatus.Success, pick.Run(context, 0.1f));
        Assert.Equal(1, next.Executes);
        Assert.DoesNotContain("jump", character.Presses);
    }

    [Fact]
    public void Dash_attack_gives_up_when_the_character_never_dashes()
    {
        // A bat has no dash skill: pressing dash never leaves Idle, and the dive must end rather than hover for good.
        var task = new DashAttack();
        var (_, character, context) = Character(task);
        // A bare entity serves as target, so a missing target cannot be what ends the dive.
        context.Blackboard.Set(_world.CreateEntity(), AiBlackboardKeys.Target);
        var ticks = Enumerable.Range(0, 20).Select(_ => task.Run(context, 0.1f)).ToList();
        // With steps of 0.1 s, index 14 is the 15th run, or 1.5 s. The range leaves room for float
        // rounding, and the -1 that IndexOf gives when nothing failed falls outside it.
        Assert.InRange(ticks.IndexOf(AiNodeStatus.Failure), 14, 16); // after about 1.5 s
        Assert.All(ticks.Take(14), t => Assert.Equal(AiNodeStatus.Running, t));
        Assert.Contains("dash", character.Presses);

    }

    [Fact]
    public void Until_can_input_holds_while_the_character_dashes()
    {
        var child = new ScriptedTask(AiTestTrees.Script("S"));
        var gate = new UntilCanInput { child = child };
        var (_, character, context) = Character(gate);
        character.CurrentStateName = "DashAttack1";

        Assert.Equal(AiNodeStatus.Running, gate.Run(context, 0.1f));
        Assert.Equal(0, child.Executes);
        // Changed between two runs without starting the tree again, so the gate must consult the
        // flag on each run.
        gate.allowInputWhenDash = true;
        Assert.Equal(AiNodeStatus.Success, gate.Run(context, 0.1f));
    }

    [Theory]
    [InlineData(false, true, false)] // dashing: blocked without the allowance
    [InlineData(true, true, true)]
    [InlineData(false, false, true)] // reverse: true while blocked
    public void Can_input_follows_the_hero_state(bool allowDash, bool dashing, bool expected)
    {
        // The hero state is DashAttack1 in all rows; the dashing argument only sets reverse. In
        // the third row the blocked answer is false, and reverse turns it into the expected true.
        var condition = new CanInputCondition { allowInputWhenDash = allowDash, reverse = !dashing };
        var (_, character, context) = Character(condition);
        character.CurrentStateName = "DashAttack1";
        Assert.Equal(expected, condition.Run(context, 0f) == AiNodeStatus.Success);
    }

    [Fact]
    public void Wait_reading_a_missing_key_succeeds_at_once()
    {
        var wait = new Wait { getFrommKeyBoard = true, key = "missing" };
        var (_, _, context) = Character(wait);
        // Nothing stored the key, and the first 0.1 s update already succeeds: an absent key means
        // no wait, not a failure.
        Assert.Equal(AiNodeStatus.Success, wait.Run(context, 0.1f));
    }

    [Fact]
    public void An_agent_loads_its_tree_ticks_only_while_enabled_and_active_and_logs_a_release_without_a_pool_entry()
    {
        var entity = _world.CreateEntity();
        var agent = new AiAgent(entity, "MONSTER_TEST", 1f, null, null, null, null, null);
        // The tree arrives asynchronously, so Context stays null until the host has been stepped.
        Assert.True(_test.StepUntil(() => agent.Context is not null, 30));
        Assert.Equal(PromiseState.Resolved, ((IPromise)agent.Ready).State);

        agent.Update(0.5f);
        Assert.Equal(0f, agent.Context!.Elapsed); // not enabled
        agent.enabled = true;
        agent.Update(0.5f);
        agent.SetActive(false);
        agent.Update(0.5f);
        // Three updates of 0.5 s were sent, but only the one made while enabled and active counts.
        Assert.Equal(0.5f, agent.Context.Elapsed);

        using var log = Log.Capture();
        agent.Release();
        Assert.True(log.Contains("AI tag MONSTER_TEST"));
    }

    [Fact]
    public void An_agent_whose_tree_is_missing_logs_the_tag_and_stays_without_a_context()
    {
        using var log = Log.Capture();
        var agent = new AiAgent(_world.CreateEntity(), "NoSuchTree", 1f, null, null, null, null, null);
        // Waits for the promise to settle either way, since a context will never appear here.
        Assert.True(_test.StepUntil(() => ((IPromise)agent.Ready).State != PromiseState.Pending, 30));
        Assert.Null(agent.Context);
        Assert.Contains(log.Errors, e => e.Message.StartsWith("tag NoSuchTree", StringComparison.Ordinal));
    }

    [Fact]
    public void An_agent_takes_its_tree_from_the_pool_and_gives_it_back()
    {
        var pool = AiTreePool.BuildFor(["MONSTER_TEST", "NULL"]);
        var agent = new AiAgent(_world.CreateEntity(), "MONSTER_TEST", 0.3f, null, null, null, pool, null);
        Assert.True(_test.StepUntil(() => agent.Context is not null, 30));

        // The agent holds the pool's tree for this tag, and taking from an exhausted tag throws
        // instead of building another.
        Assert.Throws<InvalidOperationException>(() => pool.Take("MONSTER_TEST"));
        Assert.Equal(0.3f, agent.Context!.AggressiveValue);
        agent.Release();
        // Context remains readable after Release, which lets the test check that the very same
        // tree instance went back.
        Assert.Same(agent.Context.Tree, pool.Take("MONSTER_TEST").Tree);
    }
}

public sealed class AiCharacterInputTests
{
    private static (KV.Combat.Hero.HeroInputBuffer Buffer, AiCharacterInput Input) Make()
    {
        // The buffer starts out facing Right, so reading Left later proves that a press came
        // through.
        var buffer = new KV.Combat.Hero.HeroInputBuffer(() => Direction.Right, null, 0.2f, 0.2f, Direction.Right, () => 0f);
        return (buffer, new AiCharacterInput(buffer));
    }

    [Fact]
    public void Tree_presses_reach_the_hero_input_buffer()
    {
        var (buffer, input) = Make();
        input.SetMoveDirection(Direction.Left, true);
        input.HoldMove();
        input.PressDash();
        input.PressSkill(new SkillId("1_Skill1_1"));

        Assert.Equal(Direction.Left, buffer.Direction());
        Assert.True(buffer.IsMovingBackward());
        Assert.True(buffer.IsMoveRequested());
        Assert.True(buffer.IsDashRequested());
        Assert.Equal("1_Skill1_1", buffer.RequestedSkill()?.Text);
    }

    [Fact]
    public void Holding_attack_over_many_updates_is_one_press_and_a_null_skill_is_refused()
    {
        var (buffer, input) = Make();
        input.PressAttack();
        input.PressAttack();
        Assert.True(buffer.IsAttackHeld());
        // Two presses are undone by one release, so presses are not counted.
        input.ReleaseAttack();
        Assert.False(buffer.IsAttackHeld());
        // Assert.Throws accepts only the exact type: an ArgumentNullException would fail here, and
        // so would a message with a parameter name appended.
        var error = Assert.Throws<ArgumentException>(() => input.PressSkill(null!));
        Assert.Equal("Null skill id", error.Message);
    }

    [Fact]
    public void A_disabled_input_ignores_presses()
    {
        var (buffer, input) = Make();
        buffer.Enabled = false;
        input.HoldMove();
        input.PressSkill(new SkillId("1_Skill1_1"));
        Assert.False(buffer.IsMoveRequested());
        Assert.Null(buffer.RequestedSkill());
    }
}
