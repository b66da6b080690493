using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Record;
using KV.Config;
using KV.Core.Popups;
using KV.ES;
using KV.Scenes;

namespace KV.Combat.End;

/// <summary>
/// The experience bar of the result: it fills from the level before the fight to the level after it, passing
/// through each level-up on the way. The whole part of a level is the level, its fraction the bar.
/// </summary>
public sealed class ExpBarView : Behaviour
{
    public UISprite? fill;
    public UILabel? lbLevel;
    public UILabel? lbLevelUp;
    public int fullWidth = 480;

    /// <summary>Seconds the bar takes to pass one whole level.</summary>
    public float secondsPerLevel = 0.8f;

    private float _shown;
    private float _target;
    private int _shownLevel = -1;

    public float Shown => _shown;
    public bool Finished => _shown >= _target;
    public int LevelUps { get; private set; }

    public void Play(float before, float after)
    {
        _shown = before;
        _target = Math.Max(before, after);
        LevelUps = 0;
        _shownLevel = -1;
        if (lbLevelUp is not null) lbLevelUp.GameObject.SetActive(false);
        Draw();
    }

    public void Skip()
    {
        _shown = _target;
        Draw();
    }

    protected override void Update()
    {
        if (_shown >= _target) return;
        _shown = Math.Min(_target, _shown + EngineHost.RequireCurrent().Time.DeltaTime / Math.Max(0.05f, secondsPerLevel));
        Draw();
    }

    private void Draw()
    {
        var level = (int)_shown;
        if (fill is not null) fill.Width = Math.Max(2, (int)((_shown - level) * fullWidth));
        if (level == _shownLevel) return;
        if (_shownLevel >= 0 && level > _shownLevel)
        {
            LevelUps += level - _shownLevel;
            if (lbLevelUp is not null) lbLevelUp.GameObject.SetActive(true);
        }
        _shownLevel = level;
        if (lbLevel is not null) lbLevel.Text = "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The win screen: the stars earned with their conditions, the experience bar with its level-ups and the rewards
/// the win granted; NEXT plays the node it opened, BACK returns to the main scene, RETRY plays the node again.
/// </summary>
public sealed class DungeonWinPopup : BasePopup
{
    public UISprite[] stars = Array.Empty<UISprite>();
    public UILabel[] starTexts = Array.Empty<UILabel>();
    public ExpBarView? expBar;
    public UILabel? lbGold;
    public UILabel? lbTime;
    public KV.Feature.MS.ItemView[] cells = Array.Empty<KV.Feature.MS.ItemView>();
    public float cellSpacing = 118;
    public GameObject? btnNext;

    public FightResult? Result { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The back key runs BACK, at any moment of the screen.</summary>
    public override void ExecuteBack() => OnBackClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FightResult result) return;
        Result = result;
        for (int i = 0; i < stars.Length; i++)
        {
            var got = i < result.starConditions.Length && result.starConditions[i].IsAchieved();
            stars[i].Color = got ? new Color(1f, 0.82f, 0.25f) : new Color(0.25f, 0.27f, 0.33f);
            if (i < starTexts.Length && i < result.starConditions.Length) starTexts[i].Text = result.starConditions[i].Description();
        }
        if (lbGold is not null) lbGold.Text = "+" + result.gold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold";
        if (lbTime is not null) lbTime.Text = $"{result.battleTime / 60:d2}:{result.battleTime % 60:d2}";
        expBar?.Play(result.levelBefore, result.levelAfter);
        var binder = Context?.InjectionBinder;
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        binder?.TryGetInstance(out hero);
        binder?.TryGetInstance(out config);
        var shown = RewardRows(result);
        var count = Math.Min(shown.Count, cells.Length);
        for (int i = 0; i < cells.Length; i++)
        {
            if (i < count) cells[i].Show(shown[i], hero, config);
            else cells[i].Clear();
            cells[i].GameObject.SetActive(i < count);
            // The row is centred on the rewards it holds; first-clear rewards carry the bonus marker.
            var position = cells[i].Transform.LocalPosition;
            cells[i].Transform.LocalPosition = position with { X = (i - (count - 1) / 2f) * cellSpacing };
            cells[i].bonus?.SetActive(i < result.firstTimeRewards.Count);
        }
        btnNext?.SetActive(NextDungeon() is not null);
    }

    /// <summary>The rows the screen lists: the first-clear rewards, then the rewards of the fight, as granted.</summary>
    public static List<AbsRewardLogic> RewardRows(FightResult result)
    {
        var rows = new List<AbsRewardLogic>(result.firstTimeRewards.Count + result.rewards.Count);
        rows.AddRange(result.firstTimeRewards);
        rows.AddRange(result.rewards);
        return rows;
    }

    /// <summary>The node after this one when it is open to the player.</summary>
    public DungeonId? NextDungeon()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<DungeonDataManager>(out var record)) return null;
        if (!binder.TryGetInstance<ConfigManager>(out var config) || !config.TryGet<DungeonConfig>(out var dungeons)) return null;
        var next = new DungeonId(record.Dungeon.Map, record.Dungeon.Node + 1, record.Dungeon.Difficulty);
        return dungeons.FindNode(next) is null ? null : next;
    }

    public void OnNextClicked(object? sender = null)
    {
        if (NextDungeon() is not { } next) return;
        Leave(binder => FightExits.Next(binder, next));
    }

    public void OnBackClicked(object? sender = null) => Leave(binder => FightExits.Back(binder, this));

    public void OnRetryClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } b || !b.TryGetInstance<DungeonDataManager>(out var record)) return;
        var again = record.Dungeon;
        Leave(binder => FightExits.Retry(binder, again));
    }

    private void Leave(Action<Kelvaron.Mvcs.IInjectionBinder> go)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) return;
        Close();
        go(binder);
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
            case SelectionScreen.DungeonSelector:
                if (from.Context?.ContextView?.GameObject is { } root) EngineObject.Destroy(root);
                EngineHost.Current?.Scenes.LoadScene(KV.Core.Resources.SceneNames.DUNGEON_SELECTOR);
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
        if (Origin(binder) == SelectionScreen.DungeonSelector)
        {
            if (from.Context?.ContextView?.GameObject is { } root) EngineObject.Destroy(root);
            EngineHost.Current?.Scenes.LoadScene(KV.Core.Resources.SceneNames.DUNGEON_SELECTOR);
            return;
        }
        if (binder.TryGetInstance<LoadMainSceneSignal>(out var main)) main.Dispatch();
    }

    /// <summary>The main scene's screen after a lost fight of a mode.</summary>
    public static ScreenId LoseDestinationOf(DungeonMode mode) => mode switch
    {
        DungeonMode.BossMode => ScreenId.BossMode,
        DungeonMode.TowerMode => ScreenId.Tower,
        DungeonMode.SecretMission => ScreenId.SecretMission,
        _ => ScreenId.Adventure,
    };

    private static SelectionScreen Origin(Kelvaron.Mvcs.IInjectionBinder binder) =>
        binder.TryGetInstance<GlobalData>(out var global) ? global.Selection : SelectionScreen.WorldMap;
}
