/*
 * Plays select-all on the recycle screen through real clicks, then tests the stored filter and the
 * element mapping behind it. The helpers form a chain: ToHub, OpenRecycle and OpenFilter each need
 * the screen that the one before leaves open. Ticks live in the filter popup until they are
 * confirmed. Confirming fills the selection and stores the ticks for the next opening, and closing
 * by other means does neither. The two classes at the end check the stored text's defaults and
 * round trip, and how a filter element becomes a set element.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Prefs;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The recycle screen's select-all as a player meets it: the rarity filter, its confirm and what it remembers.</summary>
[Collection(GameDriver.Collection)]
public sealed class RecycleSelectAllPlayTests : IDisposable
{
    /// <summary>
    /// Booted anew for each test case. Classes in one xUnit collection do not run in parallel, so
    /// only one of these games is up at a time.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private MainCharacterData ToHub()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        return _game.Get<MainCharacterData>();
    }

    /// <summary>
    /// Needs the hub on screen. The recycle screen is reached through the equipment screen, and
    /// each wait has a step limit, so a popup that fails to open ends in a named failure and not in
    /// a hang.
    /// </summary>
    private RecyclePopup OpenRecycle()
    {
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        _game.Step(2);
        _game.Click(((EquipmentPopup)_game.TopmostPopup!).btn_recycle!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "the recycle screen did not open");
        _game.Step(3);
        return (RecyclePopup)_game.TopmostPopup!;
    }

    private FilterPopup OpenFilter(RecyclePopup recycle)
    {
        _game.Click(recycle.left!.btn_selectAll!);
        Assert.True(_game.Until(() => _game.TopmostPopup is FilterPopup, 60), "select all did not open the rarity filter");
        _game.Step(2);
        return (FilterPopup)_game.TopmostPopup!;
    }

    /// <summary>
    /// Resolved from the popup's own context, so this is the selection that the screen works on.
    /// </summary>
    private static RecycleSelection Selection(RecyclePopup recycle) => recycle.Context!.InjectionBinder.GetInstance<RecycleSelection>();

    /// <summary>
    /// A box counts as ticked only when its state and its visible check mark agree, so a mark that
    /// was not redrawn shows up as a wrong result.
    /// </summary>
    private static Rarity[] Ticked(FilterPopup filter) =>
        filter.rarityBoxes.Where(b => b.isChecked && b.sp_check!.GameObject.ActiveSelf).Select(b => b.value).ToArray();

    /// <summary>
    /// A tap toggles: it ticks an empty box and clears a ticked one.
    /// </summary>
    private void Tap(FilterPopup filter, Rarity rarity)
    {
        _game.Click(filter.rarityBoxes.Single(b => b.value == rarity).btn_box!);
        _game.Step(1);
    }

    [Fact]
    public void The_recycle_screen_marks_a_new_piece_once_and_counts_every_listed_piece_as_seen()
    {
        var hero = ToHub();
        var session = _game.Get<GlobalData>();
        // More new rings than the list makes cells for at once; rings are on no tab the equipment screen opens on.
        var rings = Enumerable.Range(0, 55)
            .Select(_ => hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, 1, 0.05f, new()), null))
            .ToList();
        // Marks all 55 rings as new for this session, which is what the marks on the cells are
        // drawn from.
        foreach (var ring in rings) session.AddRecentItem(ring);
        var recycle = OpenRecycle();
        var shown = recycle.inventory!.ShownCells;
        // At least one ring but fewer than 55 have a cell, so the check on seen pieces below also
        // covers rings that were never drawn.
        Assert.InRange(shown.Count, 1, rings.Count - 1);
        Assert.Contains(shown, c => rings.Contains(c.Equipment!) && c.newMark!.ActiveSelf);
        // The session has already forgotten the rings while their marks are still on screen. The
        // marks go only when the list is refreshed.
        Assert.All(rings, r => Assert.False(session.IsRecentItem(r)));
        recycle.RefreshList();
        _game.Step(2);
        Assert.All(recycle.inventory.ShownCells, c => Assert.False(c.newMark!.ActiveSelf));
    }

    [Fact]
    public void Select_all_chooses_exactly_the_unworn_unlocked_pieces_of_the_ticked_rarities_and_the_ticks_are_remembered()
    {
        var hero = ToHub();
        EquipmentCollectData Add(EquipmentSlot slot, Rarity rarity) =>
            hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(slot, rarity, EquipmentGrade.One, 1, 0.05f, new()), null);
        var common = Add(EquipmentSlot.Ring, Rarity.Common);
        var magic = Add(EquipmentSlot.Pant, Rarity.Magic);
        var epic = Add(EquipmentSlot.Amulet, Rarity.Epic);
        var lockedEpic = Add(EquipmentSlot.Ring, Rarity.Epic);
        var legendary = Add(EquipmentSlot.Pant, Rarity.Legendary);
        // An epic piece that is locked: its rarity will be ticked, so only the lock can keep it
        // out of the selection.
        hero.LockedEquipmentList.Lock(lockedEpic.collectId);
        var config = _game.Get<ConfigManager>();

        var recycle = OpenRecycle();
        var filter = OpenFilter(recycle);
        // One box per rarity from Common to the top one, both included. With a top rarity three
        // above Common that is 3 + 1 = 4 boxes.
        Assert.Equal(EquipmentUtilities.GetMaxRarity(config) - Rarity.Common + 1, filter.rarityBoxes.Count);
        Assert.Equal([Rarity.Common, Rarity.Magic], Ticked(filter)); // nothing confirmed yet on this visit

        // Starting from Common and Magic, the first tap adds Epic and the second removes Common,
        // which leaves Magic and Epic.
        Tap(filter, Rarity.Epic);
        Tap(filter, Rarity.Common);
        Assert.Equal([Rarity.Magic, Rarity.Epic], Ticked(filter));
        _game.Click(filter.btn_confirm!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "confirming did not close the filter");
        _game.Step(2);

        var selection = Selection(recycle);
        // Worked out from the whole bag and not only from the pieces added above, as the hero may
        // own others that match. Both sides are compared as sets, so order does not matter.
        var expected = hero.InventoryData.Query(CollectType.Equipment, null, null).Cast<EquipmentCollectData>()
            .Where(i => i.EquipmentConfigId.Rarity is Rarity.Magic or Rarity.Epic
                        && !EquipmentUtilities.IsEquipped(i, hero) && !EquipmentUtilities.IsLocked(i, hero))
            .ToHashSet();
        Assert.Equal(expected, selection.Items.ToHashSet());
        Assert.Contains(magic, selection.Items);
        Assert.Contains(epic, selection.Items);
        Assert.DoesNotContain(common, selection.Items);
        Assert.DoesNotContain(lockedEpic, selection.Items);
        Assert.DoesNotContain(legendary, selection.Items);
        // The panel of chosen pieces must list as many as the selection holds.
        Assert.Equal(selection.Count, recycle.left!.chosen!.Listed.Count);

        // Reopening ticks what was confirmed; ticks changed and then closed away are forgotten.
        filter = OpenFilter(recycle);
        Assert.Equal([Rarity.Magic, Rarity.Epic], Ticked(filter));
        // Legendary is ticked but not confirmed. Closing must leave the selection as it was and
        // must not store the tick, as the next opening shows.
        Tap(filter, Rarity.Legendary);
        _game.Click(filter.btn_close!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "the close button did not close the filter");
        Assert.Equal(expected, selection.Items.ToHashSet());

        filter = OpenFilter(recycle);
        Assert.Equal([Rarity.Magic, Rarity.Epic], Ticked(filter));
        // Escape is a second way out, and it must keep the selection just as the close button
        // does.
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "Escape did not close the filter");
        Assert.Equal(expected, selection.Items.ToHashSet());
    }

    [Fact]
    public void Confirming_with_nothing_ticked_chooses_nothing_and_the_next_opening_ticks_nothing()
    {
        ToHub();
        var recycle = OpenRecycle();
        var filter = OpenFilter(recycle);
        // Common and Magic are the ticks of a first opening, so one tap on each clears all the
        // boxes.
        Tap(filter, Rarity.Common);
        Tap(filter, Rarity.Magic);
        _game.Click(filter.btn_confirm!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60));
        Assert.Equal(0, Selection(recycle).Count);
        // An empty choice is remembered as such. If it were taken for a missing filter, Common and
        // Magic would be ticked again.
        Assert.Empty(Ticked(OpenFilter(recycle)));
    }
}

/// <summary>The stored select-all filter: its default and what an unreadable text gives.</summary>
[Collection(GameDriver.Collection)]
public sealed class SavedEquipmentFilterTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    /// <summary>
    /// Removes the stored filter while the game is still up, so that no test text stays behind
    /// under this key.
    /// </summary>
    public void Dispose()
    {
        GamePrefs.DeleteKey(GamePrefs.EQUIPMENT_FILTER);
        _game.Dispose();
    }

    /// <summary>
    /// Null stands for a key that does not exist, which differs from a key holding an empty text.
    /// All three cases must give the same defaults without throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{not a filter")]
    public void A_missing_empty_or_unreadable_filter_gives_the_default_ticks(string? stored)
    {
        if (stored is null) GamePrefs.DeleteKey(GamePrefs.EQUIPMENT_FILTER);
        else GamePrefs.SetString(GamePrefs.EQUIPMENT_FILTER, stored);
        var filter = SavedEquipmentFilter.Read();
        Assert.Equal([Rarity.Common, Rarity.Magic], filter.rarities);
        Assert.Equal([EquipmentCategory.Weapon], filter.categories);
        Assert.Equal([SetElementFilter.All], filter.elements);
    }

    [Fact]
    public void A_written_filter_reads_back_in_its_order()
    {
        SavedEquipmentFilter.Write(new EquipmentFilter { rarities = [Rarity.Mythic, Rarity.Magic] });
        // Rarities are stored as numbers, Mythic as 5 and Magic as 2, so renumbering the enum
        // would change what saved filters mean. Spaces are stripped to make the check independent
        // of the JSON layout.
        Assert.Contains("\"rarities\":[5,2]", GamePrefs.GetString(GamePrefs.EQUIPMENT_FILTER).Replace(" ", string.Empty));
        Assert.Equal([Rarity.Mythic, Rarity.Magic], SavedEquipmentFilter.Read().rarities);
        // The defaults apply only when no filter can be read. A written filter without categories
        // comes back without them, not with Weapon.
        Assert.Empty(SavedEquipmentFilter.Read().categories);
    }
}

/// <summary>
/// Checks case by case how the filter's element choice becomes a set element, where All has no
/// counterpart and gives Invalid.
/// </summary>
public sealed class EquipmentFilterSetBoxTests
{
    [Theory]
    [InlineData(SetElementFilter.All, EquipmentSetType.Invalid)]
    [InlineData(SetElementFilter.Fire, EquipmentSetType.Fire)]
    [InlineData(SetElementFilter.Ice, EquipmentSetType.Ice)]
    [InlineData(SetElementFilter.Physic, EquipmentSetType.Physic)]
    public void An_element_maps_to_the_set_element_of_its_name_and_all_to_none(SetElementFilter value, EquipmentSetType expected) =>
        Assert.Equal(expected, EquipmentFilterSetBox.ElementOf(value));
}
