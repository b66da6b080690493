namespace KV.Combat.Skills;

/// <summary>The colour flashes of characters, by the kind of moment they mark.</summary>
public sealed class FlashColor
{
    public const string Dir = "Config/Combat/Vfx";
    public const string FileName = "OnHitFlashingColor";
    public const string ResourcePath = Dir + "/" + FileName;

    /// <summary>Where the flash colours are kept among the game's resources.</summary>
    public static class ConfigPath
    {
        public const string dir = Dir;
        public const string fileName = FileName;
        public const string extension = ".asset";
        public const string ResourcePath = FlashColor.ResourcePath;
        public const string ResourcePathWithExtension = ResourcePath + extension;
    }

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

    /// <summary>Adds a default entry for every kind of flash that has none.</summary>
    public void AddMissingColorConfigs()
    {
        foreach (var type in Enum.GetValues<FlashType>())
        {
            var name = type.ToString();
            if (!configs.Exists(c => c.flashType == name)) configs.Add(new FlashInfo { flashType = name });
        }
    }

    /// <summary>Drops every entry whose kind names no flash kind.</summary>
    public void RemoveUnusedColorConfigs()
    {
        for (var i = configs.Count - 1; i >= 0; i--)
        {
            if (!Enum.GetNames<FlashType>().Contains(configs[i].flashType, StringComparer.Ordinal)) configs.RemoveAt(i);
        }
    }
}
