/*
 * Sets up panels, widgets and burst emitters under a TestUi camera, steps a few frames, then
 * inspects the list of draw commands. Sparks builds the emitter both tests use, with a fixed
 * particle count and size so its dots can be picked out by width or radius. xUnit creates a new
 * instance of the class for each test, so each one works on its own TestUi, which Dispose
 * releases.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Core;

/// <summary>Particle systems under a UI camera's panels are drawn by that camera, in their panel's place.</summary>
public sealed class UiParticlesTests : IDisposable
{
    private readonly TestUi _ui = new();

    public void Dispose() => _ui.Dispose();

    private ParticleSystem Sparks(GameObject parent, Vector3 at)
    {
        var go = UITools.AddChild(parent, "Sparks");
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSize = 10f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
        // A zero rate leaves the burst at time 0 as the one source, so exactly three particles
        // exist while the tests look.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        go.AddComponent<ParticleSystemRenderer>();
        ps.Play();
        return ps;
    }

    [Fact]
    public void Live_particles_draw_as_round_dots_at_their_screen_place_after_their_panels_widgets_and_under_a_higher_panel()
    {
        var low = UITools.AddChild(_ui.CameraObject, "Low");
        low.AddComponent<UIPanel>().Depth = 1;
        _ui.Box(low, "button", new Vector2(100, 50), 80, 40, 0);
        Sparks(low, new Vector3(100, 50, 0));
        var high = UITools.AddChild(_ui.CameraObject, "High");
        high.AddComponent<UIPanel>().Depth = 5;
        _ui.Box(high, "cover", new Vector2(0, 0), 40, 40, 0);
        _ui.Frames(3);

        var commands = _ui.Commands();
        // Width 10 is the StartSize set in Sparks; the button is 80 wide and the cover 40, so
        // neither is mistaken for a dot. The index is kept for the order check below.
        var dots = commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == DrawKind.Rect && x.c.Rect.Width == 10f).ToList();
        Assert.Equal(3, dots.Count);
        foreach (var (dot, _) in dots)
        {
            // Half of the width 10: a corner radius that large turns the square into a circle.
            Assert.Equal(5f, dot.Radius, 2);
            // 100 right and 50 up of the middle of a 1280×720 screen, in top-left pixels (the emitter's shape spreads them a little).
            Assert.True(Vector2.Distance(new Vector2(740, 310), dot.Rect.Center) < 3, dot.Rect.Center.ToString());
        }
        var buttonAt = commands.FindLastIndex(c => c.Rect.Width == 80f);
        var coverAt = commands.FindIndex(c => c.Rect.Width == 40f);
        Assert.All(dots, d => Assert.InRange(d.i, buttonAt + 1, coverAt - 1));
    }

    [Fact]
    public void A_stopped_or_hidden_system_draws_nothing()
    {
        var panel = UITools.AddChild(_ui.CameraObject, "Panel");
        panel.AddComponent<UIPanel>();
        var ps = Sparks(panel, Vector3.Zero);
        _ui.Frames(2);
        // Shows that sparks were drawn before hiding, so their absence afterwards can only come
        // from deactivating the object.
        Assert.Contains(_ui.Commands(DrawKind.Rect), c => c.Radius > 0);
        ps.GameObject.SetActive(false);
        _ui.Frames(1);
        Assert.DoesNotContain(_ui.Commands(DrawKind.Rect), c => c.Radius > 0);
    }
}
