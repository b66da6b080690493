/*
 * Exercises SaveAndLoadController against real files: creating and encrypting a save, lazy and
 * forced writes, timed backups, falling back from a damaged or missing main file, and retrying
 * failed writes. A typical test sets a target account, asks for saves and advances time with
 * TickSeconds, since the controller's countdowns move only through Tick. RecordingStorage counts
 * the writes and can be told to fail, while a second controller over the same folder stands for a
 * restarted game that knows only what is on disk. The last tests run the account load through a
 * command context instead of calling the controller directly.
 */
using System.Runtime.InteropServices;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>
/// xUnit builds a new instance for each test and for each row of a theory, so the host, storage
/// counters and controller countdowns start fresh and tests cannot see each other's writes.
/// </summary>
public sealed class SaveStoreTests : IDisposable
{
    private readonly EntryHost _host = new();
    /// <summary>
    /// Shared with the controller built in the constructor, so tests can count its writes by path
    /// and make chosen ones fail. Controllers created inside tests get their own storage, and their
    /// activity does not show in these counts.
    /// </summary>
    private readonly RecordingStorage _storage = new();
    private readonly SaveAndLoadController _store;

    public SaveStoreTests()
    {
        _store = new SaveAndLoadController(_host.DataDirectory, _storage);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Advances the controller's clock in whole steps without real waiting: 601 seconds at the
    /// default step gives 601 ticks, and 2000 at step 10 gives 200. The small margin taken off the
    /// limit keeps float rounding from adding one tick too many, which matters where a test stops
    /// one second short of a deadline.
    /// </summary>
    private void TickSeconds(float seconds, float step = 1f)
    {
        for (var t = 0f; t < seconds - 1e-3; t += step) _store.Tick(step);
    }

    /// <summary>
    /// Builds a configuration that knows only the start row of hero 1, with 500 gold, 40 diamonds
    /// and 3 video coins. The tests expect exactly these amounts, and any other hero id has no row
    /// to start from.
    /// </summary>
    private static ConfigManager ConfigWithHeroes()
    {
        var config = new ConfigManager(new HeldConfigLoader());
        var init = new CharacterInitConfig();
        init.config["1"] = new CharacterStartRow { groupId = 1, gold = 500, diamond = 40, videoCoin = 3 };
        init.OnLoaded("{}");
        config.Register(init, "{}");
        return config;
    }

    /// <summary>
    /// Pins the folder and file names, because renaming any of them would leave the saves of
    /// existing players unfound.
    /// </summary>
    [Fact]
    public void SaveFilesLiveUnderTheDataFolderAtTheirPaths()
    {
        Assert.Equal(Path.Combine(_host.DataDirectory, "production1", "playerInfo.data"), _store.MainPath);
        Assert.Equal(Path.Combine(_host.DataDirectory, "backupProduction", "playerInfo3.data"), _store.BackupPaths[0]);
        Assert.Equal(Path.Combine(_host.DataDirectory, "backupProduction", "playerInfo4.data"), _store.BackupPaths[1]);
    }

    /// <summary>
    /// Follows a new hero from the configuration row through an encrypted file and back. The
    /// starting gold must appear both as the balance and in the log of added gold under
    /// CharacterInit, so that the record explains where the 500 came from.
    /// </summary>
    [Fact]
    public void AFreshAccountIsCreatedFromTheConfigurationSavedAndReadBack()
    {
        var account = new UserData();
        var hero = CharacterFactory.CreateCharacter(1, 1, ConfigWithHeroes());
        account.AddCharacter(hero);
        Assert.Equal(500, hero.Gold.Value.Value);
        Assert.Equal(500, (int)hero.Gold.GetAdded(RewardSource.CharacterInit));
        Assert.Equal(40, hero.Diamond.Value.Value);
        Assert.Equal(3, hero.VideoPointData.Quantity.Value);

        _store.SetTarget(account);
        _store.Save(SaveLevel.Force);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));
        Assert.DoesNotContain("Guest", File.ReadAllText(_store.MainPath)); // stored encrypted, not as plain JSON

        // Load reads the file again, so the values compared below come from disk and not from the
        // account still held in memory.
        var loaded = _store.Load(_store.MainPath);
        var character = Assert.Single(loaded.Characters);
        Assert.Equal(500, character.Gold.Value.Value);
        Assert.Equal(40, character.Diamond.Value.Value);
        Assert.Equal(1, character.CreateId);
        Assert.Equal(hero.TimeCreateCharacter, character.TimeCreateCharacter);
        Assert.True(loaded.LastTimePlayed > 0);
        // Hero 9 has no start row, and creation must fail rather than hand out an empty hero.
        Assert.Throws<KeyNotFoundException>(() => CharacterFactory.CreateCharacter(9, 1, ConfigWithHeroes()));
    }

    /// <summary>
    /// A lazy save waits 300 seconds from the first request, and later requests join it without
    /// restarting the wait. Here the second request comes at 100 seconds: nothing is written at
    /// 299, and one write happens at 300. Had the second request restarted the wait, the write
    /// would have come at 400.
    /// </summary>
    [Fact]
    public void LazySavesCoalesceAndForceWritesAtOnce()
    {
        _store.SetTarget(new UserData());
        _store.Save(SaveLevel.Lazy);
        TickSeconds(100);
        _store.Save(SaveLevel.Lazy);
        TickSeconds(199);
        Assert.Equal(0, _storage.WritesTo(_store.MainPath));
        TickSeconds(1);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));
        // Once the lazy save has been written nothing is pending, so a further 400 seconds must
        // pass without another write.
        TickSeconds(400);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));

        _store.Save(SaveLevel.Lazy);
        _store.Save(SaveLevel.Force);
        Assert.Equal(2, _storage.WritesTo(_store.MainPath));
        TickSeconds(400);
        Assert.Equal(2, _storage.WritesTo(_store.MainPath)); // the pending lazy save was cancelled
    }

    /// <summary>
    /// Runs 2000 seconds, which is past the lazy wait of 300 and both backup intervals of about 600
    /// and 1800, so neither a request nor a timer may write without an account. The check covers
    /// writes to every path, not only the main one.
    /// </summary>
    [Fact]
    public void WithoutATargetNothingIsWritten()
    {
        _store.Save(SaveLevel.Force);
        _store.Save(SaveLevel.Lazy);
        TickSeconds(2000, 10);
        Assert.Empty(_storage.Writes);
    }

    /// <summary>
    /// The first backup is due about 600 seconds after arming and the second about 1800. Each is
    /// written once and then rests until a main write arms it again, so an idle game does not keep
    /// replacing its backups. The checks stand one second to either side of each deadline.
    /// </summary>
    [Fact]
    public void BackupsAreWrittenAtTheirIntervalsAndReArmedByMainWrites()
    {
        _store.SetTarget(new UserData());
        var (b1, b2) = (_store.BackupPaths[0], _store.BackupPaths[1]);
        TickSeconds(599);
        Assert.Equal(0, _storage.WritesTo(b1));
        TickSeconds(2);
        Assert.Equal(1, _storage.WritesTo(b1));
        TickSeconds(1198); // t = 1799
        Assert.Equal(0, _storage.WritesTo(b2));
        TickSeconds(2); // t = 1801
        Assert.Equal(1, _storage.WritesTo(b2));
        // At 2000 seconds the first backup is still at one write although more than two of its
        // intervals have passed, because no main write has armed it again.
        TickSeconds(199); // t = 2000
        Assert.Equal(1, _storage.WritesTo(b1));
        // This main write at 2000 arms both backups: the first is due near 2600 and the second
        // near 3800, which the checks at 2601 and 3801 confirm.
        _store.Save(SaveLevel.Force);
        TickSeconds(601); // t = 2601
        Assert.Equal(2, _storage.WritesTo(b1));
        Assert.Equal(1, _storage.WritesTo(b2));
        TickSeconds(1200); // t = 3801
        Assert.Equal(2, _storage.WritesTo(b2));
        Assert.Equal(2, _storage.WritesTo(b1));
    }

    /// <summary>
    /// Leaves a main save and the first backup on disk, both holding the given gold. The 601
    /// seconds are enough for the first backup but not for the second, so tests that need both must
    /// tick further. The returned account is still the target, so changes made to it reach the disk
    /// with the next save.
    /// </summary>
    private UserData SavedAccountWithBackup(int gold)
    {
        var account = new UserData();
        var character = new MainCharacterData();
        character.AddGold(gold, RewardSource.Developer);
        account.AddCharacter(character);
        _store.SetTarget(account);
        _store.Save(SaveLevel.Force);
        TickSeconds(601); // backup 1
        return account;
    }

    /// <summary>
    /// Damages the encrypted file in three ways: replaced by plain text, one bit changed near the
    /// end, and cut to half its length. Each must be detected as corrupt rather than read as a
    /// wrong account.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("flip")]
    [InlineData("truncate")]
    public void ACorruptOrTamperedMainFileLoadsFromABackupAndIsKeptAside(string damage)
    {
        SavedAccountWithBackup(250);
        var bytes = File.ReadAllBytes(_store.MainPath);
        switch (damage)
        {
            case "garbage": File.WriteAllText(_store.MainPath, "{ not a save"); break;
            case "flip": bytes[^3] ^= 0x40; File.WriteAllBytes(_store.MainPath, bytes); break;
            case "truncate": File.WriteAllBytes(_store.MainPath, bytes[..(bytes.Length / 2)]); break;
        }
        // Load on a single path only reports the damage. The file stays in place, which lets
        // LoadWithFallback below meet the same damage and move it aside.
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => _store.Load(_store.MainPath));

        using var log = Log.Capture();
        var loaded = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).LoadWithFallback();
        Assert.Equal(250, loaded.CurrentCharacter!.Gold.Value.Value);
        Assert.Contains(log.Errors, e => e.Message.Contains("playerInfo.data"));
        Assert.True(log.Contains("kept aside"));
        var kept = Directory.GetFiles(Path.GetDirectoryName(_store.MainPath)!, "playerInfo.data.unreadable-*");
        Assert.Single(kept);
        // The damaged file has been moved and not copied, so the main path is free for the next
        // save.
        Assert.False(File.Exists(_store.MainPath));
    }

    /// <summary>The main save rewritten with the value at <paramref name="path"/> ("a/0/b": keys and list places) set to <paramref name="json"/>.</summary>
    private void DamageMainSave(string path, string json)
    {
        // Reads and writes through the storage, so the altered save is properly encrypted again.
        // Only the checks on its values can refuse it, not the decoding.
        var root = System.Text.Json.Nodes.JsonNode.Parse(_storage.Read(_store.MainPath))!;
        var parts = path.Split('/');
        var at = root;
        // Walks to the parent of the last segment, taking numbers as list places and anything else
        // as keys. For "mainCharacterDatas/0/level" it stops at the first character, and "level"
        // is then set on it.
        foreach (var part in parts[..^1]) at = int.TryParse(part, out var i) ? at[i]! : at[part]!;
        // The text "null" parses to a null node, and assigning that stores a JSON null under the
        // key instead of removing the key.
        var value = System.Text.Json.Nodes.JsonNode.Parse(json);
        if (int.TryParse(parts[^1], out var last)) at[last] = value;
        else at[parts[^1]] = value;
        _storage.Write(_store.MainPath, root.ToJsonString());
    }

    /// <summary>
    /// Values no save of the game holds: a missing record or list entry where the account needs one, and numbers out of
    /// their bounds. The file is damaged: as the only save it is refused and left where it is; beside a good backup,
    /// the backup loads, the player is told of the older copy, and the damaged file is kept aside.
    /// </summary>
    [Theory]
    [InlineData("mainCharacterDatas", "[null]", "mainCharacterDatas[0] is missing")]
    [InlineData("mainCharacterDatas", "null", "mainCharacterDatas is missing")]
    [InlineData("mainCharacterDatas/0/goldData", "null", "mainCharacterDatas[0].goldData is missing")]
    [InlineData("mainCharacterDatas/0/adventureKeyData", "null", "mainCharacterDatas[0].adventureKeyData is missing")]
    [InlineData("purchaseInfos", "[null]", "purchaseInfos[0] is missing")]
    [InlineData("mainCharacterDatas/0/level", "-5", "mainCharacterDatas[0].level is -5, where a save holds at least 1")]
    [InlineData("mainCharacterDatas/0/level", "\"NaN\"", "mainCharacterDatas[0].level is NaN")]
    [InlineData("playTime", "-1000000", "playTime is -1000000, where a save holds at least 0")]
    [InlineData("mainCharacterDatas/0/playTime", "-1000000", "mainCharacterDatas[0].playTime is -1000000")]
    [InlineData("lastTimePlayed", "-1", "lastTimePlayed is -1")]
    [InlineData("currentSelectId", "0", "currentSelectId is 0")]
    [InlineData("mainCharacterDatas/0/adventureKeyData/curKey", "-7", "mainCharacterDatas[0].adventureKeyData.curKey is -7")]
    [InlineData("mainCharacterDatas/0/goldData/logAdd/Developer/fakeValue/ciu", "\"encrypt_-250\"", "mainCharacterDatas[0].goldData.logAdd[Developer] is -250")]
    [InlineData("mainCharacterDatas/0/goldData/logAdd/Developer/fakeValue/ciu", "\"250\"", "mainCharacterDatas[0].goldData.logAdd[Developer] cannot be read")]
    public void AMainSaveHoldingValuesNoSaveHasIsDamaged(string path, string json, string fault)
    {
        // Runs the same damage twice, first with no backup in reach and then with one. The fault
        // text names the exact place of the bad value, so it is checked in the thrown error and
        // again in the log. An amount is stored as text with a prefix: with it, -250 is read and
        // refused as out of bounds, and without it the text cannot be read at all.
        SavedAccountWithBackup(250);
        DamageMainSave(path, json);
        var damaged = File.ReadAllBytes(_store.MainPath);
        var backup = _store.BackupPaths[0];
        // Hides the only backup under another name, so that the damaged main save is the sole file
        // the first controller can try.
        File.Move(backup, backup + ".away");

        using var log = Log.Capture();
        var alone = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var error = Assert.Throws<KV.Platform.SaveFileCorruptException>(() => alone.LoadWithFallback());
        Assert.Contains(fault, error.Message);
        // With nothing loaded the damaged file is the player's only copy, so it is listed as
        // unreadable and its bytes must stay untouched.
        Assert.Equal(new[] { _store.MainPath }, alone.UnreadablePaths);
        Assert.Equal(damaged, File.ReadAllBytes(_store.MainPath));

        File.Move(backup + ".away", backup);
        // A new controller is used so that nothing remembered from the failed load can affect this
        // one.
        var store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var loaded = store.LoadWithFallback();
        Assert.Equal(250, loaded.CurrentCharacter!.Gold.Value.Value);
        Assert.Contains(log.Errors, e => e.Message.Contains(fault, StringComparison.Ordinal));
        // MainMissing is false because a main file was there but could not be used. The player
        // should hear of damage, not of a missing save.
        Assert.True(store.TakeOlderCopyLoaded() is { MainMissing: false });
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_store.MainPath)!, "playerInfo.data.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// The counterpart of the damage cases: the integrity checks must not refuse what normal play
    /// produces. FindFault returns null when it finds nothing wrong. The account has refilled keys,
    /// spent gold and play time, so more than the starting values pass through the checks, and a
    /// new account without characters must pass too.
    /// </summary>
    [Fact]
    public void TheSavesTheGameWritesHoldNothingTheChecksRefuse()
    {
        var account = new UserData();
        account.AddCharacter(CharacterFactory.CreateCharacter(1, 1, ConfigWithHeroes()));
        account.CurrentCharacter!.AdventureKeys.Refill();
        account.CurrentCharacter.Gold.Spend(100, SpendReason.LevelUpEquipment);
        account.AddPlayTime(90);
        _store.SetTarget(account);
        _store.Save(SaveLevel.Force);
        Assert.Null(SaveIntegrity.FindFault(_store.Load(_store.MainPath)));
        Assert.Null(SaveIntegrity.FindFault(new UserData()));
    }

    /// <summary>
    /// Creates a named pipe, which .NET has no call for. It returns 0 on success and needs a Unix
    /// system, so the pipe case depends on one.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// A pipe, an empty file or a folder where the main save should be: refused at once, never waited on, and said
    /// as what it is (not as a missing save); the backup loads, and what stood there is kept aside.
    /// </summary>
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("empty", "not a regular file")]
    [InlineData("folder", "it is a folder, not a file")]
    public async Task AMainSaveThatIsNotARegularFileIsRefusedWithoutWaiting(string kind, string said)
    {
        SavedAccountWithBackup(250);
        // The regular file has to go first, because neither a pipe nor a folder can be created at
        // a path that is already taken.
        File.Delete(_store.MainPath);
        // Octal 600 is 384 and gives the owner read and write access. The folder case gets a
        // subfolder, so that a later check can tell whether its contents moved along with it.
        if (kind == "pipe") Assert.Equal(0, mkfifo(_store.MainPath, Convert.ToUInt32("600", 8)));
        else if (kind == "folder") Directory.CreateDirectory(Path.Combine(_store.MainPath, "inside"));
        else File.WriteAllBytes(_store.MainPath, []);
        var backup = _store.BackupPaths[0];
        File.Move(backup, backup + ".away");

        using var log = Log.Capture();
        var alone = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        // Opening a pipe that has no writer can block forever, so the load runs as a task raced
        // against a 20 second delay, and a hang becomes a failed assertion instead of a stuck test
        // run. Record.Exception hands the error back as the task's result, so awaiting it does not
        // throw.
        var read = Task.Run(() => Record.Exception(() => alone.LoadWithFallback()));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, "the load waits on the file");
        var error = Assert.IsType<KV.Platform.SaveFileCorruptException>(await read);
        Assert.Contains(said, error.Message);
        Assert.Equal(new[] { _store.MainPath }, alone.UnreadablePaths);

        File.Move(backup + ".away", backup);
        var store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var load = Task.Run(store.LoadWithFallback);
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "the load waits on the file");
        var loaded = await load;
        Assert.Equal(250, loaded.CurrentCharacter!.Gold.Value.Value);
        Assert.True(store.TakeOlderCopyLoaded() is { MainMissing: false }, "the main save reads as missing");
        // None of the three kinds may be logged as missing, since something does stand at the main
        // path.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("is missing", StringComparison.Ordinal));
        // Looks for files and folders alike, because the thing kept aside may itself be a folder,
        // which Directory.GetFiles would not list.
        var kept = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(_store.MainPath)!, "playerInfo.data.unreadable-*"));
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(kept, "inside")), "the folder was not kept whole");
        // The account is written where the main save goes again.
        store.SetTarget(loaded);
        store.Save(SaveLevel.Force);
        Assert.Equal(250, store.Load(store.MainPath).CurrentCharacter!.Gold.Value.Value);
    }

    /// <summary>
    /// Unlike damage, a deleted main save sets MainMissing, which selects the notice that the
    /// latest save is missing. The notice can be taken once and is null after that, so it is not
    /// shown twice. Nothing is kept aside, as there was no file to move.
    /// </summary>
    [Fact]
    public void ADeletedMainSaveLoadsTheBackupAndTellsThatTheLatestSaveIsMissing()
    {
        SavedAccountWithBackup(321);
        File.Delete(_store.MainPath);
        using var log = Log.Capture();
        var store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        Assert.Equal(321, store.LoadWithFallback().CurrentCharacter!.Gold.Value.Value);
        var older = store.TakeOlderCopyLoaded();
        Assert.True(older is { MainMissing: true }, "no older-copy notice");
        Assert.Equal(_store.BackupPaths[0], older!.Path);
        Assert.StartsWith("Your latest save is missing, so the copy saved at ", OlderSaveNotice.Text(older), StringComparison.Ordinal);
        Assert.Null(store.TakeOlderCopyLoaded());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_store.MainPath)!, "playerInfo.data.unreadable-*"));
    }

    /// <summary>A write that meets a full disk (the temporary file is the full device) keeps the old save and leaves no temporary file.</summary>
    [Fact]
    public void AWriteOnAFullDiskKeepsTheOldSaveAndLeavesNoTemporaryFile()
    {
        // Disk and backup hold 100 gold while the account in memory goes on to 1000, so reading
        // 100 at the end proves that the failed write never reached the main file.
        var account = SavedAccountWithBackup(100);
        account.CurrentCharacter!.AddGold(900, RewardSource.Developer);
        var temp = _store.MainPath + ".tmp";
        // Writes to /dev/full fail with a disk full error. The link sits at the main path plus
        // ".tmp", where the storage prepares its copy, so the failure comes before the main file
        // is touched.
        File.CreateSymbolicLink(temp, "/dev/full");
        var failures = new List<Exception>();
        _store.WriteFailed += (_, e) => failures.Add(e);

        using (var log = Log.Capture())
        {
            _store.Save(SaveLevel.Force);
            Assert.Contains(log.Errors, e => e.Message.StartsWith("Cannot write save file", StringComparison.Ordinal));
        }
        Assert.IsAssignableFrom<IOException>(Assert.Single(failures));
        // LinkTarget looks at the link itself, so a symbolic link left behind is noticed too.
        Assert.False(File.Exists(temp) || new FileInfo(temp).LinkTarget is not null, "a temporary file is left");
        var onDisk = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(_store.MainPath);
        Assert.Equal(100, onDisk.CurrentCharacter!.Gold.Value.Value);
    }

    /// <summary>
    /// Tells two failures apart: no file at all gives FileNotFoundException, while a file that
    /// exists but cannot be read gives its own corruption error. Callers can then start a new
    /// account only in the first case.
    /// </summary>
    [Fact]
    public void WithNoFileLoadingFailsWithNotFoundAndWithOnlyBadFilesWithTheFirstError()
    {
        var error = Assert.Throws<FileNotFoundException>(() => _store.LoadWithFallback());
        Assert.Equal("Not found file data", error.Message);

        // Nothing has been saved in this test, so the folder may not exist yet and must be created
        // before the bad file is placed.
        Directory.CreateDirectory(Path.GetDirectoryName(_store.MainPath)!);
        File.WriteAllText(_store.MainPath, "bad");
        using var log = Log.Capture();
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => _store.LoadWithFallback());
        Assert.True(File.Exists(_store.MainPath)); // nothing loaded, so nothing will overwrite it: it stays where it is
    }

    [Fact]
    public void AFailedRenameLeavesTheOldSaveReadableAndNoTemporaryFile()
    {
        var account = SavedAccountWithBackup(100);
        account.CurrentCharacter!.AddGold(900, RewardSource.Developer);
        // Makes one commit fail and lets later ones through, so the retry further down can succeed
        // without the test changing anything.
        _storage.FailCommits = 1;
        using (Log.Capture()) _store.Save(SaveLevel.Force);

        // The rename failed: the old save stays, and the copy that could not take its place is not left beside it.
        Assert.False(File.Exists(_store.MainPath + ".tmp"));
        var onDisk = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(_store.MainPath);
        Assert.Equal(100, onDisk.CurrentCharacter!.Gold.Value.Value);

        // The failed save stays requested and is retried.
        Assert.True(_store.LazyCountdown > 0);
        // One second beyond the retry delay lets the pending save run. It writes the account as it
        // is in memory, 100 plus 900 gold, so the file now holds 1000.
        TickSeconds(SaveAndLoadController.WriteRetryDelay + 1);
        var retried = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(_store.MainPath);
        Assert.Equal(1000, retried.CurrentCharacter!.Gold.Value.Value);
    }

    /// <summary>
    /// A failing backup must not throw out of Tick, which would end the loop in TickSeconds and
    /// fail the test. It is logged with the file's name, and the main save still works afterwards.
    /// </summary>
    [Fact]
    public void AFailingBackupWriteIsCaughtAndLogged()
    {
        _store.SetTarget(new UserData());
        _storage.FailingPaths.Add(_store.BackupPaths[0]);
        using var log = Log.Capture();
        TickSeconds(601);
        Assert.Contains(log.Errors, e => e.Message.Contains("playerInfo3.data"));
        _store.Save(SaveLevel.Force);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));
    }

    /// <summary>
    /// After 2401 seconds in all, both backups exist beside the main save. Delete must remove all
    /// of them, since one left behind would be picked up by LoadWithFallback, and must also drop
    /// the target, or the forced save after it would write the account again.
    /// </summary>
    [Fact]
    public void ADeletedAccountDoesNotComeBackFromItsBackups()
    {
        SavedAccountWithBackup(300);
        TickSeconds(1800); // backup 2 as well
        Assert.All(_store.BackupPaths, p => Assert.True(File.Exists(p)));

        _store.Delete();
        _store.Save(SaveLevel.Force); // nothing left to write

        Assert.False(_store.AnySaveFileExists);
        Assert.Throws<FileNotFoundException>(() => _store.LoadWithFallback());
    }

    /// <summary>
    /// With a retry delay of D, the first failure waits D and the second 2D, and a success brings
    /// the wait back to D. Each failed attempt is logged, three in all, but WriteFailed is raised
    /// only for the first, so the player is not told again at every retry.
    /// </summary>
    [Fact]
    public void RepeatedWriteFailuresAreRetriedLessOftenAndReportedOnce()
    {
        var reports = new List<string>();
        _store.WriteFailed += (path, _) => reports.Add(path);
        _store.SetTarget(new UserData());
        _storage.FailingPaths.Add(_store.MainPath);
        using var log = Log.Capture();

        _store.Save(SaveLevel.Force);
        Assert.Equal(SaveAndLoadController.WriteRetryDelay, _store.LazyCountdown);
        TickSeconds(SaveAndLoadController.WriteRetryDelay);
        Assert.Equal(2 * SaveAndLoadController.WriteRetryDelay, _store.LazyCountdown, 3);
        TickSeconds(2 * SaveAndLoadController.WriteRetryDelay);
        Assert.Equal(3, log.Errors.Count(e => e.Message.StartsWith("Cannot write save file", StringComparison.Ordinal)));
        Assert.Equal(new[] { _store.MainPath }, reports);

        _storage.FailingPaths.Clear();
        // Four delays are long enough to cover the wait after the third failure. The write count
        // is then 1, which also shows that failed attempts are not counted as writes.
        TickSeconds(4 * SaveAndLoadController.WriteRetryDelay);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));
        _storage.FailingPaths.Add(_store.MainPath);
        _store.Save(SaveLevel.Force);
        Assert.Equal(SaveAndLoadController.WriteRetryDelay, _store.LazyCountdown); // a success starts the waits over
        // Still one report, although a success came between the earlier failures and this last
        // one.
        Assert.Single(reports);
    }

    /// <summary>
    /// Collects the status of save events in the order they arrive and ignores other metrics.
    /// Single throws if an event has no status or more than one, so a malformed event fails the
    /// test.
    /// </summary>
    private sealed class StatusSink(List<string> statuses) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters)
        {
            if (name == SystemMetrics.SaveEvent) statuses.Add(parameters.Entries.Single(e => e.Key == "status").ValueText);
        }
    }

    /// <summary>
    /// The controller gets its tracker through the binder, so the tracker must be bound before
    /// ReportTo. No time passes between the two forced saves, so no retry or backup can add a
    /// status of its own.
    /// </summary>
    [Fact]
    public void EachWriteOfTheMainSaveIsReportedAsFailedOrSuccessful()
    {
        var statuses = new List<string>();
        var tracker = new MetricsTracker();
        tracker.AddSink(new StatusSink(statuses));
        var binder = new InjectionBinder();
        binder.Bind<MetricsTracker>().ToValue(tracker);
        _store.ReportTo(binder);
        _store.SetTarget(new UserData());
        _storage.FailingPaths.Add(_store.MainPath);
        using var log = Log.Capture();

        _store.Save(SaveLevel.Force);
        _storage.FailingPaths.Clear();
        _store.Save(SaveLevel.Force);

        Assert.Equal(new[] { SystemMetrics.Failed, SystemMetrics.Successful }, statuses);
    }

    /// <summary>
    /// A wrong password ends in the same exception as a damaged file, so callers need only one way
    /// to handle a save that cannot be read.
    /// </summary>
    [Fact]
    public void ADifferentPasswordCannotReadTheSave()
    {
        SavedAccountWithBackup(10);
        var other = new SaveAndLoadController(_host.DataDirectory, new KV.Platform.SaveFileStorage("another"));
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => other.Load(_store.MainPath));
    }

    /// <summary>
    /// Wires the load command into a context around this test's controller. The bindings are made
    /// before Start, and the command runs only when the probe dispatches the signal.
    /// </summary>
    private (MVCSContext Context, LoadUserDataCmdProbe Probe) LoadContext()
    {
        var context = new MVCSContext();
        context.InjectionBinder.Bind<SaveAndLoadController>().ToValue(_store).CrossContext();
        context.CommandBinder.Bind<LoadUserDataSignal>().To<LoadUserDataCmd>();
        context.Start();
        return (context, new LoadUserDataCmdProbe(context));
    }

    /// <summary>
    /// With no save on disk the command creates an account, makes it the controller's target so
    /// that later saves write it, and binds the same instance both without a name and as GameLoop.
    /// The CurrentUserData name must stay unbound at this point.
    /// </summary>
    [Fact]
    public void TheLoadCommandCreatesANewAccountOnAFreshInstall()
    {
        var (context, probe) = LoadContext();
        Assert.False(_store.MainFileExists);
        probe.Run();
        var account = context.InjectionBinder.GetInstance<UserData>();
        Assert.True(account.FirstTimeEnterGame);
        Assert.Equal(1, account.CurrentSelectId);
        Assert.True(account.CreationTime > 0);
        Assert.Same(account, _store.Target);
        Assert.Same(account, context.InjectionBinder.GetInstance<UserData>(InjectionName.GameLoop));
        Assert.False(context.InjectionBinder.HasBinding<UserData>(InjectionName.CurrentUserData));
    }

    [Fact]
    public void AMissingMainSaveWithGoodBackupsLoadsTheBackupsInsteadOfANewAccount()
    {
        SavedAccountWithBackup(321);
        File.Delete(_store.MainPath);
        // Drops the account held in memory, so the 321 gold can only come from the backup file.
        _store.SetTarget(null);
        var (context, probe) = LoadContext();
        probe.Run();
        Assert.Equal(321, context.InjectionBinder.GetInstance<UserData>().CurrentCharacter!.Gold.Value.Value);
    }

    /// <summary>
    /// Loads the account three times to show that the pause handling does not pile up: one pause
    /// adds exactly one write, where a handler added per load would give three. Resuming adds none.
    /// </summary>
    [Fact]
    public void PauseAndQuitForceOneSaveHoweverOftenTheAccountIsLoaded()
    {
        var (_, probe) = LoadContext();
        probe.Run();
        probe.Run();
        probe.Run();
        var before = _storage.WritesTo(_store.MainPath);
        _host.Host.Application.RaisePause(true);
        Assert.Equal(before + 1, _storage.WritesTo(_store.MainPath));
        _host.Host.Application.RaisePause(false);
        Assert.Equal(before + 1, _storage.WritesTo(_store.MainPath));
    }
}

/// <summary>A signal to run the account load on its own in these tests.</summary>
public sealed class LoadUserDataSignal : Signal;

/// <summary>
/// Resolves the signal from the context and dispatches it. The tests read the results right after
/// Run, so they rely on the command finishing inside Dispatch.
/// </summary>
public sealed class LoadUserDataCmdProbe(IContext context)
{
    public void Run() => context.InjectionBinder.GetInstance<LoadUserDataSignal>().Dispatch();
}
