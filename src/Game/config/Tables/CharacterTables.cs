namespace KV.Config;

/// <summary>A starting item: a reward id and a level, written "{id}_{level}".</summary>
public sealed class StartingEquipment
{
    public StartingEquipment(string text)
    {
        var parts = text.Split('_');
        if (parts.Length != 2) throw new FormatException($"Invalid starting equipment: '{text}'");
        RewardId = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        level = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public int RewardId { get; }
    public int level { get; }
}

/// <summary>What a new character of one group starts with.</summary>
public sealed class CharacterStartRow
{
    public int groupId;
    public int gold;
    public int diamond;
    public int videoCoin;
    public int weapon;
    public int helmet;
    public int chestArmor;
    public int pant;
    public int ring;
    public int amulet;
    public List<string> equipments = new();

    public int GetVideoCoin() => videoCoin;
    public int GetGroupId() => groupId;

    /// <summary>The reward id from which the starting item of a slot is generated; -1 for a value that is no slot.</summary>
    public int GetSlotRewardId(EquipmentType slot) => slot switch
    {
        EquipmentType.Weapon => weapon,
        EquipmentType.Helm => helmet,
        EquipmentType.Chest => chestArmor,
        EquipmentType.Pant => pant,
        EquipmentType.Ring => ring,
        EquipmentType.Amulet => amulet,
        _ => -1,
    };

    public List<StartingEquipment> GetEquipments() => equipments.Select(t => new StartingEquipment(t)).ToList();
}

/// <summary>Whether a character can be bought now or only pre-ordered.</summary>
public enum CharacterAvailableStatus
{
    Available = 0,
    Preorder = 1,
}

/// <summary>Whether a character can be played, and from when (the character screens read the other fields).</summary>
public sealed class CharacterAvailableInfo
{
    public int groupId;
    public string? status;
    public string? mapRequire;

    /// <summary>The store products of the pre-order and of the purchase; "NULL" means none.</summary>
    public string? preorderSku = "NULL";
    public string? productionSku = "NULL";

    /// <summary>The prices in the store's base currency, shown when the store gives none of its own.</summary>
    public float preorderPrice;
    public float productionPrice;

    /// <summary>The status text read as a status; none for a text that names neither.</summary>
    public CharacterAvailableStatus? Status => status switch
    {
        "Available" => CharacterAvailableStatus.Available,
        "Preorder" => CharacterAvailableStatus.Preorder,
        _ => null,
    };

    public bool IsPreorder => Status == CharacterAvailableStatus.Preorder;
    public bool HasPreorder => preorderSku is { Length: > 0 } sku && sku != "NULL";
    public bool HasPurchase => productionSku is { Length: > 0 } sku && sku != "NULL";
}

public sealed class CharacterInitConfig : IConfig
{
    public Dictionary<string, CharacterStartRow> config = new();
    public Dictionary<string, CharacterAvailableInfo> infos = new();

    private readonly Dictionary<int, CharacterStartRow> _byGroup = new();

    public void OnLoaded(string text)
    {
        _byGroup.Clear();
        foreach (var row in config.Values) _byGroup.TryAdd(row.groupId, row);
    }

    public CharacterStartRow? GetStartRow(int groupId) => _byGroup.GetValueOrDefault(groupId);

    public CharacterAvailableInfo? FindInfo(int groupId) => infos.Values.FirstOrDefault(r => r.groupId == groupId);

    public List<CharacterAvailableInfo> GetAllInfos() => infos.Values.ToList();

    /// <summary>
    /// A fresh list of the one default character: 3_1 where the table starts that character, otherwise the first
    /// character it starts, so the list names only a character the data has (empty without start rows).
    /// </summary>
    public List<CharacterId> GetDefaultCharacters()
    {
        if (_byGroup.ContainsKey(3)) return [new CharacterId(3, 1)];
        foreach (var row in config.Values) return [new CharacterId(row.groupId, 1)];
        return [];
    }
}

public sealed class LevelUpRewardRow
{
    public int level;
    public int gold;
    public int diamond;
    public int adventureKey;
}

/// <summary>What the player receives on reaching a character level.</summary>
public sealed class CharacterLevelUpRewardConfig : IConfig
{
    public Dictionary<string, LevelUpRewardRow> rewards = new();

    private readonly Dictionary<int, LevelUpRewardRow> _byLevel = new();

    public void OnLoaded(string text)
    {
        _byLevel.Clear();
        foreach (var row in rewards.Values) _byLevel.TryAdd(row.level, row);
    }

    public LevelUpRewardRow? GetLevelReward(int level) => _byLevel.GetValueOrDefault(level);

    /// <summary>The rows of the levels after <paramref name="from"/> up to and including <paramref name="to"/>, ascending.</summary>
    public List<LevelUpRewardRow> GetLevelRewards(int from, int to)
    {
        var result = new List<LevelUpRewardRow>();
        for (var level = from + 1; level <= to; level++)
        {
            if (_byLevel.TryGetValue(level, out var row)) result.Add(row);
        }
        return result;
    }
}

public sealed class CharacterSelectionInfo
{
    public int groupId;
    public int subId;
    public string? role;
    public int statValue1;
    public int statValue2;
    public int statValue3;
}

/// <summary>The rows the character selection screen shows.</summary>
public sealed class CharacterSelectionConfig : IConfig
{
    public Dictionary<string, CharacterSelectionInfo> infos = new();

    public void OnLoaded(string text)
    {
    }

    public CharacterSelectionInfo? FindSelection(HeroType hero)
    {
        var groupId = SelectableHeroes.GroupIdOf(hero);
        return infos.Values.FirstOrDefault(r => r.groupId == groupId);
    }
}

/// <summary>One text per character kind (group id and sub id 1 in the key).</summary>
public sealed class PerCharacterText
{
    public string? character11;
    public string? character21;
    public string? character31;
    public string? character41;
    public string? character51;

    public List<string?> GetAll() => [character11, character21, character31, character41, character51];

    /// <summary>The character's text; any kind without one logs an error and gives the text "null".</summary>
    public string? GetFor(CharacterId id)
    {
        switch (id.GroupId)
        {
            case 1 when id.SubId == 1: return character11;
            case 2 when id.SubId == 1: return character21;
            case 3: return character31;
            case 4 when id.SubId == 1: return character41;
            case 5 when id.SubId == 1: return character51;
        }
        Log.Error($"Not found config for character :{id.GroupId} {id.SubId}");
        return "null";
    }
}

/// <summary>Game-wide numbers, texts and links.</summary>
public sealed class GameConstantRecord
{
    public int characterInit;
    public string? fanpageUrl;
    public string? feedbackUrl;
    public string? highestAdventureMapPlayable;
    public string? highestAltarMapPlayable;
    public string? highestBossMapPlayable;
    public string? mapUnlockWhenInit;
    public int maxAdWatchPerDay;
    public int maxVideoCoin;
    public int maxVideoCoinObtainWhenWatchAd;
    public int minVideoCoinObtainWhenWatchAd;
    public string? discordUrl;
    public string? fbGroupUrl;
    public int maxSkillShardPerPage;
    public int changeNameFreeCount;
    public int changeNamePrice;
    public int inventorySlotDiamondPricePerPurchase;
    public int inventorySlotInit;
    public int inventorySlotMaxTimesPurchase;
    public int inventorySlotPerPurchase;
    public int maxConsumableStore;
    public int maxEquipmentPerPage;
    public int maxGemPerPage;
    public int maxPassiveSlot;

    public DungeonId HighestAdventureStage => new(highestAdventureMapPlayable!);
    public DungeonId HighestAltarStage => new(highestAltarMapPlayable!);
    public DungeonId HighestBossStage => new(highestBossMapPlayable!);
    public DungeonId StartStage => new(mapUnlockWhenInit!);
}

public sealed class GameConfigConstant : IConfig
{
    public GameConstantRecord constant = new();

    public void OnLoaded(string text)
    {
    }
}
