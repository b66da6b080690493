using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Dev;
using KV.ES;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>
/// The real game on the hub: the campaign run levels its hero's skills as a player does on the shard screen, with
/// the shards its fights dropped.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CampaignSkillLevelTests
{
    private static IInjectionBinder Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    [Fact]
    public void The_run_wears_its_strongest_shard_and_feeds_it_the_weakest_spares_until_the_next_level_confirming_the_surplus()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var binder = Top(game);
        // The drops of a few fights: a magic shard and five common ones.
        var add = binder.GetInstance<AddSkillShardSignal>();
        add.Dispatch(SkillShardGenerator.RollFixed(SkillType.Skill2, Rarity.Magic, config), 1);
        for (var i = 0; i < 5; i++) add.Dispatch(SkillShardGenerator.RollFixed(SkillType.Skill1, Rarity.Common, config), 1);
        hero.AddGold(10_000, RewardSource.Developer);
        var magic = SkillShardUtils.AllShards(hero).Single(s => s.Shard.Rarity == Rarity.Magic);
        var level = SkillShardUtils.GetEffectiveMainLevel(magic.Shard, config);
        var required = new SkillShardUpgradeCalculator(magic, config).Required;
        var materialExp = SkillShardUtils.GetMaterialExp(SkillShardUtils.AllShards(hero).First(s => s.Shard.Rarity == Rarity.Common), config);
        var needed = (required + materialExp - 1) / materialExp;
        Assert.InRange(needed, 1, 4); // the bag holds more common shards than the level takes
        var gold = (int)hero.Gold.Value;

        // The magic shard is worn in every preset; the commons it is fed stop at its next level, whose surplus asks.
        var asks = CampaignRun.FeedSkillShards(hero, config, binder);
        Assert.All(Enum.GetValues<PresetMode>(), p => Assert.Same(magic, SkillShardUtils.GetEquippedShard(hero, p)));
        Assert.Equal(needed * materialExp > required, asks);
        if (asks)
        {
            KV.Scenes.TwoButtonPopup? question = null;
            Assert.True(game.Until(() => (question = game.Find<KV.Scenes.TwoButtonPopup>()) is { Shown: not null, GameObject.ActiveInHierarchy: true }, 120));
            question!.OnConfirmClicked();
        }
        Assert.True(game.Until(() => SkillShardUtils.GetEffectiveMainLevel(magic.Shard, config) == level + 1, 120));
        Assert.Equal(6 - needed, SkillShardUtils.CountStoredShards(hero));
        Assert.Equal(gold - needed * materialExp * SkillShardUtils.Config(config).Constant().costPerExp, (int)hero.Gold.Value);
    }
}
