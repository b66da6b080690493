using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.E;

namespace KV.Feature.MT;

/// <summary>The shape filter of a gem list tab.</summary>
public enum GemShapeFilter
{
    Triangle = 0,
    Square = 1,
    Pentagon = 2,
    All = 100,
}

/// <summary>The two kinds of slotted items of the mastery screens.</summary>
public enum MasteryItemKind
{
    Rune = 0,
    Shard = 1,
}

/// <summary>What the rows of a mastery list offer.</summary>
public enum MasterySlotAction
{
    SelectEmptySlot = 0,
    SelectEquippedSlot = 1,
    Upgrade = 2,
}

/// <summary>
/// What every mastery screen, command and the hero's stats ask about slots, pages, points, stars and gem choice.
/// Each mode's set is the slot table of the hero's loadout for that mode (slot text key → gem collect id).
/// </summary>
public static class MasteryUtils
{
    public static PresetData LoadoutOf(MainCharacterData player, PresetMode mode) => player.GetPreset(mode);

    /// <summary>The owned gem recorded for the slot; null when the slot is empty or its gem is no longer owned.</summary>
    public static GemCollectData? GetGemInSlot(MasterySlotKey? slot, MainCharacterData player, PresetMode mode)
    {
        var id = GetSlotCollectId(slot, player, mode);
        return id < 0 ? null : player.ItemStorage.FindGem(id);
    }

    public static int GetSlotCollectId(MasterySlotKey? slot, MainCharacterData player, PresetMode mode) =>
        slot is null ? -1 : LoadoutOf(player, mode).GetGem(slot.ToKey());

    public static bool IsSlotOccupied(MasterySlotKey? slot, MainCharacterData player, PresetMode mode) =>
        slot is not null && LoadoutOf(player, mode).HasGem(slot.ToKey());

    /// <summary>Whether the gem sits in the Pve or the Pvp set.</summary>
    public static bool IsGemEquipped(GemCollectData? gem, MainCharacterData player) =>
        gem is not null && (player.GetPreset(PresetMode.Pve).IsGemEquipped(gem.CollectId) || player.GetPreset(PresetMode.Pvp).IsGemEquipped(gem.CollectId));

    public static List<GemCollectData> GetEquippedGems(MainCharacterData player, PresetMode mode)
    {
        var gems = new List<GemCollectData>();
        foreach (var id in LoadoutOf(player, mode).EquippedGems)
        {
            if (player.ItemStorage.FindGem(id) is { } gem) gems.Add(gem);
        }
        return gems;
    }

    public static List<GemId> GetEquippedGemIds(MainCharacterData player, PresetMode mode) => GetEquippedGems(player, mode).Select(g => g.GemId).ToList();

    /// <summary>The owned gems of the slots whose key names the page.</summary>
    public static List<GemCollectData> GetPageGems(int pageId, MainCharacterData player, PresetMode mode)
    {
        var gems = new List<GemCollectData>();
        foreach (var (key, id) in LoadoutOf(player, mode).EquippedGemEntries)
        {
            if (MasterySlotKey.TryParse(key) is not { } slot || slot.PageId != pageId) continue;
            if (player.ItemStorage.FindGem(id) is { } gem) gems.Add(gem);
        }
        return gems;
    }

    /// <summary>The sum of the rarity numbers of the page's gems.</summary>
    public static int GetPagePoints(int pageId, MainCharacterData player, ConfigManager config, PresetMode mode) =>
        GetPageGems(pageId, player, mode).Sum(g => (int)g.GemId.Rarity);

    /// <summary>The highest level among the page's bonus rows that its points reach; 0 when none is reached.</summary>
    public static int GetPageStars(int pageId, MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        var points = GetPagePoints(pageId, player, config, mode);
        var stars = 0;
        foreach (var row in config.Get<MasteryConfig>().GetStarBonuses(pageId))
        {
            if (row.star <= points) stars = Math.Max(stars, row.level);
        }
        return stars;
    }

    public static List<StarBonusInfo> GetReachedBonusRows(int pageId, int points, ConfigManager config) =>
        config.Get<MasteryConfig>().GetStarBonuses(pageId).Where(r => r.star <= points).ToList();

    public static bool IsPageUnlocked(int pageId, MainCharacterData player, ConfigManager config) =>
        config.Get<MasteryConfig>().GetPage(pageId) is { } page && IsPageUnlocked(page, player);

    public static bool IsPageUnlocked(MasteryPageInfo page, MainCharacterData player) => (int)player.Level >= page.unlockLv;

    /// <summary>The pages of the hero's group, by the level that unlocks them.</summary>
    public static List<MasteryPageInfo> GetPages(MainCharacterData player, ConfigManager config) =>
        config.TryGet<MasteryConfig>(out var mastery) ? mastery.GetPagesOfGroup(player.GroupId) : new List<MasteryPageInfo>();

    public static List<int> GetUnlockedPageIds(MainCharacterData player, ConfigManager config) =>
        GetPages(player, config).Where(p => IsPageUnlocked(p, player)).Select(p => p.id).ToList();

    public static string GetPageName(int pageNumber) =>
        LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "MASTERY_PAGE_{0}", pageNumber));

    /// <summary>
    /// Whether an owned gem waits for a slot: an empty slot of an unlocked page of the Pve set that one of the gems
    /// worn in neither set fits. Power for free, so the mastery button shows it.
    /// </summary>
    public static bool HasGemForEmptySlot(MainCharacterData player, ConfigManager config)
    {
        if (!config.TryGet<MasteryConfig>(out var mastery)) return false;
        List<GemCollectData>? loose = null;
        foreach (var page in GetPages(player, config))
        {
            if (!IsPageUnlocked(page, player)) continue;
            foreach (var slot in mastery.GetSlotsOfPage(page.id))
            {
                if (IsSlotOccupied(slot.SlotId, player, PresetMode.Pve)) continue;
                loose ??= player.ItemStorage.Query(CollectType.Gem, null, GetGemRule.Instance).OfType<GemCollectData>().Where(g => !IsGemEquipped(g, player)).ToList();
                foreach (var gem in loose)
                    if (slot.Shape == MasterySlotShape.All || FitsSlot(slot.SlotId, gem.GemId, config)) return true;
            }
        }
        return false;
    }

    public static bool FitsSlot(MasterySlotKey? slot, GemId? gemId, ConfigManager config) =>
        slot is not null && gemId is not null && GemUtils.GetGemInfo(gemId, config) is { } info && slot.Shape.ToString() == info.ShapeName;

    public static MasterySlotShape GetGemShapeOf(GemId? gemId, ConfigManager config) =>
        gemId is null || GemUtils.GetGemInfo(gemId, config) is not { } info ? MasterySlotShape.Undefined : ConfigParsing.ParseEnum<MasterySlotShape>(info.ShapeName);

    /// <summary>The diamonds taking the gem out costs; a rarity the table forgot costs nothing (and is logged).</summary>
    public static int GetRemoveCost(GemId gemId, ConfigManager config)
    {
        if (config.Get<MasteryConfig>().GetRemoveGemCost(gemId.Rarity) is { } row) return row.cost;
        Log.Error("Mastery remove cost missing for rarity " + gemId.Rarity);
        return 0;
    }

    /// <summary>True without a current gem, or when the candidate raises the same stat at a higher rarity.</summary>
    public static bool IsBetterGem(GemCollectData? current, GemCollectData? candidate) =>
        current is null || (candidate is not null && current.GemId.StatType == candidate.GemId.StatType && candidate.GemId.Rarity > current.GemId.Rarity);

    public static bool IsBetterThanSlotGem(MasterySlotKey slot, GemCollectData candidate, MainCharacterData player, PresetMode mode) =>
        IsBetterGem(GetGemInSlot(slot, player, mode), candidate);

    public static Rarity GetNextRarity(Rarity rarity) => rarity >= Rarity.Ultimate2 ? Rarity.Ultimate2 : rarity + 1;

    public static GemShapeFilter ToShapeFilter(MasterySlotShape shape) => shape switch
    {
        MasterySlotShape.Square => GemShapeFilter.Square,
        MasterySlotShape.Pentagon => GemShapeFilter.Pentagon,
        MasterySlotShape.All => GemShapeFilter.All,
        _ => GemShapeFilter.Triangle,
    };

    public static MasterySlotShape ToGemShape(GemShapeFilter filter) => filter switch
    {
        GemShapeFilter.Square => MasterySlotShape.Square,
        GemShapeFilter.Pentagon => MasterySlotShape.Pentagon,
        GemShapeFilter.All => MasterySlotShape.All,
        _ => MasterySlotShape.Triangle,
    };
}

/// <summary>The state the mastery screens share: the item being upgraded, the chosen materials, the mode and the slot's item kind.</summary>
public sealed class MasteryModel
{
    private readonly List<ICollectable> selectedMaterials = new();

    public ICollectable? UpgradeTarget { get; set; }
    public PresetMode CombatMode { get; set; } = PresetMode.Pve;
    public IMasteryItemKind? ItemKind { get; set; }

    public IReadOnlyList<ICollectable> SelectedMaterials => selectedMaterials;

    public bool IsSelected(ICollectable item) => selectedMaterials.Contains(item);

    public void AddMaterial(ICollectable item)
    {
        if (!selectedMaterials.Contains(item)) selectedMaterials.Add(item);
    }

    public void AddMaterials(IEnumerable<ICollectable> items)
    {
        foreach (var item in items) AddMaterial(item);
    }

    public bool RemoveMaterial(ICollectable item) => selectedMaterials.Remove(item);

    public ICollectable[] GetMaterials() => selectedMaterials.ToArray();

    public void ClearMaterials() => selectedMaterials.Clear();

    public void Reset()
    {
        UpgradeTarget = null;
        ClearMaterials();
    }
}

/// <summary>The drawing of the mastery pages: where each slot sits and which slots are linked, kept as JSON lines.</summary>
public sealed class MasteryBookLayoutConfig
{
    public const string AssetPath = "Config/Mastery/MasteryBookLayoutConfig";

    public List<string> sdvesvs = new();
    [JsonIgnoreMember] public MasteryBook? book;

    public void Deserialize() => book = Deserialize(sdvesvs);

    /// <summary>Teaches the resource store to read the asset from its JSON file.</summary>
    public static void RegisterReader(Kelvaron.Engine.Resources resources) =>
        resources.RegisterTextReader<MasteryBookLayoutConfig>((_, text) => JsonMapper.Default.Deserialize<MasteryBookLayoutConfig>(text));

    public static MasteryBook Deserialize(IEnumerable<string> lines) => JsonMapper.Default.Deserialize<MasteryBook>(string.Concat(lines));

    public static List<string> Serialize(MasteryBook book) => JsonMapper.Default.ToLines(book).ToList();
}

public sealed class MasteryBook
{
    public List<MasteryBookPage> pages = new();

    public MasteryBookPage? GetPage(int pageId) => pages.FirstOrDefault(p => p.pageId == pageId);
}

public sealed class MasteryBookPage
{
    public int pageId;
    public List<MasteryBookSlot> slots = new();
    public List<MasteryBookLink> links = new();
}

public sealed class MasteryBookSlot
{
    public MasteryBookPosition position = new();
    public int slotId;
}

public sealed class MasteryBookPosition
{
    public float x;
    public float y;

    public Vector2 ToVector() => new(x, y);
}

public sealed class MasteryBookLink
{
    public int slot1;
    public int slot2;

    public MasterySlotKey GetSlotFrom() => new(slot1);
    public MasterySlotKey GetSlotTo() => new(slot2);
}

/// <summary>Loads the page drawing asset (again on every call) and parses it.</summary>
public static class MasteryBookLayoutLoader
{
    public static IPromise<MasteryBookLayoutConfig> Load()
    {
        var result = new Promise<MasteryBookLayoutConfig>();
        ResourceLoaderPromise2.Load<MasteryBookLayoutConfig>(MasteryBookLayoutConfig.AssetPath, ResourceGroup.Dungeon, LoadMode.Async).Then(asset =>
        {
            try
            {
                asset.Deserialize();
                result.Resolve(asset);
            }
            catch (Exception e)
            {
                result.Reject(e);
            }
        }, e => result.Reject(e));
        return result;
    }
}
