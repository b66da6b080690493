namespace KV.ES;

/// <summary>
/// Puts the account in place: loads it from the saves (the main file, then the backups) or creates a new
/// one, makes it the save store's target, binds it for every context and forces a save on pause and quit.
/// When saves exist but none can be read, the start stops here and the player is asked whether to begin a new
/// account (see <see cref="UnreadableSaveOffer"/>); nothing is loaded, written or moved meanwhile. An account
/// already in memory (a later trip through the hero choice, or a run whose saves cannot be written) is kept.
/// </summary>
public sealed class LoadUserDataCmd : Command
{
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        // Play waits for the configuration checks that run beside the title; checks that failed have stopped the
        // start-up, and nothing is loaded.
        if (StartupChecks.Settled(out var passed))
        {
            if (passed) Load();
            else Fail();
            return;
        }
        Retain();
        StartupChecks.WhenSettled(ok =>
        {
            if (!ok)
            {
                Fail();
                return;
            }
            Load();
            if (!IsFailed) Release();
        });
    }

    private void Load()
    {
        UserData userData;
        if (SaveAndLoadController.Target is { } loaded)
        {
            // The account of this run is already in memory, with what it holds that no save has written yet (a
            // trip through the hero choice): reading the files again would put older progress over it.
            Bind(InjectionBinder, loaded);
            return;
        }
        // Any save file means an account exists: a missing main file with good backups loads the backups,
        // and a new account is never started over existing saves.
        if (SaveAndLoadController.AnySaveFileExists)
        {
            try
            {
                userData = SaveAndLoadController.LoadWithFallback();
                if (SaveAndLoadController.TakeOlderCopyLoaded() is { } older)
                    SaveWriteWarning.ShowWhenSettled(OlderSaveNotice.Title, OlderSaveNotice.Text(older));
            }
            catch (Exception e) when (SaveAndLoadController.UnreadablePaths.Count > 0)
            {
                Log.Error("No copy of the save could be read: " + e.Message);
                UnreadableSaveOffer.Offer(InjectionBinder, SaveAndLoadController);
                Fail();
                return;
            }
        }
        else
        {
            userData = new UserData();
            userData.SetCreationTime(EntryClock.NowSeconds);
            KV.Feature.ST.Languages.FollowSystem(KV.Feature.ST.Languages.SystemLanguage());
            Log.Info("New account created");
        }

        SaveAndLoadController.SetTarget(userData);
        Bind(InjectionBinder, userData);
        KV.Feature.ST.SettingsResetNotice.Watch(InjectionBinder, userData);
        // A pause or quit forces a save: through the run's application-event listener, or the engine's own events without one.
        if (KV.Core.Prefs.AppEventListener.Instance is { } listener) SaveAndLoadController.SubscribeAppEvents(listener);
        else if (EngineHost.Current is { } host) SaveAndLoadController.SubscribeAppEvents(host.Application);
    }

    /// <summary>Binds the account across contexts, unnamed and under <see cref="InjectionName.GameLoop"/>, replacing earlier bindings.</summary>
    public static void Bind(IInjectionBinder binder, UserData userData)
    {
        if (binder.HasBinding<UserData>()) binder.Unbind<UserData>();
        if (binder.HasBinding<UserData>(InjectionName.GameLoop)) binder.Unbind<UserData>(InjectionName.GameLoop);
        binder.Bind<UserData>().ToValue(userData).CrossContext();
        binder.Bind<UserData>().ToValue(userData).ToName(InjectionName.GameLoop).CrossContext();
    }
}
