/*
 * Tests the record of damage the hero receives, from the log of single hits to the report built
 * from it and the CSV text. The log is filled by hand, so no fight is booted; only the CSV tests
 * load config tables, which supply the attackers' names. The long-log test builds the same report
 * again and again while the log grows, as the report has to take in new hits without counting old
 * ones twice.
 */
using Kelvaron.Game.Tests.Config;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;

namespace Kelvaron.Game.Tests.Combat.Setup;

public sealed class ReceivedDamageReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and disposes it.
    /// </summary>
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Two_attackers_give_a_line_each_with_their_skills_and_shares_then_an_empty_line_and_the_total()
    {
        var config = ConfigFixtures.LoadReady(ConfigFixtures.Complete()).Get<HeroAndMonsterConfig>();
        var log = new ReceivedDamageLog();
        // The two hits of 101_1 are logged apart, with 1_1 between them, to show that they are
        // grouped: 20 + 10 = 30 of 100 gives 30%. The rows are not sorted largest first, as 101_1
        // with 30 stands above 1_1 with 70.
        log.Add(new CharacterConfigId("101_1"), new SkillId("101_NormalAttack1_1"), 20);
        log.Add(new CharacterConfigId("1_1"), new SkillId("1_NormalAttack1_1"), 70);
        log.Add(new CharacterConfigId("101_1"), new SkillId("101_Skill1_1"), 10);

        var csv = DungeonLogic.ReceivedDamageCsv(log, config, new DungeonId(1, 2, Difficulty.Normal));

        Assert.Equal("CHARACTER,SKILL,DAMAGE,PERCENTAGE\n" +
            "101_1 - Slime,101_NormalAttack1_1;101_Skill1_1;,30,30%\n" +
            "1_1 - HeroOne,1_NormalAttack1_1;,70,70%\n" +
            "\n" +
            "Map 1_2_Normal,Total damage,100\n", csv);
    }

    [Fact]
    public void An_attacker_the_tables_do_not_know_fails_with_its_id()
    {
        var config = ConfigFixtures.LoadReady(ConfigFixtures.Complete()).Get<HeroAndMonsterConfig>();
        var log = new ReceivedDamageLog();
        log.Add(new CharacterConfigId("777_1"), new SkillId("777_NormalAttack1_1"), 5);
        var e = Assert.Throws<KeyNotFoundException>(() => DungeonLogic.ReceivedDamageCsv(log, config, null));
        Assert.Equal("Cannot find stats of character id 777_1", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(5000)]
    public void A_long_log_keeps_every_hit_in_order_and_the_report_counts_them_all(int hits)
    {
        var log = new ReceivedDamageLog();
        var report = new ReceivedDamageReport();
        for (var i = 0; i < hits; i++)
        {
            log.Add(new CharacterConfigId(AttackerOf(i)), new SkillId(SkillOf(i)), i + 1);
            // The report reads the log as it grows, a few hits at a time.
            if (i % 7 == 0) ReceivedDamageReportSystem.Build(log, report);
        }
        // Takes in the hits after the last multiple of 7. With 1024 hits the loop last builds at i
        // = 1022, leaving i = 1023 for this call; with 1 hit everything is already counted and the
        // call must add nothing.
        ReceivedDamageReportSystem.Build(log, report);

        Assert.Equal(hits, log.Entries.Count);
        // Amounts are i + 1, so each hit has its own value and a lost, doubled or swapped entry
        // shows up in the sequence.
        Assert.Equal(Enumerable.Range(1, hits), log.Entries.Select(e => e.Amount));
        // Each hit reads back with the attacker and skill it was logged with, however the pairs interleave.
        Assert.Equal(Enumerable.Range(0, hits).Select(i => (AttackerOf(i), SkillOf(i))), log.Entries.Select(e => (e.Attacker.Text, e.SkillId.Text)));
        Assert.Equal(hits, log.Entries[hits - 1].Amount);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Entries[hits]);
        Assert.Equal(Enumerable.Range(1, hits).Sum(), report.attackers.Sum(a => a.total));
        // The total of one attacker catches hits booked to the wrong one, which the overall sum
        // above would not reveal.
        Assert.Equal(Enumerable.Range(0, hits).Where(i => i % 3 == 0).Sum(i => i + 1), report.attackers.Single(a => a.attacker.Text == "101_1").total);
    }

    /// <summary>
    /// Attackers repeat every 3 hits and skills every 2, so all four pairs occur within i = 0 to 3
    /// and the pattern repeats every 6.
    /// </summary>
    private static string AttackerOf(int i) => i % 3 == 0 ? "101_1" : "103_1";

    private static string SkillOf(int i) => i % 2 == 0 ? "101_NormalAttack1_1" : "103_Skill1_1";
}
