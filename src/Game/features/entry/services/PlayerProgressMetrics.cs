using KV.Config;

namespace KV.ES;

/// <summary>The player's progress through the first steps and the dungeon nodes: events named "PlayerProgress_…".</summary>
public sealed class PlayerProgressMetrics
{
    public const string TapTapToPlayFirstTimeEvent = "PlayerProgress_TapTapToPlayFirstTime";
    public const string LevelUpEvent = "PlayerProgress_LevelUp";

    private readonly MetricsTracker _tracker;

    public PlayerProgressMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The title's first tap of the account, sent at once with no parameters.</summary>
    public void TapTapToPlayFirstTime() => _tracker.Track(TapTapToPlayFirstTimeEvent, new MetricParameters());

    /// <summary>
    /// One level gained: the character snapshot with the level reached, the node played and the highest node;
    /// kept until the next win flushes the tracker.
    /// </summary>
    public void LevelUp(DungeonId played, DungeonId highest, int heroId, int level, int gold, int diamond, int playTimeSeconds)
    {
        var parameters = new MetricParameters(heroId, level, gold, diamond, playTimeSeconds)
            .AddNode(played)
            .AddText("highestNode", new MetricNodeValue(highest.Map, highest.Node, highest.Difficulty))
            .AddText("nodeValue", MetricParameters.NodeCode(played));
        _tracker.Enqueue(LevelUpEvent, parameters);
    }
}

/// <summary>Marketing events ("Mkt_…"): here the play-time milestones.</summary>
public sealed class MarketingMetrics
{
    /// <summary>Whole hours of account play time and the event of each milestone, lowest first.</summary>
    public static readonly IReadOnlyList<(int Hours, string Event)> PlaytimeMilestones =
    [
        (10, "Mkt_Playtime10Hours"),
        (20, "Mkt_Playtime20Hours"),
        (50, "Mkt_Playtime50Hours"),
        (100, "Mkt_Playtime100Hours"),
    ];

    private readonly MetricsTracker _tracker;

    public MarketingMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The highest milestone reached by <paramref name="hours"/>, or null below the first.</summary>
    public static string? PlaytimeMilestoneFor(int hours)
    {
        for (var i = PlaytimeMilestones.Count - 1; i >= 0; i--)
        {
            if (PlaytimeMilestones[i].Hours <= hours) return PlaytimeMilestones[i].Event;
        }
        return null;
    }

    /// <summary>A milestone event, sent at once with no parameters.</summary>
    public void Milestone(string eventName) => _tracker.Track(eventName, new MetricParameters());
}
