/*
 * Plays booted fights through key presses and clicks and checks what appears on top of them. Most
 * checks wait with Until, whose number caps the frames stepped before the test fails. The boss
 * test brings the boss low enough for a finisher, while the two developer tests start from
 * DeveloperFight, which skips the title by way of the dungeon selector scene.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Core.Effects;
using KV.Feature.DS;
using KV.SceneTools;

namespace Kelvaron.Game.Tests.Combat;

/// <summary>What the real fight shows beside the blows: the finishing blow's look, debug shapes and the finish move test.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightPresentationTests
{
    [Fact]
    public void The_finishing_blow_bursts_a_shockwave_from_the_boss_and_drains_the_stage_to_grey_for_a_moment()
    {
        // A deconstructed tuple cannot be declared with using, so the game gets a second variable
        // that disposes it when the test ends.
        var (game, logic, controls) = BossFinisherFightTests.BossNode();
        using var _ = game;
        var boss = BossFinisherFightTests.MeetBoss(game, logic);
        var health = boss.GetComponent<HealthComponent>()!;
        health.SetHp(health.MaxHp / 10);
        Assert.True(game.Until(() => controls.FinisherOffered, 60 * 20), "no finisher offered");
        // Rules out a shockwave from earlier in the fight, so the one found after the key press
        // belongs to the finishing blow.
        Assert.Null(game.Find<Shockwave>());

        game.Press(Key.J);
        Assert.True(game.Until(() => game.Find<Shockwave>() is not null, 30), "the finishing blow burst no shockwave");
        var camera = Camera.Main!;
        Assert.True(game.Until(() => camera.GetComponent<GrayscaleFx>() is { grayscaleAmount: > 0.5f }, 30), "the stage did not turn grey");
        Assert.Contains(camera.ImageEffects, m => m.Shader == GrayscaleFx.ShaderName);
        // The effect has to leave the camera's list altogether; fading its amount to zero would
        // not be enough.
        Assert.True(game.Until(() => camera.ImageEffects.Count == 0, 180), "the stage's colour never came back");
        Assert.True(game.Until(() => game.Find<Shockwave>() is null, 120), "the shockwave never went");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// The fight is requested before the boot, so the request is already waiting when the selector
    /// scene starts. The wait covers the input's hero as well as the world's, since keys pressed
    /// before that would reach no hero. The caller disposes the game.
    /// </summary>
    private static GameDriver DeveloperFight()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && KV.Combat.Input.Input.Instance?.Hero is not null && logic.WorldUpdatesOn, 900));
        return game;
    }

    [Fact]
    public void F9_in_a_developer_fight_shows_the_dash_box_and_hides_the_shapes_again()
    {
        using var game = DeveloperFight();
        var gizmos = Gizmos.Of(game.Host);
        // The same dash is made first with the display off, which shows that shapes are gathered
        // only while it is on.
        game.Press(Key.L);
        game.Step(30);
        Assert.Empty(GizmosDisplay.Get().Shapes);

        game.Press(Key.F9);
        Assert.True(gizmos.Enabled);
        game.Step(30);
        game.Press(Key.L);
        Assert.True(game.Until(() => GizmosDisplay.Get().Shapes.Any(s => s.shape is BoxShape), 30), "the dash showed no box");
        // The shape is registered by now; one more frame turns it into a draw command.
        game.Step();
        Assert.Contains(gizmos.Commands, c => c.Kind == GizmoKind.WireCube);

        game.Press(Key.F9);
        Assert.False(gizmos.Enabled);
        game.Step();
        Assert.Empty(gizmos.Commands);
    }

    [Fact]
    public void F10_puts_the_finish_move_test_in_the_fight_and_its_button_runs_the_fight_fast_then_hands_over()
    {
        using var game = DeveloperFight();
        game.Press(Key.F10);
        var test = game.Find<KvFinishMoveScript>();
        Assert.NotNull(test);
        game.Step();
        Assert.NotNull(test.Button);

        game.Click(test.Button);
        Assert.True(game.Until(() => test.Started, 10), "the Finish button did nothing");
        // The time scale is compared one frame after the test reports that it has started.
        game.Step();
        Assert.Equal(test.speedUpScale, game.Host.Time.TimeScale);
        Assert.True(game.Until(() => test.GuardBreakIssued, 600));
        Assert.True(game.Until(() => test.Finished, 600), "the test never handed over to the finisher");
        // The normal speed must be back by the time the finisher takes over, or the rest of the
        // fight would run fast.
        Assert.Equal(test.normalScale, game.Host.Time.TimeScale);

        game.Press(Key.F10);
        game.Step();
        Assert.Null(game.Find<KvFinishMoveScript>());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
