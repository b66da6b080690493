using KV.Combat.Hud;

namespace KV.Combat.Input;

/// <summary>
/// The look of a fight button that the layout scales: the sizes its two sprites (the frame and the picture) were
/// made with, and the picture's own scale. Scaling the button sizes the two sprites from those, so a sliced frame
/// keeps its border, and takes the button's other parts (the cooldown face, the charge and aether counters, the
/// marks and labels) and its touch area along by the same factor from where they were made, so nothing drifts out of step.
/// </summary>
public sealed class BtnInputVisualView : Behaviour
{
    public UISprite? first;
    public UISprite? second;
    public float firstWidth, firstHeight;
    public float secondWidth, secondHeight;
    public Vector3 secondScale = Vector3.One;

    private readonly List<(Transform Part, Vector3 Position, Vector3 Scale)> _parts = new();
    private (UIWidget Area, int Width, int Height)? _area;
    private (UIBoxCollider Box, Vector3 Size, Vector3 Center)? _box;

    /// <summary>The factor last applied (1 until scaled).</summary>
    public float Factor { get; private set; } = 1f;

    protected override void Awake()
    {
        base.Awake();
        Remember();
    }

    /// <summary>Takes the button's two sprites and remembers their made sizes (and the second's scale); returns itself.</summary>
    public BtnInputVisualView Assign(UISprite? firstSprite, UISprite? secondSprite)
    {
        first = firstSprite;
        second = secondSprite;
        Remember();
        return this;
    }

    private void Remember()
    {
        if (first is not null) (firstWidth, firstHeight) = (first.Width, first.Height);
        if (second is not null)
        {
            (secondWidth, secondHeight) = (second.Width, second.Height);
            secondScale = second.Transform.LocalScale;
        }
    }

    /// <summary>Holds the button's other parts, its area and its touch box as they are now, to scale them from there.</summary>
    public BtnInputVisualView Follow(BtnSkillView button)
    {
        _parts.Clear();
        foreach (var child in button.Transform.Children)
        {
            if (first is not null && child == first.Transform || second is not null && child == second.Transform) continue;
            _parts.Add((child, child.LocalPosition, child.LocalScale));
        }
        _area = button.GetComponent<UIWidget>() is { } area ? (area, area.Width, area.Height) : null;
        _box = button.GetComponent<UIBoxCollider>() is { } box ? (box, box.Size, box.Center) : null;
        return this;
    }

    /// <summary>Shows the button at <paramref name="factor"/> times the size it was made with; the same factor twice changes nothing more.</summary>
    public void Scale(float factor)
    {
        Factor = factor;
        if (first is not null) first.SetDimensions(Round(firstWidth * factor), Round(firstHeight * factor));
        if (second is not null)
        {
            second.SetDimensions(Round(secondWidth * factor), Round(secondHeight * factor));
            second.Transform.LocalScale = secondScale;
        }
        foreach (var (part, position, scale) in _parts)
        {
            if (!part) continue;
            part.LocalPosition = position * factor;
            part.LocalScale = scale * factor;
        }
        if (_area is { } area) area.Area.SetDimensions(Round(area.Width * factor), Round(area.Height * factor));
        if (_box is { } box)
        {
            box.Box.Size = box.Size * factor;
            box.Box.Center = box.Center * factor;
        }
    }

    private static int Round(float value) => Math.Max(1, (int)MathF.Round(value));

    /// <summary>The view on a skill button's holder (added once), with the button's frame and picture and its other parts.</summary>
    public static BtnInputVisualView On(GameObject holder, BtnSkillView button)
    {
        if (holder.GetComponent<BtnInputVisualView>() is { } made) return made;
        return holder.AddComponent<BtnInputVisualView>().Assign(button.background, button.icon).Follow(button);
    }
}
