/*
 * Checks where the Wandering task places its destinations when it is told to stay around the
 * alliance. Two monsters of one group are placed in a world without the fight systems, and the
 * task's OnStart and OnEnter are called by hand, so no tree tick or movement takes part.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.AI;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The wandering walk of a monster: where its legs may end.</summary>
public sealed class WanderingTests : IDisposable
{
    private readonly CoreTestHost _test = new();
    private readonly PromiseWorld _world = new(registerFightSystems: false);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Gives an entity a scene object with a position and an already resolved load, so the monster
    /// has a place without a model being loaded.
    /// </summary>
    private sealed class Placed(GameObject view) : EntitySceneObject
    {
        public override IPromise LoadingPromise => Promise.Resolved();
        public override void Activate() { }
        public override GameObject? SceneObject => view;
        public override void Destroy() { }
    }

    private Ecs.Entity Monster(float x)
    {
        var e = _world.World.CreateEntity();
        e.Group = "B";
        e.AddComponent(new EntityTypeComponent(EntityType.Creature));
        var view = new GameObject("Monster");
        view.Transform.Position = new Vector3(x, 0, 0);
        e.AddComponent<EntitySceneObject>(new Placed(view));
        e.Enable();
        return e;
    }

    [Fact]
    public void Around_the_alliance_every_leg_is_drawn_around_the_character_itself_even_with_a_teammate_far_off()
    {
        var self = Monster(0f);
        Monster(20f);
        var tree = new AiTree();
        tree.Root.Bind(tree);
        var context = new AiContext(self, null, _world, 1f, tree, null);
        // Ranges with equal ends pin the amplitude to 2, the minimum move to 1 and the interval to
        // 0, leaving the destination as the varying part.
        var task = new Wandering
        {
            aroundAlliance = true,
            amplitude = new RandomFloatRange(2f, 2f),
            minMove = new RandomFloatRange(1f, 1f),
            interval = new RandomFloatRange(0f, 0f),
        };
        task.OnStart(context);

        // Each OnEnter draws a new leg, and twenty draws make a wrong anchor hard to miss. An
        // anchor midway to the teammate, at 10, would put the ends near 8 to 12, outside the
        // accepted range.
        for (var leg = 0; leg < 20; leg++)
        {
            task.OnEnter(context);
            // Anchored on itself at 0: a leg ends between 1 and 2 units away on either side, never near the teammate.
            Assert.InRange(MathF.Abs(task.Destination.X), 1f, 2f);
        }
    }
}
