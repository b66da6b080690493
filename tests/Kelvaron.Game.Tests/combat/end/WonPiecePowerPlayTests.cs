using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Core.Gameplay;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>
/// A piece won at 1-1, opened on the win screen: its panel says what Equip does to the hero's power (and which of the
/// worn piece's stats go with it) before Equip is pressed, and pressing it gives that power.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class WonPiecePowerPlayTests
{
    // A new run of the shipped hero under a seed. Seed 1 wins a sword whose attack beats the worn one's main stat by 1
    // but that lowers the power, the worn sword's attack sub stat going with it; seed 3 one that raises the power
    // and goes without the worn sword's health per hit; seed 2 one that raises it and loses nothing.
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(3, false, true)]
    [InlineData(2, false, false)]
    public void The_won_pieces_panel_foretells_the_power_equip_gives(int seed, bool lowers, bool losesStat)
    {
        using var game = WinScreen.NewPlayerInDungeon(seed: seed);
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var win = (AdventureWinPopup)game.TopmostPopup!;
        var hero = game.Get<KV.ES.MainCharacterData>();
        var config = game.Get<KV.Config.ConfigManager>();
        var reveal = win.Reveals.Single(r => r.Reward.Reward is EquipmentRewardLogic { EquipmentCollectData: not null });
        var piece = ((EquipmentRewardLogic)reveal.Reward.Reward).EquipmentCollectData!;
        var worn = EquipmentUtilities.GetEquipped(hero, piece.EquipmentConfigId.Slot)!;
        Assert.True(game.Until(() => reveal.Revealed, 300));

        game.Click(reveal.Cell.GameObject);
        EquipmentInfoPopup? Shown() => game.Host.FindObjectOfType<EquipmentInfoPopup>() is { GameObject.ActiveInHierarchy: true } p ? p : null;
        Assert.True(game.Until(() => Shown()?.Forecast is not null, 60), "the won piece's panel foretells nothing");
        var info = Shown()!;
        game.Step(12);
        var before = PowerRating.RatePlayer(hero, config);
        var forecast = info.Forecast!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(before, forecast.PowerNow);
        Assert.True(info.lb_powerForecast!.GameObject.ActiveInHierarchy);
        var line = info.lb_powerForecast.Text;
        Assert.Contains(before.ToString("#,0", inv), line);
        Assert.Contains(forecast.PowerAfter.ToString("#,0", inv), line);
        Assert.Equal(lowers, forecast.Change < 0);
        // A drop is written in red with its minus, a gain in green.
        Assert.Contains((lowers ? "[EE5544]-" : "[7CE07C]+") + Math.Abs(forecast.Change).ToString("#,0", inv), line);
        // The worn piece's sub stats of a type the won piece has no sub stat of: no row compares them.
        var lostSub = worn.EquipmentConfigId.SubStats.Where(s => piece.EquipmentConfigId.SubStats.All(n => n.StatType != s.StatType)).ToList();
        Assert.Equal(losesStat, lostSub.Count > 0);
        Assert.Equal(losesStat, info.lb_lostStats!.GameObject.ActiveInHierarchy);
        foreach (var sub in lostSub) Assert.Contains(EquipmentUtilities.GetStatName(sub.StatType), info.lb_lostStats.Text);
        Assert.Equal(lostSub.Select(s => s.StatType), forecast.Lost.Select(l => l.Type));

        game.Click(info.GetContainer()!.Button<Equip>()!.GameObject);
        Assert.True(game.Until(() => EquipmentUtilities.IsEquipped(piece, hero) && Shown() is null, 60), "Equip did not wear the piece");
        Assert.Equal(forecast.PowerAfter, PowerRating.RatePlayer(hero, config)); // the panel foretold the power the equip gave
        Assert.Equal(lowers, forecast.PowerAfter < before);
    }
}
