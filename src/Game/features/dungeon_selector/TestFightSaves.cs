namespace KV.Feature.DS;

/// <summary>
/// Keeps test fights away from the player's save: while the dungeon selector runs, every context that asks for the
/// save store gets one that writes into "test-fights" inside the data folder, so a test character's win, however
/// it saves, never replaces the player's own account or its backups.
/// </summary>
public static class TestFightSaves
{
    public const string FolderName = "test-fights";

    /// <summary>The store of test fights, for the data folder of the running game.</summary>
    public static string FolderOf(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>Binds the test-fight store across contexts in place of the player's; once is enough.</summary>
    public static SaveAndLoadController Isolate(IInjectionBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        if (binder.TryGetInstance<SaveAndLoadController>(out var current) && IsTestStore(current)) return current;
        var host = EngineHost.RequireCurrent();
        var store = new SaveAndLoadController(FolderOf(host.DataDirectory), new KV.Platform.SaveFileStorage(EntrySettings.Current.SaveFilePassword));
        var cross = binder.CrossContextBinder ?? binder;
        if (cross.HasBinding<SaveAndLoadController>()) cross.Unbind<SaveAndLoadController>();
        if (binder.HasBinding<SaveAndLoadController>()) binder.Unbind<SaveAndLoadController>();
        cross.Bind<SaveAndLoadController>().ToValue(store).CrossContext().ToInject(false);
        Log.Info("Test fights save into " + Path.GetDirectoryName(Path.GetDirectoryName(store.MainPath)));
        return store;
    }

    public static bool IsTestStore(SaveAndLoadController store) =>
        store.MainPath.Contains(Path.DirectorySeparatorChar + FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
