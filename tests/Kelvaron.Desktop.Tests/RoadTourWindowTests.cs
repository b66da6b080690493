using System.Text.RegularExpressions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The built executable walks the main road in a real window under the virtual screen, through its own developer
/// tour: boot, title, hero choice, name, the first fight and its result, the hub, the world map and a node, a second
/// fight and its result, back to the hub; then each leg of the road: the hero's things (the bag, the quests, the
/// equipment and its power-up, the mastery, the skills), the challenges and the tower against the tour's local game
/// server (its floors, a floor's fight and win, its leaderboard, ranking and rewards), the rest of the first chapter
/// with the boss mode and the altar it opens, the live game (the battle pass, a secret mission from its bulletin), and
/// the shops (the card shop with a draw, the settings, the hub's shops); and Escape's quit question. The legs walk side
/// by side, in processes of their own on their own data folders and virtual screens, each process from the common
/// start. Each screen is saved as a screenshot, and each must be a drawn screen that differs from the one before.
/// </summary>
public sealed class RoadTourWindowTests
{
    /// <summary>The common start every leg walks first.</summary>
    private static readonly string[] Start =
    [
        "title", "character-selection", "name-entry", "first-fight", "first-fight-result", "hub", "world-map",
        "world-map-story", "node-info", "second-fight", "second-fight-result", "unlock-popup", "hub-return",
    ];

    /// <summary>Each leg's own screens, in the order a whole tour walks the legs.</summary>
    private static readonly (string Leg, string[] Screens)[] Legs =
    [
        ("hero", [
            "storage", "storage-other",
            "quest-daily", "quest-chest-preview", "quest-main", "quest-potion-select",
            "equipment-main", "equipment-info", "equipment-compare", "equipment-equipped", "equipment-stat-detail",
            "powerup-main", "powerup-recycle", "equipment-recycle-filter", "powerup-recycle-selected", "powerup-recycle-reward",
            "mastery-main", "mastery-equip-list", "mastery-compare", "mastery-equipped", "mastery-gem-info", "mastery-upgrade",
            "mastery-upgraded", "mastery-page-tooltip", "mastery-stat-detail",
            "skills-active", "skills-swap", "skills-passive", "skills-basic", "skills-preset", "skills-shards",
        ]),
        ("tower", [
            "unlock-challenges", "tower-season", "tower-main", "tower-floor-info", "tower-fight", "tower-fight-result", "tower-return",
            "tower-leaderboard", "tower-ranking", "tower-ranking-rewards", "tower-rewards",
        ]),
        ("boss", [
            "boss-unlock", "boss-main", "boss-node-info", "boss-fight", "boss-fight-result", "boss-return", "boss-shop",
            "altar-main", "altar-node-info", "altar-fight", "altar-fight-result", "altar-return", "altar-shop",
        ]),
        ("pass", [
            "battlepass-main",
            "battlepass-quests", "battlepass-levelup", "battlepass-claim", "battlepass-buylevel", "battlepass-premium",
            "battlepass-videoad", "battlepass-videoad-reward", "battlepass-subscription",
            "battlepass-subscription-bought", "battlepass-subscription-daily", "battlepass-storage", "battlepass-storage-gem-info",
            "battlepass-bulletin", "secret-challenges", "secret-intro", "secret-intro-tutorial", "secret-fight", "secret-win",
            "secret-return",
        ]),
        ("shops", [
            "banner-main", "banner-grand", "banner-out-of-cards", "banner-card-purchase",
            "banner-reveal", "banner-cards", "banner-history", "banner-info", "banner-info-rates", "banner-info-history",
            "banner-store", "banner-store-diamonds", "settings-account", "settings-game", "settings-control",
            "settings-language", "settings-giftcode", "settings-support", "shop-workshop", "shop-workshop-offer",
            "shop-workshop-bought", "shop-keys", "shop-keys-bar", "shop-expand-inventory", "shop-direct", "reward-gem-info", "reward-shard-info",
        ]),
    ];

    /// <summary>
    /// The legs each process walks, one after another from the common start: a process each for the long legs, the
    /// two short ones in one, so the walks take about as long as one another.
    /// </summary>
    private static readonly string[][] Walks = [["hero", "tower"], ["boss"], ["pass"], ["shops"]];

    /// <summary>The screen every walk ends on.</summary>
    private const string Quit = "quit-question";

    [SkippableFact]
    public void A_new_player_walks_from_the_title_through_two_fights_back_to_the_hub_and_is_asked_before_quitting()
    {
        Display.Require();
        // The test walks the legs the tour has, in its order, each leg once.
        Assert.Equal(KV.Dev.RoadTour.Legs, Legs.Select(l => l.Leg));
        Assert.Equal(KV.Dev.RoadTour.Legs, Walks.SelectMany(w => w));

        // Each walk in a process and on a screen of its own, side by side; a walk's faults name its legs.
        var walks = Walks.Select(w => Task.Factory.StartNew(
            () => Walk(string.Join(",", w), [.. Start, .. w.SelectMany(leg => Legs.Single(l => l.Leg == leg).Screens), Quit]),
            TaskCreationOptions.LongRunning)).ToArray();
        Task.WhenAll(walks).GetAwaiter().GetResult();
    }

    private static void Walk(string leg, string[] road)
    {
        using var data = new TempDir();
        using var shots = new TempDir();

        // A leg walks many screens and fights: about two and a half minutes of processor time on the software
        // rasteriser (the four walks 10 minutes together), bounded at 15, however busy the machine.
        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(15), new Dictionary<string, string> { [KV.Dev.RoadTour.LegVariable] = leg },
            "--developer", "--road-tour", shots.Path, "--data-dir", data.Path, "--width", "960", "--height", "540");

        Assert.True(code == 0, $"{leg}: exit code {code}\n{output}");
        var screens = Regex.Matches(output, "Road tour screen: (\\S+)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(road, screens);
        // Nothing throws on the screens around the fights; what a fight itself logs is for the fight's own tests.
        Assert.Contains("Road tour done: " + road.Length + " screens, 0 exceptions outside the fights", output);
        // Every result screen is left by its own button, once the screen shows it.
        Assert.DoesNotContain("Road tour: no ", output, StringComparison.Ordinal);

        // The shots are numbered in order; past 99 the number grows a digit, so they sort by their number.
        var files = Directory.GetFiles(shots.Path, "*.png")
            .OrderBy(f => int.Parse(Path.GetFileName(f).Split('-')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(road.Length, files.Length);
        byte[]? previous = null;
        for (var i = 0; i < files.Length; i++)
        {
            Assert.EndsWith("-" + road[i] + ".png", files[i]);
            var bytes = File.ReadAllBytes(files[i]);
            var image = Png.Decode(bytes);
            Assert.Equal((960, 540), (image.Width, image.Height));
            Assert.True(Png.DistinctColours(image) > 16, leg + ": " + road[i] + " is (nearly) a single colour");
            if (previous is not null) Assert.False(previous.AsSpan().SequenceEqual(image.Pixels), leg + ": " + road[i] + " looks the same as the screen before it");
            previous = image.Pixels;
        }

        // Back on the hub the bar and the inventory show what the two wins brought.
        var before = Shown(output, "hub");
        var after = Shown(output, "hub-return");
        Assert.True(after.Gold > before.Gold, $"{leg}: gold {before.Gold} before the second fight, {after.Gold} after");
        Assert.True(after.Items >= before.Items, $"{leg}: {before.Items} items before the second fight, {after.Items} after");

        // The card drawn in the card shop is in the inventory the hub shows.
        if (road.Contains("banner-main"))
        {
            var shopped = Shown(output, "hub-after-shop");
            Assert.Equal(Shown(output, "hub-before-shop").Items + 1, shopped.Items);
        }
    }

    private static (int Gold, int Items) Shown(string output, string screen)
    {
        var m = Regex.Match(output, "Road tour " + screen + " shows: gold ([0-9,]+); \\D*(\\d+)");
        Assert.True(m.Success, "no report of the " + screen + " screen\n" + output);
        return (int.Parse(m.Groups[1].Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
