using System.Globalization;
using System.Text.RegularExpressions;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A new player's first fights in the real window, by real key presses and pointer clicks on the X server (xdotool),
/// from a fresh data folder: the title's tap, the first hero created, 1-1 fought by the keys, the win screen's offer
/// taken and Back to the hub, Adventure, the map's 1-2 and its Start, 1-2 fought by the keys and its win screen left
/// (its level-up and new-feature notices closed). Both fights must be won, with every stage's way on opened; the
/// game's log says both, and pictures of the screen taken from outside the game show the win screens, the hub and
/// the node's panel.
/// </summary>
/// <remarks>
/// The player reads the fight off pictures of the screen, as a person does: its own health off the bar in the top left,
/// the hero by its tunic, a monster by the health bar a blow leaves over it (the bar over the hero's own head is its
/// own) or, before any blow, by its own colours (a bone archer's skull, a frost slime's icicles, a bat's violet). It
/// walks to the nearest monster it sees, attacking on the way, and dashes at one far off; once close it turns to it
/// (before or behind), casts its skill whenever it is ready and attacks standing; struck while hurt it jumps out of the
/// blow, and it drinks when low where a potion was brought. It walks on a few steps to where a monster it lost from
/// sight was, else on to the right; it follows the arrow at a screen edge to a monster out of view when it has seen
/// none for a while or is struck by one it does not see (an archer shooting from past the edge), walks the room back
/// and forth, attacking, when it has long seen neither, and takes the free rise when it falls. Every
/// wait is on a line of the log or on what the screen shows, bounded by the game's own work (its processor time,
/// begun again with each stage line in a fight), never by the wall clock: a stage that never opens its way on ends the
/// test with what the player saw meanwhile, however quick or slow the player and the machine.
/// </remarks>
public sealed partial class FirstFightsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    /// <summary>Longer than any first-map stage takes this player, on the fight clock.</summary>
    private const double StageSeconds = 180;

    /// <summary>
    /// The game's processor time a stage may take to open its way on, counted again from each stage line: many times
    /// what a stage takes this player at rest (about a core for half a minute), so a slow player or a busy machine
    /// stays inside it while a stage with no way on still ends the test.
    /// </summary>
    private static readonly TimeSpan StageWork = TimeSpan.FromMinutes(10);

    /// <summary>The game's processor time a screen between the fights may take to show what is awaited.</summary>
    private static readonly TimeSpan ScreenWork = TimeSpan.FromSeconds(120);

    // Places in a 1280 × 720 window.
    private static readonly (int X, int Y) HeroCreate = (730, 565), NameConfirm = (640, 480);
    private static readonly (int X, int Y) OfferEquip = (640, 675), WinBack = (390, 595), NoticeOk = (640, 519), LevelUpOk = (640, 585);
    private static readonly (int X, int Y) MapSecondNode = (352, 310), NodeStart = (950, 608);
    private static readonly (int X, int Y) Resurrect = (780, 470);

    private const string FellEvent = "\"event\":\"PlayerProgress_DieNode\"";

    [GeneratedRegex(@"Stage (\d+) of (\d+) of (\S+) (begins|cleared) at ([0-9.]+) s")]
    private static partial Regex StageLine();

    [SkippableFact]
    public void A_new_player_wins_1_1_and_1_2_by_keys_and_clicks_in_the_window_and_no_stage_is_a_dead_end()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to press keys and click in the window");
        Skip.IfNot(ScreenPictures.Available(), "xwd is needed to see the screen");
        using var dir = new TempDir();
        var pictures = Path.Combine(Path.GetTempPath(), "kv-desktop-tests", "first-fights-window");
        if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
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

        Assert.True(game.WaitFor("Enable tap to play", ScreenWork), game.Output);
        var window = WindowClicks.WindowOf(_screen, game);
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        Assert.True(ClickUntil(game, window, (640, 360), "Scene ready: CharacterSelection", TimeSpan.FromSeconds(2)), game.Output);
        // The first hero is chosen when the screen opens: Create, then Confirm on the proposed name.
        Assert.True(RepeatUntil(game, "Play with character", TimeSpan.FromSeconds(2), () =>
        {
            Click(window, HeroCreate);
            Click(window, NameConfirm);
        }), game.Output);
        Assert.True(game.WaitFor("Scene ready: Dungeon", ScreenWork), game.Output);

        PlayFight(game, window, "1_1_Normal", pictures);
        LeaveWinScreen(game, window, pictures, "1-1");
        Picture(pictures, "map");

        // BACK leads to the world map, on 1-2 (the highest node unlocked) with its panel open; Start on it enters the
        // fight. A click on the node while the panel shows lands on the panel, and Start's place lies off the map's nodes.
        var fightsBefore = Count(game.Output, "Scene ready: Dungeon");
        Assert.True(RepeatUntil(game, () => Count(game.Output, "Scene ready: Dungeon") > fightsBefore, TimeSpan.FromSeconds(3), () =>
        {
            Click(window, MapSecondNode);
            Thread.Sleep(400);
            Picture(pictures, "1-2-panel");
            Click(window, NodeStart);
        }), game.Output);

        // 1-2 asks more power (2,300) than a new hero has after 1-1 (about 1,850 with the offer's piece on), as its
        // neighbours do: played as a new player plays it, it is won.
        PlayFight(game, window, "1_2_Normal", pictures);
        LeaveWinScreen(game, window, pictures, "1-2");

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
    private void PlayFight(RunningGame game, string window, string node, string pictures)
    {
        var end = "Fight end: " + node + " ";
        Assert.True(game.WaitFor($"Stage 1 of ", ScreenWork), game.Output);
        WindowClicks.Xdotool(_screen, "windowraise", window);
        WindowClicks.Xdotool(_screen, "windowfocus", window);
        // The bound follows the fight: it begins again with every stage line, the fight's own word that it moved on.
        var bound = game.Bound(StageWork);
        int stageLines = StageLines(game.Output, node);
        int round = 0, risen = Count(game.Output, FellEvent), fallsBefore = risen;
        // What the player saw since the last stage line, for the message of a stage that never opened its way on.
        int looks = 0, monstersSeen = 0, arrowsSeen = 0;
        bool waiting = true;
        // Rounds in a row with no monster in sight, and the side of the last arrow followed since one was seen.
        int unseen = 0;
        int? chase = null;
        // The side of the last monster seen, walked to for a few rounds once it is lost from sight (a figure close to
        // the hero is lost in its own swing's glare, and an archer steps back out of reach).
        int? lost = null;
        // The way the hero faces: the way of the last walk, dash or turn the player pressed.
        int facing = 1;
        void Act(string[] keys)
        {
            if (keys.FirstOrDefault(k => k is "a" or "d") is { } way) facing = way == "a" ? -1 : 1;
            Keys(keys);
        }
        double? seen = null;
        int? lastHero = null;
        try
        {
            while (!game.Output.Contains(end, StringComparison.Ordinal))
            {
                if (StageLines(game.Output, node) is var lines && lines != stageLines)
                {
                    (stageLines, looks, monstersSeen, arrowsSeen) = (lines, 0, 0, 0);
                    // A stage begun waits for its monsters; once cleared its way on opens to the right, as the gate
                    // shows, and the player walks on there.
                    waiting = LastStage(game.Output, node).Begun;
                    if (!waiting) (unseen, chase, lost) = (0, null, null);
                    bound.Restart();
                }
                if (bound.Expired) break;
                round++;
                var falls = Count(game.Output, FellEvent);
                if (falls > risen)
                {
                    TakeTheRise(game, window, end);
                    risen = falls;
                    seen = null;
                }
                var screen = ScreenPictures.Take(_screen);
                var (seenHero, monster) = screen is null ? (null, null) : FightersOn(screen, lastHero, waiting, facing);
                // A hero flashing white under a blow shows no tunic for a moment: it stands where it was last seen.
                var hero = seenHero ?? lastHero;
                lastHero = hero;
                if (monster is null) unseen++;
                else (unseen, chase, lost) = (0, null, hero is { } hs ? Math.Sign(monster.Value - hs) : null);
                var arrow = monster is null && screen is not null ? ArrowOn(screen) : null;
                looks++;
                if (monster is not null) monstersSeen++;
                if (arrow is not null) arrowsSeen++;
                var health = screen is null ? null : HealthOn(screen);
                // A blow landed since the last look: the health bar is shorter than it was.
                bool struck = health is { } now && seen is { } before && now < before - 0.02;
                seen = health;
                // Struck while no monster has been in sight for a few rounds (in a melee the foe's bar, over the
                // hero's, is taken for the hero's own): the blow came from one out of view, an archer shooting from
                // past the screen's edge, and the player goes after it at once, by its arrow where one shows.
                if (waiting && struck && unseen >= StruckAfter && unseen < PatrolAfter) unseen = PatrolAfter;
                if (health is < 0.3) Keys(Tap("g")); // drinks, where a potion was brought
                if (hero is { } h && monster is { } m && Math.Abs(m - h) < 90)
                {
                    var toward = m >= h ? "d" : "a";
                    // Struck while hurt: out of the blow with a jump, as a player dodges once hit.
                    if (struck && health is < 0.5) Keys(Tap("k"));
                    // Close: turned to it, the skill whenever it is ready, then attacks in quick presses, standing.
                    Act([.. Tap(toward), .. Tap("u"), .. Taps("j", 6)]);
                }
                else if (hero is { } h1 && monster is { } m1 && Math.Abs(m1 - h1) > DashBeyond)
                {
                    // A foe past the sword's reach (an archer stepping back as it shoots): closed on with a dash, then
                    // a walk.
                    var step = m1 < h1 ? "a" : "d";
                    Act(["keydown", step, .. Tap("l"), "sleep", "0.5", "keyup", step]);
                }
                else if (monster is null && (unseen >= ArrowAfter || struck) && arrow is { } side)
                {
                    // No fight in sight for a while, or a blow from none in sight, and an arrow at a screen edge points
                    // at a monster out of view: after it at a dash, as a player follows the arrow to it.
                    chase = side;
                    var step = side < 0 ? "a" : "d";
                    Act(["keydown", step, .. Tap("l"), "sleep", "0.5", "keyup", step]);
                }
                else if (waiting && monster is null && unseen >= PatrolAfter)
                {
                    // Long with no bar and no arrow: a monster no blow has struck yet stands in the room, out of the
                    // way walked so far. Across the room and back, attacking, first away from the way last walked,
                    // as a player looks for the one the stage still waits for.
                    var first = -(chase ?? 1);
                    var way = (unseen - PatrolAfter) / PatrolLeg % 2 == 0 ? first : -first;
                    var step = way < 0 ? "a" : "d";
                    Act(["keydown", step, .. Taps("j", 5), "keyup", step]);
                }
                else if (monster is null && unseen <= LostRounds && lost is { } gone)
                {
                    // A monster just seen is lost from sight: on to where it was, attacking.
                    var step = gone < 0 ? "a" : "d";
                    Act(["keydown", step, .. Taps("j", 5), "keyup", step]);
                }
                else if (monster is null && chase is { } way)
                {
                    // The arrow is gone: the monster is on screen, its bar not yet shown. On that way, attacking.
                    var step = way < 0 ? "a" : "d";
                    Act(["keydown", step, .. Taps("j", 5), "keyup", step]);
                }
                else
                {
                    // Walks to the nearest monster it sees, attacking on the way; on to the right when it sees none
                    // (the stage's way on lies there, and its monsters show their bars once struck).
                    var step = hero is { } h2 && monster is { } m2 && m2 < h2 ? "a" : "d";
                    Act(["keydown", step, .. Taps("j", 5), "keyup", step]);
                }
                if (round % 20 == 0) Picture(pictures, $"{node}-{round}");
            }
        }
        finally
        {
            Keys("keyup", "a", "keyup", "d");
        }
        if (!game.WaitFor(end, TimeSpan.FromSeconds(5)))
        {
            Picture(pictures, $"{node}-no-way-on");
            var (stage, stages, begun) = LastStage(game.Output, node);
            var what = begun ? $"stage {stage} of {stages} of {node} never opened its way on" : $"the player never went on from stage {stage} of {stages} of {node}, cleared";
            Assert.Fail($"{what}: {bound.Why}; in the {looks} looks since its line the player saw a monster's bar in {monstersSeen} and an " +
                $"arrow to one out of view in {arrowsSeen}\n{game.Output}");
        }
        Assert.True(game.Output.Contains(end + "Completed", StringComparison.Ordinal),
            $"{node} was lost: the hero fell {Count(game.Output, FellEvent) - fallsBefore} times\n{game.Output}");
        AssertEveryStageLedOn(game.Output, node);
    }

    /// <summary>Every stage began and opened its way on within <see cref="StageSeconds"/> of its start.</summary>
    private static void AssertEveryStageLedOn(string log, string node)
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
        for (int s = 1; s <= stages; s++)
        {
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
        var bound = game.Bound(ScreenWork);
        bool pictured = false;
        while (!bound.Expired && Count(game.Output, "Scene ready: Main") == hubsBefore)
        {
            var screen = ScreenPictures.Take(_screen);
            Assert.NotNull(screen);
            // The last look is kept, so a screen this player does not know is seen after the run.
            ScreenPictures.Save(screen, Path.Combine(pictures, $"{node}-leaving.png"));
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
            else if (LevelUpShows(screen))
            {
                // A win that raises the hero's level shows what the level brings over the win screen.
                ScreenPictures.Save(screen, Path.Combine(pictures, $"{node}-level-up.png"));
                Click(window, LevelUpOk);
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
        var bound = game.Bound(ScreenWork);
        bool seen = false;
        while (!bound.Expired && !game.Output.Contains(end, StringComparison.Ordinal))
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
    /// the red of the first hero's tunic, a monster by the health bar over it (a framed bar, whatever its fill) or,
    /// before any blow has struck it, by its own colours (<see cref="FiguresOn"/>). The bar right over the
    /// hero's own head is its own, shown once it is hurt, and no monster. Figures are looked for only in a stage that
    /// still <paramref name="waits"/> for its monsters: a cleared stage's open gates shine pale as well.
    /// </summary>
    private static (int? Hero, int? Monster) FightersOn(ImageRgba screen, int? lastHero, bool waits, int facing)
    {
        const int top = ScreenPictures.FightTop, ground = ScreenPictures.FightGround;
        int? hero = ScreenPictures.FirstHeroOn(screen);
        var own = hero ?? lastHero;
        int? monster = null;
        var bars = BarsOn(screen, top, ground - 30).Where(c => own is not { } o || Math.Abs(c - o) >= OwnBarReach);
        foreach (var centre in waits ? bars.Concat(FiguresOn(screen, own, facing)) : bars)
        {
            if (monster is null || own is null || Math.Abs(centre - own.Value) < Math.Abs(monster.Value - own.Value)) monster = centre;
        }
        return (hero, monster);
    }

    /// <summary>
    /// How far from the hero's tunic its own pale pixels reach (px): before it, the white arc of its sword's swing and
    /// the glow of its skill; behind it, its helmet and the swing's start.
    /// </summary>
    private const int OwnFigureReach = 200, OwnFigureBehind = 40;

    /// <summary>
    /// The middles (x) of the monsters' own colours on the fighters' band, out of the hero's own (it faces
    /// <paramref name="facing"/>, -1 left, 1 right): the pale bone of the bone archer's skull and the frost slime's icicles at a
    /// standing fighter's chest and head height, and the cave bat's violet wherever it flies. A monster no blow has
    /// struck shows no bar, an archer keeps its distance and shoots, a bat strikes from above: a player still sees
    /// them. Bone and ice are lit a pale, cool grey (white to light grey, their blue at least their red; the birch bark
    /// and the stones are warmer or darker); nothing of the forest is violet. A figure is a patch at least 20 px across
    /// with enough of it to be no firefly or glint.
    /// </summary>
    private static IEnumerable<int> FiguresOn(ImageRgba screen, int? hero, int facing)
    {
        const int bin = 10, top = ScreenPictures.FightTop + 10, chest = 280, bottom = 430;
        static bool Bone(int r, int g, int b) => Math.Min(r, Math.Min(g, b)) >= 150 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 45 && b >= r;
        static bool Violet(int r, int g, int b) => b >= 80 && r > g + 8 && b > g + 25 && b > r;
        var seen = new int[screen.Width / bin + 1];
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < screen.Width; x += 2)
            {
                if (hero is { } h && (x - h) * facing is > -OwnFigureBehind and < OwnFigureReach) continue;
                var (r, g, b) = ScreenPictures.At(screen, x, y);
                if ((y >= chest && Bone(r, g, b)) || Violet(r, g, b)) seen[x / bin]++;
            }
        var found = new List<int>();
        for (int i = 0; i < seen.Length;)
        {
            if (seen[i] == 0) { i++; continue; }
            int j = i, count = 0;
            long weighted = 0;
            for (; j < seen.Length && seen[j] > 0; j++)
            {
                count += seen[j];
                weighted += (long)seen[j] * (j * bin + bin / 2);
            }
            if (j - i >= 2 && count >= 30) found.Add((int)(weighted / count));
            i = j;
        }
        return found;
    }

    /// <summary>
    /// Rounds with no monster's bar in sight before the key player follows an arrow: in a fight the bars come and go,
    /// and a monster not yet struck shows none.
    /// </summary>
    private const int ArrowAfter = 12;

    /// <summary>
    /// Rounds with no monster's bar and no arrow in sight, in a stage that still waits for its monsters, before the
    /// key player walks the room back and forth (at once when it is struck meanwhile), and the rounds of each way
    /// (about ten seconds of walking, a stage's width). A cleared stage is left to the right.
    /// </summary>
    private const int PatrolAfter = 20, PatrolLeg = 10;

    /// <summary>Rounds with no monster in sight after which a blow is taken for one from out of view.</summary>
    private const int StruckAfter = 3;

    /// <summary>Rounds the key player walks on to where a monster it lost from sight was.</summary>
    private const int LostRounds = 3;

    private static int StageLines(string log, string node) =>
        StageLine().Matches(log).Count(m => m.Groups[3].Value == node);

    /// <summary>
    /// The stage of <paramref name="node"/> the log names last, how many stages it has, and whether the line is its
    /// beginning (the stage still waits for its monsters) rather than its clear.
    /// </summary>
    private static (int Stage, int Stages, bool Begun) LastStage(string log, string node)
    {
        var last = StageLine().Matches(log).LastOrDefault(m => m.Groups[3].Value == node);
        return last is null ? (0, 0, true)
            : (int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture),
                last.Groups[4].Value == "begins");
    }

    /// <summary>
    /// The side (-1 left, 1 right) of the red arrow the fight shows at a screen edge for a monster out of view, at the
    /// heights it stands at (higher the farther the monster); none where neither edge shows one.
    /// </summary>
    private static int? ArrowOn(ImageRgba screen)
    {
        int Red(int x0)
        {
            int n = 0;
            for (int y = 120; y < 380; y += 2)
                for (int x = x0; x < x0 + 56; x += 2)
                {
                    var (r, g, b) = ScreenPictures.At(screen, x, y);
                    // The arrow's red runs from (235, 56, 26) down to (185, 46, 20); the hero's tunic is darker.
                    if (r >= 186 && g is > 38 and < 70 && b < 40) n++;
                }
            return n;
        }
        int left = Red(0), right = Red(screen.Width - 56);
        if (Math.Max(left, right) < 25) return null;
        return left >= right ? -1 : 1;
    }

    /// <summary>
    /// How far from the hero a monster stands (px) past which the key player dashes to it: beyond its sword's swing
    /// (about 150 px), where an archer that steps back from a walking hero keeps shooting.
    /// </summary>
    private const int DashBeyond = 160;

    /// <summary>How far from the hero's tunic the middle of its own health bar may show (the bar is 86 px wide).</summary>
    private const int OwnBarReach = 32;

    /// <summary>
    /// The middles (x) of the fighters' health bars between two heights: a blue-grey frame line at least 70 px long
    /// with the bar's red fill or dark track just under its left end.
    /// </summary>
    private static IEnumerable<int> BarsOn(ImageRgba screen, int top, int bottom)
    {
        static bool Frame((int R, int G, int B) c) => Math.Abs(c.R - 92) < 10 && Math.Abs(c.G - 107) < 10 && Math.Abs(c.B - 138) < 10;
        static bool Inside((int R, int G, int B) c) =>
            (c.R > 200 && c.G is > 45 and < 100 && c.B is > 40 and < 95) || (Math.Abs(c.R - 31) < 6 && Math.Abs(c.G - 36) < 6 && Math.Abs(c.B - 48) < 6) || (c.R > 240 && c.G > 220 && c.B is > 170 and < 210);
        var found = new List<int>();
        for (int y = top; y < bottom; y++)
        {
            int run = 0;
            for (int x = 0; x <= screen.Width; x++)
            {
                if (x < screen.Width && Frame(ScreenPictures.At(screen, x, y))) { run++; continue; }
                if (run >= 70)
                {
                    int left = x - run, centre = x - run / 2;
                    // The top edge of a bar, each bar once.
                    if (Inside(ScreenPictures.At(screen, left + 3, y + 3)) && Inside(ScreenPictures.At(screen, centre, y + 3)) && !found.Any(f => Math.Abs(f - centre) < 20))
                        found.Add(centre);
                }
                run = 0;
            }
        }
        return found;
    }

    /// <summary>
    /// The hero's health as its bar in the top left shows it (0 to 1): how far the bar's fill (green, pale where a
    /// blow was just taken, red) reaches across its dark track; none where no bar shows.
    /// </summary>
    private static double? HealthOn(ImageRgba screen)
    {
        const int left = 118, right = 340, y = 55;
        static bool Fill((int R, int G, int B) c) => c.G > 150 || (c.R > 200 && c.G < 100);
        var (r, g, b) = ScreenPictures.At(screen, left - 3, y);
        if (r > 50 || g > 55 || b > 70) return null;
        int end = left;
        for (int x = left; x <= right; x++)
            if (Fill(ScreenPictures.At(screen, x, y))) end = x;
        return Math.Clamp((end - left) / (double)(right - left), 0, 1);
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
    private static bool NoticeShows(ImageRgba screen) => WideGreen(screen, NoticeOk);

    /// <summary>The level-up popup over the win screen: its wide green OK button below the level's gifts.</summary>
    private static bool LevelUpShows(ImageRgba screen) =>
        WideGreen(screen, LevelUpOk) && !WideGreen(screen, NoticeOk);

    /// <summary>A wide green button across <paramref name="at"/>: green 80 px to either side of it.</summary>
    private static bool WideGreen(ImageRgba screen, (int X, int Y) at)
    {
        static bool Green((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40;
        return Green(ScreenPictures.At(screen, at.X - 80, at.Y)) && Green(ScreenPictures.At(screen, at.X + 80, at.Y));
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

    /// <summary>Acts, then waits for the log to show the outcome, again until it does (bounded by the game's work).</summary>
    private static bool RepeatUntil(RunningGame game, Func<bool> done, TimeSpan between, Action act, TimeSpan? bound = null)
    {
        var work = game.Bound(bound ?? ScreenWork);
        while (!work.Expired && !done())
        {
            act();
            game.WaitFor(done, between);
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
