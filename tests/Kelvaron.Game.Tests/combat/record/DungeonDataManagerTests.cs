/*
 * Exercises the record that a fight keeps of itself: potion slots, rewards, cast counts, damage
 * taken and skill listeners. The tests start from the Record helper, which equips and stocks a
 * player before it creates the record and fills the slots. The damage test also attaches the
 * record to a small simulated fight, adds hits to the fighters' health and steps the world before
 * it reads the totals. The listener test raises skill events on the record by hand and captures
 * the log to see what a failing listener leaves behind.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Skills;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Record;

public sealed class DungeonDataManagerTests
{
    private static readonly DungeonId First = new(1, 1, Difficulty.Normal);

    /// <summary>A record of a player who equipped <paramref name="slot1"/> and owns <paramref name="owned"/> of it; no tables.</summary>
    private static DungeonDataManager Record(PotionType? slot1 = null, int owned = 0, PotionType? slot2 = null)
    {
        var player = new MainCharacterData();
        if (slot1 is { } a) player.PotionEquippedData.Set(PotionSlot.Slot1, a);
        if (slot2 is { } b) player.PotionEquippedData.Set(PotionSlot.Slot2, b);
        // Only the first slot's potion is stocked; a potion given as slot2 is equipped with
        // nothing added to the storage.
        if (slot1 is { } p) player.ItemStorage.GetPotion(p).Add(owned, KV.ES.RewardSource.Developer);
        var record = new DungeonDataManager(player, FightKind.Dungeon) { Dungeon = First };
        // Has to come after the equipping and stocking above, because the slots take their type
        // and count from the player.
        record.FillUniversalSlots();
        return record;
    }

    /// <summary>
    /// The row with 0 owned shows that an equipped slot exists even with nothing to spend: the
    /// lookup still succeeds and reports 0 left.
    /// </summary>
    [Theory]
    [InlineData(2, 2)] // fewer owned than the cap: the owned count
    [InlineData(10, 3)] // more owned: the cap of 3
    [InlineData(0, 0)]
    public void An_equipped_slot_starts_with_the_smaller_of_the_cap_and_the_stock(int owned, int remaining)
    {
        var record = Record(PotionType.Hp, owned);

        Assert.True(record.TryGetUniversalSlot(PotionSlot.Slot1, out var type, out var left));
        Assert.Equal((PotionType.Hp, remaining), (type, left));
        // A slot without an equipped consumable is absent.
        Assert.False(record.TryGetUniversalSlot(PotionSlot.Slot2, out _, out _));
    }

    [Fact]
    public void Spending_a_slot_counts_the_use_and_an_absent_slot_changes_nothing()
    {
        // Five owned are cut to the cap of 3, so the two uses below leave 1.
        var record = Record(PotionType.HpLarge, 5);
        Assert.False(record.AnyConsumableUsed());

        // Slot2 was never equipped, so this call must neither throw nor leave an entry in the list
        // of used potions.
        record.ConsumeSlot(PotionSlot.Slot2);
        Assert.Empty(record.ListConsumablesUsed());
        Assert.False(record.AnyConsumableUsed());

        // One use goes by slot and one by type. Both draw on the same count, 3 - 2 = 1, and are
        // listed as one entry with 2 uses. Haste is in no slot, so its use is ignored.
        record.ConsumeSlot(PotionSlot.Slot1);
        record.ConsumeType(PotionType.HpLarge);
        record.ConsumeType(PotionType.Haste);

        Assert.True(record.TryGetRemaining(PotionType.HpLarge, out var left));
        Assert.Equal(1, left);
        Assert.Equal([(PotionType.HpLarge, 2)], record.ListConsumablesUsed());
        Assert.True(record.AnyConsumableUsed());
        Assert.False(record.TryGetRemaining(PotionType.Haste, out _));
    }

    [Fact]
    public void Rewards_skip_nothing_but_null_and_casts_are_counted_by_category()
    {
        var record = Record();
        record.AddReward(null);
        record.AddReward(new KV.Feature.E.GoldRewardLogic(3));
        Assert.Single(record.rewards);

        // Five casts leave each of the three counters at 1, so not every cast is counted. The two
        // ConsumableItem ids differ only in their third argument, yet healingItemUses ends at 1,
        // not 2.
        record.CountHeroCast(new SkillId(1, SkillCategory.Skill, 2, 1));
        record.CountHeroCast(new SkillId(1, SkillCategory.ConsumableItem, 1, 1));
        record.CountHeroCast(new SkillId(1, SkillCategory.ConsumableItem, 2, 1));
        record.CountHeroCast(new SkillId(1, SkillCategory.Resurrect, 1, 1));
        record.CountHeroCast(new SkillId(1, SkillCategory.NormalAttack, 1, 1));
        Assert.Equal((1, 1, 1), (record.skillCasts, record.healingItemUses, record.resurrections));
    }

    [Fact]
    public void Only_hits_on_the_hero_add_to_the_damage_taken()
    {
        var world = new DamageWorld();
        var hero = world.Fighter(1000);
        var monster = world.Fighter(1000, (StatType.RawAtk, 100));
        var record = Record();
        record.AttachDungeonLogic(new RecordedFight(hero, world.System, new FightClockSystem()));
        Assert.Equal(0f, record.DamageTakenRatio());

        // Both fighters are hit before the same step, so the record has to tell the hero's loss
        // from the monster's.
        Health(hero).AddDamage(Hit(monster));
        Health(monster).AddDamage(Hit(hero));
        world.Step();

        // The loss is read from the hero's health instead of being written as a number, so the
        // test does not depend on the damage formula. With 1000 health, a loss of 100 would be a
        // ratio of 0.1.
        var lost = 1000 - Health(hero).Hp;
        Assert.True(lost > 0);
        Assert.Equal(lost, record.DamageTakenTotal());
        Assert.Equal(lost / 1000f, record.DamageTakenRatio(), 5);

        // Detached with its fight, the record takes no further hits.
        record.DetachDungeonLogic();
        Health(hero).AddDamage(Hit(monster));
        world.Step();
        Assert.Equal(lost, record.DamageTakenTotal());
    }

    [Fact]
    public void A_throwing_skill_listener_is_logged_and_ends_that_call_only()
    {
        using var log = Log.Capture();
        var record = Record();
        var calls = new List<string>();
        // A named function, because the removal below must pass a delegate equal to the one added;
        // a second lambda with the same body would not match.
        void Throwing(Entity e, SkillCastEventArgs a) => throw new InvalidOperationException("listener broke");
        record.AddEntitySkillListener((_, _) => calls.Add("first"));
        record.AddEntitySkillListener(Throwing);
        record.AddEntitySkillListener((_, _) => calls.Add("third"));
        var entity = new EntityWorld().CreateEntity();
        var args = new SkillCastEventArgs(new SkillId(1, SkillCategory.Skill, 1, 1), null!);

        // Listeners run in the order they were added. The exception stops the call before the
        // third one, but it is logged and does not reach the caller.
        record.RaiseEntitySkill(entity, args);
        Assert.Equal(["first"], calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("listener broke"));

        // With the throwing listener gone, the same event reaches both others, which shows that
        // the failure did not unregister them.
        record.RemoveEntitySkillListener(Throwing);
        record.RaiseEntitySkill(entity, args);
        Assert.Equal(["first", "first", "third"], calls);
    }
}
