/*
 * Builds a cinematic zoom on a stage with or without a camera and reads the outcome straight after
 * construction. With a camera the zoom is still running and its path is noted in KindsMet; without
 * one it is finished at once and leaves no note.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Skills.Events.Actions;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A skill's zoom onto its caster takes the cinematic-zoom path only when a camera made the zoom.</summary>
public sealed class CameraZoomPathTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zoom_is_noted_only_when_the_camera_made_it(bool withCamera)
    {
        var camera = withCamera ? new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>() : null;
        var stage = new SkillGalleryStage(null, visuals: false, camera);
        var caster = stage.Spawn(new KV.Config.CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", Vector3.Zero, [], null);
        var zoom = new CameraCinematicZoomLogic(stage.Environment, caster,
            new CameraAction.CinematicZoomToSelfFx { easeDuration = 0.2f, holdDuration = 0.2f, zoomLevel = 1.5f });
        Assert.Equal(!withCamera, zoom.IsFinished());
        // KindsMet.Paths is reached through the type, not the stage, so the case without a camera
        // relies on the entry being absent when it starts.
        Assert.Equal(withCamera, KindsMet.Paths.Contains("cinematic zooms"));
    }
}
