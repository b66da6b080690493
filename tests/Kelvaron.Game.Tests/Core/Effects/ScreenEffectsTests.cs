/*
 * Exercises the full-screen and burst effects: the growing Shockwave, the GrayscaleFx image effect
 * on a camera, and FinishBlowPresentation, which sets off both. Time moves only through host
 * steps, so sizes and fades can be worked out exactly. A camera's ImageEffects list shows whether
 * the grey is being applied.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Effects;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class ScreenEffectsTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public ScreenEffectsTests() => KV.Content.Templates.GameTemplates.Install(_host.Host);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shockwave_grows_past_its_maximum_then_starts_again_or_is_gone(bool destroyAtMax)
    {
        var wave = new GameObject("Wave").AddComponent<Shockwave>();
        (wave.startScale, wave.growSpeed, wave.maxScale, wave.destroyAtMax) = (1f, 2f, 3f, destroyAtMax);
        // Four steps grow the scale to 1 + 2 × 0.25 × 4 = 3, equal to the maximum but not past it,
        // so nothing ends yet.
        _host.Frames(4, 0.25f);
        Assert.Equal(3f, wave.Transform.LocalScale.X, 4);
        Assert.False(wave.GameObject.IsDestroyed);
        // The fifth step would reach 3.5, which passes the limit. The scale returns to 1 in both
        // cases, even when the object is destroyed.
        _host.Step(0.25f);
        Assert.Equal(1f, wave.Transform.LocalScale.X, 4);
        Assert.Equal(destroyAtMax, wave.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_grey_effect_passes_the_cameras_image_through_its_material_while_enabled()
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var grey = cameraObject.AddComponent<GrayscaleFx>();
        grey.grayscaleAmount = 0.6f;
        _host.Step();
        var material = Assert.Single(camera.ImageEffects);
        Assert.Equal((GrayscaleFx.ShaderName, 0.6f), (material.Shader, material.GetFloat(GrayscaleFx.AmountProperty)));
        grey.Enabled = false;
        // No step comes between, so disabling must take the material off the camera at once.
        Assert.Empty(camera.ImageEffects);
    }

    [Fact]
    public void A_finishing_blow_bursts_a_shockwave_and_drains_the_main_camera_to_grey_and_back()
    {
        // The tag is what makes this camera Camera.Main, where the grey is applied.
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        _host.Step();
        Assert.Same(camera, Camera.Main);

        FinishBlowPresentation.Play(new Vector3(5, 0, 0));
        var wave = _host.Host.FindObjectOfType<Shockwave>();
        Assert.NotNull(wave);
        // The burst is raised one unit above the point that was passed in.
        Assert.Equal(new Vector3(5, 1, 0), wave.Transform.Position);
        // Twenty frames are 0.33 s, after the fade in and before the fade out, so the grey stands
        // at its full depth.
        _host.Frames(20);
        var grey = cameraObject.GetComponent<GrayscaleFx>()!;
        Assert.Equal(GreyPulse.Depth, grey.grayscaleAmount, 3);
        Assert.Single(camera.ImageEffects);
        Assert.True(_host.StepUntil(() => camera.ImageEffects.Count == 0, 120), "the stage never got its colour back");
        Assert.True(wave.IsDestroyed);
    }

    /// <summary>
    /// The times sample each phase: start, halfway in at 0.075 s, full at 0.5 s, halfway out at 1
    /// s, and nothing left at 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0f)]
    public void The_grey_pulse_fades_in_holds_and_fades_out(float t, float amount) => Assert.Equal(amount, GreyPulse.AmountAt(t), 3);
}
