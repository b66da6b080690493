using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.Core.Gameplay;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>
/// The road of test heroes a power is fitted on climbs in small steps from a hero weaker than half of any node's
/// recommended power, so a node's recommended power and half of it each get a hero of about that power.
/// </summary>
public sealed class TestHeroPowerRoadTests
{
    private static List<(TestHeroPower.Step Step, int Power)> Road(int group)
    {
        var config = ShippedConfig.Manager;
        var loadout = new TestLoadout { groupId = group, subId = 1 };
        var max = KV.Core.Prefs.LevelUtils.MaxLevel(config, new CharacterId(group, 1));
        var road = new List<(TestHeroPower.Step, int)>();
        foreach (var step in TestHeroPower.Road(max))
        {
            TestHeroPower.Dress(loadout, step, config);
            road.Add((step, PowerRating.RatePlayer(loadout.BuildPlayerData(config), config)));
        }
        return road;
    }

    [Fact]
    public void The_road_starts_with_nothing_worn_never_falls_and_climbs_at_most_a_tenth_a_step_once_dressed()
    {
        var road = Road(1);
        Assert.Equal((1, 0), (road[0].Step.Level, road[0].Step.Pieces));
        var dressed = road.FindIndex(r => r.Step.Pieces == TestLoadout.EquipmentSlotOrder.Length);
        for (var i = 1; i < road.Count; i++)
        {
            var (before, after) = (road[i - 1].Power, road[i].Power);
            // Each piece the naked level-1 hero puts on is a larger share of its little power.
            var most = i <= dressed ? 1.25 : 1.1;
            Assert.True(after >= before && after <= before * most, $"{road[i - 1].Step} {before} -> {road[i].Step} {after}");
        }
        Assert.Equal(TestHeroPower.GearAt(40, 40), road[^1].Step.Gear);
    }

    [Fact]
    public void Half_of_every_recommended_power_gets_a_hero_well_below_the_recommended_one()
    {
        var config = ShippedConfig.Manager;
        var loadout = new TestLoadout();
        // The adventure's three maps, boss mode, the tower and the altar.
        var nodes = config.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId is 1 or 2 or 3 or 100 or 200 or 301).ToList();
        Assert.NotEmpty(nodes);
        foreach (var node in nodes)
        {
            var fitted = TestHeroPower.Fit(loadout, node.power / 2, config);
            Assert.True(fitted.Power <= node.power * 0.6, $"{node.Id.Text}: half of {node.power} gave {fitted}");
        }
    }
}
