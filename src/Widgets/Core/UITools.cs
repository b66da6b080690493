using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>Building UI in code: children with the parent's layer, widgets, colliders, UI roots and depths.</summary>
public static class UITools
{
    /// <summary>A new child object with the parent's layer at the parent's origin.</summary>
    public static GameObject AddChild(GameObject parent, string name = "GameObject")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Layer = parent.Layer;
        return go;
    }

    /// <summary>A copy of a template under a parent, reset to its origin, given the parent's layer all the way down.</summary>
    public static GameObject AddChild(GameObject parent, Template template)
    {
        var go = template.Instantiate(parent.Transform, useParentLayer: true);
        if (!go.ActiveSelf) go.SetActive(true);
        return go;
    }

    /// <summary>A child with a widget of type T at a depth.</summary>
    public static T AddWidget<T>(GameObject parent, int depth = 0) where T : UIWidget, new()
    {
        var go = AddChild(parent, typeof(T).Name);
        var w = go.AddComponent<T>();
        w.Depth = depth;
        return w;
    }

    public static UISprite AddSprite(GameObject parent, UIAtlas? atlas, string spriteName, int depth = 0)
    {
        var s = AddWidget<UISprite>(parent, depth);
        s.GameObject.Name = spriteName;
        s.Atlas = atlas;
        s.SpriteName = spriteName;
        var d = s.GetAtlasSprite();
        if (d is not null) s.SetDimensions(d.Width, d.Height);
        return s;
    }

    public static UILabel AddLabel(GameObject parent, string text, int fontSize = UIStyle.BodySize, int depth = 0)
    {
        var l = AddWidget<UILabel>(parent, depth);
        l.GameObject.Name = "Label";
        l.FontSize = fontSize;
        l.Color = UIStyle.Text;
        l.Overflow = UILabelOverflow.ResizeFreely;
        l.Text = text;
        return l;
    }

    /// <summary>A box collider that follows the widget on the object.</summary>
    public static UIBoxCollider AddWidgetCollider(GameObject go)
    {
        var col = go.GetComponent<UIBoxCollider>() ?? go.AddComponent<UIBoxCollider>();
        var w = go.GetComponent<UIWidget>();
        if (w is not null)
        {
            w.AutoResizeBoxCollider = true;
            var d = w.DrawingDimensions;
            col.Center = new Vector3((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f, 0);
            col.Size = new Vector3(d.Z - d.X, d.W - d.Y, 0);
        }
        else
        {
            var b = UIMath.CalculateRelativeWidgetBounds(go.Transform);
            col.Center = b.Center;
            col.Size = b.Size;
        }
        return col;
    }

    /// <summary>
    /// A UI tree for one UI layer (1–4): a root with a panel and a UI camera, all on the layer. Popups and HUD parts
    /// go under the returned camera object.
    /// </summary>
    public static UICamera CreateUI(int uiLayer, string name = "UI Root")
    {
        int layer = UILayers.Layer(uiLayer);
        var root = new GameObject(name + " " + uiLayer) { Layer = layer };
        root.AddComponent<UIRoot>();
        var panel = root.AddComponent<UIPanel>();
        panel.Depth = 0;
        var camGo = AddChild(root, "Camera");
        return camGo.AddComponent<UICamera>();
    }

    /// <summary>One more than the highest widget depth at and below an object.</summary>
    public static int CalculateNextDepth(GameObject go)
    {
        int depth = -1;
        foreach (var w in go.GetComponentsInChildren<UIWidget>(true)) depth = Math.Max(depth, w.Depth);
        return depth + 1;
    }

    /// <summary>Raise the depth of every widget and panel at and below an object.</summary>
    public static void AdjustDepth(GameObject go, int adjustment)
    {
        foreach (var p in go.GetComponentsInChildren<UIPanel>(true)) p.Depth += adjustment;
        foreach (var w in go.GetComponentsInChildren<UIWidget>(true)) w.Depth += adjustment;
    }

    public static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go) go.SetActive(active);
    }
}
