/*
 * Plays the end of a won fight as one coroutine that yields on nested routines, so each stage
 * finishes before the next begins. The zoom stage and the main routine share one flag: the camera
 * target's callback sets it, or the zoom stage does when there is nothing to look at, and the main
 * routine polls it with a time limit. The result's mode then picks the signal that opens the
 * popup, and the hero's clip runs as a separate routine. Timings and the camera offset come from a
 * settings object loaded by resource path.
 */
using System.Collections;
using KV.Combat.Commands;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.World;

namespace KV.C.WL.W
{
    /// <summary>The victory's slow motion, its hold, and the zoom onto the hero (game seconds, world units).</summary>
    public sealed class EffectEditor
    {
        public const string ResourcePath = "UIPrefabs/Battle/DungeonWinEffectConfig";

        public float slowMotionTimeScale = 0.4f;
        public float slowMotionSeconds = 1f;
        public float recoverSeconds = 0.75f;
        public float cameraEaseInSeconds = 0.5f;
        public float cameraZoom = 3f;
        /// <summary>
        /// Read by position as x, y, z.
        /// </summary>
        public float[] cameraOffset = [1.5f, 1.5f, 0f];

        /// <summary>
        /// An array that is null or shorter than three gives a zero offset, and elements past the
        /// third are ignored.
        /// </summary>
        public Vector3 Offset => cameraOffset is { Length: >= 3 } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero;
    }
}

namespace KV.Combat.End
{
    public sealed class ShowTowerWinSignal : Signal<FightResult>;
    public sealed class ShowAltarOfDarknessWinPopupSignal : Signal<FightResult>;
    public sealed class ShowSecretMissionWinPopupSignal : Signal<FightResult>;

    /// <summary>
    /// The end of every won fight: the fight clock stops, a slain boss finishes its death (or time slows for a
    /// moment), the HUD hides and the camera zooms onto the hero, the hero returns to idle, the mode's win popup
    /// opens with the result and the hero plays its victory animation. The zoom is waited for at most
    /// <see cref="ZoomTimeoutSeconds"/> beyond its ease-in, so a zoom that never arrives cannot hold the result back.
    /// </summary>
    public sealed class PlayVictorySequenceCmd : Command
    {
        public const float ZoomTimeoutSeconds = 2f;
        public const string ZoomObjectName = "zoom";

        [Inject] public FightResult FightResult { get; set; } = null!;

        /// <summary>
        /// Goes from false to true and is not set back, so one command instance serves one
        /// sequence.
        /// </summary>
        private bool _zoomReached;

        public bool ZoomReached => _zoomReached;

        public override void Execute() => FightEndSequence.RoutineHost().StartRoutine(Main(InjectionBinder));

        private IEnumerator Main(IInjectionBinder binder)
        {
            FightEndSequence.StopFightClock(binder);
            var settings = FightEndSequence.LoadSettings<KV.C.WL.W.EffectEditor>(KV.C.WL.W.EffectEditor.ResourcePath);
            FightEndSequence.SetCinematicMode(binder, true);
            var driver = RunningFight.Driver(binder);
            // A missing driver, camera or component ends as null here, which the boss stage reads
            // as no camera movement in progress.
            var cinematics = driver?.CameraObject?.GetComponent<CameraRig2DCinematics>();
            yield return BossDeath(RunningFight.World(binder), cinematics, settings);

            FightEndSequence.HideHud();
            var hero = RunningFight.Hero(binder);
            var heroView = hero?.GetComponent<EntitySceneObject>()?.SceneObject;
            // Yielding on this waits until the target has been handed to the camera, not until the
            // camera arrives; the loop below does that.
            yield return Zoom(driver?.CameraObject, heroView, settings);

            hero?.GetComponent<HeroController>()?.HeroStateMachine?.ReturnToIdle();
            var waited = 0f;
            // With the default ease-in of 0.5 the limit is 2.5 seconds, summed from frame deltas
            // after the zoom was handed over.
            var limit = settings.cameraEaseInSeconds + ZoomTimeoutSeconds;
            while (!_zoomReached && waited < limit)
            {
                yield return null;
                waited += EngineHost.RequireCurrent().Time.DeltaTime;
            }
            if (!_zoomReached) Log.Warning("The victory zoom did not arrive: the result shows without it");

            // A mode without a bound signal has been logged by now, and the null check lets the
            // hero's animation go ahead without a popup.
            WinPopupSignal(binder, FightResult.mode)?.Dispatch(FightResult);
            if (heroView is not null) FightEndSequence.RoutineHost().StartRoutine(VictoryAnimation(heroView));
        }

        /// <summary>The popup signal of the result's mode.</summary>
        public static Signal<FightResult>? WinPopupSignal(IInjectionBinder binder, DungeonMode mode)
        {
            // Modes without an arm of their own share the dungeon popup. A listed mode whose
            // signal is not bound gives null and does not fall back to it.
            Signal<FightResult>? signal = mode switch
            {
                DungeonMode.BossMode => binder.TryGetInstance<KV.Feature.BM.OpenBossModeWinPopupSignal>(out var boss) ? boss : null,
                DungeonMode.TowerMode => binder.TryGetInstance<ShowTowerWinSignal>(out var tower) ? tower : null,
                DungeonMode.AltarOfDarkness => binder.TryGetInstance<ShowAltarOfDarknessWinPopupSignal>(out var altar) ? altar : null,
                DungeonMode.SecretMission => binder.TryGetInstance<ShowSecretMissionWinPopupSignal>(out var secret) ? secret : null,
                _ => binder.TryGetInstance<ShowDungeonWinPopupSignal>(out var adventure) ? adventure : null,
            };
            if (signal is null) Log.Error("No win popup for the mode " + mode);
            return signal;
        }

        /// <summary>
        /// Waits for the first boss that has a death config; slow motion is the substitute when
        /// none is found, and is skipped while a camera cinematic is already playing.
        /// </summary>
        private static IEnumerator BossDeath(PromiseWorld? world, CameraRig2DCinematics? cinematics, KV.C.WL.W.EffectEditor settings)
        {
            if (world is not null)
            {
                // Asking for both components is what lets the loop body use them without null
                // checks.
                foreach (var boss in world.FindEntitiesByAspect(Aspect.All(typeof(CharacterRoleComponent), typeof(KV.Skills.SkillComponent)), EntityType.Creature))
                {
                    if (!boss.GetComponent<CharacterRoleComponent>()!.IsBoss) continue;
                    var id = boss.GetComponent<KV.Skills.SkillComponent>()!.CharacterId();
                    // The group id goes in twice: group 12 gives
                    // Characters/Group_12/SkillConfig/Passive/12_Die1_0.
                    var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Characters/Group_{0}/SkillConfig/Passive/{0}_Die1_0", id.GroupId);
                    // A boss without this config does not end the search; the next one is tried.
                    if (EngineHost.RequireCurrent().Resources.Load<KV.Combat.Skills.SkillFrameConfig>(path) is not { } die) continue;
                    // Frames are turned into seconds at 30 per second, so an exit frame of 45
                    // waits 1.5 seconds.
                    yield return new WaitForSeconds(die.stateExitFrame / 30f);
                    yield break;
                }
            }
            if (cinematics is null || !cinematics.IsPlaying) yield return SlowMotion(settings);
        }

        private static IEnumerator SlowMotion(KV.C.WL.W.EffectEditor settings)
        {
            yield return FightEndSequence.RoutineHost().SlowMotion(settings.slowMotionTimeScale, settings.slowMotionSeconds, KV.Core.Prefs.GamePrefs.GameSpeedTimeScale());
            yield return new WaitForSeconds(settings.recoverSeconds);
        }

        // Without a fight camera or a hero to look at there is nothing to zoom to: the zoom counts as arrived.
        private IEnumerator Zoom(GameObject? camera, GameObject? heroView, KV.C.WL.W.EffectEditor settings)
        {
            if (camera is null || heroView is null)
            {
                _zoomReached = true;
                yield break;
            }
            var cinematics = camera.GetComponent<CameraRig2DCinematics>() ?? camera.AddComponent<CameraRig2DCinematics>();
            var zoom = new GameObject(ZoomObjectName) { Layer = camera.Layer };
            // The anchor stays inactive; only its transform is used, as the point the camera goes
            // to.
            zoom.SetActive(false);
            yield return new WaitForSeconds(0.1f);
            // The hero's position is read once, after the short wait, so the anchor does not
            // follow later movement.
            zoom.Transform.Position = heroView.Transform.Position + settings.Offset;
            var target = new CinematicTarget(zoom.Transform, settings.cameraEaseInSeconds, 99999f, settings.cameraZoom, EaseType.EaseInOut);
            target.OnReached.AddListener(() => _zoomReached = true);
            // Targets left from a finished run are dropped before the new one is added. While a
            // run is in progress the new target joins its list and Play is not called again.
            if (!cinematics.IsPlaying) cinematics.CinematicTargets.Clear();
            cinematics.CinematicTargets.Add(target);
            if (!cinematics.IsPlaying) cinematics.Play();
        }

        private static IEnumerator VictoryAnimation(GameObject heroView)
        {
            yield return new WaitForSeconds(0f);
            // Without an animation component or a Victory clip the routine ends here and the hero
            // keeps its current pose.
            if (heroView.GetComponentInChildren<Kelvaron.Engine.Animation>() is not { } animation || animation["Victory"] is not { } victory) yield break;
            animation.Play("Victory");
            yield return new WaitForSeconds(victory.Length);
            animation.Play("Idle");
        }
    }
}
