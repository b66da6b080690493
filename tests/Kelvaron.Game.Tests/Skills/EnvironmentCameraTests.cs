/*
 * Checks that a camera shake does not stop the camera rig from following its target. The rig sits
 * on a root object and the camera on its child; the environment is given only the camera, and must
 * find the rig above it.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class EnvironmentCameraTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_camera_shake_goes_beside_the_rig_that_moves_the_camera_so_the_camera_keeps_following()
    {
        var root = new GameObject("Camera_Side_Default");
        var rig = root.AddComponent<CameraRig2D>();
        var child = new GameObject("Main Camera");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 3.2f, -16);
        var camera = child.AddComponent<Camera>();
        var hero = new GameObject("hero");
        rig.AddCameraTarget(hero.Transform, 1f, 1f, 0f);
        var environment = new DefaultEnvironment(camera, new PromiseWorld(registerFightSystems: false), null);

        environment.ShakeCamera(new Vector2(0.1f, 0.1f), 0.2f, 10, 0f, 0f, false, Vector3.Zero);
        hero.Transform.Position = new Vector3(8, 0, 0);
        // 120 frames outlast the 0.2 s shake and give the rig time to reach the hero at x = 8,
        // compared to one decimal.
        _host.Frames(120);

        Assert.NotNull(root.GetComponent<CameraRig2DShake>());
        Assert.Null(child.GetComponent<CameraRig2D>());
        Assert.Equal(8f, child.Transform.Position.X, 1);
    }
}
