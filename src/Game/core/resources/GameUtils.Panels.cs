using Kelvaron.Widgets;

namespace KV.Core;

public static partial class GameUtils
{
    /// <summary>
    /// Give <paramref name="panel"/> a depth above every other panel under the same UI camera; the panels below it
    /// follow in steps of 10, in hierarchy order.
    /// </summary>
    public static void BringToFront(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scope = panel.GameObject.GetComponentInParent<UICamera>(true)?.GameObject ?? panel.Transform.Root.GameObject;
        var own = panel.GameObject.GetComponentsInChildren<UIPanel>(true);
        int top = int.MinValue;
        foreach (var other in scope.GetComponentsInChildren<UIPanel>(true))
        {
            if (!own.Contains(other)) top = Math.Max(top, other.Depth);
        }
        if (top == int.MinValue) return;
        int depth = top + 1;
        if (panel.Depth > top) depth = panel.Depth;
        panel.Depth = depth;
        int step = 0;
        foreach (var child in own)
        {
            if (child == panel) continue;
            child.Depth = depth + 10 * ++step;
        }
    }
}
