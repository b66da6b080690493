using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;

namespace KV.Combat;

/// <summary>
/// The fight-wide tables every fight reads as it loads (the modifier interactions and containers, the colour flashes,
/// the dropped items' look, the combat database, the weapon materials, the impact proxies and the combat sounds).
/// The start reads each once, as a fight will (beside the title, one a frame, as the configuration checks run), so
/// a table that is missing or damaged stops the start before anything is played instead of failing every fight;
/// what is read is kept for the first fight.
/// </summary>
public static class FightTables
{
    /// <summary>Each table's resource path (without its extension) and the type it is read as.</summary>
    public static IReadOnlyList<(string Path, Type Type)> All { get; } =
    [
        .. ModifiersInteractionConfig.ModifierTypesToUse.Select(t => (ModifiersInteractionConfig.PathPrefix + t, typeof(ModifiersInteractionConfig))),
        (WallHitConfigContainer.ResourcePath, typeof(WallHitConfigContainer)),
        (ImmuneFallbackConfigContainer.ResourcePath, typeof(ImmuneFallbackConfigContainer)),
        (CcBreakByInputModifierEventConfig.ResourcePath, typeof(CcBreakByInputModifierEventConfig)),
        (FlashColor.ResourcePath, typeof(FlashColor)),
        (DropItemConfig.ResourcePath, typeof(DropItemConfig)),
        (CombatConfigDatabase.ResourcePath, typeof(CombatConfigDatabase)),
        (global::ES.Core.Skills.Vfxs.Weapons.ConfigPath.ResourcePath, typeof(global::ES.Core.Skills.Vfxs.Weapons.WeaponMaterialConfig)),
        (KV.Combat.Damage.ImpactProxyConfig.ResourcePath, typeof(KV.Combat.Damage.ImpactProxyConfig)),
        (KV.Combat.Sfx.SfxConfigContainer.ResourcePath, typeof(KV.Combat.Sfx.SfxConfigContainer)),
    ];

    /// <summary>
    /// The read of each table through <paramref name="resources"/>, one step a table, in <see cref="All"/>'s order:
    /// a step throws a <see cref="ConfigLoadException"/> naming its table when it cannot be read.
    /// </summary>
    public static IReadOnlyList<(string Path, Action Read)> Reads(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        SkillConfigAssets.RegisterReaders(resources);
        ResourcePreload2.RegisterReaders(resources);
        return All.Select(t => (t.Path, (Action)(() => Read(resources, t.Path, t.Type)))).ToList();
    }

    private static void Read(Kelvaron.Engine.Resources resources, string path, Type type)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (!resources.Exists(path)) throw new ConfigLoadException(name, $"The fight's table '{path}' is missing", missing: true, resourcePath: path);
        object? table;
        try
        {
            table = resources.Load(path, type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The table's own reader names it in its message.
            var why = e is InvalidDataException ? e.Message : $"The fight's table '{path}' cannot be read: {e.Message}";
            throw new ConfigLoadException(name, why, e, resourcePath: path);
        }
        if (table is null) throw new ConfigLoadException(name, $"The fight's table '{path}' cannot be read: it holds no {type.Name}", resourcePath: path);
    }
}
