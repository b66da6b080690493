/*
 * Plays short stretches of the real game and then reads the analytics file in its data directory,
 * one JSON object a line. Each test brings about one action (equipping a ring, spending a video
 * coin, forcing a save) and compares the lines of that event by their exact text. Where the way
 * there may already have written the same event, the lines are counted before and after.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The real game, headless: what the player does reaches the analytics file through the tracker's event groups.</summary>
[Collection(GameDriver.Collection)]
public sealed class CategoryMetricsPlayTests
{
    /// <summary>
    /// Reads the file afresh on each call, so a list taken earlier does not grow. The match is on
    /// the raw text, with no space after the colon, and the closing quote keeps a longer event name
    /// that starts the same from matching.
    /// </summary>
    private static List<string> Events(GameDriver game, string name) =>
        File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Where(l => l.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Equipping_an_item_in_the_hub_writes_the_equip_event_with_the_common_set_and_its_slot()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(30);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var definition = new EquipmentGenerator().Generate(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, EquipmentUtilities.CharacterOf(hero), config);
        var ring = hero.ItemStorage.AddNewEquipment(definition, config);
        // Counted just before the equip, so equip events from the way to the hub do not disturb
        // the result.
        var before = Events(game, CoreloopMetrics.EquipEquipmentEvent).Count;

        // The signal is dispatched straight from the top context's binder, without the inventory
        // screen; the steps after it let the command and its event run.
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<EquipEquipmentSignal>().Dispatch([ring]);
        game.Step(2);

        Assert.Same(ring, EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Ring));
        var lines = Events(game, CoreloopMetrics.EquipEquipmentEvent);
        Assert.Equal(before + 1, lines.Count);
        var line = lines[^1];
        // The core-loop common set (hero, play time in minutes, level, the highest adventure node), then the slot;
        // never the gold and diamonds of the character snapshot.
        var keys = new[] { "heroId", "playTime", "level", "adventureHighestNode", "type" }.Select(k => line.IndexOf("\"key\":\"" + k + "\"", StringComparison.Ordinal)).ToList();
        // A missing key gives -1 and is caught here first; after that, ascending positions mean
        // the keys were written in the order listed.
        Assert.DoesNotContain(-1, keys);
        Assert.Equal(keys.Order(), keys);
        Assert.DoesNotContain("\"key\":\"gold\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\"key\":\"diamond\"", line, StringComparison.Ordinal);
        // The closing brace pins the whole number: without it, an expected 1 would also match a
        // written 12.
        Assert.Contains("\"key\":\"playTime\",\"value\":" + hero.PlayTimeMinutes + "}", line, StringComparison.Ordinal);
        Assert.Contains("\"key\":\"type\",\"value\":\"Ring\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Spending_a_video_coin_on_the_lose_protection_writes_the_spend_with_its_reason()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var hero = game.Get<MainCharacterData>();
        // Protecting costs a video coin, so the hero needs some before the fight is lost.
        hero.VideoPointData.Add(2, RewardSource.Developer);
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>().CountConsumableUse(PotionType.Hp);

        game.LoseFight();
        // Losing leads first to RPopup; only giving up there opens the lose popup that holds the
        // protect button.
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        game.Click(game.Object("btn_protect")!);
        game.Step(3);

        // The game is newly booted, so a single line also shows that the spend was reported once
        // and not repeated.
        var line = Assert.Single(Events(game, ShopAndIapMetrics.VideoCoinSpentEvent));
        // The common set, the node of the fight just lost, then the reason.
        Assert.Contains("\"parameters\":[{\"key\":\"heroId\"", line, StringComparison.Ordinal);
        Assert.Contains("\"key\":\"playTime\"", line, StringComparison.Ordinal);
        Assert.Contains("\"key\":\"node\",\"value\":\"", line, StringComparison.Ordinal);
        // Matching the end of the line makes the reason the last parameter, after the common set
        // and the node.
        Assert.EndsWith("{\"key\":\"reason\",\"value\":\"DungeonLoseProtect\"}]}", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\"key\":\"quantity\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_written_save_is_reported_with_its_status_and_duration()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        // Taken after the return to the hub, so it holds the saves of the win, and the forced save
        // must add exactly one.
        var before = Events(game, SystemMetrics.SaveEvent).Count;

        // The file is read right after this call with no step between, so the save and its event
        // must both be written before Save returns.
        game.Get<KV.ES.SaveAndLoadController>().Save(KV.ES.SaveLevel.Force);

        var lines = Events(game, SystemMetrics.SaveEvent);
        Assert.True(before > 0, "the win's own save was not reported");
        Assert.Equal(before + 1, lines.Count);
        // The text stops before the duration's value, which differs from run to run; only its
        // place right after the status is fixed.
        Assert.Contains("{\"key\":\"status\",\"value\":\"Successful\"},{\"key\":\"elapsedTime\",\"value\":", lines[^1], StringComparison.Ordinal);
    }
}
