using System.Reflection;
using Kelvaron.Engine;
using KV.Core.Resources;

namespace KV.Content.Templates;

/// <summary>Marks a static method <c>GameObject Build()</c> as the builder of the template at a resource path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>Registers every template builder of the game, and the readers of its configuration assets.</summary>
public static class GameTemplates
{
    private static IReadOnlyList<(string Path, Func<GameObject> Build)>? _builders;

    /// <summary>The template paths the game builds in code.</summary>
    public static IReadOnlyList<string> Paths => Builders().Select(b => b.Path).ToArray();

    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (path, build) in Builders())
        {
            // A builder is free to have been replaced by a fuller one registered before.
            if (!host.Resources.HasTemplate(path)) host.Resources.RegisterTemplate(path, build);
        }
        ConfigAssets.RegisterReaders(host.Resources);
        KV.Core.Resources.AtlasNames.RegisterAtlases(host.Resources);
        KV.Combat.Skills.SkillConfigAssets.RegisterReaders(host.Resources);
        KV.Core.Gameplay.LayerUtils.DefineEngineLayers();
        MapTemplates.RegisterSpawners(host.Resources);
        WorldMapTemplates.RegisterLayouts(host.Resources);
        KV.Combat.Spawns.SpawnConfigJson.RegisterReaders(host.Resources);
        KV.Combat.Spawns.ConfigAssetLoader.RegisterReaders(host.Resources);
        KV.Combat.ResourcePreload2.RegisterReaders(host.Resources);
        KV.Combat.Input.ControllerConfig.RegisterReader(host.Resources);
        KV.Feature.MT.MasteryBookLayoutConfig.RegisterReader(host.Resources);
        KV.AI.Utils.RegisterReaders(host.Resources);
        KV.AI.Utils.Init();
        KV.Content.Characters.CharacterModels.Install(host.Resources);
        KV.Content.Materials.SkillMaterials.Install(host.Resources);
        WeaponLookTemplates.RegisterShowcase(host.Resources);
        KV.Core.Effects.InteractiveEnvironmentConfig.RegisterReader(host.Resources);
    }

    private static IReadOnlyList<(string Path, Func<GameObject> Build)> Builders()
    {
        if (_builders is not null) return _builders;
        var list = new List<(string Path, Func<GameObject> Build)>();
        foreach (var type in typeof(GameTemplates).Assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attrs = m.GetCustomAttributes<TemplateAttribute>().ToArray();
                if (attrs.Length == 0) continue;
                if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                    throw new InvalidOperationException($"Template builder {type.Name}.{m.Name} must be 'static GameObject ()'");
                var build = m.CreateDelegate<Func<GameObject>>();
                foreach (var a in attrs) list.Add((a.Path, build));
            }
        }
        return _builders = list;
    }
}
