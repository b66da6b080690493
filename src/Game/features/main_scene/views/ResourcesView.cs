using KV.Core.Gameplay;
using KV.Core.Mathematics;
using KV.Core.Prefs;
using KV.Core.UI;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Flow;

namespace KV.Feature.MS;

/// <summary>One resource of the bar: its object, count, the key timer and the plus button where it can be bought.</summary>
public sealed record ResourceEntry(ResourceType Type, GameObject Root, UILabel Count, UILabel? Timer, GameObject? Plus);

/// <summary>
/// The header strip of the full-screen popups: the player's name, level, experience and power, an avatar that opens
/// the account profile, a settings button, a back header with a title, and one entry per resource with its count,
/// a plus button where it can be bought and a refill timer for the keys. The owning popup picks the entries; the
/// bar polls what it shows every half second, the power included, so a level-up, an ascend or an evolve shows there
/// within that half second.
/// </summary>
public class ResourcesView : View
{
    /// <summary>Every entry of the bar, in the order the bar lays them out.</summary>
    public static readonly ResourceType[] EntryOrder =
    [
        ResourceType.Gold, ResourceType.Diamond, ResourceType.Stamina, ResourceType.BossKey, ResourceType.BossToken,
        ResourceType.TowerKey, ResourceType.TowerToken, ResourceType.CardAll, ResourceType.CardSpecific, ResourceType.Fragment,
        ResourceType.Dust, ResourceType.VideoCoin, ResourceType.AltarKey, ResourceType.AltarToken,
    ];

    public const float RefreshSeconds = 0.5f;
    public const float EntryWidth = 150f;

    /// <summary>The height every resource's picture stands at in its entry.</summary>
    public const int IconHeight = 30;
    public const float EntryGap = 8f;

    public UILabel? lb_name;
    public UILabel? lb_level;
    public UILabel? lb_exp;
    public UILabel? lb_power;
    public UILabel? lb_title;
    public UIProgressBar? expBar;
    public GameObject? mainHeader;
    public GameObject? backHeader;
    public GameObject? btn_back;
    public GameObject? btn_settings;
    public GameObject? avatarAnchor;
    public GameObject? entryTable;

    /// <summary>The right edge of the entry row (bar coordinates): entries are laid out leftwards from it.</summary>
    public float entriesRight = 560f;

    public readonly Dictionary<ResourceType, ResourceEntry> entries = new();

    /// <summary>Runs when the back button is tapped: every action added, in the order of adding.</summary>
    public Action BackAction { get; private set; } = static () => { };

    public AvatarCont? Avatar { get; private set; }

    private MainCharacterData? _player;
    private int? _fixedGold;
    private int? _fixedDiamond;
    private KV.Core.Prefs.RepeatTimer? _refresh;
    private bool _powerShown;
    private bool _wired;

    protected override void Awake()
    {
        base.Awake();
        if (avatarAnchor is not null && AssetLoader.GetTemplate(UiPaths.AvatarContainer) is not null)
        {
            var avatar = AssetLoader.InstantiateFromPath(avatarAnchor, UiPaths.AvatarContainer, keepTemplateScale: true);
            Avatar = avatar.GetComponent<AvatarCont>();
            Avatar?.SetNotify(GamePrefs.GetBool(GamePrefs.ACCOUNT_PROFILE_NOTIFY, true));
            var box = avatar.GetComponent<UIBoxCollider>() ?? avatar.AddComponent<UIBoxCollider>();
            box.Size = new System.Numerics.Vector3(92, 92, 0);
            Avatar?.SetClickable(true);
            ButtonDetector.GetOrAdd(avatar).onClick.Add(_ => OnAvatarTapped());
        }
        Wire();
        // A screen that named its header before the bar first showed keeps that name.
        if (string.IsNullOrEmpty(lb_title?.Text)) SetTitle(LocalizedTerms.Resolve("BACK"));
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (btn_back is not null) ButtonDetector.GetOrAdd(btn_back).onClick.Add(_ => BackAction());
        if (btn_settings is not null) ButtonDetector.GetOrAdd(btn_settings).onClick.Add(_ => Optional<ShowSettingWindowSignal>()?.Dispatch());
        foreach (var entry in entries.Values)
        {
            var type = entry.Type;
            if (entry.Plus is { } plus) ButtonDetector.GetOrAdd(plus).onClick.Add(_ => OnPlus(type));
            ButtonDetector.GetOrAdd(entry.Root).onClick.Add(_ => OnEntryTapped(type));
        }
    }

    protected override void OnDisable()
    {
        _powerShown = false;
        _powerText = null;
        base.OnDisable();
    }

    // The popups' operations --------------------------------------------------------------------------------

    /// <summary>Shows the entries of <paramref name="types"/> for <paramref name="player"/>, hides the others, lays them out and refreshes.</summary>
    public void ShowResources(MainCharacterData? player, IReadOnlyList<ResourceType> types)
    {
        if (player is not null) _player = player;
        ShowResources(types);
    }

    /// <summary>Every entry whose type is listed becomes active, every other inactive; the row is laid out again and refreshed at once.</summary>
    public void ShowResources(IReadOnlyList<ResourceType> types)
    {
        _fixedGold = _fixedDiamond = null;
        foreach (var entry in entries.Values) entry.Root.SetActive(types.Contains(entry.Type));
        LayOut();
        Refresh();
    }

    /// <summary>Fixed gold and diamonds only, with the other entries hidden and no player read (previews).</summary>
    public void Show(int gold, int diamond)
    {
        _player = null;
        foreach (var entry in entries.Values) entry.Root.SetActive(entry.Type is ResourceType.Gold or ResourceType.Diamond);
        LayOut();
        _fixedGold = gold;
        _fixedDiamond = diamond;
        if (Entry(ResourceType.Gold) is { } g) g.Count.Text = FormatNumber(gold);
        if (Entry(ResourceType.Diamond) is { } d) d.Count.Text = FormatNumber(diamond);
    }

    /// <summary>Hides the main header (name, level, experience, avatar) and shows the back header (back button and title).</summary>
    public void ShowBackHeader()
    {
        mainHeader?.SetActive(false);
        backHeader?.SetActive(true);
    }

    public void SetSettingsButtonVisible(bool visible) => btn_settings?.SetActive(visible);

    /// <summary>Adds an action to the back button's; actions are never removed.</summary>
    public void AddBackAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var before = BackAction;
        BackAction = () =>
        {
            before();
            action();
        };
    }

    public void SetTitle(string text)
    {
        if (lb_title is not null) lb_title.Text = text;
    }

    public ResourceEntry? Entry(ResourceType type) => entries.GetValueOrDefault(type);

    /// <summary>The count an entry shows.</summary>
    public string TextOf(ResourceType type) => Entry(type)?.Count.Text ?? string.Empty;

    // Refresh --------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Player is null || _fixedGold is not null) return;
        (_refresh ??= new KV.Core.Prefs.RepeatTimer(RefreshSeconds, true, Refresh)).Update(EngineHost.Current?.Time.DeltaTime ?? 0f);
        if (!_powerShown) ShowPower();
    }

    private string? _powerText;

    /// <summary>Writes the hero's power into its label when it differs from what the label shows.</summary>
    private void ShowPower()
    {
        if (Config is not { } config || Player is not { } hero || lb_power is null) return;
        _powerShown = true;
        // The whole line is compared, so a change of language rewrites it at the next refresh as a new power does.
        var text = LocalizedTerms.Resolve("POWER") + " [FFC857]" + PowerText(hero, config) + "[-]";
        if (text == _powerText) return;
        _powerText = text;
        lb_power.Text = text;
    }

    private bool _powerFailureLogged;
    private int _avatarShown = -1;

    /// <summary>The character's power; a dash, said once in the log, when the tables cannot rate it (a preview's partial data).</summary>
    private string PowerText(MainCharacterData hero, ConfigManager config)
    {
        try
        {
            return PowerRating.RatePlayer(hero, config).ToString("#,0", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            if (!_powerFailureLogged) Log.Warning("The resources bar cannot rate the hero's power: " + e.Message);
            _powerFailureLogged = true;
            return "—";
        }
    }

    /// <summary>Brings the header and every active entry up to date.</summary>
    public void Refresh()
    {
        if (_fixedGold is not null || Player is not { } hero) return;
        var config = Config;
        if (lb_name is not null) lb_name.Text = TextMarkup.Escape(hero.DisplayName);
        var whole = (int)MathF.Floor(hero.Level);
        if (lb_level is not null) lb_level.Text = "lv" + whole.ToString(CultureInfo.InvariantCulture);
        var atCap = config is not null && config.TryGet<HeroConfig>(out _) && CharacterFactory.CappedLevel(hero, config) >= CharacterFactory.MaxLevel(EquipmentUtilities.CharacterOf(hero), config);
        var fraction = atCap ? 1f : Math.Clamp(hero.Level - whole, 0f, 1f);
        if (lb_exp is not null) lb_exp.Text = atCap ? "MAX" : FormatPercent(fraction);
        if (expBar is not null) expBar.Value = fraction;
        ShowPower();
        if (Avatar?.avatar is { } picture && _avatarShown != hero.GroupId)
        {
            _avatarShown = hero.GroupId;
            CharacterFactory.ShowAvatar(picture, hero.GroupId);
        }
        foreach (var entry in entries.Values)
        {
            if (!entry.Root.ActiveSelf) continue;
            if (KeyOf(hero, entry.Type) is { } key) ShowKey(entry, key, KeyTypeOf(entry.Type), config);
            else entry.Count.Text = CountText(hero, entry.Type);
        }
    }

    private static void ShowKey(ResourceEntry entry, KeyData key, KeyType type, ConfigManager? config)
    {
        var current = (int)MathF.Floor(key.CurrentKeys());
        entry.Count.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + key.MaxKey.ToString(CultureInfo.InvariantCulture);
        if (entry.Timer is not { } timer) return;
        var below = current < key.MaxKey;
        timer.GameObject.SetActive(below);
        if (!below) return;
        var daily = config?.KeyConfig.GetKeyInfo(type)?.enableDailyMode == true;
        timer.Text = daily
            ? LocalizedTerms.Resolve("REFRESH_IN") + " " + FormatClock(TimeUtils.SecondsToNextDay())
            : LocalizedTerms.Resolve("NEXT_KEY_IN") + " " + FormatClock(key.SecondsToNextKey());
    }

    public static string CountText(MainCharacterData hero, ResourceType type)
    {
        var value = ResourceBalances.Balance(hero, type, PotionType.Hp);
        return type switch
        {
            ResourceType.VideoCoin => value.ToString(CultureInfo.InvariantCulture),
            ResourceType.AltarToken => value.ToString("N0", CultureInfo.InvariantCulture),
            _ => FormatNumber(value),
        };
    }

    /// <summary>Plain digits below 1000, grouped from 1000 on.</summary>
    public static string FormatNumber(long value) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString("#,#", CultureInfo.InvariantCulture);

    public static string FormatPercent(float fraction) => ((int)MathF.Floor(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Hours, minutes and seconds, two digits each: "01:04:09".</summary>
    public static string FormatClock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    private static KeyData? KeyOf(MainCharacterData hero, ResourceType type) => type switch
    {
        ResourceType.Stamina => hero.AdventureKeys,
        ResourceType.BossKey => hero.BossKeys,
        ResourceType.TowerKey => hero.TowerKeys,
        ResourceType.AltarKey => hero.AltarOfDarknessData.Keys,
        _ => null,
    };

    private static KeyType KeyTypeOf(ResourceType type) => type switch
    {
        ResourceType.BossKey => KeyType.Boss,
        ResourceType.TowerKey => KeyType.Tower,
        ResourceType.AltarKey => KeyType.Altar,
        _ => KeyType.Adventure,
    };

    /// <summary>The active entries in a row from <see cref="entriesRight"/> leftwards, in the bar's order from the right.</summary>
    private void LayOut()
    {
        var x = entriesRight - EntryWidth / 2;
        for (var i = EntryOrder.Length - 1; i >= 0; i--)
        {
            if (Entry(EntryOrder[i]) is not { } entry || !entry.Root.ActiveSelf) continue;
            var p = entry.Root.Transform.LocalPosition;
            entry.Root.Transform.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
            x -= EntryWidth + EntryGap;
        }
    }

    // Taps -------------------------------------------------------------------------------------------------------

    private MainCharacterData? Player => _player ??= Optional<MainCharacterData>();

    private ConfigManager? Config => Optional<ConfigManager>();

    private T? Optional<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    private void OnAvatarTapped()
    {
        GamePrefs.SetBool(GamePrefs.ACCOUNT_PROFILE_NOTIFY, false);
        Avatar?.SetNotify(false);
        Optional<KV.Feature.PP.ShowAccountProfilePopupSignal>()?.Dispatch(new KV.Feature.PP.ShowAccountProfilePopupParameter());
    }

    /// <summary>The plus button of <paramref name="type"/>: the purchase popup, the diamond shop or the video offer.</summary>
    public void OnPlus(ResourceType type)
    {
        if (Player is not { } hero || Config is not { } config) return;
        switch (type)
        {
            case ResourceType.Diamond:
                OnDiamondPlus(hero, config);
                return;
            case ResourceType.VideoCoin:
                Optional<ShowWatchVideoAdsPopupSignal>()?.Dispatch();
                return;
        }
        if (PurchaseLogicOf(type, hero, config) is { } logic) RequestPurchase(logic);
    }

    /// <summary>The purchase a plus button sells, built fresh from the player, the configuration and its buy signal; null where none is sold here.</summary>
    public PurchaseCurrencyLogic? PurchaseLogicOf(ResourceType type, MainCharacterData hero, ConfigManager config) => type switch
    {
        ResourceType.Stamina when Optional<KV.Feature.WM.BuyAdventureKeySignal>() is { } buy =>
            new AdventureKeyPurchaseLogic(new KV.Feature.WM.BuyAdventureKeyLogic(hero, config, buy)),
        ResourceType.BossKey when Optional<KV.Feature.BM.BuyBossKeysSignal>() is { } buy => new KV.Feature.BM.BossKeyPurchaseParameter(hero, config, buy),
        ResourceType.TowerKey when Optional<global::Tower.Signal.BuyTowerKeySignal>() is { } buy => new global::Tower.BuyTowerKeyLogic(hero, config, buy),
        ResourceType.AltarKey when Optional<global::AltarOfDarkness.BuyAltarKeySignal>() is { } buy => new global::AltarOfDarkness.BuyAltarKeyPurchaseData(hero, config, buy),
        ResourceType.CardAll when Optional<BuyCardAllSignal>() is { } buy => new BuyCardAllData(hero, config, buy),
        ResourceType.CardSpecific when Optional<BuyCardSpecificSignal>() is { } buy => new BuyCardSpecificData(hero, config, buy),
        _ => null,
    };

    private void RequestPurchase(PurchaseCurrencyLogic logic)
    {
        // The purchase command opens the popup or says the day's limit is reached.
        Optional<ShowPurchaseCurrencyPopupSignal>()?.Dispatch(new ShowPurchaseCurrencyPopupParameter(logic));
    }

    private void OnDiamondPlus(MainCharacterData hero, ConfigManager config)
    {
        if (FeatureUnlockRules.IsFeatureUnlocked(FeatureId.ShopIAP, hero, config))
        {
            if (Optional<ShowDirectShopPopupSignal>() is { } store) store.Dispatch(DirectShopTab.Diamond);
            else Log.Info("The diamond shop opens from the hub");
            return;
        }
        var entry = FeatureUnlockRules.FindFeature(FeatureId.ShopIAP, config);
        string text;
        if (entry is null || entry.enable)
        {
            var dungeon = entry?.dungeonRequire is { } required && required != DungeonId.NULL ? new DungeonId(required) : new DungeonId(1, 1, Difficulty.Normal);
            text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, DungeonNames.NameOf(dungeon));
        }
        else
        {
            text = LocalizedTerms.Resolve("COMING_SOON");
        }
        Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(text, false));
    }

    private void OnEntryTapped(ResourceType type)
    {
        if (Player is not { } hero || Config is not { } config || RewardOf(type) is not { } reward || Entry(type) is not { } entry) return;
        Optional<ShowItemTooltipPopupSignal>()?.Dispatch(new ItemTooltipParameter(entry.Root, reward, hero, config));
    }

    /// <summary>The reward a tap on an entry describes.</summary>
    public static AbsRewardLogic? RewardOf(ResourceType type) => type switch
    {
        ResourceType.Gold => new GoldRewardLogic(1),
        ResourceType.Diamond => new DiamondRewardLogic(1),
        ResourceType.Stamina => new KV.Account.AdventureKeyRewardLogic(1),
        ResourceType.BossKey => new KV.Feature.BM.BossKeyRewardLogic(1),
        ResourceType.BossToken => new KV.Feature.BM.BossTokenRewardLogic(1),
        ResourceType.TowerKey => new global::Tower.TowerKeyRewardLogic(1),
        ResourceType.TowerToken => new global::Tower.TowerTokenRewardLogic(1),
        ResourceType.VideoCoin => new KV.Feature.VP.VideoPointRewardLogic(),
        ResourceType.CardAll => new CardRewardLogic(CardType.All, 1),
        ResourceType.CardSpecific => new CardRewardLogic(CardType.Specific, 1),
        ResourceType.Fragment => new FragmentRewardLogic(1),
        ResourceType.Dust => new DustRewardLogic(1),
        ResourceType.AltarKey => new global::AltarOfDarkness.AltarKeyRewardLogic(1),
        ResourceType.AltarToken => new global::AltarOfDarkness.AltarCoinRewardLogic(1),
        _ => null,
    };
}

/// <summary>The adventure key packs as the quantity purchase popup sells them.</summary>
public sealed class AdventureKeyPurchaseLogic(KV.Feature.WM.BuyAdventureKeyLogic keys) : PurchaseCurrencyLogic
{
    public override string TitlePopup => keys.TitlePopup();
    public override string Tip => keys.Tip();
    public override int MaxPurchase => keys.MaxPurchase();
    public override int PurchaseCount => keys.PurchaseCount();
    public override bool IsShowPurchaseCount => keys.IsShowPurchaseCount();
    public override ResourceAmount PricePerPurchase => keys.PricePerPurchase();
    public override bool IsShowResetDaily => keys.IsShowResetDaily();
    public override ResourceType ResourcesType => keys.ResourcesType();
    public override AbsRewardLogic RewardFor(int count) => keys.UpdateView(count);
    public override void Purchase(int count, Action onDone) => keys.Purchase(count, onDone);
}
