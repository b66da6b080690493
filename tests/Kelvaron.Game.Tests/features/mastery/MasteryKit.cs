using Gem;
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>
/// Small gem and mastery tables: four stats over the three shapes, rarities Common to Legendary with levels 0 to 3
/// (3 is the top), one page of four slots with three bonus rows, a second page at level 5. With
/// <see cref="WithContext"/> the start, mastery and main-scene bindings run in a started context.
/// </summary>
public sealed class MasteryKit : IDisposable
{
    public static readonly string GemTable = """
    {
      "gemInfos": {
        "1": { "id": 1, "statType": "AtkFlat", "shapeType": "Triangle", "common": 10, "uncommon": 20, "magic": 30, "rare": 40, "legendary": 50 },
        "2": { "id": 2, "statType": "AtkScale", "shapeType": "Triangle", "common": 0.01, "uncommon": 0.02, "magic": 0.03, "rare": 0.04 },
        "3": { "id": 3, "statType": "DefFlat", "shapeType": "Square", "common": 5, "uncommon": 10, "magic": 15, "rare": 20 },
        "4": { "id": 4, "statType": "HpFlat", "shapeType": "Pentagon", "common": 100, "uncommon": 200, "magic": 300, "rare": 400 }
      },
      "upgradeGem": {
    """ + UpgradeRows + """
      }
    }
    """;

    // Needed experience 100 × (level + 1), -1 at level 3; a material gives 10 × rarity + 5 × level and costs 100 × rarity.
    private static string UpgradeRows => string.Join(",\n", new[] { "Common", "Magic", "Epic", "Legendary" }.SelectMany((r, ri) =>
        Enumerable.Range(0, 4).Select(level =>
            $"\"{r}_{level}\": {{ \"rarity\": \"{r}\", \"level\": {level}, \"neededExp\": {(level == 3 ? -1 : 100 * (level + 1))}, " +
            $"\"materialExp\": {10 * (ri + 1) + 5 * level}, \"materialCost\": {100 * (ri + 1)}, \"statScale\": {1 + 0.5 * level} }}")));

    public const string MasteryTable = """
    {
      "pages": { "1": { "groupId": 1, "id": 1, "unlockLv": 1 }, "2": { "groupId": 1, "id": 2, "unlockLv": 5 } },
      "slots": {
        "a": { "page": 1, "slot": 1, "type": "Triangle" },
        "b": { "page": 1, "slot": 2, "type": "Triangle" },
        "c": { "page": 1, "slot": 3, "type": "Square" },
        "d": { "page": 1, "slot": 4, "type": "Pentagon" }
      },
      "starBonus": {
        "x": { "page": 1, "star": 5, "level": 1, "statType": "AtkFlat", "statValue": 5 },
        "y": { "page": 1, "star": 10, "level": 2, "statType": "AtkFlat", "statValue": 5 },
        "z": { "page": 1, "star": 15, "level": 3, "statType": "AtkFlat", "statValue": 10 }
      },
      "removeGem": {
        "1": { "rarity": "Common", "cost": 0 }, "2": { "rarity": "Magic", "cost": 10 },
        "3": { "rarity": "Epic", "cost": 20 }, "4": { "rarity": "Legendary", "cost": 30 }
      }
    }
    """;

    private Kelvaron.Game.Tests.Features.Scenes.ScenesKit? _scenes;

    public MasteryKit()
    {
        Config = new ConfigManager(new FixtureLoader());
        // Every other table empty, so the hero's power (asked around every change) finds what it reads.
        foreach (var file in ConfigFiles.All)
        {
            try
            {
                var model = (IConfig)Kelvaron.Engine.Json.JsonMapper.Default.Deserialize("{}", file.ModelType)!;
                model.OnLoaded("{}");
                Config.Register(model, "{}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A table that refuses to be empty is left out.
            }
        }
        Config.Register(ConfigFixtures.Read<GemConfig>(GemTable), GemTable);
        Config.Register(ConfigFixtures.Read<MasteryConfig>(MasteryTable), MasteryTable);
        Config.Register(ConfigFixtures.Read<GameConfigConstant>("""{ "constant": { "maxGemPerPage": 20 } }"""), "{}");
        // The hero's power (asked around every change) needs its level stats.
        Config.Register(ConfigFixtures.Read<HeroConfig>(ConfigFixtures.Hero), ConfigFixtures.Hero);
        Hero = new MainCharacterData(1, 1, 100, null);
    }

    public ConfigManager Config { get; }
    public MainCharacterData Hero { get; private set; }

    /// <summary>The scenes kit with the mastery bindings and this kit's tables and hero bound.</summary>
    public Kelvaron.Game.Tests.Features.Scenes.ScenesKit WithContext()
    {
        if (_scenes is not null) return _scenes;
        _scenes = new Kelvaron.Game.Tests.Features.Scenes.ScenesKit();
        Hero = _scenes.Hero;
        _scenes.Binder.Bind<ConfigManager>().ToValue(Config).CrossContext().ToInject(false);
        if (!_scenes.Binder.HasBinding<GlobalData>()) _scenes.Binder.Bind<GlobalData>().ToValue(new GlobalData(_scenes.Context)).CrossContext().ToInject(false);
        new MasteryBindingConfig().MapBindings(_scenes.Binder, _scenes.Context.CommandBinder, _scenes.Context.MediationBinder);
        return _scenes;
    }

    public static MasterySlotKey Slot(int index, MasterySlotShape shape, int page = 1) => new(page, index, shape);

    public GemCollectData Gem(ItemStatType stat, Rarity rarity, int level = 0, float percent = 0)
    {
        var gem = Hero.ItemStorage.AddNewGem(new GemId(stat, rarity, GemUtils.GetGemShape(stat, Config)), Config);
        gem.SetLevel(level);
        gem.SetPercent(percent);
        return gem;
    }

    public void Equip(MasterySlotKey slot, GemCollectData gem, PresetMode mode = PresetMode.Pve) => Hero.GetPreset(mode).SetGem(slot.ToKey(), gem.CollectId);

    public void Dispose() => _scenes?.Dispose();
}
