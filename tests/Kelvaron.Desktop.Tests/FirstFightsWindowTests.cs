using System.Globalization;
using System.Text.RegularExpressions;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A new player's first fights in the real window, by real key presses and pointer clicks on the X server (xdotool),
/// from a fresh data folder: the title's tap, the first hero created, 1-1 fought by the keys, the win screen's Back to
/// the hub, Adventure, the map's 1-2 and its Start, 1-2 fought by the keys. 1-1 must be won and 1-2 must end (won,
/// or lost by a hero short of its recommended power), and every stage that began must have opened its way on, but
/// for the one a lost fight's hero fell in; the game's log says both, and pictures of the screen taken from
/// outside the game show the win screens, the hub and the node's panel.
/// </summary>
/// <remarks>
/// The player reads the fight off pictures of the screen, as a person does: it walks to the nearest monster whose
/// health bar it sees, attacking all the while, turns to it and attacks standing once close, tries a skill at every
/// turn, walks on to the right when it sees none, and takes the free rise when it falls. Every wait is on a line of the log or on
/// what the screen shows, bounded by a generous clock for a busy machine, never a fixed pause hoped long enough.
/// </remarks>
public sealed partial class FirstFightsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    /// <summary>Longer than any first-map stage takes this player, on the fight clock.</summary>
    private const double StageSeconds = 180;

    private static readonly TimeSpan FightBound = TimeSpan.FromMinutes(8);
    private static readonly TimeSpan ScreenBound = TimeSpan.FromSeconds(120);

    // Places in a 1280 × 720 window.
    private static readonly (int X, int Y) HeroCreate = (730, 565), NameConfirm = (640, 480);
    private static readonly (int X, int Y) OfferEquip = (640, 675), WinBack = (390, 595), NoticeOk = (640, 519);
    private static readonly (int X, int Y) HubAdventure = (640, 610), MapSecondNode = (352, 310), NodeStart = (950, 608);
    private static readonly (int X, int Y) Resurrect = (780, 470);

    private const string FellEvent = "\"event\":\"PlayerProgress_DieNode\"";
    private const string AdventureOpened = "\"event\":\"PlayerProgress_TapAdventureFirstTime\"";

    [GeneratedRegex(@"Stage (\d+) of (\d+) of (\S+) (begins|cleared) at ([0-9.]+) s")]
    private static partial Regex StageLine();

    [SkippableFact]
    public void A_new_player_plays_1_1_and_1_2_by_keys_and_clicks_in_the_window_and_no_stage_is_a_dead_end()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to press keys and click in the window");
        Skip.IfNot(ScreenPictures.Available(), "xwd is needed to see the screen");
        using var dir = new TempDir();
        var pictures = Path.Combine(Path.GetTempPath(), "kv-desktop-tests", "first-fights-window");
        Directory.CreateDirectory(pictures);
        output.WriteLine($"Pictures of the run: {pictures}");
        using var game = new RunningGame(_screen.Apply(Executable.Start("--width", "1280", "--height", "720", "--data-dir", dir.Path)));
        try
        {
            PlayTheFirstFights(game, pictures);
        }
        finally
        {
            File.WriteAllText(Path.Combine(pictures, "game.log"), game.Output);
        }
    }

    private void PlayTheFirstFights(RunningGame game, string pictures)
    {

        Assert.True(game.WaitFor("Enable tap to play", ScreenBound), game.Output);
        var window = WindowClicks.WindowOf(_screen, game);
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        Assert.True(ClickUntil(game, window, (640, 360), "Scene ready: CharacterSelection", TimeSpan.FromSeconds(2)), game.Output);
        // The first hero is chosen when the screen opens: Create, then Confirm on the proposed name.
        Assert.True(RepeatUntil(game, "Play with character", TimeSpan.FromSeconds(2), () =>
        {
            Click(window, HeroCreate);
            Click(window, NameConfirm);
        }), game.Output);
        Assert.True(game.WaitFor("Scene ready: Dungeon", ScreenBound), game.Output);

        Assert.True(PlayFight(game, window, "1_1_Normal", pictures), "1-1 was lost");
        LeaveWinScreen(game, window, pictures, "1-1");
        Picture(pictures, "hub");

        Assert.True(ClickUntil(game, window, HubAdventure, AdventureOpened, TimeSpan.FromSeconds(3)), game.Output);
        // The node's panel opens over the map; Start on it enters the fight. A click on the node while the panel
        // shows lands on the panel, and Start's place lies off the map's nodes.
        var fightsBefore = Count(game.Output, "Scene ready: Dungeon");
        Assert.True(RepeatUntil(game, () => Count(game.Output, "Scene ready: Dungeon") > fightsBefore, TimeSpan.FromSeconds(3), () =>
        {
            Click(window, MapSecondNode);
            Thread.Sleep(400);
            Picture(pictures, "1-2-panel");
            Click(window, NodeStart);
        }), game.Output);

        // 1-2 asks more power than a new hero has (about 1,900 of 2,300): the fight may be won or lost, and
        // either way it ends and no stage of it is a dead end.
        if (PlayFight(game, window, "1_2_Normal", pictures)) LeaveWinScreen(game, window, pictures, "1-2");
        else
        {
            Assert.Contains("Fight end: 1_2_Normal Failed", game.Output);
            Picture(pictures, "1-2-lost");
        }

        // The boot's own lines (the quests' set-up, the clock's first sync) and the music's replays are written at
        // error level on purpose; nothing else may be.
        Assert.DoesNotContain("[Exception]", game.Output);
        var deliberate = new HashSet<string>(StringComparer.Ordinal) { "init", "init quest", "reset quest", "Get time True", "Get time False", "replay", "win" };
        foreach (var line in game.Output.Split('\n'))
        {
            var at = line.IndexOf("[Error] ", StringComparison.Ordinal);
            if (at >= 0) Assert.Contains(line[(at + 8)..].TrimEnd('\r'), deliberate);
        }
    }

    /// <summary>
    /// Plays the fight of <paramref name="node"/> by the keys until its end line, and asserts it was won with every
    /// stage begun also cleared, each within <see cref="StageSeconds"/> of its start.
    /// </summary>
    private bool PlayFight(RunningGame game, string window, string node, string pictures)
    {
        var end = "Fight end: " + node + " ";
        Assert.True(game.WaitFor($"Stage 1 of ", ScreenBound), game.Output);
        WindowClicks.Xdotool(_screen, "windowraise", window);
        WindowClicks.Xdotool(_screen, "windowfocus", window);
        var deadline = DateTime.UtcNow + FightBound;
        int round = 0, risen = Count(game.Output, FellEvent);
        try
        {
            while (DateTime.UtcNow < deadline && !game.Output.Contains(end, StringComparison.Ordinal))
            {
                round++;
                var falls = Count(game.Output, FellEvent);
                if (falls > risen)
                {
                    TakeTheRise(game, window, end);
                    risen = falls;
                }
                var screen = ScreenPictures.Take(_screen);
                var (hero, monster) = screen is null ? (null, null) : FightersOn(screen);
                if (hero is { } h && monster is { } m && Math.Abs(m - h) < 90)
                {
                    // Close: turned to it, then attacks in quick presses, standing.
                    Keys([.. Tap(m >= h ? "d" : "a"), .. Taps("j", 6)]);
                }
                else
                {
                    // Walks to the nearest monster it sees, attacking on the way; on to the right when it sees none
                    // (the stage's way on lies there).
                    var step = hero is { } h2 && monster is { } m2 && m2 < h2 ? "a" : "d";
                    Keys(["keydown", step, .. Taps("j", 5), "keyup", step]);
                }
                Keys(Tap((round % 3) switch { 0 => "u", 1 => "i", _ => "o" }));
                if (round % 40 == 0) Picture(pictures, $"{node}-{round}");
            }
        }
        finally
        {
            Keys("keyup", "a", "keyup", "d");
        }
        Assert.True(game.WaitFor(end, TimeSpan.FromSeconds(5)), $"{node} did not end within {FightBound}\n{game.Output}");
        var won = game.Output.Contains(end + "Completed", StringComparison.Ordinal);
        AssertEveryStageLedOn(game.Output, node, won);
        return won;
    }

    /// <summary>
    /// Every stage that began opened its way on within <see cref="StageSeconds"/>, save, in a lost fight, the one the
    /// hero fell in for good (its monsters were there: they felled the hero), after which no stage began.
    /// </summary>
    private static void AssertEveryStageLedOn(string log, string node, bool won)
    {
        var begun = new Dictionary<int, double>();
        var cleared = new Dictionary<int, double>();
        int stages = 0;
        foreach (Match m in StageLine().Matches(log))
        {
            if (m.Groups[3].Value != node) continue;
            int stage = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            stages = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            var seconds = double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            if (m.Groups[4].Value == "begins") begun.TryAdd(stage, seconds);
            else cleared.TryAdd(stage, seconds);
        }
        Assert.True(stages > 0, $"{node} wrote no stage line");
        int last = begun.Keys.Max();
        for (int s = 1; s <= stages; s++)
        {
            if (!won && s >= last)
            {
                Assert.True(s == last || !begun.ContainsKey(s), $"stage {s} of {node} began after the stage the hero fell in");
                continue;
            }
            Assert.True(begun.ContainsKey(s), $"stage {s} of {node} never began");
            Assert.True(cleared.TryGetValue(s, out var done), $"stage {s} of {node} began and never opened its way on");
            Assert.True(done - begun[s] < StageSeconds, $"stage {s} of {node} held the player {done - begun[s]:0} s");
        }
    }

    /// <summary>
    /// The win screen, left as a player leaves it: the better piece's offer taken when it shows, then Back. A Back
    /// is pressed again only while the screen still shows the win screen, never on the hub behind it.
    /// </summary>
    private void LeaveWinScreen(RunningGame game, string window, string pictures, string node)
    {
        var hubsBefore = Count(game.Output, "Scene ready: Main");
        var deadline = DateTime.UtcNow + ScreenBound;
        bool pictured = false;
        while (DateTime.UtcNow < deadline && Count(game.Output, "Scene ready: Main") == hubsBefore)
        {
            var screen = ScreenPictures.Take(_screen);
            Assert.NotNull(screen);
            if (OfferShows(screen))
            {
                ScreenPictures.Save(screen, Path.Combine(pictures, $"{node}-offer.png"));
                Click(window, OfferEquip);
            }
            else if (NoticeShows(screen))
            {
                // A win that opens something new ("Now open to you: …") says so over the win screen first.
                ScreenPictures.Save(screen, Path.Combine(pictures, $"{node}-notice.png"));
                Click(window, NoticeOk);
            }
            else if (BackShows(screen))
            {
                if (!pictured) ScreenPictures.Save(screen, Path.Combine(pictures, $"{node}-win.png"));
                pictured = true;
                Click(window, WinBack);
                game.WaitFor("Scene ready: Main", TimeSpan.FromSeconds(10));
                continue;
            }
            game.WaitFor("Scene ready: Main", TimeSpan.FromMilliseconds(700));
        }
        Assert.True(pictured, $"the win screen of {node} never showed its Back\n{game.Output}");
        Assert.True(Count(game.Output, "Scene ready: Main") > hubsBefore, $"Back on the win screen of {node} did not lead to the hub\n{game.Output}");
    }

    /// <summary>
    /// The lose screen's free rise, pressed once the screen shows it (a press before it shows is lost) and again
    /// while it still shows.
    /// </summary>
    private void TakeTheRise(RunningGame game, string window, string end)
    {
        var deadline = DateTime.UtcNow + ScreenBound;
        bool seen = false;
        while (DateTime.UtcNow < deadline && !game.Output.Contains(end, StringComparison.Ordinal))
        {
            var screen = ScreenPictures.Take(_screen);
            Assert.NotNull(screen);
            if (RiseShows(screen))
            {
                seen = true;
                Click(window, Resurrect);
            }
            else if (seen) return;
            Thread.Sleep(300);
        }
    }

    /// <summary>
    /// Where the hero and the nearest monster stand on the screen (x in pixels), as a player sees them: the hero by
    /// the red of the first hero's tunic, a monster by its red health bar, a thin bar with no red above or below it.
    /// </summary>
    private static (int? Hero, int? Monster) FightersOn(ImageRgba screen)
    {
        const int top = 150, ground = 470, bin = 10;
        var tunic = new int[screen.Width / bin + 1];
        var tunicTop = new int[tunic.Length];
        Array.Fill(tunicTop, ground);
        for (int y = top; y < ground; y += 2)
            for (int x = 0; x < screen.Width; x += 2)
            {
                var (r, g, b) = ScreenPictures.At(screen, x, y);
                if (r is <= 120 or >= 185 || g >= 62 || b >= 58) continue;
                tunic[x / bin]++;
                tunicTop[x / bin] = Math.Min(tunicTop[x / bin], y);
            }
        int best = Array.IndexOf(tunic, tunic.Max());
        int? hero = tunic[best] >= 15 ? best * bin + bin / 2 : null;
        // Health bars stand over the fighters' heads: none lower than the top of the hero's tunic (its own red
        // shoulders are no bar).
        int lowest = hero is null ? ground - 30 : tunicTop[best] - 15;
        bool BarRed(int x, int y)
        {
            var (r, g, b) = ScreenPictures.At(screen, x, y);
            return r > 200 && g is > 45 and < 100 && b is > 40 and < 95;
        }
        int? monster = null;
        for (int y = top; y < lowest; y += 2)
        {
            int run = 0;
            for (int x = 0; x < screen.Width; x++)
            {
                if (BarRed(x, y)) { run++; continue; }
                if (run >= 24)
                {
                    int centre = x - run / 2;
                    bool thin = !BarRed(centre, Math.Max(0, y - 8)) && !BarRed(centre, y + 8);
                    if (thin && (monster is null || hero is null || Math.Abs(centre - hero.Value) < Math.Abs(monster.Value - hero.Value))) monster = centre;
                }
                run = 0;
            }
        }
        return (hero, monster);
    }

    /// <summary>The lose screen's green Resurrect button.</summary>
    private static bool RiseShows(ImageRgba screen)
    {
        var (r, g, b) = ScreenPictures.At(screen, Resurrect.X - 80, Resurrect.Y);
        return g > 150 && g > r + 60 && g > b + 40;
    }

    /// <summary>The piece's offer over the win screen: its wide violet Equip button at the bottom.</summary>
    private static bool OfferShows(ImageRgba screen)
    {
        var (r, g, b) = ScreenPictures.At(screen, OfferEquip.X - 40, OfferEquip.Y + 15);
        return b > 170 && b > r + 60 && b > g + 60;
    }

    /// <summary>The new-feature notice over the win screen: its wide green OK button across the middle.</summary>
    private static bool NoticeShows(ImageRgba screen)
    {
        static bool Green((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40;
        return Green(ScreenPictures.At(screen, NoticeOk.X - 80, NoticeOk.Y)) && Green(ScreenPictures.At(screen, NoticeOk.X + 80, NoticeOk.Y));
    }

    /// <summary>The win screen's grey Back button.</summary>
    private static bool BackShows(ImageRgba screen)
    {
        var (r, g, b) = ScreenPictures.At(screen, WinBack.X - 60, WinBack.Y);
        var (r2, g2, b2) = ScreenPictures.At(screen, WinBack.X + 250, WinBack.Y);
        // Grey-blue Back beside the orange Retry.
        return b is > 110 and < 170 && b - r is > 10 and < 45 && r2 > 170 && r2 > b2 + 50;
    }

    private void Picture(string folder, string name)
    {
        if (ScreenPictures.Take(_screen) is { } screen) ScreenPictures.Save(screen, Path.Combine(folder, name + ".png"));
    }

    private void Click(string window, (int X, int Y) at) => WindowClicks.Click(_screen, window, at.X, at.Y);

    private void Keys(params string[] args) => WindowClicks.Xdotool(_screen, args);

    /// <summary>
    /// One press of a key, held as a finger holds it: a press and its release inside one frame would be no press at
    /// all to the game, which reads the keys once a frame.
    /// </summary>
    private static string[] Tap(string key) => ["keydown", key, "sleep", "0.1", "keyup", key, "sleep", "0.08"];

    private static string[] Taps(string key, int count) => Enumerable.Repeat(Tap(key), count).SelectMany(t => t).ToArray();

    private bool ClickUntil(RunningGame game, string window, (int X, int Y) at, string line, TimeSpan between) =>
        RepeatUntil(game, line, between, () => Click(window, at));

    private static bool RepeatUntil(RunningGame game, string line, TimeSpan between, Action act) =>
        RepeatUntil(game, () => game.Output.Contains(line, StringComparison.Ordinal), between, act);

    /// <summary>Acts, then waits for the log to show the outcome, again until it does (bounded by a busy machine's clock).</summary>
    private static bool RepeatUntil(RunningGame game, Func<bool> done, TimeSpan between, Action act, TimeSpan? bound = null)
    {
        var deadline = DateTime.UtcNow + (bound ?? ScreenBound);
        while (DateTime.UtcNow < deadline && !done())
        {
            act();
            var wait = DateTime.UtcNow + between;
            while (DateTime.UtcNow < wait && !done()) Thread.Sleep(100);
        }
        return done();
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
