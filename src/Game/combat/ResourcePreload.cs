using ES.Core.Skills.Vfxs.Weapons;
using KV.Core.Resources;

namespace KV.Combat;

/// <summary>What to preload for one character: its model, its skills and the universal skills it uses.</summary>
public sealed class PreloadRequest(CharacterId characterId)
{
    public CharacterId CharacterId { get; } = characterId ?? throw new ArgumentNullException(nameof(characterId));

    /// <summary>Skills in order: the id, the configuration's name, and whether it lives in the character's own folder.</summary>
    public List<(SkillId Skill, string ConfigName, bool InCharacterFolder)> Skills { get; } = new();

    public List<SkillId> UniversalSkills { get; } = new();

    public override string ToString() => CharacterId.Text;
}

/// <summary>
/// Where skill frame configurations come from: the skill engine loads them by resource path and prepares them
/// (event collections, extras, the templates and materials their actions spawn).
/// </summary>
public interface ISkillConfigSource
{
    IPromise<object> Load(string path);

    IPromise Prepare(IReadOnlyList<(SkillId Skill, object Config)> configs);
}

/// <summary>
/// Preloads everything a fight needs for one character before it starts, reporting progress in eleven steps, and
/// keeps what it loaded for the rest of the run so that the next fight with the same characters loads nothing.
/// The modifier configurations load through <see cref="CombatConfigPreload"/>; a fight-wide configuration whose
/// class has not come yet (flash colours, impact proxies, drop items, the combat database) is a step with nothing to
/// load until its system registers one in <see cref="ConfigSteps"/>.
/// </summary>
public static class ResourcePreload2
{
    public const string SharedSkillFormat = "Characters/Group_{0}/SkillConfig/{1}/{2}";
    public const string CharacterSkillFormat = KV.Combat.Skills.SkillConfigAssets.CharacterSkillConfigPathFormat;
    public const string UniversalSkillFormat = "Characters/UniversalSkillConfig/{0}/{1}";
    public const string InteractionFormat = "Config/Combat/ModiferInteraction/{0}";

    /// <summary>The fight-wide configuration steps after the skills, in their order; the weapon materials are the fifth.</summary>
    public static readonly IReadOnlyList<string> ConfigStepNames =
        ["Interactions", "FlashColors", "WallHit", "ImmuneFallback", "WeaponMaterials", "ImpactProxies", "DropItems", "CcBreak", "CombatConfigDatabase"];

    private sealed class Caches
    {
        public WeaponMaterialConfig? WeaponMaterials;
        public readonly Dictionary<CharacterId, (SkillId, object)[]> CharacterSkills = new();
        public readonly Dictionary<SkillId, object> UniversalSkills = new();
        public readonly Dictionary<string, Func<IPromise>> Steps = new(StringComparer.Ordinal);
        public ISkillConfigSource Skills = new SkillFrameConfigSource();
    }

    private static Caches State => PerHost<Caches>.Get();

    /// <summary>The source of skill configurations; the skill engine sets its own.</summary>
    public static ISkillConfigSource SkillConfigs
    {
        get => State.Skills;
        set => State.Skills = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The loaders of the fight-wide configurations by step name; a step without one has nothing to load.</summary>
    public static IDictionary<string, Func<IPromise>> ConfigSteps => State.Steps;

    public static WeaponMaterialConfig? WeaponMaterials => State.WeaponMaterials;

    /// <summary>Empties the caches (done once at program start).</summary>
    public static void ClearCache()
    {
        PerHost<Caches>.Reset();
        CombatConfigPreload.ClearCache();
    }

    /// <summary>The skill configuration folder of a category: "Combo", "Move", "Active" or "Passive".</summary>
    public static string CategoryFolder(SkillCategory category) => KV.Combat.Skills.SkillConfigAssets.FolderOf(category);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static IPromise Load(PreloadRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var result = new Promise();
        var steps = new List<Func<IPromise>>();
        try
        {
            // Every load starts now, side by side; they are waited for in this order.
            steps.Add(Started(LoadCharacterTemplate(request)));
            steps.Add(Started(LoadUniversalSkillConfigs(request)));
            steps.Add(Started(LoadCharacterSkillConfigs(request)));
            foreach (var name in ConfigStepNames)
            {
                steps.Add(Started(name == "WeaponMaterials" ? LoadWeaponMaterials() : RunConfigStep(name)));
            }
        }
        catch (Exception e)
        {
            result.Reject(new InvalidOperationException(request.ToString(), e));
            return result;
        }
        var done = 0;
        var chain = Promise.Resolved();
        foreach (var step in steps)
        {
            chain = chain.Then(step).Then(() =>
            {
                done++;
                result.ReportProgress(done <= 11 ? done / 11f : 1f);
            });
        }
        chain.Then(result.Resolve, e => result.Reject(new InvalidOperationException(request.ToString(), e)));
        return result;
    }

    private static Func<IPromise> Started(IPromise promise) => () => promise;

    public static IPromise<Template> LoadCharacterTemplate(PreloadRequest request)
    {
        return KV.Content.Characters.CharacterModels.LoadModel(request.CharacterId);
    }

    public static IPromise LoadUniversalSkillConfigs(PreloadRequest request)
    {
        var state = State;
        var loads = request.UniversalSkills.Select(skill => state.UniversalSkills.TryGetValue(skill, out var cached)
            ? Promise.Resolved(cached)
            : state.Skills.Load(Format(UniversalSkillFormat, CategoryFolder(skill.Category), skill.Text))).ToList();
        return LoadSkillAssets(request.UniversalSkills, loads).Then(pairs =>
        {
            foreach (var (skill, config) in pairs) state.UniversalSkills[skill] = config;
        });
    }

    /// <summary>
    /// The character's skills: from the cache in the order asked (missing ones leave empty places at the end), else
    /// loaded. A variation character's own skill is kept under its variation skill id; asked for under the plain
    /// skill id it is found all the same, and answered under the id asked for.
    /// </summary>
    public static IPromise<(SkillId, object)[]> LoadCharacterSkillConfigs(PreloadRequest request)
    {
        var state = State;
        var id = request.CharacterId;
        if (state.CharacterSkills.TryGetValue(id, out var cached))
        {
            var array = new (SkillId, object)[request.Skills.Count];
            var next = 0;
            foreach (var (skill, _, _) in request.Skills)
            {
                var variation = KV.Config.SkillConfigEntry.VariationSkillIdFor(id.SubId, skill);
                var found = false;
                foreach (var pair in cached)
                {
                    if (!pair.Item1.Equals(skill)) continue;
                    array[next++] = pair;
                    found = true;
                    break;
                }
                if (found) continue;
                foreach (var pair in cached)
                {
                    if (!pair.Item1.Equals(variation)) continue;
                    array[next++] = (skill, pair.Item2);
                    break;
                }
            }
            return Promise.Resolved(array);
        }
        var loads = request.Skills.Select(s => state.Skills.Load(s.InCharacterFolder
            ? Format(CharacterSkillFormat, id.GroupId, id.SubId, CategoryFolder(s.Skill.Category), s.ConfigName)
            : Format(SharedSkillFormat, id.GroupId, CategoryFolder(s.Skill.Category), s.ConfigName))).ToList();
        return LoadSkillAssets(request.Skills.Select(s => s.Skill).ToList(), loads).Then(pairs =>
        {
            state.CharacterSkills[id] = pairs;
            return pairs;
        });
    }

    private static IPromise<(SkillId, object)[]> LoadSkillAssets(IReadOnlyList<SkillId> ids, List<IPromise<object>> configs)
    {
        if (configs.Count == 0) return Promise.Resolved(Array.Empty<(SkillId, object)>());
        var source = State.Skills;
        return Promise.All(configs).Then(loaded =>
        {
            var pairs = new (SkillId, object)[loaded.Count];
            for (var i = 0; i < loaded.Count; i++) pairs[i] = (ids[i], loaded[i]);
            return source.Prepare(pairs).Then(() => pairs);
        });
    }

    /// <summary>The weapon materials: the asset, then every material and template it names, stored back into it.</summary>
    public static IPromise<WeaponMaterialConfig> LoadWeaponMaterials()
    {
        var state = State;
        if (state.WeaponMaterials is { } cached) return Promise.Resolved(cached);
        return ResourceLoaderPromise2.Load<WeaponMaterialConfig>(ConfigPath.ResourcePath, ResourceGroup.Dungeon, LoadMode.Async)
            .Then(config =>
            {
                state.WeaponMaterials = config;
                var materialPaths = config.ListAllMaterialPaths();
                return LoadAll<Material>(materialPaths).Then(materials =>
                {
                    for (var i = 0; i < materials.Count; i++) config.StoreMaterial(materialPaths[i], materials[i]);
                    var templatePaths = config.ListAllTemplatePaths();
                    return LoadAll<Template>(templatePaths).Then(templates =>
                    {
                        for (var i = 0; i < templates.Count; i++) config.StoreTemplate(templatePaths[i], templates[i]);
                        return config;
                    });
                });
            });
    }

    /// <summary>Teaches the resource store to read the weapon material asset.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTextReader<WeaponMaterialConfig>((_, text) => JsonMapper.Default.Deserialize<WeaponMaterialConfig>(text));
        resources.RegisterTextReader<KV.Combat.Damage.ImpactProxyConfig>((_, text) => JsonMapper.Default.Deserialize<KV.Combat.Damage.ImpactProxyConfig>(text));
    }

    internal static IPromise<IReadOnlyList<T>> LoadAll<T>(List<string> paths) where T : class =>
        paths.Count == 0
            ? Promise.Resolved<IReadOnlyList<T>>(Array.Empty<T>())
            : Promise.All(paths.Select(p => ResourceLoaderPromise2.Load<T>(p, ResourceGroup.Dungeon, LoadMode.Async)));

    private static IPromise RunConfigStep(string name)
    {
        if (State.Steps.TryGetValue(name, out var step)) return step();
        return CombatConfigPreload.StepFor(name) is { } own ? own() : Promise.Resolved();
    }
}
