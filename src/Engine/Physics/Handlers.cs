using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>A component that hears when its object's colliders start, keep and stop overlapping triggers.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>A component that hears when its object's solid colliders start, keep and stop touching others.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact between the receiver's collider and another one. The record belongs to the touching pair and is
/// refilled for every callback of that pair: read it inside the callback, keep copies of what is needed later.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public Collider ThisCollider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Fill(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        var selfCenter = self.Cached.Center;
        var onOther = Geometry.ClosestPoint(other.Cached, selfCenter);
        var n = selfCenter - onOther;
        if (n.LengthSquared() < 1e-12f) n = selfCenter - other.Cached.Center;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        _contacts[0] = new ContactPoint(onOther, n, self, other);
    }

    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        _contacts[0] = default;
    }
}
