using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.C.MS;

namespace Kelvaron.Game.Tests.combat;

public sealed class HitZoneWeightTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_hit_keeps_the_best_ranked_listed_collider_and_an_unlisted_one_resets_to_the_default()
    {
        var go = new GameObject("w");
        var first = go.AddComponent<BoxCollider>();
        var second = go.AddComponent<SphereCollider>();
        var other = new GameObject("o").AddComponent<BoxCollider>();
        var weights = go.AddComponent<Weight>();
        weights.entries = [new HitZoneWeight { factor = 2, collider = first }, new HitZoneWeight { factor = 0.5f, collider = second }];

        var kept = Weight.Keep(weights, null, second);
        kept = Weight.Keep(weights, kept, first);
        Assert.Same(first, kept.collider);
        kept = Weight.Keep(weights, kept, second);
        Assert.Same(first, kept.collider);

        kept = Weight.Keep(weights, kept, other);
        Assert.Equal((1f, int.MaxValue), (kept.factor, kept.priority));
        Assert.Equal(int.MaxValue, Weight.Keep(null, null, first).priority);
    }
}
