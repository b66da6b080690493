using KV.Combat.Record;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.Record;

public sealed class FightResultTests
{
    public static TheoryData<IStarCondition, bool> Conditions => new()
    {
        // A clear time equal to the limit does not earn the star.
        { new ClearTimeStarCondition(120f, 119.9f), true },
        { new ClearTimeStarCondition(120f, 120f), false },
        { new ClearTimeStarCondition(120f, 121f), false },
        // A damage fraction equal to the allowed fraction earns it.
        { new DamageTakenStarCondition(0.3f, 0.3f), true },
        { new DamageTakenStarCondition(0.3f, 0.31f), false },
        { new DamageTakenStarCondition(0f, 0f), true },
        // A tower time equal to the target earns it.
        { new TowerTimeStarCondition(100f, 100f, 300, 60, 1f), true },
        { new TowerTimeStarCondition(100f, 100.5f, 300, 60, 1f), false },
        { new AllObjectivesStarCondition(true), true },
        // The listing form shows a condition as given.
        { new ClearTimeStarCondition(120f, achieved: true), true },
        { new DamageTakenStarCondition(0.3f, achieved: false), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_is_met_by_its_own_comparison(IStarCondition condition, bool achieved) =>
        Assert.Equal(achieved, condition.IsAchieved());

    public static TheoryData<IStarCondition, string> ValueTexts => new()
    {
        { new ClearTimeStarCondition(125f, 10f), "02:05" },
        { new ClearTimeStarCondition(59.9f, 10f), "00:59" },
        // The fraction of the percentage is cut off.
        { new DamageTakenStarCondition(0.255f, 0f), "25%" },
        // A target at the floor's minimum scores 400 × weight, written with thousands separators.
        { new TowerTimeStarCondition(60f, 0f, 300, 60, 5f), "2,000" },
        { new TowerTimeStarCondition(300f, 0f, 300, 60, 5f), "100" },
        // Below the minimum a time scores nothing and nothing is shown.
        { new TowerTimeStarCondition(30f, 0f, 300, 60, 5f), "" },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void The_text_beside_the_star_shows_the_target(IStarCondition condition, string text) =>
        Assert.Equal(text, condition.ValueText());

    [Fact]
    public void A_damage_description_names_the_cut_percentage()
    {
        var description = new DamageTakenStarCondition(0.255f, 0f).Description();
        Assert.Contains("25", description);
        Assert.DoesNotContain("25.5", description);
    }

    [Fact]
    public void Stars_count_the_met_conditions_wherever_they_stand_and_the_level_never_drops()
    {
        var result = new FightResult(DungeonMode.Adventure,
            [new AllObjectivesStarCondition(true), new ClearTimeStarCondition(60f, 90f), new DamageTakenStarCondition(0.3f, 0.1f)],
            battleTime: 90, damageTaken: 40, levelBefore: 4.5f, levelAfter: 4.2f, gold: 12);

        Assert.Equal(2, result.starCount);
        Assert.Equal(4.5f, result.levelAfter);
        Assert.Equal(90, result.battleTime);
        Assert.Equal(12, result.gold);
        Assert.Empty(result.rewards);
        Assert.Empty(result.starRewards);
    }

    [Fact]
    public void Star_rewards_added_again_replace_the_pair_of_the_same_star()
    {
        var result = new FightResult(DungeonMode.BossMode, [], 0, 0, 1, 1, 0);
        var first = new StarRewardPair([], []);
        var second = new StarRewardPair([new KV.Feature.E.GoldRewardLogic(5)], []);
        result.AddStarRewards(new Dictionary<int, StarRewardPair> { [1] = first, [2] = first });
        result.AddStarRewards(new Dictionary<int, StarRewardPair> { [2] = second });

        Assert.Same(first, result.starRewards[1]);
        Assert.Same(second, result.starRewards[2]);
    }
}
