using System.Collections;
using KV.Combat.Commands;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Events;

namespace KV.C.WL.L
{
    /// <summary>The defeat's slow motion and how long the lose popup waits, in game seconds.</summary>
    public sealed class EffectEditor
    {
        public const string ResourcePath = "UIPrefabs/Battle/DungeonLoseEffectConfig";

        public float slowMotionTimeScale = 0.3f;
        public float slowMotionSeconds = 0.4f;
        public float popupDelaySeconds = 1f;
    }
}

namespace KV.Combat.End
{
    /// <summary>The hero died in an adventure dungeon.</summary>
    public sealed class AdventureHeroDiedSignal : Signal;

    /// <summary>The lose sequence starts: slow motion, then the resurrection offer or the lose popup.</summary>
    public sealed class PlayLoseSequenceSignal : Signal;

    /// <summary>Counts the death in the node's statistics, reports it to analytics and starts the lose sequence.</summary>
    public sealed class OnAdventureDieCmd : Command
    {
        [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
        [Inject] public PlayLoseSequenceSignal PlayLoseSequenceSignal { get; set; } = null!;

        public override void Execute()
        {
            var dungeon = RunningFight.Dungeon(InjectionBinder);
            if (dungeon is not null) KV.Feature.WM.WorldMapUtils.AddLoss(dungeon, MainCharacterData);
            try
            {
                if (dungeon is not null && InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                {
                    var seconds = InjectionBinder.TryGetInstance<DungeonDataManager>(out var record) ? (long)record.BattleTime() : 0;
                    metrics.PlayerProgress.DieNode(dungeon, seconds, MainCharacterData.GroupId, (long)MainCharacterData.Level,
                        (long)MainCharacterData.Gold.Value.Value, (long)MainCharacterData.Diamond.Value.Value);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            PlayLoseSequenceSignal.Dispatch();
        }
    }

    /// <summary>
    /// Stops the fight clock, hides the HUD and slows time for a moment; after the popup delay (game time, so the
    /// slow motion lengthens it) it offers resurrection where the node allows it and the hero holds a charge, else shows the lose popup.
    /// </summary>
    public sealed class PlayLoseSequenceCmd : Command
    {
        public override void Execute()
        {
            if (!InjectionBinder.TryGetInstance<DungeonDataManager>(out var record))
            {
                Log.Error("The lost fight has no record: the lose popup cannot show");
                return;
            }
            var settings = FightEndSequence.LoadSettings<KV.C.WL.L.EffectEditor>(KV.C.WL.L.EffectEditor.ResourcePath);
            FightEndSequence.HideHud();
            var host = FightEndSequence.RoutineHost();
            FightEndSequence.StopFightClock(InjectionBinder);
            host.StartRoutine(host.SlowMotion(settings.slowMotionTimeScale, settings.slowMotionSeconds, KV.Core.Prefs.GamePrefs.GameSpeedTimeScale()));
            host.StartRoutine(Popup(InjectionBinder, settings, record));
        }

        private static IEnumerator Popup(IInjectionBinder binder, KV.C.WL.L.EffectEditor settings, DungeonDataManager record)
        {
            yield return new WaitForSeconds(settings.popupDelaySeconds);
            var parameter = new LosePopupParameter(record);
            if (CanOfferResurrection(binder)) binder.GetInstance<ShowDungeonResurrectionPopupSignal>().Dispatch(parameter);
            else binder.GetInstance<ShowDungeonLosePopupSignal>().Dispatch(parameter);
        }

        /// <summary>
        /// The offer shows where the node lets the hero be revived and while the hero holds a resurrection charge (and
        /// when the fight has no hero stats to tell).
        /// </summary>
        public static bool CanOfferResurrection(IInjectionBinder binder)
        {
            if (!RunningFight.MayRevive(binder)) return false;
            if (RunningFight.Hero(binder)?.GetComponent<CharacterStats>() is not { } stats) return true;
            return stats.TryGetStat(KV.Combat.Stats.StatType.ResurrectionCharge, out var charge) && KV.Combat.Damage.StatRead.Value(charge) >= 1f;
        }
    }
}
