using KV.Account;
using KV.Core.Resources;

namespace KV.Feature.LU;

public sealed class LevelUpPopupParameter : PopupParameter
{
    public LevelUpPopupParameter(int fromLevel, int toLevel, Action onClose)
    {
        this.fromLevel = fromLevel;
        this.toLevel = toLevel;
        this.onClose = onClose;
    }

    public int fromLevel { get; }
    public int toLevel { get; }
    public Action onClose { get; }
}

/// <summary>Where the player can find more power right now, as the level-up popup points to it.</summary>
public enum LevelUpAdvice
{
    None,

    /// <summary>An owned gem fits an empty mastery slot.</summary>
    GemForEmptySlot,

    /// <summary>An owned piece, worn in place of its slot's piece (or in an empty slot), raises the hero's power.</summary>
    BetterGear,

    /// <summary>The player can pay for the next level of a worn piece.</summary>
    GearToLevel,
}

/// <summary>
/// Picks the advice from the player's state, free power first: a gem to socket, then a better piece to wear, then a
/// worn piece the player can level up.
/// </summary>
public static class LevelUpAdvisor
{
    public static LevelUpAdvice Choose(MainCharacterData hero, ConfigManager config)
    {
        if (KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(hero, config)) return LevelUpAdvice.GemForEmptySlot;
        if (HasPieceRaisingPower(hero, config)) return LevelUpAdvice.BetterGear;
        if (KV.Feature.E.EquipmentUtilities.GetEquippedList(hero).Any(worn => KV.Feature.E.EquipmentUtilities.IsLevelUpReady(worn, hero, config)))
            return LevelUpAdvice.GearToLevel;
        return LevelUpAdvice.None;
    }

    /// <summary>
    /// Whether a piece in the bag, worn in its slot with the other slots as they are, gives the hero more power. A
    /// piece can beat the worn one on its own stat and still lower the power (the worn one carries more of the other
    /// stats), so the advice asks the power itself.
    /// </summary>
    public static bool HasPieceRaisingPower(MainCharacterData hero, ConfigManager config)
    {
        var now = KV.Core.Gameplay.PowerRating.RatePlayer(hero, config);
        foreach (var piece in hero.InventoryData.Equipments)
        {
            if (KV.Feature.E.EquipmentUtilities.IsEquipped(piece, hero)) continue;
            var loadout = new KV.Feature.E.ShowAutoPopupParameter([piece], static () => { }).GetPreviewLoadout(hero);
            if (KV.Core.Gameplay.PowerRating.Rate(KV.Core.Gameplay.StatCalculator.ComputeStats(hero, config, loadout), config) > now) return true;
        }
        return false;
    }

    /// <summary>The text key of an advice; null for none.</summary>
    public static string? TermOf(LevelUpAdvice advice) => advice switch
    {
        LevelUpAdvice.GemForEmptySlot => "LEVEL_UP_ADVICE_GEM",
        LevelUpAdvice.BetterGear => "LEVEL_UP_ADVICE_BETTER_GEAR",
        LevelUpAdvice.GearToLevel => "LEVEL_UP_ADVICE_LEVEL_GEAR",
        _ => null,
    };
}

/// <summary>The new level, the hero's power before and after, the rewards of the levels gained, and where more power is to be had.</summary>
public sealed class Popup : BasePopup
{
    public const int RewardSlots = 3;

    private Action _onClose = static () => { };

    public UILabel? lbNewLevel;
    public UILabel? lbPowerBefore;
    public UILabel? lbPowerAfter;
    public UITable? rewardTable;

    /// <summary>The line that says where more power is to be had; hidden when there is no advice.</summary>
    public UILabel? lbAdvice;

    /// <summary>The anchor the celebration stands under.</summary>
    public GameObject? wg_fx;

    /// <summary>The celebration played each time the popup shows, made under <see cref="wg_fx"/> at start.</summary>
    public GameObject? effect { get; private set; }

    /// <summary>The three item views, in creation order.</summary>
    public List<KV.Feature.MS.ItemView> itemViews = new();

    [Inject] public MainCharacterData Hero { get; set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        if (wg_fx is not null)
            effect = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.HeroLevelUp, wg_fx, 3, addRenderQueueController: true, disablePlayOnAwake: true);
    }

    public override bool EnableBack() => true;

    public string NewLevelText { get; private set; } = string.Empty;
    public string PowerBeforeText { get; private set; } = string.Empty;
    public string PowerAfterText { get; private set; } = string.Empty;

    public LevelUpAdvice Advice { get; private set; }
    public string AdviceText { get; private set; } = string.Empty;

    /// <summary>The three item views' rewards; null where the view is cleared.</summary>
    public AbsRewardLogic?[] Rewards { get; } = new AbsRewardLogic?[RewardSlots];

    /// <summary>The power of the hero's stats (level, equipment, gems and mastery) as they are at <paramref name="level"/>.</summary>
    public static int PowerAtLevel(MainCharacterData hero, ConfigManager config, int level) =>
        KV.Core.Gameplay.PowerRating.Rate(KV.Core.Gameplay.StatCalculator.ComputeStatsAtLevel(hero, config, level, null), config);

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not LevelUpPopupParameter p) return;
        _onClose = p.onClose;
        Fill(p.fromLevel, p.toLevel);
        KV.Core.GameUtils.ShowEffect(effect, true, 0f);
    }

    public void Fill(int from, int to)
    {
        var rows = new List<LevelUpRewardRow>();
        ConfigManager? config = null;
        if (Context?.InjectionBinder is { } binder)
        {
            binder.TryGetInstance(out config);
            if (binder.TryGetInstance<LevelRewardTable>(out var table)) rows = table.Rows(from, to);
            else if (config is not null && config.TryGet<CharacterLevelUpRewardConfig>(out var rewards))
                rows = rewards.GetLevelRewards(from, to);
        }
        NewLevelText = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (config is not null)
        {
            PowerBeforeText = KV.Feature.MS.ItemView.NumberText(PowerAtLevel(Hero, config, from));
            PowerAfterText = KV.Feature.MS.ItemView.NumberText(PowerAtLevel(Hero, config, to));
        }
        if (lbNewLevel is not null) lbNewLevel.Text = NewLevelText;
        if (lbPowerBefore is not null) lbPowerBefore.Text = PowerBeforeText;
        if (lbPowerAfter is not null) lbPowerAfter.Text = PowerAfterText;
        Advice = config is null ? LevelUpAdvice.None : LevelUpAdvisor.Choose(Hero, config);
        AdviceText = LevelUpAdvisor.TermOf(Advice) is { } key ? KV.Core.Text.LocalizedTerms.Resolve(key) : string.Empty;
        if (lbAdvice is not null)
        {
            lbAdvice.Text = AdviceText;
            lbAdvice.GameObject.SetActive(AdviceText.Length > 0);
        }
        var list = LevelRewards.Build(rows, diamondsFirst: false);
        for (int i = 0; i < RewardSlots; i++)
        {
            Rewards[i] = i < list.Count ? list[i] : null;
            if (i >= itemViews.Count) continue;
            if (Rewards[i] is { } reward) itemViews[i].Show(reward, Hero, config);
            else itemViews[i].ShowNothing();
        }
        rewardTable?.Reposition();
    }

    public override void Close(object? sender = null)
    {
        base.Close(sender);
        var close = _onClose;
        _onClose = static () => { };
        close();
    }
}

public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
}

public sealed class ShowLevelUpPopupSignal : Signal<LevelUpPopupParameter>;

public sealed class ShowLevelUpPopupCmd : ShowPopupCmd
{
    [Inject] public LevelUpPopupParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.LevelUpPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        SoundId.PopupLevelUp.Play();
        GetOrCreatePopup<Popup>().Show(Parameter);
    }
}
