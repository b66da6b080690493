using System.Text.Json;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Server;
using KV.Config;
using KV.ES;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>A real game server on a free port over its own database, with a clock the test may move.</summary>
public sealed class TowerServer : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-tower-server", Guid.NewGuid().ToString("N"));

    public TowerServer(IReadOnlyDictionary<string, string?>? settings = null)
    {
        Directory.CreateDirectory(_folder);
        Time = new SettableTimeProvider(DateTimeOffset.UtcNow);
        // The season runs from a day before the test unless it says otherwise: on the shipped schedule a test started
        // near a season's end would see the next day, or the next season, land in another season than it meant.
        var all = WithoutRunTimeCheck(settings);
        all.TryAdd("Tower:FirstSeasonStart", Time.GetUtcNow().AddDays(-1).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Server = RunningServer.Start(Path.Combine(_folder, "server.db"), Time, all);
        // The other players a test makes sign in as a user of their own, as a game would.
        Http = Server.SignIn().Http;
    }

    /// <summary>
    /// The settings with the check of uploaded times against the time since the join left off: a test wins a
    /// floor by moving the fight clock on, in far less time than the floor would take to play, and this clock
    /// stands still unless the test moves it.
    /// </summary>
    public static Dictionary<string, string?> WithoutRunTimeCheck(IReadOnlyDictionary<string, string?>? settings = null) =>
        new(settings ?? new Dictionary<string, string?>()) { [Kelvaron.Server.Tower.TowerFunctions.CheckRunTimesSetting] = "false" };

    public SettableTimeProvider Time { get; }
    public RunningServer Server { get; }
    public HttpClient Http { get; }

    /// <summary>The address the game is pointed at ("http://127.0.0.1:port").</summary>
    public string Address => Server.Address.ToString().TrimEnd('/');

    public JsonElement Call(string function, string query)
    {
        var text = Http.GetStringAsync("us-central1/tower-" + function + "?" + query).GetAwaiter().GetResult();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Another player, made through the server's own functions: joined and with progress uploaded.</summary>
    public void AddPlayer(string id, string name, int floor, string times, int progress)
    {
        Assert.Equal(-1, Call("joinSeason", "characterId=" + id).GetProperty("error").GetInt32());
        var upload = Call("setCharacterProgress", $"characterId={id}&floor={floor}&times={times}&progress={progress}&leagueId=20" +
            $"&displayName={Uri.EscapeDataString(name)}&groupId=1&level=7&power=900&version=1.0.0.0&country=N%2FA");
        Assert.Equal(-1, upload.GetProperty("error").GetInt32());
    }

    /// <summary>Stores a published character record as the game would; true when the server took it.</summary>
    public bool PublishProfile(string id, string record)
    {
        using var body = new StringContent(record, System.Text.Encoding.UTF8, "application/json");
        return Http.PutAsync("tower/mainCharacterData/data/" + Uri.EscapeDataString(id), body).GetAwaiter().GetResult().IsSuccessStatusCode;
    }

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>What a player does to reach and play the tower.</summary>
public static class TowerSteps
{
    public static T? Shown<T>(GameDriver game) where T : Behaviour =>
        game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>A new player who cleared 1-1 and 1-2 and stands on the hub.</summary>
    /// <param name="booted">What the program does with the booted host before its title shows (the desktop gives it its own server).</param>
    public static GameDriver NewPlayerOnHub(string? serverAddress, Action<GameDriver>? booted = null)
    {
        var game = GameDriver.Boot();
        if (serverAddress is not null) game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, serverAddress);
        booted?.Invoke(game);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        // BACK leads to the world map again, on the highest node unlocked (1-2) with its panel open: its Start.
        Combat.End.WinScreen.BackToMap(game);
        Assert.True(game.Until(() => Shown<KV.Feature.WM.AdventureInfo>(game) is { Dungeon.Text: "1_2_Normal" }), "1-2's information did not open");
        game.Click(Shown<KV.Feature.WM.AdventureInfo>(game)!.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Combat.End.WinScreen.BackToHub(game);
        CloseAllTo<KV.Feature.MS.MainPopup>(game);
        return game;
    }

    /// <summary>A new player who cleared 1-1 and 1-2, has opened the tower from the hub and joined its season.</summary>
    public static GameDriver NewPlayerInTower(string serverAddress, out TowerPopup tower, out MainCharacterData hero)
    {
        var game = NewPlayerOnHub(serverAddress);
        hero = game.Get<MainCharacterData>();
        OpenTower(game);
        tower = TowerShown(game);
        return game;
    }

    /// <summary>Escape until the given screen is the topmost one.</summary>
    public static void CloseAllTo<T>(GameDriver game) where T : KV.Core.Popups.BasePopup
    {
        for (int i = 0; i < 8 && game.TopmostPopup is not T; i++)
        {
            game.Step(2);
            game.Press(Key.Escape);
            game.Step(10);
        }
        Assert.True(game.Until(() => game.TopmostPopup is T), "still on top: " + game.TopmostPopup?.GetType().Name);
    }

    /// <summary>The hub's challenge button, then the challenge map's tower button.</summary>
    public static void OpenTower(GameDriver game)
    {
        var hub = Shown<KV.Feature.MS.MainPopup>(game);
        Assert.NotNull(hub);
        game.Click(hub!.featureButtons[Array.IndexOf(KV.Feature.MS.MainPopup.Features, KV.Flow.FeatureId.ChallengeMap)].GameObject);
        Assert.True(game.Until(() => Shown<KV.Feature.CM.CmPopup>(game) is not null), "the challenge map did not open; on top: " + game.TopmostPopup?.GetType().Name + "; log: " + Problems(game));
        var map = Shown<KV.Feature.CM.CmPopup>(game)!;
        Assert.True(map.towerButton!.ActiveSelf, "the tower is not unlocked on the challenge map");
        game.Click(map.towerButton);
    }

    /// <summary>Waits for the tower popup, taking the season notices shown over it.</summary>
    public static TowerPopup TowerShown(GameDriver game)
    {
        Assert.True(game.UntilAnswered(() => Shown<TowerPopup>(game) is not null || Shown<TowerSeasonPopup>(game) is not null),
            "the tower did not open; log: " + Problems(game));
        DismissNotices(game);
        return Shown<TowerPopup>(game)!;
    }

    /// <summary>Closes the season, claim and rank notices the tower shows one after another.</summary>
    public static void DismissNotices(GameDriver game)
    {
        for (int i = 0; i < 40; i++)
        {
            game.UntilAnswered(() => false, 0.05);
            if (Shown<TowerSeasonPopup>(game) is { } season) game.Click(season.btn_mask!);
            else if (Shown<TowerClaimRewardPopup>(game) is { } claim)
            {
                game.UntilAnswered(() => claim.DelayClose <= 0 && claim.ItemsShown > 0);
                game.Step(30);
                game.Click(claim.btn_mask!);
            }
            else if (Shown<TowerRankUpPopup>(game) is { } rankUp)
            {
                game.UntilAnswered(() => rankUp.delayClose <= 0);
                game.Click(rankUp.btn_mask!);
            }
            else if (Shown<TowerJoinLeaderboardNotifyPopup>(game) is { } join) CloseJoinNotice(game, join);
            else if (Shown<TowerPopup>(game) is not null && game.TopmostPopup is TowerPopup) return;
        }
    }

    /// <summary>Taps the leaderboard notice once its first second, when taps are ignored, is over.</summary>
    public static void CloseJoinNotice(GameDriver game, TowerJoinLeaderboardNotifyPopup join)
    {
        game.UntilAnswered(() => join.DelayClose <= 0);
        game.Click(join.btn_mask!);
    }

    /// <summary>Taps a floor and waits for its information to show it.</summary>
    public static TowerFloorInfoView OpenFloorInfo(GameDriver game, TowerPopup tower, int floor)
    {
        game.Click(tower.FloorContainer!.floorViews[floor - 1].wg_click!);
        Assert.True(game.Until(() => Shown<TowerFloorInfoPopup>(game) is { Dungeon: not null }), "the floor's information did not open");
        return Shown<TowerFloorInfoPopup>(game)!.floorInfoView!;
    }

    /// <summary>Taps a floor, then Start on its information; waits for the fight.</summary>
    public static void StartFloor(GameDriver game, TowerPopup tower, int floor)
    {
        game.Click(OpenFloorInfo(game, tower, floor).btn_start!);
        Assert.True(game.Arrived("Dungeon"), "the floor's fight did not start; log: " + Problems(game));
    }

    /// <summary>Lets the fight's clock show <paramref name="seconds"/> (the score counts from the floor's minimum time), then wins.</summary>
    public static void WinAfter(GameDriver game, float seconds)
    {
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        KV.Combat.Commands.RunningFight.World(binder)!.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>()!.Advance(seconds);
        game.WinFight();
        Assert.True(game.Until(() => Shown<TowerWinPopup>(game) is { Result: not null }, 1800), "the tower's win screen did not show; log: " + Problems(game));
    }

    /// <summary>Waits for the win screen's reveal to end with its buttons up (score, star rank, notices first).</summary>
    public static TowerWinPopup WinButtons(GameDriver game)
    {
        // The notices a win shows before its buttons (a level-up, a feature unlocked, a better piece to wear) are
        // taken away by the back key.
        Assert.True(game.Until(() =>
        {
            if (Shown<TowerWinPopup>(game) is { ButtonsShown: true }) return true;
            if (game.TopmostPopup is KV.Feature.LU.Popup or KV.Feature.FU.Popup or KV.Feature.E.AutoPopup && game.TopmostPopup.GameObject.ActiveInHierarchy)
                game.TopmostPopup.ExecuteBack();
            return false;
        }, 1200), "the win screen's buttons did not come; on top: " + game.TopmostPopup?.GetType().FullName + "; log: " + Problems(game));
        return Shown<TowerWinPopup>(game)!;
    }

    public static string Problems(GameDriver game) =>
        string.Join(" / ", game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(8));
}
