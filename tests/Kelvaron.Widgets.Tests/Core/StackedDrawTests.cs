using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Core;

/// <summary>Widgets that stand over the world draw as whole stacks, farther under nearer, among a panel's plain widgets.</summary>
public class StackedDrawTests
{
    [Fact]
    public void Stacks_draw_whole_farthest_first_at_their_own_depth_among_plain_widgets()
    {
        using var ui = new TestUi();
        var root = ui.CameraObject;
        UITools.AddSprite(root, null, "plain_back", 0);
        UITools.AddSprite(root, null, "plain_level", 1);
        // Made nearest first, so tree order alone would draw the near one under the far one.
        var near = Stack(root, "near", 8f);
        var far = Stack(root, "far", 30f);
        Stack(root, "middle", 15f);
        UITools.AddSprite(root, null, "plain_top", 5);
        // Not stacked: its widgets sort by their own depths among everything else, as always.
        Stack(root, "loose", float.NaN);

        ui.Step();
        Assert.Equal(
            ["plain_back", "plain_level",
             "far_hp", "far_number", "middle_hp", "middle_number", "near_hp", "near_number",
             "loose_hp", "loose_number", "plain_top"],
            Sprites(ui));

        // Distances follow their targets frame by frame.
        near.StackDistance = 40f;
        far.StackDistance = 2f;
        ui.Step();
        Assert.Equal(
            ["plain_back", "plain_level",
             "near_hp", "near_number", "middle_hp", "middle_number", "far_hp", "far_number",
             "loose_hp", "loose_number", "plain_top"],
            Sprites(ui));
    }

    [Fact]
    public void Stacks_at_one_distance_draw_as_one_their_widgets_by_depth()
    {
        using var ui = new TestUi();
        Stack(ui.CameraObject, "first", 10f);
        Stack(ui.CameraObject, "second", 10f);
        Stack(ui.CameraObject, "behind", 12f);
        ui.Step();
        Assert.Equal(["behind_hp", "behind_number", "first_hp", "second_hp", "first_number", "second_number"], Sprites(ui));
    }

    /// <summary>An overhead-like group: a group widget at depth 1 over a bar (depth 2) and a number (depth 4).</summary>
    private static UIWidget Stack(GameObject parent, string name, float distance)
    {
        var go = UITools.AddChild(parent, name);
        var group = go.AddComponent<UIWidget>();
        group.Depth = 1;
        group.StackDistance = distance;
        UITools.AddSprite(go, null, name + "_number", 4);
        UITools.AddSprite(go, null, name + "_hp", 2);
        return group;
    }

    private static List<string?> Sprites(TestUi ui) => ui.Commands(DrawKind.Sprite).Select(c => c.Sprite).ToList();
}
