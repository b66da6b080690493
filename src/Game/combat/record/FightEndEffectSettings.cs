using System.Numerics;
using Kelvaron.Engine.Json;

namespace KV.C.WL.W
{
    /// <summary>The victory sequence's settings ("UIPrefabs/Battle/DungeonWinEffectConfig").</summary>
    public sealed class EffectEditor
    {
        public const string Path = "UIPrefabs/Battle/DungeonWinEffectConfig";

        public float slowMotionTimeScale = 0.4f;
        public float slowMotionSeconds = 1f;
        public float recoverSeconds = 0.75f;
        public float cameraEaseInSeconds = 0.5f;
        public float cameraZoom = 3f;
        public Vector3 cameraOffset = new(1.5f, 1.5f, 0f);
    }
}

namespace KV.C.WL.L
{
    /// <summary>The defeat sequence's settings ("UIPrefabs/Battle/DungeonLoseEffectConfig").</summary>
    public sealed class EffectEditor
    {
        public const string Path = "UIPrefabs/Battle/DungeonLoseEffectConfig";

        public float slowMotionTimeScale = 0.3f;
        public float slowMotionSeconds = 0.4f;
        public float popupDelaySeconds = 1f;
    }
}

namespace KV.Combat.Record
{
    /// <summary>Teaches the resource store to read the two fight-end effect settings from their JSON files.</summary>
    public static class FightEndEffectSettings
    {
        public static void RegisterReaders(Kelvaron.Engine.Resources resources)
        {
            ArgumentNullException.ThrowIfNull(resources);
            resources.RegisterTextReader<KV.C.WL.W.EffectEditor>((_, text) => JsonMapper.Default.Deserialize<KV.C.WL.W.EffectEditor>(text));
            resources.RegisterTextReader<KV.C.WL.L.EffectEditor>((_, text) => JsonMapper.Default.Deserialize<KV.C.WL.L.EffectEditor>(text));
        }
    }
}
