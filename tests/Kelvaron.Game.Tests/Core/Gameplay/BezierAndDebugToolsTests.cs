/*
 * Checks the curve functions in BezierUtils, the link list built by TransformHierarchyVisualizer
 * and the Test component that sends the game to its entry scene. The curve tests are plain
 * calculations on four fixed points. The other two build objects and act at once, through Collect
 * or through adding the component, without waiting for a frame.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class BezierAndDebugToolsTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(2, 4, 0), P2 = new(4, 0, 2), P3 = new(8, 8, 8);

    /// <summary>
    /// At 0.5 the weights are 0.25, 0.5 and 0.25, so x is 0.5 * 2 + 0.25 * 4 = 2. Positions of 1.5
    /// and -1 are clamped to 1 and 0 and give the end points exactly.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 2f, 0.5f)]
    [InlineData(1.5f, 4f, 0f, 2f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    public void A_quadratic_point_weighs_its_three_points_and_clamps_its_position(float t, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BezierUtils.QuadraticPoint(P0, P1, P2, t));

    [Fact]
    public void A_cubic_point_runs_from_its_first_point_to_its_last()
    {
        Assert.Equal(P0, BezierUtils.CubicPoint(P0, P1, P2, P3, 0f));
        Assert.Equal(P3, BezierUtils.CubicPoint(P0, P1, P2, P3, 2f));
        // The exact comparison works because these weights and coordinates have exact float
        // values; the point is (3.25, 2.5, 1.75).
        Assert.Equal(0.125f * P0 + 0.375f * P1 + 0.375f * P2 + 0.125f * P3, BezierUtils.CubicPoint(P0, P1, P2, P3, 0.5f));
    }

    [Fact]
    public void The_hierarchy_links_stop_at_the_depth_and_at_the_root_links_end()
    {
        var root = new GameObject("Root");
        Transform Chain(Transform parent, string name)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }
        var a = Chain(root.Transform, "A");
        var b = Chain(a, "B");
        Chain(b, "C");
        var side = Chain(root.Transform, "Side");
        var visualizer = root.AddComponent<TransformHierarchyVisualizer>();
        visualizer.maxDepth = 1;
        visualizer.Collect();
        // Links from the root have depth 0, so a limit of 1 still lets in A>B but not B>C. A's
        // branch is finished before Side is visited.
        Assert.Equal(["Root>A", "A>B", "Root>Side"], visualizer.links.Select(l => l.start.GameObject.Name + ">" + l.end.GameObject.Name));

        // With A as the end of the root link the walk does not go below A, while its sibling Side
        // is still listed. Collect starts the list afresh, so nothing is left from the first call.
        visualizer.rootLink = new TransformLink(root.Transform, a);
        visualizer.Collect();
        Assert.Equal(["Root>A", "Root>Side"], visualizer.links.Select(l => l.start.GameObject.Name + ">" + l.end.GameObject.Name));
    }

    [Fact]
    public void A_made_test_object_sends_the_game_to_its_entry_scene_and_does_nothing_more()
    {
        var built = 0;
        _host.Host.Scenes.Register(KV.ES.EntryScenes.EntryScene, _ => built++);
        _host.Host.Scenes.Register("Elsewhere", _ => { });
        // Another scene is made active first, so that ending up in the entry scene can only come
        // from the component.
        _host.Host.Scenes.LoadScene("Elsewhere");

        var restart = new GameObject("Test");
        restart.AddComponent<Test>();

        Assert.Equal(KV.ES.EntryScenes.EntryScene, _host.Host.Scenes.ActiveScene?.Name);
        Assert.Equal(1, built);
        _host.Frames(3);
        // The builder's count staying at 1 shows that the component does not load the scene again
        // on later frames.
        Assert.Equal(1, built);
    }
}
