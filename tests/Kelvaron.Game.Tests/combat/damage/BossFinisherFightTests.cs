/*
 * Plays the boss node in the real game to check what the boss does to the on-screen controls.
 * BossNode boots the fight and returns once the hero and the controls are both up, then MeetBoss
 * spawns the boss beside the hero. From there each test steps the game until a condition holds or
 * a frame limit runs out. The finisher test is one chain, in which low health leads to the guard
 * break, the break to the offer, and the attack key to the finishing move, so its steps can't be
 * reordered.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Core.Resources;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The boss node's boss in the real fight: its cinematic hides the controls, its break offers the finisher on them.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossFinisherFightTests
{
    /// <summary>The test fight of 1-20 with a level-40 hero on the keys, its controls up.</summary>
    internal static (GameDriver Game, DungeonLogic Logic, KV.Combat.Input.Input Controls) BossNode()
    {
        // The request is made before the boot, so that it is already waiting when the selector
        // scene starts.
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 20, Difficulty.Normal), heroLevel: 40);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        // The controls get their hero separately from the hero being enabled, so both are awaited,
        // for up to 900 frames (15 s). This also makes the non-null Instance returned below
        // certain.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && KV.Combat.Input.Input.Instance?.Hero is not null, 900));
        return (game, logic, KV.Combat.Input.Input.Instance!);
    }

    /// <summary>The node's boss, met beside the hero (as the node's last stage brings it).</summary>
    internal static Entity MeetBoss(GameDriver game, DungeonLogic logic)
    {
        var at = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.Position;
        Entity? boss = null;
        // The spawn answers through callbacks: the boss is stored when it arrives and a failure
        // ends the test with its message. It stands 2 units to the hero's right, facing left
        // towards it, on team B.
        logic.Spawner!.Spawn(new CharacterId(107, 1), 12, at.X + 2f, at.Y, 0f, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), Direction.Left, [1], TeamGroups.B)
            .Then(e => boss = e, e => Assert.Fail(e.Message));
        Assert.True(game.Until(() => boss is { IsEnabled: true }, 600));
        return boss!;
    }

    /// <summary>
    /// Whether the controls are shown is read from the Enabled flag of this layer's camera, looked
    /// up afresh at each call.
    /// </summary>
    private static Kelvaron.Widgets.UICamera ControlsCamera() =>
        UiCameras.Peek(UiLayer.UI_1)!.GetComponentInChildren<Kelvaron.Widgets.UICamera>(true)!;

    [Fact]
    public void The_boss_cinematic_hides_the_controls_and_gives_them_back_when_it_ends()
    {
        var (game, logic, _) = BossNode();
        using var _ = game;
        Assert.True(ControlsCamera().Enabled);
        MeetBoss(game, logic);
        // The cinematic has 2 s to begin and, on the next line, 20 s to end.
        Assert.True(game.Until(() => !ControlsCamera().Enabled, 120), "the controls stayed on screen in the cinematic");
        Assert.True(game.Until(() => ControlsCamera().Enabled, 60 * 20), "the controls never came back");
    }

    [Fact]
    public void A_broken_boss_says_so_over_its_head_offers_the_finisher_on_the_controls_and_the_attack_key_casts_the_finishing_move()
    {
        var (game, logic, controls) = BossNode();
        using var _ = game;
        var finisher = logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Finisher!;
        // The finisher makes its offer to the very controls object the player uses, which is why
        // FinisherOffered can be read from it below.
        Assert.Same(controls, finisher.Prompt);
        Assert.False(controls.SpecialSlotButton!.GameObject.ActiveSelf);

        // Beaten below the share of health where it breaks.
        var boss = MeetBoss(game, logic);
        Assert.Same(boss, finisher.Boss);
        var health = boss.GetComponent<HealthComponent>()!;
        health.SetHp(health.MaxHp / 10);
        var words = boss.GetComponent<KV.Combat.Hud.CharacterHud>()!;
        // A layout or view that does not exist yet gives null, which is not equal to true, so the
        // wait simply goes on.
        Assert.True(game.Until(() => words.Layout?.effectView?.Live.Any(t => t.label.Text == KV.Core.Text.LocalizedTerms.GUARD_BREAK) == true, 60 * 20),
            "the boss's guard break showed no word over it");

        Assert.True(game.Until(() => controls.FinisherOffered, 60 * 20), $"no finisher offered; pending {finisher.FinisherPending}, guard break {finisher.BossGuardBreakSkill}");
        Assert.True(controls.SpecialSlotButton.GameObject.ActiveSelf);

        // J is the ordinary attack key; while the finisher is offered, it has to start a skill of
        // the FinishMove category within a second.
        game.Press(Key.J);
        var character = logic.Hero!.CharacterOfOrNull()!;
        Assert.True(game.Until(() => character.GetOngoingSkillIds().Any(i => i.Category == SkillCategory.FinishMove), 60),
            "no finishing move: " + string.Join(", ", character.GetOngoingSkillIds()));

        // The blow's shockwave bursts from the middle of the boss's body and rides with it.
        var wave = game.Find<KV.Core.Effects.Shockwave>();
        Assert.NotNull(wave);
        var rider = wave.GetComponent<KV.SceneTools.WorldPositionView>();
        var body = boss.GetComponent<KV.Combat.Hud.CharacterPivotsComponent>()!.Pivots.Body!.Transform;
        Assert.Same(body, rider?.target);
        // Kept from before the teleport, to tell a wave that follows the body from one that stays
        // behind.
        var burst = wave.Transform.Position;
        var movement = boss.GetComponent<KV.Movement.CharacterMovement>()!;
        movement.Teleport(movement.Position + new System.Numerics.Vector3(1.5f, 0.5f, 0f));
        game.Step();
        Assert.False(wave.IsDestroyed);
        Assert.Equal(body.Position, wave.Transform.Position);
        // The boss was moved 1.5 to the right; asking for more than 1 leaves room for the body's
        // own motion in that step.
        Assert.True(wave.Transform.Position.X > burst.X + 1f, $"the shockwave stayed at {burst} while the boss went to {body.Position}");
    }
}
