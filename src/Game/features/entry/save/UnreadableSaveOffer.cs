using KV.Events;

namespace KV.ES;

/// <summary>
/// What the player is told when no copy of the save can be read: the files stay where they are until the player
/// chooses a new account; then they are kept aside under a new name (never overwritten or deleted) and the start
/// goes on with a new account. "Not now" (or the back key) leaves everything as it is, so a later tap asks again.
/// </summary>
public static class UnreadableSaveOffer
{
    public const string Title = "Your saved game cannot be read";
    public const string NewAccountCaption = "New account";
    public const string NotNowCaption = "Not now";

    public static string Text(IReadOnlyList<string> paths) =>
        "The save in " + Path.GetDirectoryName(paths[0]) + " could not be read. Nothing is deleted: a new account keeps " +
        "the old file beside it, renamed \"" + Path.GetFileName(paths[0]) + ".unreadable-…\".\nStart a new account?";

    /// <summary>Shows the question in the current scene; false when the scene cannot show popups.</summary>
    public static bool Offer(IInjectionBinder binder, SaveAndLoadController save)
    {
        var paths = save.UnreadablePaths.ToList();
        if (paths.Count == 0 || !binder.TryGetInstance<ShowConfirmPopupSignal>(out var show)) return false;
        show.Dispatch(new ShowConfirmPopupParameter(Title, Text(paths), NewAccountCaption, NotNowCaption,
            () => StartNewAccount(binder, save), null));
        return true;
    }

    /// <summary>Moves the unreadable files aside and runs the start again, which now begins a new account.</summary>
    public static void StartNewAccount(IInjectionBinder binder, SaveAndLoadController save)
    {
        if (!save.KeepUnreadableAside(out var kept))
        {
            Log.Error("The unreadable save could not be moved aside; no new account is started over it");
            if (binder.TryGetInstance<ShowInfoPopupSignal>(out var info))
                info.Dispatch(new ShowInfoParameter(Title, "The old save could not be moved aside, so no new account was started over it. " +
                    "Check that the data folder can be written: " + Path.GetDirectoryName(save.MainPath), null, null));
            return;
        }
        foreach (var path in kept) Log.Info("Starting a new account; the unreadable save is kept at " + path);
        if (binder.HasBinding<EnterGameSignal>()) binder.GetInstance<EnterGameSignal>().Dispatch();
        else binder.GetInstance<LoadCharacterSelectionSceneSignal>().Dispatch();
    }
}
