using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Popups;
using KV.ES;

// Least forms of the item information road: the reward kinds the item info command tells apart, the records and
// parameters it builds, and the popups those open. Equipment, skill shards and the inventory views fill them in.

namespace KV.Feature.E
{
    /// <summary>A visual info that knows a name and an icon only.</summary>
    internal sealed class NamedVisual(string name, string icon) : AbsVisualInfo
    {
        public override string IconName() => icon;
        public override string IconAtlasName() => "IconAtlas";
        public override Rarity Rarity() => Config.Rarity.Common;
        public override string Name() => name;
        public override string ItemType() => string.Empty;
        public override string Desc() => string.Empty;
    }
}

namespace KV.Feature.S
{
    /// <summary>A skill shard as an item: collect id −1 for one the player does not own.</summary>
    public sealed class SkillShardItem(int collectId, string skillShardId)
    {
        public int collectId { get; } = collectId;
        public string skillShardId { get; } = skillShardId;
    }

    /// <summary>A reward of skill shards.</summary>
    public class SkillShardRewardLogic : AbsRewardLogic
    {
        public string skillShardId = string.Empty;
        public int quantity = 1;

        public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

        // Granting shards belongs to the skill shard feature; this form adds nothing.
        public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => null;

        public override int Quantity() => quantity;

        public override void IncreaseQuantity(int amount) => quantity += amount;

        public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is SkillShardRewardLogic s && s.skillShardId == skillShardId;

        public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
            new KV.Feature.E.NamedVisual(skillShardId, "icon_skillShard");
    }

    /// <summary>The input of the skill shard information popup.</summary>
    public sealed class SkillShardInfoParameter(SkillShardItem item, MainCharacterData data, GameMode mode, bool flag) : PopupParameter
    {
        public SkillShardItem Item { get; } = item;
        public MainCharacterData Data { get; } = data;
        public GameMode Mode { get; } = mode;
        public bool Flag { get; } = flag;
    }

    /// <summary>Stand-in screen: shows the shard's id.</summary>
    public class SkillShardInfoPopup : BasePopup
    {
        public Action<string> onText = static _ => { };

        public SkillShardInfoParameter? Parameter { get; private set; }

        protected override void OnShowPopup<T>(T parameter)
        {
            Parameter = parameter as SkillShardInfoParameter;
            if (Parameter is not null) onText(Parameter.Item.skillShardId);
        }

        public override bool EnableBack() => true;
    }
}

namespace KV.ES
{
    /// <summary>The loadout a screen works on.</summary>
    public enum GameMode
    {
        Pve = 0,
        Pvp = 1,
    }
}
