using KV.Config;
using KV.ES;
using KV.Feature.S;
using Kelvaron.Game.Tests.Config;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The equipment kit with the shop bound as the main scene binds it, and shipped tables with one file replaced.</summary>
public static class ShopKit
{
    public static EquipmentKit Create()
    {
        var kit = new EquipmentKit();
        new ShopBindingConfig().MapBindings(kit.Binder, kit.Context.CommandBinder, kit.Context.MediationBinder);
        return kit;
    }

    private static readonly Lazy<Dictionary<string, string>> Shipped = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "General");
        return Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f)!, File.ReadAllText);
    });

    public static string ShippedText(string name) => Shipped.Value[name];

    /// <summary>The shipped tables with <paramref name="name"/> read from <paramref name="text"/>.</summary>
    public static ConfigManager WithFile(string name, string text) => ConfigFixtures.LoadReady(Loader(name, text));

    /// <summary>The loading of the shipped tables with <paramref name="name"/> read from <paramref name="text"/>, settled.</summary>

    public static FixtureLoader Loader(string name, string text)
    {
        var loader = new FixtureLoader();
        foreach (var (file, content) in Shipped.Value) loader.Files[file] = content;
        loader.Files[name] = text;
        return loader;
    }
}
