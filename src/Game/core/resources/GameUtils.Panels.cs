using KV.Core.Resources;

namespace KV.Core;

public static partial class GameUtils
{
    /// <summary>Panels on objects with this tag are always-on-top layers: new popups are not pushed above them.</summary>
    public const string GodLayerTag = "GodLayer";

    /// <summary>How far above every other panel a panel brought to front goes.</summary>
    public const int FrontMargin = 50;

    /// <summary>The depth step between a front panel and each of its child panels.</summary>
    public const int DepthStep = 10;

    /// <summary>The depth of a panel whose layer has no camera.</summary>
    public const int DepthWithoutCamera = 10;

    private sealed class CameraCache
    {
        public readonly Dictionary<string, UICamera?> Cameras = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Give <paramref name="panel"/> a depth above every other panel under its layer's camera
    /// (<see cref="TopDepth"/>); its own child panels follow 10 apart, in hierarchy order.
    /// </summary>
    public static void BringToFront(UIPanel? panel)
    {
        if (panel is null || !EngineObject.IsAlive(panel)) return;
        var depth = TopDepth(panel.GameObject);
        panel.Depth = depth;
        foreach (var child in PanelsOf(panel.GameObject))
        {
            if (child == panel) continue;
            depth += DepthStep;
            child.Depth = depth;
        }
    }

    /// <summary>
    /// The depth for a panel of <paramref name="go"/>: 50 above the deepest panel under its layer's camera that is
    /// not its own and not tagged "GodLayer" (49 when there is none); 10 when the layer has no camera.
    /// </summary>
    public static int TopDepth(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var camera = CameraForLayer(Layers.LayerToName(go.Layer));
        if (camera is null) return DepthWithoutCamera;
        var own = PanelsOf(go);
        var top = -1;
        foreach (var other in CameraScope(camera).GetComponentsInChildren<UIPanel>(false))
        {
            if (own.Contains(other) || other.GameObject.CompareTag(GodLayerTag)) continue;
            top = Math.Max(top, other.Depth);
        }
        return top + FrontMargin;
    }

    /// <summary>Every panel of the object and its descendants, inactive ones included, in hierarchy order.</summary>
    public static List<UIPanel> PanelsOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponentsInChildren<UIPanel>(true).ToList();
    }

    /// <summary>The UI camera that draws the named layer, or null; kept until that camera is destroyed.</summary>
    public static UICamera? CameraForLayer(string layerName)
    {
        var cache = PerHost<CameraCache>.Get().Cameras;
        if (!cache.TryGetValue(layerName, out var camera) || camera is null || !EngineObject.IsAlive(camera))
        {
            var layer = Layers.NameToLayer(layerName);
            camera = layer < 0 ? null : UICamera.FindCameraForLayer(layer);
            cache[layerName] = camera;
        }
        return camera;
    }

    // The UI tree a camera draws: the UI root that holds it (the camera object itself here), else its parent.
    private static GameObject CameraScope(UICamera camera) =>
        camera.GameObject.GetComponentInParent<UIRoot>(true)?.GameObject ?? camera.Transform.Parent?.GameObject ?? camera.GameObject;

    /// <summary>
    /// The red notification dot on a button: an "icon_notify" sprite of the icon atlas at depth 10, placed at the
    /// parent's top-right corner once (it does not follow later changes), or at (73, 21) without
    /// <paramref name="atCorner"/>; sized to its pixels.
    /// </summary>
    public static UISprite AddNotifyMarker(GameObject parent, bool atCorner)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(IconNames.ICON_NOTIFY) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = IconAtlas();
        sprite.SpriteName = IconNames.ICON_NOTIFY;
        sprite.Depth = 10;
        sprite.MakePixelPerfect();
        if (atCorner)
        {
            sprite.SetAnchor(parent.Transform, 1f, 0, 1f, 0, 1f, 0, 1f, 0);
            sprite.ResetAnchors();
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(73, 21, 0);
        }
        sprite.MakePixelPerfect();
        return sprite;
    }
}
