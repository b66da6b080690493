using Kelvaron.Engine;

namespace KV.Combat.Skills;

/// <summary>The colour flashes of characters, by the kind of moment they mark.</summary>
public sealed class FlashColor
{
    public const string Dir = "Config/Combat/Vfx";
    public const string FileName = "OnHitFlashingColor";
    public const string ResourcePath = Dir + "/" + FileName;

    public enum FlashType
    {
        OnHit = 0,
    }

    /// <summary>One flash: its colour and the alpha curve it follows over its duration, written into two material properties.</summary>
    public sealed class FlashInfo
    {
        public bool enable = true;
        public string flashType = nameof(FlashType.OnHit);
        public AnimationCurve curve = new();
        public float duration = 0.2f;
        public Color color = Color.White;
        public string colorKey = "_flashColor";
        public string alphaKey = "_flashValue";

        public FlashType ShowFlashType() => Enum.Parse<FlashType>(flashType, ignoreCase: false);
    }

    public List<FlashInfo> configs = new();

    /// <summary>The last enabled entry of the kind.</summary>
    public bool FindConfig(FlashType type, out FlashInfo? info)
    {
        info = null;
        foreach (var entry in configs)
        {
            if (entry.enable && entry.flashType == type.ToString()) info = entry;
        }
        return info is not null;
    }
}
