namespace KV.ES;

// Least forms of records that the player data owns but whose features come later: each keeps the saved
// fields those features are known to need, so saves written now read back once the features land.

/// <summary>The country and time zone found for the player.</summary>
public sealed class CountryInfo
{
    [JsonMember] private string CountryName = string.Empty;
    [JsonMember] private string CountryCode = string.Empty;
    [JsonMember] private string? timeZone;
    [JsonMember] private bool hasFound;

    public CountryInfo() { }

    public CountryInfo(string country, string countryCode, string zone)
    {
        CountryName = country.Trim();
        CountryCode = countryCode.Trim();
        timeZone = zone.Trim();
        hasFound = true;
    }

    public string Country => CountryName;
    public string Code => CountryCode;
    public string? TimeZone => timeZone;
    public bool HasFound => hasFound;
}

public sealed class BossModeData
{
    [JsonMember] private KeyData keyData = new();
    [JsonMember] private KV.Feature.WM.NodeProgressTable nodes = new();
    [JsonMember] private bool newTokens;
    [JsonMember] private List<KV.Feature.BM.BossShopItem> shopItems = new();
    [JsonMember] private CurrencyData tokenLedger = new();

    /// <summary>The boss tokens: gains by reward source, spending by reason.</summary>
    public CurrencyData TokenLedger => tokenLedger ??= new();

    /// <summary>The tokens held, never below 0.</summary>
    public int TokenCount() => (int)TokenLedger.Value;

    /// <summary>Adds tokens under their source; 0 or less changes nothing; tokens arriving on an empty balance are marked new.</summary>
    public void AddTokens(int amount, RewardSource source)
    {
        if (amount <= 0) return;
        if (TokenCount() == 0) newTokens = true;
        TokenLedger.Add(amount, source);
    }

    /// <summary>Spends tokens under the reason; an overdraft is refused and changes nothing.</summary>
    public bool SpendTokens(int amount, SpendReason reason) => TokenLedger.Spend(amount, reason);

    /// <summary>The mode's node records.</summary>
    public KV.Feature.WM.NodeProgressTable Nodes => nodes ??= new();

    public KeyData Keys => keyData;

    /// <summary>The node's record, added locked when it is first asked for.</summary>
    public KV.Feature.WM.NodeProgress GetOrCreateProgress(KV.Config.DungeonId dungeon) => Nodes.Get(dungeon);

    /// <summary>Set when tokens arrive on an empty balance, until the storage shows them.</summary>
    public bool NewTokens() => newTokens;

    public void SetNewTokens() => newTokens = true;

    public void ClearNewTokens() => newTokens = false;

    /// <summary>The boss shop's current offer.</summary>
    public IReadOnlyList<KV.Feature.BM.BossShopItem> ShopItems => shopItems ??= new();

    public void SetShopItems(List<KV.Feature.BM.BossShopItem> items) => shopItems = items;

    public void ResetShopItems() => shopItems = new();
}
