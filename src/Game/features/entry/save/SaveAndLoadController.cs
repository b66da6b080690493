using KV.Platform;

namespace KV.ES;

/// <summary>
/// Keeps the account on disk: lazy and forced writes of the main save, two rolling backups, and loading
/// with a fallback to the backups. Ticked by the game loop; features never write files themselves.
/// </summary>
public sealed class SaveAndLoadController : IGameLoopUpdatable
{
    public const float Backup1Interval = 600f;
    public const float Backup2Interval = 1800f;
    public const float LazySaveDelay = 300f;

    /// <summary>After a failed write the save stays requested and is tried again this much later.</summary>
    public const float WriteRetryDelay = 10f;

    /// <summary>Each further failure doubles the wait before the next try, up to this.</summary>
    public const float MaxWriteRetryDelay = LazySaveDelay;

    public const string NotFoundMessage = "Not found file data";

    private static readonly GuardedString MainDirectory = new("/production1");
    private static readonly GuardedString BackupDirectory = new("/backupProduction");
    private const string MainFileName = "/playerInfo.data";
    private const string Backup1FileName = "/playerInfo3.data";
    private const string Backup2FileName = "/playerInfo4.data";

    private readonly SaveFileStorage _storage;
    private readonly JsonMapper _mapper;
    private readonly string _internalPath;
    private readonly float[] _backupIntervals = { Backup1Interval, Backup2Interval };
    private readonly float[] _backupCountdowns;
    private readonly string[] _backupPaths;
    private readonly List<string> _unreadable = new();
    private float _lazyCountdown;
    private float _retryDelay = WriteRetryDelay;
    private bool _appEventsSubscribed;
    private bool _writeFailureReported;

    /// <summary>The store under the engine host's data folder, with the save password from the settings.</summary>
    public SaveAndLoadController()
        : this(EngineHost.RequireCurrent().DataDirectory, new SaveFileStorage(EntrySettings.Current.SaveFilePassword)) { }

    public SaveAndLoadController(string internalFilesPath, SaveFileStorage storage)
    {
        ArgumentNullException.ThrowIfNull(internalFilesPath);
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _mapper = new JsonMapper(ClassAliasTable.Registry);
        _internalPath = internalFilesPath.TrimEnd('/', '\\');
        _backupCountdowns = (float[])_backupIntervals.Clone();
        var paths = SavePaths(_internalPath);
        MainPath = paths[0];
        _backupPaths = paths[1..];
        // The first load of the run then finds the keys of the saves made.
        _storage.Prepare([MainPath, .. _backupPaths]);
    }

    /// <summary>Where the saves of an account in <paramref name="dataDirectory"/> are: the main file, then the two backups.</summary>
    public static string[] SavePaths(string dataDirectory)
    {
        var root = dataDirectory.TrimEnd('/', '\\');
        return
        [
            Path.GetFullPath(root + MainDirectory + MainFileName),
            Path.GetFullPath(root + BackupDirectory + Backup1FileName),
            Path.GetFullPath(root + BackupDirectory + Backup2FileName),
        ];
    }

    public UserData? Target { get; private set; }

    public string MainPath { get; }

    public IReadOnlyList<string> BackupPaths => _backupPaths;

    public bool MainFileExists => _storage.Exists(MainPath);

    /// <summary>True when the main file or either backup exists: an account exists and must not be replaced.</summary>
    public bool AnySaveFileExists => MainFileExists || _backupPaths.Any(_storage.Exists);

    /// <summary>Seconds until the pending lazy write (0 or less: none pending).</summary>
    public float LazyCountdown => _lazyCountdown;

    public float BackupCountdown(int index) => _backupCountdowns[index];

    /// <summary>Real time since start-up of the last successful main write; null before the first.</summary>
    public double? LastMainWriteRealtime { get; private set; }

    public void SetTarget(UserData? target) => Target = target;

    /// <summary>The files the last <see cref="LoadWithFallback"/> could not read when none of them could be read.</summary>
    public IReadOnlyList<string> UnreadablePaths => _unreadable;

    /// <summary>
    /// Raised with the main path and the error the first time in this run that the main save cannot be written
    /// (a read-only or full data folder): progress made from then on may be lost.
    /// </summary>
    public event Action<string, Exception>? WriteFailed;

    /// <summary>Whether a write of the main save failed in this run.</summary>
    public bool WriteFailureReported => _writeFailureReported;

    public void Save(SaveLevel level)
    {
        if (level == SaveLevel.Force)
        {
            _lazyCountdown = 0;
            SaveNow();
        }
        else if (_lazyCountdown <= 0)
        {
            _lazyCountdown = LazySaveDelay;
        }
    }

    public void Tick(float elapsed)
    {
        if (_lazyCountdown > 0)
        {
            _lazyCountdown -= elapsed;
            if (_lazyCountdown <= 0) SaveNow();
        }

        for (var i = 0; i < _backupCountdowns.Length; i++)
        {
            if (_backupCountdowns[i] < 0) continue;
            _backupCountdowns[i] -= elapsed;
            if (_backupCountdowns[i] < 0) WriteBackup(i);
        }
    }

    /// <summary>
    /// Reads one file. A file whose account holds what no save of the game holds (a missing record, a number out of
    /// its bounds: see <see cref="SaveIntegrity"/>) fails as damaged, as one that cannot be decoded does.
    /// </summary>
    public UserData Load(string path)
    {
        var text = _storage.Read(path);
        var data = _mapper.Deserialize<UserData>(text);
        if (SaveIntegrity.FindFault(data) is { } fault) throw new SaveFileCorruptException(path, "it holds values no save of the game has: " + fault);
        return data;
    }

    /// <summary>
    /// The main file, then backup 1, then backup 2: the first that loads with a character wins. A file that reads
    /// but holds no character (an emptied account) is passed over for an older copy that has one; it is loaded
    /// only when no copy has a character, since then nothing older is lost. Files passed over are kept aside
    /// under a new name so the next writes cannot overwrite what may still be recovered. When none can be read,
    /// the first error is thrown, every file stays where it is and <see cref="UnreadablePaths"/> lists them.
    /// A backup loaded in place of the main file (unusable or missing) is reported once through <see cref="TakeOlderCopyLoaded"/>.
    /// </summary>
    public UserData LoadWithFallback()
    {
        _unreadable.Clear();
        _olderCopy = null;
        var candidates = new List<string>();
        if (_storage.Exists(MainPath)) candidates.Add(MainPath);
        candidates.AddRange(_backupPaths.Where(_storage.Exists));
        if (candidates.Count == 0) throw new FileNotFoundException(NotFoundMessage);

        Exception? firstFailure = null;
        var failed = new List<string>();
        (string Path, UserData Data, int Failed)? firstEmpty = null;
        foreach (var path in candidates)
        {
            UserData data;
            try
            {
                data = Load(path);
            }
            catch (Exception e)
            {
                Log.Error($"Cannot load save file {path}: {e.Message}");
                firstFailure ??= e;
                failed.Add(path);
                continue;
            }
            if (data.Characters.Count == 0)
            {
                Log.Warning($"Save file {path} holds no character; looking for an older copy that has one");
                firstEmpty ??= (path, data, failed.Count);
                failed.Add(path);
                continue;
            }
            return Loaded(path, data, failed);
        }
        if (firstEmpty is { } empty) return Loaded(empty.Path, empty.Data, failed.Take(empty.Failed).ToList());
        _unreadable.AddRange(failed);
        throw firstFailure!;
    }

    private UserData Loaded(string path, UserData data, List<string> passedOver)
    {
        foreach (var bad in passedOver) KeepAside(bad);
        if (path != MainPath)
        {
            // The main file was unusable, or it is gone (deleted, or never written while a backup was).
            var missing = !passedOver.Contains(MainPath);
            _olderCopy = new OlderCopy(path, data.LastTimePlayed, missing);
            Log.Warning(missing
                ? $"The main save {MainPath} is missing; loaded the older copy {path} saved at {_olderCopy.SavedAtText}"
                : $"The main save could not be used; loaded the older copy {path} saved at {_olderCopy.SavedAtText}");
        }
        return data;
    }

    /// <summary>
    /// A backup loaded because the main save could not be used (or, with <paramref name="MainMissing"/>, was not there):
    /// where it is and when it was saved.
    /// </summary>
    public sealed record OlderCopy(string Path, int SavedAtSeconds, bool MainMissing = false)
    {
        /// <summary>The local time of the copy, as the player reads it.</summary>
        public string SavedAtText => SavedAtSeconds > 0
            ? DateTimeOffset.FromUnixTimeSeconds(SavedAtSeconds).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            : "an unknown time";
    }

    private OlderCopy? _olderCopy;

    /// <summary>The older copy the last load fell back to, once: a second call answers null.</summary>
    public OlderCopy? TakeOlderCopyLoaded()
    {
        var copy = _olderCopy;
        _olderCopy = null;
        return copy;
    }

    /// <summary>
    /// Keeps every file of <see cref="UnreadablePaths"/> aside under a new name (nothing is deleted), so a new
    /// account can be saved without overwriting them. False when one of them could not be moved: it stays listed,
    /// and no new account may be written over it.
    /// </summary>
    public bool KeepUnreadableAside(out IReadOnlyList<string> kept)
    {
        var moved = new List<string>();
        kept = moved;
        for (int i = _unreadable.Count - 1; i >= 0; i--)
        {
            var path = _unreadable[i];
            if (_storage.Exists(path))
            {
                if (KeepAside(path) is not { } aside) continue;
                moved.Insert(0, aside);
            }
            _unreadable.RemoveAt(i);
        }
        return _unreadable.Count == 0;
    }

    /// <summary>
    /// Deletes the account: the main file and both backups, so no copy brings it back; the store no longer writes
    /// the deleted account.
    /// </summary>
    public void Delete()
    {
        Target = null;
        foreach (var path in _backupPaths.Prepend(MainPath))
        {
            try
            {
                if (_storage.Exists(path)) _storage.Delete(path);
            }
            catch (Exception e)
            {
                Log.Error($"Cannot delete save file {path}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Forces a save whenever the application pauses or quits. Subscribed once per store, however often the
    /// account is reloaded, so one pause writes once.
    /// </summary>
    public void SubscribeAppEvents(ApplicationEvents events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (_appEventsSubscribed) return;
        _appEventsSubscribed = true;
        events.Paused += paused =>
        {
            if (paused) Save(SaveLevel.Force);
        };
        events.Quitting += () => Save(SaveLevel.Force);
    }

    /// <summary>The same, through the application-event listener's pause and quit lists.</summary>
    public void SubscribeAppEvents(KV.Core.Prefs.AppEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_appEventsSubscribed) return;
        _appEventsSubscribed = true;
        listener.AddPauseListener(() => Save(SaveLevel.Force));
        listener.AddQuitListener(() => Save(SaveLevel.Force));
    }

    public bool AppEventsSubscribed => _appEventsSubscribed;

    /// <summary>Where each write of the main save is reported, when analytics run.</summary>
    public Func<MetricsTracker?>? Metrics { get; set; }

    /// <summary>Reports each write of the main save to the tracker bound in <paramref name="binder"/> at that moment.</summary>
    public void ReportTo(Kelvaron.Mvcs.IInjectionBinder binder) =>
        Metrics = () => binder.TryGetInstance<MetricsTracker>(out var tracker) ? tracker : null;

    private void SaveNow()
    {
        if (Target is null) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Write(MainPath, isMain: true);
            LastMainWriteRealtime = EngineHost.Current?.Time.RealtimeSinceStartup ?? 0;
            _retryDelay = WriteRetryDelay;
            ReportSave(true, watch);
        }
        catch (Exception e)
        {
            ReportSave(false, watch);
            // The account stays in memory and the save stays requested: it is tried again, less often each time.
            Log.Error($"Cannot write save file {MainPath}: {e.Message}");
            _lazyCountdown = _retryDelay;
            _retryDelay = Math.Min(_retryDelay * 2, MaxWriteRetryDelay);
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            try
            {
                WriteFailed?.Invoke(MainPath, e);
            }
            catch (Exception handler)
            {
                Log.Exception(handler);
            }
        }
    }

    private void ReportSave(bool succeeded, System.Diagnostics.Stopwatch watch)
    {
        try
        {
            Metrics?.Invoke()?.System.Save(succeeded, watch.ElapsedMilliseconds);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void WriteBackup(int index)
    {
        if (Target is null) return;
        try
        {
            Write(_backupPaths[index], isMain: false);
        }
        catch (Exception e)
        {
            Log.Error($"Cannot write backup file {_backupPaths[index]}: {e.Message}");
        }
    }

    private void Write(string path, bool isMain)
    {
        var target = Target!;
        target.RaiseLastTimePlayed(EntryClock.NowSeconds);
        Directory.CreateDirectory(_internalPath + MainDirectory);
        Directory.CreateDirectory(_internalPath + BackupDirectory);
        var json = _mapper.Serialize(target, pretty: false, typeHints: true);
        _storage.Write(path, json);
        if (!isMain) return;
        for (var i = 0; i < _backupCountdowns.Length; i++)
        {
            if (_backupCountdowns[i] < 0) _backupCountdowns[i] = _backupIntervals[i];
        }
    }

    private static string? KeepAside(string path)
    {
        try
        {
            var kept = AtomicFile.KeepAside(path, "unreadable");
            Log.Warning($"Unreadable save file {path} was kept aside as {kept}");
            return kept;
        }
        catch (Exception e)
        {
            Log.Error($"Cannot keep unreadable save file {path} aside: {e.Message}");
            return null;
        }
    }
}
