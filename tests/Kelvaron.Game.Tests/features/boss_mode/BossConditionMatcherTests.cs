/*
 * Pins how BossConditionMatcher judges a boss fight's event against a challenge's required
 * cookies. Requirements go in as text such as "HpThreshold:30", and the event's side as
 * ConditionCookie values or plain strings. The cases cover threshold comparison, plain equality,
 * membership without regard to order, and the empty and malformed inputs. The last test fixes enum
 * numbers and one entry of the parameter table.
 */
using KV.Feature.BM;

namespace Kelvaron.Game.Tests.Features.BossMode;

/// <summary>Whether a boss fight's event counts for a boss-mode challenge.</summary>
public sealed class BossConditionMatcherTests
{
    private static readonly BossConditionMatcher Matcher = new();

    /// <summary>
    /// The condition is passed as its number, and the first argument stays 0 in these cases.
    /// </summary>
    private static bool Matches(ChallengeCondition condition, object[] required, object[] given) =>
        Matcher.Matches(0, required, (int)condition, given);

    /// <summary>
    /// With 30 required, 25 and 30 pass and 31 fails, so the bound is inclusive; Difficulty is
    /// equal throughout, leaving HP to decide.
    /// </summary>
    [Theory]
    [InlineData("25", true)]
    [InlineData("30", true)]
    [InlineData("31", false)]
    public void A_threshold_condition_takes_an_event_value_at_most_the_required_one(string hp, bool expected) =>
        Assert.Equal(expected, Matches(ChallengeCondition.KILL_A_BOSS_WITH_HP_LOWER_THAN_A_THRESHOLD,
            ["HpThreshold:30", "Difficulty:Hard"],
            [new ConditionCookie(ConditionParameter.HpThreshold, hp), new ConditionCookie(ConditionParameter.Difficulty, "Hard")]));

    [Theory]
    [InlineData("Hard", true)]
    [InlineData("Hell", false)]
    public void Other_kinds_under_a_threshold_condition_must_equal_the_required_text(string difficulty, bool expected) =>
        Assert.Equal(expected, Matches(ChallengeCondition.KILL_A_BOSS_WITH_DURATION_SHORTER_THAN_AN_AMOUNT_OF_TIME,
            ["Difficulty:Hard", "TimeAmount:90"],
            [new ConditionCookie(ConditionParameter.TimeAmount, "60"), new ConditionCookie(ConditionParameter.Difficulty, difficulty)]));

    [Fact]
    public void Without_an_operator_table_every_required_cookie_must_be_among_the_events()
    {
        // Order and surplus do not matter: "extra" is ignored, while 1002 in place of 1001 fails
        // below.
        Assert.True(Matches(ChallengeCondition.KILL_A_BOSS, ["1001", "Hard"], ["Hard", "1001", "extra"]));
        Assert.False(Matches(ChallengeCondition.KILL_A_BOSS, ["1001", "Hard"], ["Hard", "1002"]));
    }

    [Fact]
    public void No_required_cookie_matches_anything_and_too_few_event_cookies_match_nothing()
    {
        Assert.True(Matches(ChallengeCondition.ENTER_A_DUNGEON, [], []));
        Assert.False(Matches(ChallengeCondition.ENTER_A_DUNGEON, ["1", "Normal"], ["1"]));
    }

    [Fact]
    public void A_cookie_reads_back_from_its_text_and_bad_input_fails_to_parse()
    {
        var cookie = ConditionCookie.Parse("HpThreshold:30");
        Assert.Equal(new ConditionCookie(ConditionParameter.HpThreshold, "30"), cookie);
        Assert.Equal("HpThreshold:30", cookie.ToString());
        Assert.ThrowsAny<ArgumentException>(() => ConditionCookie.Parse("Mana:3"));
        // The kind is valid but "x" is no number, so the call throws instead of answering false.
        Assert.Throws<FormatException>(() => Matches(ChallengeCondition.KILL_A_BOSS_WITH_HP_LOWER_THAN_A_THRESHOLD,
            ["HpThreshold:x"], [new ConditionCookie(ConditionParameter.HpThreshold, "3")]));
    }

    [Fact]
    public void The_vocabulary_keeps_its_stored_numbers()
    {
        // Inserting or reordering enum members shifts these numbers and fails here.
        Assert.Equal(101, (int)ChallengeCondition.KILL_A_BOSS);
        Assert.Equal(109, (int)ChallengeCondition.ENTER_A_DUNGEON);
        Assert.Equal(5, (int)ConditionParameter.NodeId);
        Assert.Equal(3, (int)ComparisonOperator.e);
        Assert.Equal([ConditionParameter.NodeId, ConditionParameter.Difficulty], BossConditionMatcher.Parameters[ChallengeCondition.ENTER_A_DUNGEON]);
    }
}
