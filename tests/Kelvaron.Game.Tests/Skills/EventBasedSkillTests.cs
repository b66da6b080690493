/*
 * Drives the event-based passive directly, without a full fight. The Skill helpers spawn a caster
 * with 1000 HP, wrap the given events in a frame config, then build and cast the skill. The tests
 * then call its entry points, such as the fatal-hit, combo and update methods, and read back
 * results, remaining cooldowns or the count of acts. The events stay in the test's hands, because
 * cooldowns are looked up by the same event object that was passed in.
 */
using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using A = KV.Combat.Skills.Logics.EventBasedSkill_Action;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The event-based passive's settings, its cooldown gate, its fatal-hit rescue and its combo events, on a gallery stage.</summary>
public sealed class EventBasedSkillTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Namespace prefix for the type names in the JSON; nested types follow a plus sign, as in .NET
    /// reflection names.
    /// </summary>
    private const string Typed = "KV.Combat.Skills.Logics.";

    [Fact]
    public void Settings_read_typed_actions_and_cooldowns_and_absent_keys_keep_their_defaults()
    {
        var text = "{\"events\":[{\"name\":\"EveryXCombo\",\"param\":3,"
                   + "\"cooldown\":{\"__type__\":\"" + Typed + "EventBasedSkill_Cooldown+NoCooldown\",\"__value__\":{}},"
                   + "\"actions\":[{\"__type__\":\"" + Typed + "EventBasedSkill_Action+Blood\",\"__value__\":{\"health\":0.5}},"
                   + "{\"__type__\":\"" + Typed + "EventBasedSkill_Action+StackedModifier\",\"__value__\":{}}]},{}],\"interrupt\":false}";
        var config = EventBasedSkill_Config.ParseFromJson(text);
        Assert.False(config.interrupt);
        var first = config.events[0];
        Assert.Equal(EventBasedSkill_EventType.EveryXCombo, first.ShowEventType());
        Assert.Equal(EventBasedSkill_CooldownType.None, first.cooldown.ShowCooldownType());
        Assert.Equal(0.5f, Assert.IsType<A.Blood>(first.actions[0]).health);
        var stacked = Assert.IsType<A.StackedModifier>(first.actions[1]);
        Assert.Equal((3, EventBasedSkill_StackMode.Simultaneous), (stacked.stack, stacked.ShowStackMode()));
        // The second event is an empty object, so what is read here are pure defaults: KillEnemy
        // as the event and a time cooldown of 21 frames.
        var plain = config.events[1];
        Assert.Equal(EventBasedSkill_EventType.KillEnemy, plain.ShowEventType());
        Assert.Equal(21, Assert.IsType<EventBasedSkill_Cooldown.TimeCooldown>(plain.cooldown).duration);
    }

    [Fact]
    public void An_unknown_event_name_fails_when_it_is_read()
    {
        // Setting the name does not check it; the text is turned into an event type when
        // ShowEventType is called, so a bad name surfaces there.
        var entry = new EventBasedSkill_Event { name = "OnSunrise" };
        Assert.Throws<ArgumentException>(() => entry.ShowEventType());
    }

    private EventBasedKvSkill Skill(params EventBasedSkill_Event[] events) => Skill(null, events);

    /// <summary>
    /// The loss log has to be on the caster's entity before the skill is built and cast, so it is
    /// attached first. The 60 s lifetime outlasts the longest run of updates in these tests.
    /// </summary>
    private EventBasedKvSkill Skill(KV.Combat.Systems.HpLossLogComponent? lossLog, params EventBasedSkill_Event[] events)
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 60f, extrasObject = new EventBasedSkill_Config { events = [.. events] } };
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Caster" }, "A", Vector3.Zero, [], null, hp: 1000);
        if (lossLog is not null) caster.Entity!.AddComponent(lossLog);
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_PassiveEvent1_1"), null, null);
        var skill = new EventBasedKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        skill.OnCast(caster);
        return skill;
    }

    /// <summary>
    /// Without a cooldown argument the entry gets the default time cooldown, so a second act right
    /// after the first is blocked.
    /// </summary>
    private static EventBasedSkill_Event Fatal(float health, EventBasedSkill_Cooldown? cooldown = null) =>
        new() { name = "ReceiveFatalDamage", actions = [new A.Blood { health = health }], cooldown = cooldown ?? new EventBasedSkill_Cooldown.TimeCooldown() };

    [Fact]
    public void A_fatal_hit_leaves_the_share_of_health_of_the_last_entry_that_rescues()
    {
        // Both entries could rescue: 0.25 would leave 250 HP and 0.4 leaves 400. The later one
        // decides the health, while the damage of 900 comes back unchanged.
        var skill = Skill(Fatal(0.25f), Fatal(0.4f));
        Assert.True(skill.OnReceiveFatalDamage(skill.GetCaster(), 900, 0, 0, out var damage, out var health));
        Assert.Equal((900, 400), (damage, health));
    }

    [Fact]
    public void A_time_cooldown_of_21_frames_blocks_the_entry_for_seven_tenths_of_a_second_after_it_acted()
    {
        var entry = Fatal(0.25f);
        var skill = Skill(entry);
        Assert.IsType<EventBasedKvSkill.BloodResult>(skill.PerformAction(entry, null));
        Assert.Equal(0.7f, skill.RemainingCooldown(entry), 3);
        // 21 frames at 30 a second are 0.7 s. After 0.5 s there is 0.2 s left and the act yields
        // null; after 0.75 s in total it is allowed again and leaves a quarter of 1000 HP.
        skill.Update(0.5f);
        Assert.Null(skill.PerformAction(entry, null));
        skill.Update(0.25f);
        Assert.Equal(250, Assert.IsType<EventBasedKvSkill.BloodResult>(skill.PerformAction(entry, null)).healthAfterFatalDamage);
    }

    [Fact]
    public void No_cooldown_never_blocks_and_a_failed_chance_starts_none()
    {
        var free = Fatal(0.25f, new EventBasedSkill_Cooldown.NoCooldown());
        // A chance of -1 lies below any roll, so the action cannot succeed. The entry keeps its
        // default time cooldown, which makes the zero remaining time below meaningful.
        var missed = new EventBasedSkill_Event { actions = [new A.EventIdAction { id = 1, chance = -1f }] };
        var skill = Skill(free, missed);
        Assert.NotNull(skill.PerformAction(free, null));
        Assert.NotNull(skill.PerformAction(free, null));
        skill.PerformAction(missed, null);
        Assert.Equal(0f, skill.RemainingCooldown(missed));
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 4, 5, 6, 0, 9 }, 3)]
    [InlineData(2, new[] { 2, 3, 0 }, 1)]
    public void Every_x_combo_acts_at_the_multiples_of_its_count_and_never_at_zero(int every, int[] counts, int expected)
    {
        var entry = new EventBasedSkill_Event { name = "EveryXCombo", param = every, cooldown = new EventBasedSkill_Cooldown.NoCooldown() };
        var skill = Skill(entry);
        // With a count of 3 the sequence acts at 3, 6 and 9. The 0 divides evenly too but must not
        // count, as it is a combo that has ended or not begun.
        foreach (var count in counts) skill.OnComboCount(count);
        Assert.Equal(expected, skill.Acts);
    }

    /// <summary>
    /// Steps of 0.5 s; each step's losses go into the caster's loss log before the step. The entry acts once a tenth
    /// of the caster's 1000 HP is lost within 1.2 s, and a loss the caster healed back within the step still counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "60,50" }, 1)]
    [InlineData(new[] { "60", "50" }, 1)]
    [InlineData(new[] { "60", "", "", "50" }, 0)]
    [InlineData(new[] { "99" }, 0)]
    [InlineData(new[] { "100", "100" }, 2)]
    public void Hp_loss_adds_up_from_the_loss_log_within_the_interval(string[] lossesByStep, int expected)
    {
        var log = new KV.Combat.Systems.HpLossLogComponent();
        // paramFloat is the interval in seconds and paramFloat2 the share of health, so the
        // threshold is 0.1 of 1000, or 100 HP: 99 falls short, while 60 and 50 one step apart
        // reach 110.
        var entry = new EventBasedSkill_Event
        {
            name = "AccumulateHpLossDuringTimeInterval", paramFloat = 1.2f, paramFloat2 = 0.1f, cooldown = new EventBasedSkill_Cooldown.NoCooldown(),
        };
        var skill = Skill(log, entry);
        foreach (var step in lossesByStep)
        {
            // The test never empties the log. In the case 60, nothing, nothing, 50 a loss counted
            // again on a later step would reach 120 and act, so each loss may be counted once, and
            // the 60 has expired when the 50 arrives 1.5 s later.
            foreach (var loss in step.Split(',', StringSplitOptions.RemoveEmptyEntries)) log.losses.Add(float.Parse(loss));
            skill.Update(0.5f);
        }
        Assert.Equal(expected, skill.Acts);
    }
}
