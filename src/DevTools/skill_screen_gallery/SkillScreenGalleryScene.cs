using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.S;

namespace KV.Dev.SkillScreenGallery;

/// <summary>
/// Developer scene: the skill screen over the hub for a level 12 hero of group 1, every skill unlocked, with three
/// skill shards (an epic one on skill 2 equipped for Pve); nothing it does reaches the player's save.
/// </summary>
public static class SkillScreenGalleryScene
{
    public const string SceneName = "SkillScreenGallery";
    public const string ShardSceneName = "SkillShardGallery";
    public const string PassiveSwapSceneName = "PassiveSwapGallery";

    /// <summary>What the scene opens over the hub.</summary>
    public enum Shows { SkillScreen, Shards, PassiveSwap }

    public static Shows Opens { get; private set; }

    /// <summary>Whether the scene opens the shard panel over the skill screen.</summary>
    public static bool OpenShards => Opens == Shows.Shards;

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene) => Build(Shows.SkillScreen);

    /// <summary>The same hero, with the Pve shard panel open over the skill screen.</summary>
    [SceneBuilder(ShardSceneName, developerOnly: true)]
    public static void BuildShards(Scene scene) => Build(Shows.Shards);

    /// <summary>The same hero with the inline passive panel placing the first passive into the Pve slots.</summary>
    [SceneBuilder(PassiveSwapSceneName, developerOnly: true)]
    public static void BuildPassiveSwap(Scene scene) => Build(Shows.PassiveSwap);

    private static void Build(Shows shows)
    {
        Opens = shows;
        GalleryKit.Open<SkillScreenGalleryContextView>(SceneName);
    }
}

public sealed class SkillScreenGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new SkillScreenGalleryContext(this);
}

public sealed class SkillScreenGalleryContext(SkillScreenGalleryContextView view) : HubGalleryContext(view)
{
    protected override string ScratchFolder => "kelvaron-skill-screen-gallery";

    protected override void Stock(MainCharacterData hero, ConfigManager config)
    {
        hero.SetLevel(12);
        hero.AddGold(50_000, RewardSource.Developer);
        if (!config.IsReady) return;
        var equipped = hero.InventoryData.AddNewSkillShard(
            new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 4), [new SkillShardSkill(SkillType.GroundCombo, 2)]), config);
        hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Magic, new SkillShardSkill(SkillType.Skill1, 2), []), config);
        hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Common, new SkillShardSkill(SkillType.Skill3, 1), []), config);
        hero.GetPreset(PresetMode.Pve).SetSkillShard(equipped.CollectId);
    }

    protected override void OpenScreen()
    {
        if (SkillScreenGalleryScene.Opens == SkillScreenGalleryScene.Shows.PassiveSwap)
        {
            OpenPassiveSwap();
            return;
        }
        InjectionBinder.GetInstance<KV.Feature.SK.ShowSkillPopupSignal>().Dispatch();
        if (SkillScreenGalleryScene.OpenShards) InjectionBinder.GetInstance<ShowSkillShardPopupSignal>().Dispatch(new SkillShardPopupParameter(PresetMode.Pve));
    }

    private void OpenPassiveSwap()
    {
        var hero = InjectionBinder.GetInstance<MainCharacterData>();
        var config = InjectionBinder.GetInstance<ConfigManager>();
        var go = KV.Core.Resources.AssetLoader.InstantiateFromPath(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_2), KV.Core.Resources.UiPaths.PassiveSwapSkillContainer, true);
        go.Transform.LocalPosition = new System.Numerics.Vector3(0, -180, 0);
        var first = KV.Feature.Skills.SkillSetRules.GetUnlockedPassives(hero, config).FirstOrDefault();
        go.GetComponent<KV.Feature.SK.PassiveSwapSkillContainer>()!.Show(first, PresetMode.Pve);
    }
}
