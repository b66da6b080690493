using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex coven in the tower's third floor, fought by the level-30 hero playing itself: the warden's hits put the
/// hero in the state of their crowd-control kind, its chain reshapes its own box body and gives it back, and its call
/// brings imps into the fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexCovenPlayTests
{
    private static GameDriver Fight(out DungeonLogic logic)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(200, 3, Difficulty.Normal), heroLevel: 30);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var found = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        logic = found;
        return game;
    }

    /// <summary>An exception, or a kind the fight has no logic for.</summary>
    private static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal);

    private static Entity? Living(DungeonLogic logic, int group) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
            m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == group && m.GetComponent<HealthComponent>() is { IsAlive: true });

    [Theory]
    [InlineData(ModifierKind.Trip)]
    [InlineData(ModifierKind.Sleep)]
    [InlineData(ModifierKind.Shackle)]
    public void A_warden_hit_puts_the_hero_in_the_state_of_its_crowd_control_kind(ModifierKind kind)
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        Modifier? added = null;
        hero.ModifierAdded += m =>
        {
            if (m.Type() == kind) added ??= m;
        };
        Assert.True(game.Until(() => added is not null, 60 * 60), $"no {kind} was put on the hero");
        // The kind takes the hero over: while it is on, the hero stands in the state of the same number.
        Assert.Contains(added!, hero.GetModifiers());
        Assert.Equal((SkillCharacter.CharacterState)(int)kind, hero.State());
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_chain_reshapes_the_wardens_box_body_and_gives_it_back_and_its_call_brings_imps()
    {
        using var game = Fight(out var logic);
        Entity? warden = null;
        Assert.True(game.Until(() => (warden = Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var body = warden!.GetComponent<CharacterViewComponent>()!.GameObject!.GetComponentInChildren<BoxCollider>(true)!;
        var standing = body.Size;
        var character = warden.CharacterOfOrNull()!;
        HitboxTransformModifierLogic? reshaping = null;
        character.ModifierAdded += m => reshaping ??= m as HitboxTransformModifierLogic;
        Assert.True(game.Until(() => reshaping is not null || warden.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 40), "the warden never cast its chain");
        Assert.NotNull(reshaping);
        Assert.Same(body, reshaping!.Hitbox);
        // The first keyframe crouches the box to 1.2 by 1.4.
        game.Step(2);
        if (!reshaping.IsFinished()) Assert.Equal(new System.Numerics.Vector3(1.2f, 1.4f, 0f), body.Size);
        Assert.True(game.Until(() => reshaping.IsFinished(), 60 * 5));
        Assert.Equal(standing, body.Size);
        Assert.True(body.Enabled);
        Assert.True(game.Until(() => Living(logic, 109) is not null, 60 * 40), "the warden's call brought no imp");
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}
