using KV.Combat.Skills.Modifiers;
using KV.Core.Resources;

namespace KV.Combat;

/// <summary>
/// The fight-wide modifier configurations the preload fills: the merged modifier interactions, the wall-hit and
/// immune-fallback modifiers with the effect templates they spawn, and the crowd-control break by input. Each is
/// loaded once per run and kept.
/// </summary>
public static class CombatConfigPreload
{
    private sealed class Caches
    {
        public CollectionOfInteractions? Interactions;
        public WallHitConfig? WallHit;
        public ModifierConfigList? ImmuneFallback;
        public CcBreakByInputModifierEventConfig? CcBreak;
        public KV.Combat.Skills.FlashColor? FlashColor;
        public KV.Combat.Skills.CombatConfigDatabase? Database;
        public IPromise? DropItems;
    }

    private static Caches State => PerHost<Caches>.Get();

    public static CollectionOfInteractions? Interactions => State.Interactions;
    public static WallHitConfig? WallHit => State.WallHit;
    public static ModifierConfigList? ImmuneFallback => State.ImmuneFallback;
    public static CcBreakByInputModifierEventConfig? CcBreak => State.CcBreak;

    /// <summary>The shared combat configuration entries, once the fight's preload has read them.</summary>
    public static KV.Combat.Skills.CombatConfigDatabase? Database => State.Database;

    /// <summary>The characters' colour flashes, once the fight's preload has read them.</summary>
    public static KV.Combat.Skills.FlashColor? FlashColor => State.FlashColor;

    public static void ClearCache() => PerHost<Caches>.Reset();

    /// <summary>The loader of a step of <see cref="ResourcePreload2.ConfigStepNames"/> that lives here, or null.</summary>
    public static Func<IPromise>? StepFor(string name) => name switch
    {
        "Interactions" => LoadInteractions,
        "WallHit" => LoadWallHitConfig,
        "ImmuneFallback" => LoadImmuneFallbackConfig,
        "CcBreak" => LoadCcBreakConfig,
        "FlashColors" => LoadFlashColors,
        "CombatConfigDatabase" => LoadCombatConfigDatabase,
        "DropItems" => LoadDropItems,
        _ => null,
    };

    public static IPromise LoadInteractions()
    {
        var state = State;
        if (state.Interactions is not null) return Promise.Resolved();
        var paths = ModifiersInteractionConfig.ModifierTypesToUse.Select(t => ModifiersInteractionConfig.PathPrefix + t).ToList();
        return ResourcePreload2.LoadAll<ModifiersInteractionConfig>(paths).Then(configs =>
        {
            var merged = new CollectionOfInteractions();
            foreach (var config in configs)
            {
                foreach (var interaction in config.interactions) merged.AddInteraction(interaction);
            }
            state.Interactions = merged;
        });
    }

    public static IPromise LoadWallHitConfig()
    {
        var state = State;
        if (state.WallHit is not null) return Promise.Resolved();
        return Load<WallHitConfigContainer>(WallHitConfigContainer.ResourcePath).Then(container =>
        {
            container.ParseConfig();
            var config = container.Parsed ?? new WallHitConfig();
            state.WallHit = config;
            return StoreEffectTemplates(config.modifiers);
        });
    }

    public static IPromise LoadImmuneFallbackConfig()
    {
        var state = State;
        if (state.ImmuneFallback is not null) return Promise.Resolved();
        return Load<ImmuneFallbackConfigContainer>(ImmuneFallbackConfigContainer.ResourcePath).Then(container =>
        {
            container.ParseConfig();
            var config = container.Parsed ?? new ModifierConfigList();
            state.ImmuneFallback = config;
            return StoreEffectTemplates(config.modifiers);
        });
    }

    public static IPromise LoadFlashColors()
    {
        var state = State;
        if (state.FlashColor is not null) return Promise.Resolved();
        return Load<KV.Combat.Skills.FlashColor>(KV.Combat.Skills.FlashColor.ResourcePath).Then(config => state.FlashColor = config);
    }

    public static IPromise LoadCombatConfigDatabase()
    {
        var state = State;
        if (state.Database is not null) return Promise.Resolved();
        return Load<KV.Combat.Skills.CombatConfigDatabase>(KV.Combat.Skills.CombatConfigDatabase.ResourcePath).Then(database => state.Database = database);
    }

    public static IPromise LoadCcBreakConfig()
    {
        var state = State;
        if (state.CcBreak is not null) return Promise.Resolved();
        return Load<CcBreakByInputModifierEventConfig>(CcBreakByInputModifierEventConfig.ResourcePath).Then(config =>
        {
            config.ParseConfig();
            state.CcBreak = config;
        });
    }

    /// <summary>
    /// The look of dropped items: the table, then the drop effect of each entry, before it is handed to the item-drop
    /// skills. A load already made or under way is reused.
    /// </summary>
    public static IPromise LoadDropItems()
    {
        var state = State;
        if (KV.Combat.Skills.Logics.ItemDropSkill.SharedDropItemConfig is not null) return Promise.Resolved();
        return state.DropItems ??= Load<KV.Combat.Skills.DropItemConfig>(KV.Combat.Skills.DropItemConfig.ResourcePath)
            .Then(config => ResourcePreload2.LoadAll<Template>(config.ListAllPrefabPaths())
                .Then(_ => KV.Combat.Skills.Logics.ItemDropSkill.SharedDropItemConfig = config));
    }

    /// <summary>Loads the templates of every enabled effect of the modifiers (repeats kept) and hands each back to all of them.</summary>
    private static IPromise StoreEffectTemplates(List<BaseModifierConfig> modifiers)
    {
        var paths = new List<string>();
        foreach (var modifier in modifiers)
        {
            foreach (var vfx in modifier.ListEnabledVfx()) paths.AddRange(vfx.vfx.ListAllPrefabPaths());
        }
        return ResourcePreload2.LoadAll<Template>(paths).Then(templates =>
        {
            for (var i = 0; i < templates.Count; i++)
            {
                foreach (var modifier in modifiers)
                {
                    foreach (var vfx in modifier.ListEnabledVfx()) vfx.vfx.TemporarilyStorePrefab(paths[i], templates[i]);
                }
            }
        });
    }

    private static IPromise<T> Load<T>(string path) where T : class =>
        ResourceLoaderPromise2.Load<T>(path, ResourceGroup.Dungeon, LoadMode.Async);
}
