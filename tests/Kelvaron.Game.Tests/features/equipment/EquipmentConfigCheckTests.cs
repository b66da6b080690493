/*
 * Runs the config validators over the game's JSON tables, first as shipped and then with one
 * deliberate gap at a time. Constructing a validator performs its check, and a failed check throws
 * InvalidOperationException. For each row of Gaps, Shipped loads the full set of tables while
 * Break edits the named one, and the messages of five validators are collected and searched for
 * the expected text.
 */
using System.Text.Json.Nodes;
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The checks of the equipment and item tables: the shipped tables pass, each gap fails with its message.</summary>
public sealed class EquipmentConfigCheckTests
{
    // The shipped tables with one file edited.
    private static ConfigManager Shipped(string file, Action<JsonNode> edit)
    {
        var loader = new FixtureLoader();
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "General");
        // The tables are all loaded, not only the edited one. A file name that matches none of
        // them would leave the tables as shipped, and the gap test would then fail for want of its
        // message.
        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var text = File.ReadAllText(path);
            if (name == file)
            {
                // The edit changes the parsed tree in place, so it must run before the tree is
                // turned back into text.
                var node = JsonNode.Parse(text)!;
                edit(node);
                text = node.ToJsonString();
            }
            loader.Files[name] = text;
        }
        return ConfigFixtures.LoadReady(loader);
    }

    private static string Failure(Func<ConfigManager, object> check, ConfigManager config) =>
        Assert.Throws<InvalidOperationException>(() => check(config)).Message;

    [Fact]
    public void The_shipped_tables_pass_every_equipment_and_item_check()
    {
        var config = ShippedConfig.Manager;
        var hero = new MainCharacterData();
        Kelvaron.Engine.GameRandom.InitState(5);
        var random = Kelvaron.Engine.GameRandom.State;
        // The instances are discarded because the constructor does the checking; an exception from
        // one of them fails the test.
        _ = new AscendConfigValidator(hero, config);
        _ = new EvolveConfigValidator(hero, config);
        _ = new DrawConfigValidator(hero, config);
        _ = new CharacterEquipmentConfigValidator(hero, config);
        _ = new RecycleConfigValidator(hero, config);
        _ = new EquipmentConfigValidator(hero, config);
        _ = new ItemConfigValidator(hero, config);
        // The checks change nothing, not even the shared random source the draw check rolls rewards from.
        Assert.Equal(random, Kelvaron.Engine.GameRandom.State);
    }

    /// <summary>
    /// Each row holds the table to edit, the gap as kind:argument for Break, and the start of the
    /// expected message. The texts are compared literally, including spelling and spacing, so a
    /// changed message in a validator needs the same change here.
    /// </summary>
    public static TheoryData<string, string, string> Gaps => new()
    {
        // The highest rarity needs no ascend row; the one below it does.
        { "EquipmentAscendConfig", "ascend:Legendary", "Not found config ascend for rarity Legendary" },
        { "EquipmentRecycleConfig", "recycle:Dust", "Bas price for Magic Dust is 0<0" },
        { "EquipmentRecycleConfig", "recycle:Gold", "Bas price for Magic Gold is 0<0" },
        { "EquipmentGenerationConfig", "main:Weapon", "Main stat of Weapon Common <0 0" },
        { "EquipmentGenerationConfig", "setpiece:Ring", "Not found piece: Ring 12 in set " },
        { "EquipmentUniversalConfig", "level:3", "Not found stat scale for level 3" },
        { "EquipmentUniversalConfig", "modifier:Helm", "Type modifier for Helm Epicis 0<0" },
        { "RewardConfig", "visual:99", "Not found visual for " },
        { "RewardConfig", "gem:Empty", "Gem rarity rate is Empty < min rarity Common" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_gap_fails_its_check_with_a_message_that_names_it(string file, string gap, string message)
    {
        var config = Shipped(file, node => Break(node, gap));
        var hero = new MainCharacterData();
        // A row does not say which validator should notice it, so five are tried. The lambdas
        // delay construction until the try block below. Since the shipped tables pass, a collected
        // message can be put down to the gap.
        var all = new Func<ConfigManager, object>[]
        {
            c => new AscendConfigValidator(hero, c), c => new RecycleConfigValidator(hero, c), c => new CharacterEquipmentConfigValidator(hero, c),
            c => new EquipmentConfigValidator(hero, c), c => new ItemConfigValidator(hero, c),
        };
        var failures = new List<string>();
        foreach (var check in all)
        {
            try { check(config); }
            catch (InvalidOperationException e) { failures.Add(e.Message); }
        }
        Assert.Contains(failures, f => f.StartsWith(message, StringComparison.Ordinal));
    }

    private static void Break(JsonNode node, string gap)
    {
        var (what, arg) = (gap.Split(':')[0], gap.Split(':')[1]);
        switch (what)
        {
            case "ascend":
                Remove(node["infos"]!, r => (string?)r["rarity"] == arg);
                break;
            case "recycle":
                foreach (var row in Rows(node["recyclePrices"]!))
                {
                    // The argument becomes the property name: "Dust" gives dustPrice and "Gold"
                    // gives goldPrice, set to 0 for Magic rows only.
                    if ((string?)row["rarity"] == "Magic") row[arg.ToLowerInvariant() + "Price"] = 0;
                }
                break;
            case "main":
                foreach (var row in Rows(node["equipments"]!))
                {
                    if ((string?)row["type"] == arg) row["common"] = 0;
                }
                break;
            case "setpiece":
                // Points the ring of the first set at 12, the number the expected message reports
                // as not found.
                Rows(node["setInfos"]!).First()["ring"] = 12;
                break;
            case "level":
                Remove(node["bonusStatScaleByLevelInfos"]!, r => (int?)r["level"] == int.Parse(arg, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "modifier":
                foreach (var row in Rows(node["typeModifiers"]!))
                {
                    if ((string?)row["equipmentType"] == arg) row["epic"] = 0;
                }
                break;
            case "visual":
                // Replaces the whole list, so "99=5" is the only visual left in that row.
                Rows(node["equipmentInfos"]!).First()["visualIdRates"] = new JsonArray(arg + "=5");
                break;
            case "gem":
                // Added beside the existing rates with weight 0, so the check has to look at the
                // listed rarity, not at whether it could be drawn.
                Rows(node["gemInfos"]!).First()["rarityRates"]!.AsArray().Add(arg + "=0");
                break;
        }
    }

    /// <summary>
    /// The sections are JSON objects with keyed rows, not arrays, so the rows are the property
    /// values. The nodes stay attached to the tree, and writing to one edits the table.
    /// </summary>
    private static List<JsonNode> Rows(JsonNode section) => section.AsObject().Select(p => p.Value!).ToList();

    private static void Remove(JsonNode section, Func<JsonNode, bool> match)
    {
        var obj = section.AsObject();
        // The matching keys are collected into a list first, because removing from the object
        // while enumerating it would throw.
        foreach (var key in obj.Where(p => match(p.Value!)).Select(p => p.Key).ToList()) obj.Remove(key);
    }
}
