namespace KV.Config;

public sealed partial class ConfigManager
{
    /// <summary>The game constants; the loaded table, with no failure once the configuration is loaded.</summary>
    public GameConstantRecord GameConstants => Get<GameConfigConstant>().constant;

    /// <summary>
    /// The hero level tables. They live in the hero table (one level table per hero group), so this is the loaded
    /// <see cref="HeroConfig"/>.
    /// </summary>
    public HeroConfig CharacterLevelConfig => Get<HeroConfig>();

    /// <summary>The key table: capacity, refill period and packs of each key type.</summary>
    public KeyConfig KeyConfig => Get<KeyConfig>();
}
