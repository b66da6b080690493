using KV.Feature.WM;

namespace Tower;

/// <summary>The tower's scores: of one cleared floor, and of a whole season (the highest floors counted).</summary>
public static class TowerFormula
{
    public const float BASE_SCORE = Kelvaron.Protocol.Tower.TowerScore.BASE_SCORE;

    /// <summary>The power of 20 a run of <paramref name="time"/> seconds earns between the minimum and the limit.</summary>
    public static float CalculateTimeScore(float time, int limit, int minimum) =>
        MathF.Pow(BASE_SCORE, 2f - (time - minimum) / (limit - minimum));

    /// <summary>
    /// The score of a clear in <paramref name="time"/> seconds on a floor with time limit <paramref name="limit"/>,
    /// minimum time <paramref name="minimum"/> and weight <paramref name="weight"/>: 0 below the minimum, 400 × weight
    /// at it, 20 × weight at the limit. A floor whose limit is not above its minimum scores a clear at the minimum
    /// (the configuration check refuses such a floor).
    /// </summary>
    public static int CalculateScore(float time, int limit, int minimum, float weight) =>
        Kelvaron.Protocol.Tower.TowerScore.CalculateScore(time, limit, minimum, weight);

    /// <summary>The score of the character's best run of a floor this season; 0 without a row, a clear or a time.</summary>
    public static int GetScore(DungeonId id, MainCharacterData character, ConfigManager config)
    {
        if (!config.TryGet<TowerConfig>(out var tower) || tower.GetFloor(id) is not { } floor) return 0;
        var season = character.TowerModeData.GetCurrentSeasonalData();
        var progress = season.GetNodeProgress(id);
        if (progress.Status < NodeStatus.OneStar) return 0;
        var time = progress.BattleRecord.BattleTime;
        return time < floor.minTime ? 0 : CalculateScore(time, floor.maxTime, floor.minTime, floor.ScoreScale);
    }

    /// <summary>
    /// The season score of a season record (the character's current one when none): the highest
    /// <see cref="TowerUtils.NUM_OF_FLOOR_TO_SCORING"/> cleared floors of the difficulty, each scored from its best time.
    /// The ids and scores come highest floor first, the times lowest counted floor first.
    /// </summary>
    public static TowerRankingParameter GetParameter(MainCharacterData character, ConfigManager config, Difficulty difficulty, TowerSeasonalData? season = null)
    {
        var ids = new List<DungeonId>();
        var times = new List<int>();
        var scores = new List<int>();
        int highest = 0, total = 0;
        season ??= character.TowerModeData.GetCurrentSeasonalData();
        if (config.TryGet<TowerConfig>(out var tower))
        {
            var rows = tower.GetFloors(difficulty);
            for (int i = rows.Count - 1; i >= 0 && times.Count < TowerUtils.NUM_OF_FLOOR_TO_SCORING; i--)
            {
                var row = rows[i];
                var progress = season.GetNodeProgress(row.GetStageKey());
                if (progress.Status < NodeStatus.OneStar) continue;
                highest = Math.Max(highest, row.nodeId);
                var time = progress.BattleRecord.BattleTime;
                var score = time < row.minTime ? 0 : CalculateScore(time, row.maxTime, row.minTime, row.ScoreScale);
                times.Add(time);
                scores.Add(score);
                ids.Add(row.GetStageKey());
                total += score;
            }
        }
        times.Reverse();
        return new TowerRankingParameter(highest, ids.ToArray(), times.ToArray(), total, scores.ToArray(), LeagueId.Gold);
    }

    /// <summary>A total rebuilt from uploaded times: floor i + 1 of the tower for time i, up to the highest floor.</summary>
    public static int CalculateTotalScore(int highestFloor, int[] times, ConfigManager config, Difficulty difficulty)
    {
        if (!config.TryGet<TowerConfig>(out var tower)) return 0;
        var total = 0;
        for (int i = 0; i < times.Length && i + 1 <= highestFloor; i++)
        {
            if (tower.GetFloor(new DungeonId(TowerUtils.GetTowerMapId(), i + 1, difficulty)) is not { } floor) continue;
            total += times[i] < floor.minTime ? 0 : CalculateScore(times[i], floor.maxTime, floor.minTime, floor.ScoreScale);
        }
        return total;
    }
}

/// <summary>The season score of a character: its highest floor, the counted floors with their times and scores.</summary>
public sealed record TowerRankingParameter(int HighestFloor, DungeonId[] DungeonIds, int[] BestTimes, int Score, int[] BestScores, LeagueId LeagueId);
