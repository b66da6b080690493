using KV.Core.Resources;

namespace KV.Combat.Record;

/// <summary>
/// The one line each fight's end writes to the log: the node, how the run ended, the time on the fight clock and
/// the stars earned, for example "Fight end: 1_1_Normal Completed time 84.350 s stars 2". Headless runs stop on it.
/// </summary>
public static class FightEndLog
{
    public const string Prefix = "Fight end: ";

    private sealed class State
    {
        public string? LastLine;
        public int Count;
    }

    /// <summary>The line of the last fight that ended in this game; null before the first.</summary>
    public static string? LastLine => PerHost<State>.Get().LastLine;

    /// <summary>How many fights have ended in this game.</summary>
    public static int EndedCount => PerHost<State>.Get().Count;

    /// <summary>
    /// Writes the end line of <paramref name="record"/>'s fight, once per fight; a won fight counts the stars of its
    /// mode's conditions, a lost one none. Returns the line (the first one written for this fight).
    /// </summary>
    public static string Write(DungeonDataManager record, bool won)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.EndLine is { } written) return written;
        var stars = won ? StarsOf(record) : 0;
        var seconds = record.dungeonLogic?.FightClock?.Elapsed() ?? 0f;
        var line = string.Format(CultureInfo.InvariantCulture, "{0}{1} {2} time {3:F3} s stars {4}",
            Prefix, record.Dungeon?.Text ?? "?", won ? "Completed" : "Failed", seconds, stars);
        record.EndLine = line;
        var state = PerHost<State>.Get();
        state.LastLine = line;
        state.Count++;
        Log.Info(line);
        return line;
    }

    private static int StarsOf(DungeonDataManager record)
    {
        try
        {
            var count = 0;
            foreach (var condition in record.StarConditions())
            {
                if (condition.IsAchieved()) count++;
            }
            return count;
        }
        catch (Exception e)
        {
            Log.Warning($"The stars of {record.Dungeon?.Text} could not be counted: {e.Message}");
            return 0;
        }
    }
}
