/*
 * Measures two costs of the monster AI: updating fifty running agents by one frame, and building
 * one tree instance from a config that is already in memory. Setup reads the tree's JSON, creates
 * one hero in group A and fifty brutes in group B, and starts an AiContext for each brute. Frame
 * updates those same contexts call after call, so their state carries over from one measured call
 * to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using KV.AI;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// The AI's frame: 50 brutes ticking the shipped "Melee_Heavy" tree against a hero standing in reach (target
/// search, range and cooldown guards, composites, pressing a simulated input), and the per-agent build of a
/// tree instance from the cached parse.
/// </summary>
[MemoryDiagnoser]
public class AiTreeBenchmark
{
    /// <summary>
    /// One component answers for both input and state. It reports Idle and unblocked input whatever
    /// was pressed, so a press never changes what the tree reads here next.
    /// </summary>
    private sealed class PressCounter : IAiCharacterInput, IAiCharacterState
    {
        /// <summary>
        /// Grows on moves, holds and presses; releases and look changes leave it alone.
        /// </summary>
        public int Presses;
        public string CurrentStateName => "Idle";
        public Vector2 LookDirection => Vector2.UnitX;
        public bool IsInputBlocked => false;
        public void SetLookDirection(Vector2 direction) { }
        public void SetMoveDirection(Direction direction, bool backward) => Presses++;
        public void HoldMove() => Presses++;
        public void ReleaseMove() { }
        public void PressDash() => Presses++;
        public void ReleaseDash() { }
        public void PressJump() => Presses++;
        public void ReleaseJump() { }
        public void PressAttack() => Presses++;
        public void ReleaseAttack() { }
        public void PressSkill(SkillId skillId) => Presses++;
        public void ReleaseSkill() { }
    }

    private readonly List<AiContext> _agents = new();
    private AICfg _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "AI", "Behaviour", "Melee_Heavy.json");
        // Line endings are made uniform before the split, so a file saved with bare \n also yields
        // one element per line instead of a single long one.
        _config = new AICfg { name = "bench-brute", serializedData = File.ReadAllText(file).ReplaceLineEndings("\r\n").Split("\r\n") };
        var world = new PromiseWorld();
        var hero = world.World.CreateEntity();
        hero.Group = TeamGroups.A;
        hero.AddComponent(new EntityTypeComponent(EntityType.Creature));
        hero.Enable();
        for (var i = 0; i < 50; i++)
        {
            var brute = world.World.CreateEntity();
            brute.Group = TeamGroups.B;
            brute.AddComponent(new EntityTypeComponent(EntityType.Creature));
            brute.AddComponent(new PressCounter());
            brute.Enable();
            var context = new AiContext(brute, _config, world, 1f, null, null);
            context.Start();
            _agents.Add(context);
        }
        // 120 frames of 1/60 s make two simulated seconds.
        for (var i = 0; i < 120; i++) Frame(); // warm: caches, pools and first entries settle
    }

    [Benchmark]
    public void Frame()
    {
        foreach (var agent in _agents) agent.Update(1f / 60f);
    }

    /// <summary>
    /// Returning the tree keeps the build from being optimised away as unused work.
    /// </summary>
    [Benchmark]
    public AiTree BuildTreeInstance() => _config.BuildTree(1f);
}
