using KV.Combat.CC;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>
/// The altar's win screen: the node's name, the stars, the battle time and the rewards paid, with next (greyed
/// when the win opens no next node), exit and retry, whose effect <see cref="AltarWinLayoutActions"/> decides.
/// </summary>
public sealed class AltarOfDarknessWinPopup : BasePopup
{
    public UILabel? lb_title;
    public UISprite[] stars = Array.Empty<UISprite>();
    public UILabel[] starTexts = Array.Empty<UILabel>();
    public UILabel? lb_time;
    public List<KV.Feature.MS.ItemView> rewardCells = new();
    public List<GameObject> firstTimeBadges = new();
    public float cellSpacing = 96f;
    public UISprite? btn_next;
    public GameObject? btn_exit;
    public GameObject? btn_retry;

    public FightResult? Result { get; private set; }

    /// <summary>Stars lit so far in this showing.</summary>
    public int StarsShown { get; private set; }

    /// <summary>Reward cells shown so far in this showing.</summary>
    public int RewardsShown { get; private set; }

    /// <summary>Whether the buttons are up (the staged showing is over).</summary>
    public bool ButtonsShown { get; private set; }
    public AltarWinLayoutActions? Actions { get; private set; }

    private IInjectionBinder? _binder;
    private DungeonId? _dungeon;

    /// <summary>The context and the fight's node the next show is for (the popup may not be registered yet when it first shows).</summary>
    public void Prepare(IInjectionBinder binder, DungeonId? dungeon)
    {
        _binder = binder;
        _dungeon = dungeon;
    }

    public override bool EnableBack() => true;

    /// <summary>The back key does what exit does.</summary>
    public override void ExecuteBack() => OnExitClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FightResult result || (_binder ?? Context?.InjectionBinder) is not { } binder) return;
        Result = result;
        KV.Feature.SFX.SoundController.Instance?.PlayWinSound();
        var dungeon = _dungeon ?? (binder.TryGetInstance<DungeonDataManager>(out var record) ? record.Dungeon : null);
        Actions = dungeon is null ? null : new AltarWinLayoutActions(dungeon, binder);
        WinStars.Paint(stars, starTexts, result);
        if (lb_title is not null && dungeon is not null) lb_title.Text = WorldMapUtils.DungeonTitle(dungeon);
        if (lb_time is not null)
            lb_time.Text = LocalizedTerms.Resolve("ALTAR_TIME") + " " + (result.battleTime / 60).ToString("d2", CultureInfo.InvariantCulture)
                + ":" + (result.battleTime % 60).ToString("d2", CultureInfo.InvariantCulture);
        var shown = 0;
        if (binder.TryGetInstance<MainCharacterData>(out var hero) && binder.TryGetInstance<ConfigManager>(out var config))
            shown = ShowRewards(result, hero, config);
        if (btn_next is not null) btn_next.Alpha = Actions?.HasNext() == true ? 1f : 0.45f;
        // Staged as the adventure's win screen: the stars one after another with their rows, then the rewards, then
        // the notices of the win and the better-equipment offer, and only then the buttons.
        StarsShown = 0;
        RewardsShown = 0;
        foreach (var star in stars) star.Color = WinStars.Missed;
        foreach (var text in starTexts) text.GameObject.SetActive(false);
        for (int i = 0; i < shown; i++) rewardCells[i].GameObject.SetActive(false);
        ShowButtons(false);
        StartRoutine(Stage(result, shown, binder));
    }

    private System.Collections.IEnumerator Stage(FightResult result, int rewards, IInjectionBinder binder)
    {
        yield return null;
        for (int i = 0; i < stars.Length; i++)
        {
            if (i < result.starCount)
            {
                stars[i].Color = WinStars.Reached;
                StarsShown++;
                KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.DungeonWinStarAppear);
            }
            yield return new WaitForSecondsRealtime(AdventureWinPopup.StarInterval);
            if (i < starTexts.Length && i < result.starConditions.Length) starTexts[i].GameObject.SetActive(true);
        }
        for (int i = 0; i < rewards; i++)
        {
            rewardCells[i].GameObject.SetActive(true);
            RewardsShown++;
            KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.DungeonEndItemShow);
            yield return new WaitForSecondsRealtime(RewardContainer.RevealInterval);
        }
        AutoShowPopupQueue.StartIn(binder, MainBackgroundKind.DungeonWin, () =>
        {
            // A piece won here that beats the worn one is offered for wearing; the buttons come once the offer is over.
            if (binder.TryGetInstance<KV.Feature.E.CheckObtainedBetterEquipmentSignal>(out var check))
                check.Dispatch(result.firstTimeRewards.Concat(result.rewards).ToList(), () => ShowButtons(true));
            else ShowButtons(true);
        });
    }

    private void ShowButtons(bool shown)
    {
        ButtonsShown = shown;
        btn_exit?.SetActive(shown);
        btn_retry?.SetActive(shown);
        btn_next?.GameObject.SetActive(shown);
    }

    /// <summary>The rewards paid, first-time ones first with their badge, in a centred row of cells; the cells left over hide.</summary>
    private int ShowRewards(FightResult result, MainCharacterData hero, ConfigManager config)
    {
        var rewards = result.firstTimeRewards.Select(r => (Reward: r, First: true)).Concat(result.rewards.Select(r => (Reward: r, First: false))).ToList();
        var shown = Math.Min(rewards.Count, rewardCells.Count);
        for (int i = 0; i < rewardCells.Count; i++)
        {
            var cell = rewardCells[i];
            cell.GameObject.SetActive(i < shown);
            if (i < firstTimeBadges.Count) firstTimeBadges[i].SetActive(i < shown && rewards[i].First);
            if (i >= shown) continue;
            cell.Show(rewards[i].Reward, hero, config);
            var p = cell.Transform.LocalPosition;
            cell.Transform.LocalPosition = new System.Numerics.Vector3((i - (shown - 1) / 2f) * cellSpacing, p.Y, p.Z);
        }
        return shown;
    }

    public void OnNextClicked() => Leave(a => a.Next());

    public void OnExitClicked() => Leave(a => a.Exit(this));

    public void OnRetryClicked() => Leave(a => a.Retry(this));

    private void Leave(Func<AltarWinLayoutActions, bool> go)
    {
        if (Actions is not { } actions) return;
        if ((_binder ?? Context?.InjectionBinder) is { } b && b.TryGetInstance<SceneLoader>(out var loader) && loader.IsLoading) return;
        if (go(actions)) Close();
    }
}

/// <summary>
/// What the altar's win buttons do, decided by where the fight was entered from. From the world map: next plays
/// the next open altar node at once (or leaves why it is locked as the main scene's message); exit and retry go
/// back to the main scene with the altar open on the won node. From the dungeon selector they go on, leave or
/// replay there.
/// </summary>
public sealed class AltarWinLayoutActions(DungeonId dungeon, IInjectionBinder binder)
{
    public DungeonId Dungeon { get; } = dungeon;

    private SelectionScreen Origin => binder.TryGetInstance<GlobalData>(out var g) ? g.Selection : SelectionScreen.WorldMap;

    /// <summary>The next altar node this win can open (it shows next greyed out without one).</summary>
    public bool HasNext() => NextNode() is not null;

    private DungeonId? NextNode() =>
        binder.TryGetInstance<MainCharacterData>(out var hero) && binder.TryGetInstance<ConfigManager>(out var config)
            ? WorldMapUtils.NextUnlockable(Dungeon, hero, config)
            : null;

    /// <summary>Goes on; true when the popup should close (a scene change or a fight was started).</summary>
    public bool Next()
    {
        switch (Origin)
        {
            case SelectionScreen.DungeonSelector:
                // The fight's next-dungeon command has no next for the altar: it says so and the fight stays.
                binder.GetInstance<NextDungeonSignal>().Dispatch(new NextDungeonRequest(Dungeon, SelectionScreen.DungeonSelector));
                return false;
            case SelectionScreen.WorldMap:
                var next = NextNode();
                var global = binder.GetInstance<GlobalData>();
                global.SetTargetScreen(ScreenId.AltarOfDarkness);
                global.SetTargetDungeon(next);
                if (next is not null)
                {
                    binder.GetInstance<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(next, SelectionScreen.WorldMap));
                    return true;
                }
                var logic = WorldMapUtils.GetModeLogic(Dungeon);
                var following = logic.ListIds(Dungeon.Difficulty).SkipWhile(id => !id.Equals(Dungeon)).Skip(1).FirstOrDefault();
                global.PendingTooltip = following is null
                    ? LocalizedTerms.Resolve("REACHED_HIGHEST_ALTAR_NODE")
                    : KV.Feature.WM.NodeLockUtils.GetLockReason(following, binder.GetInstance<MainCharacterData>(), binder.GetInstance<ConfigManager>());
                return false;
            default:
                return false;
        }
    }

    public bool Exit(View from)
    {
        switch (Origin)
        {
            case SelectionScreen.DungeonSelector:
                FightExits.Back(binder, from);
                return true;
            case SelectionScreen.WorldMap:
                BackToAltar();
                return true;
            default:
                return false;
        }
    }

    public bool Retry(View from)
    {
        switch (Origin)
        {
            case SelectionScreen.DungeonSelector:
                binder.GetInstance<RetryDungeonSignal>().Dispatch(new ReplayDungeonRequest(Dungeon, SelectionScreen.DungeonSelector));
                return true;
            case SelectionScreen.WorldMap:
                BackToAltar();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The main scene, opening on the altar with the won node selected.</summary>
    private void BackToAltar()
    {
        var global = binder.GetInstance<GlobalData>();
        global.SetTargetScreen(ScreenId.AltarOfDarkness);
        global.SetTargetDungeon(Dungeon);
        binder.GetInstance<LoadMainSceneSignal>().Dispatch();
    }
}
