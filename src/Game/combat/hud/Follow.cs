using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;

namespace KV.Combat.Hud;

/// <summary>
/// Keeps a screen object over a point of the 3D world: every frame it projects its target through the world
/// camera and sits at the same viewport point of its UI camera, snapped to whole units, and hides its children
/// while the target is off screen. With <see cref="scaleDistance"/> set it also shrinks with its target on screen:
/// past that distance from a perspective camera it is drawn at scaleDistance / distance of its size (never under
/// <see cref="minScale"/>), so overhead bars and numbers over a far crowd keep to their own characters.
/// </summary>
public class Follow : Behaviour
{
    private bool childrenShown;

    public Transform? target;
    public Camera? worldCamera;
    public UICamera? uiCamera;
    public bool hideWhenOffScreen = true;
    public bool leaveChildrenAlone;
    public Vector3 offset = Vector3.Zero;
    public Vector3 worldOffset = Vector3.Zero;

    /// <summary>The target's distance from the camera up to which the object keeps its full size (0: always full size).</summary>
    public float scaleDistance;

    /// <summary>The smallest share of its size the object shrinks to with <see cref="scaleDistance"/>.</summary>
    public float minScale = 0.3f;

    public bool ChildrenShown => childrenShown;

    /// <summary>Called at the end of every frame's update with whether the object was placed.</summary>
    protected virtual void OnPlaced(bool placed) { }

    protected override void Start()
    {
        if (target is null)
        {
            Log.Error("Expected to have 'target' set to a valid transform (" + GameObject.Name + ")");
            Enabled = false;
            return;
        }
        worldCamera ??= Camera.Main;
        uiCamera ??= UICamera.FindCameraForLayer(GameObject.Layer);
        if (!leaveChildrenAlone) SetChildrenShown(false);
    }

    /// <summary>Raised after the children were shown or hidden.</summary>
    public event Action<bool>? ChildrenToggled;

    public void SetChildrenShown(bool shown)
    {
        childrenShown = shown;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(shown);
        ChildrenToggled?.Invoke(shown);
    }

    public void SetOffset(Vector3 value) => offset = value;

    public void SetWorldOffsetX(float x) => worldOffset = new Vector3(x, 0, 0);

    protected override void Update() => Place();

    /// <summary>One frame's placement (the update runs it).</summary>
    public void Place()
    {
        if (worldCamera is null || uiCamera is null)
        {
            OnPlaced(false);
            return;
        }
        var p = (target is not null && EngineObject.IsAlive(target.GameObject) ? target.Position : Vector3.Zero) + worldOffset;
        var v = worldCamera.WorldToViewportPoint(p);
        bool place;
        if (v.Z <= 0 && !worldCamera.Orthographic)
        {
            if (childrenShown && !leaveChildrenAlone) SetChildrenShown(false);
            place = false;
        }
        else if (!hideWhenOffScreen)
        {
            if (!childrenShown && !leaveChildrenAlone) SetChildrenShown(true);
            place = true;
        }
        else
        {
            bool inside = v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1;
            if (inside != childrenShown && !leaveChildrenAlone) SetChildrenShown(inside);
            place = inside;
        }
        if (!place)
        {
            OnPlaced(false);
            return;
        }
        if (scaleDistance > 0 && !worldCamera.Orthographic)
        {
            float scale = Math.Clamp(scaleDistance / v.Z, minScale, 1f);
            if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        Transform.Position = uiCamera.ViewportToWorldPoint(v);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Floor(local.X), MathF.Floor(local.Y), 0) + offset;
        OnPlaced(true);
    }
}
