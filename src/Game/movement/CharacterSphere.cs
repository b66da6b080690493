namespace KV.Movement;

/// <summary>
/// One collision sphere of a character's shape: its offset from the character's pivot (x mirrored when the
/// character faces left) and whether it is the foot or the head sphere. All spheres of a character share the
/// radius of its collision configuration.
/// </summary>
public sealed class CharacterSphere
{
    public CharacterSphere(Vector2 offset, bool isBottom, bool isTop)
    {
        this.offset = offset;
        this.isBottom = isBottom;
        this.isTop = isTop;
    }

    /// <summary>Where the sphere sits; a collider modifier moves it while it lasts.</summary>
    public Vector2 offset { get; set; }
    public bool isBottom { get; }
    public bool isTop { get; }

    public override string ToString() => $"sphere {offset}{(isBottom ? " feet" : "")}{(isTop ? " head" : "")}";
}
