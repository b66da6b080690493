/*
 * Covers the two halves of the model preview: ModelPreview2, which plays clips and turns the model
 * on taps and drags, and ModelPreviewStage, which draws a character into a widget's texture. For
 * the first, Model builds a root with an animated child and Preview puts the component on the
 * root. The tests then call OnClick and OnDrag directly and step the host only to let clips fade
 * or end. The stage tests switch the stage's object off and on and follow what happens to its
 * camera and model.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class ModelPreviewTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Clips last half a second unless a test passes a length.
    /// </summary>
    private static Animation Model(params string[] clips) => Model(0.5f, clips);

    private static Animation Model(float length, params string[] clips)
    {
        var model = new GameObject("Model");
        var body = new GameObject("Body");
        body.Transform.SetParent(model.Transform, false);
        var animation = body.AddComponent<Animation>();
        foreach (var clip in clips) animation.AddClip(new AnimationClip(clip) { Length = length }, clip);
        return animation;
    }

    /// <summary>
    /// The component goes on the parent of the animated object, so it has to find the animation
    /// below itself.
    /// </summary>
    private static ModelPreview2 Preview(Animation animation) => animation.Transform.Parent!.GameObject.AddComponent<ModelPreview2>();

    [Fact]
    public void A_model_without_the_relaxed_idle_plays_idle_and_a_tap_on_the_relaxed_entry_plays_nothing()
    {
        var animation = Model("Idle", "Attack1", "Attack2", "Attack3", "Attack4");
        var preview = Preview(animation);
        Assert.Equal("Idle", preview.idleClip);
        // The tap list names the relaxed idle even when the model lacks that clip; only idleClip
        // falls back to "Idle".
        Assert.Equal(["Idle_Relax", "Attack1", "Attack2", "Attack3", "Attack4"], preview.clickClips);
        Assert.True(animation.IsPlaying("Idle"));

        // Four taps, each after its attack has ended, then the fifth wraps to the idle entry.
        for (var tap = 1; tap <= 4; tap++)
        {
            // A tap is ignored while an attack plays, so the model is put back to idle before each
            // one.
            animation.Stop();
            animation.Play("Idle");
            preview.OnClick();
            Assert.Equal(tap, preview.count);
            _test.Frames(20);
            // By now the attack may still be running or may have given way to idle, and either is
            // accepted.
            Assert.True(animation.IsPlaying("Attack" + tap) || animation.IsPlaying("Idle"));
        }
        animation.Stop();
        preview.OnClick();
        // The count goes up first and then picks the clip: the fifth tap turns 4 into 5, which
        // wraps to 0 in the list of five.
        Assert.Equal(0, preview.count);
        Assert.False(animation.IsPlayingAny); // "Idle_Relax" is not a clip of this model
    }

    [Fact]
    public void Taps_while_an_attack_plays_are_ignored_and_a_tap_while_nothing_plays_is_taken()
    {
        // With two-second clips the attack is still running after the 20 frames below, about a
        // third of a second.
        var animation = Model(2f, "Idle_Relax", "Attack1", "Attack2");
        var preview = Preview(animation);
        preview.OnClick();
        Assert.Equal(1, preview.count);
        _test.Frames(20); // the cross-fade is done: only the attack plays
        preview.OnClick();
        Assert.Equal(1, preview.count);

        animation.Stop();
        preview.OnClick();
        Assert.Equal(2, preview.count);
    }

    [Fact]
    public void Dragging_ninety_units_right_turns_the_model_ninety_degrees_about_the_downward_axis()
    {
        var animation = Model("Idle_Relax");
        var preview = Preview(animation);
        preview.OnDrag(new Vector2(90, 40));
        var expected = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, MathF.PI / 2f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared. The drag's vertical part of 40 has no effect.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, animation.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_model_left_standing_still_goes_back_to_its_idle_within_five_to_seven_seconds()
    {
        var animation = Model("Idle_Relax", "Attack1");
        var preview = Preview(animation);
        animation.Stop();
        // The first check falls due on this step, restarts the idle clip and sets the timer for
        // the next one.
        _test.Step();
        Assert.True(preview.idleTimer is >= 5 and < 8, $"next idle check in {preview.idleTimer}");
        Assert.True(animation.IsPlaying("Idle_Relax"));
        animation.Stop();
        // The timer is below 8 seconds, so 8 * 60 frames are enough to reach the next check.
        Assert.True(_test.StepUntil(() => animation.IsPlaying("Idle_Relax"), 8 * 60));
    }

    [Fact]
    public void Enabling_starts_the_tap_count_again()
    {
        var animation = Model("Idle_Relax", "Attack1");
        var preview = Preview(animation);
        preview.OnClick();
        preview.Enabled = false;
        // The tap had raised the count to 1; enabling the component sets it back to 0.
        preview.Enabled = true;
        Assert.Equal(0, preview.count);
    }

    [Fact]
    public void A_stage_draws_its_model_off_the_stage_into_its_widgets_texture_only_while_shown_and_is_made_again_after_a_scene_load()
    {
        var ui = Kelvaron.Widgets.UITools.CreateUI(1, "Preview");
        var stage = ModelPreviewStage.Create(ui.Transform.Parent!.GameObject, 200, 300, 1, 0, 0);
        stage.Show(new KV.Config.CharacterId(1, 1));
        _test.Step();
        var camera = stage.PreviewCamera!;
        Assert.Equal(stage.Texture!.MainTexture, camera.TargetTexture);
        // The texture has twice the widget's 200 by 300 in each direction.
        Assert.Equal((400, 600), (camera.TargetWidth, camera.TargetHeight));
        // Camera and model share a layer of their own: the mask has only that layer's bit set, so
        // this camera draws nothing from other layers.
        Assert.Equal(1 << ModelPreviewStage.PreviewLayer, camera.CullingMask);
        Assert.Equal(ModelPreviewStage.PreviewLayer, stage.Model!.Layer);
        Assert.True(stage.Model.Transform.Position.X < -10000f, "far from every stage camera");

        stage.GameObject.SetActive(false);
        Assert.False(camera.IsActiveAndEnabled);
        stage.GameObject.SetActive(true);
        Assert.True(camera.IsActiveAndEnabled);

        EngineObject.Destroy(camera.Transform.Parent!.GameObject); // the scene that held the stage unloads
        _test.Step();
        // The stage notices the loss when it is enabled again. It then makes a new camera and
        // model for the character it still remembers in Shown.
        stage.GameObject.SetActive(false);
        stage.GameObject.SetActive(true);
        Assert.NotSame(camera, stage.PreviewCamera);
        Assert.True(stage.PreviewCamera!.IsActiveAndEnabled);
        Assert.Equal("1_1", stage.Shown!.Text);
        Assert.False(stage.Model!.IsDestroyed);
    }

    [Fact]
    public void A_character_without_a_model_is_logged_and_shows_nothing()
    {
        var ui = Kelvaron.Widgets.UITools.CreateUI(1, "Preview");
        var stage = ModelPreviewStage.Create(ui.Transform.Parent!.GameObject, 200, 300, 1, 0, 0);
        // The capture must start before Show, which writes the warning.
        using var log = Log.Capture();
        Assert.Null(stage.Show(new KV.Config.CharacterId(77, 7)));
        Assert.Null(stage.Model);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Model preview: no model for character 77_7");
    }
}
