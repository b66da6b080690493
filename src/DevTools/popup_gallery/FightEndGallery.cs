/*
 * Connects the fight-end signals to their commands and draws five buttons that send those signals
 * with sample results. Bind has to run on the command binder before a button is clicked, because
 * each click handler fetches its signal from the injection binder at that moment. Win and Victory
 * send a fresh SampleWin, while Revive and Lose send a fresh SampleLoss. Defeat instead places the
 * sample record in the binder, where it stays after the click.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Config;
using KV.Content.Templates;
using KV.ES;
using KV.Combat.Hud;

namespace KV.Dev.PopupGallery;

/// <summary>The gallery's fight-end buttons: the win screen with a level-up, the resurrection offer and the lose popup.</summary>
public static class FightEndGallery
{
    /// <summary>
    /// Columns sit 90 apart and rows 43 apart in Build, so this size leaves gaps of 4 and 5 units.
    /// A larger button needs wider offsets there.
    /// </summary>
    private const int Width = 86;
    private const int Height = 38;

    public static void Bind(ICommandBinder commands)
    {
        commands.Bind<ShowDungeonWinPopupSignal>().To<ShowDungeonWinPopupCmd>();
        commands.Bind<ShowDungeonLosePopupSignal>().To<ShowDungeonLosePopupCmd>();
        commands.Bind<ShowDungeonResurrectionPopupSignal>().To<ShowDungeonResurrectionPopupCmd>();
        commands.Bind<PlayDungeonWinEffectSignal>().To<PlayVictorySequenceCmd>();
        commands.Bind<PlayLoseSequenceSignal>().To<PlayLoseSequenceCmd>();
        // Bound without a command, and skipped when a binding exists, so a command attached to
        // this signal earlier is kept.
        if (commands.GetBinding<SetCinematicModeSignal>() is null) commands.Bind<SetCinematicModeSignal>();
    }

    public static void Build(GameObject camera, IInjectionBinder binder)
    {
        // Two narrow columns at the foot of the gallery's first column, clear of the hub list beside it.
        var root = UiKit.Child(camera, "FightEndGallery", -540, -265);
        UiKit.Panel(root, 210);
        var win = UiKit.Button(root, "btn_gallery_win", "Win", Width, Height, 2, -45, 43, "btn_confirm_green");
        UiKit.OnClick(win.GameObject, _ => binder.GetInstance<ShowDungeonWinPopupSignal>().Dispatch(SampleWin()));
        var revive = UiKit.Button(root, "btn_gallery_revive", "Revive", Width, Height, 2, 45, 43);
        UiKit.OnClick(revive.GameObject, _ => binder.GetInstance<ShowDungeonResurrectionPopupSignal>().Dispatch(SampleLoss()));
        var lose = UiKit.Button(root, "btn_gallery_lose", "Lose", Width, Height, 2, -45, -43, "btn_cancel_grey");
        UiKit.OnClick(lose.GameObject, _ => binder.GetInstance<ShowDungeonLosePopupSignal>().Dispatch(SampleLoss()));
        // The end sequences as a fight plays them: slow motion, then the win screen or the resurrection offer.
        var victory = UiKit.Button(root, "btn_gallery_victory", "Victory", Width, Height, 2, -45, 0, "btn_confirm_green");
        UiKit.OnClick(victory.GameObject, _ => binder.GetInstance<PlayDungeonWinEffectSignal>().Dispatch(SampleWin()));
        var defeat = UiKit.Button(root, "btn_gallery_defeat", "Defeat", Width, Height, 2, 45, 0, "btn_cancel_grey");
        UiKit.OnClick(defeat.GameObject, _ =>
        {
            // The lose signal carries no argument, so the record travels through the binder. The
            // previous binding is removed first so that each click can bind a new record.
            if (binder.HasBinding<DungeonDataManager>()) binder.Unbind<DungeonDataManager>();
            binder.Bind<DungeonDataManager>().ToValue(SampleLoss().Record);
            binder.GetInstance<PlayLoseSequenceSignal>().Dispatch();
        });
    }

    /// <summary>A two-star win that levels the hero from 3.6 to 4.3, with gold, experience and a first-clear diamond.</summary>
    public static FightResult SampleWin()
    {
        // Two of the three conditions hold: 84 is within the limit of 120, but 0.45 exceeds 0.3.
        // The 84 is repeated as battleTime and the 240 gold as a reward below, so change each pair
        // together.
        var result = new FightResult(DungeonMode.Adventure,
            [new AllObjectivesStarCondition(true), new ClearTimeStarCondition(120, 84), new DamageTakenStarCondition(0.3f, 0.45f)],
            battleTime: 84, damageTaken: 410, levelBefore: 3.6f, levelAfter: 4.3f, gold: 240);
        result.rewards.Add(new KV.Feature.E.ExpRewardLogic(80));
        result.rewards.Add(new KV.Feature.E.GoldRewardLogic(240));
        result.firstTimeRewards.Add(new KV.Feature.E.DiamondRewardLogic(10));
        return result;
    }

    /// <summary>
    /// Every call makes its own clock and record, so what one popup does to its record cannot leak
    /// into the next click.
    /// </summary>
    public static LosePopupParameter SampleLoss()
    {
        var clock = new KV.Combat.Hero.FightClockSystem();
        // Moves the clock on before it is attached, so the record describes a fight already under
        // way instead of one at its start.
        clock.Advance(45);
        var record = new DungeonDataManager(new MainCharacterData(), FightKind.Dungeon) { Dungeon = new DungeonId(1, 1, Difficulty.Normal) };
        record.AttachDungeonLogic(new RecordedFight(null, null, clock));
        record.CountConsumableUse(PotionType.Hp);
        return new LosePopupParameter(record);
    }
}
