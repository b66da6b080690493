using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Core.Resources;

namespace KV.Combat;

/// <summary>
/// The skill frame configurations of the skill engine, loaded by resource path and prepared for the fight: each
/// skill's event collections are parsed once and kept for the run, then every template and material their actions
/// name is loaded and handed to every action. A skill's class is never looked up by the name its data gives.
/// </summary>
public sealed class SkillFrameConfigSource : ISkillConfigSource
{
    private sealed class Cache
    {
        public readonly Dictionary<SkillId, List<EventCollection>> Events = new();
    }

    public IPromise<object> Load(string path) =>
        ResourceLoaderPromise2.Load<SkillFrameConfig>(path, ResourceGroup.Dungeon, LoadMode.Async).Then(c => (object)c);

    public IPromise Prepare(IReadOnlyList<(SkillId Skill, object Config)> configs)
    {
        var skills = PrepareSkillConfigs(configs);
        List<string> templatePaths;
        try
        {
            templatePaths = ListSkillTemplatePaths(skills);
        }
        catch (Exception e)
        {
            return Promise.Rejected(e);
        }
        var materialPaths = ListSkillMaterialPaths(skills);

        return LoadAll<Template>(templatePaths).Then(templates =>
        {
            for (var i = 0; i < templates.Count; i++)
            {
                foreach (var action in skills.SelectMany(Actions)) action.TemporarilyStorePrefab(templatePaths[i], templates[i]);
            }
            return LoadAll<Material>(materialPaths);
        }).Then(materials =>
        {
            for (var i = 0; i < materials.Count; i++)
            {
                foreach (var action in skills.SelectMany(Actions)) action.TemporarilyStoreMaterial(materialPaths[i], materials[i]);
            }
        });
    }

    /// <summary>Each configuration with its skill's event collections, parsed once and kept.</summary>
    private static List<SkillFrameConfig> PrepareSkillConfigs(IReadOnlyList<(SkillId Skill, object Config)> configs)
    {
        var cache = PerHost<Cache>.Get();
        var skills = new List<SkillFrameConfig>(configs.Count);
        foreach (var (id, config) in configs)
        {
            var skill = (SkillFrameConfig)config;
            if (!cache.Events.TryGetValue(id, out var events)) cache.Events[id] = events = skill.ParseEventCollection();
            skill.eventCollection = events;
            skills.Add(skill);
        }
        return skills;
    }

    /// <summary>Every template path the skills' actions name, once each; a skill whose actions cannot list them is logged and throws.</summary>
    private static List<string> ListSkillTemplatePaths(List<SkillFrameConfig> skills)
    {
        var paths = new List<string>();
        foreach (var skill in skills)
        {
            try
            {
                foreach (var path in Actions(skill).SelectMany(a => a.ListAllPrefabPaths())) AddOnce(paths, path);
            }
            catch (Exception)
            {
                Log.Error("Error when listing prefab paths from skill: " + skill.animationName);
                throw;
            }
        }
        return paths;
    }

    /// <summary>Every material path the skills' actions name, once each.</summary>
    private static List<string> ListSkillMaterialPaths(List<SkillFrameConfig> skills)
    {
        var paths = new List<string>();
        foreach (var path in skills.SelectMany(Actions).SelectMany(a => a.ListAllMaterialPaths())) AddOnce(paths, path);
        return paths;
    }

    private static IEnumerable<KV.Combat.Skills.Events.Actions.BaseAction> Actions(SkillFrameConfig skill) =>
        (skill.eventCollection ?? []).SelectMany(c => c.events).Select(e => e.Action());

    private static void AddOnce(List<string> paths, string path)
    {
        if (!string.IsNullOrEmpty(path) && !paths.Contains(path)) paths.Add(path);
    }

    private static IPromise<IReadOnlyList<T>> LoadAll<T>(List<string> paths) where T : class => ResourcePreload2.LoadAll<T>(paths);
}
