/*
 * Checks potion rules that need no running game: icon names and ids, the slot lookup, and when an
 * item is marked as new. Each test builds its own objects, so no state passes from one to another.
 */
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.PO;

namespace Kelvaron.Game.Tests.Features.Potions;

public sealed class PotionRulesTests
{
    /// <summary>
    /// HpLarge becomes hpLarge and not hplarge, since the inner capital belongs to the icon's name.
    /// The ids of these kinds lie at least 100 apart.
    /// </summary>
    [Theory]
    [InlineData(PotionType.Hp, "icon_potion_hp", 1)]
    [InlineData(PotionType.HpLarge, "icon_potion_hpLarge", 101)]
    [InlineData(PotionType.ElementResist, "icon_potion_elementResist", 601)]
    [InlineData(PotionType.IceBomb, "icon_potion_iceBomb", 1001)]
    public void Icon_names_lower_only_the_first_letter_and_collect_ids_leave_room_per_kind(PotionType type, string icon, int collectId)
    {
        Assert.Equal(icon, PotionUtils.GetIconName(type));
        Assert.Equal(collectId, new PotionItem(type).CollectId);
    }

    [Fact]
    public void Equipped_slots_answer_by_kind_and_list_the_filled_ones_in_slot_order()
    {
        var slots = new EquippedPotions();
        Assert.Empty(slots.GetEquippedTypes());
        Assert.False(slots.TryGetEquipped(PotionSlot.Slot1, out _));
        // With Slot1 still empty, the list must skip the gap instead of stopping at it or padding
        // it.
        slots.Set(PotionSlot.Slot2, PotionType.FireBomb);
        Assert.Equal([PotionType.FireBomb], slots.GetEquippedTypes());
        Assert.True(slots.TryGetSlotOf(PotionType.FireBomb, out var slot));
        Assert.Equal(PotionSlot.Slot2, slot);
        Assert.False(slots.IsEquipped(PotionType.Hp));
    }

    [Fact]
    public void Adding_nothing_leaves_the_new_mark_and_the_first_potions_set_it()
    {
        var item = new PotionItem(PotionType.Haste);
        // Neither zero nor a negative amount counts as getting potions.
        item.Add(0, RewardSource.Developer);
        item.Add(-2, RewardSource.Developer);
        Assert.False(item.IsNew);
        item.Add(1, RewardSource.Developer);
        Assert.True(item.IsNew);
        item.ClearNew();
        item.Add(1, RewardSource.Developer);
        Assert.False(item.IsNew); // already held: stays seen
    }
}
