using KV.Account;

namespace KV.Feature.WM;

public sealed class BuyAdventureKeySignal : Signal<int, Action>;

/// <summary>The purchase of adventure key packs: its texts, today's limit and the price per pack.</summary>
public sealed class BuyAdventureKeyLogic
{
    private readonly MainCharacterData _player;
    private readonly ConfigManager _config;
    private readonly BuyAdventureKeySignal _buy;

    public BuyAdventureKeyLogic(MainCharacterData player, ConfigManager config, BuyAdventureKeySignal buy)
    {
        _player = player;
        _config = config;
        _buy = buy;
    }

    public string TitlePopup() => LocalizedTerms.Resolve("BUY_ADVENTURE_KEY");
    public string Tip() => LocalizedTerms.Resolve("BUY_ADVENTURE_KEY_TIP1");
    public int MaxPurchase() => Math.Max(0, Info(_config).maxPurchasePerDay - PurchaseCount());
    public int PurchaseCount() => _player.AdventureKeys.PurchaseCount;
    public bool IsShowPurchaseCount() => true;
    public ResourceAmount PricePerPurchase() => new(ResourceType.Diamond, Info(_config).packPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public bool IsShowResetDaily() => false;

    /// <summary>The keys a purchase of <paramref name="quantity"/> packs grants, as the reward the item view shows.</summary>
    public AdventureKeyRewardLogic UpdateView(int quantity) => new(quantity * Info(_config).packValue);

    public void Purchase(int quantity, Action onSuccess) => _buy.Dispatch(quantity, onSuccess);

    public ResourceType ResourcesType() => ResourceType.Stamina;

    /// <summary>The adventure row of the key purchase table; a table without one is a configuration fault.</summary>
    public static KeyPurchaseInfo Info(ConfigManager config) =>
        config.KeyConfig.GetPurchaseInfo(KeyType.Adventure)
        ?? throw new InvalidOperationException("KeyConfig has no purchase row for the adventure keys");
}

/// <summary>
/// Buys adventure key packs with diamonds: a quantity that is not positive or passes today's limit is refused; the
/// diamonds are taken, the keys granted and counted, and only then is the caller told it succeeded.
/// </summary>
public sealed class BuyAdventureKeyCmd : Command
{
    [Inject] public int Quantity { get; set; }
    [Inject] public Action OnSuccess { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal SpendResource { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal GrantReward { get; set; } = null!;

    public override void Execute()
    {
        var info = BuyAdventureKeyLogic.Info(Config);
        var keys = Player.AdventureKeys;
        if (Quantity <= 0 || keys.PurchaseCount + Quantity > info.maxPurchasePerDay)
        {
            Log.Warning($"Adventure key purchase of {Quantity} refused: {keys.PurchaseCount} of {info.maxPurchasePerDay} bought today");
            return;
        }
        long price = (long)info.packPrice * Quantity;
        if (price > int.MaxValue)
        {
            Log.Warning($"Adventure key purchase of {Quantity} refused: the price overflows");
            return;
        }
        SpendResource.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, SpendReason.BuyAdventureKey, () =>
        {
            keys.AddPurchaseCount(Quantity);
            GrantReward.Dispatch(new AddRewardParameter(new AdventureKeyRewardLogic(Quantity * info.packValue), static () => { }, true, RewardSource.BuyAdventureKey));
            OnSuccess?.Invoke();
        }));
    }
}
