using System.Collections;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.CV;
using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>The content of one dealt card.</summary>
public interface ICardItem
{
    AbsRewardLogic Reward();
}

/// <summary>A drawn reward on a card, as the current character sees it.</summary>
public sealed class RewardCardItem(AbsRewardLogic reward, CharacterId character, ConfigManager config) : ICardItem
{
    public CharacterId Character { get; } = character;
    public ConfigManager Config { get; } = config;

    public AbsRewardLogic Reward() => reward;
}

/// <summary>Where the cards of a deal of n cards lie: centred on <c>center</c>, one <c>spacing</c> apart.</summary>
public sealed class CardBoughtLayout
{
    public const string PathPrefix = "Config/Shop/CardBoughtLayoutX";

    [JsonMember] public List<float> center = new();
    [JsonMember] public List<float> spacing = new();
    [JsonMember] public List<List<float>> slots = new();

    public Vector3 Center => ToVector(center);
    public Vector3 Spacing => ToVector(spacing);

    private static Vector3 ToVector(List<float>? v) =>
        v is null ? Vector3.Zero : new Vector3(v.Count > 0 ? v[0] : 0, v.Count > 1 ? v[1] : 0, v.Count > 2 ? v[2] : 0);

    /// <summary>The place of card <paramref name="i"/> (from 0) of <paramref name="n"/> cards.</summary>
    public Vector3 Position(int i, int n) => Center + Spacing * (i + (n - 1) * -0.5f);

    private static readonly Dictionary<int, CardBoughtLayout?> Loaded = new();

    /// <summary>The layout asset of <paramref name="n"/> cards, read once; null (logged) when it is missing or unreadable.</summary>
    public static CardBoughtLayout? Load(int n)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(n, out var cached)) return cached;
        }
        CardBoughtLayout? layout = null;
        var path = PathPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var text = EngineHost.Current?.Resources.LoadText(path);
            if (text is null) Log.Error("Not found card layout " + path);
            else layout = new JsonMapper(new ClassAliasRegistry()).Deserialize<CardBoughtLayout>(text);
        }
        catch (Exception e)
        {
            Log.Error("The card layout '" + path + "' cannot be read: " + e.Message);
        }
        lock (Loaded) Loaded[n] = layout;
        return layout;
    }
}

/// <summary>
/// The ten cards of the bought popup: it lays out a deal, deals the cards one after another turning each face up
/// at once, turns the ones still face down when tapped or asked to reveal all, and reports once per deal that no
/// card is left face down (hidden cards count as turned).
/// </summary>
public sealed class BoughtCardsLayout
{
    public const float DealDelay = 0.075f;
    public const float RevealAllDelay = 0.1f;

    private readonly Behaviour _host;
    private readonly List<CardView> _cards = new();
    private Action _onAllRevealed = static () => { };

    public BoughtCardsLayout(Behaviour host, GameObject container)
    {
        _host = host;
        for (var i = 0; i < 10; i++)
        {
            var card = AssetLoader.InstantiateFromPath(container, UiPaths.CardView, keepTemplateScale: true).GetComponent<CardView>()!;
            card.GameObject.Name = "Card" + i;
            var index = i;
            card.SetClickAction(() => Turn(index));
            _cards.Add(card);
            card.Hide();
        }
    }

    public IReadOnlyList<CardView> Cards => _cards;
    public bool AllRevealed { get; private set; }

    public void SetOnAllRevealed(Action action) => _onAllRevealed = action;

    public void Reset()
    {
        AllRevealed = false;
        foreach (var card in _cards)
        {
            card.ResetTweens();
            card.Hide();
        }
    }

    public void Deal(List<ICardItem> entries)
    {
        AllRevealed = false;
        Arrange(entries.Count);
        if (entries.Count == 1)
        {
            _cards[0].Prepare(entries[0].Reward());
            _cards[0].Reveal();
            Check();
            return;
        }
        _host.StartRoutine(DealRoutine(entries));
    }

    public void Turn(int i)
    {
        if (!_cards[i].IsRevealed()) _cards[i].Reveal();
        Check();
    }

    public void RevealAll() => _host.StartRoutine(RevealAllRoutine());

    private void Arrange(int n)
    {
        if (CardBoughtLayout.Load(n) is not { } layout) return;
        for (var i = 0; i < n && i < _cards.Count; i++) _cards[i].Transform.LocalPosition = layout.Position(i, n);
    }

    private IEnumerator DealRoutine(List<ICardItem> entries)
    {
        for (var i = 0; i < entries.Count && i < _cards.Count; i++)
        {
            _cards[i].Prepare(entries[i].Reward());
            _cards[i].Reveal();
            Check();
            yield return new WaitForSeconds(DealDelay);
        }
    }

    private IEnumerator RevealAllRoutine()
    {
        foreach (var card in _cards)
        {
            if (card.IsRevealed()) continue;
            card.Reveal();
            Check();
            yield return new WaitForSeconds(RevealAllDelay);
        }
    }

    private void Check()
    {
        if (AllRevealed) return;
        foreach (var card in _cards)
        {
            if (!card.IsRevealed()) return;
        }
        AllRevealed = true;
        _onAllRevealed();
    }
}

/// <summary>
/// Where a banner draw lands: the presentation reveals the rewards one by one, then the cards are dealt, the
/// highest rarity first, and once none is left face down the banner's draw buttons offer the next draw.
/// </summary>
public class BoughtPopup : BasePopup
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ShowFxDrawResultPopupSignal ShowFxDrawResultPopupSignal { get; set; } = null!;

    public GameObject? cardContainer;
    public GameObject? buttonsHolder;
    public ResourcesView? resources;

    public BoughtPopupParameter? Shown { get; private set; }
    public BoughtCardsLayout? Layout { get; private set; }
    public BannerBuyButtonContainer? Buttons { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddSound(SoundId.None);
        if (cardContainer is not null)
        {
            Layout = new BoughtCardsLayout(this, cardContainer);
            Layout.SetOnAllRevealed(ShowDrawButtons);
        }
        if (buttonsHolder is not null)
        {
            Buttons = AssetLoader.InstantiateFromPath(buttonsHolder, UiPaths.BannerBuyButtonContainer, keepTemplateScale: true).GetComponent<BannerBuyButtonContainer>();
            if (Buttons is not null) Buttons.onDispatched = StopAllRoutines;
        }
    }

    private bool _headerReady;

    protected override void OnShowPopup<T>(T parameter)
    {
        // The header bar wakes after the popup: it takes its popup form at the first show.
        if (!_headerReady)
        {
            _headerReady = true;
            DrawBannerTemplates.SetUpHeader(resources, LocalizedTerms.Resolve("SHOP_CARD"), () => Close());
        }
        if (parameter is not BoughtPopupParameter p) return;
        Shown = p;
        resources?.ShowResources(PlayerData, DrawBannerPopup.BarResources);
        Buttons?.HideButtons();
        Layout?.Reset();
        ShowFxDrawResultPopupSignal.Dispatch(new FxDrawResultParameter(p.Rewards, p.Character, LayOutCards));
    }

    /// <summary>Deals the rewards, the highest rarity first.</summary>
    public void LayOutCards()
    {
        if (Shown is not { } p || Layout is null) return;
        var player = PlayerData;
        var config = ConfigManager;
        var ranked = p.Rewards.Select(r => (Reward: r, Rarity: ShopLook.RarityOf(r, player, config))).ToList();
        ranked.Sort((a, b) => b.Rarity.CompareTo(a.Rarity));
        p.Rewards.Clear();
        p.Rewards.AddRange(ranked.Select(r => r.Reward));
        var character = EquipmentUtilities.CharacterOf(player);
        Layout.Deal(p.Rewards.Select(r => (ICardItem)new RewardCardItem(r, character, config)).ToList());
    }

    private void ShowDrawButtons()
    {
        if (Shown is { } p) Buttons?.ShowButtons(p.Request.Category, false, false);
    }
}

/// <summary>The bought popup listens to nothing.</summary>
public sealed class BoughtPopupMediator : Mediator;

public static class BoughtPopupTemplates
{
    [Template(UiPaths.ShopCardBoughtPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ShopCardBoughtPopup");
        var popup = root.AddComponent<BoughtPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SHOP_CARD"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        DrawBannerTemplates.Opaque(root);
        popup.resources = DrawBannerTemplates.HeaderBar(root);
        popup.cardContainer = UiKit.Child(root, "Cards", 0, 30);
        popup.cardContainer.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        popup.buttonsHolder = UiKit.Child(root, "Buttons", 0, -200);
        return root;
    }
}
