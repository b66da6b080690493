using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Dev;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The real game, headless, on the shipped maps: the bonus nodes hang off their parents on the world map with their
/// own frame and line, stay off it while locked, and one is played from its Start to its first-clear rewards.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class BonusNodePlayTests
{
    private static IInjectionBinder Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    private static WMPopup OpenMap(GameDriver game)
    {
        game.Click(game.Find<MainHubView>()!.btn_adventure!.GameObject);
        var map = Top(game).GetInstance<WMPopup>();
        Assert.True(game.UntilAnswered(() => map.GameObject.ActiveInHierarchy && map.regionView!.Placed.Count > 0, 300));
        WorldMapSteps.DismissNotices(game);
        game.Step(10);
        return map;
    }

    private static Vector3 LayoutPosition(AdventureMapConfig.Config layout, int node)
    {
        var entry = node >= WorldMapUtils.SideNodeBase ? layout.GetBonusNode(node)! : layout.nodes[node - 1];
        return new Vector3(entry.position.x, entry.position.y, 0);
    }

    [Fact]
    public void A_bonus_node_hangs_off_its_parent_while_a_locked_one_stays_off_and_its_first_clear_opens_the_next_link()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // Map 1 cleared up to node 9: node 8's clear opens the first bonus node off it (1-8A).
        for (var n = 2; n <= 9; n++) WorldMapUtils.UpdateProgress(new DungeonId(1, n, Difficulty.Normal), 2, hero, config);
        var first = new DungeonId(1, 801, Difficulty.Normal);
        var second = new DungeonId(1, 802, Difficulty.Normal);
        Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(first).Status);
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(second).Status);
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(new DungeonId(1, 1401, Difficulty.Normal)).Status);

        var map = OpenMap(game);
        var region = map.regionView!;
        var layout = region.Layout!;
        Assert.Equal([801, 802, 1401], config.Get<DungeonConfig>().GetSpecialNodes(1, Difficulty.Normal).Select(n => n.nodeId));
        // The open bonus node is placed at its layout position with its label and the bonus frame; the locked
        // link after it and the bonus node of the still locked node 14 are not.
        Assert.Contains(801, region.Placed.Keys);
        Assert.DoesNotContain(802, region.Placed.Keys);
        Assert.DoesNotContain(1401, region.Placed.Keys);
        var bonus = region.Placed[801];
        Assert.Contains(bonus, region.bonusViews);
        Assert.True(bonus.GameObject.ActiveInHierarchy);
        Assert.Equal(LayoutPosition(layout, 801), bonus.Transform.LocalPosition);
        Assert.Equal("[b][FFFFFFFF]1-8A[-][/b]", bonus.Info!.NodeName());
        Assert.Equal("icon_node_bonus_normal", bonus.frame!.SpriteName);
        // A road node wears the frame its node info names, at the info's frame height.
        Assert.Equal("icon_node_normal", region.Placed[8].frame!.SpriteName);
        Assert.Equal((100, 100), (region.Placed[8].frame!.Width, region.Placed[8].frame!.Height));
        // It stands above its parent, clear of it, and the bonus line joins the two between their footprints.
        Assert.True(bonus.Transform.LocalPosition.Y - region.Placed[8].Transform.LocalPosition.Y >= RegionView.NodeTop + RegionView.NodeBottom);
        var line = region.bonusLines[region.bonusViews.IndexOf(bonus)];
        Assert.True(line.GameObject.ActiveSelf);
        var span = RegionView.LineSpan(LayoutPosition(layout, 8), LayoutPosition(layout, 801));
        Assert.Equal(span.Centre, line.Transform.LocalPosition);
        Assert.Equal(span.Width, line.Width);
        Assert.All(region.bonusViews.Where(v => v != bonus), v => Assert.False(v.GameObject.ActiveSelf));

        // Played from its information's Start: the fight is the bonus node's own, and its win pays the first clear.
        game.Click(bonus.GameObject);
        var info = Top(game).GetInstance<AdventureInfo>();
        Assert.True(game.Until(() => info.GameObject.ActiveSelf && info.Dungeon is not null));
        Assert.Equal(first, info.Dungeon);
        var diamonds = (int)hero.Diamond.Value;
        var shards = KV.Feature.S.SkillShardUtils.CountStoredShards(hero);
        game.Click(info.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(first, game.Get<GlobalData>().TargetDungeon);
        game.Step(120);
        game.WinFight();
        Combat.End.WinScreen.BackToMap(game);
        Assert.True(hero.AdventureModeData.GetProgress(first).Status >= NodeStatus.OneStar);
        Assert.Equal(diamonds + 20, (int)hero.Diamond.Value);
        Assert.Equal(shards + 1, KV.Feature.S.SkillShardUtils.CountStoredShards(hero));
        // The next link of the chain is open and placed beside the first, joined to it by its own line.
        Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(second).Status);
        var back = Top(game).GetInstance<WMPopup>();
        Assert.True(game.UntilAnswered(() => back.GameObject.ActiveInHierarchy && back.regionView!.Placed.ContainsKey(802), 300));
        var next = back.regionView!.Placed[802];
        Assert.Equal("[b][FFFFFFFF]1-8B[-][/b]", next.Info!.NodeName());
        Assert.Equal(LayoutPosition(layout, 802), next.Transform.LocalPosition);
        Assert.True(back.regionView.bonusLines[back.regionView.bonusViews.IndexOf(next)].GameObject.ActiveSelf);
    }
}
