/*
 * Checks that loading the fight's overlays and playing the boss cinematic come to an end even when
 * a template is broken. In the loader tests Invoke starts the loads inside a PopupWorld, and
 * stepping frames lets them finish and run the callback. Broken makes one template throw and has
 * to be called before the load that should fail. The music theory is a plain lookup, and the last
 * test applies cinematic mode to the gallery's live fight.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Hud;
using KV.Config;
using KV.Core.Resources;
using KV.Dev.FightHudGallery;
using Kelvaron.Game.Tests.Popups;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>Loading the fight's overlays and the boss cinematic: a load that fails never leaves the fight waiting or locked.</summary>
public sealed class FightHudLoadingTests
{
    /// <summary>
    /// The lambda throws when the template is asked for, not when it is registered, so the failure
    /// falls inside the load under test.
    /// </summary>
    private static void Broken(PopupWorld w, string path) =>
        w.Host.Resources.RegisterTemplate(path, () => throw new InvalidOperationException("broken template " + path));

    [Fact]
    public void The_overlays_arrive_over_frames_after_the_combo_counter_and_the_callback_runs_once()
    {
        using var w = new PopupWorld();
        var loader = new FightHudLoader();
        int done = 0;
        loader.Invoke(() => done++);
        // The combo counter exists as soon as Invoke returns, while the battle bar and the
        // callback still wait for frames.
        Assert.NotNull(loader.ComboCounterObject);
        Assert.Null(loader.BattleBar);
        Assert.Equal(0, done);
        w.Step(10);
        Assert.Equal(1, done);
        Assert.Equal((3, 3), (loader.Started, loader.Finished));
        Assert.NotNull(loader.BattleBar);
        Assert.NotNull(loader.StartBanner);
        Assert.NotNull(loader.FpsDisplayObject);
        Assert.Empty(loader.Failures);
    }

    [Fact]
    public void A_second_fight_whose_overlays_are_cached_still_hears_the_end_of_loading_exactly_once()
    {
        using var w = new PopupWorld();
        // Runs only to fill this world's cache. A cached load may end as soon as it starts, so
        // finished could catch up with started after the first overlay and again after the next;
        // the callback must still run once.
        new FightHudLoader().Invoke(() => { });
        w.Step(10);
        var again = new FightHudLoader();
        int done = 0;
        again.Invoke(() => done++);
        w.Step(10);
        Assert.Equal(1, done);
        Assert.Equal((3, 3), (again.Started, again.Finished));
    }

    [Fact]
    public void An_overlay_that_fails_is_logged_and_the_fight_still_hears_the_end_of_loading()
    {
        using var w = new PopupWorld();
        Broken(w, UiPaths.DungeonStartContainer);
        using var log = Log.Capture();
        var loader = new FightHudLoader();
        int done = 0;
        loader.Invoke(() => done++);
        w.Step(10);
        Assert.Equal(1, done);
        // The failed path is listed and the battle bar still arrives, so one failure does not stop
        // the other loads.
        Assert.Equal([UiPaths.DungeonStartContainer], loader.Failures);
        Assert.NotNull(loader.BattleBar);
        Assert.Contains(log.Errors, e => e.Message.Contains(UiPaths.DungeonStartContainer, StringComparison.Ordinal));
    }

    [Fact]
    public void A_boss_banner_that_fails_to_load_gives_control_back()
    {
        using var w = new PopupWorld();
        Broken(w, UiPaths.BossNamePopup);
        var signal = new SetCinematicModeSignal();
        // Records each signal in order, so [true, false] means one lock and one release, with no
        // repeats.
        var locks = new List<bool>();
        signal.AddListener(locks.Add);
        var boss = new EntityWorld().CreateEntity();
        var run = new BossAppearRun(boss, new GalleryFight(new GameObject("camera")), signal);
        // The lock is taken before Start, so there is something to give back when the banner's
        // template throws.
        run.SetLocked(true);
        run.Start();
        w.Step(10);
        Assert.Equal([true, false], locks);
        Assert.False(run.Locked);
    }

    /// <summary>
    /// Maps 200 and 301 have tracks of their own. Elsewhere the node matters: on map 2, node 10
    /// gives the mini boss track and node 20 gives Boss2. Map 4 has no track of its own here and
    /// shares Boss1 with map 1.
    /// </summary>
    [Theory]
    [InlineData(200, 5, BgmType.TowerBoss)]
    [InlineData(301, 20, BgmType.AltarBoss)]
    [InlineData(3, 20, BgmType.Boss3)]
    [InlineData(2, 20, BgmType.Boss2)]
    [InlineData(1, 20, BgmType.Boss1)]
    [InlineData(4, 20, BgmType.Boss1)]
    [InlineData(2, 10, BgmType.MiniBoss)]
    public void The_boss_music_follows_the_map_and_the_stage(int map, int node, BgmType track) =>
        Assert.Equal(track, PlayBossMusicCmd.TrackOf(new DungeonId(map, node, Difficulty.Normal)));

    [Fact]
    public void Cinematic_mode_locks_and_frees_only_the_heros_input_however_often_it_is_asked()
    {
        using var g = new FightHudGalleryTests.Gallery();
        Assert.True(g.Until(() => g.Driver is { Fight.Hero: not null } d && d.Heroes.Heroes.Count == 2));
        var fight = g.Driver.Fight;
        var other = g.Driver.Heroes.Heroes[1];
        // Puts the other hero's controller into the same world, so a lock that reached every
        // controller there, and not just the hero with the given id, would be caught.
        var second = fight.World.CreateEntity();
        second.Group = "A";
        second.AddComponent(other.Controller);
        second.Enable();
        var buffer = g.Driver.Heroes.Heroes[0].Buffer;
        // Both buffers hold a move request before the lock: locking must clear the hero's request
        // and leave the other one alone.
        buffer.PressMove();
        other.Buffer.PressMove();

        SetCinematicModeCmd.Apply(fight.World, fight.Hero!.UniqueId, true);
        // Locked twice but freed once below: the lock is a switch and not a count, so a single
        // release is enough.
        SetCinematicModeCmd.Apply(fight.World, fight.Hero.UniqueId, true);
        Assert.False(buffer.Enabled);
        Assert.False(buffer.IsMoveRequested());
        Assert.True(other.Buffer.Enabled);
        Assert.True(other.Buffer.IsMoveRequested());

        SetCinematicModeCmd.Apply(fight.World, fight.Hero.UniqueId, false);
        Assert.True(buffer.Enabled);
    }
}
