using System.Collections;
using KV.Combat.Record;

namespace Tower;

/// <summary>
/// The score block of a tower win: the time left on the floor's clock, then the floor's score counting up from 0,
/// then, when the run beat the best one, the new-best badge; the caller is told once the block is done.
/// </summary>
public sealed class TowerScoreResultView : View
{
    /// <summary>How long the score takes to count up to its final value.</summary>
    public const float MAX_COUNTING_TIME = 0.5f;

    /// <summary>The pause between the block's steps.</summary>
    public const float StepSeconds = 0.5f;

    public UILabel? lb_timeTitle;
    public UILabel? lb_time;
    public UILabel? lb_scoreFinal;
    public GameObject? wg_time;
    public GameObject? wg_score;
    public GameObject? wg_newBest;
    public UITweener? playTween;

    /// <summary>Set in the template only: the score stays "0" and the block ends once the score row shows.</summary>
    public bool disableScore;

    public int remainTime;
    public int finalScore;
    public float scoreCountDuration;
    public bool isNotify;

    /// <summary>Whether the last reveal has ended (its callback was called).</summary>
    public bool Finished { get; private set; }

    public void Show(int battleTime, DungeonId dungeonId, MainCharacterData hero, ConfigManager config, Action? finishCallback)
    {
        GameObject.SetActive(true);
        Finished = false;
        wg_time?.SetActive(false);
        wg_score?.SetActive(false);
        wg_newBest?.SetActive(false);
        var floor = config.TryGet<TowerConfig>(out var tower) ? tower.GetFloor(dungeonId) : null;
        remainTime = TowerWinPopup.RemainingSeconds(floor, battleTime);
        finalScore = floor is null ? 0 : TowerFormula.CalculateScore(battleTime, floor.maxTime, floor.minTime, floor.ScoreScale);
        scoreCountDuration = 0;
        if (lb_time is not null) lb_time.Text = TowerFloorInfoPopup.Clock(remainTime);
        if (lb_scoreFinal is not null) lb_scoreFinal.Text = "0";
        // The badge shows once per record: the flag is cleared as soon as it is read.
        var record = hero.TowerModeData.GetNodeProgress(dungeonId).BattleRecord;
        isNotify = record.NewRecord;
        record.ClearNewRecord();
        StartRoutine(Run(finishCallback));
    }

    public void Hide() => GameObject.SetActive(false);

    private IEnumerator Run(Action? finishCallback)
    {
        yield return new WaitForSeconds(StepSeconds);
        wg_time?.SetActive(true);
        yield return new WaitForSeconds(StepSeconds);
        wg_score?.SetActive(true);
        yield return new WaitForSeconds(StepSeconds);
        if (!disableScore)
        {
            scoreCountDuration = MAX_COUNTING_TIME;
            yield return new WaitForSeconds(StepSeconds);
            if (isNotify) yield return new WaitForSeconds(StepSeconds);
            wg_newBest?.SetActive(isNotify);
            if (isNotify)
            {
                if (playTween is not null)
                {
                    playTween.ResetToBeginning();
                    playTween.PlayForward();
                }
                yield return new WaitForSeconds(StepSeconds);
            }
        }
        Finished = true;
        finishCallback?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (scoreCountDuration <= 0) return;
        scoreCountDuration = Math.Max(scoreCountDuration - (Kelvaron.Engine.EngineHost.Current?.Time.DeltaTime ?? 0f), 0f);
        if (lb_scoreFinal is not null) lb_scoreFinal.Text = KV.Feature.E.RewardTexts.FormatAmount((int)((1f - scoreCountDuration * 2f) * finalScore));
    }
}
