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

/// <summary>A contact between the receiver's collider and another one.</summary>
public sealed class Collision
{
    private Collision(Collider self, Collider other, ContactPoint contact)
    {
        ThisCollider = self;
        Collider = other;
        Contacts = [contact];
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Collider ThisCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];

    internal static Collision Between(Collider self, Collider other)
    {
        var selfCenter = self.Cached.Center;
        var onOther = Geometry.ClosestPoint(other.Cached, selfCenter);
        var n = selfCenter - onOther;
        if (n.LengthSquared() < 1e-12f) n = selfCenter - other.Cached.Center;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return new Collision(self, other, new ContactPoint(onOther, n, self, other));
    }
}
