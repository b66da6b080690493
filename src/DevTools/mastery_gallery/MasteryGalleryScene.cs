using Gem;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.MT;

namespace KV.Dev.MasteryGallery;

/// <summary>
/// Developer scene: the mastery screen over the main scene's hub, for a new hero of group 1 with a bag of gems of
/// every shape and several rarities, two of them already socketed, an epic skill shard worn and four to feed it, a stock of gold and diamonds, and the real
/// mastery commands; nothing it does reaches the player's save.
/// </summary>
public static class MasteryGalleryScene
{
    [SceneBuilder("MasteryGallery", developerOnly: true)]
    public static void Build(Scene scene) => GalleryKit.Open<MasteryGalleryContextView>("MasteryGallery");

    /// <summary>The gallery's bag: gems of the three shapes at several rarities and levels.</summary>
    public static void FillBag(MainCharacterData hero, ConfigManager config)
    {
        hero.AddGold(50_000, RewardSource.Developer);
        hero.AddDiamond(500, RewardSource.Developer);
        if (!config.IsReady) return;
        (ItemStatType Stat, Rarity Rarity, int Level)[] gems =
        [
            (ItemStatType.AtkFlat, Rarity.Legendary, 2), (ItemStatType.AtkFlat, Rarity.Epic, 0), (ItemStatType.AtkScale, Rarity.Magic, 1),
            (ItemStatType.CritChanceScale, Rarity.Common, 0), (ItemStatType.DefFlat, Rarity.Mythic, 3), (ItemStatType.DefScale, Rarity.Epic, 0),
            (ItemStatType.CritDmgScale, Rarity.Magic, 0), (ItemStatType.HpFlat, Rarity.Epic, 1), (ItemStatType.HpScale, Rarity.Common, 0),
            (ItemStatType.BossDmgScale, Rarity.Legendary, 0), (ItemStatType.AtkFlat, Rarity.Common, 0), (ItemStatType.HpFlat, Rarity.Common, 0),
        ];
        var owned = new List<GemCollectData>();
        foreach (var (stat, rarity, level) in gems)
        {
            var gem = hero.ItemStorage.AddNewGem(new GemId(stat, rarity, GemUtils.GetGemShape(stat, config)), config);
            gem.SetLevel(level);
            owned.Add(gem);
        }
        // Two slots of the first page already hold a gem.
        var slots = config.Get<MasteryConfig>().GetSlotsOfPage(1);
        if (slots.Count > 2)
        {
            hero.GetPreset(PresetMode.Pve).SetGem(slots[0].SlotId.ToKey(), owned[1].CollectId);
            hero.GetPreset(PresetMode.Pve).SetGem(slots[2].SlotId.ToKey(), owned[4].CollectId);
        }
        // The shard tab: an epic shard worn on skill 2 and four common ones to feed it on the upgrade screen.
        var epic = hero.ItemStorage.AddNewSkillShard(new KV.Feature.S.SkillShardId(Rarity.Epic, new KV.Feature.S.SkillShardSkill(SkillType.Skill2, 1), []), config);
        hero.GetPreset(PresetMode.Pve).SetSkillShard(epic.CollectId);
        for (var i = 0; i < 4; i++)
            hero.ItemStorage.AddNewSkillShard(new KV.Feature.S.SkillShardId(Rarity.Common, new KV.Feature.S.SkillShardSkill(SkillType.Skill1, 1), []), config);
    }
}

public sealed class MasteryGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new MasteryGalleryContext(this);
}

public sealed class MasteryGalleryContext(MasteryGalleryContextView view) : HubGalleryContext(view)
{
    protected override string ScratchFolder => "kelvaron-mastery-gallery";

    protected override void Stock(MainCharacterData hero, ConfigManager config) => MasteryGalleryScene.FillBag(hero, config);

    // The mastery screen over the hub, on the gallery's bag; Escape goes back to the hub.
    protected override void OpenScreen() => InjectionBinder.GetInstance<ShowMasteryPopupSignal>().Dispatch();
}
