using KV.Combat.Record;

namespace KV.Combat.End;

/// <summary>
/// A mode's star-rated win screen (boss mode, the tower): the stars reached with their conditions, what the mode shows
/// of the run, and the way on — the next node when the player has it open, the same node again, or back to the mode's
/// screen. Once the notices waiting at a win are closed, a piece the fight gave that beats the worn one is offered.
/// </summary>
public abstract class ModeWinPopup : BasePopup
{
    public UISprite[] stars = Array.Empty<UISprite>();
    public UILabel[] starTexts = Array.Empty<UILabel>();
    public GameObject? btn_next;
    public UIGrid? grid_buttons;

    public FightResult? Result { get; private set; }

    /// <summary>The screen the back button returns to in the main scene.</summary>
    protected abstract ScreenId BackScreen { get; }

    /// <summary>The node NEXT enters after <paramref name="node"/>, or none.</summary>
    protected abstract DungeonId? NextOf(DungeonId node, MainCharacterData hero, ConfigManager config);

    /// <summary>Shows the mode's own part of the win: titles, times, scores and rewards.</summary>
    protected abstract void ShowRun(FightResult result, IInjectionBinder? binder, MainCharacterData? hero, ConfigManager? config, DungeonDataManager? record);

    /// <summary>What the fight gave that the better-equipment check looks at.</summary>
    protected abstract List<AbsRewardLogic> Offered(FightResult result);

    public override bool EnableBack() => true;

    /// <summary>The back key leaves as the back button does.</summary>
    public override void ExecuteBack() => OnBackClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FightResult result) return;
        Result = result;
        KV.Feature.SFX.SoundController.Instance?.PlayWinSound();
        WinStars.Paint(stars, starTexts, result);
        var binder = Context?.InjectionBinder;
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        DungeonDataManager? record = null;
        binder?.TryGetInstance(out hero);
        binder?.TryGetInstance(out config);
        binder?.TryGetInstance(out record);
        ShowRun(result, binder, hero, config, record);
        if (RevealsWayOnLast) return;
        ShowWayOn(true);
        ShowNotices(binder, result, static () => { });
    }

    /// <summary>A screen that reveals its run step by step shows its buttons and notices only at the end (<see cref="ShowNotices"/>).</summary>
    protected virtual bool RevealsWayOnLast => false;

    /// <summary>
    /// The buttons shown or hidden. NEXT shows on every win; without a next node open it wears the disabled look and a
    /// press stays here.
    /// </summary>
    protected void ShowWayOn(bool active)
    {
        if (grid_buttons is not null)
            foreach (var button in grid_buttons.GameObject.Transform.Children) button.GameObject.SetActive(active);
        btn_next?.SetActive(active);
        if (active) btn_next?.GetComponent<KV.Core.UI.BtnHighLight>()?.ShowAvailable(Next() is not null, KV.Core.UI.HighlightState.Highlight);
        grid_buttons?.Reposition();
    }

    /// <summary>
    /// The notices waiting at a win come first; then a piece won here that beats the worn one is offered for wearing;
    /// then <paramref name="then"/> runs.
    /// </summary>
    protected void ShowNotices(IInjectionBinder? binder, FightResult result, Action then) =>
        AutoShowPopupQueue.StartIn(binder, MainBackgroundKind.DungeonWin, () => CheckObtainedEquipment(binder, result, then));

    /// <summary>Offers for wearing a piece among the fight's rewards that beats the worn one, then runs <paramref name="then"/>.</summary>
    private void CheckObtainedEquipment(IInjectionBinder? binder, FightResult result, Action then)
    {
        if (binder is not null && binder.TryGetInstance<KV.Feature.E.CheckObtainedBetterEquipmentSignal>(out var check)) check.Dispatch(Offered(result), then);
        else then();
    }

    /// <summary>Every reward the stars of this fight gave, star by star.</summary>
    public static List<AbsRewardLogic> StarRewards(FightResult result) =>
        result.starRewards.OrderBy(p => p.Key).SelectMany(p => p.Value.firstTime.Concat(p.Value.Completion)).ToList();

    /// <summary>The node NEXT enters after this one, or none.</summary>
    protected DungeonId? Next()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<DungeonDataManager>(out var record)) return null;
        if (!binder.TryGetInstance<MainCharacterData>(out var hero) || !binder.TryGetInstance<ConfigManager>(out var config)) return null;
        return NextOf(record.Dungeon, hero, config);
    }

    /// <summary>NEXT: the next node when the player has it open; otherwise the screen stays and the hub is left a message.</summary>
    public void OnNextClicked(object? sender = null)
    {
        if (Next() is not { } next)
        {
            StoreNoNextMessage();
            return;
        }
        Leave(binder => FightExits.Next(binder, next));
    }

    /// <summary>In normal play, what the hub says on arrival when NEXT had nothing to enter (nothing is stored without a reason).</summary>
    private void StoreNoNextMessage()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<GlobalData>(out var global) || global.Selection == SelectionScreen.DungeonSelector) return;
        if (!binder.TryGetInstance<DungeonDataManager>(out var record) || !binder.TryGetInstance<MainCharacterData>(out var hero) || !binder.TryGetInstance<ConfigManager>(out var config)) return;
        if (NoNextMessage(record.Dungeon, hero, config) is { } message) global.PendingTooltip = message;
    }

    /// <summary>
    /// Why there is no next node: the lock reason of the node that follows in the mode's list (none when it gives
    /// none), or, past the mode's last node, that the highest boss node or floor is reached.
    /// </summary>
    public static string? NoNextMessage(DungeonId dungeon, MainCharacterData hero, ConfigManager config)
    {
        var mode = KV.Feature.WM.WorldMapUtils.GetModeLogic(dungeon);
        var following = mode.ListIds(dungeon.Difficulty).SkipWhile(id => !id.Equals(dungeon)).Skip(1).FirstOrDefault();
        if (following is null)
            return LocalizedTerms.Resolve(mode.GetDungeonMode() == DungeonMode.BossMode ? "REACHED_HIGHEST_BOSS_NODE" : "REACHED_HIGHEST_FLOOR");
        var reason = KV.Feature.WM.NodeLockUtils.GetLockReason(following, hero, config);
        return reason.Length > 0 ? reason : null;
    }

    public void OnRetryClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } b || !b.TryGetInstance<DungeonDataManager>(out var record)) return;
        var again = record.Dungeon;
        Leave(binder => FightExits.Retry(binder, again));
    }

    /// <summary>Back to the main scene, where the mode's screen opens again (a developer's test fight: back to its selector).</summary>
    public void OnBackClicked(object? sender = null) => Leave(binder =>
    {
        if (binder.TryGetInstance<GlobalData>(out var global) && global.Selection != SelectionScreen.DungeonSelector) global.SetTargetScreen(BackScreen);
        FightExits.Back(binder, this);
    });

    private void Leave(Action<IInjectionBinder> go) => WinStars.Leave(this, go);
}
