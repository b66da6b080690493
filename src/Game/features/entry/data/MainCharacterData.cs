namespace KV.ES;

/// <summary>
/// The saved record of one player character. Plain data: features change it and then ask the save store
/// for a save. Records owned by features that have not landed yet are added by those features.
/// </summary>
public sealed class MainCharacterData
{
    [JsonMember, SavedRange(1)] private float level = 1;
    [JsonMember, SavedRange(1)] private int groupId = 1;
    [JsonMember] private int subId = 1;
    [JsonMember] private string? deviceIdWhenCreateCharacter;
    [JsonMember] private string displayName = "Guest";
    [JsonMember, SavedRange(0)] private int changeNameCount;
    // The item storage; the key keeps the name older saves use.
    [JsonMember] private KV.Feature.E.ItemStorage inventoryData = new();
    [JsonMember] private PresetData pvePresetData = new();
    [JsonMember] private PresetData pvpPresetData = new();
    [JsonMember, SavedRange(1)] private int createId = 1;
    [JsonMember] private CurrencyData diamondData = new();
    [JsonMember] private CurrencyData goldData = new();
    [JsonMember, SavedRange(0)] private int timeCreateCharacter;
    [JsonMember, SavedRange(0)] private int playTime;
    [JsonMember] private KeyData adventureKeyData = new();
    [JsonMember, JsonAlias("adventureModeData")] private KV.Feature.WM.AdventureModeData worldMapData = new();
    [JsonMember] private KV.Feature.E.LockedEquipmentList equipmentLockData = new();
    [JsonMember] private CountryInfo CountryInfo = new();
    [JsonMember] private BossModeData bossModeData = new();
    [JsonMember] private TowerModeData towerModeData = new();
    [JsonMember] private AltarOfDarknessData altarOfDarknessData = new();
    [JsonMember] private RandomSeedData randomSeedData = new();
    [JsonMember, SavedRange(0)] private GuardedNumber inventorySlotPurchaseTime = new(0);
    [JsonMember] private string userId = string.Empty;
    [JsonMember] private List<PurchaseInfo> purchaseInfos = new();
    [JsonMember] private CharacterMetricData metricData = new();
    [JsonMember] private VideoPointData videoPointData = new();
    [JsonMember] private KV.Events.QuestData questData = new();
    // Kept as the dungeon's text form ("1_1_Normal"); absent until a dungeon is entered.
    [JsonMember] private string? lastDungeonPlayed;
    [JsonMember] private GuardedInt LastTimeCheckNewDay = new(0);
    [JsonMember, JsonAlias("shopData")] private KV.Feature.S.ShopData shopCardData = new();
    [JsonMember] private KV.Feature.S.VideoShopData videoShopData = new();
    [JsonMember, JsonAlias("diamondPackHistory")] private KV.Feature.S.DiamondPackHistory directShopData = new();
    [JsonMember] private KV.Feature.S.WorkshopData workshopData = new();
    [JsonMember] private EquippedPotions potionEquippedData = new();
    [JsonMember, JsonAlias("dailyLoginRecords")] private KV.Feature.D.DailyLoginRecords dailyLoginData = new();
    [JsonMember] private KV.Flow.UnlockedFeatureSet featureUnlockedData = new();
    [JsonMember, JsonAlias("battlePassCollectData")] private KV.Feature.BP.BattlePassCollectData BattlePassPackData = new();
    [JsonMember] private KV.Feature.SUB.SubscriptionData subscriptionData = new();
    [JsonMember] private KV.Feature.SM.SecretMissionData secretMissionData = new();

    // Balances whose own records come with later features (fragments, dust, potions, tokens, cards, altar
    // coins, video points spent); a save written before they existed reads as all zero.
    [JsonMember] private Dictionary<string, int>? resourceBalances = new(StringComparer.Ordinal);

    /// <summary>The record as read from a save: defaults, filled by the reader.</summary>
    public MainCharacterData() { }

    /// <summary>A new character of the given group and variant, created at <paramref name="timeCreateCharacter"/>.</summary>
    public MainCharacterData(int groupId, int subId, int timeCreateCharacter, ConfigManager? config)
    {
        this.groupId = groupId;
        this.subId = subId;
        this.timeCreateCharacter = timeCreateCharacter;
        // The altar records built from the configuration come with their feature.
        if (config is not null) worldMapData = new KV.Feature.WM.AdventureModeData(config);
        if (config is not null) secretMissionData.ValidateProgress(config);
        altarOfDarknessData.UnlockFirstNode(config);
    }

    public void AddDiamond(int amount, RewardSource source)
    {
        if (amount > 0) diamondData.Add(amount, source);
    }

    public void AddGold(int amount, RewardSource source)
    {
        if (amount > 0) goldData.Add(amount, source);
    }

    public CurrencyData? GetCurrency(RewardKind type) => type switch
    {
        RewardKind.Gold => goldData,
        RewardKind.Diamond => diamondData,
        _ => null,
    };

    /// <summary>The saved balances by name that have no record of their own yet.</summary>
    public Dictionary<string, int> ResourceBalances => resourceBalances ??= new(StringComparer.Ordinal);

    /// <summary>The character's secret mission records.</summary>
    public KV.Feature.SM.SecretMissionData SecretMissionData => secretMissionData ??= new();

    public CurrencyData Gold => goldData;
    public CurrencyData Diamond => diamondData;

    public PresetData GetPreset(PresetMode mode) => mode == PresetMode.Pvp ? pvpPresetData : pvePresetData;

    public void AddLevel(float amount)
    {
        if (amount > 0) level += amount;
    }

    public void SetLevel(float value) => level = value;
    public float Level => level;

    public void AddPlayTime(int seconds)
    {
        if (seconds > 0) playTime += seconds;
    }

    public int PlayTime => playTime;
    public int PlayTimeMinutes => playTime / 60;

    public void SetAdventureKeyLimits(int maxKey, int interval) => adventureKeyData.Configure(maxKey, interval);
    public void SetTowerKeyLimits(int maxKey, int interval) => towerModeData.Keys.Configure(maxKey, interval);
    public void SetBossKeyLimits(int maxKey, int interval) => bossModeData.Keys.Configure(maxKey, interval);

    public KeyData AdventureKeys => adventureKeyData;
    public KeyData TowerKeys => towerModeData.Keys;
    public KeyData BossKeys => bossModeData.Keys;

    public void AddInventorySlotPurchases(int count) => inventorySlotPurchaseTime = new GuardedNumber(inventorySlotPurchaseTime + count);
    public GuardedNumber InventorySlotPurchases => inventorySlotPurchaseTime;

    public void IncrementChangeNameCount() => changeNameCount++;
    public int ChangeNameCount => changeNameCount;

    public void SetDisplayName(string name) => displayName = name;
    public string DisplayName => displayName;

    public void SetDeviceIdAtCreation(string? id) => deviceIdWhenCreateCharacter = id;
    public string? DeviceIdAtCreation => deviceIdWhenCreateCharacter;

    public void SetCreateId(int id) => createId = id;
    public int CreateId => createId;

    public int GroupId => groupId;
    public int SubId => subId;
    public int TimeCreateCharacter => timeCreateCharacter;

    public void SetUserId(string id) => userId = id;
    public string UserId => userId;

    /// <summary>The purchases made while this character was current, oldest first.</summary>
    public IReadOnlyList<PurchaseInfo> PurchaseInfos => purchaseInfos ??= new();

    public void AddPurchaseInfo(PurchaseInfo purchase) => (purchaseInfos ??= new()).Add(purchase);

    public void SetLastDungeonPlayed(DungeonId? dungeon) => lastDungeonPlayed = dungeon?.Text;
    public DungeonId? LastDungeonPlayed => lastDungeonPlayed is null ? null : new DungeonId(lastDungeonPlayed);

    public void SetLastTimeCheckNewDay(int day) => LastTimeCheckNewDay = new GuardedInt(day);
    public GuardedInt LastNewDayCheck => LastTimeCheckNewDay;

    public void SetCountryInfo(CountryInfo info) => CountryInfo = info;
    public CountryInfo Country => CountryInfo;

    /// <summary>The seed records, re-keyed to this character first (seeds copied from another character follow their new owner).</summary>
    public RandomSeedData GetRandomSeedData()
    {
        randomSeedData.SetOwner(timeCreateCharacter);
        return randomSeedData;
    }

    /// <summary>The adventure campaign's node records and unviewed chapters.</summary>
    public AdventureProgressData AdventureModeData => worldMapData ??= new();

    /// <summary>
    /// The character's bag: equipment, gems, skill shards and the potion, card, fragment and dust stocks (a save
    /// written before it existed reads as empty; potion counts an older save kept by name move into it).
    /// </summary>
    public KV.Feature.E.ItemStorage ItemStorage
    {
        get
        {
            inventoryData ??= new();
            if (resourceBalances is { Count: > 0 } balances && !_legacyMoved)
            {
                _legacyMoved = true;
                inventoryData.TakeLegacyPotions(balances);
            }
            return inventoryData;
        }
    }

    /// <summary>The item storage, under the name older callers use.</summary>
    public KV.Feature.E.ItemStorage InventoryData => ItemStorage;

    private bool _legacyMoved;

    /// <summary>The items the player locked.</summary>
    public KV.Feature.E.LockedEquipmentList LockedEquipmentList => equipmentLockData ??= new();

    /// <summary>The level-up seeds of this character's items, based on the character's seed owner key.</summary>
    public KV.Events.LevelUpSeedSequence LevelUpSeedSequence()
    {
        var record = GetRandomSeedData().LevelUp;
        var sequence = new KV.Events.LevelUpSeedSequence(record.MutableSeeds);
        sequence.SetBase(record.Owner);
        return sequence;
    }

    /// <summary>The boss mode's record, holding the boss tokens (an older save's kept elsewhere move in first).</summary>
    public BossModeData BossModeData
    {
        get
        {
            MoveLegacyTokens();
            return bossModeData;
        }
    }

    /// <summary>The tower's record, holding the tower tokens (an older save's kept elsewhere move in first).</summary>
    public TowerModeData TowerModeData
    {
        get
        {
            MoveLegacyTokens();
            return towerModeData;
        }
    }

    /// <summary>
    /// A save written before the boss and tower records held their tokens kept them among the loose balances: each
    /// balance moves once into its record's ledger, as a gain from the character's start (its earlier gains and
    /// spending are not known apart), and leaves the loose balances.
    /// </summary>
    private void MoveLegacyTokens()
    {
        if (resourceBalances is not { Count: > 0 } balances) return;
        if (balances.Remove(LegacyBossTokens, out var boss) && boss > 0) bossModeData.TokenLedger.Add(boss, RewardSource.CharacterInit);
        if (balances.Remove(LegacyTowerTokens, out var tower) && tower > 0) towerModeData.TowerTokenQuantity.Add(tower, RewardSource.CharacterInit);
    }

    /// <summary>The loose balances' keys under which older saves kept boss and tower tokens.</summary>
    public const string LegacyBossTokens = "bossToken", LegacyTowerTokens = "towerToken";
    public AltarOfDarknessData AltarOfDarknessData => altarOfDarknessData;
    public CharacterMetricData MetricData => metricData;
    public VideoPointData VideoPointData => videoPointData;

    // The shop records; a save written before they existed reads them as new.
    public KV.Feature.S.ShopData ShopData => shopCardData ??= new();
    public KV.Feature.S.VideoShopData VideoShopData => videoShopData ??= new();
    public KV.Feature.S.DiamondPackHistory DiamondPackHistory => directShopData ??= new();
    public KV.Feature.S.WorkshopData WorkshopData => workshopData ??= new();

    /// <summary>The consumable equipped in each of the two universal slots.</summary>
    public EquippedPotions PotionEquippedData => potionEquippedData ??= new();
    /// <summary>The daily-login calendars; a save written before they existed reads them as new.</summary>
    public DailyLoginData DailyLoginRecords => dailyLoginData ??= new();
    public KV.Events.QuestData QuestData => questData ??= new();
    /// <summary>The features already announced to this character; a save written before it existed reads as none.</summary>
    public KV.Flow.UnlockedFeatureSet UnlockedFeatures => featureUnlockedData ??= new();

    public KV.Feature.BP.BattlePassCollectData BattlePassData => BattlePassPackData ??= new();

    public KV.Feature.SUB.SubscriptionData SubscriptionData => subscriptionData ??= new();
}
