using KV.Combat.Record;

namespace KV.Combat.End;

/// <summary>
/// The experience bar of the result, played by two passes of a <see cref="KV.Feature.MS.LevelBarAnimator"/>: the
/// first fills from the level before the fight to the level after it, 0.04 of a level every 0.02 s, passing
/// through each level-up on the way (the level label, its tween and sound); the second waits 0.2 s and says it is
/// done. The whole part of a level is the level, its fraction the bar; the percent label shows the fill, "MAX" at
/// the character's last level, where the bar ends full.
/// </summary>
public sealed class ExpView : Behaviour
{
    public const float EndDelay = 0.2f;

    public UISprite? fill;

    /// <summary>The second band: after the bar has filled, it paints from where the first band stopped to where the second pass ends.</summary>
    public UISprite? band2;

    /// <summary>Replayed from their start at every level-up: the level-up label fades in and rises.</summary>
    public UITweener? levelUpAlpha;
    public UITweener? levelUpMove;
    public UILabel? lbLevel;
    public UILabel? lbLevelUp;
    public UILabel? lbPercent;
    public UILabel? lbName;
    public KV.Core.UI.AvatarCont? avatar;
    public int fullWidth = 480;

    private int _level;
    private float _fill;
    private int _endLevel;
    private float _endFill;
    private int _maxLevel = int.MaxValue;
    private float _lastFill;
    private float _band2From, _band2To;

    /// <summary>Where the second band runs, from and to (equal while it is hidden).</summary>
    public (float From, float To) SecondBand => (_band2From, _band2To);
    private KV.Feature.MS.LevelBarAnimator? _pass;
    private Action? _done;

    public bool Finished { get; private set; } = true;
    public int LevelUps { get; private set; }
    public int Level => _level;
    public float Fill => _fill;

    /// <summary>The level and fill shown, as one number (7.25 is level 7 with a quarter of the bar).</summary>
    public float Shown => _level + _fill;

    /// <summary>Whose experience it is: the player's name and the avatar of the hero.</summary>
    public void SetIdentity(MainCharacterData hero)
    {
        if (lbName is not null) lbName.Text = TextMarkup.Escape(hero.DisplayName);
        if (avatar?.avatar is { } picture) KV.ES.CharacterFactory.ShowAvatar(picture, hero.GroupId);
    }

    public void Play(float before, float after, int maxLevel = int.MaxValue, Action? done = null)
    {
        _pass?.Stop();
        if (lbName is not null) lbName.Text = string.Empty;
        _maxLevel = Math.Max(1, maxLevel);
        _level = (int)before;
        _fill = KV.Skills.Utilities.NumberUtils.FractionOf(before);
        _endLevel = (int)Math.Max(before, after);
        _endFill = after > before ? KV.Skills.Utilities.NumberUtils.FractionOf(after) : _fill;
        if (_endLevel >= _maxLevel) _endFill = 1f;
        LevelUps = 0;
        _done = done;
        _lastFill = _fill;
        _band2From = _band2To = 0f;
        if (lbLevelUp is not null) lbLevelUp.GameObject.SetActive(false);
        Finished = false;
        Draw();
        if (before >= after)
        {
            // Nothing gained: the bar is shown as it is, without sound or wait.
            if (_level >= _maxLevel) _fill = 1f;
            Draw();
            Finish();
            return;
        }
        var endFraction = KV.Skills.Utilities.NumberUtils.FractionOf(after);
        _pass = new KV.Feature.MS.LevelBarAnimator(this, _maxLevel, OnLevel, OnProgress,
            () => KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.DungeonWinExpProgress, loop: true),
            () => _pass = new KV.Feature.MS.LevelBarAnimator(this, _maxLevel, OnSecondLevel, OnSecondProgress, null, Finish,
                _endLevel, _endLevel, endFraction, endFraction, EndDelay),
            _level, _endLevel, _fill, endFraction, 0f);
    }

    /// <summary>The bar waits for its turn: it is not finished until it has played.</summary>
    public void Hold() => Finished = false;

    /// <summary>Shows the end at once (the screen was left or skipped).</summary>
    public void Skip()
    {
        if (Finished) return;
        _pass?.Stop();
        _level = _endLevel;
        _fill = _endFill;
        Draw();
        Finish();
    }

    private void OnLevel(int level)
    {
        _level = level;
        _fill = 0f;
        LevelUps++;
        if (lbLevelUp is not null) lbLevelUp.GameObject.SetActive(true);
        foreach (var tween in (UITweener?[])[levelUpAlpha, levelUpMove])
        {
            if (tween is null) continue;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.CharacterLevelUp);
        Draw();
    }

    private void OnProgress(float value)
    {
        _fill = value;
        _lastFill = value;
        Draw();
    }

    // The second pass: a level-up there starts the first band over; its fill paints the second band from where
    // the first band stopped.
    private void OnSecondLevel(int level)
    {
        OnLevel(level);
        _lastFill = 0f;
    }

    private void OnSecondProgress(float value)
    {
        _band2From = _lastFill;
        _band2To = value;
        if (lbPercent is not null) lbPercent.Text = _level >= _maxLevel ? "MAX" : PercentText(value);
        DrawSecondBand();
    }

    private void DrawSecondBand()
    {
        if (band2 is null) return;
        // Drawn from the bar's start to its end, seen beyond the first band; hidden while it covers nothing.
        band2.Enabled = _band2From != _band2To;
        band2.Width = Math.Max(2, (int)(_band2To * fullWidth));
    }

    private void Finish()
    {
        _pass = null;
        Finished = true;
        KV.Feature.SFX.SoundController.Instance?.StopSound(KV.Core.Resources.SoundId.DungeonWinExpProgress);
        var done = _done;
        _done = null;
        done?.Invoke();
    }

    private void Draw()
    {
        if (fill is not null) fill.Width = Math.Max(2, (int)(_fill * fullWidth));
        DrawSecondBand();
        if (lbLevel is not null) lbLevel.Text = LevelText(_level);
        if (lbPercent is not null) lbPercent.Text = _level >= _maxLevel ? "MAX" : PercentText(_fill);
    }

    /// <summary>"Lv 7."</summary>
    public static string LevelText(int level) => "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";

    /// <summary>The fill as a percentage: "45 %" for 0.45, "45.6 %" for 0.456 (one decimal when it has a tenth).</summary>
    public static string PercentText(float fill)
    {
        var percent = fill * 100f;
        var tenth = MathF.Round((percent - MathF.Floor(percent)) * 10f, 3);
        var format = tenth >= 1f && tenth < 10f ? "P1" : "P0";
        return ((double)MathF.Round(fill, 4)).ToString(format, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The win screen, staged: the stars light one after another 0.3 s apart with their condition rows, then the
/// figures and the experience bar fill while the rewards appear one by one (experience and gold first, then the
/// first-clear rewards with their marker, then the others, kinds that add up merged into one cell); only then do
/// BACK, NEXT and RETRY show. The back key runs BACK at any moment. NEXT without a node to go on to looks disabled
/// and, pressed, says why and stays.
/// </summary>
public sealed class AdventureWinPopup : BasePopup
{
    public const float StarInterval = 0.3f;

    public UISprite[] stars = Array.Empty<UISprite>();
    public UILabel[] starTexts = Array.Empty<UILabel>();
    public UISprite[] starMarks = Array.Empty<UISprite>();
    public ExpView? expBar;
    public UILabel? lbGold;

    /// <summary>Why the win paid more than the node's panel listed: the clear's own figures and the bonus on top.</summary>
    public UILabel? lbBonus;
    public UILabel? lbTime;
    public UILabel? lbDamage;
    public UILabel? lbNextMessage;
    public UILabel? lbDungeon;
    public GameObject? figures;
    public GameObject? victoryAnchor;
    public GameObject? bannerAnchor;
    public RewardContainer? rewards;
    public GameObject? btnNext;
    public GameObject? btnBack;
    public GameObject? btnRetry;

    private GameObject? victoryEffect;
    private GameObject? bannerEffect;

    /// <summary>The burst behind the stars and the glitter along the banner, made on the first showing.</summary>
    public GameObject? VictoryEffect => victoryEffect;
    public GameObject? BannerEffect => bannerEffect;

    public FightResult? Result { get; private set; }

    /// <summary>Stars lit so far in this showing.</summary>
    public int StarsShown { get; private set; }

    /// <summary>Whether the buttons are up (the staged showing is over).</summary>
    public bool ButtonsShown { get; private set; }

    public IReadOnlyList<RewardReveal> Reveals => rewards?.Reveals ?? Array.Empty<RewardReveal>();

    public override bool EnableBack() => true;

    /// <summary>The back key runs BACK, at any moment of the screen.</summary>
    public override void ExecuteBack() => OnBackClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FightResult result) return;
        Result = result;
        StarsShown = 0;
        ButtonsShown = false;
        KV.Feature.SFX.SoundController.Instance?.PlayWinSound();
        ShowEffects();
        if (lbDungeon is not null)
            lbDungeon.Text = Context?.InjectionBinder is { } binder && binder.TryGetInstance<DungeonDataManager>(out var record)
                ? KV.Feature.WM.WorldMapUtils.DungeonTitle(record.Dungeon) : string.Empty;
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].Color = Dark;
            if (i < starTexts.Length)
            {
                starTexts[i].Text = i < result.starConditions.Length ? result.starConditions[i].Description() : string.Empty;
                starTexts[i].GameObject.SetActive(false);
            }
            if (i < starMarks.Length) starMarks[i].GameObject.SetActive(false);
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (lbGold is not null) lbGold.Text = string.Format(inv, KV.Core.Text.LocalizedTerms.Resolve("WIN_GOLD_FORMAT"), GoldShown(result));
        if (lbBonus is not null)
            lbBonus.Text = Context?.InjectionBinder is { } b && b.TryGetInstance<DungeonDataManager>(out var paid) ? BonusText(paid, result) : string.Empty;
        if (lbTime is not null) lbTime.Text = $"{result.battleTime / 60:d2}:{result.battleTime % 60:d2}";
        if (lbDamage is not null) lbDamage.Text = string.Format(inv, KV.Core.Text.LocalizedTerms.Resolve("WIN_DAMAGE_TAKEN_FORMAT"), result.DamageTaken.ToString("N0", inv));
        figures?.SetActive(false);
        expBar?.Hold();
        expBar?.GameObject.SetActive(false);
        lbNextMessage?.GameObject.SetActive(false);
        rewards?.Hide();
        ShowButtons(false);
        StartRoutine(Stars(result));
    }

    /// <summary>
    /// The gold the figures name: all the gold the win screen's cells list (the clear's, the kills' and the coins
    /// picked up on the way), so the figure and the gold cell agree; the result's own figure where no cell lists gold.
    /// </summary>
    public static long GoldShown(FightResult result)
    {
        long listed = 0;
        foreach (var reward in result.rewards.Concat(result.firstTimeRewards))
            if (reward is KV.Feature.E.GoldRewardLogic gold) listed += gold.Quantity();
        return listed > 0 ? listed : result.gold;
    }

    /// <summary>
    /// The clear's own experience and gold (the figures the node's panel lists) and the bonus the win paid on top,
    /// from the hero's gear, the monsters felled and the coins picked up: "Clear 120 exp, 360 gold · bonus +22 exp,
    /// +75 gold"; the clear's gold and the bonus make up the gold figure less the first clear's. Empty when the win
    /// paid nothing beyond the clear.
    /// </summary>
    public static string BonusText(DungeonDataManager paid, FightResult result)
    {
        long firstGold = 0;
        foreach (var reward in result.firstTimeRewards)
            if (reward is KV.Feature.E.GoldRewardLogic g) firstGold += g.Quantity();
        var bonusGold = Math.Max(0, GoldShown(result) - firstGold - paid.clearGold);
        var bonusExp = Math.Max(0, paid.bonusExp);
        if (bonusExp <= 0 && bonusGold <= 0) return string.Empty;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(inv, KV.Core.Text.LocalizedTerms.Resolve("WIN_BONUS_FORMAT"), paid.clearExp, paid.clearGold, bonusExp, bonusGold);
    }

    /// <summary>Shows the victory effects and plays their particles again from the start.</summary>
    private void ShowEffects()
    {
        if (victoryAnchor is not null)
            victoryEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(KV.Core.Resources.EffectType.EffectVictory, victoryAnchor, 3, true, true);
        if (bannerAnchor is not null)
            bannerEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(KV.Core.Resources.EffectType.DungeonWinVictory, bannerAnchor, 3, true, true);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(victoryEffect);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(bannerEffect);
    }

    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Dark = new(0.25f, 0.27f, 0.33f);

    private System.Collections.IEnumerator Stars(FightResult result)
    {
        yield return null;
        for (int i = 0; i < stars.Length; i++)
        {
            if (i < result.starCount)
            {
                stars[i].Color = Gold;
                StarsShown++;
                KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.DungeonWinStarAppear);
            }
            yield return new WaitForSecondsRealtime(StarInterval);
            if (i < starTexts.Length && i < result.starConditions.Length)
            {
                var achieved = result.starConditions[i].IsAchieved();
                starTexts[i].Color = ConditionColour(achieved);
                starTexts[i].GameObject.SetActive(true);
                if (i < starMarks.Length) MarkRow(starMarks[i], starTexts[i], achieved);
            }
        }
        ShowFigures(result);
    }

    /// <summary>A condition row's text colour: the orange text style when met, the disabled one when not.</summary>
    public static Color ConditionColour(bool achieved) => achieved
        ? KV.Core.Resources.UiStyleUtils.StyleOf(KV.Core.Resources.TextStyleId.TextOrange)?.color.ToColor() ?? Gold
        : KV.Core.Resources.UiStyleUtils.StyleOf(KV.Core.Resources.TextStyleId.TextDisable)?.color.ToColor() ?? UIStyle.TextDim;

    /// <summary>Each condition row shows its own star, lit or dark, just before its text.</summary>
    private static void MarkRow(UISprite mark, UILabel row, bool achieved)
    {
        mark.SpriteName = achieved ? "icon_star" : "icon_star_dark";
        row.ProcessText();
        var at = row.Transform.LocalPosition;
        mark.Transform.LocalPosition = at with { X = at.X - row.PrintedSize.X / 2f - mark.Width / 2f - 6f };
        mark.GameObject.SetActive(true);
    }

    private void ShowFigures(FightResult result)
    {
        figures?.SetActive(true);
        Log.Info("enter");
        rewards?.Show(result, true, Context?.InjectionBinder);
        if (expBar is null)
        {
            OfferBetterEquipment(result);
            return;
        }
        expBar.GameObject.SetActive(true);
        expBar.Play(result.levelBefore, result.levelAfter, MaxLevel(), () =>
        {
            Log.Info("finish show exp");
            OfferBetterEquipment(result);
        });
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero)) expBar.SetIdentity(hero);
    }

    /// <summary>A piece won here that beats the worn one is offered for wearing; the buttons come once the offer is over.</summary>
    private void OfferBetterEquipment(FightResult result) =>
        // The notices waiting at a win (a level-up, skills unlocked, …) come first.
        AutoShowPopupQueue.StartIn(Context?.InjectionBinder, MainBackgroundKind.DungeonWin, () =>
        {
            Log.Info("finish popup notify");
            if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.E.CheckObtainedBetterEquipmentSignal>(out var check))
                check.Dispatch(result.firstTimeRewards.Concat(result.rewards).ToList(), () => ShowButtons(true));
            else ShowButtons(true);
        });

    private int MaxLevel()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var hero) || !binder.TryGetInstance<ConfigManager>(out var config))
            return int.MaxValue;
        // A character the level table does not know has no last level to stop at.
        if (!config.TryGet<HeroConfig>(out var levels)) return int.MaxValue;
        var count = levels.LevelCount(new CharacterId(hero.GroupId, hero.SubId), out var found);
        return found ? count : int.MaxValue;
    }

    private void ShowButtons(bool shown)
    {
        ButtonsShown = shown;
        btnBack?.SetActive(shown);
        btnRetry?.SetActive(shown);
        btnNext?.SetActive(shown);
        if (!shown) return;
        // NEXT stays pressable when there is nowhere to go on to; it only looks disabled.
        btnNext?.GetComponent<KV.Core.UI.BtnHighLight>()?.ShowAvailable(NextDungeon() is not null);
    }

    /// <summary>The node after this one when the player may play it (a test fight may play any node of the table).</summary>
    public DungeonId? NextDungeon() =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<DungeonDataManager>(out var record) ? NextDungeonOf(record.Dungeon, binder) : null;

    /// <summary>The node after <paramref name="played"/> when the player may play it (a test fight may play any node of the table).</summary>
    public static DungeonId? NextDungeonOf(DungeonId played, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (!binder.TryGetInstance<ConfigManager>(out var config) || !config.TryGet<DungeonConfig>(out var dungeons)) return null;
        var next = new DungeonId(played.Map, played.Node + 1, played.Difficulty);
        if (dungeons.FindNode(next) is null) return null;
        var selector = binder.TryGetInstance<GlobalData>(out var global) && global.Selection == SelectionScreen.DungeonSelector;
        if (selector || !binder.TryGetInstance<MainCharacterData>(out var player)) return next;
        try
        {
            return KV.Feature.WM.WorldMapUtils.IsUnlocked(next, player) ? next : null;
        }
        catch (Exception)
        {
            return next;
        }
    }

    /// <summary>What NEXT says when there is no node to go on to: why the next node of the mode cannot be played.</summary>
    public string NoNextMessage()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<DungeonDataManager>(out var record)
            && binder.TryGetInstance<ConfigManager>(out var config) && binder.TryGetInstance<MainCharacterData>(out var player))
        {
            var played = record.Dungeon;
            var nodes = KV.Feature.WM.NodeLockUtils.GetNodesOfDifficulty(KV.Feature.WM.WorldMapUtils.GetModeLogic(played), played.Difficulty);
            if (KV.Feature.WM.NodeLockUtils.GetNextNode(nodes, played) is { } next
                && KV.Feature.WM.NodeLockUtils.GetLockReason(next, player, config) is { Length: > 0 } reason)
                return reason;
        }
        return KV.Core.Text.LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE;
    }

    /// <summary>What BACK, NEXT and RETRY do: the adventure's actions.</summary>
    public IWinLayoutActions Actions => actions ??= new AdventureWinActions(this);

    private IWinLayoutActions? actions;

    public void OnNextClicked(object? sender = null)
    {
        if (NextDungeon() is null)
        {
            if (lbNextMessage is not null)
            {
                lbNextMessage.Text = NoNextMessage();
                lbNextMessage.GameObject.SetActive(true);
            }
            return;
        }
        Leave((played, binder) => Actions.OnNext(played, binder));
    }

    public void OnBackClicked(object? sender = null) => Leave((played, binder) => Actions.OnBack(played, binder));

    public void OnRetryClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } b || !b.TryGetInstance<DungeonDataManager>(out _)) return;
        Leave((played, binder) => Actions.OnRetry(played, binder));
    }

    private void Leave(Action<DungeonId?, Kelvaron.Mvcs.IInjectionBinder> go)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) return;
        var played = binder.TryGetInstance<DungeonDataManager>(out var record) ? record.Dungeon : null;
        expBar?.Skip();
        Close();
        go(played, binder);
    }
}

/// <summary>
/// The actions behind a win screen's buttons, each with the fight's dungeon (none when the fight keeps no record of
/// it) and the context's injection binder.
/// </summary>
public interface IWinLayoutActions
{
    void OnNext(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder);

    void OnBack(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder);

    void OnRetry(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder);
}

/// <summary>The adventure's win actions: on to the next node, back where the fight was entered from, or the same node again.</summary>
public sealed class AdventureWinActions(Kelvaron.Mvcs.View from) : IWinLayoutActions
{
    public void OnNext(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (dungeon is not null && AdventureWinPopup.NextDungeonOf(dungeon, binder) is { } next) FightExits.Next(binder, next);
    }

    /// <summary>
    /// Back where the fight was entered from: the dungeon selector for a test fight; from the world map, the
    /// adventure's map again, opened on the highest node unlocked rather than the node just won.
    /// </summary>
    public void OnBack(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (binder.TryGetInstance<GlobalData>(out var session) && session.Selection == SelectionScreen.WorldMap)
        {
            session.ClearLastDungeon(DungeonMode.Adventure);
            session.SetTargetScreen(ScreenId.Adventure);
        }
        FightExits.Back(binder, from);
    }

    public void OnRetry(DungeonId? dungeon, Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (dungeon is not null) FightExits.Retry(binder, dungeon);
    }
}

/// <summary>
/// Where the result screens lead: RETRY and NEXT go through the fight's replay and next-dungeon commands when the
/// fight binds them, else straight to the dungeon's start.
/// </summary>
public static class FightExits
{
    public static void Retry(Kelvaron.Mvcs.IInjectionBinder binder, DungeonId dungeon)
    {
        if (binder.TryGetInstance<KV.Combat.CC.RetryDungeonSignal>(out var retry))
            retry.Dispatch(new KV.Combat.CC.ReplayDungeonRequest(dungeon, Origin(binder)));
        else if (binder.TryGetInstance<PlayDungeonSignal>(out var play)) play.Dispatch(dungeon);
    }

    public static void Next(Kelvaron.Mvcs.IInjectionBinder binder, DungeonId dungeon)
    {
        if (binder.TryGetInstance<KV.Combat.CC.NextDungeonSignal>(out var next))
            next.Dispatch(new KV.Combat.CC.NextDungeonRequest(dungeon, Origin(binder)));
        else if (binder.TryGetInstance<PlayDungeonSignal>(out var play)) play.Dispatch(dungeon);
    }

    /// <summary>
    /// Leaves a lost fight for where it was entered from: the dungeon selector for a test fight, else the main scene,
    /// which opens the screen of the dungeon's mode when the fight came from the world map.
    /// </summary>
    public static void Leave(Kelvaron.Mvcs.IInjectionBinder binder, DungeonId? dungeon, Kelvaron.Mvcs.View from)
    {
        switch (Origin(binder))
        {
            case SelectionScreen.DungeonSelector or SelectionScreen.PvpCharacterSelection:
                if (from.Context?.ContextView?.GameObject is { } root) EngineObject.Destroy(root);
                KV.Core.Resources.SceneLoader.LoadDirectly(KV.Combat.CC.DungeonLogic.SelectorSceneOf(Origin(binder)));
                return;
            case SelectionScreen.WorldMap when dungeon is not null && binder.TryGetInstance<GlobalData>(out var session):
                session.SetTargetScreen(LoseDestinationOf(KV.Feature.WM.WorldMapUtils.GetModeLogic(dungeon).GetDungeonMode()));
                session.SetLastDungeon(dungeon);
                break;
        }
        if (binder.TryGetInstance<LoadMainSceneSignal>(out var main)) main.Dispatch();
    }

    /// <summary>BACK of the win screen: the dungeon selector for a test fight, else the main scene.</summary>
    public static void Back(Kelvaron.Mvcs.IInjectionBinder binder, Kelvaron.Mvcs.View from)
    {
        if (Origin(binder) is SelectionScreen.DungeonSelector or SelectionScreen.PvpCharacterSelection)
        {
            if (from.Context?.ContextView?.GameObject is { } root) EngineObject.Destroy(root);
            KV.Core.Resources.SceneLoader.LoadDirectly(KV.Combat.CC.DungeonLogic.SelectorSceneOf(Origin(binder)));
            return;
        }
        if (binder.TryGetInstance<LoadMainSceneSignal>(out var main)) main.Dispatch();
    }

    /// <summary>The main scene's screen after a lost fight of a mode.</summary>
    public static ScreenId LoseDestinationOf(DungeonMode mode) => mode switch
    {
        DungeonMode.BossMode => ScreenId.BossMode,
        DungeonMode.TowerMode => ScreenId.Tower,
        DungeonMode.AltarOfDarkness => ScreenId.AltarOfDarkness,
        DungeonMode.SecretMission => ScreenId.SecretMission,
        _ => ScreenId.Adventure,
    };

    private static SelectionScreen Origin(Kelvaron.Mvcs.IInjectionBinder binder) =>
        binder.TryGetInstance<GlobalData>(out var global) ? global.Selection : SelectionScreen.WorldMap;
}
