/*
 * Follows a tuft of grass from being made mowable to its removal. GrassMowingSetup.MakeMowable
 * prepares the object with a layer, a collider and a Mowing component, and Mowing.Mow hides it and
 * starts an effect. The tests then count 60 host frames to the second to check two separate
 * timers, one for the effect and one for the tuft. The game templates are installed first because
 * the cut effect is loaded by its resource path.
 */
using Kelvaron.Engine;
using KV.Core.Effects;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class GrassMowingTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public GrassMowingTests() => KV.Content.Templates.GameTemplates.Install(_host.Host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has a renderer to hide but no collider, so a test can tell whether the setup added one.
    /// </summary>
    private static GameObject Tuft()
    {
        var tuft = new GameObject("Tuft");
        tuft.AddComponent<MeshRenderer>();
        return tuft;
    }

    [Fact]
    public void Making_an_object_mowable_puts_it_on_the_scenery_layer_and_resizes_a_collider_it_already_has()
    {
        var tuft = Tuft();
        var box = tuft.AddComponent<BoxCollider>();
        // A size unlike the expected one, so the assertion below proves the existing collider was
        // resized.
        box.Size = new System.Numerics.Vector3(5f);
        GrassMowingSetup.MakeMowable(tuft);
        Assert.Equal(LayerUtils.ToEngineLayer(GameLayer.InteractiveEnvironment), tuft.Layer);
        Assert.Same(box, tuft.GetComponent<BoxCollider>());
        Assert.Equal(new System.Numerics.Vector3(1f, 1.75f, 0f), box.Size);
        // The centre is half the height, 1.75 / 2 = 0.875, so the box stands on the object's
        // origin.
        Assert.Equal(new System.Numerics.Vector3(0f, 0.875f, 0f), box.Center);
        Assert.Equal(KV.Content.Templates.GrassTemplates.CutEffectPath, tuft.GetComponent<Mowing>()!.mowingVfx!.Path);
    }

    [Theory]
    [InlineData("", "Grass mowing vfx is not configured properly")]
    [InlineData("Effect/Nothing/here", "Cannot load grass mowing vfx at path 'Effect/Nothing/here'")]
    public void A_missing_or_unknown_cut_effect_is_logged_and_leaves_the_object_unchanged(string path, string line)
    {
        // Takes the place of the installed configuration. An empty path and one that loads nothing
        // log different errors, and both must stop the setup before it touches the object.
        _host.Host.Resources.RegisterAsset(InteractiveEnvironmentConfig.ResourcePath(), () => new InteractiveEnvironmentConfig { grassMowingVfx = path });
        using var log = Log.Capture();
        var tuft = Tuft();
        GrassMowingSetup.MakeMowable(tuft);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == line);
        Assert.Null(tuft.GetComponent<Mowing>());
        Assert.Null(tuft.GetComponent<BoxCollider>());
        Assert.Equal(0, tuft.Layer);
    }

    [Fact]
    public void A_cut_hides_the_tuft_the_effect_goes_after_three_seconds_and_the_tuft_after_five()
    {
        var tuft = Tuft();
        GrassMowingSetup.MakeMowable(tuft);
        var mowing = tuft.GetComponent<Mowing>()!;
        mowing.Mow();
        var effect = mowing.Effect!;
        Assert.False(tuft.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(tuft.GetComponent<BoxCollider>()!.Enabled);
        // The frame counts straddle the timers: 170 frames are 2.83 s, 190 are 3.17 s, and 315 are
        // 5.25 s, past the tuft's five seconds.
        _host.Frames(170);
        Assert.False(effect.IsDestroyed);
        _host.Frames(20);
        Assert.True(effect.IsDestroyed);
        Assert.False(tuft.IsDestroyed);
        _host.Frames(125);
        Assert.True(tuft.IsDestroyed);
    }

    [Fact]
    public void A_second_cut_tracks_only_the_newest_effect_and_a_reset_shows_the_tuft_again_but_keeps_its_removal()
    {
        var tuft = Tuft();
        GrassMowingSetup.MakeMowable(tuft);
        var mowing = tuft.GetComponent<Mowing>()!;
        mowing.Mow();
        var first = mowing.Effect!;
        _host.Frames(60);
        mowing.Mow();
        var second = mowing.Effect!;
        Assert.NotSame(first, second);
        // Now at 3.5 s, the first effect has outlived its three seconds because the second cut
        // took its place. The second effect is only 2.5 s old, so the reset is what removes it
        // below.
        _host.Frames(150);
        Assert.False(first.IsDestroyed); // only the latest effect is timed out
        // The flag is acted on during the next step, not when it is set.
        mowing.testReset = true;
        _host.Step();
        Assert.True(second.IsDestroyed);
        Assert.True(tuft.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(tuft.GetComponent<BoxCollider>()!.Enabled);
        // Reaches frame 311, or 5.18 s from the first cut but only 4.18 s from the second. The
        // removal therefore counts from the first cut, and neither the second cut nor the reset
        // restarts it.
        _host.Frames(100);
        Assert.True(tuft.IsDestroyed);
    }

    [Fact]
    public void A_test_cut_shows_the_cut_without_removing_the_tuft()
    {
        var tuft = Tuft();
        GrassMowingSetup.MakeMowable(tuft);
        var mowing = tuft.GetComponent<Mowing>()!;
        using var log = Log.Capture();
        mowing.testMow = true;
        // At 6.67 s this is well past the five seconds after which a real cut removes the tuft.
        _host.Frames(400);
        Assert.Contains(log.Entries, e => e.Message == "Ordered");
        Assert.False(mowing.Mowed);
        Assert.False(tuft.IsDestroyed);
        Assert.False(tuft.GetComponent<MeshRenderer>()!.Enabled);
    }
}
