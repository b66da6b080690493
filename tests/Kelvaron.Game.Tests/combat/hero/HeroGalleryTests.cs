/*
 * Runs the gallery scene in an EngineHost at 60 frames a second and plays one long key script
 * against the selected hero. Step records the state after each frame, so states that pass between
 * two checks are still counted at the end. The script is sequential: each pause lets the previous
 * move play out before the next key.
 */
using Kelvaron.Engine;
using KV.Combat.Hero;
using KV.Dev.HeroGallery;
using Xunit;
using N = KV.Combat.Hero.HeroStateNames;

namespace Kelvaron.Game.Tests.Combat.Hero;

/// <summary>Plays the hero gallery headless: keys go through the engine's input into the hero's buffer and state machine.</summary>
public sealed class HeroGalleryTests
{
    [Fact]
    public void Keys_drive_the_first_hero_through_its_states()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(HeroGalleryScene.Name, HeroGalleryScene.Build);
        host.Scenes.LoadScene(HeroGalleryScene.Name);
        var driver = host.FindObjectsOfType<HeroGalleryDriver>().Single();
        var seen = new HashSet<string>();

        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step(1f / 60f);
                // Until the hero's machine exists there is no state to record, so those frames are
                // skipped.
                if (driver.Selected?.Machine is { } m) seen.Add(m.CurrentStateName());
            }
        }

        // Holds the key for two frames by default, then steps once more so the release is also
        // processed before the next key.
        void Tap(Key key, int hold = 2)
        {
            host.Input.SetKey(key, true);
            Step(hold);
            host.Input.SetKey(key, false);
            Step(1);
        }

        // One second of warm-up gives both heroes time to build their machines and settle in Idle.
        Step(60);
        Assert.Equal(2, driver.Heroes.Count);
        Assert.All(driver.Heroes, h => Assert.NotNull(h.Machine));
        Assert.Equal(N.Idle, driver.Selected!.Machine!.CurrentStateName());

        host.Input.SetKey(Key.D, true);
        Step(20);
        Assert.Equal(N.Run, driver.Selected.Machine.CurrentStateName());
        var x = driver.Selected.Movement.Position.X;
        Step(20);
        Assert.True(driver.Selected.Movement.Position.X > x + 0.5f);
        host.Input.SetKey(Key.D, false);
        Step(10);

        Tap(Key.K);
        Step(8);
        Tap(Key.K);
        Step(90);
        Tap(Key.L);
        Step(60);
        // The second tap comes 18 frames after the first tap ends, early enough to chain into
        // ComboAttack2.
        Tap(Key.J);
        Step(18);
        Tap(Key.J);
        Step(60);
        // Held for 50 frames, about 0.83 s, to reach the charged attack instead of another combo
        // step.
        Tap(Key.J, hold: 50);
        Step(90);
        Tap(Key.U);
        Step(90);
        Tap(Key.H);
        Step(100);
        Tap(Key.C);
        Assert.Equal(N.Modifier, driver.Selected.Machine.CurrentStateName());
        Step(140);
        Assert.NotEqual(N.Modifier, driver.Selected.Machine.CurrentStateName());
        Tap(Key.X);
        Step(10);
        Assert.Equal(N.Die, driver.Selected.Machine.CurrentStateName());
        Tap(Key.R);
        Step(120);

        Assert.Empty(log.Errors);
        // Checks only that these were visited; other states may appear too, and order is not
        // compared.
        var wanted = new[] { N.Idle, N.Run, N.JumpFall, N.Dash, N.ComboAttack1, "ComboAttack2", N.ChargedAttack1, N.SKILL, N.Modifier, N.Die };
        Assert.True(wanted.All(seen.Contains), "states seen: " + string.Join(", ", seen) + " | " + string.Join(" / ", log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).Take(5)));
        Assert.Equal(N.Idle, driver.Selected.Machine.CurrentStateName());
    }
}
