using KV.Combat.Dungeon.Run;

namespace KV.Combat.Record;

/// <summary>
/// The log's line for each stage of a fight as it begins and as its way on opens, on the fight clock, for example
/// "Stage 2 of 3 of 1_2_Normal begins at 41.250 s" and "Stage 2 of 3 of 1_2_Normal cleared at 63.900 s": a stage that
/// began and was never cleared is one the player could not leave.
/// </summary>
public static class StageLog
{
    public const string Prefix = "Stage ";

    /// <summary>Writes the line of a stage's start or clear (its end, the next one's start, writes none).</summary>
    public static void Write(DungeonDataManager record, int stage, int stages, StageEvent change)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (change is not (StageEvent.Start or StageEvent.Clear)) return;
        var seconds = record.dungeonLogic?.FightClock?.Elapsed() ?? 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1} of {2} of {3} {4} at {5:F3} s",
            Prefix, stage, stages, record.Dungeon?.Text ?? "?", change == StageEvent.Start ? "begins" : "cleared", seconds));
    }
}
