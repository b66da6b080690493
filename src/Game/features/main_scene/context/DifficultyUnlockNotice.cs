namespace KV.Feature.MS;

/// <summary>
/// The difficulty a won fight has just opened, waiting to be announced: the win that opens the first node of a
/// harder difficulty marks it, the notice of the auto-show queue shows it on the hub or the world map and clears it.
/// One object for the whole game.
/// </summary>
public sealed class DifficultyUnlockNotice
{
    /// <summary>The first node of the difficulty just opened, or null when nothing waits.</summary>
    public DungeonId? Pending { get; private set; }

    public void MarkPending(DungeonId opened) => Pending = opened;

    public void Reset() => Pending = null;

    /// <summary>Whether a win of <paramref name="won"/> that opened <paramref name="opened"/> opened a harder difficulty.</summary>
    public static bool OpensDifficulty(DungeonId won, DungeonId? opened) => opened is not null && opened.Difficulty > won.Difficulty;

    public static DifficultyUnlockNotice Create(IInjectionBinder binder)
    {
        var notice = new DifficultyUnlockNotice();
        binder.Bind<DifficultyUnlockNotice>().ToValue(notice).CrossContext().ToInject(false);
        return notice;
    }
}

/// <summary>The new-difficulty notice of the auto-show queue, on the hub and the world map while one waits.</summary>
public sealed class DifficultyUnlockAutoShowPopup : AbsAutoShowPopup
{
    private static readonly MainBackgroundKind[] Places = [MainBackgroundKind.Main, MainBackgroundKind.WorldMap];

    public override MainBackgroundKind[] SceneActive() => Places;

    public override bool IsNotify(IContext context, MainBackgroundKind place) =>
        context.InjectionBinder.TryGetInstance<DifficultyUnlockNotice>(out var notice) && notice.Pending is not null;

    public override void Process(IContext context, Action onNext, Action onStop)
    {
        if (!context.InjectionBinder.TryGetInstance<ShowDifficultyWarningPopupSignal>(out var signal)
            || !context.InjectionBinder.TryGetInstance<DifficultyUnlockNotice>(out var notice) || notice.Pending is not { } opened)
        {
            onNext();
            return;
        }
        signal.Dispatch(new ShowDifficultyWarningParameter(opened, onNext));
    }

    public override void OnShow(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<DifficultyUnlockNotice>(out var notice)) notice.Reset();
    }
}
