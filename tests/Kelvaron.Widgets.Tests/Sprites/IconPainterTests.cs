using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Sprites;

/// <summary>The icon painter: pictures from what names mean, the same every time, each kind told apart.</summary>
public class IconPainterTests
{
    private static string Key(string name) => Convert.ToHexString(IconPainter.PaintNew(name, 48).Pixels);

    [Theory]
    [InlineData("icon_helm_3_c1")]
    [InlineData("icon_1_skill2_1")]
    [InlineData("icon_gem_pentagon_mythic_hpScale")]
    [InlineData("a_name_no_rule_knows")]
    public void Painting_is_deterministic_and_cached(string name)
    {
        Assert.Equal(IconPainter.PaintNew(name, 64).Pixels, IconPainter.PaintNew(name, 64).Pixels);
        Assert.Same(IconPainter.Paint(name, 64), IconPainter.Paint(name, 64));
        Assert.Equal(IconPainter.PaintNew(name, 64).Pixels, IconPainter.Paint(name, 64).Pixels);
    }

    /// <summary>Groups whose members must all look different: slots, designs, weapon kinds, sizes, bosses, kinds.</summary>
    public static TheoryData<string[]> Families => new()
    {
        new[] { "icon_weaponSlot", "icon_helmetSlot", "icon_chestArmorSlot", "icon_pantSlot", "icon_ringSlot", "icon_amuletSlot" },
        new[] { "icon_helm_1_c1", "icon_helm_2_c1", "icon_helm_3_c1", "icon_helm_4_c1", "icon_helm_1_c2", "icon_helm_4_c2" },
        new[] { "icon_weapon_1_c1", "icon_weapon_1_c2", "icon_chest_1_c1", "icon_pant_1_c1", "icon_ring_1_c1", "icon_amulet_1_c1" },
        new[] { "icon_diamond", "icon_diamond_pack_1", "icon_diamond_pack_2", "icon_diamond_pack_3", "icon_diamond_pack_4" },
        new[] { "icon_boss_warden_arena", "icon_boss_warden_reborn", "icon_boss_warden_ash", "icon_boss_warden_storm", "icon_boss_warden_night", "icon_boss_warden_last" },
        new[] { "icon_potion_hp", "icon_potion_hpLarge", "icon_potion_power", "icon_potion_haste", "icon_potion_fireBomb", "icon_potion_iceBomb" },
        new[] { "icon_gem_triangle_epic_atkFlat", "icon_gem_triangle_epic_atkScale", "icon_gem_square_epic_defFlat", "icon_gem_triangle_legendary_atkFlat" },
        new[] { "icon_1_skill1_1", "icon_1_skill2_1", "icon_1_skill3_1", "icon_2_skill1_1", "icon_1_passiveEvent1", "icon_1_normalAttack" },
        // The third hero: a spear, her own headgear and gear, and her own skill pictures, none the first hero's.
        new[] { "icon_weapon_1_c1", "icon_weapon_1_c2", "icon_weapon_1_c3", "icon_weapon_2_c3", "icon_weapon_3_c3", "icon_weapon_4_c3" },
        new[] { "icon_helm_1_c3", "icon_helm_2_c3", "icon_helm_3_c3", "icon_helm_4_c3", "icon_helm_2_c1", "icon_helm_2_c2" },
        new[] { "icon_chest_2_c1", "icon_chest_2_c2", "icon_chest_2_c3", "icon_pant_2_c1", "icon_pant_2_c3", "icon_ring_2_c1", "icon_ring_2_c3", "icon_amulet_2_c1", "icon_amulet_2_c3" },
        new[] { "icon_3_skill1_1", "icon_3_skill2_1", "icon_3_skill3_1", "icon_3_skill4_1", "icon_1_skill1_1", "icon_3_normalAttack", "icon_1_normalAttack", "icon_3_passiveStat1_1" },
        new[] { "icon_character1", "icon_character2", "icon_character3" },
        new[] { "avatar_1", "avatar_2", "avatar_3" },
        // The fight's attack button shows each hero's own weapon.
        new[] { "icon_1_attack", "icon_2_attack", "icon_3_attack", "icon_attackbutton", "icon_1_normalAttack" },
        // A random equipment reward by what it may give: any item, a weapon, armour and accessories, none the plain badge.
        new[] { "icon_equipment_category_all", "icon_equipment_category_weapon", "icon_equipment_category_armor_acessories", "icon_equipment_category_armor", "a_name_no_rule_knows" },
        new[] { "icon_towerKey", "icon_bossKey", "icon_altarKey", "icon_key_adventure", "icon_chest", "icon_chestLock", "icon_card_all" },
        new[] { "icon_setting", "icon_settings", "icon_mode_boss", "icon_bossMode", "icon_feature_bossmode" },
        // Tabs whose icons the screens name from the tab: every tab its own, none the plain badge of an unknown name.
        new[] { "icon_settingGame", "icon_settingAccount", "icon_settingControl", "icon_settingGiftCode", "icon_settingDeveloper", "icon_settingLanguage", "icon_settingSupport", "a_name_no_rule_knows" },
        new[] { "icon_shopSubscription", "icon_shopDiamond", "icon_shopVideo", "icon_towerRankingLeaderboard", "icon_towerRankingReward", "icon_history", "a_name_no_rule_knows" },
        new[] { "icon_trainingBasic", "icon_trainingAdvance", "a_name_no_rule_knows" },
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_cooldown_face_is_a_plain_square_split_into_one_part_a_charge(int parts)
    {
        var img = IconPainter.PaintNew("cd_" + parts.ToString(System.Globalization.CultureInfo.InvariantCulture), 64);
        // Plain white away from the spokes (the sprite's colour tints it), see-through beyond its rounded corners.
        var face = img.Get(14, 46);
        Assert.True(face.A > 0.95f && face.R > 0.7f && MathF.Abs(face.R - face.B) < 0.02f, $"the face is {face}");
        Assert.True(img.Get(0, 0).A < 0.05f, "the corner is painted");
        // One spoke runs straight up from the middle whenever there is more than one part.
        Assert.Equal(parts > 1, img.Get(32, 8).A < 0.5f);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_member_of_a_family_has_its_own_picture(string[] names)
    {
        var keys = names.Select(Key).ToList();
        Assert.Equal(names.Length, keys.Distinct().Count());
    }

    [Fact]
    public void Rarity_goods_are_painted_in_the_rarity_palette()
    {
        // The middle of a gem is lit in its rarity's colour: its hue is the palette's.
        foreach (var (rarity, word) in new[] { (3, "epic"), (4, "legendary"), (5, "mythic") })
        {
            var img = IconPainter.PaintNew("icon_gem_square_" + word, 64);
            var c = img.Get(32, 40);
            var want = UIStyle.RarityColor(rarity);
            Assert.True(Hue(c) - Hue(want) is > -0.06f and < 0.06f, $"{word}: {c} against {want}");
        }
    }

    private static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0) return 0;
        float h = max == c.R ? (c.G - c.B) / d % 6 : max == c.G ? (c.B - c.R) / d + 2 : (c.R - c.G) / d + 4;
        return (h < 0 ? h + 6 : h) / 6f;
    }
}
