using KV.Combat.Record;
using KV.Core.Resources;

namespace KV.Combat.End;

/// <summary>What the lose popup shows: the lost node's fight record.</summary>
public sealed class LosePopupParameter(DungeonDataManager record) : PopupParameter
{
    public DungeonDataManager Record { get; } = record;
}

/// <summary>The payload of the lose protection: called once the refund has been asked for.</summary>
public sealed class LoseProtectRequest
{
    public LoseProtectRequest() { }

    public LoseProtectRequest(Action onDone) => this.onDone = onDone;

    public Action? onDone { get; }
}

public sealed class DungeonLoseProtectSignal : Signal<LoseProtectRequest>;

/// <summary>
/// The lose popup's advice: what to improve, picked from how the fight was lost and what the hero can do about it.
/// A hero that has cleared no node yet (a new one, whose first fight starts as it is named) has nothing to replay.
/// </summary>
public static class LoseAdvice
{
    public const string Dash = "Dodge with a dash: the first waves hit hard.";
    public const string Replay = "Level up your hero: replay cleared nodes for experience.";
    public const string Retry = "Try again: strike, cast your skill when it is ready and dash out of a monster's swing.";
    public const string Upgrade = "Upgrade your equipment in the hub to hit harder and last longer.";

    public static string For(DungeonDataManager record, MainCharacterData? hero) => For(record.BattleTime(), hero);

    /// <summary>The advice (one of the texts above) as the screen writes it, in the language picked.</summary>
    public static string Shown(string advice) => advice switch
    {
        Dash => KV.Content.Templates.ScenesTemplates.Term("LOSE_ADVICE_DASH", Dash),
        Replay => KV.Content.Templates.ScenesTemplates.Term("LOSE_ADVICE_REPLAY", Replay),
        Retry => KV.Content.Templates.ScenesTemplates.Term("LOSE_ADVICE_RETRY", Retry),
        Upgrade => KV.Content.Templates.ScenesTemplates.Term("LOSE_ADVICE_UPGRADE", Upgrade),
        _ => advice,
    };

    /// <summary>The advice for a fight lost after <paramref name="seconds"/> on the fight clock.</summary>
    public static string For(int seconds, MainCharacterData? hero)
    {
        if (seconds < 20) return Dash;
        if (hero is not null && hero.Level < 5) return HasANodeToReplay(hero) ? Replay : Retry;
        return Upgrade;
    }

    // A node of the world map's maps won at least once (a new hero's records below the first map count as cleared
    // and are no node it could pick).
    private static bool HasANodeToReplay(MainCharacterData hero)
    {
        foreach (var record in hero.AdventureModeData.Progress.Values)
        {
            if (record.DungeonId.Map >= 1 && record.IsCleared) return true;
        }
        return false;
    }
}

/// <summary>What the lose popup's advice buttons lead to.</summary>
public enum AdviceKind
{
    Inventory = 0,
    Achievement = 1,
    ShopCard = 2,
    Mastery = 3,
    Skill = 4,
}

/// <summary>
/// The lose popup: why the fight was lost and how long it lasted, EXIT (also the back key), RETRY (free, or priced
/// in the mode's entry key), PROTECT (the potions used back for a video coin) and, once its title has come in,
/// advice buttons that lead to where the hero grows stronger. Every way out counts the attempt.
/// </summary>
public sealed class DungeonLosePopup : BasePopup
{
    public const float IntroSeconds = 0.5f;
    public const float CoinTick = 0.1f;

    // The intro: the backdrop fades in while the title fades in sliding from the right, its shadow closing on it.
    public const float BackgroundFadeSeconds = 0.4f, BackgroundMaxAlpha = 0.6f;
    public const float TitleDuration = IntroSeconds, TitleFadeSeconds = 0.3f, TitleSlideDistance = 15f;
    public const float TitleShadowSeconds = 0.3f, TitleShadowDistance = 25f;
    private static readonly AnimationCurve IntroCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>The dimmed backdrop behind the dialog and the dialog's title, both brought in by the intro.</summary>
    public UIWidget? background;
    public UILabel? lbTitle;

    /// <summary>Says what PROTECT gives back; shown after the intro when protection is possible.</summary>
    public GameObject? protectionHint;

    private float backgroundElapsed, titleElapsed;
    private float titleY;
    private Color titleShadow = new(0, 0, 0, 1);

    public UILabel? lbAdvice;
    public UILabel? lbCause;
    public UILabel? lbTime;
    public UILabel? lbVideoCoin;
    public GameObject? btnProtect;
    public GameObject? btnRetry;
    public GameObject? btnRetryPriced;
    public UILabel? lbRetryPrice;
    public UISprite? spRetryPriceIcon;
    public GameObject? adviceGroup;
    public GameObject? btnAdviceInventory, btnAdviceSkill, btnAdviceShopCard, btnAdviceMastery;

    private float introLeft;
    private float coinTick;

    public LosePopupParameter? Shown { get; private set; }

    /// <summary>Whether the title has come in and the advice shows.</summary>
    public bool IntroFinished { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The back key leaves as EXIT does: closing alone would leave a dead fight without its HUD.</summary>
    public override void ExecuteBack() => OnExitClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not LosePopupParameter p) return;
        Shown = p;
        var binder = Context?.InjectionBinder;
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        binder?.TryGetInstance(out hero);
        binder?.TryGetInstance(out config);
        if (binder is not null && binder.TryGetInstance<GlobalData>(out var session) && p.Record.Dungeon is { } lost) session.SetLastDungeon(lost);
        if (lbAdvice is not null) lbAdvice.Text = LoseAdvice.Shown(LoseAdvice.For(p.Record, hero));
        // Written as the popup shows, so a change of language since it was built is followed.
        KV.Content.Templates.ScenesTemplates.UpperCaption(lbTitle?.GameObject, "DEFEAT", "Defeat");
        KV.Content.Templates.ScenesTemplates.UpperCaption(btnAdviceInventory, "BTN_INVENTORY", "Inventory");
        KV.Content.Templates.ScenesTemplates.UpperCaption(btnAdviceSkill, "SKILL", "Skill");
        KV.Content.Templates.ScenesTemplates.UpperCaption(btnAdviceShopCard, "FEATURE_SHOP_CARD", "Card shop");
        KV.Content.Templates.ScenesTemplates.UpperCaption(btnAdviceMastery, "MASTERY", "Mastery");
        if (lbCause is not null) lbCause.Text = IsHeroDead(binder) ? KV.Core.Text.LocalizedTerms.YOU_DIED : KV.Core.Text.LocalizedTerms.TIME_OUT;
        if (lbTime is not null)
        {
            var seconds = Math.Max(0, (int)p.Record.BattleTime());
            lbTime.Text = $"{seconds / 60:d2}:{seconds % 60:d2}";
        }
        ShowRetry(p.Record.Dungeon, config);
        btnProtect?.SetActive(ProtectionPossible(p.Record));
        IntroFinished = false;
        introLeft = IntroSeconds;
        adviceGroup?.SetActive(false);
        protectionHint?.SetActive(false);
        backgroundElapsed = titleElapsed = 0f;
        if (background is not null) background.Alpha = 0f;
        if (lbTitle is not null)
        {
            titleY = lbTitle.Transform.LocalPosition.Y;
            lbTitle.Alpha = 0f;
        }
        coinTick = 0f;
        RefreshCoins();
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.DungeonLose);
    }

    protected override void Update()
    {
        base.Update();
        var dt = EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        coinTick -= dt;
        if (coinTick <= 0f)
        {
            coinTick = CoinTick;
            RefreshCoins();
        }
        if (IntroFinished || Shown is null) return;
        introLeft -= dt;
        var backgroundDone = StepBackground(dt);
        var titleDone = StepTitle(dt);
        if (backgroundDone && titleDone) ShowAdvice();
    }

    /// <summary>Ends the intro at once: the backdrop and title as they end, the advice and extras shown.</summary>
    public void Finish()
    {
        if (IntroFinished) return;
        backgroundElapsed = BackgroundFadeSeconds;
        titleElapsed = TitleDuration;
        if (background is not null) background.Alpha = BackgroundMaxAlpha;
        StepTitle(0f);
        ShowAdvice();
    }

    private bool StepBackground(float seconds)
    {
        if (backgroundElapsed >= BackgroundFadeSeconds) return true;
        if (background is not null) background.Alpha = IntroCurve.Evaluate(backgroundElapsed / BackgroundFadeSeconds) * BackgroundMaxAlpha;
        backgroundElapsed += seconds;
        return backgroundElapsed >= BackgroundFadeSeconds;
    }

    private bool StepTitle(float seconds)
    {
        var e = titleElapsed;
        if (lbTitle is not null)
        {
            var shadow = Math.Clamp(e / TitleShadowSeconds, 0f, 1f);
            lbTitle.Effect = UILabelEffect.Shadow;
            lbTitle.EffectDistance = new System.Numerics.Vector2(IntroCurve.Evaluate(1f - shadow) * TitleShadowDistance, 0f);
            lbTitle.EffectColor = titleShadow with { A = IntroCurve.Evaluate(shadow) * 0.7f };
            var fade = Math.Clamp(e / TitleFadeSeconds, 0f, 1f);
            lbTitle.Alpha = Math.Clamp(IntroCurve.Evaluate(fade), 0f, 1f);
            var at = lbTitle.Transform.LocalPosition;
            lbTitle.Transform.LocalPosition = new System.Numerics.Vector3(IntroCurve.Evaluate(1f - fade) * TitleSlideDistance, titleY, at.Z);
        }
        titleElapsed += seconds;
        return titleElapsed > TitleDuration;
    }

    private void RefreshCoins()
    {
        if (lbVideoCoin is null || Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
        lbVideoCoin.Text = CoinsText(KV.Scenes.ResourceBalances.Balance(hero, ResourceType.VideoCoin, default));
    }

    /// <summary>"Video coins: 5": the balance with the coins' name, so the figure beside the watch button says what it counts.</summary>
    public static string CoinsText(int owned)
    {
        var name = KV.Core.Text.LocalizedTerms.Resolve(KV.Scenes.ResourceBalances.FullDescKey(ResourceType.VideoCoin, default)).Split('\n')[0];
        return name + ": " + owned.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowAdvice()
    {
        IntroFinished = true;
        adviceGroup?.SetActive(true);
        protectionHint?.SetActive(btnProtect is { ActiveSelf: true } && Shown is { } shown && ProtectionPossible(shown.Record));
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        Context?.InjectionBinder.TryGetInstance(out hero);
        Context?.InjectionBinder.TryGetInstance(out config);
        btnAdviceShopCard?.SetActive(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.ShopCard, hero, config));
        btnAdviceMastery?.SetActive(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.Mastery, hero, config));
    }

    /// <summary>Protection refunds what the fight used: never in a secret mission, and only when a potion was used.</summary>
    public static bool ProtectionPossible(DungeonDataManager record) =>
        record.Dungeon is not { } dungeon || ModeOf(dungeon) != DungeonMode.SecretMission ? record.AnyConsumableUsed() : false;

    private static DungeonMode ModeOf(DungeonId dungeon)
    {
        try
        {
            return KV.Feature.WM.WorldMapUtils.GetModeLogic(dungeon).GetDungeonMode();
        }
        catch (Exception)
        {
            return DungeonMode.Undefined;
        }
    }

    private static bool IsHeroDead(IInjectionBinder? binder) =>
        binder is null || KV.Combat.Commands.RunningFight.Hero(binder)?.GetComponent<KV.Combat.Damage.HealthComponent>() is not { } health || health.IsDead;

    /// <summary>The adventure, boss and tower modes retry for free; the others show the node's price in their key.</summary>
    private void ShowRetry(DungeonId? dungeon, ConfigManager? config)
    {
        var mode = dungeon is null ? DungeonMode.Undefined : ModeOf(dungeon);
        var cost = dungeon is not null && config is not null && config.TryGet<DungeonConfig>(out var table) && table.FindNode(dungeon) is { } node ? node.entryCost : 0;
        var free = mode is DungeonMode.Adventure or DungeonMode.BossMode or DungeonMode.TowerMode;
        btnRetry?.SetActive(free || cost < 1);
        btnRetryPriced?.SetActive(!free && cost > 0);
        if (lbRetryPrice is not null) lbRetryPrice.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (spRetryPriceIcon is not null && PriceIconOf(mode) is { } icon) spRetryPriceIcon.SpriteName = icon;
    }

    public static string? PriceIconOf(DungeonMode mode) => mode switch
    {
        DungeonMode.Adventure => "icon_stamina",
        DungeonMode.BossMode => "icon_bossKey",
        DungeonMode.TowerMode => "icon_towerKey",
        DungeonMode.AltarOfDarkness => "icon_altarKey",
        _ => null,
    };

    public void OnRetryClicked(object? sender = null)
    {
        if (Shown is not { } p || Context?.InjectionBinder is not { } binder || Loading(binder)) return;
        FightAttempts.Record(binder, p.Record);
        Close(sender);
        FightExits.Retry(binder, p.Record.Dungeon);
    }

    /// <summary>EXIT, and the back key: the attempt is counted, then the fight is left for where it was entered from.</summary>
    public void OnExitClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } binder || Loading(binder)) return;
        if (Shown is { } p) FightAttempts.Record(binder, p.Record);
        Close(sender);
        FightExits.Leave(binder, Shown?.Record.Dungeon, this);
    }

    /// <summary>
    /// An advice: the attempt is counted; from the world map the main scene opens on the advice's screen (a secret
    /// mission leaves as EXIT does); from elsewhere the popup stays.
    /// </summary>
    public void OnAdviceClicked(AdviceKind kind)
    {
        if (Shown is not { } p || Context?.InjectionBinder is not { } binder || Loading(binder)) return;
        FightAttempts.Record(binder, p.Record);
        if (!binder.TryGetInstance<GlobalData>(out var session) || session.Selection != SelectionScreen.WorldMap) return;
        if (p.Record.Dungeon is { } dungeon && ModeOf(dungeon) == DungeonMode.SecretMission)
        {
            Close();
            FightExits.Leave(binder, dungeon, this);
            return;
        }
        session.SetTargetScreen(kind switch
        {
            AdviceKind.Inventory => ScreenId.Inventory,
            AdviceKind.Achievement => ScreenId.Achievement,
            AdviceKind.ShopCard => ScreenId.ShopCard,
            AdviceKind.Mastery => ScreenId.Mastery,
            _ => ScreenId.Skill,
        });
        Close();
        if (binder.TryGetInstance<LoadMainSceneSignal>(out var main)) main.Dispatch();
    }

    /// <summary>The watch-video button: the offer of a video that earns video coins.</summary>
    public void OnWatchVideoClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.S.ShowWatchVideoAdsPopupSignal>(out var offer)) offer.Dispatch();
    }

    public void OnProtectClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<DungeonLoseProtectSignal>(out var protect)) protect.Dispatch(new LoseProtectRequest(() =>
        {
            btnProtect?.SetActive(false);
            protectionHint?.SetActive(false);
        }));
    }

    private static bool Loading(IInjectionBinder binder) => binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading;
}

/// <summary>The resurrection offer: REVIVE brings the hero back to the fight, GIVE UP shows the lose popup.</summary>
public sealed class RPopup : BasePopup
{
    public LosePopupParameter? Shown { get; private set; }

    /// <summary>What a rise costs and how many are left in this fight.</summary>
    public UILabel? lbTitle;
    public UILabel? lbTerms;

    /// <summary>Brings the hero back; false when the revive failed (the lose popup then shows).</summary>
    public Func<bool>? Revive { get; set; }

    public override bool EnableBack() => true;

    /// <summary>The back key gives up as EXIT does and shows the lose popup.</summary>
    public override void ExecuteBack() => OnGiveUpClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is LosePopupParameter p) Shown = p;
        KV.Content.Templates.ScenesTemplates.UpperCaption(lbTitle?.GameObject, "YOU_FELL", "You fell");
        if (lbTerms is not null) lbTerms.Text = TermsText(RisesLeft());
    }

    /// <summary>The rises the fallen hero has left in this fight (its resurrection charges).</summary>
    public int RisesLeft()
    {
        if (Context?.InjectionBinder is not { } binder) return 0;
        return KV.Combat.Commands.RunningFight.Hero(binder)?.GetComponent<KV.Combat.Stats.CharacterStats>() is { } stats
            && stats.TryGetStat(KV.Combat.Stats.StatType.ResurrectionCharge, out var charge)
            ? Math.Max(0, (int)KV.Combat.Damage.StatRead.Value(charge)) : 0;
    }

    /// <summary>"Free · 1 rise left in this fight": a rise costs nothing but is limited to the hero's charges.</summary>
    public static string TermsText(int left) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.Resolve("RESURRECT_TERMS_FORMAT"), left);

    public void OnReviveClicked(object? sender = null)
    {
        var revived = false;
        try { revived = Revive?.Invoke() ?? false; }
        catch (Exception e) { Log.Exception(e); }
        Close(sender);
        if (!revived) ShowLose();
    }

    public void OnGiveUpClicked(object? sender = null)
    {
        Close(sender);
        ShowLose();
    }

    private void ShowLose()
    {
        if (Shown is { } p && Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowDungeonLosePopupSignal>(out var lose)) lose.Dispatch(p);
    }
}

public sealed class ShowDungeonWinPopupSignal : Signal<FightResult>;
public sealed class ShowDungeonLosePopupSignal : Signal<LosePopupParameter>;
public sealed class ShowDungeonResurrectionPopupSignal : Signal<LosePopupParameter>;

public sealed class ShowDungeonWinPopupCmd : ShowPopupCmd
{
    [Inject] public FightResult Result { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.DungeonWinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<AdventureWinPopup>().Show(Result);
}

/// <summary>Puts the fight into cinematic mode and shows the lose popup, made once per fight.</summary>
public sealed class ShowDungeonLosePopupCmd : ShowPopupCmd
{
    [Inject] public LosePopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.DungeonLosePopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // The loss is final here (no resurrection follows): the fight's end line says so.
        KV.Combat.Record.FightEndLog.Write(Parameter.Record, won: false);
        FightEndSequence.SetCinematicMode(InjectionBinder, true);
        GetOrCreatePopup<DungeonLosePopup>().Show(Parameter);
    }
}

/// <summary>Shows the resurrection offer, made once per fight; its REVIVE asks the fight to bring the hero back.</summary>
public sealed class ShowDungeonResurrectionPopupCmd : ShowPopupCmd
{
    [Inject] public LosePopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.ResurrectionPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<RPopup>();
        var binder = InjectionBinder;
        popup.Revive = () => KV.Combat.Commands.ResurrectCmd.Request(binder);
        popup.Show(Parameter);
        // A hero that plays by itself (the developer switch) answers the offer by itself too, so its fight goes on
        // to its real end with nobody at the keys.
        if (EngineHost.Current is not null && KV.Core.Prefs.GamePrefs.CharacterAi() > 0)
            KV.Core.Resources.CoreRoutines.Start(AutoRevive(popup));
    }

    public const float AutoReviveSeconds = 1.5f;

    private static System.Collections.IEnumerator AutoRevive(RPopup popup)
    {
        yield return new WaitForSecondsRealtime(AutoReviveSeconds);
        if (EngineObject.IsAlive(popup) && popup.GameObject.ActiveInHierarchy)
        {
            Log.Info("The hero playing by itself rises again");
            popup.OnReviveClicked();
        }
    }
}

/// <summary>
/// Refunds the potions used in a lost fight for one video coin; a player without coins who can watch an ad is
/// offered that first. The used list is cleared once refunded, so a second tap refunds nothing.
/// </summary>
public sealed class DungeonLoseProtectCmd : Command
{
    [Inject] public LoseProtectRequest Request { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public KV.Scenes.CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    public override void Execute()
    {
        // A player without a coin who can watch a video is offered one first (it earns coins); the refund waits for
        // the next tap.
        if (InjectionBinder.TryGetInstance<MainCharacterData>(out var player)
            && KV.Scenes.ResourceBalances.Balance(player, ResourceType.VideoCoin, default) < 1 && KV.Feature.S.VideoAds.CanWatch(InjectionBinder)
            && InjectionBinder.TryGetInstance<KV.Feature.S.ShowWatchVideoAdsPopupSignal>(out var offer))
        {
            offer.Dispatch();
            return;
        }
        CheckAndConsumeResourcesSignal.Dispatch(new KV.Scenes.SpendResourceRequest(ResourceType.VideoCoin, 1, SpendReason.DungeonLoseProtect, Refund));
    }

    private void Refund()
    {
        var batch = new List<AbsRewardLogic>();
        foreach (var (type, count) in DungeonDataManager.ListConsumablesUsed()) batch.Add(new KV.Feature.E.PotionRewardLogic(type, count));
        DungeonDataManager.ClearConsumablesUsed();
        var binder = InjectionBinder;
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(batch, () =>
        {
            binder.TryGetInstance<ConfigManager>(out var config);
            if (binder.TryGetInstance<KV.Feature.PO.EquipPotionSignal>(out var equip)) Reequip(batch, config, equip.Dispatch);
            else if (binder.TryGetInstance<MainCharacterData>(out var player)) Reequip(batch, config, player.PotionEquippedData.Set);
        }, true, RewardSource.AdventureProtect));
        Request.onDone?.Invoke();
    }

    /// <summary>
    /// Puts each refunded consumable back: into the first universal slot (Slot1, then Slot2) whose allowed kinds
    /// include it; a kind that no slot allows stays in the bag.
    /// </summary>
    public static void Reequip(IEnumerable<AbsRewardLogic> refunded, ConfigManager? config, Action<PotionSlot, PotionType> equip)
    {
        foreach (var reward in refunded)
        {
            if (reward is not KV.Feature.E.PotionRewardLogic potion) continue;
            foreach (var slot in Enum.GetValues<PotionSlot>())
            {
                if (!KV.Feature.PO.PotionUtils.KindsOfSlot(slot, config).Contains(potion.potion)) continue;
                equip(slot, potion.potion);
                break;
            }
        }
    }
}

/// <summary>A lost fight's attempt: its whole seconds go to the node's play time and one try is counted.</summary>
public static class FightAttempts
{
    public static void Record(IInjectionBinder binder, DungeonDataManager record)
    {
        if (record.Dungeon is not { } dungeon || !binder.TryGetInstance<MainCharacterData>(out var player)) return;
        try
        {
            KV.Feature.WM.WorldMapUtils.AddPlaySeconds(dungeon, Math.Max(0, (int)record.BattleTime()), player);
            KV.Feature.WM.WorldMapUtils.CountTry(dungeon, player);
        }
        catch (Exception e)
        {
            Log.Warning("The attempt on " + dungeon.Text + " could not be counted: " + e.Message);
        }
    }
}

public static class FightEndPaths
{
    public const string DungeonWinPopup = "UIPrefabs/Battle/DungeonWinPopup";
    public const string DungeonLosePopup = "UIPrefabs/Battle/DungeonLosePopup";
    public const string ResurrectionPopup = KV.Core.Resources.UiPaths.DungeonResurrectionPopup;
}
