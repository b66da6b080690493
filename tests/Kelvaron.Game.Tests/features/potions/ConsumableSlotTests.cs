/*
 * Checks how the consumable table is read and how its slots look and react in the node
 * information. The table tests fill a ConsumableItemConfig in memory, run its load step and query
 * it by kind, skill and slot. The play tests boot the game, go from the hub over the map to the
 * current node's information, and change the hero's potions or level directly. Such a change needs
 * a Refresh of the slot container before the views are read or tapped.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.PO;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.MainScene;

public sealed class ConsumableTableTests
{
    /// <summary>
    /// Each row gets level 2. OnLoaded runs last because it works on the finished rows, and a
    /// category it cannot resolve to a known skill makes it throw.
    /// </summary>
    private static ConsumableItemConfig Table(params (string Key, string Category, string Slot, string Type)[] rows)
    {
        var table = new ConsumableItemConfig();
        table.constant["1"] = new ConsumableConstantRow { slot1UnlockLevel = 3, slot2UnlockLevel = 8 };
        foreach (var (key, category, slot, type) in rows) table.skills[key] = new ConsumableSkillRow { category = category, level = 2, slot = slot, type = type };
        table.OnLoaded(string.Empty);
        return table;
    }

    [Fact]
    public void A_category_splits_into_its_name_and_number_and_finds_its_row_by_skill()
    {
        var table = Table(("Hp", "ConsumableItem12", "Slot1", "Hp"));
        var row = table.GetItem(PotionType.Hp)!;
        Assert.Equal((SkillCategory.ConsumableItem, 12), (row.GetSkillCategory(), row.CategoryNumber));
        // Level is part of the match: the rows built here are level 2, so the same category and
        // number with level 3 find nothing.
        Assert.Same(row, table.FindItem(new SkillId(1, SkillCategory.ConsumableItem, 12, 2)));
        Assert.Null(table.FindItem(new SkillId(1, SkillCategory.ConsumableItem, 12, 3)));
    }

    [Fact]
    public void A_kind_in_two_slots_is_listed_under_both_and_keeps_its_first_slot()
    {
        // Row a comes first and names Slot2, so Slot2 is the kind's own slot although Slot1 is the
        // lower one: row order decides, not slot number.
        var table = Table(("a", "ConsumableItem1", "Slot2", "Hp"), ("b", "ConsumableItem1", "Slot1", "Hp"));
        Assert.Equal([PotionType.Hp], table.GetKindsOfSlot(PotionSlot.Slot1));
        Assert.Equal([PotionType.Hp], table.GetKindsOfSlot(PotionSlot.Slot2));
        Assert.Equal(PotionSlot.Slot2, table.GetSlotOf(PotionType.Hp));
    }

    /// <summary>
    /// The slot is a zero-based index with no upper bound: 5 gets the second level, 8, just as 1
    /// does, instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 8)]
    [InlineData(5, 8)]
    public void The_second_level_serves_every_slot_but_the_first(int slot, int level) =>
        Assert.Equal(level, Table().GetConstant().GetUnlockLevel(slot));

    [Fact]
    public void A_category_that_names_no_skill_fails_the_load() =>
        Assert.ThrowsAny<FormatException>(() => Table(("Hp", "Nothing1", "Slot1", "Hp")));
}

/// <summary>The real game, headless: the node information's consumable slots.</summary>
[Collection(GameDriver.Collection)]
public sealed class ConsumableSlotTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private ConsumableSelectContainer OpenNodeInfo()
    {
        HubSteps.Reach(_game);
        _game.Click(_game.Find<MainHubView>()!.btn_adventure!.GameObject);
        // The next click looks up the current node in Placed, so the map must have placed its
        // nodes before the helper goes on.
        Assert.True(_game.UntilAnswered(() => Shown<WMPopup>() is { regionView.Placed.Count: > 0 }));
        var map = Shown<WMPopup>()!;
        _game.Click(map.regionView!.Placed[map.CurrentNodeId].GameObject);
        Assert.True(_game.Until(() => Shown<AdventureInfo>() is { Dungeon: not null }), "the node's information did not open");
        _game.Step(2);
        return Shown<AdventureInfo>()!.consumables!;
    }

    [Fact]
    public void An_equipped_potion_shows_what_the_fight_takes_and_a_locked_slot_tells_its_level()
    {
        var slots = OpenNodeInfo();
        var hero = _game.Get<MainCharacterData>();
        var config = _game.Get<ConfigManager>();
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(10, RewardSource.Developer);
        hero.PotionEquippedData.Set(PotionSlot.Slot1, PotionType.Hp);
        slots.Refresh();
        var limit = PotionUtils.GetUseLimitPerRun(hero, config);
        var shown = Assert.IsType<KV.Feature.E.PotionRewardLogic>(slots.slotViews[0].Reward);
        Assert.Equal((PotionType.Hp, Math.Min(10, limit)), (shown.PotionType, shown.Quantity()));

        // Below the bomb slot's level (a fraction short of it): the locked look, and a tap only tells the level.
        var required = PotionSlotUtils.GetPotionSlotRequiredLevel(PotionSlot.Slot2, config);
        Assert.True(required >= 2, "the shipped bomb slot opens after the first level");
        // AddLevel takes a difference, so the current level is subtracted: with a required level
        // of 8 the hero lands on about 7.7, which must not be rounded up into an open slot.
        hero.AddLevel(required - 0.3f - hero.Level);
        Assert.False(PotionSlotUtils.IsPotionSlotUnlocked(PotionSlot.Slot2, hero, config));
        slots.Refresh();
        Assert.Contains(required.ToString(System.Globalization.CultureInfo.InvariantCulture), slots.slotViews[1].lb_bottomCenter!.Text);
        _game.Click(slots.slotViews[1].GameObject);
        var said = PotionSlotUtils.LockedText(PotionSlot.Slot2, config);
        Assert.True(_game.Until(() => _game.Labels().Any(l => l.Contains(said, StringComparison.Ordinal)), 30), "no tooltip of the level; on top: " + _game.TopmostPopup?.GetType().Name);
        Assert.Null(Shown<SelectConsumableItemPopup>());

        // The missing fraction brings the hero to the required level itself, which is enough to
        // open the slot. The rule reads the hero's data, so no Refresh is needed.
        hero.AddLevel(0.3f);
        Assert.True(PotionSlotUtils.IsPotionSlotUnlocked(PotionSlot.Slot2, hero, config));
    }

    [Fact]
    public void A_tap_on_an_open_slot_chooses_its_potion_over_the_node_information_and_escape_returns_to_it()
    {
        var slots = OpenNodeInfo();
        // The potions are only owned here, not set into the slot as in the test above; that is the
        // state in which the dot lights.
        _game.Get<MainCharacterData>().ItemStorage.GetPotion(PotionType.Hp).Add(2, RewardSource.Developer);
        slots.Refresh();
        Assert.True(slots.slotDots[0].ActiveSelf, "an owned potion that fits the empty slot lights its dot");
        _game.Click(slots.slotViews[0].GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is SelectConsumableItemPopup, 30), "the choice did not open on top; on top: " + _game.TopmostPopup?.GetType().Name);
        // Escape has to close the choice alone, leaving the node information beneath it open and
        // on top again.
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is AdventureInfo, 30), "Escape did not return to the node information");
    }
}
