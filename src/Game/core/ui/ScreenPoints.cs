namespace KV.Core.UI;

/// <summary>Where widgets show on screen.</summary>
public static class ScreenPoints
{
    /// <summary>
    /// The centre of a widget's tap area (else of its rectangle, else its position), in bottom-left pixels,
    /// through the UI camera that takes events on its layer; null when no camera does.
    /// </summary>
    public static Vector2? Of(GameObject widget)
    {
        Vector3 world;
        if (widget.GetComponent<UIBoxCollider>() is { } box) world = box.Bounds.Center;
        else if (widget.GetComponent<UIWidget>() is { } w)
        {
            var c = w.WorldCorners;
            world = (c[0] + c[2]) * 0.5f;
        }
        else world = widget.Transform.Position;
        foreach (var camera in UICamera.List)
        {
            if (!camera.IsActiveAndEnabled || !Layers.Contains(camera.EventReceiverMask, widget.Layer)) continue;
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return null;
    }
}
