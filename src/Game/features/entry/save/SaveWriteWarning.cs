namespace KV.ES;

/// <summary>
/// The one warning of a run whose save cannot be written (a read-only or full data folder): the player may keep
/// playing, and learns that what they do now will not be kept. The save store raises it once per run.
/// </summary>
public static class SaveWriteWarning
{
    public const string Title = "Progress is not being saved";

    public static string Text(string mainPath) =>
        "The game cannot write its save in " + Path.GetDirectoryName(Path.GetDirectoryName(mainPath)) +
        ". You can keep playing, but progress made now will be lost when the game closes.";

    [ThreadStatic] private static bool _shown;

    /// <summary>
    /// Wires the warning to the store's first failed write. A data folder already known to be read-only is said
    /// at once, and then not again when a write fails.
    /// </summary>
    public static void Watch(SaveAndLoadController save, bool folderWritable = true)
    {
        _shown = false;
        save.WriteFailed += Show;
        if (!folderWritable) Show(save.MainPath, new UnauthorizedAccessException("the data folder cannot be written"));
    }

    /// <summary>Logs the fault and shows the warning on the screen the player is on once no scene is loading (once a run).</summary>
    public static void Show(string mainPath, Exception error)
    {
        if (_shown) return;
        _shown = true;
        Log.Warning("Progress will not be kept: " + error.Message);
        // A save is often the last step before a scene change: the warning waits for the screen that follows.
        ShowWhenSettled(Title, Text(mainPath));
    }

    /// <summary>Shows an info popup on the screen the player is on once no scene is loading and input is taken.</summary>
    public static void ShowWhenSettled(string title, string text) =>
        KV.Core.Prefs.MainThreadDispatch.Instance().StartRoutine(WaitAndShow(title, text));

    private static System.Collections.IEnumerator WaitAndShow(string title, string text)
    {
        do yield return null;
        while (KV.Flow.InputGate.IsSwallowed || Loading());
        var binder = ContextRegistry.Current.CurrentContext?.InjectionBinder;
        if (binder is not null && binder.TryGetInstance<ShowInfoPopupSignal>(out var show))
            show.Dispatch(new ShowInfoParameter(title, text, null, null));
    }

    private static bool Loading() =>
        ContextRegistry.Current.CrossContextBinder.TryGetInstance<SceneLoader>(out var loader) && loader.IsLoading;
}
