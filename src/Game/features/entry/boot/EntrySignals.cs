namespace KV.ES;

/// <summary>Starts the game: bound once to the start-up sequence.</summary>
public sealed class StartSignal : Signal;

/// <summary>Grants rewards: the one way rewards reach the player's data.</summary>
public sealed class AddRewardFromItemInfoSignal : Signal<AddRewardParameter>;

/// <summary>Asks for the country and the server time; the callback receives the success flag.</summary>
public sealed class LookupCountrySignal : Signal<Action<bool>>;

/// <summary>A new day began for the character.</summary>
public sealed class NewDaySignal : Signal<MainCharacterData>;

/// <summary>The account's play time reached another whole minute (the argument: minutes).</summary>
public sealed class PlayTimeMilestoneSignal : Signal<int>;

/// <summary>Shows granted rewards one after another; the callback runs when the player has closed them.</summary>
public sealed class ShowRewardInfoQueueSignal : Signal<List<AbsRewardLogic>, Action>;

/// <summary>Shows granted rewards in one popup.</summary>
public sealed class ShowMultiRewardPopupSignal : Signal<MultiRewardParameter>;

/// <summary>Loads the main scene.</summary>
public sealed class LoadMainSceneSignal : Signal;

/// <summary>The title scene's tap: loads the account and leads into play.</summary>
public sealed class EnterGameSignal : Signal;

/// <summary>Starts the given dungeon.</summary>
public sealed class PlayDungeonSignal : Signal<DungeonId>;

/// <summary>The parameter of the multi-reward popup.</summary>
public sealed class MultiRewardParameter
{
    public MultiRewardParameter(List<AbsRewardLogic> rewards, Action onClosed, List<int> firstTimeIndexes)
    {
        Rewards = rewards;
        OnClosed = onClosed;
        FirstTimeIndexes = firstTimeIndexes;
    }

    public List<AbsRewardLogic> Rewards { get; }
    public Action OnClosed { get; }
    public List<int> FirstTimeIndexes { get; }
}
