/*
 * Plays whole fights through the game's own screens and compares the rewards read from a node's
 * panel with those in the win popup. HubSteps opens the panel, its start button leads to the
 * fight, and WinScreen waits for the popup's buttons before the result is read. The panel's
 * figures must be taken before the start click, because the fight replaces the hub.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Combat.End;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The real game on shipped data: what a node's panel promises for its first clear is what its first win grants,
/// node after node of the first map.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class NodePromiseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one boots its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reduces a reward to its name and quantity, so that the panel's and the result's rewards
    /// compare as text even when they are different objects.
    /// </summary>
    private string Describe(KV.ES.AbsRewardLogic reward)
    {
        var info = reward.RewardVisualInfo(_game.Get<KV.ES.MainCharacterData>(), _game.Get<KV.Config.ConfigManager>());
        return info.Name() + " ×" + reward.Quantity();
    }

    [Fact]
    public void Each_node_grants_at_its_first_win_the_first_clear_rewards_its_panel_showed()
    {
        HubSteps.NewPlayerOnHub(_game);
        // The order matters: each win opens the node that the next pass plays.
        for (var node = 2; node <= 4; node++)
        {
            var info = HubSteps.OpenNodeInfo(_game, node);
            _game.Step(5);
            // ToList reads the views now; a lazy query would run only after the fight.
            var promised = info.firstClearViews.Where(v => v.GameObject.ActiveSelf && v.Reward is not null).Select(v => Describe(v.Reward!)).ToList();
            Assert.NotEmpty(promised);
            _game.Click(info.startButton!);
            Assert.True(_game.Arrived("Dungeon", 2400), $"node {node} did not start");
            _game.WinFight();
            Assert.True(WinScreen.UntilButtons(_game), $"the win screen of node {node} did not finish");
            var granted = _game.Find<AdventureWinPopup>()!.Result!.firstTimeRewards.Select(Describe).ToList();
            // List equality also checks the order of the rewards.
            Assert.Equal(promised, granted);
            WinScreen.BackToHub(_game);
            WinScreen.CloseArrivalNotices(_game);
        }
    }

    [Fact]
    public void A_won_node_shows_its_panels_clear_figures_and_names_the_bonus_it_paid_on_top()
    {
        HubSteps.NewPlayerOnHub(_game);
        var info = HubSteps.OpenNodeInfo(_game, 2);
        _game.Step(5);
        // Adds up the shown rewards of one kind, giving 0 when none is listed; the check below
        // rules that out.
        long Listed<T>() where T : KV.ES.AbsRewardLogic =>
            info.clearViews.Where(v => v.GameObject.ActiveSelf && v.Reward is T).Sum(v => v.Reward!.Quantity());
        var exp = Listed<KV.Feature.E.ExpRewardLogic>();
        var gold = Listed<KV.Feature.E.GoldRewardLogic>();
        Assert.True(exp > 0 && gold > 0);
        // A ring that raises the gold a win pays, worn before the fight.
        var hero = _game.Get<KV.ES.MainCharacterData>();
        var ring = hero.ItemStorage.AddNewEquipment(new KV.Feature.E.EquipmentConfigId(EquipmentSlot.Ring, KV.Config.Rarity.Magic, KV.Config.EquipmentGrade.One, 1, 0.05f,
            [new KV.Feature.E.EquipmentSubStat(KV.Events.StatType.GoldScale, 1f)]), _game.Get<KV.Config.ConfigManager>());
        hero.GetPreset(KV.ES.PresetMode.Pve).Equip(EquipmentSlot.Ring, ring.collectId);
        _game.Click(info.startButton!);
        Assert.True(_game.Arrived("Dungeon", 2400));
        _game.WinFight();
        Assert.True(WinScreen.UntilButtons(_game, 1800));
        var win = _game.Find<AdventureWinPopup>()!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var bonus = win.lbBonus!.Text;
        Assert.Contains(exp.ToString(inv) + " exp", bonus);
        Assert.Contains(gold.ToString(inv) + " gold", bonus);
        // The clear's gold and the bonus named make up all the gold the win paid beyond its first clear.
        var paid = System.Text.RegularExpressions.Regex.Match(bonus, @"\+(\d+) gold").Groups[1].Value;
        // A label without a bonus figure makes the parse throw, which fails the test as well.
        Assert.True(long.Parse(paid, inv) > 0);
        // With 100 gold listed, a bonus of 50 and 200 for the first clear, the popup must show
        // 350: 350 - 200 = 100 + 50.
        Assert.Equal(gold + long.Parse(paid, inv), AdventureWinPopup.GoldShown(win.Result!) - FirstClearGold(win.Result!));
    }

    private static long FirstClearGold(KV.Combat.Record.FightResult result) =>
        result.firstTimeRewards.OfType<KV.Feature.E.GoldRewardLogic>().Sum(g => (long)g.Quantity());
}
