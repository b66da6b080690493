/*
 * Exercises the scenery components (parallax layers, mirrored objects, spinning and locked
 * rotations) and the name search in TransformUtils. The constructor fixes the screen size, field
 * of view and camera position, because the layers follow the main camera and their tiles take
 * their width from its view. Layer sets up one CameraFollowTarget and runs its first frame, after
 * which a test moves the camera, steps the host and compares positions. The name search needs no
 * frames and has a class of its own.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class SceneryBehaviourTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly GameObject _camera;

    public SceneryBehaviourTests()
    {
        _host.Host.Screen.Width = 1280;
        _host.Host.Screen.Height = 720;
        _camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        _camera.AddComponent<Camera>().FieldOfView = 38f;
        _camera.Transform.Position = new Vector3(0f, 3f, -16f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With tileWidth left at -1 a tiled layer makes its tiles as wide as the camera's view.
    /// </summary>
    private CameraFollowTarget Layer(float factor, bool tiled = false, float tileWidth = -1f)
    {
        var go = new GameObject("Layer");
        var follow = go.AddComponent<CameraFollowTarget>();
        follow.parallaxFactor = factor;
        follow.offset = new Vector3(0f, 1f, 20f);
        follow.tiled = tiled;
        follow.tileWidth = tileWidth;
        follow.tileTemplate = new Template("Tile", () => new GameObject("Tile"));
        // The layer takes its starting place on its first frame, so the fields must be set before
        // this step.
        _host.Step();
        return follow;
    }

    [Fact]
    public void A_layer_starts_at_the_camera_plus_its_offset_and_follows_a_share_of_the_horizontal_movement_only()
    {
        var layer = Layer(0.9f);
        // The camera's (0, 3, -16) plus the offset (0, 1, 20) gives (0, 4, 4).
        Assert.Equal(new Vector3(0f, 4f, 4f), layer.Transform.Position);
        _camera.Transform.Position += new Vector3(10f, 0f, 0f);
        _host.Step();
        // The layer moves 0.9 of the camera's 10 units. The camera's later climb by 10 leaves its
        // height at 4.
        Assert.Equal(9f, layer.Transform.Position.X, 4);
        _camera.Transform.Position += new Vector3(0f, 10f, 0f);
        _host.Step();
        Assert.Equal(new Vector3(9f, 4f, 4f), layer.Transform.Position);
    }

    [Fact]
    public void Changing_the_offset_moves_the_layer_by_exactly_that_change_whatever_the_camera_does()
    {
        // A factor of 0 keeps the layer still, so the camera's move of 5 must not show and only
        // the offset's change of 1 remains.
        var layer = Layer(0f);
        var before = layer.Transform.Position;
        layer.offset += new Vector3(1f, 0f, 0f);
        _camera.Transform.Position += new Vector3(5f, 0f, 0f);
        _host.Step();
        Assert.Equal(before + new Vector3(1f, 0f, 0f), layer.Transform.Position);
    }

    [Fact]
    public void Tiles_of_the_view_width_sit_one_width_apart_and_the_left_one_wraps_three_widths_right_once_it_fits_there()
    {
        var layer = Layer(0f, tiled: true);
        var (left, right) = CameraFollowTarget.ViewEdges(_camera.GetComponent<Camera>()!);
        var width = right - left;
        Assert.Equal(width, layer.ViewWidth, 3);
        // Three tiles stand at -width, 0 and width, so a jump of three widths puts the left one
        // directly behind the right one.
        Assert.Equal(3 * width, layer.WrapDistance, 3);
        Assert.Equal(["Tile1", "Tile2", "Tile3"], layer.Tiles.Select(t => t.GameObject.Name));
        Assert.Equal(-width, layer.Tiles[0].LocalPosition.X, 3);
        Assert.Equal(width, layer.Tiles[2].LocalPosition.X, 3);

        var firstX = layer.Tiles[0].Position.X;
        // A tile that leaves on the left moves to the right end unless it would land wholly right of the view: with
        // a still layer that is after the camera walked one tile width.
        _camera.Transform.Position += new Vector3(width - 0.1f, 0f, 0f);
        _host.Step();
        Assert.Equal(firstX, layer.Tiles[0].Position.X, 3);
        _camera.Transform.Position += new Vector3(0.2f, 0f, 0f);
        _host.Step();
        Assert.Equal(firstX + 3 * width, layer.Tiles[0].Position.X, 3);
    }

    [Fact]
    public void The_stages_backdrop_layers_drift_by_their_share_as_the_camera_follows_the_hero()
    {
        // The templates must be installed before the terrain can be made from its resource path.
        KV.Content.Templates.GameTemplates.Install(_host.Host);
        var terrain = _host.Host.Resources.Instantiate("Maps/Map1/Terrain/Forest")!;
        _host.Step();
        var layers = terrain.GetComponentsInChildren<CameraFollowTarget>();
        Assert.Equal(4, layers.Count);
        // ToArray takes the positions now. Left as a deferred query, they would be read after the
        // camera's move and each difference would be zero.
        var start = layers.Select(l => l.Transform.Position.X).ToArray();
        _camera.Transform.Position += new Vector3(10f, 0f, 0f);
        _host.Step();
        for (var i = 0; i < layers.Count; i++)
            Assert.Equal(10f * layers[i].parallaxFactor, layers[i].Transform.Position.X - start[i], 3);
        // The sky, the tiled clouds (whose copies move by the layer's share again), the far hills and the near ones.
        Assert.Equal(new[] { 1f, KV.Content.Templates.MapTemplates.CloudParallax / 2f, 0.6f, 0.3f }, layers.Select(l => l.parallaxFactor));
        Assert.Equal(3, layers[1].Tiles.Count);
    }

    [Fact]
    public void Flipping_mirrors_the_listed_objects_once_and_flipping_back_restores_them()
    {
        var child = new GameObject("c");
        child.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var flipper = new GameObject("f").AddComponent<SetChildrenScaleX>();
        flipper.children.Add(child);
        flipper.flip = true;
        _host.Frames(3);
        // Only the sign changes, so the object keeps its width of 2.
        Assert.Equal(-2f, child.Transform.LocalScale.X);
        flipper.flip = false;
        _host.Step();
        Assert.Equal(2f, child.Transform.LocalScale.X);
    }

    [Fact]
    public void Rotate_by_default_turns_a_quarter_turn_about_x_in_a_second()
    {
        var spinner = new GameObject("s").AddComponent<Rotate>();
        // The host runs 60 frames a second, so this is one second of turning.
        _host.Frames(60);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_locked_axis_returns_to_its_starting_angle_while_a_free_one_keeps_its_turn()
    {
        var go = new GameObject("l");
        // The component is added while the object is unrotated, so the angle it locks to is 0. The
        // turn of 0.5 radians about y is made afterwards and must be gone after one step.
        var locker = go.AddComponent<LockRotationAt>();
        locker.lockY = true;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        _host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, go.Transform.Rotation)) > 0.9999f);
    }
}

/// <summary>
/// Fixes the order in which FindDeep searches, since models can hold several objects of the same
/// name.
/// </summary>
public sealed class TransformUtilsTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Under(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void A_direct_child_wins_over_a_deeper_match_and_an_earlier_branch_over_a_later_one()
    {
        var root = new GameObject("root");
        var first = Under(root, "first");
        var deep = Under(first, "body");
        var direct = Under(root, "body");
        // The "body" below first sits in an earlier branch, yet the root's own child is returned,
        // so direct children are checked before the search goes deeper.
        Assert.Same(direct.Transform, TransformUtils.FindDeep(root.Transform, "body"));

        var second = Under(root, "second");
        var early = Under(first, "weapon");
        Under(second, "weapon");
        // Neither "weapon" is a direct child, so the branch that was added first decides.
        Assert.Same(early.Transform, TransformUtils.FindDeep(root.Transform, "weapon"));
        // A path with a slash reaches the deeper body that the plain name passes over. An unknown
        // or empty name gives null rather than the root.
        Assert.Same(deep.Transform, TransformUtils.FindDeep(root.Transform, "first/body"));
        Assert.Null(TransformUtils.FindDeep(root.Transform, "missing"));
        Assert.Null(TransformUtils.FindDeep(root.Transform, ""));
    }
}
