using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;

namespace KV.C.E
{
    /// <summary>The entity a character's scene object shows, so code that starts from the object reaches it.</summary>
    public sealed class Reference : Component
    {
        public Entity? Entity { get; set; }
    }
}

namespace KV.C.MS
{
    /// <summary>One sphere of a character's body column, offset from its transform.</summary>
    public readonly record struct HitSphere(Vector2 Offset, bool IsFeet = false, bool IsHead = false);

    /// <summary>
    /// A character's body as a column of spheres of one radius (feet, body, head), and its two engine colliders.
    /// The head, body and feet spheres are taken from the list when the component is created.
    /// </summary>
    public sealed class Collider : Component
    {
        public HitSphere[] spheres =
        [
            new(new Vector2(0f, 0.5f), IsFeet: true),
            new(new Vector2(0f, 1.0f)),
            new(new Vector2(0f, 1.5f), IsHead: true),
        ];

        public Kelvaron.Engine.Collider? collider1;
        public Kelvaron.Engine.Collider? collider2;
        public float radius = 0.5f;
        public bool drawGizmos;

        private HitSphere _head = new(Vector2.Zero, IsHead: true);
        private HitSphere _body = new(Vector2.Zero);
        private HitSphere _feet = new(Vector2.Zero, IsFeet: true);

        public HitSphere Head() => _head;
        public HitSphere Body() => _body;
        public HitSphere Feet() => _feet;

        /// <summary>Takes the roles from the sphere list, a later sphere replacing an earlier one of its role.</summary>
        public void Setup()
        {
            foreach (var sphere in spheres)
            {
                if (sphere.IsFeet) _feet = sphere;
                else if (sphere.IsHead) _head = sphere;
                else _body = sphere;
            }
            drawGizmos = false;
        }

        protected override void OnAttached() => Setup();
    }

    /// <summary>The weight of hits on one engine collider of a character.</summary>
    public sealed class HitZoneWeight
    {
        public float factor = 1f;
        public int priority;
        public Kelvaron.Engine.Collider? collider;
    }

    /// <summary>Hit weights per engine collider of a character; an earlier entry wins over a later one.</summary>
    public sealed class Weight : Component
    {
        public HitZoneWeight[] entries = [];

        public HitZoneWeight[] Entries()
        {
            for (var i = 0; i < entries.Length; i++) entries[i].priority = i;
            return entries;
        }

        /// <summary>
        /// The entry a struck collider makes the character keep: its own entry when it has one and it outranks the kept
        /// one, else a default entry of factor 1 and the lowest rank.
        /// </summary>
        public static HitZoneWeight Keep(Weight? weights, HitZoneWeight? kept, Kelvaron.Engine.Collider struck)
        {
            if (weights is not null)
            {
                foreach (var entry in weights.Entries())
                {
                    if (!ReferenceEquals(entry.collider, struck)) continue;
                    return kept is null || entry.priority < kept.priority ? entry : kept;
                }
            }
            return new HitZoneWeight { factor = 1f, priority = int.MaxValue, collider = struck };
        }
    }
}
