using KV.Core.Resources;

namespace KV.Feature.S;

/// <summary>A reward of one concrete skill shard; shard rewards are never merged. A shop offer keeps it in the save.</summary>
[Kelvaron.Engine.Json.ClassAlias("SkillShardRewardLogic")]
public sealed class SkillShardRewardLogic(SkillShardId skillShardId) : AbsRewardLogic
{
    public SkillShardRewardLogic() : this(new SkillShardId()) { }

    public SkillShardId skillShardId = skillShardId;

    public SkillShardId GetSkillShardId() => skillShardId;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    /// <summary>
    /// Stores the shard through the add-shard command. A full storage refuses it with a notice, and the reward is
    /// then not reported as granted (null), so no list shows a shard the player never got.
    /// </summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (!binder.TryGetInstance<AddSkillShardSignal>(out var add))
        {
            Log.Error("No command adds skill shards in this scene; the shard reward is not granted");
            return null;
        }
        if (binder.TryGetInstance<ConfigManager>(out var config) && !AddSkillShardCmd.HasRoom(character, config))
        {
            AddSkillShardCmd.Refuse(binder);
            return null;
        }
        add.Dispatch(skillShardId.Copy(), 1);
        return this;
    }

    public override int Quantity() => 1;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new RewardVisualInfoLogic(skillShardId, character, config);

    /// <summary>The shard's look: its main skill's icon, rarity and name, and the stored main level.</summary>
    public sealed class RewardVisualInfoLogic(SkillShardId shard, MainCharacterData character, ConfigManager config) : AbsVisualInfo
    {
        private SkillId? MainSkillId =>
            SkillShardUtils.GetSlotSkills(shard.MainSkill.Slot, SkillShardUtils.CharacterOf(character), config).FirstOrDefault();

        public override string IconName() => MainSkillId is { } id ? new KV.Combat.Hud.SkillIdIconSource(id).SpriteName() : "icon_skillShard";
        public override string IconAtlasName() => MainSkillId is null ? "IconAtlas" : "SkillIcon";
        public override Rarity Rarity() => shard.Rarity;
        public override string Name() => SkillShardUtils.GetShardName(shard, character.GroupId);
        public override string ItemType() => string.Empty;
        public override string Desc() => string.Empty;
        public override string BottomLeftText() => SkillShardUtils.LevelLabel(shard.MainSkill.Level);
        public override (SkillId Skill, Rarity Rarity)? SkillInfo() => MainSkillId is { } id ? (id, shard.Rarity) : null;
    }
}

/// <summary>
/// A reward of a shard rolled from a generation row: at once when generated, or, when it may show as random, only
/// when it is added.
/// </summary>
public sealed class RandomSkillShardRewardLogic(int skillShardRewardId, bool allowShowRandom) : AbsRewardLogic
{
    public int skillShardRewardId = skillShardRewardId;
    public bool allowShowRandom = allowShowRandom;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) =>
        allowShowRandom ? this : new SkillShardRewardLogic(GenerateShardId(config));

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (!binder.TryGetInstance<ConfigManager>(out var config)) return null;
        var rolled = new SkillShardRewardLogic(GenerateShardId(config));
        return rolled.AddRewardToInventory(character, source, binder);
    }

    /// <summary>A roll of the generation row; a missing row throws.</summary>
    public SkillShardId GenerateShardId(ConfigManager config)
    {
        var row = config.Get<RewardConfig>().GetSkillShardReward(skillShardRewardId)
                  ?? throw new InvalidOperationException("Not found skill shard reward id " + skillShardRewardId);
        return SkillShardGenerator.Roll(row.RarityRates(), row.TypeRates(), config);
    }

    public override int Quantity() => 1;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new RewardVisualInfoLogic(skillShardRewardId, config);

    /// <summary>A random shard: the random icon, the rarity of the row's first rate, and the three lines of its description text.</summary>
    public sealed class RewardVisualInfoLogic(int rewardId, ConfigManager config) : AbsVisualInfo
    {
        private string[] Lines => LocalizedTerms.Resolve("RANDOM_SKILL_SHARD_FULL_DESC").Split('\n');

        public override string IconName() => "icon_skillShard_random";
        public override string IconAtlasName() => "IconAtlas";
        public override Rarity Rarity() => config.Get<RewardConfig>().GetSkillShardReward(rewardId)?.RarityRates().FirstOrDefault()?.Key ?? Config.Rarity.Common;
        public override string Name() => Lines[0];
        public override string ItemType() => Lines.Length > 1 ? Lines[1] : string.Empty;
        public override string Desc() => Lines.Length > 2 ? string.Join("\n", Lines.Skip(2)) : string.Empty;
    }
}
