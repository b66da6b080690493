using KV.Movement;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Combat;

/// <summary>
/// The collision configuration of a fight character, on its scene object: its collision spheres (one radius for
/// all), up to two colliders of its own that its movement ignores, and which spheres are the feet, body and head
/// (the last sphere of each kind in the list).
/// </summary>
public sealed class Collider : Component
{
    private HitSphere[] _spheres =
    [
        new(new Vector2(0, 0.5f), true, false),
        new(new Vector2(0, 1f), false, false),
        new(new Vector2(0, 1.5f), false, true),
    ];

    public bool debugDraw { get; set; }

    public HitSphere[] spheres
    {
        get => _spheres;
        set
        {
            _spheres = value ?? [];
            PickNamedSpheres();
        }
    }

    /// <summary>The character's own colliders (hit boxes and the like), left out of its own collision queries.</summary>
    public EngineCollider? ownCollider1 { get; set; }
    public EngineCollider? ownCollider2 { get; set; }

    public float radius { get; set; } = 0.5f;

    public CharacterSphere? head { get; private set; }
    public CharacterSphere? body { get; private set; }
    public CharacterSphere? feet { get; private set; }

    protected override void OnAttached() => PickNamedSpheres();

    private void PickNamedSpheres()
    {
        head = body = feet = null;
        foreach (var s in _spheres)
        {
            if (s.isBottom) feet = s;
            if (s.isTop) head = s;
            if (!s.isBottom && !s.isTop) body = s;
        }
    }
}
