/*
 * Covers the developer test loadouts: how the selector's choices are stored, and how a loadout
 * becomes the player record a test fight uses. The storage tests go through
 * DungeonSelectorState.Load and Save, which keep the map, node, difficulty and two loadouts under
 * one preference key. The build tests fill a TestLoadout, call BuildPlayerData and read the
 * record's potions, keys, inventory and PvE preset. One of them also copies the record back with
 * FillFrom, so building and copying have to agree.
 */
using Kelvaron.Game.Tests.Core;
using KV.Config;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

public sealed class TestLoadoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own host, and Dispose ends it
    /// before the next test starts.
    /// </summary>
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Without_a_stored_text_the_selection_is_chapter_one_node_one_normal_with_two_new_loadouts()
    {
        var state = DungeonSelectorState.Load();

        Assert.Equal((1, 1, Difficulty.Normal), (state.mapId, state.node, state.difficulty));
        Assert.Equal(2, state.loadouts.Length);
        foreach (var loadout in state.loadouts)
        {
            Assert.Equal((1, 1, 1), (loadout.groupId, loadout.subId, loadout.level));
            Assert.Empty(loadout.equipment);
            Assert.Empty(loadout.activeSkills);
            // An unset potion slot is reported by the false return and not by a potion value, so
            // the out argument is ignored here.
            Assert.False(loadout.TryGetPotion(PotionSlot.Slot1, out _));
        }
    }

    [Fact]
    public void The_selection_is_kept_as_one_json_text_with_enumerations_as_numbers()
    {
        var state = new DungeonSelectorState { mapId = 400, node = 101, difficulty = Difficulty.Hell };
        state.Loadout(1).level = 12;
        state.Loadout(0).SetActiveSkill(SkillSlot.Slot2, new SkillId("1_Skill3_2"));
        state.Loadout(0).SetPotion(PotionType.HpLarge, PotionSlot.Slot2);
        Assert.True(state.Save());

        var text = KV.Core.Prefs.GamePrefs.GetString(DungeonSelectorState.PreferenceKey);
        // Pins the field names, their order and the numeric enumerations of the stored text: Hell
        // is written as 2. Renaming or reordering a field breaks this prefix, and a rename would
        // also stop texts already stored from being read into that field.
        Assert.StartsWith("{\"mapId\":400,\"node\":101,\"difficulty\":2,\"loadouts\":[", text);
        var back = DungeonSelectorState.Load();
        Assert.Equal((400, 101, Difficulty.Hell, 12), (back.mapId, back.node, back.difficulty, back.Loadout(1).level));
        Assert.Equal(new SkillId("1_Skill3_2"), back.Loadout(0).GetActiveSkill(SkillSlot.Slot2));
        Assert.True(back.Loadout(0).TryGetPotion(PotionSlot.Slot2, out var potion));
        Assert.Equal(PotionType.HpLarge, potion);
    }

    /// <summary>
    /// Stock adds up per assignment and not per kind: Hp and Haste give 100 each, while Hp in both
    /// slots gives 100 + 100 = 200. In that second case both stock checks read the same potion,
    /// hence 200 twice.
    /// </summary>
    [Theory]
    [InlineData(PotionType.Hp, PotionType.Haste, 100, 100)]
    [InlineData(PotionType.Hp, PotionType.Hp, 200, 200)]
    public void A_test_character_gets_a_hundred_of_each_assigned_potion_and_both_slots(PotionType first, PotionType second, int firstStock, int secondStock)
    {
        var loadout = new TestLoadout { groupId = 2, level = 7 };
        loadout.SetPotion(first, PotionSlot.Slot1);
        loadout.SetPotion(second, PotionSlot.Slot2);

        // No config is passed; a loadout with just a group, a level and potions builds without
        // one.
        var record = loadout.BuildPlayerData(null!);

        Assert.Equal((2, 7f), (record.GroupId, record.Level));
        Assert.Equal(firstStock, record.ItemStorage.GetPotion(first).GetQuantity());
        Assert.Equal(secondStock, record.ItemStorage.GetPotion(second).GetQuantity());
        Assert.True(record.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out var a));
        Assert.True(record.PotionEquippedData.TryGetEquipped(PotionSlot.Slot2, out var b));
        Assert.Equal((first, second), (a, b));
    }

    [Fact]
    public void A_test_character_has_high_keys_the_worn_items_and_skills_and_no_item_for_an_emptied_slot()
    {
        var loadout = new TestLoadout();
        var weapon = new KV.Feature.E.EquipmentCollectData(new KV.Feature.E.EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 2, 0.5f, []), 7);
        weapon.SetLevel(9);
        loadout.SetEquipment(weapon);
        loadout.SetEquipment(new KV.Feature.E.EquipmentCollectData(new KV.Feature.E.EquipmentConfigId(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.One, 1, 0.5f, []), 8));
        // The ring is put on first and then cleared, so the test covers a slot that has been
        // emptied and not merely one that was never filled.
        loadout.ClearEquipment(EquipmentSlot.Ring);
        loadout.SetActiveSkill(SkillSlot.Slot1, new SkillId("1_Skill1_1"));
        loadout.SetPassiveSkill(SkillSlot.Slot1, new SkillId("1_Passive1_1"));

        var record = loadout.BuildPlayerData(null!);

        // The adventure keys get a maximum of 1000, while tower, boss and altar keep a maximum of
        // 3; the interval is 1000 for all four.
        Assert.Equal((1000, 1000), (record.AdventureKeys.MaxKey, record.AdventureKeys.Interval));
        Assert.Equal((3, 1000), (record.TowerKeys.MaxKey, record.TowerKeys.Interval));
        Assert.Equal((3, 1000), (record.BossKeys.MaxKey, record.BossKeys.Interval));
        Assert.Equal((3, 1000), (record.AltarOfDarknessData.Keys.MaxKey, record.AltarOfDarknessData.Keys.Interval));
        var preset = record.GetPreset(PresetMode.Pve);
        // The preset holds a key into the inventory and not the item itself, so the worn weapon
        // takes two lookups.
        var worn = record.InventoryData.GetEquipment(preset.GetEquipped(EquipmentSlot.Weapon));
        Assert.NotNull(worn);
        Assert.Equal((Rarity.Epic, 9), (worn.EquipmentConfigId.Rarity, worn.Level));
        // -1 marks a slot with nothing worn. The single inventory entry checked next shows that
        // the cleared ring was not left behind in the bag either.
        Assert.Equal(-1, preset.GetEquipped(EquipmentSlot.Ring));
        Assert.Single(record.InventoryData.Equipments);
        Assert.Equal(new SkillId("1_Skill1_1"), preset.GetActiveSkill(SkillSlot.Slot1));
        Assert.Equal(new SkillId("1_Passive1_1"), preset.GetPassiveSkill(SkillSlot.Slot1));

        // The copy back gives the same loadout.
        var again = new TestLoadout();
        again.FillFrom(record, PresetMode.Pve);
        Assert.Equal(9, again.GetEquipment(EquipmentSlot.Weapon)!.Level);
        Assert.Null(again.GetEquipment(EquipmentSlot.Ring));
        Assert.Equal(new SkillId("1_Skill1_1"), again.GetActiveSkill(SkillSlot.Slot1));
    }

    [Fact]
    public void A_stored_skill_that_is_no_skill_id_fails_the_build_naming_it()
    {
        var loadout = new TestLoadout();
        // Written straight into the stored form, where slots and skills are plain text, because
        // SetActiveSkill takes a SkillId. This is how a bad value in a stored selection would
        // arrive: it goes unnoticed until the build parses it.
        loadout.activeSkills["Slot1"] = "fireball";
        var error = Assert.ThrowsAny<Exception>(() => loadout.BuildPlayerData(null!));
        Assert.Contains("Invalid skill config id: 'fireball'", error.Message);
    }
}
