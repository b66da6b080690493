/*
 * Follows a random potion reward from its definition to the store. Before the draw it can only
 * show an icon and a name taken from the kinds it may give; adding or generating it draws a kind
 * by weight, keeps the result in ret and hands back that same reward from then on.
 * ObscureRewardLogic leads to such a reward by its id, or straight to a plain potion reward when
 * the definition holds a single kind.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Config;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.PO;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>Random potion rewards: what their definition shows, one draw kept for good, and how reward ids reach them.</summary>
public sealed class RandomPotionRewardTests
{
    private static PotionRewardInfo Definition(params string[] rates) => new() { id = 5, name = "R", typeRates = rates.ToList() };

    /// <summary>
    /// Two bombs share a look and so do two health potions, while a mix falls back to the general
    /// one. Haste shows that holding a single kind is not enough: it gets the general look too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "FireBomb=50", "IceBomb=50" }, "icon_randomPotion_bomb", "Random bomb")]
    [InlineData(new[] { "Hp=10", "HpLarge=5" }, "icon_randomPotion_hp", "Random health potion")]
    [InlineData(new[] { "Hp=10", "FireBomb=10" }, "icon_randomPotion", "Random potion")]
    [InlineData(new[] { "Haste=10" }, "icon_randomPotion", "Random potion")]
    public void A_definition_shows_the_look_of_the_one_category_it_holds_or_the_general_look(string[] rates, string icon, string name)
    {
        var look = new RandomPotionRewardLogic(Definition(rates), 2).RewardVisualInfo(new MainCharacterData(), null!);
        Assert.Equal((icon, name), (look.IconName(), look.Name()));
    }

    [Fact]
    public void The_kind_is_drawn_once_both_additions_give_it_and_random_rewards_never_merge()
    {
        var config = ConfigFixtures.LoadReady(ConfigFixtures.Complete());
        var binder = new InjectionBinder();
        binder.Bind<ConfigManager>().ToValue(config);
        var hero = new MainCharacterData(1, 1, 1000, config);
        var reward = new RandomPotionRewardLogic(Definition("Hp=30", "HpLarge=70"), 2);
        Assert.Null(reward.ret);
        // The same object comes back both times, yet each call adds its 2 potions, which makes 4
        // of the one drawn kind. A second draw could split them between Hp and HpLarge.
        Assert.Same(reward.AddRewardToInventory(hero, RewardSource.Developer, binder), reward.AddRewardToInventory(hero, RewardSource.Developer, binder));
        var drawn = reward.ret!.PotionType;
        Assert.Equal(4, hero.ItemStorage.GetPotion(drawn).GetQuantity());
        Assert.Same(reward.ret, reward.Generate("1_1", config));
        // Equal definitions do not make equal rewards, as their draws may differ; a plain reward
        // refuses the random one as well, even when the kinds match.
        Assert.False(reward.IsSameInfo(new RandomPotionRewardLogic(Definition("Hp=30", "HpLarge=70"), 2), false));
        Assert.False(new PotionRewardLogic(drawn, 1).IsSameInfo(reward, false));
    }

    [Fact]
    public void Both_kinds_are_drawn_by_their_weights()
    {
        var config = ConfigFixtures.LoadReady(ConfigFixtures.Complete());
        var saved = GameRandom.State;
        GameRandom.InitState(11);
        // Each round needs a fresh reward, as one that has drawn keeps its kind.
        var large = Enumerable.Range(0, 400).Count(_ => new RandomPotionRewardLogic(Definition("Hp=30", "HpLarge=70"), 1).Generate("1_1", config) is PotionRewardLogic { PotionType: PotionType.HpLarge });
        // Put back before the assertion, so a failing count does not leave the seeded state behind
        // for other users of GameRandom.
        GameRandom.State = saved;
        // HpLarge has 70 of 100 parts of the weight, so 400 draws should give about 280; the range
        // allows 40 either way.
        Assert.InRange(large, 240, 320);
    }

    [Fact]
    public void A_reward_id_of_a_potion_definition_gives_random_potions_and_one_of_a_single_kind_that_kind_at_once()
    {
        var loader = ConfigFixtures.Complete();
        loader.Files["RewardConfig"] = """
            { "potionInfos": {
                "41": { "id": 41, "name": "A", "typeRates": ["Hp=30", "HpLarge=70"] },
                "42": { "id": 42, "name": "B", "typeRates": ["FireBomb=10"] } } }
            """;
        var config = ConfigFixtures.LoadReady(loader);
        Assert.IsType<RandomPotionRewardLogic>(new ObscureRewardLogic(41, 3, true).Generate("1_1", config));
        // Another reward type gives default, whose quantity 0 cannot equal 3, so the comparison
        // checks the type as well.
        Assert.Equal((PotionType.FireBomb, 3), new ObscureRewardLogic(42, 3, true).Generate("1_1", config) is PotionRewardLogic p ? (p.PotionType, p.Quantity()) : default);
    }

    [Theory]
    [InlineData("Epic", Rarity.Epic)]
    [InlineData("Magic", Rarity.Magic)]
    public void Both_potion_rewards_show_the_rarity_the_consumables_constants_give(string written, Rarity expected)
    {
        var table = new ConsumableItemConfig();
        table.constant["1"] = new ConsumableConstantRow { consumableItemRarity = written };
        var config = new ConfigManager(new NoConfigFiles());
        config.Register(table, "");
        var hero = new MainCharacterData();
        Assert.Equal(expected, new PotionRewardLogic(PotionType.Hp, 2).RewardVisualInfo(hero, config).Rarity());
        Assert.Equal(expected, new RandomPotionRewardLogic(Definition("Hp=10"), 2).RewardVisualInfo(hero, config).Rarity());
    }
}

file sealed class NoConfigFiles : IConfigTextLoader
{
    public Kelvaron.Engine.IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
        Kelvaron.Engine.Promise.Rejected<string>(new FileNotFoundException(path));
}
