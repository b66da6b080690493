namespace KV.Content.Templates;

/// <summary>
/// Small helpers that template builders use. Roots are built inactive, so their behaviours wake up once the
/// copy hangs under its parent; every object takes its parent's layer.
/// </summary>
public static class UiKit
{
    public static GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public static GameObject Child(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Layer = parent.Layer;
        return go;
    }

    /// <summary>
    /// The red notification dot "icon_notify" on an object: at the top-right corner of the object's own widget when
    /// anchored (at its centre when it has none), else at (73, 21).
    /// </summary>
    public static UISprite AddNotifyDot(GameObject target, bool anchored)
    {
        var (x, y) = !anchored ? (73f, 21f) : target.GetComponent<UIWidget>() is { } widget
            ? (widget.DrawingDimensions.Z, widget.DrawingDimensions.W) : (0f, 0f);
        return Sprite(target, "icon_notify", "icon_notify", 22, 22, 10, x, y, UISpriteType.Simple);
    }

    public static UIPanel Panel(GameObject go, int depth = 0)
    {
        var panel = go.GetComponent<UIPanel>() ?? go.AddComponent<UIPanel>();
        panel.Depth = depth;
        return panel;
    }

    public static UISprite Sprite(GameObject parent, string name, string sprite, int width, int height, int depth,
        float x = 0, float y = 0, UISpriteType type = UISpriteType.Sliced)
    {
        var go = Child(parent, name, x, y);
        var s = go.AddComponent<UISprite>();
        s.AtlasName = "IconAtlas";
        s.SpriteName = sprite;
        s.Type = type;
        s.Depth = depth;
        s.SetDimensions(width, height);
        return s;
    }

    public static UILabel Label(GameObject parent, string name, string text, int size, int depth, float x = 0, float y = 0,
        int width = 400, int height = 40, Color? color = null)
    {
        var go = Child(parent, name, x, y);
        var l = go.AddComponent<UILabel>();
        l.FontSize = size;
        l.Depth = depth;
        l.SetDimensions(width, height);
        l.Overflow = UILabelOverflow.ShrinkContent;
        l.Color = color ?? UIStyle.Text;
        l.Text = text;
        return l;
    }

    /// <summary>A button: a sprite with a caption, a tap area and a click listener on its own object.</summary>
    public static UISprite Button(GameObject parent, string name, string caption, int width, int height, int depth,
        float x = 0, float y = 0, string sprite = "btn_default")
    {
        var bg = Sprite(parent, name, sprite, width, height, depth, x, y);
        Label(bg.GameObject, "Label", caption, UIStyle.BodySize, depth + 1, width: width - 16, height: height - 8);
        var box = bg.GameObject.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(width, height, 0);
        UIEventListener.Get(bg.GameObject);
        return bg;
    }

    /// <summary>A plain full-screen sprite of <paramref name="color"/> that takes every tap under it.</summary>
    public static UISprite Blocker(GameObject parent, string name, Color color, int depth, int size = 4000)
    {
        var s = Sprite(parent, name, "white", size, size, depth, type: UISpriteType.Simple);
        s.Color = color;
        s.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
        return s;
    }

    /// <summary>Run <paramref name="onClick"/> on every click of <paramref name="go"/>.</summary>
    public static void OnClick(GameObject go, Action<GameObject> onClick) => UIEventListener.Get(go).OnClick += onClick;
}
