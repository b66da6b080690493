/*
 * Checks movement along a path, both by a registered name and through a list of stops.
 * ParticlePathScript2 looks up the path and adds a PathTween, which moves the object and removes
 * itself at the end; its absence is how the tests know a flight is over. PointAt is also tested
 * alone for the distance arithmetic.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Effects;
using EaseType = KV.Core.Prefs.EaseType;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class PathTweenTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_effect_flies_its_named_path_from_its_first_frame_with_a_sine_ease_and_its_sound()
    {
        TweenPaths.Register("Test/Arc", new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0));
        var fx = new GameObject("Fx");
        var source = fx.AddComponent<AudioSource>();
        var mover = fx.AddComponent<ParticlePathScript2>();
        (mover.pathName, mover.interval, mover.soundFX) = ("Test/Arc", 1f, new AudioClip("whoosh", new float[800]));
        _host.Step();
        var tween = fx.GetComponent<PathTween>()!;
        // The test sets no ease, so the sine ease is the component's default, while the 1 s comes
        // from interval.
        Assert.Equal((EaseType.EaseInOutSine, 1f), (tween.Ease, tween.Seconds));
        Assert.Contains(source.Voices, v => v.IsOneShot && v.Clip.Name == "whoosh");

        // A one-second flight takes about 60 frames, so 90 leaves room for the tween to finish and
        // go.
        Assert.True(_host.StepUntil(() => fx.GetComponent<PathTween>() is null, 90));
        Assert.Equal(new Vector3(4, 4, 0), fx.Transform.Position);
    }

    [Fact]
    public void Halfway_along_a_path_in_time_is_halfway_along_its_length()
    {
        Vector3[] path = [Vector3.Zero, new(4, 0, 0), new(4, 4, 0)];
        // The second array holds the distance covered at each point. Half of 8 is 4, the corner
        // itself; three quarters is 6, which is 2 up the second leg.
        Assert.Equal(new Vector3(4, 0, 0), PathTween.PointAt(path, [0f, 4f, 8f], 0.5f));
        Assert.Equal(new Vector3(4, 2, 0), PathTween.PointAt(path, [0f, 4f, 8f], 0.75f));
    }

    [Fact]
    public void An_unknown_path_moves_nothing_and_says_so()
    {
        using var log = Log.Capture();
        var fx = new GameObject("Fx");
        var mover = fx.AddComponent<ParticlePathScript2>();
        mover.pathName = "Test/Nowhere";
        _host.Step();
        Assert.Null(fx.GetComponent<PathTween>());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Test/Nowhere"));
    }

    /// <summary>
    /// With a single stop the first leg is also the last, and easing in wins.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { EaseType.EaseInCubic, EaseType.Linear, EaseType.EaseOutCubic })]
    [InlineData(1, new[] { EaseType.EaseInCubic })]
    public void Step_by_step_the_first_leg_eases_in_the_last_eases_out_and_each_takes_the_wait(int points, EaseType[] eases)
    {
        var fx = new GameObject("Fx");
        var mover = fx.AddComponent<ParticlePathScript2>();
        // Disabled because the test runs FollowPath by hand.
        mover.Enabled = false;
        for (var i = 0; i < points; i++)
        {
            var stop = new GameObject("Stop" + i).Transform;
            stop.Position = new Vector3(i + 1, 1, 0);
            mover.destinationPoints.Add(stop);
        }
        var seen = new List<EaseType>();
        var routine = mover.FollowPath(1f);
        var legs = 0;
        // The loop plays the part of the routine scheduler: each MoveNext starts one leg, and
        // stepping 61 frames covers its one second with a frame to spare.
        while (routine.MoveNext())
        {
            // Must be read before stepping, because the tween is removed once its leg is done.
            seen.Add(fx.GetComponent<PathTween>()!.Ease);
            Assert.IsType<WaitForSeconds>(routine.Current);
            _host.Frames(61);
            Assert.Equal(mover.destinationPoints[legs].Position, fx.Transform.Position);
            legs++;
        }
        Assert.Equal(eases, seen);
    }
}
