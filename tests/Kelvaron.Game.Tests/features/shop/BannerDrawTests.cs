/*
 * Checks the card draw itself: its rarities, the miss counters that guarantee a good card, the
 * rotation of legendary pools and the seeds. A test sets the counters in the hero's shop data,
 * seeds the global random generator and draws, then reads the cards and the same counters again.
 * The draw changes that state as it goes, so a test that repeats a draw must first put back the
 * counters it depends on.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.S;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Shop;

public sealed class BannerDrawTests : IDisposable
{
    private readonly EquipmentKit _kit = ShopKit.Create();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A hidden reward is unwrapped until an equipment card is reached. One that has not been
    /// resolved matches no case and throws.
    /// </summary>
    private static EquipmentConfigId Card(AbsRewardLogic reward) => reward switch
    {
        EquipmentRewardLogic e => e.EquipmentConfigId,
        ObscureRewardLogic { Resolved: { } r } => Card(r),
        _ => throw new InvalidOperationException("Not an equipment card: " + reward.GetType().Name),
    };

    /// <summary>
    /// Without a seed the draw continues from wherever the global generator stands. ToList finishes
    /// the draw here, before the caller looks at the counters.
    /// </summary>
    private List<EquipmentConfigId> Draw(BannerCategory category, int quantity, int? seed = null)
    {
        if (seed is { } s) GameRandom.InitState(s);
        return new DrawCardsLogic().Generate(category, quantity, _kit.Hero, _kit.Config).Select(Card).ToList();
    }

    /// <summary>
    /// The tests write through the returned object and expect the next draw to see it, so it has to
    /// be the hero's live state.
    /// </summary>
    private BannerDrawState State(BannerCategory category) => _kit.Hero.ShopData.GetDrawState(category);

    [Fact]
    public void The_same_seed_and_state_give_the_same_cards()
    {
        var first = Draw(BannerCategory.All, 10, 777).Select(c => (c.Slot, c.Rarity, c.Id, c.Grade)).ToList();
        // The numbers are copied into a tuple because the lines below reset the state object
        // itself.
        var stateAfter = (State(BannerCategory.All).legendaryMisses, State(BannerCategory.All).epicMisses);
        // The seed alone does not fix the result: the miss counters steer the draw too, so all
        // three go back to zero before the second run.
        _kit.Hero.ShopData.GetDrawState(BannerCategory.All).legendaryMisses = 0;
        State(BannerCategory.All).epicMisses = 0;
        State(BannerCategory.All).magicMisses = 0;
        var second = Draw(BannerCategory.All, 10, 777).Select(c => (c.Slot, c.Rarity, c.Id, c.Grade)).ToList();
        Assert.Equal(first, second);
        Assert.Equal(stateAfter, (State(BannerCategory.All).legendaryMisses, State(BannerCategory.All).epicMisses));
        Assert.Equal(10, first.Count);
    }

    [Fact]
    public void Draw_seeds_follow_one_sequence_per_banner_and_quantity()
    {
        var hero = _kit.Hero;
        var owner = hero.GetRandomSeedData().ShopCard.Owner;
        var key = new DrawSeedKey(BannerCategory.Weapon, 10);
        // The first seed lies above the owner's number by 100 for each category step, 5 for each
        // card and 1. For a quantity of 10 the last two give 51, for a quantity of 1 they give 6.
        var s = owner + (int)BannerCategory.Weapon * 100 + 10 * 5 + 1;
        Assert.Equal(s, DrawSeeds.Next(hero, key, advance: true));
        Assert.Equal(s + 1, DrawSeeds.Next(hero, key, advance: true));
        // Without advancing, the call just looks ahead: it gives s + 2, and the last line gets s +
        // 2 again. The single draw in between has its own sequence and does not shift this one.
        Assert.Equal(s + 2, DrawSeeds.Next(hero, key, advance: false));
        Assert.Equal(owner + (int)BannerCategory.Weapon * 100 + 5 + 1, DrawSeeds.Next(hero, new DrawSeedKey(BannerCategory.Weapon, 1), advance: true));
        Assert.Equal(s + 2, DrawSeeds.Next(hero, key, advance: true));
    }

    [Theory]
    [InlineData(49, Rarity.Legendary)]
    public void The_legendary_pity_makes_the_card_at_its_count_legendary(int misses, Rarity expected)
    {
        // Many seeds are tried so that the guarantee, not a lucky roll, must explain the result.
        // The counter is set again in each round because the draw resets it: 49 misses make this
        // the 50th card.
        for (var seed = 0; seed < 20; seed++)
        {
            State(BannerCategory.All).legendaryMisses = misses;
            Assert.Equal(expected, Draw(BannerCategory.All, 1, seed)[0].Rarity);
            Assert.Equal(0, State(BannerCategory.All).legendaryMisses);
        }
    }

    [Fact]
    public void The_epic_pity_makes_the_tenth_card_at_least_epic_and_misses_count_up()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            State(BannerCategory.All).legendaryMisses = 0;
            State(BannerCategory.All).epicMisses = 9;
            var card = Draw(BannerCategory.All, 1, seed)[0];
            // A legendary is also allowed, as the roll may beat the guarantee.
            Assert.True(card.Rarity >= Rarity.Epic, "seed " + seed + " gave " + card.Rarity);
            if (card.Rarity == Rarity.Epic)
            {
                // An epic card clears the epic counter but is still a miss for the legendary one,
                // which goes from 0 to 1.
                Assert.Equal(1, State(BannerCategory.All).legendaryMisses);
                Assert.Equal(0, State(BannerCategory.All).epicMisses);
            }
        }
    }

    [Fact]
    public void A_common_card_raises_the_three_miss_counters()
    {
        // Searches for a seed that gives a common card, clearing the counters before each try, and
        // checks the first one found.
        for (var seed = 0; seed < 50; seed++)
        {
            var state = State(BannerCategory.All);
            state.legendaryMisses = state.epicMisses = state.magicMisses = 0;
            if (Draw(BannerCategory.All, 1, seed)[0].Rarity != Rarity.Common) continue;
            Assert.Equal((1, 1, 1), (state.legendaryMisses, state.epicMisses, state.magicMisses));
            return;
        }
        Assert.Fail("no common card in 50 seeds");
    }

    [Fact]
    public void After_the_shop_legendary_the_next_legendary_is_the_exclusive_one_which_empties_the_rotation()
    {
        var state = State(BannerCategory.Weapon);
        // With the shop pool already in the rotation the exclusive pool is next, and 49 misses
        // force a legendary to be drawn from it.
        state.LegendaryCycle.Add(BannerPoolType.ShopLegendaryWeapon);
        state.legendaryMisses = 49;
        var card = Draw(BannerCategory.Weapon, 1, 5)[0];
        Assert.Equal((Rarity.Legendary, EquipmentSlot.Weapon, 4), (card.Rarity, card.Slot, card.Id));
        Assert.Empty(state.LegendaryCycle);

        for (var seed = 0; seed < 30; seed++)
        {
            // The rotation is left alone between rounds, so it alternates between empty and
            // holding the shop pool.
            state.legendaryMisses = 49;
            Draw(BannerCategory.Weapon, 1, seed);
            // The shop pool stays in the rotation until the exclusive one is drawn, which empties it.
            Assert.True(state.LegendaryCycle.Count == 0 || state.LegendaryCycle.SequenceEqual([BannerPoolType.ShopLegendaryWeapon]));
        }
    }

    [Fact]
    public void Five_exclusive_armor_legendaries_give_the_five_armor_slots_then_a_new_cycle()
    {
        var state = State(BannerCategory.Armor);
        var slots = new List<EquipmentSlot>();
        for (var i = 0; i < 6; i++)
        {
            // Puts the rotation back to the point where the exclusive pool is due, so all six
            // draws come from it. ExclusiveSlots is not touched and carries the slots already
            // given.
            state.LegendaryCycle.Clear();
            state.LegendaryCycle.Add(BannerPoolType.ShopLegendaryArmor);
            state.legendaryMisses = 49;
            slots.Add(Draw(BannerCategory.Armor, 1, 100 + i)[0].Slot);
            if (i == 4) Assert.Empty(state.ExclusiveSlots);
        }
        // The slots come in random order, so they are sorted by enum value before comparing; the
        // expected list must stand in that order.
        Assert.Equal(new[] { EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Ring, EquipmentSlot.Amulet },
            slots.Take(5).Order().ToArray());
        Assert.Equal(new[] { slots[5] }, state.ExclusiveSlots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_commons_the_magic_tier_always_hits(bool pseudoRandom)
    {
        var card = System.Text.Json.Nodes.JsonNode.Parse(ShopKit.ShippedText("ShopCardConfig"))!;
        card["bannerInfos"]!["1"]!["commonRate"] = 0;
        card["constant"]!["1"]!["usePseudoRandom"] = pseudoRandom;
        var config = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
        GameRandom.InitState(11);
        var logic = new DrawCardsLogic();
        // Sixty cards make a stray common likely to show. The logic is called directly because
        // Draw would use the kit's own config instead of the edited one.
        var cards = logic.Generate(BannerCategory.All, 60, _kit.Hero, config).Select(Card).ToList();
        Assert.Equal(60, cards.Count);
        Assert.DoesNotContain(cards, c => c.Rarity == Rarity.Common);
        // Read after Generate, which receives the config whose flag decides the kind of generator.
        Assert.Equal(pseudoRandom, logic.Random is KV.Core.Prefs.PseudoRandom);
    }

    [Fact]
    public void A_quantity_of_zero_draws_nothing_and_changes_nothing()
    {
        Assert.Empty(Draw(BannerCategory.All, 0, 1));
        Assert.Equal(0, State(BannerCategory.All).legendaryMisses);
    }
}
