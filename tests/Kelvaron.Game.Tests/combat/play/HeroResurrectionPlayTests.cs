using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.End;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The hero falls in its first fight and is brought back: it rises with health, its modifiers gone and its passives running.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroResurrectionPlayTests
{
    [Fact]
    public void A_revived_hero_rises_with_health_and_its_attack_passive_acting_again()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var hero = HeroInFight(game);
        var character = hero.CharacterOfOrNull()!;
        var attack = hero.GetComponent<CharacterStats>()!.RequireStat(StatType.RawAtk);
        var boosted = attack.FloatValue;
        Assert.True(boosted > attack.FloatBase, "the attack passive did not act at the start");

        Kill(game, hero);
        string Caption(string button) => game.Object(button)!.GetComponentInChildren<Kelvaron.Widgets.UILabel>()!.ProcessedText;
        Assert.Equal(["Exit", "Resurrect"], new[] { Caption("btn_give_up"), Caption("btn_revive") });
        game.Click(game.Object("btn_revive")!);

        Assert.True(game.Until(() => character.GetOngoingSkillIds().Any(id => id.Category == SkillCategory.Resurrect), 120), "the hero cast no resurrection");
        Assert.IsType<ResurrectionKvSkill>(character.FindOngoingSkills(character.GetOngoingSkillIds().First(id => id.Category == SkillCategory.Resurrect)).Single());
        Assert.True(game.Until(() => hero.GetComponent<HealthComponent>()!.Hp > 0, 120), "the hero rose without health");
        game.Step(60);
        Assert.Equal(boosted, attack.FloatValue, 1);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_revived_hero_rises_though_skill_requests_keep_coming_while_it_lies_dead()
    {
        // The hero playing by itself keeps asking for its skills while it lies dead; those asks once took the place
        // of the resurrection, so the hero lay dead forever while the fight counted it alive and never ended.
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var hero = HeroInFight(game);
        var input = (KV.Combat.Hero.HeroInputBuffer)hero.GetComponent<KV.Combat.Hero.HeroController>()!.Input;
        var other = hero.CharacterOfOrNull()!.GetCastingRequirements().Keys.First(id => id.Category != SkillCategory.Resurrect);
        Kill(game, hero);
        // Another skill is asked for right after the revive and at every frame after it, as the automatic hero's tree
        // asks before the hero's states run.
        void Ask() => input.RequestSkill(other);
        game.Host.InputPhase += Ask;
        try
        {
            ((RPopup)game.TopmostPopup!).OnReviveClicked();
            Ask();
            Assert.True(game.Until(() => hero.GetComponent<HealthComponent>()!.Hp > 0, 240), "the hero lay dead under the skill requests");
        }
        finally
        {
            game.Host.InputPhase -= Ask;
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_risen_hero_has_room_to_act_no_hit_lands_for_its_first_seconds_up()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var hero = HeroInFight(game);
        Kill(game, hero);
        game.Click(game.Object("btn_revive")!);
        var health = hero.GetComponent<HealthComponent>()!;
        Assert.True(game.Until(() => health.Hp > 0, 240), "the hero did not rise");
        // Three seconds after the rise the hero is still kept safe: the monsters that felled it cannot fell it again at once.
        var stats = hero.GetComponent<CharacterStats>()!;
        game.Step(60 * 3);
        Assert.True(StatRead.IntValue(stats, StatType.Immune) >= 1, "the risen hero is open to hits again within three seconds");
    }

    private static Kelvaron.Ecs.Entity HeroInFight(GameDriver game)
    {
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        return logic.Hero!;
    }

    /// <summary>Deals the hero one blow of its own passive that leaves it no health, and waits for the resurrection offer.</summary>
    private static void Kill(GameDriver game, Kelvaron.Ecs.Entity hero)
    {
        var character = hero.CharacterOfOrNull()!;
        var at = new Vector2(character.Position().X, character.Position().Y);
        var skill = character.FindOngoingSkills(new SkillId("1_PassiveStat1_1")).Single();
        hero.GetComponent<HealthComponent>()!.AddDamage(new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, skill.GetSkillId(), null)), 1f, true,
            1f, 1f, character.Id(), at, at, hero.GetComponent<CharacterStats>(), false, CastProjectileAction.DeathBehavior.Neutral, false, false));
        Assert.True(game.Until(() => game.TopmostPopup is RPopup, 600), "no resurrection was offered");
    }
}
