using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Combat.Record;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Core.UI;
using KV.ES;
using KV.Feature.WM;
using KV.Scenes;

namespace KV.Feature.BM;

/// <summary>
/// The boss mode's win screen: the stars reached with their conditions, the battle time, what each star paid, and
/// the way on: the next boss when it is open, the same boss again, or back to the boss map.
/// </summary>
public sealed class BossModeWinPopup : BasePopup
{
    public UISprite[] stars = Array.Empty<UISprite>();
    public UILabel[] starTexts = Array.Empty<UILabel>();
    public UILabel? lb_title;
    public UILabel? lb_time;
    public Tower.StarRewardContainer? starRewards;
    public GameObject? btn_next;
    public Kelvaron.Widgets.UIGrid? grid_buttons;

    public FightResult? Result { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The back key leaves as the back button does.</summary>
    public override void ExecuteBack() => OnBackClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FightResult result) return;
        Result = result;
        KV.Feature.SFX.SoundController.Instance?.PlayWinSound();
        KV.Combat.End.WinStars.Paint(stars, starTexts, result);
        var binder = Context?.InjectionBinder;
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        DungeonDataManager? record = null;
        binder?.TryGetInstance(out hero);
        binder?.TryGetInstance(out config);
        binder?.TryGetInstance(out record);
        if (lb_title is not null && record is not null) lb_title.Text = WorldMapUtils.DungeonTitle(record.Dungeon);
        if (lb_time is not null)
            lb_time.Text = LocalizedTerms.Resolve("BATTLE_TIME") + " " + (result.battleTime / 60).ToString("d2", CultureInfo.InvariantCulture)
                + ":" + (result.battleTime % 60).ToString("d2", CultureInfo.InvariantCulture);
        if (hero is not null && config is not null) starRewards?.Show(result, hero, config, null);
        btn_next?.SetActive(NextNode() is not null);
        grid_buttons?.Reposition();
        // The notices waiting at a win come first; then a piece won here that beats the worn one is offered for wearing.
        AutoShowPopupQueue.StartIn(binder, MainBackgroundKind.DungeonWin, () =>
        {
            if (binder is not null && binder.TryGetInstance<KV.Feature.E.CheckObtainedBetterEquipmentSignal>(out var check)) check.Dispatch(StarRewards(result), () => { });
        });
    }

    /// <summary>Every reward the stars of this fight gave, star by star.</summary>
    public static List<AbsRewardLogic> StarRewards(FightResult result) =>
        result.starRewards.OrderBy(p => p.Key).SelectMany(p => p.Value.firstTime.Concat(p.Value.Completion)).ToList();

    /// <summary>The boss after this one when the player has it open.</summary>
    public DungeonId? NextNode()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<DungeonDataManager>(out var record)) return null;
        if (!binder.TryGetInstance<MainCharacterData>(out var hero)) return null;
        var next = new DungeonId(record.Dungeon.Map, record.Dungeon.Node + 1, record.Dungeon.Difficulty);
        return hero.BossModeData.Nodes.TryPeek(next, out var progress) && progress.Status >= NodeStatus.Unlocked ? next : null;
    }

    public void OnNextClicked(object? sender = null)
    {
        if (NextNode() is not { } next) return;
        Leave(binder => KV.Combat.End.FightExits.Next(binder, next));
    }

    public void OnRetryClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } b || !b.TryGetInstance<DungeonDataManager>(out var record)) return;
        var again = record.Dungeon;
        Leave(binder => KV.Combat.End.FightExits.Retry(binder, again));
    }

    /// <summary>Back to the main scene, where the boss map opens again.</summary>
    public void OnBackClicked(object? sender = null) => Leave(binder =>
    {
        if (binder.TryGetInstance<GlobalData>(out var global) && global.Selection != SelectionScreen.DungeonSelector) global.SetTargetScreen(ScreenId.BossMode);
        KV.Combat.End.FightExits.Back(binder, this);
    });

    private void Leave(Action<IInjectionBinder> go) => KV.Combat.End.WinStars.Leave(this, go);
}
