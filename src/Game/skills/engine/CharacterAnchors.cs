namespace KV.Combat.Skills.Character1
{
    /// <summary>Keeps a copy of its template glued to a point of the model, its up direction along one of the model's axes.</summary>
    public sealed class C1Anchor : Behaviour
    {
        public Template? template { get; set; }
        public bool enabled { get; set; }
        public Vector3 offset { get; set; }
        public Vector3 axis { get; set; } = new(0, 1, 0);
        public GameObject? instance { get; private set; }

        protected override void LateUpdate()
        {
            if (!enabled || template is null) return;
            if (instance is null || instance.IsDestroyed) instance = template.Instantiate();
            var up = Vector3.Transform(axis, Transform.Rotation);
            if (up != Vector3.Zero) instance.Transform.Rotation = KV.Combat.Skills.Projectiles.Rotations.FromTo(Vector3.UnitY, up);
            instance.Transform.Position = Transform.TransformPoint(offset);
        }

        // The copy stands apart from the model, so it goes with the model rather than stay behind in the scene.
        protected override void OnDestroy()
        {
            if (instance is { IsDestroyed: false }) EngineObject.Destroy(instance);
        }
    }
}

namespace KV.Combat.Skills.Character5004
{
    /// <summary>One named slot of a model.</summary>
    public sealed class ParasiteSlot
    {
        public string name = "";
        public bool occupied;
    }

    /// <summary>The named slots of a model and the first free one.</summary>
    public sealed class ParasiteSlots : Component
    {
        public ParasiteSlot[] slots { get; set; } = [];

        public ParasiteSlot? FindFreeSlot()
        {
            foreach (var slot in slots)
            {
                if (!slot.occupied) return slot;
            }
            return null;
        }
    }
}

namespace KV.Skills
{
    /// <summary>The entity component holding a character's head object, the point trees measure heights against.</summary>
    public sealed class HeadAnchor(GameObject head)
    {
        public GameObject Head { get; } = head ?? throw new ArgumentNullException(nameof(head));

        /// <summary>The head object of a model: its descendant named "Head_M" (or "Head"), else none.</summary>
        public static HeadAnchor? Find(GameObject? model)
        {
            var head = model?.Transform.FindDescendant("Head_M") ?? model?.Transform.FindDescendant("Head");
            return head is null ? null : new HeadAnchor(head.GameObject);
        }
    }
}
