using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The boss finisher in the real boss node: offered on the fight's controls once the boss breaks, run by the attack key.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossFinisherFightTests
{
    [Fact]
    public void A_broken_boss_offers_the_finisher_on_the_controls_and_the_attack_key_casts_the_heros_finishing_move()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 6, Difficulty.Normal), heroLevel: 40);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && KV.Combat.Input.Input.Instance?.Hero is not null, 900));
        var controls = KV.Combat.Input.Input.Instance!;
        var finisher = logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Finisher!;
        Assert.Same(controls, finisher.Prompt);
        Assert.False(controls.SpecialSlotButton!.GameObject.ActiveSelf);

        // The node's boss, met beside the hero and beaten below the share of health where it breaks.
        var hero = logic.Hero!;
        var at = hero.GetComponent<KV.Movement.CharacterMovement>()!.Position;
        Entity? boss = null;
        logic.Spawner!.Spawn(new CharacterId(107, 1), 12, at.X + 2f, at.Y, 0f, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), Direction.Left, [1], TeamGroups.B)
            .Then(e => boss = e, e => Assert.Fail(e.Message));
        Assert.True(game.Until(() => boss is { IsEnabled: true } && ReferenceEquals(finisher.Boss, boss), 600));
        var health = boss!.GetComponent<HealthComponent>()!;
        health.SetHp(health.MaxHp / 10);

        Assert.True(game.Until(() => controls.FinisherOffered, 60 * 20), $"no finisher offered; pending {finisher.FinisherPending}, guard break {finisher.BossGuardBreakSkill}");
        Assert.True(controls.SpecialSlotButton.GameObject.ActiveSelf);

        game.Press(Key.J);
        var character = hero.CharacterOfOrNull()!;
        Assert.True(game.Until(() => character.GetOngoingSkillIds().Any(i => i.Category == SkillCategory.FinishMove), 60),
            "no finishing move: " + string.Join(", ", character.GetOngoingSkillIds()));
    }
}
