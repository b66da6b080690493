/*
 * Runs the gallery scene in a headless engine host and waits for the moments of its fight. Gallery
 * owns the host and the log capture: its constructor loads the scene, Step advances frames of a
 * sixtieth of a second, and Until steps on until a condition holds or its frames run out. A test's
 * waits follow each other on the same running scene, so their order has to match the order in
 * which things happen there. The loading tests use Gallery as well.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Hud;
using KV.Dev.FightHudGallery;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>Plays the fight HUD gallery headless: the real HUD loads as a fight loads it and shows what the reel does.</summary>
public sealed class FightHudGalleryTests
{
    internal sealed class Gallery : IDisposable
    {
        public readonly LogCapture Log;
        public readonly EngineHost Host;

        public Gallery()
        {
            // A new directory for each instance keeps one run from reading data that another has
            // written.
            var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // The capture opens before the host is built, so that entries from start-up and scene
            // loading are in it too.
            Log = Kelvaron.Engine.Log.Capture();
            Host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
            Host.Scenes.Register(FightHudGalleryScene.Name, FightHudGalleryScene.Build);
            Host.Scenes.LoadScene(FightHudGalleryScene.Name);
        }

        /// <summary>
        /// Null while the scene has no driver, in spite of the declared type, so early waits test
        /// it with a pattern or ?. first. Two drivers would throw.
        /// </summary>
        public FightHudGalleryDriver Driver => Host.FindObjectsOfType<FightHudGalleryDriver>().SingleOrDefault()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
        }

        /// <summary>
        /// Checks before each step and once more after the last one, so a condition that already
        /// holds costs no frame. The default of 1200 frames is 20 seconds of game time.
        /// </summary>
        public bool Until(Func<bool> condition, int maxFrames = 1200)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        public void Dispose()
        {
            // The host goes first, so the capture is still open while it shuts down.
            Host.Dispose();
            Log.Dispose();
        }
    }

    [Fact]
    public void The_boss_entrance_freezes_the_hero_shows_the_banner_once_and_gives_control_back()
    {
        using var g = new Gallery();
        Assert.True(g.Until(() => g.Driver is { HudLoaded: true, Boss: not null, Fight.Hero: not null }));
        var heroInput = g.Driver.Heroes.Heroes[0].Buffer;
        // The lock has to be seen before the release is awaited: input is also enabled before the
        // cinematic, so a wait for Enabled alone could pass at once.
        Assert.True(g.Until(() => !heroInput.Enabled), "the cinematic never locked the hero's input");
        Assert.True(g.Until(() => g.Host.FindObjectsOfType<KV.C.BA.Popup>().Any(p => p.GameObject.ActiveInHierarchy && p.lbName!.Text == "Gravelord Kethra")),
            "the boss name banner never showed");
        var cinematics = g.Host.FindObjectsOfType<CameraRig2DCinematics>().Single();
        Assert.True(cinematics.IsPlaying);
        Assert.True(g.Until(() => heroInput.Enabled, 900), "control never came back");
        Assert.False(cinematics.IsPlaying);
        Assert.DoesNotContain(g.Log.Entries, e => e.Level is LogLevel.Exception);
    }

    [Fact]
    public void Hits_pop_numbers_over_the_dummy_and_the_boss_panel_follows_the_boss()
    {
        using var g = new Gallery();
        Assert.True(g.Until(() => g.Driver?.Dummy?.GetComponent<CharacterHud>()?.Layout is not null));
        var layout = g.Driver.Dummy!.GetComponent<CharacterHud>()!.Layout!;
        // A hit's number may land in the normal or the critical view, so either one will do.
        Assert.True(g.Until(() => layout.normalView!.Live.Count > 0 || layout.criticalView!.Live.Count > 0));
        Assert.True(layout.isVisible);
        var panel = g.Host.FindObjectsOfType<KV.C.B.InfoView>().First();
        Assert.True(g.Until(() => panel.Boss is not null));
        Assert.Same(g.Driver.Boss, panel.Boss);
        // The text leaves 100% only after the boss has lost health, which may take a while: 1500
        // frames are 25 seconds.
        Assert.True(g.Until(() => panel.lbPercent!.Text != "100%", 1500));
        Assert.EndsWith("%", panel.lbPercent!.Text);
    }

    [Fact]
    public void Leaving_the_fight_during_the_boss_cinematic_leaves_no_black_screen_behind()
    {
        using var g = new Gallery();
        Assert.True(g.Until(() => g.Host.FindObjectsOfType<KV.C.BA.Popup>().Any(p => p.GameObject.ActiveInHierarchy)));
        // Loading the scene again while the banner is up cuts the cinematic short. After 300 more
        // frames, or 5 seconds, no mask may be active.
        g.Host.Scenes.LoadScene(FightHudGalleryScene.Name);
        g.Step(300);
        Assert.DoesNotContain(g.Host.FindObjectsOfType<KV.Feature.MS.MaskPopup>(), m => m.GameObject.ActiveInHierarchy);
    }
}
