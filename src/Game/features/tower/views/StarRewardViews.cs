using System.Collections;
using KV.Combat.Record;
using KV.Core.UI;

namespace Tower;

/// <summary>What one star row shows: the star count, its rule, the rewards of its first reaching and of every completion.</summary>
public abstract class AbsStarRewardViewParameter
{
    public abstract int Star();
    public abstract IStarCondition StarRule();
    public abstract List<AbsRewardLogic> FirstTimeRewards();
    public abstract List<AbsRewardLogic> CompletionRewards();
    public abstract bool HasClaimedFirstTime();
}

/// <summary>A star row of a won fight: what the star gave this time.</summary>
public sealed class DungeonWinStarRewardViewParameter(List<AbsRewardLogic> firstTime, List<AbsRewardLogic> completion, int star, IStarCondition rule)
    : AbsStarRewardViewParameter
{
    public override int Star() => star;
    public override IStarCondition StarRule() => rule;
    public override List<AbsRewardLogic> FirstTimeRewards() => firstTime;
    public override List<AbsRewardLogic> CompletionRewards() => completion;
    public override bool HasClaimedFirstTime() => false;
}

/// <summary>A star row of a tower floor: its rule and its rewards, paid on every clear that reaches it.</summary>
public sealed class TowerStarRewardViewParameter(IStarCondition rule, int star, List<AbsRewardLogic> rewards) : AbsStarRewardViewParameter
{
    public override int Star() => star;
    public override IStarCondition StarRule() => rule;
    public override List<AbsRewardLogic> FirstTimeRewards() => new();
    public override List<AbsRewardLogic> CompletionRewards() => rewards;
    public override bool HasClaimedFirstTime() => false;
}

/// <summary>
/// One star row: the star badge, the rule's short text (beside a clock for a time rule, as a score for a tower
/// score rule) and up to four rewards, the first-time ones first with their badge.
/// </summary>
public sealed class StarRewardView : View
{
    public const int MaxRewards = 4;

    public TowerStarRankView? rankView;
    public GameObject? wg_desc;
    public GameObject? wg_time;
    public GameObject? wg_score;
    public UILabel? lb_desc;
    public UILabel? lb_score;
    public UIGrid? table_reward;
    public ItemView[] itemViews = Array.Empty<ItemView>();

    public AbsStarRewardViewParameter? Shown { get; private set; }

    public void Show(AbsStarRewardViewParameter p, MainCharacterData hero, ConfigManager config)
    {
        Shown = p;
        GameObject.SetActive(true);
        rankView?.Show(p.Star(), p.HasClaimedFirstTime());
        var rule = p.StarRule();
        var text = rule.ValueText();
        var style = p.HasClaimedFirstTime() ? TextColorStyle.Orange : TextColorStyle.Default;
        foreach (var label in new[] { lb_desc, lb_score })
        {
            if (label is null) continue;
            label.Text = text;
            TextColor.Apply(label, style);
        }
        var score = rule is TowerTimeStarCondition;
        wg_time?.SetActive(rule is ClearTimeStarCondition);
        wg_score?.SetActive(score);
        wg_desc?.SetActive(!score);

        var key = new CharacterId(hero.GroupId, hero.SubId).Text;
        var firstTime = p.FirstTimeRewards();
        var completion = p.CompletionRewards();
        for (var j = 0; j < itemViews.Length; j++)
        {
            var view = itemViews[j];
            AbsRewardLogic? reward;
            var first = j < firstTime.Count;
            if (first) reward = firstTime[j];
            else if (j - firstTime.Count < completion.Count) reward = completion[j - firstTime.Count];
            else
            {
                view.Hide();
                continue;
            }
            view.GameObject.SetActive(true);
            view.ShowReward(reward.Generate(key, config), hero, config);
            view.bonus?.SetVisible(first);
            view.SetSelected(first && p.HasClaimedFirstTime());
        }
        table_reward?.Reposition();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The rewards shown, in order (the hidden cells left out).</summary>
    public IEnumerable<ItemView> ShownRewards => itemViews.Where(v => v.GameObject.ActiveSelf);
}

/// <summary>The three star rows of a tower floor's information, three stars on top; a star without rewards is hidden.</summary>
public sealed class TowerFloorStarRewardContainer : Behaviour
{
    public StarRewardView[] starRewardViews = Array.Empty<StarRewardView>();

    public void Show(DungeonId floor, MainCharacterData hero, ConfigManager config)
    {
        var tower = config.TryGet<TowerConfig>(out var t) ? t : null;
        var row = tower?.GetFloor(floor);
        var times = row?.StarTimes() ?? [-1, 0, 0];
        // The tower's clock counts down from the floor's time limit: a star time is read as the time left on it.
        var limit = row?.maxTime ?? 0;
        var progress = hero.TowerModeData.GetCurrentSeasonalData().Nodes.TryPeek(floor, out var record) ? record : null;
        for (var j = 0; j < starRewardViews.Length; j++)
        {
            var star = starRewardViews.Length - j;
            var earned = progress?.IsStarAchieved(star - 1) ?? false;
            IStarCondition rule = times[star - 1] < 0 ? new AllObjectivesStarCondition(earned) : new ClearTimeStarCondition(limit - times[star - 1], earned);
            var rewards = (tower?.GetStarRewards(floor, star) ?? []).OrderBy(r => r.order).Select(r => r.CreateReward(config)).OfType<AbsRewardLogic>().ToList();
            if (rewards.Count == 0) starRewardViews[j].Hide();
            else starRewardViews[j].Show(new TowerStarRewardViewParameter(rule, star, rewards), hero, config);
        }
    }
}

/// <summary>
/// The star rows of a won fight, three stars on top, revealed one after another: a star that gave nothing stays
/// hidden. Then the caller is told.
/// </summary>
public sealed class StarRewardContainer : Behaviour
{
    public const float DELAY = 0.3f;

    public StarRewardView[] starRewardViews = Array.Empty<StarRewardView>();

    /// <summary>Whether the last reveal has shown every row.</summary>
    public bool Finished { get; private set; }

    public void Show(FightResult result, MainCharacterData hero, ConfigManager config, Action? onFinish)
    {
        Finished = false;
        foreach (var view in starRewardViews) view.Hide();
        StartRoutine(Reveal(result, hero, config, onFinish));
    }

    private IEnumerator Reveal(FightResult result, MainCharacterData hero, ConfigManager config, Action? onFinish)
    {
        yield return null;
        for (var i = 0; i < starRewardViews.Length; i++)
        {
            var star = starRewardViews.Length - i;
            if (result.starRewards.TryGetValue(star, out var pair) && star - 1 < result.starConditions.Length)
                starRewardViews[i].Show(new DungeonWinStarRewardViewParameter(pair.firstTime, pair.Completion, star, result.starConditions[star - 1]), hero, config);
            else starRewardViews[i].Hide();
            yield return new WaitForSeconds(DELAY);
        }
        Finished = true;
        onFinish?.Invoke();
    }
}
