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
        public static HitZoneWeight Keep(Weight? weights, HitZoneWeight? kept, Kelvaron.Engine.Collider struck) =>
            KeepListed(weights?.Entries(), kept, struck) ?? Default(new HitZoneWeight(), struck);

        /// <summary>
        /// The listed entry a struck collider makes the character keep (its own when it outranks the kept one, else the
        /// kept one); none when the collider is not listed, and the character then keeps a default entry instead of
        /// whatever it kept.
        /// </summary>
        public static HitZoneWeight? KeepListed(HitZoneWeight[]? ranked, HitZoneWeight? kept, Kelvaron.Engine.Collider struck)
        {
            if (ranked is null) return null;
            foreach (var entry in ranked)
            {
                if (!ReferenceEquals(entry.collider, struck)) continue;
                return kept is null || entry.priority < kept.priority ? entry : kept;
            }
            return null;
        }

        /// <summary>Makes <paramref name="entry"/> the default entry of a struck collider: factor 1, the lowest rank.</summary>
        public static HitZoneWeight Default(HitZoneWeight entry, Kelvaron.Engine.Collider struck)
        {
            entry.factor = 1f;
            entry.priority = int.MaxValue;
            entry.collider = struck;
            return entry;
        }
    }
}
