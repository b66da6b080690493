using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Scenes;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// One steady frame of the real fight: the game booted headless with a manual clock, the first dungeon entered
/// through its set-up, and the stage filled up to the given number of monsters, each with its movement, skills,
/// state machine and behaviour tree; the frame is the engine step with the fight's clock, world and late loop.
/// The cost per monster should stay flat as the crowd grows. Packed, the monsters stand at 12 places 0.8 apart (50 to a
/// place at 600); spread, at 100 places over the first room before its gate, as a stage's own packs stand.
/// </summary>
[MemoryDiagnoser]
public class DungeonFightFrameBenchmark
{
    private readonly ManualClock _clock = new();
    private string _data = "";
    private EngineHost _host = null!;

    [Params(10, 30, 100, 300, 600)]
    public int Monsters { get; set; }

    [Params(false, true)]
    public bool Spread { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, Clock = _clock });
        _host.Screen.Width = 1280;
        _host.Screen.Height = 720;
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
        Until(() => _host.FindObjectOfType<KV.Feature.TS.SceneView>() is { Ready: true }, "the title");
        _ = new KV.Combat.Dungeon.DungeonEntry(new DungeonId(1, 1, Difficulty.Normal), new MainCharacterData(1, 1, 0, null), SelectionScreen.WorldMap, true);
        Until(() => CombatSystem.Current is DungeonLogic { Hero.IsEnabled: true, WorldUpdatesOn: true }, "the fight");
        var logic = (DungeonLogic)CombatSystem.Current!;
        var have = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count;
        for (var i = have; i < Monsters; i++)
        {
            float x = Spread ? -2f + i % 100 * 0.26f : 8f + i % 12 * 0.8f;
            logic.Spawner!.Spawn(new CharacterId(i % 2 == 0 ? 101 : 103, 1), 2, x, 0, 0, new DungeonSystemSpawnSource(), Direction.Left, [1],
                TeamGroups.B);
        }
        Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count >= Monsters, "the monsters");
        for (int i = 0; i < 600; i++) Frame(); // lists, pools and caches grow to their size
    }

    private void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000 && !condition(); i++) Frame();
        if (!condition()) throw new InvalidOperationException("The game did not reach " + what);
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    /// <summary>
    /// The bytes the frame thread allocates over <paramref name="frames"/> steady frames of a packed crowd of
    /// <paramref name="monsters"/>, after the set-up's settling frames and a full collection (which drops the
    /// runtime's own caches, as a long fight's collections do).
    /// </summary>
    public static long SteadyBytes(int monsters, int frames)
    {
        var fight = new DungeonFightFrameBenchmark { Monsters = monsters };
        fight.Setup();
        try
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) fight.Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            fight.Cleanup();
        }
    }

    /// <summary>From now on, the bytes each phase of the frame allocates, summed (the phase names of the engine's step).</summary>
    public Dictionary<string, long> AllocationsByPhase()
    {
        var bytes = new Dictionary<string, long>();
        var last = GC.GetAllocatedBytesForCurrentThread();
        _host.PhaseEnded = phase =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) bytes[phase] = bytes.GetValueOrDefault(phase) + now - last;
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        return bytes;
    }

    /// <summary>What the crowd is doing now: how many monsters live, how far they stand from the hero, the state
    /// their machines are in and the tree leaves running (for comparing what each monster does at two crowd sizes).</summary>
    public string Census()
    {
        var logic = (DungeonLogic)CombatSystem.Current!;
        var hero = logic.Hero;
        var heroAt = hero?.GetComponent<KV.Movement.CharacterMovement>()?.Position ?? default;
        var monsters = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);
        var states = new Dictionary<string, int>();
        var leaves = new Dictionary<string, int>();
        int[] reach = new int[4];
        int alive = 0, ai = 0;
        foreach (var m in monsters)
        {
            if (m.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsDead: false }) alive++;
            var at = m.GetComponent<KV.Movement.CharacterMovement>()?.Position ?? default;
            var d = MathF.Abs(at.X - heroAt.X);
            reach[d < 2 ? 0 : d < 6 ? 1 : d < 15 ? 2 : 3]++;
            var state = m.GetComponent<KV.Combat.Hero.HeroController>()?.HeroStateMachine?.CurrentStateName() ?? "-";
            states[state] = states.GetValueOrDefault(state) + 1;
            if (m.GetComponent<KV.AI.AiAgent>() is { IsRunning: true, Context: { } context })
            {
                ai++;
                var leaf = RunningLeaf(context.Tree.Root);
                leaves[leaf] = leaves.GetValueOrDefault(leaf) + 1;
            }
        }
        static string Top(Dictionary<string, int> d) => string.Join(", ", d.OrderByDescending(k => k.Value).Take(8).Select(k => $"{k.Key} {k.Value}"));
        var hp = hero?.GetComponent<KV.Combat.Damage.HealthComponent>()?.Hp ?? -1;
        return $"entities {logic.World.World.Entities.Count}, monsters {monsters.Count} alive {alive} ai {ai}; hero at x {heroAt.X:0.0} hp {hp}; within 2/6/15/more: {string.Join("/", reach)}\n"
            + $"  states: {Top(states)}\n  running leaves: {Top(leaves)}";
    }

    private static string RunningLeaf(KV.AI.AiNode node)
    {
        var path = node.Name ?? node.GetType().Name;
        foreach (var child in Children(node))
            if (child.Status == KV.AI.AiNodeStatus.Running) return path + ">" + RunningLeaf(child);
        return path;
    }

    private static IEnumerable<KV.AI.AiNode> Children(KV.AI.AiNode node) => node switch
    {
        KV.AI.AiComposite composite => composite.children,
        KV.AI.AiDecorator { child: { } child } => [child],
        _ => [],
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
