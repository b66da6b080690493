/*
 * Starts a real dungeon fight and inspects the dependencies that the hero's own casts were built
 * with. The skills are cast through the character, as the game does, and kept after they have run
 * so that their records can be compared. What belongs to the fighter must be the same object
 * across skills, while the instance id must differ.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A fighter's skills are made with everything their construction record names: the fight's spawners and the player's input.</summary>
[Collection(GameDriver.Collection)]
public sealed class SkillDependenciesPlayTests
{
    [Fact]
    public void The_heros_attack_is_made_with_its_input_its_spawners_and_the_factories_its_skills_share()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        // The hero is spawned some time after the dungeon starts, so the test waits for an enabled
        // one, up to the limit.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var hero = logic.Hero!;
        var character = hero.GetComponent<SkillComponent>()!.Character()!;

        var skills = new List<DefaultKvSkill>();
        foreach (var id in new[] { "1_NormalAttack1_1", "1_DashAttack1_1" })
        {
            skills.Add(Assert.IsAssignableFrom<DefaultKvSkill>(character.Cast(new KV.Config.SkillId(id), SkillCastingSource.UserInput())));
            // Gives the attack time to play before the next cast.
            game.Step(40);
        }

        var first = skills[0].Dependencies_;
        Assert.Same(character, first.Caster);
        Assert.Same(hero.GetComponent<FighterInput>()!.Buffer, first.UserInput);
        Assert.NotNull(first.EntitySpawner);
        Assert.NotNull(first.PetSpawner);
        Assert.NotNull(first.ProjectileSpawner);
        Assert.NotNull(first.EntityWorld);
        Assert.All(skills, s => Assert.Same(first.ModifierInfoFactory, s.Dependencies_.ModifierInfoFactory));
        // As many distinct ids as skills means that no two casts share an instance id.
        Assert.Equal(skills.Count, skills.Select(s => s.Dependencies_.InstanceId).Distinct().Count());

        // Each carries the stats entry of its id for the hero's variant, the one its power scale comes from.
        var table = game.Get<KV.Config.ConfigManager>().Get<KV.Config.HeroAndMonsterConfig>();
        foreach (var skill in skills)
        {
            var id = skill.Dependencies_.Config.ShowSkillId();
            // The lookup goes by the variant's sub id as well as the skill id; the reference check
            // that follows shows the skill holds the table's own entry, not an equal copy.
            Assert.True(table.TryGetSkill(character.CharacterId().SubId, id, out var entry));
            Assert.Same(entry, skill.Dependencies_.Config.SkillStats);
        }
    }
}
