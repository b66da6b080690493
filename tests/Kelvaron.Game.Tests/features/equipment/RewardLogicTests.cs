/*
 * Checks how reward rows of the default config, and rewards built by hand, turn into reward logics
 * and what granting them changes on the hero. Most tests take a row from the kit's config or call
 * RewardUtils, then pass the logic to Grant, which dispatches the game's own signal, and read the
 * hero, inventory or account afterwards. Others look at the reward alone: its display texts, its
 * one-time draw, merging, or a round trip through JSON. The kit is the shared state, and the
 * changes to gold, diamonds, keys and items are measured against values read before the grant.
 */
using Kelvaron.Engine;
using KV.Account;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>Rows of the default data become reward logics and grant through the game's reward command.</summary>
public sealed class RewardLogicTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own kit and
    /// no grant carries over to another.
    /// </summary>
    private readonly EquipmentKit _kit = new();

    public void Dispose()
    {
        _kit.Dispose();
        _kit.DeleteData();
    }

    /// <summary>
    /// The asserts right after a call depend on the dispatch having finished its work when it
    /// returns.
    /// </summary>
    private void Grant(AbsRewardLogic reward, RewardSource source) =>
        _kit.Get<AddRewardFromItemInfoSignal>().Dispatch(new AddRewardParameter(reward, null, false, source));

    /// <summary>
    /// The first part of the id is fixed at 1, so the tests only choose the node; each call here
    /// leaves the difficulty at Normal.
    /// </summary>
    private static DungeonId Node(int node, Difficulty difficulty = Difficulty.Normal) => new(1, node, difficulty);

    [Fact]
    public void An_adventure_key_reward_shows_the_stamina_icon_in_a_magic_frame_with_its_text_and_adds_past_the_most()
    {
        var keys = new AdventureKeyRewardLogic(1500);
        var look = keys.RewardVisualInfo(_kit.Hero, _kit.Config);
        Assert.Equal("icon_stamina", look.IconName());
        Assert.Equal("IconAtlas", look.IconAtlasName());
        Assert.Equal(Rarity.Magic, look.Rarity());
        Assert.Equal("Adventure key", look.Name());
        Assert.Equal("Key", look.ItemType());
        Assert.Equal("A key that opens adventure stages.", look.Desc());
        Assert.Equal("1,500", look.BottomCenterText());
        // 999 is the largest amount that still shows without a separator.
        Assert.Equal("999", new AdventureKeyRewardLogic(999).RewardVisualInfo(_kit.Hero, _kit.Config).BottomCenterText());
        // The amounts differ, 1500 against 2, so two key rewards count as the same whatever they
        // hold.
        Assert.True(keys.IsSameInfo(new AdventureKeyRewardLogic(2), false));

        var before = _kit.Hero.AdventureKeys.CurrentKeys();
        Grant(keys, RewardSource.BuyAdventureKey);
        // The whole 1500 must arrive; a grant that stopped at a maximum would give a smaller sum.
        Assert.Equal(before + 1500, _kit.Hero.AdventureKeys.CurrentKeys());
    }

    [Fact]
    public void A_completion_row_pays_its_gold_and_a_first_clear_row_its_diamonds()
    {
        var rewards = _kit.Config.Get<DungeonRewardConfig>();
        var completion = rewards.GetCompletionReward(Node(1))!.CreateRewardLogic(_kit.Config, 0);
        var diamonds = rewards.GetFirstTimeRewards(Node(1)).Single(r => r.GetRewardType() == RewardKind.Diamond).CreateRewardLogic(_kit.Config, 0);
        // Both balances are copied as plain ints before the grants, so the asserts compare
        // differences and do not depend on what a new hero starts with.
        int gold = _kit.Hero.Gold.Value, diamond = _kit.Hero.Diamond.Value;

        Grant(completion!, RewardSource.AdventureWin);
        Grant(diamonds!, RewardSource.ClearDungeonFirstTime);

        Assert.Equal(gold + 240, (int)_kit.Hero.Gold.Value);
        // Added gold is also tallied by source, so the 240 must stand under AdventureWin and not
        // just in the balance.
        Assert.Equal(240, (int)_kit.Hero.Gold.GetAdded(RewardSource.AdventureWin));
        Assert.Equal(diamond + 10, (int)_kit.Hero.Diamond.Value);
        // Only a positive countdown is asked for, so the length of the delay can change without
        // breaking this test.
        Assert.True(_kit.Save.LazyCountdown > 0);
    }

    [Fact]
    public void A_completion_row_pays_gold_whatever_its_kind_and_a_first_clear_row_multiplies_its_amount()
    {
        // The type, value and quantity are set to mislead: read like a first clear row they would
        // give 5 x 2 = 10 diamonds, but a completion row looks only at its gold, 300.
        var completion = new CompletionReward { rewardType = "Diamond", value = 5, quantity = 2, gold = 300 };
        // Here the type is obeyed and the amount is value times quantity: 50 x 3 = 150 gold.
        var first = new FirstTimeReward { rewardType = "Gold", value = 50, quantity = 3 };
        Assert.Equal(300, Assert.IsType<GoldRewardLogic>(completion.CreateRewardLogic(_kit.Config, 0)).Quantity());
        Assert.Equal(150, Assert.IsType<GoldRewardLogic>(first.CreateRewardLogic(_kit.Config, 0)).Quantity());
    }

    [Fact]
    public void A_first_clear_equipment_row_adds_one_new_item_at_the_drawn_level()
    {
        // Single also checks the data: the test fails if node 2 has no random equipment row or
        // more than one.
        var row = _kit.Config.Get<DungeonRewardConfig>().GetFirstTimeRewards(Node(2)).Single(r => r.GetRewardType() == RewardKind.RandomEquipment);
        var before = _kit.Hero.InventoryData.Equipments.Count;
        // The second argument is the level for what is drawn; the 4 given here comes back as the
        // item's Level below.
        var reward = Assert.IsType<ObscureRewardLogic>(row.CreateRewardLogic(_kit.Config, 4));

        Grant(reward, RewardSource.ClearDungeonFirstTime);

        Assert.Equal(before + 1, _kit.Hero.InventoryData.Equipments.Count);
        // Resolved is read after the grant, which has made the draw by then.
        var drawn = Assert.IsType<EquipmentRewardLogic>(reward.Resolved).EquipmentCollectData!;
        // The hero holds the same object as the reward, added at the end of the list, so a later
        // change to one shows in the other.
        Assert.Same(drawn, _kit.Hero.InventoryData.Equipments[^1]);
        Assert.Equal(4, drawn.Level);
        Assert.Contains(drawn, _kit.Get<GlobalData>().RecentItems);
        Assert.Contains(new NewItemKey(drawn.collectId).Key, _kit.Hero.InventoryData.NewKeys);
        Assert.Equal("Lv.4", drawn.Level > 0 ? reward.Resolved!.RewardVisualInfo(_kit.Hero, _kit.Config).BottomLeftText() : "");
        // The reward itself shows nothing of what it became: lists show what it resolves to.
        var own = reward.RewardVisualInfo(_kit.Hero, _kit.Config);
        Assert.Equal(("", "", "", Rarity.Common), (own.IconName(), own.Name(), own.Desc(), own.Rarity()));
    }

    [Fact]
    public void The_selection_options_of_the_default_data_grant_experience_and_cards()
    {
        var options = _kit.Config.Get<RewardConfig>().GetSelectionOptions(1);
        var exp = options.Single(o => o.ParsedRewardType() == RewardKind.Exp).CreateReward(_kit.Config, 0)!;
        var cards = options.Single(o => o.ParsedRewardType() == RewardKind.Obscure).CreateReward(_kit.Config, 0)!;
        // A listener of the test's own records each dispatch, which shows that experience leaves
        // the reward as a signal carrying the points and the hero.
        var seen = new List<(int, MainCharacterData)>();
        _kit.Get<AddHeroExpSignal>().AddListener((points, hero) => seen.Add((points, hero)));

        Grant(exp, RewardSource.ClearDungeonFirstTime);
        Grant(cards, RewardSource.ClearDungeonFirstTime);

        // Exactly one entry is allowed, so the card grant must send no experience.
        Assert.Equal([(600, _kit.Hero)], seen);
        // A lower bound is enough: 600 points must bring the hero to level 2 or more, and the
        // exact level may move with the experience data.
        Assert.True(_kit.Hero.Level >= 2, $"level {_kit.Hero.Level}");
        var stock = _kit.Hero.InventoryData.GetCardStock(CardType.All);
        Assert.Equal((3, true), (stock.Count, stock.IsNew));
        // The same three cards must be seen through the balance lookup, which keeps it in step
        // with the inventory's stock.
        Assert.Equal(3, KV.Scenes.ResourceBalances.Balance(_kit.Hero, ResourceType.CardAll, PotionType.Hp));
    }

    [Fact]
    public void A_selection_row_gives_one_choice_listing_every_option()
    {
        var row = _kit.Config.Get<DungeonRewardConfig>().GetFirstTimeRewards(Node(6)).Single(r => r.GetRewardType() == RewardKind.Selection);
        var selection = Assert.IsType<SelectionRewardLogic>(row.CreateRewardLogic(_kit.Config, 0));
        // The choices come back already resolved: equipment and cards appear as their own logics
        // and not as obscure ones. The comparison below also fixes their order.
        var choices = selection.GenerateReward(_kit.Character.Text, _kit.Config);
        Assert.Equal(
            [typeof(GoldRewardLogic), typeof(DiamondRewardLogic), typeof(EquipmentRewardLogic), typeof(ExpRewardLogic), typeof(CardRewardLogic)],
            choices.Select(c => c.GetType()));
        // Gold is among the choices, so an unchanged balance shows that granting the selection
        // itself does not pay that option.
        var gold = _kit.Hero.Gold.Value;
        Grant(selection, RewardSource.ClearDungeonFirstTime);
        Assert.Equal(gold, _kit.Hero.Gold.Value);
    }

    /// <summary>
    /// Each row pairs a kind with the logic type the factory must build. A null type means the
    /// factory must return null, as it does for Undefined, Equipment and the kind cast from 20.
    /// </summary>
    public static TheoryData<RewardKind, Type?> Kinds() => new()
    {
        { RewardKind.Gold, typeof(GoldRewardLogic) },
        { RewardKind.Diamond, typeof(DiamondRewardLogic) },
        { RewardKind.Exp, typeof(ExpRewardLogic) },
        { RewardKind.Dust, typeof(DustRewardLogic) },
        { RewardKind.Fragment, typeof(FragmentRewardLogic) },
        { RewardKind.AdventureKey, typeof(AdventureKeyRewardLogic) },
        { RewardKind.Selection, typeof(SelectionRewardLogic) },
        { RewardKind.UnlockCharacter, typeof(UnlockCharacterLogic) },
        { RewardKind.UnlockPremiumBattlePass, typeof(UnlockPremiumBattlePassLogic) },
        { RewardKind.RandomEquipment, typeof(ObscureRewardLogic) },
        { RewardKind.Obscure, typeof(ObscureRewardLogic) },
        { RewardKind.Undefined, null },
        { RewardKind.Equipment, null },
        { (RewardKind)20, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_factory_builds_the_logic_of_each_kind(RewardKind kind, Type? expected)
    {
        // 7 and 3 are chosen so the product, 21, cannot be confused with either factor.
        var logic = RewardUtils.CreateRewardLogic(kind, 7, 3, _kit.Config, false);
        // The null-conditional call turns a missing logic into a null type, so the rows that
        // expect nothing pass through the same assert.
        Assert.Equal(expected, logic?.GetType());
        // Amount kinds multiply to 21, but a character unlock keeps 7, because there the value is
        // an id and multiplying it would name another character. Logics that are not amount
        // rewards skip this check.
        if (logic is AmountRewardLogic amount) Assert.Equal(kind is RewardKind.UnlockCharacter ? 7 : 21, amount.Amount);
    }

    [Fact]
    public void Granting_the_simple_kinds_changes_the_player_data()
    {
        Grant(RewardUtils.CreateRewardLogic(RewardKind.Dust, 5, 2, _kit.Config, false)!, RewardSource.Recycle);
        Grant(RewardUtils.CreateRewardLogic(RewardKind.Fragment, 3, 1, _kit.Config, false)!, RewardSource.Recycle);
        Grant(RewardUtils.CreateRewardLogic(RewardKind.UnlockCharacter, 2, 1, _kit.Config, false)!, RewardSource.Developer);
        // The same character is unlocked a second time on purpose: the account's list must still
        // be [2] and not [2, 2].
        Grant(RewardUtils.CreateRewardLogic(RewardKind.UnlockCharacter, 2, 1, _kit.Config, false)!, RewardSource.Developer);

        // The dust comes from 5 x 2 = 10.
        Assert.Equal((10, true), (_kit.Hero.InventoryData.DustStock.Amount, _kit.Hero.InventoryData.DustStock.Buy));
        Assert.Equal(3, _kit.Hero.InventoryData.FragmentStock.Amount);
        Assert.Equal([2], _kit.Account.UnlockedCharacters);
    }

    [Fact]
    public void Rewards_merge_by_kind_and_equipment_never_merges()
    {
        var gold = new GoldRewardLogic(10);
        // This item and the other one in the list are built from equal default ids, so they stay
        // apart because they are equipment and not because they differ.
        var item = new EquipmentRewardLogic(new EquipmentConfigId());
        var list = new List<AbsRewardLogic>
        {
            gold, new DiamondRewardLogic(5), new GoldRewardLogic(20), new FragmentRewardLogic(3), new FragmentRewardLogic(4), item,
            new EquipmentRewardLogic(new EquipmentConfigId()), new CardRewardLogic(CardType.All, 1), new CardRewardLogic(CardType.All, 2),
            new CardRewardLogic(CardType.Specific, 1),
        };
        var merged = RewardUtils.MergeRewards(list, false);
        // Ten rewards become seven, in the order each was first seen: gold 10 + 20 = 30, diamonds
        // 5, fragments 3 + 4 = 7, two items of 1 each, All cards 1 + 2 = 3, and the Specific card
        // alone, since cards merge only within one card type.
        Assert.Equal([30, 5, 7, 1, 1, 3, 1], merged.Select(r => r.Quantity()));
        Assert.Same(gold, merged[0]);
    }

    [Theory]
    [InlineData(1500, "1,500")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    public void Amounts_show_with_group_separators_from_a_thousand(int amount, string text) =>
        Assert.Equal(text, new GoldRewardLogic(amount).RewardVisualInfo(_kit.Hero, _kit.Config).BottomCenterText());

    [Fact]
    public void An_unknown_obscure_id_is_reported_once_and_grants_nothing()
    {
        // The capture has to be open before the reward is built and granted, or its error would be
        // missed.
        using var log = Log.Capture();
        var reward = new ObscureRewardLogic(999, 2, false);
        var items = _kit.Hero.InventoryData.Equipments.Count;
        Grant(reward, RewardSource.Developer);
        // The grant has already tried to resolve id 999. This second try must stay silent, so a
        // failed lookup has to be remembered like a successful one.
        reward.Generate(_kit.Character.Text, _kit.Config);
        Assert.Single(log.Errors, e => e.Message == "Not found obscure reward id 999");
        Assert.Equal(items, _kit.Hero.InventoryData.Equipments.Count);
        Assert.Equal(2, reward.Quantity());
        // The look of an unresolved reward must be an empty name and not an exception.
        Assert.Equal(string.Empty, reward.RewardVisualInfo(_kit.Hero, _kit.Config).Name());
    }

    [Fact]
    public void A_random_equipment_reward_draws_once()
    {
        var info = _kit.Config.Get<RewardConfig>().GetEquipmentReward(2)!;
        var reward = new RandomEquipmentRewardLogic(info);
        // The draw is made before the grant, so the asserts below can show that the item seen
        // beforehand is the very one the hero receives.
        var first = reward.Generate(_kit.Character.Text, _kit.Config);
        Assert.Same(first, reward.Generate(_kit.Character.Text, _kit.Config));
        Grant(reward, RewardSource.Developer);
        Assert.Same(((EquipmentRewardLogic)first).EquipmentCollectData, _kit.Hero.InventoryData.Equipments[^1]);
        // Even after the draw the reward keeps its general icon and does not take on that of the
        // drawn item.
        Assert.Equal("icon_equipment_category_all", reward.RewardVisualInfo(_kit.Hero, _kit.Config).IconName());
    }

    [Fact]
    public void Reward_lists_keep_their_kinds_and_the_drawn_item_through_the_save_format()
    {
        var obscure = new ObscureRewardLogic(3, 1, false);
        // The draw must come before the list is written. Without it Resolved would be null in both
        // lists and the comparison of the drawn items would fail.
        obscure.Generate(_kit.Character.Text, _kit.Config);
        var list = new List<AbsRewardLogic> { new GoldRewardLogic(12), new CardRewardLogic(CardType.Specific, 2), obscure, new SelectionRewardLogic(1) };
        // The list is typed by the abstract base class, so each entry's concrete type has to
        // travel in the text; the mapper gets the alias registry for that.
        var mapper = new Kelvaron.Engine.Json.JsonMapper(ClassAliasTable.Registry);

        var read = mapper.Deserialize<List<AbsRewardLogic>>(mapper.Serialize(list));

        Assert.Equal(list.Select(r => r.GetType()), read.Select(r => r.GetType()));
        Assert.Equal([12, 2, 1, 1], read.Select(r => r.Quantity()));
        var drawn = ((EquipmentRewardLogic)((ObscureRewardLogic)read[2]).Resolved!).EquipmentConfigId;
        var original = ((EquipmentRewardLogic)obscure.Resolved!).EquipmentConfigId;
        // Reading builds new objects, so the ids are compared field by field. The main stat roll
        // is included because an item must not be rolled again on loading.
        Assert.Equal((original.Slot, original.Rarity, original.Id, original.MainStatRoll), (drawn.Slot, drawn.Rarity, drawn.Id, drawn.MainStatRoll));
    }

    [Fact]
    public void Merging_adds_up_rewards_of_a_kind_in_first_seen_order_into_the_callers_first_reward()
    {
        var gold10 = new GoldRewardLogic(10);
        var diamond = new DiamondRewardLogic(5);
        var gold20 = new GoldRewardLogic(20);
        var itemA = new EquipmentRewardLogic(new EquipmentConfigId());
        var itemB = new EquipmentRewardLogic(new EquipmentConfigId());
        // Five rewards become four: gold20 goes into gold10, and the two items stay separate.
        var merged = RewardUtils.MergeRewards([gold10, diamond, gold20, itemA, itemB], false);
        Assert.Equal([typeof(GoldRewardLogic), typeof(DiamondRewardLogic), typeof(EquipmentRewardLogic), typeof(EquipmentRewardLogic)], merged.Select(r => r.GetType()));
        Assert.Equal([30, 5, 1, 1], merged.Select(r => r.Quantity()));
        Assert.Same(gold10, merged[0]); // raised in place; the reward it took in is left as it was
        Assert.Equal((30, 20), (gold10.Quantity(), gold20.Quantity()));
        Assert.Same(diamond, merged[1]);
        Assert.Equal([itemA, itemB], merged.Skip(2));
        // An empty list gives an empty result, here with the second argument set to true as well.
        Assert.Empty(RewardUtils.MergeRewards([], true));
    }
}
