/*
 * Boots the game beside a gift-code server with its own database file and redeems codes through
 * the settings window, judging the outcome by gold, inventory, screen labels and log lines. A test
 * reaches the hub, writes a server address into the preferences, puts its codes straight into the
 * server's store where it needs them, and only then opens the gift-code tab. RedeemAndRead types a
 * code, confirms it and hands back what was logged until the result came. Game and server are
 * instance fields, so the tests share neither, and Dispose takes both down.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Server;
using Kelvaron.Server.GiftCodes;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.ST;
using GiftCodeReward = Kelvaron.Protocol.GiftCodes.GiftCodeReward;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>A gift code made on the real local server, typed into the settings' gift-code tab by the player.</summary>
[Collection(GameDriver.Collection)]
public sealed class GiftCodeRedeemTests : IDisposable
{
    /// <summary>
    /// The random last part keeps one run's database apart from another's; this only builds the
    /// path, and the constructor makes the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-giftcode-tests", Guid.NewGuid().ToString("N"));
    private readonly RunningServer _server;
    /// <summary>
    /// Field initializers run before the constructor body, so the game is already booted when the
    /// server starts and has to learn the address later, through its preferences.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public GiftCodeRedeemTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"));
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
        // The server is disposed first so that it no longer uses the database in this folder. A
        // file still held open then leaves a folder behind in the temp directory instead of
        // failing the test; exceptions other than IOException still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs the main popup, so the hub must have been reached before this is called.
    /// </summary>
    private GiftCode OpenGiftCodeTab()
    {
        _game.Click(_game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(_game.Until(() => _game.TopmostPopup is SettingWindow, 60));
        var window = (SettingWindow)_game.TopmostPopup!;
        _game.Step(2);
        // Single makes the helper throw if the tab is missing or present twice, rather than click
        // a wrong one.
        _game.Click(window.tabBar!.Tabs.Single(t => t.value == SettingTab.GiftCode).GameObject);
        _game.Step(2);
        return (GiftCode)window.giftCode!;
    }

    /// <summary>
    /// Returns straight after the click, without waiting for an answer; the caller has to wait for
    /// the result or for the end of the connection check.
    /// </summary>
    private void Redeem(GiftCode tab, string code)
    {
        // The busy overlay of an earlier request takes taps until it goes.
        Assert.True(_game.Until(() => !_game.Host.FindObjectsOfType<KV.Scenes.WaitCallbackPopup>().Any(p => p.GameObject.ActiveInHierarchy), 240));
        tab.input!.Value = code;
        _game.Click(tab.btnConfirm!);
    }

    /// <summary>Sends the code and waits for its result; the lines logged meanwhile.</summary>
    private List<string> RedeemAndRead(GiftCode tab, string code)
    {
        // The capture starts before the click and belongs to this call alone, so a quick answer is
        // not missed and the result of an earlier redeem cannot end the wait.
        using var log = Log.Capture();
        Redeem(tab, code);
        Assert.True(UntilResult(log));
        _game.Step(5);
        return log.Entries.Select(e => e.Message).ToList();
    }

    private void CloseRewardPopups()
    {
        // Stops when no active reward popup is left, or after five rounds, so a popup that refuses
        // to close cannot hang the test.
        for (int i = 0; i < 5 && _game.Find<KV.Feature.MS.RewardInfoPopup>() is { GameObject.ActiveInHierarchy: true } popup; i++)
        {
            popup.Close();
            _game.Step(2);
        }
    }

    /// <summary>
    /// Success and refusal lines share this prefix, so the wait ends on either and the caller's
    /// assertions tell them apart.
    /// </summary>
    private bool UntilResult(LogCapture log) => _game.UntilAnswered(() => log.Entries.Any(e => e.Message.StartsWith("Gift code result", StringComparison.Ordinal)));

    [Fact]
    public void A_code_made_on_the_server_grants_its_gold_once_and_a_second_try_is_refused_without_logging_the_code()
    {
        HubSteps.Reach(_game);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        ((GiftCodeStore)_server.Services.GetService(typeof(GiftCodeStore))!).Create("WELCOME7", [new GiftCodeReward("Gold", 250, 2)], 0, 0, 0, 0);
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var gold = (int)hero.Gold.Value;

        var tab = OpenGiftCodeTab();
        var first = RedeemAndRead(tab, "WELCOME7");
        // The reward is 250 gold with a quantity of 2, so 250 * 2 = 500 is added to whatever the
        // hero had before.
        Assert.Equal(gold + 500, (int)hero.Gold.Value);
        Assert.Contains("Gift code result: success, 1 rewards", first);
        Assert.DoesNotContain(first, m => m.Contains("WELCOME7", StringComparison.Ordinal));
        // The reward popups are closed before the same tab is used for the second try.
        CloseRewardPopups();

        Assert.Contains("Gift code result: ALREADY_USED", RedeemAndRead(tab, "WELCOME7"));
        Assert.Equal(gold + 500, (int)hero.Gold.Value);
        Assert.Contains(_game.Labels(), l => l.Contains(KV.Core.Text.LocalizedTerms.Resolve("ALREADY_USED"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_does_not_answer_the_connection_check_gets_no_code_and_the_player_is_told_to_get_online()
    {
        HubSteps.Reach(_game);
        // A port nothing listens on: the address is set, yet no connection can be made.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is known only once the listener has
        // started; it is read before Stop gives it up.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, "http://127.0.0.1:" + port);

        var tab = OpenGiftCodeTab();
        using var log = Log.Capture();
        Redeem(tab, "WELCOME7");
        // The check must still be running right after the click; otherwise the wait below would be
        // met at once and prove nothing.
        Assert.True(tab.Checking);
        Assert.True(_game.UntilAnswered(() => !tab.Checking), "the connection check never ended");
        _game.Step(3);
        Assert.Contains(_game.Labels(), l => l.Contains(KV.Core.Text.LocalizedTerms.Resolve("NO_INTERNET"), StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Gift code result", StringComparison.Ordinal));
    }

    [Fact]
    public void A_code_asking_for_a_newer_client_is_refused_with_the_version_named_and_an_older_minimum_is_met_part_by_part()
    {
        HubSteps.Reach(_game);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        var store = (GiftCodeStore)_server.Services.GetService(typeof(GiftCodeStore))!;
        // Both minimums are computed from this assembly's version, so the test keeps its meaning
        // when the version number changes.
        var running = typeof(GiftCodeService).Assembly.GetName().Version!;
        // A minimum whose second part is above the running one's, under a smaller first part: met.
        store.Create("OLDERMIN", [new GiftCodeReward("Gold", 100, 1)], 0, 0, 0, 0, (running.Major - 1) + "." + (running.Minor + 5));
        // If 2.3 is running, the older minimum is 1.8, met because 1 is below 2 although 8 is
        // above 3; this one is 2.4, where the first parts are equal and the second decides.
        store.Create("NEWERMIN", [new GiftCodeReward("Gold", 100, 1)], 0, 0, 0, 0, running.Major + "." + (running.Minor + 1));
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var gold = (int)hero.Gold.Value;

        var tab = OpenGiftCodeTab();
        Assert.Contains("Gift code result: success, 1 rewards", RedeemAndRead(tab, "OLDERMIN"));
        Assert.Equal(gold + 100, (int)hero.Gold.Value);
        CloseRewardPopups();

        Assert.Contains("Gift code result: OUTDATED_CLIENT_VERSION", RedeemAndRead(tab, "NEWERMIN"));
        Assert.Equal(gold + 100, (int)hero.Gold.Value);
        var needed = running.Major + "." + (running.Minor + 1);
        Assert.Contains(_game.Labels(), l => l.Contains("version " + needed, StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_of_no_known_kind_is_skipped_and_its_name_never_reaches_the_log()
    {
        HubSteps.Reach(_game);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        ((GiftCodeStore)_server.Services.GetService(typeof(GiftCodeStore))!).Create("ODDKIND",
            [new GiftCodeReward("\u001b[2J\u202EGold", 100, 1), new GiftCodeReward("99", 100, 1), new GiftCodeReward("Gold", 100, 1)], 0, 0, 0, 0);
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var gold = (int)hero.Gold.Value;

        var lines = RedeemAndRead(OpenGiftCodeTab(), "ODDKIND");
        // Just the last of the three rewards counts: 100 * 1 gold.
        Assert.Equal(gold + 100, (int)hero.Gold.Value);
        // The log gives the length in place of the name: escape, three characters of its sequence,
        // the direction override and the four letters of Gold make 9.
        Assert.Contains("A gift code reward names no reward kind (9 characters)", lines);
        // A plain enum parse in .NET accepts numeric text, so "99" checks that a number is not
        // taken for a reward kind.
        Assert.Contains("A gift code reward names no reward kind (2 characters)", lines);
        // An escape sequence could clear a terminal and the override could reverse the text shown
        // after it, so neither character may reach a log line.
        Assert.DoesNotContain(lines, m => m.Any(c => c is '\u001b' or '\u202E'));
    }

    [Fact]
    public void A_reward_quantity_out_of_bounds_is_skipped_and_the_others_are_granted()
    {
        HubSteps.Reach(_game);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        // An endless run of equipment pieces would hold the game in one frame; a negative gold reward would take gold.
        ((GiftCodeStore)_server.Services.GetService(typeof(GiftCodeStore))!).Create("HUGEPILE",
            [new GiftCodeReward("RandomEquipment", 1, int.MaxValue), new GiftCodeReward("Gold", 100, -5000),
             new GiftCodeReward("Diamond", 100, 0), new GiftCodeReward("Gold", 100, 1)], 0, 0, 0, 0);
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var gold = (int)hero.Gold.Value;
        var pieces = hero.InventoryData.Equipments.Count;

        var lines = RedeemAndRead(OpenGiftCodeTab(), "HUGEPILE");
        // Had the negative reward been applied, it would have taken 100 * 5000 gold; the exact sum
        // shows that it was skipped while the valid one after it was still granted.
        Assert.Equal(gold + 100, (int)hero.Gold.Value);
        Assert.Equal(pieces, hero.InventoryData.Equipments.Count);
        Assert.Contains("A gift code reward of RandomEquipment has a quantity out of bounds (2147483647)", lines);
        Assert.Contains("A gift code reward of Gold has a quantity out of bounds (-5000)", lines);
        Assert.Contains("A gift code reward of Diamond has a quantity out of bounds (0)", lines);
    }
}
