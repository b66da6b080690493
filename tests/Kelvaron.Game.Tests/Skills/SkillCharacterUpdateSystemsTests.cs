/*
 * Runs the fight world's update systems over one entity and records the time its character
 * receives. The world is stepped once early and once late, and a recording character stands in for
 * a real fighter. The cases vary the entity's time scale and pause it.
 */
using Kelvaron.Game.Tests.Core;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The fight world steps each skill character, early and late, with the frame time at its entity's own time scale.</summary>
public sealed class SkillCharacterUpdateSystemsTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly PromiseWorld world = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The overrides only record and do not call the base, so the null dependencies are not touched
    /// by a step.
    /// </summary>
    private sealed class Recorder() : DefaultSkillCharacter(null, new ProjectileTrajectoryTests.NoFactory(), null, null, "A", new CharacterId(1, 1))
    {
        public List<float> Steps { get; } = new();
        public List<float> LateSteps { get; } = new();

        public override void Update(float deltaTime) => Steps.Add(deltaTime);
        public override void LateUpdate(float deltaTime) => LateSteps.Add(deltaTime);
    }

    [Theory]
    [InlineData(0.5f, false, 0.05f)]
    [InlineData(1f, false, 0.1f)]
    [InlineData(1f, true, -1f)] // a paused entity is not stepped at all
    public void Both_steps_get_the_frame_time_at_the_entitys_time_scale(float scale, bool paused, float step)
    {
        SkillSystems.RegisterIn(world);
        var entity = world.World.CreateEntity();
        entity.Group = "A";
        var time = entity.AddComponent(new TimeScaleComponent(scale));
        if (paused) time.Pause();
        var character = new Recorder();
        entity.AddComponent(new SkillComponent(entity, character.CharacterId(), null)).SetCharacter(character, [], null);
        // Enabled last, once the time scale and the character are in place for the systems to
        // find.
        entity.Enable();

        world.World.Update(0.1f);
        world.World.LateUpdate(0.1f);

        // A negative step marks the paused case: the lists must be empty, which is stricter than
        // receiving a step of zero.
        if (step < 0f)
        {
            Assert.Empty(character.Steps);
            Assert.Empty(character.LateSteps);
            return;
        }
        // Single also proves one call per world step; at scale 0.5 a frame of 0.1 arrives as 0.05.
        Assert.Equal(step, Assert.Single(character.Steps), 5);
        Assert.Equal(step, Assert.Single(character.LateSteps), 5);
    }
}
