using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.World;
using KV.Config;
using KV.Content.Characters;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The third hero, Ilsara, chosen on the selection screen: she fights in her level machine, painted by her own
/// model, starts at level 1 and rises with her aether, each level dashing with its own dash.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class LeveledHeroPlayTests
{
    [Fact]
    public void Ilsara_has_forty_levels_and_her_own_model()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var heroes = game.Get<ConfigManager>().Get<HeroConfig>();
        var ilsara = new CharacterId(SelectableHeroes.GroupIdOf(HeroType.Ilsara), 1);
        Assert.True(heroes.MaxLevel(ilsara, out var levels));
        Assert.Equal(40, levels);
        Assert.True(heroes.TryGetLevelStat(ilsara, 40, out var top) && top.atk > 0 && top.hp > 0);
        Assert.Contains(CharacterModels.Catalog, spec => spec.Group == 3 && spec.Index == 1);
    }

    [Fact]
    public void Chosen_on_the_selection_screen_she_fights_at_level_1_and_dashes_farther_once_her_aether_is_full()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(HeroType.Ilsara);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        Assert.Equal(3, hero.CharacterOfOrNull()!.CharacterId().GroupId);
        var machine = Assert.IsType<LeveledHeroStateMachine>(hero.GetComponent<HeroController>()!.HeroStateMachine);
        Assert.Equal(1, machine.Level);
        Assert.NotNull(hero.GetComponent<CharacterViewComponent>()!.GameObject);

        // Level 1 plays: the entrance ends in Idle, and the dash key dashes with the shared dash.
        var character = hero.CharacterOfOrNull()!;
        Assert.True(game.Until(() => character.IsOnGround() && machine.CurrentStateName() == HeroStateNames.Idle, 300), "level 1 never stood idle");
        var levelOne = Dash(game, character, machine, new SkillId("3_Dash1_1"));

        // A full aether bar asks for level 3, taken once she stands idle; her dash is then the level's own, and longer.
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.Level == 3 && machine.CurrentStateName() == HeroStateNames.Idle, 120), "level 3 was never taken");
        Assert.IsType<LevelThreeHeroStateMachine>(machine.Current);
        var levelThree = Dash(game, character, machine, new SkillId("3_Dash1_3"));
        Assert.True(levelThree > levelOne + 1f, $"the level-3 dash went {levelThree:0.00}, the level-1 dash {levelOne:0.00}");

        // Spending the aether brings her back down to level 1.
        var aether = hero.GetComponent<AetherComponent>()!;
        Assert.True(aether.TrySpend(aether.GetCurrent()));
        Assert.True(game.Until(() => machine.Level == 1, 120), "spending the aether did not bring level 1 back");
        var faults = game.Log.Entries.Where(e => e.Exception is not null || e.Level == LogLevel.Exception || e.Message.StartsWith("Hero state", StringComparison.Ordinal))
            .Select(e => e.Message + " " + e.Exception).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Playing_by_herself_she_clears_the_first_fight()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(HeroType.Ilsara, heroWalks: true);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.AdventureWinPopup, 60 * 90), "the first fight was not won");
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_skill_her_rows_flag_instant_is_cast_without_leaving_the_state_she_is_in()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        // As shipped her instant skill is the crowd-control break every hero shares; her active skills' rows are
        // flagged instant as well before she is chosen.
        var heroes = game.Get<ConfigManager>().Get<HeroAndMonsterConfig>().Heroes;
        var ilsara = new CharacterId(SelectableHeroes.GroupIdOf(HeroType.Ilsara), 1);
        Assert.Equal([SkillCategory.CcBreak], heroes.InstantSkills(ilsara).Select(id => id.Category));
        foreach (var row in heroes.skills.Values.Where(r => r.groupId == 3 && r.GetCategory() == SkillCategory.Skill)) row.instant = true;
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Ilsara);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var machine = Assert.IsType<LeveledHeroStateMachine>(hero.GetComponent<HeroController>()!.HeroStateMachine);
        Assert.Equal(heroes.InstantSkills(ilsara), machine.FreeSkills);

        // Her first skill key casts her first active skill while her machine stays where it was.
        var character = hero.CharacterOfOrNull()!;
        var first = hero.GetComponent<EquippedSkillsComponent>()!.Loadout().Actives.Select(a => a.ShowSkillId()).First(id => id.Category == SkillCategory.Skill);
        Assert.Contains(first, machine.FreeSkills!);
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => character.IsOnGround() && machine.CurrentStateName() == HeroStateNames.Idle && machine.Level == 3
            && character.IsCastable(first), 300), "she never stood idle with the skill ready");
        var casts = 0;
        character.SkillCast += (_, e) =>
        {
            if (e.skillId.Category == SkillCategory.Skill) casts++;
        };
        var states = new List<string>();
        game.Press(Key.U);
        Assert.True(game.Until(() =>
        {
            states.Add(machine.CurrentStateName());
            return casts == 1;
        }, 30), "the skill key cast nothing");
        game.Step(10);
        states.Add(machine.CurrentStateName());
        Assert.DoesNotContain(HeroStateNames.SKILL, states);
    }

    /// <summary>Dashes from where the hero stands and returns how far the dash carried her.</summary>
    private static float Dash(GameDriver game, SkillCharacter character, LeveledHeroStateMachine machine, SkillId expected)
    {
        var start = character.SceneObject()!.Transform.Position.X;
        game.Press(Key.L);
        Assert.True(game.Until(() => character.GetOngoingSkillIds().Contains(expected), 20), $"the dash key did not cast {expected}");
        Assert.True(game.Until(() => !character.GetOngoingSkillIds().Contains(expected) && machine.CurrentStateName() == HeroStateNames.Idle, 120),
            "the dash never ended in Idle");
        return MathF.Abs(character.SceneObject()!.Transform.Position.X - start);
    }
}
