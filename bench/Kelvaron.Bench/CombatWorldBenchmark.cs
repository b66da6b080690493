/*
 * Measures two separate clocks of the fight. DungeonClockFrame ticks a FrameClock by one frame,
 * which runs the callbacks and the entity world registered in Setup; GameLoopCatchUp hands a
 * CombatClock several frames' time in one call. Step, Counter and the callbacks only add up the
 * seconds they receive, so the result mostly shows the cost of the dispatch around them.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Combat.World;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of the fight's clock: the early, pre-world, world and post-world tickables, the world running a
/// time-scaled system over 60 entities (a quarter paused), and a 60 steps-per-second combat clock catching up.
/// </summary>
[MemoryDiagnoser]
public class CombatWorldBenchmark
{
    private sealed class Step : TimeScaledProcessingSystem
    {
        public float Total;

        /// <summary>
        /// The aspect selects entities by their TimeScaleComponent, the one component Setup gives
        /// them.
        /// </summary>
        public Step() : base(Aspect.All(typeof(TimeScaleComponent))) { }

        protected override void Process(Entity entity, float scaledDeltaSeconds) => Total += scaledDeltaSeconds;
    }

    private sealed class Counter : Tickable
    {
        public float Total;
        public void Tick(float deltaSeconds) => Total += deltaSeconds;
    }

    private readonly FrameClock _clock = new(FrameClock.DungeonClockName, 60);
    private readonly CombatClock _loop = new("GameLoop", 60);
    private readonly Counter _counter = new();
    private float _early;

    [GlobalSetup]
    public void Setup()
    {
        var world = new EntityWorld();
        world.SystemManager.SetSystem(new Step(), GameLoopType.Update, 1);
        for (var i = 0; i < 60; i++)
        {
            var e = world.CreateEntity();
            var scale = e.AddComponent(new TimeScaleComponent(1f));
            // Pauses entities 0, 4, 8 and so on up to 56, which is 15 of the 60.
            if (i % 4 == 0) scale.Pause();
            e.Enable();
        }
        _clock.Register(new EarlyTickable { Callback = dt => _early += dt });
        _clock.Register(new PreWorldTickable { Callback = dt => _early += dt });
        _clock.Register(new WorldTickable(world));
        _clock.Register(new PostWorldTickable { Callback = dt => _early += dt });
        _loop.Register(_counter);
    }

    [Benchmark]
    public void DungeonClockFrame() => _clock.TickFrame(1f / 60f);

    /// <summary>
    /// 3/60 s against 60 steps per second is about three steps' worth of time in a single call.
    /// </summary>
    [Benchmark]
    public void GameLoopCatchUp() => _loop.Advance(3f / 60f);
}
