/*
 * Boots the movement gallery in a test host and plays it through simulated keys. Open registers
 * the scenes, loads the gallery and returns its driver; Press then feeds single key strokes to the
 * chosen character. The one test is a continuous session, so each step starts from the position
 * and state the previous one left.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Dev.MovementGallery;
using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>The developer gallery boots with the default cast, and its keys move the chosen character.</summary>
public sealed class MovementGalleryTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public void Dispose() => _t.Dispose();

    private MovementGalleryDriver Open()
    {
        SceneCatalog.RegisterAll(_t.Host.Scenes, true, typeof(MovementGalleryScene).Assembly);
        Assert.NotNull(_t.Host.Scenes.LoadScene(MovementGalleryScene.Name));
        _t.Frames(3);
        return _t.Host.FindObjectsOfType<MovementGalleryDriver>().Single();
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the stroke is seen as a press and a release.
    /// Two frames have passed when this returns.
    /// </summary>
    private void Press(Key key)
    {
        _t.Host.Input.SetKey(key, true);
        _t.Step();
        _t.Host.Input.SetKey(key, false);
        _t.Step();
    }

    [Fact]
    public void The_cast_of_the_default_data_stands_on_the_stage_and_the_keys_run_jump_and_dash()
    {
        // Capturing starts before the scene loads, so errors raised during boot are caught too.
        using var log = Log.Capture();
        var gallery = Open();
        Assert.Empty(log.Errors);
        Assert.Equal(MovementGalleryScene.Cast.Length, gallery.Characters.Count);
        var hero = gallery.Selected!;
        // Clear of the crates, the ledge and the steps.
        hero.Teleport(new System.Numerics.Vector3(-1, 0, 0));
        Assert.True(_t.StepUntil(() => hero.IsGrounded, 60));

        // The dash takes its side from the moving direction, so that is set first. From -1 it ends
        // near -5, which makes it 4 units long.
        hero.SetMovingDirection(-1, 0);
        Press(Key.Z);
        _t.Frames(30);
        Assert.Equal(-5f, hero.Position.X, 1);

        _t.Host.Input.SetKey(Key.RightArrow, true);
        _t.Frames(40);
        _t.Host.Input.SetKey(Key.RightArrow, false);
        _t.Step();
        Assert.True(hero.Position.X > -1f, $"ran to {hero.Position.X}");

        Press(Key.Space);
        Assert.False(hero.IsGrounded);
        float top = 0;
        // The condition also records the highest point, since it is evaluated between frames until
        // the hero lands.
        Assert.True(_t.StepUntil(() => { top = MathF.Max(top, hero.Position.Y); return hero.IsGrounded; }, 120));
        Assert.InRange(top, 1.8f, 2.3f);

        Press(Key.B);
        Assert.Contains(hero.Motions, m => m is BlastMotion);
        Assert.True(_t.StepUntil(() => hero.Motions.Count == 0 && hero.IsGrounded, 240));

        Press(Key.Tab);
        Assert.NotSame(hero, gallery.Selected);
    }
}
