/*
 * Measures the per-frame cost of fifty character animation players and the clip sequences beside
 * them. Setup gives each player its own model with five clips and starts its spawn animation.
 * Players and sequences are parallel lists, so one index means one character in both. TenPlays
 * starts ten attacks and then runs SteadyFrame, so its result includes the steady cost.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Combat.Animations;
using KV.Skills;
using KV.Config;
using EngineAnimation = Kelvaron.Engine.Animation;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of 50 characters' animation players: every end timer advances and the clip sequences age
/// (<see cref="SteadyFrame"/>), and a frame in which ten of them start an attack clip (<see cref="TenPlays"/>).
/// </summary>
[MemoryDiagnoser]
public class AnimationPlayerBenchmark
{
    private EngineHost host = null!;
    private readonly List<CharacterAnimationPlayer> players = new();
    private readonly List<AnimationSequenceComponent> sequences = new();
    /// <summary>
    /// Runs on across calls, so TenPlays starts players 0 to 9, then 10 to 19, and returns to
    /// player 0 on its sixth call.
    /// </summary>
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        var swing = new SkillId("1_NormalAttack1_1");
        for (var i = 0; i < 50; i++)
        {
            var model = new GameObject("model" + i);
            var animation = model.AddComponent<EngineAnimation>();
            foreach (var (name, length) in new[] { ("Idle", 1f), ("Move", 1f), ("Attack1", 0.5f), ("Spawn", 1f), ("Stun", 1f) })
            {
                // Attack1 and Spawn play once and so reach an end; the other three loop.
                var clip = new AnimationClip(name) { WrapMode = name == "Attack1" || name == "Spawn" ? WrapMode.Once : WrapMode.Loop };
                // The curve holds 0 from time 0 to length, which gives the clip a duration (0.5
                // for Attack1) without moving the model.
                clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, length, 0f));
                animation.AddClip(clip, name);
            }
            // With driveEndTimers off, the end timers are advanced by hand, which SteadyFrame does
            // through AdvanceEndTimers.
            var player = new CharacterAnimationPlayer(animation, null, driveEndTimers: false);
            player.AddSpawnEnded(static (_, _) => { });
            player.PlaySpawn();
            players.Add(player);
            var sequence = new AnimationSequenceComponent();
            sequence.NextName(swing, "Attack1,Attack2", 5f);
            sequences.Add(sequence);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame()
    {
        for (var i = 0; i < players.Count; i++)
        {
            players[i].AdvanceEndTimers(1f / 60f);
            sequences[i].Advance(1f / 60f);
        }
    }

    [Benchmark]
    public void TenPlays()
    {
        for (var i = 0; i < 10; i++) players[next++ % players.Count].PlayAttack1(1f);
        SteadyFrame();
    }
}
