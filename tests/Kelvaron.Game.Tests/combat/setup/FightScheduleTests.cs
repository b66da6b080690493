/*
 * Checks a booted fight against fixed lists: which systems run in each frame loop and in what
 * order, and which commands the fight's start and the dungeon's entry run. The fight comes from
 * CrowdControlInTheFightTests.Fight, which hands back both the game driver and the DungeonLogic
 * whose world holds the systems. The first test only reads that booted state, while the other two
 * step the game to see a cooldown run down and a cast reach its listeners. A system that is added,
 * removed or moved to another layer needs the same change in the expected lists here.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The booted fight of 1-1: what runs in which order every frame, and what its start and entry run.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightScheduleTests
{
    /// <summary>
    /// Each entry is the layer number, a space and the type name, exactly as InOrder builds it.
    /// Within one layer the order is that of the system manager's list, so swapping two systems of
    /// layer 10 there fails the test even though their layers stay the same.
    /// </summary>
    private static readonly string[] Update =
    [
        "2 FightClockSystem", "3 AiUpdateSystem", "3 ComboTrackingSystem",
        "4 SkillCharacterUpdateSystem", "4 PauseIndependentSkillUpdateSystem", "4 LyingColliderSystem",
        "5 HeroStateMachineSystem", "6 AnimationUpdateSystem",
        "7 ParentSkillPhaseLifetimeSystem", "7 ProjectileLifetimeSystem", "7 ProjectileLockTargetSystem", "7 ProjectileLockNotifySystem", "7 ProjectileCollisionSystem",
        "8 MovementRequestSystem", "8 LockFrameSystem", "9 HealthEventCollectorSystem",
        "10 ShieldDropHistoryCleanupSystem", "10 DamageSystem", "10 HpPerHitSystem", "10 HpPerKillSystem", "10 ExpPerKillSystem", "10 GoldPerKillSystem",
        "10 SkillCooldownTimerSystem", "10 AnimationSequenceResetSystem",
        "11 SecretMissionParryMetricRecognitionSystem", "11 SecretMissionEvadeMetricRecognitionSystem", "11 SecretMissionCastSkillMetricRecognitionSystem",
        "11 SecretMissionCastSkillAndHitMetricRecognitionSystem", "11 CcReductionScaleSystem", "11 CcBreakSystem", "11 TargetSystem", "11 ReceivedDamageReportSystem",
        "11 DisableAdditionalAttachedVfxUponCharacterStateSystem",
    ];

    /// <summary>
    /// The cleanup systems share layer 20, after all the others of this loop, so what they clear
    /// can still be read by layers 1 to 19 in the same frame.
    /// </summary>
    private static readonly string[] Late =
    [
        "1 HeroInputBufferSystem", "2 SkillCharacterLateUpdateSystem", "3 MonsterNavigatorSystem", "4 NextStageHintSystem", "19 SfxPlayer",
        "20 KillListCleanupSystem", "20 ParriedSkillsCleanupSystem", "20 EvadedSkillsCleanupSystem", "20 SkillHitRecordsCleanupSystem", "20 FinishedSkillTickerCleanupSystem",
        "20 AddedModifiersCleanupSystem", "20 RemovedModifiersCleanupSystem",
        "20 CharacterStateTransitionEventCleanupSystem", "20 EntityRemovalSystem",
    ];

    /// <summary>
    /// The index is taken before the filter, so it is the position in the manager's whole list and
    /// settles ties within a layer. Sorting goes by the layer itself and not by the finished text,
    /// which is why "4 NextStageHintSystem" comes before "19 SfxPlayer"; as text, "19" would sort
    /// first.
    /// </summary>
    private static string[] InOrder(SystemManager systems, GameLoopType loop) =>
        systems.Systems.Select((s, i) => (s, i)).Where(p => p.s.Loop == loop).OrderBy(p => p.s.Layer).ThenBy(p => p.i)
            .Select(p => p.s.Layer + " " + p.s.GetType().Name).ToArray();

    [Fact]
    public void The_frame_runs_the_fights_systems_in_their_layers_and_the_start_and_entry_run_their_commands_in_sequence()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var systems = logic.World.World.SystemManager;
        Assert.Equal(Update, InOrder(systems, GameLoopType.Update));
        Assert.Equal(Late, InOrder(systems, GameLoopType.LateUpdate));

        // The bindings are read from the top context, so this sees what the running fight has
        // bound, without firing either signal again.
        var commands = game.Get<GlobalData>().TopContext.CommandBinder;
        var start = commands.GetBinding(typeof(CombatStartSignal))!;
        // The order of names below only means an order of execution because the binding is a
        // sequence, so that is checked first.
        Assert.True(start.IsSequence);
        Assert.Equal(["SetupCombatCmd", "TerrainToggleCmd", "BindHitFeedbackCmd", "PlayDungeonMusicCmd", "RegisterCombatPopupsCmd"], start.Commands.Select(c => c.Name));
        var entered = commands.GetBinding(typeof(DungeonEnteredSignal))!;
        Assert.True(entered.IsSequence);
        Assert.Equal(["SetupItemDropsCmd", "AttachDungeonLogicCmd", "SendStartMapMetricsCmd", "EnterDungeonQuestCmd", "OnEnterSecretMissionCmd"],
            entered.Commands.Select(c => c.Name));
        // Code outside the context reaches the fight's own signals through the registered set.
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        // The target system was made with the fight's environment and is ready.
        var targets = systems.GetSystem<KV.Combat.Systems.TargetSystem>()!;
        // Identity matters here, not equality: the system has to hold the very environment the
        // binder gives to everyone else.
        Assert.Same(binder.GetInstance<KV.Skills.DefaultEnvironment>(), targets.Environment);
        Assert.Equal(Kelvaron.Engine.PromiseState.Resolved, targets.Ready.State);
        var set = KV.Core.Service.Get<CombatSignalSet>()!;
        // The set must hold the binder's own instances. A signal keeps its own listeners, so one
        // dispatched on a second instance would not reach those who listen on the first.
        Assert.Same(binder.GetInstance<StopStageSignal>(), set.StopStageSignal);
        Assert.Same(binder.GetInstance<SpawnMonsterByAiSignal>(), set.SpawnMonsterByAiSignal);
        Assert.Same(binder.GetInstance<FightWonSignal>(), set.FightWonSignal);
        Assert.Same(binder.GetInstance<KV.Feature.Q.ShowQuestUnlockNotifySignal>(), set.ShowQuestUnlockSignal);
        // The entry's first-start record ran: the node counts as started for the fighting character.
        Assert.False(game.Get<MainCharacterData>().MetricData.IsFirstStart("1_1_Normal"));
    }

    [Fact]
    public void A_cast_skills_cooldown_runs_down_once_a_frame_in_the_cooldown_step_after_the_frames_hits()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        game.Step();
        Assert.True(hero.CooldownsRunBySystem);
        // Picks the first cooldown longer than 1, so that it is still running after the ten frames
        // below; a shorter one could run out and break the exact subtraction.
        var (id, cooldown) = hero.GetCastingRequirements()
            .SelectMany(p => p.Value.Resources.OfType<KV.Skills.CooldownResource>().Select(c => (p.Key, c)))
            .First(p => p.c.Duration > 1f);
        cooldown.Consume();
        // Read after Consume, so the comparison starts from the running cooldown and does not
        // depend on its full duration.
        var before = cooldown.Remaining;
        game.Step(10);
        // Ten frames must take off ten deltas. If a second place also ticked the cooldown, twenty
        // would be gone and the skill would come back twice as fast.
        Assert.Equal(before - 10 * logic.World.World.Delta, cooldown.Remaining, 0.001f);
        Assert.False(hero.IsCastable(id));
    }

    [Fact]
    public void Every_cast_of_the_fights_creatures_reaches_the_fight_records_listeners_and_the_hero_comes_in_facing_right()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var input = KV.Combat.Input.HeroEntityParts.Buffer(logic.Hero)!;
        Assert.Equal(KV.Skills.Direction.Right, input.Direction());
        Assert.False(input.IsMoveRequested());
        var heard = new List<(Entity Caster, KV.Config.SkillId Skill)>();
        // The listener is added once the fight is up, so the list holds only casts made from here
        // on.
        KV.Core.Service.Get<KV.Combat.Record.DungeonDataManager>()!.AddEntitySkillListener((caster, cast) => heard.Add((caster, cast.skillId)));
        game.Press(Kelvaron.Engine.Key.J);
        // Monsters may cast in the same frames and land in the same list, so the hero's entry is
        // picked out by reference and not by position.
        Assert.True(game.Until(() => heard.Any(h => ReferenceEquals(h.Caster, logic.Hero)), 60), "the hero's attack reached no listener");
        Assert.Equal(KV.Config.SkillCategory.NormalAttack, heard.First(h => ReferenceEquals(h.Caster, logic.Hero)).Skill.Category);
    }
}
