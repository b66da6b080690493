using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The heroes' trials as the test fights play them, at level 30 with the hero playing itself: each trial is fought by
/// its own hero; the oracle's hex throws the hero down and the hero rises with its recovery (the second hero's rolls
/// up immune for its power scale times its second, the first hero's second recovery shakes the ground by its own
/// power scale once the first is spent); the second hero's chaining skill names the combo attack it goes on with.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TrialHeroPlayTests
{
    private static readonly SkillId ShadowRoll = new("2_PassiveRecovery1_1");
    private static readonly SkillId RisingQuake = new("1_PassiveRecovery3_1");
    private static readonly SkillId ChainSkill = new("2_Skill3_1");

    [Theory]
    [InlineData(101, 1)]
    [InlineData(102, 2)]
    public void A_trial_is_fought_by_its_own_hero(int node, int group)
    {
        using var game = GloamFight.Start(new DungeonId(401, node, Difficulty.Normal), heroLevel: 30);
        Assert.Equal(group, game.Get<MainCharacterData>().GroupId);
        var hero = game.Find<DungeonLogic>()!.Hero!;
        Assert.All(hero.GetComponent<KV.AI.IAiSkillSource>()!.AllSkills, id => Assert.StartsWith(group + "_", id.Text, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, 3, 2, 2)]
    [InlineData(1, 2, 1, 1)]
    [InlineData(1, 2, 3, 3)]
    // A hero's trial is still fought by its own hero, whoever was asked for.
    [InlineData(401, 101, 2, 1)]
    public void A_test_fight_is_fought_by_the_hero_asked_for_with_that_heros_own_skills(int map, int node, int asked, int group)
    {
        using var game = GloamFight.Start(new DungeonId(map, node, Difficulty.Normal), heroLevel: 30, hero: asked);
        Assert.Equal(group, game.Get<MainCharacterData>().GroupId);
        var hero = game.Find<DungeonLogic>()!.Hero!;
        Assert.Equal(group, hero.CharacterOfOrNull()!.CharacterId().GroupId);
        var skills = hero.GetComponent<KV.AI.IAiSkillSource>()!.AllSkills;
        Assert.NotEmpty(skills);
        Assert.All(skills, id => Assert.StartsWith(group + "_", id.Text, StringComparison.Ordinal));
        // The hero asked for is this run's only: the selector's remembered test hero is the first hero still.
        Assert.Equal(1, KV.Feature.DS.DungeonSelectorState.Load().Loadout(0).groupId);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Theory]
    [InlineData(null, true, 2)]
    [InlineData(1400, false, 1)]
    public void The_first_trial_is_won_by_a_hero_of_its_recommended_power_and_lost_at_half_of_it(int? power, bool won, int seed)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(401, 101, Difficulty.Normal));
        DungeonSelectorLaunch.RequestHeroPower(power);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(2800, game.Get<ConfigManager>().Get<DungeonConfig>().FindNode(new DungeonId(401, 101, Difficulty.Normal))!.power);
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 150), "the trial did not end");
        Assert.Contains(won ? " Completed " : " Failed ", FightEndLog.LastLine, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_second_hero_thrown_by_the_hex_rolls_up_immune_for_its_power_scale_and_its_chaining_skill_names_its_combo_attack()
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), seed: 4, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        string? chained = null;
        var thrown = false;
        ImmuneModifierLogic? immune = null;
        ScaleImmuneModifierSkill? roll = null;
        game.Until(() =>
        {
            if (character.GetModifiers().Any(m => m.Type() == ModifierKind.Knockdown)) thrown = true;
            if (roll is null && character.FindOngoingSkills(ShadowRoll).FirstOrDefault() is ScaleImmuneModifierSkill cast)
            {
                roll = cast;
                immune = character.GetModifiers().OfType<ImmuneModifierLogic>().FirstOrDefault();
                // The roll took the knock-down off at once.
                Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Knockdown);
            }
            if (chained is null && character.FindOngoingSkills(ChainSkill).FirstOrDefault() is ComboChainingSkill chain && machine.CurrentStateName() == HeroStateNames.SKILL)
            {
                Assert.True(chain.IsChainableToCombo());
                chained = chain.PrepareForChainingToCombo();
            }
            return (roll is not null && chained is not null) || FightEndLog.EndedCount > 0;
        }, 60 * 150);

        Assert.True(thrown, "the hero was never thrown down");
        Assert.NotNull(roll);
        Assert.Equal(1.5f, roll.GetImmuneModifierScaleFactor(), 3);
        Assert.NotNull(immune);
        Assert.Equal(1.5f, Assert.IsType<DurationLifetime>(immune.GetLifetimes().Single()).Duration, 3);
        // The skill's configuration names the second combo attack, which the hero has.
        Assert.Equal("ComboAttack2", chained);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_first_hero_thrown_again_while_its_first_recovery_waits_rises_with_the_shockwave_by_its_own_power_scale()
    {
        using var game = GloamFight.Start(new DungeonId(401, 101, Difficulty.Normal), seed: 2, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var character = logic.Hero!.CharacterOfOrNull()!;
        Assert.Contains(RisingQuake, game.Get<MainCharacterData>().GetPreset(PresetMode.Pve).PassiveSkills);
        ScaleDamageSkill? quake = null;
        Assert.True(game.Until(() =>
        {
            quake = character.FindOngoingSkills(RisingQuake).FirstOrDefault() as ScaleDamageSkill;
            return quake is not null || FightEndLog.EndedCount > 0;
        }, 60 * 150), "the trial did not end");
        Assert.NotNull(quake);
        // Pressed only while the first recovery waits for its cooldown: that one is the first the hero presses.
        Assert.False(character.IsCastable(new SkillId("1_PassiveRecovery1_1")));
        Assert.Equal(1.5f, quake.GetSkillPowerScaleForDamage(), 3);
        Assert.Equal(quake.GetFinalValueOfPowerScale(), quake.GetSkillPowerScaleForDamage());
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Knockdown);
        Assert.Contains(nameof(ScaleDamageSkill), KindsMet.Skills);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    /// <summary>
    /// Its trial is the second hero's whole fight, and its chaining strike costs what its first skill does: the hero
    /// playing by itself casts it before the trial ends (at 60 aether it never had enough in time), and the strike
    /// names the combo attack it goes on with. A busy machine may shift the trial's course, so a trial won before the
    /// strike came is fought again on the next seed.
    /// </summary>
    [Fact]
    public void The_second_hero_casts_its_chaining_strike_in_its_trial()
    {
        ComboChainingSkill? chain = null;
        for (var seed = 1; seed <= 3 && chain is null; seed++)
        {
            using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), seed, heroLevel: 30);
            var logic = game.Find<DungeonLogic>()!;
            var character = logic.Hero!.CharacterOfOrNull()!;
            var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
            Assert.True(game.Until(() =>
            {
                chain = character.FindOngoingSkills(ChainSkill).FirstOrDefault() as ComboChainingSkill;
                return chain is not null || FightEndLog.EndedCount > 0;
            }, 60 * 150), "the trial did not end");
            if (chain is null) continue;
            Assert.Contains(nameof(ComboChainingSkill), KindsMet.Skills);
            // While the strike runs, the hero's state machine finds in it the combo attack to go on with.
            Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.SKILL || chain.IsFinish(), 10));
            Assert.True(chain.IsChainableToCombo());
            Assert.Equal("ComboAttack2", chain.PrepareForChainingToCombo());
            Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
        }
        Assert.True(chain is not null, "the trials ended before the hero cast its chaining strike");
    }
}
