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

namespace KV.ES
{
    /// <summary>The loadout a screen works on.</summary>
    public enum GameMode
    {
        Pve = 0,
        Pvp = 1,
    }
}
