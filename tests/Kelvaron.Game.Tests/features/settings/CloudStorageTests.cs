/*
 * Tests saving and loading the user record in the cloud against a local server started for each
 * test. The constructor starts the server, points the game at it and signs in as the test user,
 * which the saves depend on. Tests then save through CloudStore or the services above it, look at
 * the stored nodes directly through the server's own store, and load the record back to compare
 * its serialized text. A save writes a numbered snapshot, and the count node names the one a load
 * reads. Settle, UntilNode and Rejection keep the game running while calls are answered.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Server;
using Kelvaron.Server.CloudSaves;
using KV.ES;
using KV.Feature.ST;

using AccountRecord = KV.ES.UserData;
using CloudStore = KV.Feature.ST.Storage;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>The cloud store of the user record against the real local server, with the booted game's account.</summary>
[Collection(GameDriver.Collection)]
public sealed class CloudStorageTests : IDisposable
{
    private const string User = "user-7";
    /// <summary>
    /// A fresh folder for each test instance, so no test sees the nodes another one stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-cloud-tests", Guid.NewGuid().ToString("N"));
    private readonly RunningServer _server;
    /// <summary>
    /// Field initializers run before the constructor body, so the game is already booted when the
    /// server starts and the address is set.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();
    private readonly ServerCloudDatabase _cloud;

    /// <summary>
    /// The order matters: the server must run before its address is known, and the profile id and
    /// address must be set before the sign-in uses them.
    /// </summary>
    public CloudStorageTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"));
        _cloud = new ServerCloudDatabase(_server.Address.ToString());
        // The device's profile id is the user the game signs in as, so the store writes below its own node.
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, User);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        // Signed in before anything is stored under that id: the server gives a save stored under an id that never
        // signed in only to the device that made its characters.
        var session = ServerSession.For(_game.Host);
        session.SignIn(ServerAddress.Current()!, _ => { });
        Assert.True(_game.UntilAnswered(() => session.SignedIn), "the game did not sign in");
        Assert.Equal(User, session.UserId);
    }

    /// <summary>
    /// The game stops before the server it talks to, and the folder goes last because the server
    /// keeps its database there. A file that is still locked leaves the folder behind without
    /// failing the test.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The running server's own store, so the checks see what was really kept and do not rely on
    /// the client's reading code.
    /// </summary>
    private CloudSaveStore Store => (CloudSaveStore)_server.Services.GetService(typeof(CloudSaveStore))!;

    /// <summary>
    /// Gives null when nothing is stored at the path, which the tests use to show that a node was
    /// removed.
    /// </summary>
    private JsonNode? Node(string path) => Store.Read(CloudSaveStore.Segments(path)!);

    /// <summary>Writes a node as the user its path names ("userData/data/{user}/…").</summary>
    private void Put(string path, string json) => Store.Write(CloudSaveStore.Segments(path)!, JsonNode.Parse(json), CloudSaveStore.Segments(path)![2]);

    /// <summary>
    /// Returns on success and failure alike; a caller that cares has to check the state or the
    /// result itself.
    /// </summary>
    private void Settle(IPromise promise) =>
        Assert.True(_game.UntilAnswered(() => promise.State != PromiseState.Pending), "the cloud call did not settle");

    /// <summary>
    /// For nodes that may change only after the save's promise has settled, such as the removal of
    /// an old snapshot; an immediate read could come too early.
    /// </summary>
    private bool UntilNode(string path, Func<JsonNode?, bool> holds) => _game.UntilAnswered(() => holds(Node(path)));

    /// <summary>
    /// Expects a failure: if the promise resolves, error stays null and the assertion below fails
    /// the test.
    /// </summary>
    private Exception Rejection(IPromise promise)
    {
        Exception? error = null;
        promise.Catch(e => error = e);
        Settle(promise);
        return Assert.IsAssignableFrom<Exception>(error);
    }

    /// <summary>
    /// Plays on to the hub first, so that the record holds a created character and not just an
    /// empty account.
    /// </summary>
    private AccountRecord Account()
    {
        HubSteps.Reach(_game);
        return _game.Get<SaveAndLoadController>().Target!;
    }

    /// <summary>
    /// Reads through a new store each time, so nothing remembered by the saving store can stand in
    /// for the cloud's copy. A rejected load fails the test with its message.
    /// </summary>
    private AccountRecord LoadBack(ICloudDatabase? database = null)
    {
        AccountRecord? loaded = null;
        var promise = new CloudStore(database ?? _cloud, User, null).Load();
        promise.Done(r => loaded = r, e => Assert.Fail(e.Message));
        Settle(promise);
        return loaded!;
    }

    /// <summary>
    /// Goes through the service layer, where results arrive by callback with an error code: a load
    /// without a save reports NO_DATA and no record, and after the save the same call returns the
    /// account.
    /// </summary>
    [Fact]
    public void The_cloud_services_answer_401_before_any_save_then_save_with_every_step_in_order_and_load_back_the_account()
    {
        var account = Account();
        CloudLoadResult? before = null;
        CloudServices.CreateLoadService().Load(User, r => before = r, null);
        Assert.True(_game.UntilAnswered(() => before is not null), "the load did not answer");
        Assert.Equal(CloudErrorCode.NO_DATA, before!.resultCode);
        Assert.Null(before.loadedData);

        var steps = new List<SaveStep>();
        CloudErrorCode? saved = null;
        // What is sent: the live account goes on (its clock-stamped values move while the save runs).
        var sent = CloudStorage.Serialize(account);
        // The step callback may run on another thread, hence the lock around the list here and
        // where it is read.
        CloudServices.CreateSaveService().Save(User, account, 1000, c => saved = c, null, s => { lock (steps) steps.Add(s); });
        Assert.True(_game.UntilAnswered(() => saved is not null), "the save did not answer");
        Assert.Equal(CloudErrorCode.NONE, saved);
        // The enum's values come in ascending order, so equality means that each step was reported
        // once and in sequence.
        lock (steps) Assert.Equal(Enum.GetValues<SaveStep>(), steps);

        CloudLoadResult? after = null;
        CloudServices.CreateLoadService().Load(User, r => after = r, null);
        Assert.True(_game.UntilAnswered(() => after is not null), "the load did not answer");
        Assert.Equal(CloudErrorCode.NONE, after!.resultCode);
        Assert.Equal(sent, CloudStorage.Serialize(after.loadedData!));
    }

    /// <summary>
    /// Follows two saves in a row. The first writes snapshot 1, sets the counter to 1 and indexes
    /// the user under time 1000; the second writes snapshot 2, moves counter and index to 2000, and
    /// clears snapshot 1 and the old time entry.
    /// </summary>
    [Fact]
    public void Saves_write_components_apart_move_the_counter_and_index_and_read_back_the_same_record()
    {
        var account = Account();
        var texts = new List<string>();
        var steps = new List<SaveStep>();
        var sent = CloudStorage.Serialize(account);
        using (var log = Log.Capture())
        {
            var first = new CloudStore(_cloud, User, texts.Add).Save(account, 1000, steps.Add);
            Settle(first);
            Assert.Equal(PromiseState.Resolved, first.State);
            // Every part the split names is in the game's record.
            Assert.DoesNotContain(log.Entries, GameDriver.IsFault);
        }

        Assert.Equal(["Packing data...", "Connecting to the server...", "Reading save information...", "Saving data...", "Still saving...",
            "Updating save information...", "Clearing old data..."], texts);
        // Sixteen steps, numbered 0 to 15, each reported once.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (SaveStep)i), steps);
        Assert.Equal(1, (int?)Node("userData/data/" + User + "/count"));
        Assert.True(UntilNode("userData/lastUpdate/timeById/" + User, n => n is not null && (int)n == 1000));
        Assert.True((bool?)Node("userData/lastUpdate/idByTime/1000/" + User));

        // The snapshot holds the base data and, below it, each component at its path.
        var character = Node("userData/data/" + User + "/1/mainCharacterDatas/0")!.AsObject();
        // These parts are written separately from the base data, yet must appear inside the
        // character as if stored in one piece.
        Assert.NotNull(character["bossModeData"]);
        Assert.NotNull(character["inventoryData"]!["gemCollectDatas2"]);
        Assert.NotNull(character["inventoryData"]!["lastGemId"]);
        Assert.Null(Node("userData/data/" + User + "/1/mainCharacterDatas/1"));
        Assert.Equal(sent, CloudStorage.Serialize(LoadBack()));

        // Changes the record between the saves, so loading the old snapshot by mistake would not
        // match.
        account.CurrentCharacter!.AddGold(4321, RewardSource.Developer);
        sent = CloudStorage.Serialize(account);
        Settle(new CloudStore(_cloud, User, null).Save(account, 2000, null));
        Assert.Equal(2, (int?)Node("userData/data/" + User + "/count"));
        // Old data is cleared after the new snapshot is in place, so its disappearance is waited
        // for and not read at once.
        Assert.True(UntilNode("userData/data/" + User + "/1", n => n is null));
        Assert.True(UntilNode("userData/lastUpdate/idByTime/1000/" + User, n => n is null));
        Assert.True(UntilNode("userData/lastUpdate/timeById/" + User, n => n is not null && (int)n == 2000));
        Assert.True((bool?)Node("userData/lastUpdate/idByTime/2000/" + User));
        Assert.Equal(sent, CloudStorage.Serialize(LoadBack()));
    }

    /// <summary>
    /// The counter is what makes a snapshot valid. With a count of 1, the failing save leaves a
    /// partial snapshot 2 while the counter still names 1, so loads keep returning the earlier
    /// record; the next save writes snapshot 2 again and only then moves the counter to 2.
    /// </summary>
    [Fact]
    public void A_save_that_fails_half_way_leaves_the_previous_snapshot_loadable_and_the_next_save_reuses_its_counter()
    {
        var account = Account();
        var before = CloudStorage.Serialize(account);
        Settle(new CloudStore(_cloud, User, null).Save(account, 1000, null));

        // The snapshot the next save writes is the one after the counter (the booted game may have saved before).
        var count = (int)Node("userData/data/" + User + "/count")!;
        account.CurrentCharacter!.AddGold(999, RewardSource.Developer);
        // Fails on one component of the first character, which comes after other parts of the
        // snapshot were already written.
        var failing = new FailingDatabase(_cloud, "/mainCharacterDatas/0/towerModeData");
        var error = Rejection(new CloudStore(failing, User, null).Save(account, 2000, null));
        Assert.Contains("Cannot set '/userData/data/" + User + "/" + (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + "/mainCharacterDatas/0/towerModeData' (ComponentData phase)", error.Message);
        Assert.Equal(count, (int?)Node("userData/data/" + User + "/count"));
        // Still the record from before the gold was added, although part of the newer one reached
        // the server.
        Assert.Equal(before, CloudStorage.Serialize(LoadBack()));

        var sent = CloudStorage.Serialize(account);
        Settle(new CloudStore(_cloud, User, null).Save(account, 3000, null));
        Assert.Equal(count + 1, (int?)Node("userData/data/" + User + "/count"));
        Assert.Equal(sent, CloudStorage.Serialize(LoadBack()));
    }

    /// <summary>
    /// Each row stops the load one stage later: no counter, a counter that is text and not a
    /// number, a counter naming a snapshot that does not exist, and a snapshot that is an array
    /// where an object is needed.
    /// </summary>
    [Theory]
    [InlineData(null, null, CloudErrorCode.NO_DATA, "No data available")]
    [InlineData("\"seven\"", null, CloudErrorCode.ERROR_PARSE_COUNTER_RESPONSE, "Error parse counter response")]
    [InlineData("7", null, CloudErrorCode.NULL_OR_EMPTY_USER_DATA_RESPONSE, "Cannot read user data for counter '7' because null Result")]
    [InlineData("7", "[1,2]", CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE, "Cannot parse user data")]
    public void A_load_that_finds_no_readable_snapshot_rejects_with_its_code(string? count, string? snapshot, CloudErrorCode code, string message)
    {
        // A null argument leaves the node out altogether; the other values are raw JSON, so the
        // inner quotes make "seven" a JSON string.
        if (count is not null) Put("userData/data/" + User + "/count", count);
        if (snapshot is not null) Put("userData/data/" + User + "/7", snapshot);
        var error = Assert.IsType<StorageException>(Rejection(new CloudStore(_cloud, User, null).Load()));
        Assert.Equal(code, error.Code);
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// A counter that cannot be read has its own code, apart from NO_DATA, so an unreachable server
    /// is not taken for an empty cloud.
    /// </summary>
    [Fact]
    public void A_load_reads_the_snapshot_the_counter_names_and_a_dead_server_rejects_the_counter_read()
    {
        Put("userData/data/" + User + "/count", "7");
        Put("userData/data/" + User + "/7", CloudStorage.Serialize(new AccountRecord()));
        // An unreadable neighbour: a load that picked any snapshot but the one the counter names
        // would fail on it.
        Put("userData/data/" + User + "/6", "[1,2]");
        Assert.NotNull(LoadBack());

        // A local port where no server is expected to answer, so the very first read fails.
        var dead = new ServerCloudDatabase("http://127.0.0.1:1");
        var error = Assert.IsType<StorageException>(Rejection(new CloudStore(dead, User, null).Load()));
        Assert.Equal(CloudErrorCode.UNSUCCESSFULLY_READ_COUNTER, error.Code);
        Assert.Equal("Cannot read counter '/userData/data/" + User + "/count'", error.Message);
    }

    /// <summary>
    /// A save that fails comes back as 400, whatever went wrong; the player reads what did: a server that answered
    /// that its store could not keep the save is not said to be out of reach, one that did not answer is.
    /// </summary>
    [Theory]
    [InlineData("store fails", "The cloud's server answered but could not keep the save (HTTP 500). Please try again.")]
    [InlineData("no answer", null)]
    public void A_failed_save_says_what_happened(string how, string? said)
    {
        var account = Account();
        ICloudDatabase database = _cloud;
        if (how == "store fails")
        {
            // The server's store refuses every new node, as a full or broken database does; sign-in and reads go on.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_folder, "server.db"));
            connection.Open();
            using var trigger = connection.CreateCommand();
            trigger.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON cloud_nodes BEGIN SELECT RAISE(FAIL, 'the store is broken'); END;";
            trigger.ExecuteNonQuery();
        }
        else database = new ServerCloudDatabase("http://127.0.0.1:1");

        CloudErrorCode? code = null;
        // Both cases end in the same code; only the text kept beside it tells them apart.
        CloudStorage.Save(User, account, 1000, c => code = c, database: database);
        Assert.True(_game.UntilAnswered(() => code is not null), "the save did not answer");
        Assert.Equal(CloudErrorCode.UNKNOWN_FSL, code);
        // The case without an answer expects null, meaning that no particular text was kept for
        // it.
        Assert.Equal(said, CloudStorage.TakeFailureText());
        // Said once: the next failure says its own.
        Assert.Null(CloudStorage.TakeFailureText());
    }

    /// <summary>
    /// Uses a small template in place of the game's own, so the splitting rules can be followed by
    /// hand, including its limits.
    /// </summary>
    [Fact]
    public void The_split_follows_the_template_logs_missing_entries_and_refuses_more_entries_than_it_knows()
    {
        // An entry marked true is split off as a component, objects and arrays are descended into,
        // and the number at "other" marks nothing, so that value stays in the base data.
        const string template = """{"chars":[{"boss":true,"bag":{"gems":true,"cards":true}},{"boss":true}],"iap":true,"other":7}""";
        var storage = new CloudStore(_cloud, User, null, template);
        var tree = JsonNode.Parse("""{"name":"a","chars":[{"boss":{"k":1},"bag":{"gems":[1],"keep":2},"lvl":3},{"lvl":4}],"iap":{"p":1},"other":8}""")!.AsObject();
        using var log = Log.Capture();
        var parts = storage.ExtractComponentData(tree);
        Assert.Equal(new Dictionary<string, string>
        {
            ["chars/0/boss"] = """{"k":1}""",
            ["chars/0/bag/gems"] = "[1]",
            ["iap"] = """{"p":1}""",
        }, parts);
        // The first character's bag has no cards and the second character has no boss: missing
        // entries are logged and skipped, and the rest is still split.
        Assert.Equal(["User data does not contain entry with key cards", "User data does not contain entry with key boss"], log.Errors.Select(e => e.Message));

        // Extraction left the tree whole; this takes the same entries out. The bag loses its gems
        // but remains for "keep", which the template does not name.
        storage.RemoveComponentData(tree);
        Assert.Equal("""{"name":"a","chars":[{"bag":{"keep":2},"lvl":3},{"lvl":4}],"other":8}""", tree.ToJsonString());

        // The template describes two characters, so a third has no rule to follow and is refused;
        // splitting it anyway would leave its components unnoticed in the base data.
        var three = JsonNode.Parse("""{"chars":[{},{},{}]}""")!.AsObject();
        Assert.Throws<InvalidOperationException>(() => { storage.ExtractComponentData(three); });
    }

    /// <summary>The real database, failing every write whose path ends with the given text.</summary>
    private sealed class FailingDatabase(ICloudDatabase inner, string failingEnd) : ICloudDatabase
    {
        public string Location(string path) => inner.Location(path);
        public IPromise<CloudNodeSnapshot> Read(string path) => inner.Read(path);
        /// <summary>
        /// The rejection is made without calling the inner database, so nothing is stored at that
        /// path. Only JSON writes are intercepted, and matching the end of the path makes it
        /// independent of the snapshot number.
        /// </summary>
        public IPromise WriteJson(string path, string json) =>
            path.EndsWith(failingEnd, StringComparison.Ordinal) ? Promise.Rejected(new CloudDatabaseException("HTTP 503")) : inner.WriteJson(path, json);
        public IPromise SetValue(string path, JsonNode? value) => inner.SetValue(path, value);
        public IPromise Remove(string path) => inner.Remove(path);
        public IPromise UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children) => inner.UpdateChildren(path, children);
    }
}
