using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

public sealed class SaveStoreTests : IDisposable
{
    private readonly EntryHost _host = new();
    private readonly RecordingStorage _storage = new();
    private readonly SaveAndLoadController _store;

    public SaveStoreTests()
    {
        _store = new SaveAndLoadController(_host.DataDirectory, _storage);
    }

    public void Dispose() => _host.Dispose();

    private void TickSeconds(float seconds, float step = 1f)
    {
        for (var t = 0f; t < seconds - 1e-3; t += step) _store.Tick(step);
    }

    private static ConfigManager ConfigWithHeroes()
    {
        var config = new ConfigManager(new HeldConfigLoader());
        var init = new CharacterInitConfig();
        init.config["1"] = new CharacterStartRow { groupId = 1, gold = 500, diamond = 40, videoCoin = 3 };
        init.OnLoaded("{}");
        config.Register(init, "{}");
        return config;
    }

    [Fact]
    public void SaveFilesLiveUnderTheDataFolderAtTheirPaths()
    {
        Assert.Equal(Path.Combine(_host.DataDirectory, "production1", "playerInfo.data"), _store.MainPath);
        Assert.Equal(Path.Combine(_host.DataDirectory, "backupProduction", "playerInfo3.data"), _store.BackupPaths[0]);
        Assert.Equal(Path.Combine(_host.DataDirectory, "backupProduction", "playerInfo4.data"), _store.BackupPaths[1]);
    }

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

        var loaded = _store.Load(_store.MainPath);
        var character = Assert.Single(loaded.Characters);
        Assert.Equal(500, character.Gold.Value.Value);
        Assert.Equal(40, character.Diamond.Value.Value);
        Assert.Equal(1, character.CreateId);
        Assert.Equal(hero.TimeCreateCharacter, character.TimeCreateCharacter);
        Assert.True(loaded.LastTimePlayed > 0);
        Assert.Throws<KeyNotFoundException>(() => CharacterFactory.CreateCharacter(9, 1, ConfigWithHeroes()));
    }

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
        TickSeconds(400);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));

        _store.Save(SaveLevel.Lazy);
        _store.Save(SaveLevel.Force);
        Assert.Equal(2, _storage.WritesTo(_store.MainPath));
        TickSeconds(400);
        Assert.Equal(2, _storage.WritesTo(_store.MainPath)); // the pending lazy save was cancelled
    }

    [Fact]
    public void WithoutATargetNothingIsWritten()
    {
        _store.Save(SaveLevel.Force);
        _store.Save(SaveLevel.Lazy);
        TickSeconds(2000, 10);
        Assert.Empty(_storage.Writes);
    }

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
        TickSeconds(199); // t = 2000
        Assert.Equal(1, _storage.WritesTo(b1));
        _store.Save(SaveLevel.Force);
        TickSeconds(601); // t = 2601
        Assert.Equal(2, _storage.WritesTo(b1));
        Assert.Equal(1, _storage.WritesTo(b2));
        TickSeconds(1200); // t = 3801
        Assert.Equal(2, _storage.WritesTo(b2));
        Assert.Equal(2, _storage.WritesTo(b1));
    }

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
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => _store.Load(_store.MainPath));

        using var log = Log.Capture();
        var loaded = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).LoadWithFallback();
        Assert.Equal(250, loaded.CurrentCharacter!.Gold.Value.Value);
        Assert.Contains(log.Errors, e => e.Message.Contains("playerInfo.data"));
        Assert.True(log.Contains("kept aside"));
        var kept = Directory.GetFiles(Path.GetDirectoryName(_store.MainPath)!, "playerInfo.data.unreadable-*");
        Assert.Single(kept);
        Assert.False(File.Exists(_store.MainPath));
    }

    [Fact]
    public void WithNoFileLoadingFailsWithNotFoundAndWithOnlyBadFilesWithTheFirstError()
    {
        var error = Assert.Throws<FileNotFoundException>(() => _store.LoadWithFallback());
        Assert.Equal("Not found file data", error.Message);

        Directory.CreateDirectory(Path.GetDirectoryName(_store.MainPath)!);
        File.WriteAllText(_store.MainPath, "bad");
        using var log = Log.Capture();
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => _store.LoadWithFallback());
        Assert.True(File.Exists(_store.MainPath)); // nothing loaded, so nothing will overwrite it: it stays where it is
    }

    [Fact]
    public void ACrashBetweenTheTemporaryWriteAndTheRenameLeavesTheOldSaveReadable()
    {
        var account = SavedAccountWithBackup(100);
        account.CurrentCharacter!.AddGold(900, RewardSource.Developer);
        _storage.FailCommits = 1;
        using (Log.Capture()) _store.Save(SaveLevel.Force);

        Assert.True(File.Exists(_store.MainPath + ".tmp"));
        var onDisk = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(_store.MainPath);
        Assert.Equal(100, onDisk.CurrentCharacter!.Gold.Value.Value);

        // The failed save stays requested and is retried.
        Assert.True(_store.LazyCountdown > 0);
        TickSeconds(SaveAndLoadController.WriteRetryDelay + 1);
        var retried = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(_store.MainPath);
        Assert.Equal(1000, retried.CurrentCharacter!.Gold.Value.Value);
    }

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
        TickSeconds(4 * SaveAndLoadController.WriteRetryDelay);
        Assert.Equal(1, _storage.WritesTo(_store.MainPath));
        _storage.FailingPaths.Add(_store.MainPath);
        _store.Save(SaveLevel.Force);
        Assert.Equal(SaveAndLoadController.WriteRetryDelay, _store.LazyCountdown); // a success starts the waits over
        Assert.Single(reports);
    }

    private sealed class StatusSink(List<string> statuses) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters)
        {
            if (name == SystemMetrics.SaveEvent) statuses.Add(parameters.Entries.Single(e => e.Key == "status").ValueText);
        }
    }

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

    [Fact]
    public void ADifferentPasswordCannotReadTheSave()
    {
        SavedAccountWithBackup(10);
        var other = new SaveAndLoadController(_host.DataDirectory, new KV.Platform.SaveFileStorage("another"));
        Assert.Throws<KV.Platform.SaveFileCorruptException>(() => other.Load(_store.MainPath));
    }

    private (MVCSContext Context, LoadUserDataCmdProbe Probe) LoadContext()
    {
        var context = new MVCSContext();
        context.InjectionBinder.Bind<SaveAndLoadController>().ToValue(_store).CrossContext();
        context.CommandBinder.Bind<LoadUserDataSignal>().To<LoadUserDataCmd>();
        context.Start();
        return (context, new LoadUserDataCmdProbe(context));
    }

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
        _store.SetTarget(null);
        var (context, probe) = LoadContext();
        probe.Run();
        Assert.Equal(321, context.InjectionBinder.GetInstance<UserData>().CurrentCharacter!.Gold.Value.Value);
    }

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

public sealed class LoadUserDataCmdProbe(IContext context)
{
    public void Run() => context.InjectionBinder.GetInstance<LoadUserDataSignal>().Dispatch();
}
