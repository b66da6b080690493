/*
 * Checks two lookups used for hits: a Collider's head and feet, which Setup derives from its
 * sphere list, and Weight.Keep, which folds one struck collider after another into the entry to
 * keep.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.C.MS;

namespace Kelvaron.Game.Tests.combat;

public sealed class CollisionSpheresTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_roles_come_from_the_sphere_list_a_later_sphere_replacing_an_earlier_one()
    {
        var column = new GameObject("c").AddComponent<KV.C.MS.Collider>();
        Assert.Equal(new Vector2(0, 1.5f), column.Head().Offset);
        column.spheres = [new(new Vector2(0, 1), IsHead: true), new(new Vector2(0, 2), IsHead: true)];
        column.Setup();
        Assert.Equal(new Vector2(0, 2), column.Head().Offset);

        // With no spheres, Feet still returns a usable sphere at offset zero that is marked as
        // feet, so callers need no null check.
        var empty = new KV.C.MS.Collider { spheres = [] };
        empty.Setup();
        Assert.Equal((Vector2.Zero, true), (empty.Feet().Offset, empty.Feet().IsFeet));
    }

    [Fact]
    public void A_hit_keeps_the_best_ranked_listed_collider_and_an_unlisted_one_resets_to_the_default()
    {
        var go = new GameObject("w");
        var first = go.AddComponent<BoxCollider>();
        var second = go.AddComponent<SphereCollider>();
        var other = new GameObject("o").AddComponent<BoxCollider>();
        var weights = go.AddComponent<Weight>();
        weights.entries = [new HitZoneWeight { factor = 2, collider = first }, new HitZoneWeight { factor = 0.5f, collider = second }];

        // Each result is passed back in as the kept entry. First replaces second, but second then
        // fails to replace first, so the outcome does not hang on the order of the hits.
        var kept = Weight.Keep(weights, null, second);
        kept = Weight.Keep(weights, kept, first);
        Assert.Same(first, kept.collider);
        kept = Weight.Keep(weights, kept, second);
        Assert.Same(first, kept.collider);

        // An unlisted collider discards even the better entry already kept: factor 1, and
        // int.MaxValue as the priority. A null Weight gives that same priority.
        kept = Weight.Keep(weights, kept, other);
        Assert.Equal((1f, int.MaxValue), (kept.factor, kept.priority));
        Assert.Equal(int.MaxValue, Weight.Keep(null, null, first).priority);
    }
}
