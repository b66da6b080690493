/*
 * Checks the timing and the choices of the sequences that run between the end of a fight and its
 * popup. Some tests play a real fight and count frames until the popup shows; others call
 * WinPopupSignal or CanOfferResurrection directly on a small binder filled by the test.
 * FightWithCamera puts a test driver with its own camera and hero into a running scene, and has to
 * be called before the fight is won. The last two classes check that an interrupted slow motion
 * gives the time scale back and that real fighters carry the components their systems read.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Commands;
using Kelvaron.Game.Tests.Core;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Combat.Commands;
using KV.Combat.End;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>The victory and lose sequences as the game plays them, stepped frame by frame on the test clock.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightEndSequenceTests
{
    private static IInjectionBinder Scene(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    /// <summary>
    /// A popup that exists but is inactive counts as not shown.
    /// </summary>
    private static bool WinShown(GameDriver game) => game.Host.FindObjectOfType<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true };

    [Fact]
    public void A_win_without_a_boss_slows_time_then_holds_before_the_win_screen_opens_at_normal_speed()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        game.Step(2);
        Assert.Equal(0.4f, game.Host.Time.TimeScale, 3);
        Assert.False(WinShown(game));
        // The predicate counts its own calls, which gives the number of frames waited. At 60
        // frames a second the times below make 150 + 45 + 36 = 231 frames, inside the allowed
        // range.
        var frames = 0;
        Assert.True(game.Until(() => { frames++; return WinShown(game); }));
        // One game second at 0.4 is 2.5 real seconds, then 0.75 s of hold, then the zoom's 0.1 s wait and 0.5 s ease.
        Assert.InRange(frames, 215, 250);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    /// <summary>
    /// Binds the test driver as the scene's IFightDriver, so the victory sequence finds this camera
    /// and this hero. The cinematicsRun flag decides whether the camera's cinematics component is
    /// enabled, and with it whether a zoom can ever arrive.
    /// </summary>
    private static (TestFightDriver Driver, GameObject Hero, CameraRig2DCinematics Cinematics) FightWithCamera(GameDriver game, bool cinematicsRun)
    {
        var driver = new TestFightDriver { CameraObject = new GameObject("FightCamera") };
        var cinematics = driver.CameraObject.AddComponent<CameraRig2DCinematics>();
        cinematics.Enabled = cinematicsRun;
        var heroView = new GameObject("hero");
        heroView.Transform.Position = new System.Numerics.Vector3(4f, 0f, 0f);
        driver.HeroEntity = driver.PromiseWorld.World.CreateEntity();
        driver.HeroEntity.AddComponent<EntitySceneObject>(new StandingView(heroView));
        Scene(game).Bind<IFightDriver>().ToValue(driver);
        return (driver, heroView, cinematics);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_screen_waits_for_the_zoom_onto_the_hero_but_not_forever(bool zoomArrives)
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var (_, _, cinematics) = FightWithCamera(game, zoomArrives);
        using var log = Log.Capture();
        game.WinFight();
        // Either sign will do as proof that the zoom has begun: the named zoom object in the scene
        // or a target on the camera.
        Assert.True(game.Until(() => game.Host.Find(PlayVictorySequenceCmd.ZoomObjectName) is not null || cinematics.CinematicTargets.Count > 0, 400));
        // In the false row the zoom never arrives, so reaching the popup here proves that the wait
        // for it has a limit.
        Assert.True(game.Until(() => WinShown(game), 600));
        var zoom = Assert.Single(cinematics.CinematicTargets);
        // The hero stands at (4, 0, 0), so the zoom aims 1.5 to the right of it and 1.5 above.
        Assert.Equal(new System.Numerics.Vector3(5.5f, 1.5f, 0f), zoom.TargetTransform.Position);
        // The warning has to be missing when the zoom arrives and present when it does not; both
        // rows are checked by this one comparison.
        Assert.Equal(zoomArrives, !log.Contains("The victory zoom did not arrive"));
    }

    [Theory]
    [InlineData(DungeonMode.Adventure, typeof(ShowDungeonWinPopupSignal))]
    [InlineData(DungeonMode.Undefined, typeof(ShowDungeonWinPopupSignal))]
    [InlineData(DungeonMode.BossMode, typeof(KV.Feature.BM.OpenBossModeWinPopupSignal))]
    [InlineData(DungeonMode.TowerMode, typeof(ShowTowerWinSignal))]
    [InlineData(DungeonMode.AltarOfDarkness, typeof(ShowAltarOfDarknessWinPopupSignal))]
    [InlineData(DungeonMode.SecretMission, typeof(ShowSecretMissionWinPopupSignal))]
    public void Each_mode_asks_for_its_own_win_popup(DungeonMode mode, Type expected)
    {
        var binder = new InjectionBinder();
        // All five signals are bound in each row, so a wrong choice resolves to a signal of
        // another type and fails the type check instead of failing on a missing binding.
        foreach (var type in new[] { typeof(ShowDungeonWinPopupSignal), typeof(ShowTowerWinSignal), typeof(KV.Feature.BM.OpenBossModeWinPopupSignal), typeof(ShowAltarOfDarknessWinPopupSignal), typeof(ShowSecretMissionWinPopupSignal) })
            binder.Bind(type).ToSingleton();
        Assert.IsType(expected, PlayVictorySequenceCmd.WinPopupSignal(binder, mode));
    }

    [Fact]
    public void A_fall_slows_time_counts_the_death_and_offers_resurrection_after_the_delay()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var hero = game.Get<MainCharacterData>();
        var node = new DungeonId(1, 1, Difficulty.Normal);
        var deaths = KV.Feature.WM.WorldMapUtils.GetProgress(node, hero).Attempts.DeathCount;
        game.LoseFight();
        game.Step();
        Assert.Equal(0.3f, game.Host.Time.TimeScale, 3);
        // At 60 frames a second, 0.4 / 0.3 is about 1.33 s or 80 frames, and the remaining 0.6 s
        // adds 36: about 116 in all.
        var frames = 0;
        Assert.True(game.Until(() => { frames++; return game.TopmostPopup is RPopup; }));
        // 0.4 game seconds at 0.3, then the rest of the second at normal speed.
        Assert.InRange(frames, 100, 130);
        // Compared with the player's speed setting and not with 1, since that is the speed a fight
        // runs at.
        Assert.Equal(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale(), game.Host.Time.TimeScale);
        // A negative count is taken as zero, so -1 before the fall expects 1 after it.
        Assert.Equal(Math.Max(0, deaths) + 1, KV.Feature.WM.WorldMapUtils.GetProgress(node, hero).Attempts.DeathCount);
    }

    // The road's nodes, its bonus nodes, the tower and fights of no known node let a fallen hero rise; the altar's second
    // node and the tower's second floor keep it down.
    [Theory]
    [InlineData(1f, null, true)]
    [InlineData(0f, null, false)]
    [InlineData(1f, "1_1_Normal", true)]
    [InlineData(0f, "1_1_Normal", false)]
    [InlineData(1f, "2_19_Hell", true)]
    [InlineData(1f, "1_801_Normal", true)]
    [InlineData(1f, "301_2_Normal", false)]
    [InlineData(1f, "200_2_Normal", false)]
    [InlineData(1f, "301_3_Normal", true)]
    [InlineData(1f, "200_3_Normal", true)]
    [InlineData(1f, "9_1_Normal", true)]
    public void Resurrection_is_offered_only_where_the_node_lets_the_hero_rise_and_while_it_holds_a_charge(float charges, string? node, bool offered)
    {
        var binder = new InjectionBinder();
        var driver = new TestFightDriver();
        driver.HeroEntity = driver.PromiseWorld.World.CreateEntity();
        // The charge is read from the hero's stats, so a sheet with this one stat is enough to
        // stand for a hero with or without a rise left.
        driver.HeroEntity.AddComponent(Sheet((StatType.ResurrectionCharge, charges)));
        binder.Bind<IFightDriver>().ToValue(driver);
        // Without a node neither DungeonId nor ConfigManager is bound, and the answer has to come
        // from the charge alone: 1 offers the rise, 0 does not.
        if (node is not null)
        {
            binder.Bind<DungeonId>().ToValue(new DungeonId(node));
            binder.Bind<ConfigManager>().ToValue(Kelvaron.Game.Tests.Features.Equipment.ShippedConfig.Manager);
        }
        Assert.Equal(offered, PlayLoseSequenceCmd.CanOfferResurrection(binder));
    }

    /// <summary>
    /// A hero view that counts as loaded at once, so nothing waits for assets, and that hands out
    /// the object the test has placed.
    /// </summary>
    private sealed class StandingView(GameObject view) : EntitySceneObject
    {
        public override IPromise LoadingPromise => Promise.Resolved();
        public override void Activate() { }
        public override GameObject? SceneObject => view;
        public override void Destroy() => EngineObject.Destroy(view);
    }
}

/// <summary>The end sequences' routine host gives the time scale back when its scene goes in the middle of a slow motion.</summary>
public sealed class FightEndRoutinesTests : IDisposable
{
    /// <summary>
    /// A small host of its own in place of the full game; xUnit creates the class anew for each
    /// test and disposes it afterwards, so a changed time scale stays within one test.
    /// </summary>
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Leaving_during_a_slow_motion_restores_the_play_speed()
    {
        var host = FightEndSequence.RoutineHost();
        host.StartRoutine(host.SlowMotion(0.3f, 5f, 1f));
        _test.Frames(3);
        Assert.Equal(0.3f, _test.Host.Time.TimeScale, 3);
        // Confirms that the slow motion is still running when the host is destroyed; had it
        // already ended, the check below would prove nothing.
        Assert.True(host.Slowing);
        EngineObject.Destroy(host.GameObject);
        _test.Frames(2);
        Assert.Equal(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale(), _test.Host.Time.TimeScale);
    }
}

/// <summary>The fighters of a real fight carry what the fight's entity systems read.</summary>
[Collection(GameDriver.Collection)]
public sealed class FighterComponentsTests
{
    [Fact]
    public void The_fighters_of_the_first_fight_have_their_frame_lists_removal_lock_and_state_transition()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var world = KV.Combat.Commands.RunningFight.World(game.Get<GlobalData>().TopContext.InjectionBinder)!;
        // Waits for at least one fighter, because the loop below would pass without checking
        // anything if the list were empty.
        Assert.True(game.Until(() => world.FindEntitiesByAspect(Kelvaron.Ecs.Aspect.All(typeof(KV.Skills.SkillComponent)), EntityType.Creature).Count >= 1));
        foreach (var fighter in world.FindEntitiesByAspect(Kelvaron.Ecs.Aspect.All(typeof(KV.Skills.SkillComponent)), EntityType.Creature))
        {
            Assert.NotNull(fighter.GetComponent<KV.Combat.Systems.AddedModifiersComponent>());
            Assert.NotNull(fighter.GetComponent<KV.Combat.Systems.RemovedModifiersComponent>());
            Assert.NotNull(fighter.GetComponent<KV.Combat.Systems.ColliderSizeComponent>());
            Assert.NotNull(fighter.GetComponent<KV.Skills.RemovalLockComponent>());
            // Being present is not enough for the lock: on a fighter in a running fight it must
            // also be held.
            Assert.False(fighter.GetComponent<KV.Skills.RemovalLockComponent>()!.IsFree());
            Assert.NotNull(fighter.GetComponent<KV.Skills.CharacterStateTransitionComponent>());
        }
    }
}
