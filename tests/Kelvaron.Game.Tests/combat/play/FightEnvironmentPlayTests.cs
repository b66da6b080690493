/*
 * Exercises the environment object that skills use, inside a running dungeon. Both tests wait
 * until the hero is enabled and the world updates, and only then take DefaultEnvironment from the
 * top context's injection binder. One reads positions from it; the other starts timed effects and
 * steps frames to watch them finish.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The real first fight's environment, as skills reach it: where the walls of the stage stand, the screen fade and
/// the camera's zoom onto a point.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightEnvironmentPlayTests
{
    [Fact]
    public void The_first_stage_spans_from_the_maps_left_wall_to_the_first_gate_around_the_hero()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();

        // The span is nullable, so it is checked before its Left and Right are read.
        var span = environment.MostLeftAndMostRightOfCurrentStage;
        Assert.NotNull(span);
        var x = logic.Hero!.GetComponent<CharacterMovement>()!.Position.X;
        Assert.InRange(x, span.Value.Left, span.Value.Right);
        // An unknown wall name must throw, not yield a default position that a caller could
        // mistake for a real one.
        Assert.Throws<KeyNotFoundException>(() => environment.GetPositionOnMap("no such wall"));
    }

    [Fact]
    public void A_fade_covers_the_screen_along_its_curve_and_a_zoom_flies_the_camera_to_its_point_and_back()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();
        Assert.Equal(1, environment.CharacterToControl!.GroupId);

        // The curve runs from 0 to 1, so the cover's alpha should start clear and end opaque. At
        // 60 frames a second the 45 frames below make 0.75 s, past the 0.5 s fade, so the alpha
        // must have reached 1 and stayed there.
        environment.FadeCamera(0.5f, new Kelvaron.Engine.Color(0, 0, 0, 1), new Kelvaron.Engine.AnimationCurve(new Kelvaron.Engine.Keyframe(0, 0), new Kelvaron.Engine.Keyframe(1, 1)));
        var cover = game.Object("FadePanel")!.Transform.GetChild(0).GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        Assert.Equal(0f, cover.Color.A, 2);
        game.Step(45);
        Assert.Equal(1f, cover.Color.A, 2);

        var at = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.Position;
        var left = false;
        // The point lies 3 units to the right of the hero, so the camera has some way to travel.
        // The listener is attached before any further frame is stepped, so leaving the point
        // cannot go unnoticed.
        var target = environment.PerformCameraCinematicZoom(new System.Numerics.Vector2(at.X + 3, at.Y), 0.2f, Kelvaron.Engine.EaseType.EaseInOut, 0.3f, 1.5f);
        Assert.NotNull(target);
        target!.OnLeft.AddListener(() => left = true);
        Assert.True(game.Until(() => left, 180), "the camera never left the zoom's point");
        // Two more seconds let the flight back finish; the temporary target object must be gone by
        // then.
        game.Step(120);
        Assert.Null(game.Object("cinematicZoomTarget"));
    }
}
