/*
 * Plays one or two players against a real local server and compares the game's state, its log and
 * the nodes in the server's cloud store. Player boots a game, points it at the server and waits
 * until it is signed in; OpenAccountTab, SaveToCloud and Redeem then work the settings window by
 * clicks. Answers arrive some frames later, so the helpers note the log's length before a click,
 * wait for a matching line after that point and then for the busy popup to go. Players of one test
 * share its server, which a test may replace midway.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Server;
using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.GiftCodes;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.ST;
using KV.Scenes;
using GiftCodeReward = Kelvaron.Protocol.GiftCodes.GiftCodeReward;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>
/// Players signed in to the real local server, each on a data folder of its own: their own cloud saves, gift
/// codes once per user, and a logout that keeps the save on the device unless the upload reached the server.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ServerAccountTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-account-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the logout test swaps in a server with other settings on the same
    /// database file; Dispose then stops whichever one is current.
    /// </summary>
    private RunningServer _server;

    public ServerAccountTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"));
    }

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use, so it follows the server when that is replaced.
    /// </summary>
    private CloudSaveStore Cloud => (CloudSaveStore)_server.Services.GetService(typeof(CloudSaveStore))!;

    /// <summary>
    /// Reads the store directly and not through a signed-in game, so a test can look at any
    /// player's node.
    /// </summary>
    private JsonNode? Node(string path) => Cloud.Read(CloudSaveStore.Segments(path)!);

    /// <summary>A new player on the hub, pointed at the test's server and signed in to it.</summary>
    private GameDriver Player()
    {
        var game = GameDriver.Boot();
        // The address is set before the hub is reached, so the game signs in by itself on the way
        // and the test need only wait for it.
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        HubSteps.Reach(game);
        Assert.True(Until(game, () => ServerSession.For(game.Host).SignedIn), "the game did not sign in; log: " + Problems(game));
        // The profile's id and the session's id must agree at the start; later steps break that
        // agreement on purpose.
        Assert.Equal(ServerSession.For(game.Host).UserId, CloudAccount.UserId());
        return game;
    }

    private static bool Until(GameDriver game, Func<bool> condition) => game.UntilAnswered(condition);

    /// <summary>
    /// Keeps the last eight entries of warning level or above, as the reason shown when a wait runs
    /// out.
    /// </summary>
    private static string Problems(GameDriver game) =>
        string.Join(" / ", game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(8));

    private static KV.Feature.ST.UserData OpenAccountTab(GameDriver game)
    {
        game.Click(game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(game.Until(() => game.TopmostPopup is SettingWindow, 60));
        game.Step(2);
        return (KV.Feature.ST.UserData)((SettingWindow)game.TopmostPopup!).account!;
    }

    /// <summary>
    /// Only popups active in the hierarchy count, so a hidden one does not hold up the wait, and
    /// with none shown it ends at once.
    /// </summary>
    private static void UntilIdle(GameDriver game) =>
        Assert.True(game.Until(() => !game.Host.FindObjectsOfType<WaitCallbackPopup>().Any(p => p.GameObject.ActiveInHierarchy), 600));

    /// <summary>
    /// The returned list goes on filling after the call, so it must be requested before the action
    /// whose notices are wanted.
    /// </summary>
    private static List<string> Notices(GameDriver game)
    {
        var notices = new List<string>();
        Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext!.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => notices.Add(p.Text));
        return notices;
    }

    private static void SaveToCloud(GameDriver game, KV.Feature.ST.UserData tab)
    {
        // With 40 entries logged so far, Skip(40) looks from the 41st on, so the success line of
        // an earlier upload cannot pass for this one.
        var log = game.Log.Entries.Count;
        game.Click(tab.btnSave!);
        Assert.True(Until(game, () => game.Log.Entries.Skip(log).Any(e => e.Message.StartsWith("FirebaseSaveService:Save() success", StringComparison.Ordinal))),
            "the upload did not succeed; log: " + Problems(game));
        UntilIdle(game);
    }

    [Fact]
    public void Two_players_keep_their_own_cloud_saves_and_the_second_cannot_load_the_first_by_copying_its_id()
    {
        string first;
        int firstGold;
        using (var game = Player())
        {
            first = ServerSession.For(game.Host).UserId!;
            firstGold = (int)game.Get<MainCharacterData>().Gold.Value;
            SaveToCloud(game, OpenAccountTab(game));
            // The cast gives null for a missing node, so an upload that stored nothing fails the
            // comparison instead of throwing.
            Assert.Equal(1, (int?)Node("userData/data/" + first + "/count"));
        }
        // Kept as text, so that after the refused upload the whole stored save can be compared and
        // not just its count.
        var firstSave = Node("userData/data/" + first)!.ToJsonString();

        using var second = Player();
        var secondId = ServerSession.For(second.Host).UserId!;
        Assert.NotEqual(first, secondId);
        var hero = second.Get<MainCharacterData>();
        // The extra gold is added before the upload, so the amount in the saved data is no longer
        // the one this player began with.
        hero.AddGold(777, RewardSource.Developer);
        var tab = OpenAccountTab(second);
        SaveToCloud(second, tab);
        Assert.Equal(1, (int?)Node("userData/data/" + secondId + "/count"));

        // Its own load reads its own save back (the comparison shows the gold it uploaded).
        second.Click(tab.btnLoad!);
        Assert.True(Until(second, () => second.Find<ComparePopup>() is { GameObject.ActiveInHierarchy: true }), "its own save did not load; log: " + Problems(second));
        UntilIdle(second);
        second.Step(2);
        var compare = second.Find<ComparePopup>()!;
        // The groups are numbered from 1 and the list from 0, so group 1 is items[0]. The label
        // groups digits with commas, for example 1,234.
        Assert.Equal(((int)hero.Gold.Value).ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), compare.right!.items[hero.GroupId - 1].lbGold!.Text);
        // Escape leaves the comparison without choosing a side, which frees the account tab for
        // the next load.
        second.Press(Key.Escape);
        second.Step(5);
        UntilIdle(second);

        // With the first player's id copied into its settings, the load is refused and nothing is applied or changed.
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, first);
        var notices = Notices(second);
        var gold = (int)hero.Gold.Value;
        var log = second.Log.Entries.Count;
        second.Click(tab.btnLoad!);
        Assert.True(Until(second, () => second.Log.Entries.Skip(log).Any(e => e.Message.StartsWith("FirebaseLoadService:Load(): failed", StringComparison.Ordinal))),
            "the load of another player's save did not fail; log: " + Problems(second));
        UntilIdle(second);
        second.Step(5);
        // The pattern gives the popup only while it is active, so the hidden one left from the
        // earlier load counts as none.
        Assert.Null(second.Find<ComparePopup>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null);
        Assert.NotEmpty(notices);
        Assert.Equal(gold, (int)second.Get<MainCharacterData>().Gold.Value);
        Assert.Equal("Main", second.ActiveScene);
        // An upload under the copied id is refused too: the first player's save stays as it was.
        log = second.Log.Entries.Count;
        second.Click(tab.btnSave!);
        // Either line proves the refusal: saving may already stop at its load step, or only at the
        // upload itself.
        Assert.True(Until(second, () => second.Log.Entries.Skip(log).Any(e => e.Message.StartsWith("FirebaseLoadService:Load(): failed", StringComparison.Ordinal)
            || e.Message.StartsWith("FirebaseSaveService:Save() failed", StringComparison.Ordinal))), "log: " + Problems(second));
        UntilIdle(second);
        Assert.Equal(firstSave, Node("userData/data/" + first)!.ToJsonString());
        // Finding the first player's gold in the snapshot shows that the equality above compared a
        // real save and not two empty ones.
        Assert.Contains(firstGold.ToString(System.Globalization.CultureInfo.InvariantCulture), firstSave);
    }

    /// <summary>
    /// The settings window must be open already; the tab is chosen anew on each call, so it does
    /// not matter which one was showing.
    /// </summary>
    private static void Redeem(GameDriver game, string code)
    {
        // A busy notice of the last request (a save or an upload) may still stand over the window for a few frames.
        Assert.True(Until(game, () => game.TopmostPopup is SettingWindow), "the settings window is not on top: " + game.TopmostPopup);
        var window = (SettingWindow)game.TopmostPopup!;
        game.Click(window.tabBar!.Tabs.Single(t => t.value == SettingTab.GiftCode).GameObject);
        game.Step(2);
        var tab = (GiftCode)window.giftCode!;
        UntilIdle(game);
        // Counted after the window is idle and just before the click, so a result from the
        // previous redeem is not taken for this one.
        var log = game.Log.Entries.Count;
        tab.input!.Value = code;
        game.Click(tab.btnConfirm!);
        Assert.True(Until(game, () => game.Log.Entries.Skip(log).Any(e => e.Message.StartsWith("Gift code result", StringComparison.Ordinal))), "no answer; log: " + Problems(game));
        game.Step(5);
        // A reward popup left open would sit above the settings window and make the next call's
        // first wait fail; five rounds bound the loop.
        for (int i = 0; i < 5 && game.Find<RewardInfoPopup>() is { GameObject.ActiveInHierarchy: true } popup; i++)
        {
            popup.Close();
            game.Step(2);
        }
    }

    [Fact]
    public void A_gift_code_is_redeemed_once_per_signed_in_user_whatever_id_the_game_sends()
    {
        ((GiftCodeStore)_server.Services.GetService(typeof(GiftCodeStore))!).Create("WELCOME7", [new GiftCodeReward("Gold", 250, 2)], 0, 0, 0, 0);
        using (var game = Player())
        {
            var hero = game.Get<MainCharacterData>();
            var gold = (int)hero.Gold.Value;
            OpenAccountTab(game);
            Redeem(game, "WELCOME7");
            Assert.Equal(gold + 500, (int)hero.Gold.Value);

            // A cleared profile id (the game then sends a new one) redeems nothing more: the server knows the user by its token.
            KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, string.Empty);
            // Both the stored profile id and the hero's id are changed, so neither still names the
            // user who redeemed the code.
            hero.SetUserId("made-up-user");
            Redeem(game, "WELCOME7");
            Assert.Contains(game.Log.Entries, e => e.Message == "Gift code result: ALREADY_USED");
            Assert.Equal(gold + 500, (int)hero.Gold.Value);
        }
        using var other = Player();
        var otherHero = other.Get<MainCharacterData>();
        var before = (int)otherHero.Gold.Value;
        OpenAccountTab(other);
        Redeem(other, "WELCOME7");
        // The same code pays a second user 250 * 2 gold, which shows that the refusal above was
        // tied to the user and not to the code being spent.
        Assert.Equal(before + 500, (int)otherHero.Gold.Value);
    }

    [Fact]
    public void A_logout_whose_upload_fails_keeps_the_save_on_the_device_and_says_so()
    {
        // A server that takes nothing more from a user: the upload asked for by the logout is refused.
        _server.Dispose();
        // The new server opens the same database file, so the old one is disposed first. Its limit
        // of 100 is small enough for the player's upload to be refused.
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"), settings: new Dictionary<string, string?> { [Kelvaron.Server.Accounts.CloudOwnership.LimitSetting] = "100" });
        using var game = Player();
        var store = game.Get<SaveAndLoadController>();
        var account = store.Target!;
        // The forced save puts a file on the device, so there is something the logout could
        // wrongly remove.
        store.Save(SaveLevel.Force);
        Assert.True(store.MainFileExists);
        var tab = OpenAccountTab(game);
        var notices = Notices(game);

        game.Click(tab.btnLogout!);
        Assert.True(game.Until(() => game.TopmostPopup is TwoButtonPopup, 60));
        game.Click(((TwoButtonPopup)game.TopmostPopup!).btnConfirm!);       // LOG OUT
        // Both questions use the same popup type, so the text is compared too; otherwise the first
        // dialog could still match and be clicked twice.
        Assert.True(game.Until(() => game.TopmostPopup is TwoButtonPopup t && t.Shown!.Text == KV.Core.Text.LocalizedTerms.Resolve("LOGOUT_SUGGEST_SAVE"), 60));
        game.Click(((TwoButtonPopup)game.TopmostPopup!).btnConfirm!);       // SAVE
        Assert.True(Until(game, () => game.Log.Entries.Any(e => e.Message.StartsWith("FirebaseSaveService:Save() failed", StringComparison.Ordinal))),
            "the upload did not fail; log: " + Problems(game));
        UntilIdle(game);
        // The extra steps give a wrongly continued logout time to show itself before the
        // assertions below say that it did not happen.
        game.Step(10);

        Assert.Contains(KV.Core.Text.LocalizedTerms.Resolve("LOGOUT_SAVE_FAILED"), notices);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Logged out", StringComparison.Ordinal));
        Assert.True(store.MainFileExists);
        // Compares references, so a target reloaded with equal contents would fail as well.
        Assert.Same(account, store.Target);
        Assert.Equal("Main", game.ActiveScene);
    }
    [Fact]
    public void The_account_tab_shows_the_user_the_game_signed_in_to_its_server_as_and_never_the_token()
    {
        using var game = Player();
        game.Click(game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(game.Until(() => game.TopmostPopup is SettingWindow, 60));
        game.Step(2);
        var tab = (KV.Feature.ST.UserData)((SettingWindow)game.TopmostPopup!).account!;
        // Refreshed by hand so that the label is built from the session as it is now.
        tab.Refresh();
        var id = ServerSession.For(game.Host).UserId!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.Resolve("SERVER_SIGNED_IN_FORMAT"), id), tab.lbServer!.Text);
        var token = game.Host.Preferences.GetString(ServerSession.TokenKey, string.Empty);
        // The check after this one means something only with a real token, so its presence is
        // asserted first.
        Assert.NotEmpty(token);
        Assert.DoesNotContain(token, tab.lbServer.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_sign_in_renews_the_token_and_the_new_one_is_on_the_disk_at_once()
    {
        // Not a using variable, since the reboot assigns a new driver to it; the finally block
        // disposes whichever one is current.
        var game = Player();
        try
        {
            var session = ServerSession.For(game.Host);
            var user = session.UserId;
            var first = game.Host.Preferences.GetString(ServerSession.TokenKey, string.Empty);
            var signedIn = false;
            // The flag turns true only on success, so a refused sign-in runs into the wait's limit
            // and reports the log.
            session.SignIn(ServerAddress.Current()!, ok => signedIn = ok);
            Assert.True(Until(game, () => signedIn), "no second sign-in; log: " + Problems(game));
            var renewed = game.Host.Preferences.GetString(ServerSession.TokenKey, string.Empty);
            Assert.NotEqual(first, renewed);
            Assert.Equal(user, session.UserId);
            // Kept before the run ends: a run that stops here still signs in as its user next time.
            Assert.Contains(renewed, File.ReadAllText(game.Host.Preferences.FilePath), StringComparison.Ordinal);
            game = game.Reboot();
            game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
            // The reboot brings a new host, so the session is looked up again; it can know the
            // user only from what was kept on the disk.
            var again = ServerSession.For(game.Host);
            again.SignIn(ServerAddress.Current()!, _ => { });
            Assert.True(Until(game, () => again.SignedIn), "no sign-in after the reboot; log: " + Problems(game));
            Assert.Equal(user, again.UserId);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// The first device id equals the one written into the moved save's character, so that player
    /// becomes local-moved; the second differs, so the game is signed in under another id.
    /// </summary>
    [Theory]
    [InlineData("movedevice1", true)]
    [InlineData("otherdevice2", false)]
    public void A_save_moved_in_under_the_devices_old_id_goes_to_the_device_that_made_its_character(string deviceId, bool adopts)
    {
        // A save the server moved in from its old tables under an id that never signed in.
        using (var connection = ((Kelvaron.Server.Storage.Database)_server.Services.GetService(typeof(Kelvaron.Server.Storage.Database))!).Open())
        using (var moved = Kelvaron.Server.Storage.Database.Command(connection, """
                   INSERT INTO cloud_nodes (path, json, owner) VALUES ('userData/data/local-moved/count', '1', 'local-moved'),
                   ('userData/data/local-moved/1', '{"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"movedevice1"}]}', 'local-moved')
                   """))
            moved.ExecuteNonQuery();
        // Booted directly and not through Player, because the old user id and the device id have
        // to be in place before the first sign-in.
        using var game = GameDriver.Boot();
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, "local-moved");
        game.Host.Preferences.SetString(CharacterFactory.DeviceIdKey, deviceId);
        var session = ServerSession.For(game.Host);
        session.SignIn(ServerAddress.Current()!, _ => { });
        Assert.True(Until(game, () => session.SignedIn), "the game did not sign in; log: " + Problems(game));
        // One comparison covers both cases: the id must be local-moved when adoption is expected
        // and must not be when it is not.
        Assert.Equal(adopts, session.UserId == "local-moved");
    }
}
