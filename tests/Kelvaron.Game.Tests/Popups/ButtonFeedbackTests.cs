/*
 * Checks how buttons answer the player: highlight colours, the scale and notices of a pressed
 * control, and the tap effect. The highlight tests set a state and read the colours back at once.
 * The press tests place a control under the UI_2 camera and either move a real pointer over it or
 * set states directly, then step frames until the scale tween has ended. The list of heard notices
 * shows that a change of state, and not each call, is what gets reported.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Popups;

public class ButtonFeedbackTests
{
    /// <summary>
    /// These are the expected colours, written out by hand, so a change in the HUD styles has to be
    /// repeated here.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.65f, 0.2f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color DefaultText = new(0.93f, 0.94f, 0.97f, 1f);

    private static (BtnHighLight Button, UILabel Label, UISprite? Background) Highlight(bool withBackground)
    {
        var go = new GameObject("btn");
        go.SetActive(false);
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        var l = label.AddComponent<UILabel>();
        // A colour that none of the states uses, so a caption left untouched cannot pass for a
        // coloured one.
        l.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var bg = withBackground ? go.AddComponent<UISprite>() : null;
        var h = go.AddComponent<BtnHighLight>();
        h.label = l;
        h.background = bg;
        // Label and background are assigned before this, because enabling the button already
        // paints its stored state on them.
        go.SetActive(true);
        return (h, l, bg);
    }

    /// <summary>
    /// The columns are state, caption colour and background colour. Only Disable tints the
    /// background; the other two leave it white.
    /// </summary>
    public static TheoryData<HighlightState, Color, Color> States => new()
    {
        { HighlightState.Default, DefaultText, Color.White },
        { HighlightState.Highlight, Orange, Color.White },
        { HighlightState.Disable, Grey, Grey },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_highlight_state_colours_the_caption_from_the_hud_styles_and_the_background(HighlightState state, Color text, Color background)
    {
        using var w = new PopupWorld();
        var (button, label, bg) = Highlight(withBackground: true);
        button.SetState(state);
        Assert.Equal(text, label.Color);
        Assert.Equal(background, bg!.Color);
        Assert.Equal(state, button.state);
    }

    [Fact]
    public void An_unknown_state_changes_nothing_and_re_enabling_shows_the_stored_state_again()
    {
        using var w = new PopupWorld();
        var (button, label, bg) = Highlight(withBackground: true);
        button.SetDisable();
        // The value 7 is no named state. It must leave the colours alone and must not be stored
        // either, so the state still reads Disable.
        button.SetState((HighlightState)7);
        Assert.Equal((HighlightState.Disable, Grey, Grey), (button.state, label.Color, bg!.Color));

        // Both widgets are painted white while the button is off, so the grey seen afterwards can
        // only come from enabling it again.
        button.GameObject.SetActive(false);
        label.Color = Color.White;
        bg.Color = Color.White;
        button.GameObject.SetActive(true);
        Assert.Equal((Grey, Grey), (label.Color, bg.Color));
    }

    [Fact]
    public void Without_background_only_the_caption_changes_and_width_is_ignored()
    {
        using var w = new PopupWorld();
        var (button, label, _) = Highlight(withBackground: false);
        button.SetHighlight();
        // There is no background to resize here, so the call has only to pass without an error.
        button.SetWidth(300);
        button.SetText("Go");
        Assert.Equal((Orange, "Go"), (label.Color, label.Text));

        var (withBg, _, bg) = Highlight(withBackground: true);
        // With the width tied to the height, 240 could not stand beside a height of 50. SetWidth
        // therefore has to switch the ratio to Free, and the height stays as it was.
        bg!.KeepAspectRatio = AspectRatioSource.BasedOnHeight;
        bg.SetDimensions(100, 50);
        withBg.SetWidth(240);
        Assert.Equal((AspectRatioSource.Free, 240, 50), (bg.KeepAspectRatio, bg.Width, bg.Height));
    }

    /// <summary>A 100 × 60 control in the middle of the UI_2 camera, with a press detector.</summary>
    private static PressDetector Control(PopupWorld w, List<(GameObject, bool)> heard)
    {
        var camera = UiCameras.Get(UiLayer.UI_2);
        var go = new GameObject("control");
        go.SetActive(false);
        go.Transform.SetParent(camera.Transform, false);
        // The control takes the camera's layer and a collider as large as its sprite, so that the
        // pointer over the middle of the screen finds it.
        go.Layer = camera.Layer;
        var sprite = go.AddComponent<UISprite>();
        sprite.SetDimensions(100, 60);
        go.AddComponent<UIBoxCollider>().Size = new Vector3(100, 60, 0);
        var detector = PressDetector.GetOrAdd(go);
        detector.onPress.Add((source, pressed) => heard.Add((source, pressed)));
        go.SetActive(true);
        w.Step();
        return detector;
    }

    /// <summary>
    /// Moves the pointer and runs one frame so that the input is handled. Leaving out down keeps
    /// the button as it was, which lets a test drag with the button held.
    /// </summary>
    private static void Pointer(PopupWorld w, float x, float y, bool? down = null)
    {
        w.Host.Input.SetPointer(new Vector2(x, y));
        if (down is { } d) w.Host.Input.SetPointerButton(0, d);
        w.Step();
    }

    [Fact]
    public void Pressing_grows_the_control_to_its_pressed_scale_and_a_release_over_it_gives_hover_at_base_size()
    {
        using var w = new PopupWorld();
        var heard = new List<(GameObject, bool)>();
        var detector = Control(w, heard);
        // The control sits at the camera's origin, so the middle of the screen is a point inside
        // it.
        float cx = w.Host.Screen.Width / 2f, cy = w.Host.Screen.Height / 2f;

        Pointer(w, cx, cy);
        Assert.Equal(PressState.Hover, detector.state);
        // Fifteen frames give a tween time to show itself. Hover must still be at scale 1, so only
        // Pressed grows the control.
        w.Step(15);
        Assert.Equal(Vector3.One, detector.Transform.LocalScale);

        Pointer(w, cx, cy, down: true);
        Assert.Equal(PressState.Pressed, detector.state);
        w.Step(6);
        // The tween is caught part of the way from 1 to 1.2, which proves that the scale does not
        // jump. Ten more frames bring it to the end.
        Assert.InRange(detector.Transform.LocalScale.X, 1.01f, 1.19f);
        w.Step(10);
        Assert.Equal(1.2f, detector.Transform.LocalScale.X, 4);

        Pointer(w, cx, cy, down: false);
        Assert.Equal(PressState.Hover, detector.state);
        w.Step(15);
        Assert.Equal(1f, detector.Transform.LocalScale.X, 4);
        // The three changes were hover, pressed and hover again. Each is reported once, with true
        // only for Pressed.
        Assert.Equal([(detector.GameObject, false), (detector.GameObject, true), (detector.GameObject, false)], heard);
    }

    [Fact]
    public void A_release_away_from_the_control_gives_normal()
    {
        using var w = new PopupWorld();
        var heard = new List<(GameObject, bool)>();
        var detector = Control(w, heard);
        float cx = w.Host.Screen.Width / 2f, cy = w.Host.Screen.Height / 2f;
        Pointer(w, cx, cy);
        Pointer(w, cx, cy, down: true);
        // The pointer leaves while the button is still held, so the release happens near the
        // corner, outside the control. That makes the end state Normal and not Hover.
        Pointer(w, 20, 20);
        Pointer(w, 20, 20, down: false);
        Assert.Equal(PressState.Normal, detector.state);
        w.Step(15);
        Assert.Equal(1f, detector.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Only_a_change_of_state_tweens_and_notifies_and_disabling_a_pressed_control_returns_it_to_normal()
    {
        using var w = new PopupWorld();
        var heard = new List<(GameObject, bool)>();
        var detector = Control(w, heard);
        detector.SetState(PressState.Pressed);
        // The second call asks for the state already held, so it must add neither a notice nor
        // another TweenScale.
        detector.SetState(PressState.Pressed);
        Assert.Single(heard);
        Assert.Single(detector.GameObject.GetComponents<TweenScale>());
        w.Step(20);
        Assert.Equal(1.2f, detector.Transform.LocalScale.X, 4);

        // Switching off a pressed control has to undo the press: listeners hear false and the
        // scale returns to 1, so nothing stays enlarged.
        detector.IsEnabled = false;
        Assert.Equal(PressState.Normal, detector.state);
        Assert.Equal((detector.GameObject, false), heard[^1]);
        w.Step(20);
        Assert.Equal(1f, detector.Transform.LocalScale.X, 4);

        // A press that arrives while the control is switched off must not change its state.
        detector.OnPress(true);
        Assert.Equal(PressState.Normal, detector.state);
    }

    [Fact]
    public void A_disabled_detector_asked_for_a_state_before_it_starts_ends_disabled_and_scales_its_own_target()
    {
        using var w = new PopupWorld();
        var target = new GameObject("target");
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        var detector = new GameObject("control").AddComponent<PressDetector>();
        detector.tweenTarget = target.Transform;
        detector.Enabled = false;
        // No frame has run yet, so SetState must read the target's scale of 2 as the base by
        // itself. As the component is off, the state ends as Disabled whatever was asked for.
        detector.SetState(PressState.Pressed);
        Assert.Equal(PressState.Disabled, detector.state);
        Assert.Equal(new Vector3(2, 2, 2), detector.BaseScale);

        var second = new GameObject("second").AddComponent<PressDetector>();
        second.tweenTarget = target.Transform;
        w.Step();
        second.SetState(PressState.Pressed);
        w.Step(20);
        // The pressed scale multiplies the target's own base: 2 × 1.2 = 2.4. The detector's own
        // object is not the target and stays at 1.
        Assert.Equal(2.4f, target.Transform.LocalScale.X, 4);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
    }

    [Fact]
    public void The_click_detector_survives_scene_loads_and_places_an_inactive_tap_effect()
    {
        using var w = new PopupWorld();
        var detector = new GameObject("MouseClickDetector").AddComponent<MouseClickDetector>();
        var parent = UiCameras.Get(UiLayer.UI_3);
        var effect = detector.SpawnTapEffect(parent);
        Assert.NotNull(effect);
        Assert.Same(effect, detector.tapEffect);
        // The effect is made ready under the given camera but stays hidden, so placing it shows
        // nothing yet.
        Assert.False(effect!.ActiveSelf);
        Assert.Same(parent.Transform, effect.Transform.Parent);
        Assert.Equal(99, effect.GetComponent<ParticleRenderQueueController>()!.queueOffset);
        // An object outside the active scene is not unloaded with it, which is how the detector
        // outlives a scene change.
        Assert.NotSame(w.Host.Scenes.ActiveScene, detector.GameObject.Scene);
    }
}
