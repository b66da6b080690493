/*
 * Checks SkillSetRules against a small hand-built config, from slots, variants and charms to stat
 * texts and the skills a fight starts with. The constructor fills a HeroConfig, runs OnLoaded and
 * registers it beside the slot constant and a term table; tests that need other data register it
 * on the same _config before calling the rules. A skill id reads group, name, level, so
 * "1_Skill1_3" is the third variant of Skill1 in group 1. xUnit builds a new instance for each
 * test case, so a changed config doesn't reach the next one.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.Skills;

namespace Kelvaron.Game.Tests.Features.Skills;

public sealed class SkillSetRulesTests : IDisposable
{
    private static readonly CharacterId Hero = new(1, 1);
    /// <summary>
    /// The loader rejects each request, so the rules see only what a test registers.
    /// </summary>
    private readonly ConfigManager _config = new(new NoFiles());
    /// <summary>
    /// Localization.Use is static, so its handle is kept and disposed after each test case;
    /// otherwise the terms could outlast it.
    /// </summary>
    private readonly IDisposable _terms;

    public SkillSetRulesTests()
    {
        var heroes = new HeroConfig();
        // Active skill 1 in five variants (the fifth has no charm), listed out of variant order.
        Add(heroes, "Skill1", level: 3, unlock: 10);
        Add(heroes, "Skill1", level: 1, unlock: 0);
        Add(heroes, "Skill1", level: 2, unlock: 5);
        Add(heroes, "Skill1", level: 4, unlock: 15);
        Add(heroes, "Skill1", level: 5, unlock: 20);
        // Active skill 2 unlocks at 9 (plain) and 10 (first charm); active skill 3 is open from the start.
        Add(heroes, "Skill2", level: 2, unlock: 10);
        Add(heroes, "Skill2", level: 1, unlock: 9);
        Add(heroes, "Skill3", level: 1, unlock: 0);
        Add(heroes, "PassiveRecovery1", level: 1, unlock: 10);
        Add(heroes, "PassiveEvent1", level: 1, unlock: 0, combo: true);
        Add(heroes, "PassiveEvent2", level: 1, unlock: 3);
        Add(heroes, "PassiveStat1", level: 1, unlock: 0);
        // Open from the start, yet expected in none of the lists below because it is universal.
        Add(heroes, "PassiveEvent9", level: 1, unlock: 0, universal: true);
        Add(heroes, "NormalAttack1", level: 1, unlock: 0);
        Add(heroes, "AirAttack1", level: 1, unlock: 0);
        Add(heroes, "CcBreak1", level: 1, unlock: 0);
        // The differing equip source is what makes the fight test expect one logged error.
        Add(heroes, "Weapon1", level: 1, unlock: 0, equipSource: "EquipmentSystem");
        // Belongs to group 2, so index 7 must not turn up among the active indexes of Hero, which
        // are 1, 2 and 3.
        Add(heroes, "Skill7", level: 1, unlock: 0, group: 2);
        Describe(heroes, "1_Skill1_1", "Percent", "STAT_DAMAGE");
        Describe(heroes, "1_Skill3_1", "Second", "STAT_DURATION");
        Describe(heroes, "1_PassiveEvent1_1", "None", "", group: "PassiveDefense");
        // Comes after the last Add and Describe; put new rows above it so that they are present
        // when it runs.
        heroes.OnLoaded("");
        _config.Register(new HeroAndMonsterConfig(heroes, new MonsterConfig()), "");
        _config.Register(new GameConfigConstant { constant = { maxPassiveSlot = 4 } }, "");
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string>
        {
            ["UNCHARMED_DESC"] = "Plain",
            ["CHAR3_SKILL2_CHARM_1_NAME"] = "Storm Edge",
            ["CHAR3_SKILL2_CHARM_1_DESC"] = "Strikes twice.",
            ["STAT_DAMAGE"] = "Damage",
        }));
    }

    public void Dispose() => _terms.Dispose();

    /// <summary>
    /// The key is the id built from group, name and level, so a second call with the same three
    /// replaces the first entry.
    /// </summary>
    private static void Add(HeroConfig heroes, string name, int level, int unlock, bool combo = false, bool universal = false,
        string equipSource = "SkillSystem", int group = 1)
    {
        var entry = new SkillConfigEntry
        {
            groupId = group, name = name, level = level, unlockLevel = unlock, combo = combo, universal = universal, equipSource = equipSource,
        };
        heroes.skills[entry.GetSkillId().Text] = entry;
    }

    /// <summary>
    /// A skill that gets no call here has no description at all; the stat tests use Skill2 for that
    /// case.
    /// </summary>
    private static void Describe(HeroConfig heroes, string skill, string unit, string statName, string group = "PassiveOffense") =>
        heroes.descriptions[skill] = new SkillDescriptionEntry { powerScaleUnitType = unit, powerScaleAlias = statName, passiveGroup = group };

    /// <summary>
    /// The level may be fractional, as in 9.5, which is how the unlock test gets between two
    /// required levels.
    /// </summary>
    private static MainCharacterData Player(float level)
    {
        var player = new MainCharacterData(1, 1, 0, null);
        player.SetLevel(level);
        return player;
    }

    private static SkillId Id(string text) => new(text);

    private static string[] Texts(IEnumerable<SkillId> ids) => ids.Select(i => i.Text).ToArray();

    [Theory]
    [InlineData(-1, SkillSlot.None)]
    [InlineData(0, SkillSlot.Slot1)]
    [InlineData(2, SkillSlot.Slot3)]
    [InlineData(3, SkillSlot.None)]
    public void Active_slot_of_index(int index, SkillSlot expected) => Assert.Equal(expected, SkillSetRules.ActiveSlotOfIndex(index));

    [Theory]
    [InlineData(0, SkillSlot.None)]
    [InlineData(1, SkillSlot.Slot1)]
    [InlineData(3, SkillSlot.Slot3)]
    [InlineData(4, SkillSlot.None)]
    public void Active_slot_of_number(int number, SkillSlot expected) => Assert.Equal(expected, SkillSetRules.ActiveSlotOfNumber(number));

    /// <summary>
    /// With maxPassiveSlot at 4, indexes 0 to 3 are valid; the first value outside on either side
    /// gives None.
    /// </summary>
    [Theory]
    [InlineData(-1, SkillSlot.None)]
    [InlineData(0, SkillSlot.Slot1)]
    [InlineData(3, SkillSlot.Slot4)]
    [InlineData(4, SkillSlot.None)]
    public void Passive_slot_of_index_follows_the_configured_count(int index, SkillSlot expected) =>
        Assert.Equal(expected, SkillSetRules.PassiveSlotOfIndex(index, _config));

    [Theory]
    [InlineData(0, SkillSlot.None)]
    [InlineData(1, SkillSlot.Slot1)]
    [InlineData(4, SkillSlot.Slot4)]
    [InlineData(5, SkillSlot.None)]
    public void Passive_slot_of_number_follows_the_configured_count(int number, SkillSlot expected) =>
        Assert.Equal(expected, SkillSetRules.PassiveSlotOfNumber(number, _config));

    [Fact]
    public void A_passive_slot_count_beyond_the_slot_names_is_held_at_nine()
    {
        // Takes the place of the constant registered in the constructor: the count now follows 12,
        // held at 9, and no longer 4.
        _config.Register(new GameConfigConstant { constant = { maxPassiveSlot = 12 } }, "");
        Assert.Equal(9, SkillSetRules.PassiveSlotCount(_config));
        Assert.Equal(SkillSlot.Slot9, SkillSetRules.PassiveSlotOfNumber(9, _config));
        Assert.Equal(SkillSlot.None, SkillSetRules.PassiveSlotOfNumber(10, _config));
    }

    [Fact]
    public void Variants_come_in_variant_order_and_locked_ones_only_when_asked()
    {
        // GetAllVariants takes no level and returns all five, sorted by variant although they were
        // added as 3, 1, 2, 4, 5.
        Assert.Equal(["1_Skill1_1", "1_Skill1_2", "1_Skill1_3", "1_Skill1_4", "1_Skill1_5"], Texts(SkillSetRules.GetAllVariants(1, Hero, _config)));
        // At level 12 the variants requiring 0, 5 and 10 are open, while those requiring 15 and 20
        // are left out.
        Assert.Equal(["1_Skill1_1", "1_Skill1_2", "1_Skill1_3"], Texts(SkillSetRules.GetSkillVariants(1, Player(12), _config, includeLocked: false)));
        Assert.Equal(5, SkillSetRules.GetSkillVariants(1, Player(12), _config, includeLocked: true).Count);
        // A skill index with no entries gives an empty list.
        Assert.Empty(SkillSetRules.GetAllVariants(6, Hero, _config));
    }

    /// <summary>
    /// The charm is the position in the list: first is Uncharmed, second Charm1, fourth Charm3. The
    /// fifth lies past the last charm and is Undefined, whereas a skill that isn't in the list at
    /// all counts as Uncharmed.
    /// </summary>
    [Theory]
    [InlineData("1_Skill1_1", SkillCharm.Uncharmed)]
    [InlineData("1_Skill1_2", SkillCharm.Charm1)]
    [InlineData("1_Skill1_4", SkillCharm.Charm3)]
    [InlineData("1_Skill1_5", SkillCharm.Undefined)]
    [InlineData("1_Skill1_9", SkillCharm.Uncharmed)]
    [InlineData("1_Skill2_2", SkillCharm.Uncharmed)]
    public void Charm_index_is_the_place_among_the_variants(string skill, SkillCharm expected) =>
        Assert.Equal(expected, SkillSetRules.CharmIndexOf(Id(skill), SkillSetRules.GetAllVariants(1, Hero, _config)));

    [Theory]
    [InlineData("1_Skill1_3", SkillCharm.Charm2)] // locked at level 1, yet numbered among all variants
    [InlineData("1_Skill2_2", SkillCharm.Charm1)]
    [InlineData("1_PassiveEvent1_1", SkillCharm.Uncharmed)]
    [InlineData("1_NormalAttack1_1", SkillCharm.Uncharmed)]
    public void Only_active_skills_have_charms_and_the_numbering_ignores_the_level(string skill, SkillCharm expected) =>
        Assert.Equal(expected, SkillSetRules.CharmOf(Id(skill), Player(1), _config));

    [Theory]
    [InlineData(-1, SkillCharm.Undefined)]
    [InlineData(0, SkillCharm.Uncharmed)]
    [InlineData(3, SkillCharm.Charm3)]
    [InlineData(4, SkillCharm.Undefined)]
    public void Charm_of_index(int index, SkillCharm expected) => Assert.Equal(expected, SkillSetRules.CharmOfIndex(index));

    /// <summary>
    /// The key is built from character, skill index and charm number. Uncharmed has a name of its
    /// own and an empty description, and a key with no term comes back as the key itself.
    /// </summary>
    [Theory]
    [InlineData(3, 2, SkillCharm.Uncharmed, "Plain", "")]
    [InlineData(3, 2, SkillCharm.Charm1, "Storm Edge", "Strikes twice.")]
    [InlineData(1, 1, SkillCharm.Charm2, "CHAR1_SKILL1_CHARM_2_NAME", "CHAR1_SKILL1_CHARM_2_DESC")]
    public void Charm_texts(int character, int index, SkillCharm charm, string name, string description)
    {
        Assert.Equal(name, SkillSetRules.CharmName(character, index, charm));
        Assert.Equal(description, SkillSetRules.CharmDescription(character, index, charm));
    }

    [Fact]
    public void Charm_icon_is_named_by_the_charm_number_in_the_icon_atlas()
    {
        Assert.Equal("icon_skillCharm_2", SkillSetRules.CharmIconName(SkillCharm.Charm2));
        Assert.Equal("IconAtlas", SkillSetRules.CharmIconAtlas());
    }

    /// <summary>
    /// Level 9.5 meets a requirement of 9 but not of 10, and exactly 10 is enough. A skill with no
    /// entry stays locked at any level.
    /// </summary>
    [Theory]
    [InlineData(9.5f, "1_Skill2_1", true)]
    [InlineData(9.5f, "1_Skill2_2", false)]
    [InlineData(10f, "1_Skill2_2", true)]
    [InlineData(50f, "1_Skill2_9", false)] // no entry
    public void A_skill_unlocks_at_its_required_level(float level, string skill, bool unlocked) =>
        Assert.Equal(unlocked, SkillSetRules.IsSkillUnlocked(Id(skill), Player(level), _config));

    /// <summary>
    /// A result of 0 can mean "open from the start" or "no entry", and IsSkillUnlocked treats the
    /// latter as locked, so don't use this number alone to decide whether a skill is open.
    /// </summary>
    [Theory]
    [InlineData("1_Skill1_3", 10)]
    [InlineData("1_Skill1_9", 0)]
    public void Required_level_is_zero_without_an_entry(string skill, int expected) =>
        Assert.Equal(expected, SkillSetRules.RequiredLevelOf(1, Id(skill), _config));

    /// <summary>
    /// One open variant is enough for an index: at level 9 the plain Skill2 brings in 2, though its
    /// charm needs 10. GetActiveIndices ignores the level.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 1, 3 })]
    [InlineData(9f, new[] { 1, 2, 3 })]
    public void Unlocked_active_indexes_grow_with_the_level(float level, int[] expected)
    {
        Assert.Equal(expected, SkillSetRules.GetUnlockedActiveIndices(Player(level), _config));
        Assert.Equal([1, 2, 3], SkillSetRules.GetActiveIndices(Hero, _config));
    }

    [Fact]
    public void Skill_lists_hold_the_character_own_entries_of_their_categories_unordered_ones_first()
    {
        // The combo (ordering) entry goes last; the universal one is in no list.
        Assert.Equal(["1_PassiveEvent2_1", "1_PassiveRecovery1_1", "1_PassiveEvent1_1"],
            Texts(SkillSetRules.GetPassiveEntries(Hero, _config).Select(e => e.GetSkillId())));
        // The air attack comes first although it was added after the normal one, so the order
        // isn't that of insertion.
        Assert.Equal(["1_AirAttack1_1", "1_NormalAttack1_1"], Texts(SkillSetRules.GetBasicEntries(Hero, _config).Select(e => e.GetSkillId())));
        Assert.Equal(["1_PassiveRecovery1_1"], Texts(SkillSetRules.GetRecoveryEntries(Hero, _config).Select(e => e.GetSkillId())));
        Assert.Equal(["1_CcBreak1_1"], Texts(SkillSetRules.GetCcBreakEntries(Hero, _config).Select(e => e.GetSkillId())));
        // At level 1 only the combo passive is open, since the other two listed ones need 3 and
        // 10. PassiveStat1 is open as well but doesn't belong to this list.
        Assert.Equal(["1_PassiveEvent1_1"], Texts(SkillSetRules.GetUnlockedPassives(Player(1), _config)));
    }

    /// <summary>
    /// Percent values are multiplied by 100 and shown with at most two decimals: 12.345 reads
    /// 12.34, not 12.35. The 0.29 case guards against binary error, as 0.29 * 100 falls just short
    /// of 29 in a double. Seconds are shown as they are, and a unit of None gives a dash.
    /// </summary>
    [Theory]
    [InlineData("1_Skill1_1", 0.12345, "12.34")]
    [InlineData("1_Skill1_1", 0.29, "29")]
    [InlineData("1_Skill1_1", 1.5, "150")]
    [InlineData("1_Skill3_1", 2.5, "2.5")]
    [InlineData("1_PassiveEvent1_1", 0.5, "-")]
    [InlineData("1_Skill2_1", 0.5, "-")] // no description
    public void Stat_number_by_unit(string skill, double value, string expected) =>
        Assert.Equal(expected, SkillSetRules.StatNumber(Id(skill), value, _config));

    /// <summary>
    /// STAT_DURATION has no term, so its key is shown. An empty alias and a missing description
    /// both give a dash for the name, but only the missing description makes the group Undefined.
    /// </summary>
    [Theory]
    [InlineData("1_Skill1_1", "%", "Damage", PassiveGroup.PassiveOffense)]
    [InlineData("1_Skill3_1", "s", "STAT_DURATION", PassiveGroup.PassiveOffense)]
    [InlineData("1_PassiveEvent1_1", "", "-", PassiveGroup.PassiveDefense)]
    [InlineData("1_Skill2_1", "", "-", PassiveGroup.Undefined)]
    public void Unit_suffix_stat_name_and_group(string skill, string suffix, string name, PassiveGroup group)
    {
        Assert.Equal(suffix, SkillSetRules.StatUnitSuffix(Id(skill), _config));
        Assert.Equal(name, SkillSetRules.StatName(Id(skill), Hero, _config));
        Assert.Equal(group, SkillSetRules.SkillGroupOf(Id(skill), _config));
    }

    [Fact]
    public void Stat_value_shows_a_positive_bonus_in_orange_before_the_unit()
    {
        // The codes are asked for rather than written out, so a palette change doesn't break the
        // test; only their form of eight hex digits is fixed.
        var plain = SkillSetRules.ColourCode(TextStyleId.TextDefault);
        var orange = SkillSetRules.ColourCode(TextStyleId.TextOrange);
        Assert.Matches("^[0-9A-F]{8}$", plain);
        // The first [-] closes the orange and the last one the base colour, which puts the percent
        // sign back in the base colour. A bonus of 0 drops the whole bracket.
        Assert.Equal($"[{plain}]25[{orange}](+5)[-]%[-]", SkillSetRules.StatValueText(Id("1_Skill1_1"), 0.25, 0.05, _config, TextStyleId.TextDefault));
        Assert.Equal($"[{plain}]25%[-]", SkillSetRules.StatValueText(Id("1_Skill1_1"), 0.25, 0, _config, TextStyleId.TextDefault));
    }

    [Fact]
    public void A_fight_starts_with_the_preset_active_then_passive_skills_and_reports_foreign_equip_sources()
    {
        var player = Player(20);
        var pve = player.GetPreset(PresetMode.Pve);
        // Set before the active skills, yet expected last in the result: the order comes from the
        // kind of skill, not from when it was equipped.
        pve.SetPassiveSkill(SkillSlot.Slot1, Id("1_PassiveRecovery1_1"));
        pve.SetActiveSkill(SkillSlot.Slot1, Id("1_Skill1_2"));
        pve.SetActiveSkill(SkillSlot.Slot2, Id("1_Weapon1_1"));
        pve.SetActiveSkill(SkillSlot.Slot3, Id("1_Skill5_1")); // no entry: kept, not reported
        player.GetPreset(PresetMode.Pvp).SetActiveSkill(SkillSlot.Slot1, Id("1_Skill3_1"));

        // Capture must start before the skill set is built, or the error it reports would be
        // missed.
        using var log = Log.Capture();
        var skills = SkillSetRules.GetCombatSkillSet(player, _config, PresetMode.Pve);

        Assert.Equal(["1_Skill1_2", "1_Weapon1_1", "1_Skill5_1", "1_PassiveRecovery1_1"], Texts(skills));
        var error = Assert.Single(log.Errors);
        Assert.Equal("Skill 1_Weapon1_1 with EquipSource of 'EquipmentSystem' appears in skill set of SkillSystem", error.Message);
        // The presets are separate: the Pvp set holds its own skill and nothing from Pve.
        Assert.Equal(["1_Skill3_1"], Texts(SkillSetRules.GetCombatSkillSet(player, _config, PresetMode.Pvp)));
        Assert.Equal(["1_PassiveRecovery1_1"], Texts(SkillSetRules.GetEquippedRecoveryPassives(player, PresetMode.Pve)));
        // The number comes from the skill's name, so Skill5 counts without having an entry, while
        // Weapon1 gives no index.
        Assert.Equal([1, 5], SkillSetRules.EquippedActiveIndices(player, PresetMode.Pve));
    }

    [Fact]
    public void A_fight_adds_the_skills_of_the_equipped_consumables_in_slot_order_and_skips_empty_slots_and_kinds_without_a_row()
    {
        var consumables = new ConsumableItemConfig();
        // The row's type ties it to a PotionType, and its category and level make up the skill id:
        // ConsumableItem3 at level 4, held by a character of group 1, becomes 1_ConsumableItem3_4.
        consumables.skills["Power"] = new ConsumableSkillRow { category = "ConsumableItem2", level = 1, slot = "Slot1", type = "Power" };
        consumables.skills["IceBomb"] = new ConsumableSkillRow { category = "ConsumableItem3", level = 4, slot = "Slot2", type = "IceBomb" };
        consumables.OnLoaded("");
        _config.Register(consumables, "");
        var player = Player(20);
        player.GetPreset(PresetMode.Pve).SetActiveSkill(SkillSlot.Slot1, Id("1_Skill1_1"));

        // Only the second slot is filled, so the empty first one must leave no gap or null in the
        // set. Consumables follow the preset's skills.
        player.PotionEquippedData.Set(PotionSlot.Slot2, PotionType.IceBomb);
        Assert.Equal(["1_Skill1_1", "1_ConsumableItem3_4"], Texts(SkillSetRules.GetCombatSkillSet(player, _config, PresetMode.Pve)));

        // Filled after Slot2 but listed before it, which shows that slot order decides.
        player.PotionEquippedData.Set(PotionSlot.Slot1, PotionType.Power);
        Assert.Equal(["1_ConsumableItem2_1", "1_ConsumableItem3_4"], Texts(SkillSetRules.GetPotionSkills(player, _config)));

        player.PotionEquippedData.Set(PotionSlot.Slot1, PotionType.Haste); // no row: no skill
        Assert.Equal(["1_ConsumableItem3_4"], Texts(SkillSetRules.GetPotionSkills(player, _config)));

        // Slot by slot: the kind held, the skill it casts, and back from the skill to its kind whoever casts it.
        Assert.Equal(PotionType.Haste, SkillSetRules.PotionInSlot(SkillSetRules.PotionSlotOfIndex(0), player));
        Assert.Null(SkillSetRules.PotionSkillInSlot(PotionSlot.Slot1, player, _config));
        Assert.Equal("1_ConsumableItem3_4", SkillSetRules.PotionSkillInSlot(PotionSlot.Slot2, player, _config)!.Text);
        player.PotionEquippedData.Clear(PotionSlot.Slot2);
        Assert.Null(SkillSetRules.PotionSkillInSlot(PotionSlot.Slot2, player, _config));
        // The id is of group 2 while the holder is of group 1: the lookup goes by category and
        // level and ignores the group.
        Assert.True(SkillSetRules.PotionTypeOfSkill(Id("2_ConsumableItem3_4"), _config, out var kind));
        Assert.Equal(PotionType.IceBomb, kind);
        Assert.False(SkillSetRules.PotionTypeOfSkill(Id("1_Skill1_1"), _config, out _));
        Assert.Null(SkillSetRules.PotionSkillOfType(PotionType.Haste, 1, _config));
    }

    [Fact]
    public void A_new_character_starts_with_its_unlocked_active_skills_in_their_first_variants_in_both_presets()
    {
        var init = new CharacterInitConfig();
        init.config["1"] = new CharacterStartRow { groupId = 1 };
        init.OnLoaded("{}");
        _config.Register(init, "{}");

        // Skill2 needs level 9 and is passed over, so Skill3 moves up into Slot2. Slots are filled
        // without gaps and don't match skill indexes.
        var hero = CharacterFactory.CreateCharacter(1, 1, _config);

        foreach (var preset in new[] { PresetMode.Pve, PresetMode.Pvp })
        {
            var loadout = hero.GetPreset(preset);
            Assert.Equal("1_Skill1_1", loadout.GetActiveSkill(SkillSlot.Slot1)?.Text);
            Assert.Equal("1_Skill3_1", loadout.GetActiveSkill(SkillSlot.Slot2)?.Text);
            Assert.Null(loadout.GetActiveSkill(SkillSlot.Slot3));
            // GetCharm takes the skill index, not the slot, and gives the variant chosen for that
            // skill.
            Assert.Equal("1_Skill1_1", loadout.GetCharm(1)?.Text);
        }
    }

    [Fact]
    public void Orderings_compare_level_plus_ten_times_the_required_level()
    {
        SkillConfigEntry E(string name, int level, int unlock)
        {
            var entry = new SkillConfigEntry { groupId = 1, name = name, level = level, unlockLevel = unlock };
            // These entries go into no HeroConfig, so Prepare is called by hand before they are
            // compared.
            entry.Prepare();
            return entry;
        }
        // Variant 9 requiring level 0 weighs 9 + 0 = 9, variant 1 requiring level 1 weighs 1 + 10
        // = 11, so the required level outweighs the variant number here.
        Assert.True(SkillSetRules.CompareVariants(E("Skill1", 9, 0), E("Skill1", 1, 1)) < 0);
        Assert.True(SkillSetRules.CompareRequiredLevel(E("Skill1", 9, 2), E("Skill1", 1, 1)) > 0);
        // Groups are ordered by their variants rather than by index: 1 against 11 puts group 2
        // ahead of group 1. A group with no variants sorts before one that has some.
        Assert.True(SkillSetRules.CompareActiveGroups((2, [E("Skill2", 1, 0)]), (1, [E("Skill1", 1, 1)])) < 0);
        Assert.True(SkillSetRules.CompareActiveGroups((2, [E("Skill2", 1, 0)]), (1, [])) > 0);
    }

    private sealed class NoFiles : IConfigTextLoader
    {
        /// <summary>
        /// The failure is delivered through the promise, not thrown at the caller.
        /// </summary>
        public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) => Promise.Rejected<string>(new FileNotFoundException(path));
    }
}
