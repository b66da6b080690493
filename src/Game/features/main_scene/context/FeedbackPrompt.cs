using KV.Core.Prefs;

namespace KV.Feature.MS;

/// <summary>
/// Whether the game should ask the player for feedback: a win on one of the feedback nodes marks it pending, the
/// feedback notice of the auto-show queue shows it and resets it. One object for the whole game, ticked every frame.
/// </summary>
public sealed class FeedbackPromptState : IGameLoopUpdatable
{
    public float Elapsed { get; private set; }
    public bool Pending { get; private set; }

    /// <summary>Pending, and the player has not turned the asking off.</summary>
    public bool IsPromptDue => Pending && GamePrefs.GetBool(GamePrefs.NOTIFY_FEEDBACK_POPUP, true);

    public void MarkPending() => Pending = true;

    public void Reset()
    {
        Pending = false;
        Elapsed = 0;
    }

    public void Tick(float elapsed) => Elapsed += elapsed;

    /// <summary>The nodes whose win asks for feedback: stages 13 and 20 of the first three maps, any difficulty.</summary>
    public static bool IsFeedbackNode(DungeonId dungeon) => dungeon.Map is >= 1 and <= 3 && dungeon.Node is 13 or 20;

    /// <summary>Creates the game's state, binds it across contexts and ticks it on the game loop.</summary>
    public static FeedbackPromptState Create(IInjectionBinder binder, GameLoop loop)
    {
        var state = new FeedbackPromptState();
        binder.Bind<FeedbackPromptState>().ToValue(state).CrossContext().ToInject(false);
        loop.AddUpdatable(state);
        return state;
    }
}

/// <summary>The feedback request of the auto-show queue, on the hub and the world map while one is due.</summary>
public sealed class FeedbackAutoShowPopup : AbsAutoShowPopup
{
    private static readonly MainBackgroundKind[] Places = [MainBackgroundKind.Main, MainBackgroundKind.WorldMap];

    public override MainBackgroundKind[] SceneActive() => Places;

    public override bool IsNotify(IContext context, MainBackgroundKind place) =>
        context.InjectionBinder.TryGetInstance<FeedbackPromptState>(out var state) && state.IsPromptDue;

    public override void Process(IContext context, Action onNext, Action onStop)
    {
        if (!context.InjectionBinder.TryGetInstance<ShowFeedBackPopupSignal>(out var signal))
        {
            onNext();
            return;
        }
        signal.Dispatch(new ShowFeedBackParameter(onNext));
    }

    public override void OnShow(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<FeedbackPromptState>(out var state)) state.Reset();
    }
}
