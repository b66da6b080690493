using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;
using State = KV.Skills.SkillCharacter.CharacterState;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The heroes' recovery passives in real first-chapter fights: a knocked-down hero may cast its recovery only while it
/// lies under the knock-down; the dash key (whose button the recovery takes over) or the automatic hero casts it, the
/// knock-down comes off at once and the hero is immune for the recovery's time (scaled by its power for the second
/// hero's); the first hero's shockwave recovery hits the monsters around it by its own power scale.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroRecoveryPlayTests
{
    internal static readonly SkillId KipUp = new("1_PassiveRecovery1_1");
    private static readonly SkillId RisingQuake = new("1_PassiveRecovery3_1");
    private static readonly SkillId ShadowRoll = new("2_PassiveRecovery1_1");

    /// <summary>A monster's knock-down as the first chapter's knock-down attacks throw (a lying time of 0.6 s, up in 0.4 s).</summary>
    internal static KnockdownModifierConfig Knockdown(float distance = 2.2f) => new()
    {
        weightLevel = nameof(WeightLevel.Ultimate), height = 1.2f, timeToPeak = 0.3f, timeToGround = 0.35f, distance = distance,
        timeToLie = 0.6f, lieToIdleDuration = 0.4f, enableWallHit = true,
    };

    /// <summary>
    /// A fight of 1-1 with the test hero of <paramref name="group"/> at <paramref name="level"/>; <paramref name="passive"/>
    /// names its only passive; an automatic hero plays in automatic <paramref name="mode"/>.
    /// </summary>
    internal static GameDriver Fight(int group, int level, bool automatic, SkillId? passive, out DungeonLogic logic, int mode = 1)
    {
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        var state = DungeonSelectorState.Load();
        state.Loadout(0).groupId = group;
        state.Loadout(0).level = level;
        if (passive is not null) state.Loadout(0).SetPassiveSkill(SkillSlot.Slot1, passive);
        state.Save();
        if (automatic) game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, mode);
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: level);
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        logic = game.Find<DungeonLogic>()!;
        var found = logic;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn
                                     && found.Hero.GetComponent<HeroController>()?.HeroStateMachine?.CurrentStateName() is { } s && s != HeroStateNames.Spawn, 900));
        return game;
    }

    private static string StateOf(Entity hero) => hero.GetComponent<HeroController>()!.HeroStateMachine!.CurrentStateName();

    private static ImmuneModifierLogic? ImmuneOf(SkillCharacter character) => character.GetModifiers().OfType<ImmuneModifierLogic>().FirstOrDefault();

    /// <summary>Knocks the hero down, then presses the dash key as soon as the recovery may be cast; the frames it took.</summary>
    private static void KnockDownAndPressDash(GameDriver game, DungeonLogic logic, Entity monster, SkillId recovery, float distance = 2.2f)
    {
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        // Standing, the recovery's condition (the character lies under a knock-down, launch or blast) is not met.
        Assert.False(character.IsCastable(recovery));
        Fights.Hit(logic, monster, hero, Knockdown(distance));
        game.Step();
        Assert.Equal(State.Knockdown, character.State());
        Assert.Equal(HeroStateNames.Modifier, StateOf(hero));
        Assert.True(character.IsCastable(recovery), "the knocked-down hero may not cast its recovery");
        game.Step(6);
        game.Press(Key.L);
    }

    [Theory]
    [InlineData(1, "1_PassiveRecovery1_1", typeof(RecoveryKvSkill), 1.0f)]
    [InlineData(2, "2_PassiveRecovery1_1", typeof(ScaleImmuneModifierSkill), 1.5f)]
    public void The_dash_key_casts_the_recovery_of_a_knocked_down_hero_which_rises_at_once_and_is_immune_for_its_time(int group, string recoveryText,
        Type kind, float immuneSeconds)
    {
        // Level 30: the level-up fill puts the recovery into the passive slots, as a player's hero of that level holds it.
        using var game = Fight(group, 30, automatic: false, passive: null, out var logic);
        var recovery = new SkillId(recoveryText);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.Contains(recovery, game.Get<MainCharacterData>().GetPreset(PresetMode.Pve).PassiveSkills);
        var monster = Fights.MeetMonster(game, logic);
        var casts = new List<SkillId>();
        character.SkillCast += (_, e) => casts.Add(e.skillId);

        KnockDownAndPressDash(game, logic, monster, recovery);
        Assert.True(game.Until(() => casts.Contains(recovery), 5), "the dash key did not cast the recovery");
        Assert.IsType(kind, character.FindOngoingSkills(recovery).Single());
        // The knock-down came off with the cast: the hero does not lie for the rest of it (about 1.6 s).
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Knockdown);
        Assert.True(game.Until(() => character.State() == State.Default, 3));
        Assert.NotEqual(HeroStateNames.Modifier, StateOf(hero));

        // Its immunity lasts the configured second, times the power scale for the scaling recovery.
        var immune = ImmuneOf(character);
        Assert.NotNull(immune);
        var lifetime = Assert.IsType<DurationLifetime>(immune.GetLifetimes().Single());
        Assert.Equal(immuneSeconds, lifetime.Duration, 3);
        game.Step((int)(immuneSeconds * 60) - 12);
        Assert.Contains(immune, character.GetModifiers());
        game.Step(24);
        Assert.DoesNotContain(immune, character.GetModifiers());
        Assert.True(game.Until(() => StateOf(hero) is HeroStateNames.Idle or HeroStateNames.Run, 60));
        // Spent: the recovery waits for its cooldown, and standing it could not be cast anyway.
        Assert.False(character.IsCastable(recovery));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Missing logic", StringComparison.Ordinal));
    }

    [Fact]
    public void A_knocked_down_hero_playing_by_itself_casts_its_recovery_and_rises()
    {
        using var game = Fight(1, 30, automatic: true, passive: null, out var logic);
        var character = logic.Hero!.CharacterOfOrNull()!;
        var casts = RisesPlayingByItself(game, logic, [KipUp]);
        Assert.Contains(KipUp, casts);
        Assert.NotNull(ImmuneOf(character));
        // The fight's closing line of a developer run counts the class.
        Assert.Contains(nameof(RecoveryKvSkill), KV.Skills.KindsMet.Skills);
        Assert.Contains(nameof(RecoveryKvSkill), KV.Skills.KindsMet.Line());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void From_level_four_a_hero_holds_both_recoveries_and_playing_by_itself_rises_with_one_when_knocked_down(int group)
    {
        // The third hero's machines have no charged attack to throw her foes off: she springs up as early as the first.
        using var game = Fight(group, 4, automatic: true, passive: null, out var logic);
        Assert.Equal(group, logic.Hero!.CharacterOfOrNull()!.CharacterId().GroupId);
        SkillId[] recoveries = [new($"{group}_PassiveRecovery1_1"), new($"{group}_PassiveRecovery3_1")];
        Assert.Equal(recoveries.Select(r => r.Text), game.Get<MainCharacterData>().GetPreset(PresetMode.Pve).PassiveSkills.Select(s => s.Text).Where(t => t.Contains("Recovery")));
        RisesPlayingByItself(game, logic, recoveries);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
    }

    /// <summary>
    /// The automatic hero, which holds <paramref name="recoveries"/>, is knocked down by the first monster it meets and
    /// rises by one of them; the skills it cast from the knock-down on.
    /// </summary>
    private static List<SkillId> RisesPlayingByItself(GameDriver game, DungeonLogic logic, IReadOnlyCollection<SkillId> recoveries)
    {
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.True(game.Until(() => hero.GetComponent<AiAgent>()?.Context is not null, 60));
        Assert.Subset(hero.GetComponent<IAiSkillSource>()!.AllSkills.ToHashSet(), recoveries.ToHashSet());
        var monster = Fights.MeetMonster(game, logic);
        var casts = new List<SkillId>();
        character.SkillCast += (_, e) => casts.Add(e.skillId);

        Fights.Hit(logic, monster, hero, Knockdown());
        game.Step();
        Assert.Equal(State.Knockdown, character.State());
        // The tree's recovery branch presses the recovery while the hero lies, long before the knock-down ends.
        Assert.True(game.Until(() => casts.Intersect(recoveries).Any(), 40), "the automatic hero never cast a recovery: " + string.Join(",", casts));
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Knockdown);
        Assert.True(game.Until(() => character.State() == State.Default, 3));
        return casts;
    }

    [Fact]
    public void The_shockwave_recovery_hits_the_monsters_around_the_rising_hero_by_its_own_power_scale()
    {
        // A player who put the shockwave recovery into a passive slot.
        using var game = Fight(1, 30, automatic: false, passive: RisingQuake, out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var monster = Fights.MeetMonster(game, logic);
        var health = monster.GetComponent<HealthComponent>()!;
        game.Hold(Key.D);
        game.Until(() => Math.Abs(monster.CharacterOfOrNull()!.Position().X - character.Position().X) < 1.2f, 120);
        game.Release(Key.D);
        health.SetHp(health.MaxHp);
        var before = health.Hp;

        // Knocked down on the spot, the hero lies next to the monster.
        KnockDownAndPressDash(game, logic, monster, RisingQuake, distance: 0f);
        Assert.True(game.Until(() => character.FindOngoingSkills(RisingQuake).Count > 0, 5), "the dash key did not cast the recovery");
        var skill = Assert.IsType<ScaleDamageSkill>(character.FindOngoingSkills(RisingQuake).Single());
        Assert.Equal(1.5f, skill.GetSkillPowerScaleForDamage(), 3);
        Assert.Equal(skill.GetFinalValueOfPowerScale(), skill.GetSkillPowerScaleForDamage());
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Knockdown);
        Assert.True(game.Until(() => health.Hp < before, 30), "the shockwave hit nothing: hero at " + character.Position() + ", monster at " + monster.CharacterOfOrNull()!.Position());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
    }
}
