/*
 * Builds effect, sound and modifier logics from hand-made events and checks where they appear,
 * when they end and what an interrupt does to them. Vfx and Slash make events, Run turns one into
 * a logic on the shared caster, and Trail builds the spawn logic directly. Time passes in two
 * ways: host steps drive effects that run by themselves and carry out object destruction, while
 * other logics are updated by hand. The constructor must register the flash template before a test
 * spawns it, and tests that use the slash install the game templates first.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Core.Gameplay;
using KV.Dev.SkillGallery;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The effect, sound and modifier actions of skills, on a fighter of the skill stage.</summary>
public sealed class EffectActionLogicTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;
    private readonly DefaultSkillCharacter caster;

    public EffectActionLogicTests()
    {
        host.Host.Resources.RegisterTemplate("Effect/Test/flash", () => new GameObject("flash"));
        stage = new SkillGalleryStage(null, visuals: false);
        // The caster stands at x = 3, which the expected positions in the tests below are worked
        // out from.
        caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Caster" }, "A", new Vector3(3, 0, 0), [], null);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// By default the effect ends with its skill; pass dependsOnSkill false for one that outlives
    /// an interrupt. With no conditions given, nothing gates the spawn.
    /// </summary>
    private static BaseEvent Vfx(Vector3 offset, bool dependsOnSkill = true, float ttl = 1f, params CharacterStateCondition[] conditions)
    {
        var action = new VfxAction
        {
            timeToLiveInSeconds = ttl,
            lifecycleDependOnParentSkill = dependsOnSkill,
            baseVfx = new VfxAction.SpawnPrefabVfx { vfxPath = "Effect/Test/flash", attachment = new VfxAction.RelativePositionAttachment { p = offset } },
        };
        action.triggerConditions.conditions.AddRange(conditions);
        return new BaseEvent { action = action };
    }

    /// <summary>
    /// The constructor itself checks the trigger conditions and spawns the effect, so callers can
    /// read EffectLogic without a step in between.
    /// </summary>
    private VfxActionLogic Run(BaseEvent e) => new(e, stage.Environment, caster, SkillCastingSource.AI(), null, null);

    [Theory]
    [InlineData(Direction.Right, 5f)]
    [InlineData(Direction.Left, 1f)] // the offset is mirrored for a caster facing left
    public void A_spawned_effect_stands_at_the_caster_plus_its_offset_for_the_facing(Direction facing, float x)
    {
        // The facing has to be set before Run, because the effect is placed when it is made. From
        // x = 3, an offset of 2 gives 5 facing right and 1 facing left; y stays 1 both ways.
        caster.Movement!.Face(facing);
        var logic = Run(Vfx(new Vector3(2, 1, 0)));
        var spawned = ((SpawnPrefabLogic)logic.EffectLogic!).SpawnedTransform!;
        Assert.Equal(new Vector3(x, 1, 0), spawned.Position);
    }

    public static TheoryData<string, float> DeathSources => new() { { "killed", 7.5f }, { "no blow", 3f } };

    /// <summary>A death effect stands where the fatal hit landed; for a death no blow caused, where the body is.</summary>
    [Theory]
    [MemberData(nameof(DeathSources))]
    public void An_effect_at_the_impact_stands_where_the_fatal_hit_landed_or_on_the_body_without_one(string death, float x)
    {
        var action = new VfxAction
        {
            timeToLiveInSeconds = 1f,
            baseVfx = new VfxAction.SpawnPrefabVfx { vfxPath = "Effect/Test/flash", attachment = new VfxAction.ImpactPositionAttachment() },
        };
        // The two position lists differ on purpose: an expected x of 7.5 shows the effect reads
        // the second, as the first would give 9. Suicide carries no positions, so the effect falls
        // back to the caster at x = 3.
        var source = death == "killed"
            ? SkillCastingSource.KilledByEnemy(Direction.Left, [new Vector2(9f, 1f)], [new Vector2(7.5f, 1f)])
            : SkillCastingSource.Suicide();
        var logic = new VfxActionLogic(new BaseEvent { action = action }, stage.Environment, caster, source, null, null);
        var spawned = ((SpawnPrefabLogic)logic.EffectLogic!).SpawnedTransform!;
        Assert.Equal(x, spawned.Position.X, 3);
    }

    [Fact]
    public void Trigger_conditions_on_the_caster_state_gate_the_effect()
    {
        // All conditions must hold together, and no state can both be and not be Default, so
        // nothing spawns whatever the caster is doing. The logic then counts as finished at once,
        // leaving its skill nothing to wait for.
        var never = Run(Vfx(Vector3.Zero, conditions:
        [
            new CharacterStateCondition { oper = "Is", state = "Default" }, new CharacterStateCondition { oper = "Not", state = "Default" },
        ]));
        Assert.Null(never.EffectLogic);
        Assert.True(never.IsFinished());
        // An undefined operator does not block: the caster was never stunned, yet the effect
        // spawns.
        var undefinedOperator = Run(Vfx(Vector3.Zero, conditions: [new CharacterStateCondition { oper = "Undefined", state = "Stun" }]));
        Assert.NotNull(undefinedOperator.EffectLogic);
    }

    [Fact]
    public void A_skill_driven_effect_ends_with_its_skill_and_a_self_driven_one_runs_to_its_own_end()
    {
        var driven = Run(Vfx(Vector3.Zero));
        var drivenObject = ((SpawnPrefabLogic)driven.EffectLogic!).SpawnedTransform!.GameObject;
        driven.Interrupt();
        // The interrupted object is looked at after a host step, which gives the destruction a
        // frame to take effect.
        host.Step();
        Assert.True(drivenObject.IsDestroyed);

        var own = Run(Vfx(Vector3.Zero, dependsOnSkill: false, ttl: 0.2f));
        var ownObject = ((SpawnPrefabLogic)own.EffectLogic!).SpawnedTransform!.GameObject;
        own.Interrupt();
        // Nothing updates this logic by hand, so the host frames alone drive it. Three frames are
        // too few to use up its 0.2 s and show that the interrupt was ignored; twenty more are
        // enough to end it.
        host.Frames(3);
        Assert.False(ownObject.IsDestroyed);
        host.Frames(20);
        Assert.True(ownObject.IsDestroyed);
        Assert.True(own.IsFinished());
    }

    [Fact]
    public void A_self_driven_effect_is_first_stepped_in_the_frame_after_it_was_made()
    {
        // Made while a frame runs, with a life shorter than one frame step: its first step ends it.
        VfxActionLogic? own = null;
        // The handler would run in every frame it is subscribed for; the null check keeps it to
        // one effect.
        void Make(float _) => own ??= Run(Vfx(Vector3.Zero, dependsOnSkill: false, ttl: 0.001f));
        host.Host.Updated += Make;
        host.Step();
        host.Host.Updated -= Make;
        var ownObject = ((SpawnPrefabLogic)own!.EffectLogic!).SpawnedTransform!.GameObject;
        // Had the effect also been stepped in the frame that made it, its 0.001 s would be over
        // and this would fail.
        Assert.False(own.IsFinished());

        host.Step();
        Assert.True(own.IsFinished());
        Assert.True(ownObject.IsDestroyed);
    }

    /// <summary>A spawned effect of one weapon trail that fades out over half a second.</summary>
    private SpawnPrefabLogic Trail(float ttl)
    {
        // The trail sits on a child named blade, so the logic has to search below the spawned root
        // to find it.
        host.Host.Resources.RegisterTemplate("Effect/Test/trail", () =>
        {
            var made = new GameObject("trail");
            new GameObject("blade").Transform.SetParent(made.Transform, false);
            made.Transform.Find("blade")!.GameObject.AddComponent<TrailRenderer>().FadeOutTime = 0.5f;
            return made;
        });
        var config = new VfxAction.SpawnPrefabVfx { vfxPath = "Effect/Test/trail", attachment = new VfxAction.RelativePositionAttachment() };
        // Made without a VfxActionLogic around it, so a test can update, pause and interrupt the
        // spawn logic directly.
        return new SpawnPrefabLogic(ttl, config, stage.Environment, caster, null, null);
    }

    [Fact]
    public void A_weapon_trail_stops_its_fade_out_time_before_the_end_and_a_longer_life_moves_that_point()
    {
        var logic = Trail(ttl: 1f);
        var trail = logic.Trails.Single();
        // The trail stops emitting at life minus fade: 1 - 0.5 = 0.5 s before this call, 2 - 0.5 =
        // 1.5 s after it. The updates reach 0.6 s, past the old point, then 1.4 s, still emitting,
        // then 1.5 s, where it stops.
        logic.IncreaseTimeToLiveBy(1f);
        logic.Update(0.6f);
        Assert.True(trail.Emitting);
        logic.Update(0.8f);
        Assert.True(trail.Emitting);
        logic.Update(0.1f);
        Assert.False(trail.Emitting);
    }

    [Fact]
    public void A_weapon_trail_held_by_a_lock_frame_stands_still_and_an_interrupt_then_ends_it_at_once()
    {
        var logic = Trail(ttl: 1f);
        var trail = logic.Trails.Single();
        logic.PauseForLockFrame();
        Assert.Equal(0f, trail.TimeScale);
        logic.Interrupt();
        Assert.True(logic.Destroyed);

        // The counterpart: once unpaused, the trail runs at normal speed and an interrupt leaves
        // the effect alive to fade. Unpausing must therefore clear the held state fully, or this
        // interrupt would destroy it too.
        var free = Trail(ttl: 1f);
        free.PauseForLockFrame();
        free.UnpauseForLockFrame();
        Assert.Equal(1f, free.Trails.Single().TimeScale);
        free.Interrupt();
        Assert.False(free.Destroyed);
    }

    /// <summary>
    /// Its template is not the one the constructor registers, so a test must install the game
    /// templates before it runs this event.
    /// </summary>
    private static BaseEvent Slash(float ttl, bool dependsOnSkill) => new()
    {
        action = new VfxAction
        {
            timeToLiveInSeconds = ttl,
            lifecycleDependOnParentSkill = dependsOnSkill,
            baseVfx = new VfxAction.SpawnPrefabVfx { vfxPath = "Effect/Hero/slash", attachment = new VfxAction.RelativePositionAttachment() },
        },
    };

    [Fact]
    public void A_slash_thins_out_when_its_time_is_over_and_is_gone_once_its_fade_has_played()
    {
        KV.Content.Templates.GameTemplates.Install(host.Host);
        var run = Run(Slash(0.1f, dependsOnSkill: false));
        var logic = (SpawnPrefabLogic)run.EffectLogic!;
        var effect = logic.SpawnedTransform!.GameObject;
        var body = logic.SpawnedTransform.Find("Body")!;
        // Taken before any frame runs, as the full thickness that the fading blade is compared
        // with.
        var thickness = body.LocalScale.Y;

        // Twelve frames outlast the 0.1 s life but not the fade. In between, the logic is fading,
        // the object still exists and the action is unfinished: the end of its time only starts
        // the fade.
        host.Frames(12);
        Assert.True(logic.Fading);
        Assert.False(effect.IsDestroyed);
        Assert.False(run.IsFinished());
        Assert.True(body.LocalScale.Y < thickness, $"the blade is still {body.LocalScale.Y} thick");

        Assert.True(host.StepUntil(() => effect.IsDestroyed, 60));
        Assert.True(run.IsFinished());
    }

    [Fact]
    public void A_slash_interrupted_while_a_lock_frame_holds_it_goes_at_once_and_one_interrupted_otherwise_fades()
    {
        KV.Content.Templates.GameTemplates.Install(host.Host);
        // With 5 s to live, neither slash can end by its own time here, so what follows comes from
        // the interrupt. It reaches the effect because the effect depends on its skill.
        var held = Run(Slash(5f, dependsOnSkill: true));
        var heldLogic = (SpawnPrefabLogic)held.EffectLogic!;
        heldLogic.PauseForLockFrame();
        held.Interrupt();
        Assert.True(heldLogic.Destroyed);
        Assert.False(heldLogic.Fading);

        var free = Run(Slash(5f, dependsOnSkill: true));
        var freeLogic = (SpawnPrefabLogic)free.EffectLogic!;
        free.Interrupt();
        // Fading and Destroyed are separate states: a free slash enters the first and its object
        // goes only when the fade is done, while the held one above skipped straight to the
        // second.
        Assert.True(freeLogic.Fading);
        Assert.False(freeLogic.Destroyed);
        Assert.True(host.StepUntil(() => freeLogic.SpawnedTransform!.GameObject.IsDestroyed, 60));
    }

    [Fact]
    public void A_skill_that_ends_before_its_effect_takes_the_effect_with_it()
    {
        var effect = Run(Vfx(Vector3.Zero, ttl: 5f));
        var effectObject = ((SpawnPrefabLogic)effect.EffectLogic!).SpawnedTransform!.GameObject;
        var frames = new SkillFrameConfig { lifetimeInSeconds = 0.1f };
        // The skill is never updated, so its lifetime plays no part; the direct OnPreFinish call
        // below is what must pass the end on to the added effect, which has 5 s left.
        var skill = new RecordingSkill(caster, new SkillLoopableElementFactory(stage.Environment), new FrameSkillConfig(new SkillId("1_NormalAttack1_1"), frames, () => 1f));
        skill.AddLogic(effect);

        skill.OnPreFinish(caster);
        host.Step();

        Assert.True(effectObject.IsDestroyed);
    }

    /// <summary>
    /// Holds back the loaded callback so that a test decides when a clip arrives, and records the
    /// clips that are stopped. Lookups and object creation go to the inner environment; camera
    /// calls do nothing.
    /// </summary>
    private sealed class RecordingSound(IEnvironment inner) : IEnvironment
    {
        /// <summary>
        /// Only the latest request is kept: a second PlaySfx overwrites the first callback, so
        /// deliver a clip before starting the next sound.
        /// </summary>
        public Action<string, AudioClip?>? Pending;
        public List<AudioClip> Stopped { get; } = new();
        public List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 offset, float radius, CharacterFilter[] filter) =>
            inner.FindNearbyCharacters(character, offset, radius, filter);
        public MapColliderBoundaries? MapColliders() => inner.MapColliders();
        public Camera? GetCamera() => null;
        public void ShakeCamera(Vector2 strength, float duration, int vibrato, float smoothness, float randomness, bool useRandomInitialAngle, Vector3 rotation) { }
        public void FadeCamera(float duration, Color color, AnimationCurve alphaCurve) { }
        public CinematicTarget? PerformCameraCinematicZoom(Vector2 target, float easeDuration, EaseType easeType, float holdDuration, float zoomLevel) => null;
        public void PerformCameraSlowMotion(float timeScale, float duration) { }
        public GameObject InstantiateObject(Template template) => inner.InstantiateObject(template);
        public void PlaySfx(string path, float volume, bool loop, float pitch, Action<string, AudioClip?> loaded) => Pending = loaded;
        public void StopSfx(AudioClip clip) => Stopped.Add(clip);
    }

    [Fact]
    public void A_sound_interrupted_before_its_clip_arrives_is_stopped_on_arrival_and_one_that_plays_ends_with_its_clip()
    {
        var sound = new RecordingSound(stage.Environment);
        var clip = new AudioClip("hit", new float[AudioClip.DefaultSampleRate / 2]);
        var early = new SoundActionLogic(new BaseEvent { action = new SoundAction { audioPath = "Sound/hit" } }, sound);
        early.Interrupt();
        // The interrupted sound must stay unfinished while its load is pending, since it still has
        // to stop the clip when it arrives.
        Assert.False(early.IsFinished());
        sound.Pending!("Sound/hit", clip);
        Assert.Equal([clip], sound.Stopped);

        var played = new SoundActionLogic(new BaseEvent { action = new SoundAction { audioPath = "Sound/hit" } }, sound);
        // The clip holds half a second of samples at the default rate, so this 1 s already
        // outlasts it. The sound is therefore finished as soon as the clip arrives, with no
        // further update.
        played.Update(1f);
        Assert.False(played.IsFinished()); // no clip yet: it never ends by itself
        sound.Pending!("Sound/hit", clip);
        Assert.True(played.IsFinished());
    }

    [Fact]
    public void A_modifier_action_puts_its_modifier_on_the_caster()
    {
        var e = new BaseEvent { action = new ModifierAction { modifierConfig = new ImmuneModifierConfig { lifetimes = [new DurationInSecondsLifetimeConfig { duration = 1f }] } } };
        // Apply puts the modifier on the caster straight away. A null skill is fine here because
        // the duration lifetime does not depend on one.
        var holder = ModifierActionResult.Apply(e, caster, null!, new SkillId("1_Skill1_1"), stage.Environment);
        Assert.IsType<ImmuneModifierLogic>(holder.Modifier);
        Assert.True(caster.HasModifierOfKind(ModifierKind.Immune));
        // The action is finished although the immunity has its full second left: the modifier
        // lives on the caster, not in the action that put it there.
        Assert.True(holder.IsFinished());
    }

    /// <summary>A cast skill that holds its caster's state for <paramref name="stateExitFrame"/> frames and fires nothing.</summary>
    private static RecordingSkill Holding(int stateExitFrame)
    {
        // The 10 s lifetime and the unreachable channeling exit leave the state exit frame as the
        // only end a test can meet.
        var config = new SkillFrameConfig { lifetimeInSeconds = 10, channelingExitFrame = int.MaxValue, stateExitFrame = stateExitFrame, eventCollection = [new EventCollection()] };
        return Frames.Cast(new SkillId(109, SkillCategory.Spawn, 1, 2), config).Factory.Last!;
    }

    public static TheoryData<LifetimeConfig> SkillLifetimes => new() { new ParentSkillLifetimeConfig(), new ParentSkillStateExitLifetimeConfig() };

    /// <summary>
    /// An immune modifier's information keeps no skill, so a lifetime tied to its skill is given the skill that cast it
    /// (a spawn skill here): the caster stays immune while that skill holds its state and no longer.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkillLifetimes))]
    public void A_self_immunity_tied_to_its_skill_lives_as_long_as_the_skill_that_cast_it(LifetimeConfig lifetime)
    {
        // 60 frames are 2 s: the first pair of updates stops at 1.5 s, inside the hold, and the
        // second reaches 2.1 s, after it. Both lifetime kinds must end there, although the skill
        // itself has almost 8 s left.
        var skill = Holding(stateExitFrame: 60);
        var e = new BaseEvent { action = new ModifierAction { modifierConfig = new ImmuneModifierConfig { lifetimes = [lifetime] } } };
        using var log = Log.Capture();

        var immune = Assert.IsType<ImmuneModifierLogic>(ModifierActionResult.Apply(e, caster, skill, skill.GetSkillId(), stage.Environment).Modifier);
        Assert.Same(skill, immune.AppliedBy);
        // The skill is stepped before the modifier, which reads the skill's state. The other way
        // round, the last modifier update would still see the skill at 1.5 s and stay unfinished.
        skill.Update(1.5f);
        immune.Update(1.5f);
        Assert.False(immune.IsFinished());
        skill.Update(0.6f); // past its 60 frames
        immune.Update(0.6f);
        Assert.True(immune.IsFinished());
        Assert.Empty(log.Errors);
    }

    /// <summary>Made by no skill at all, a skill-tied immunity has no skill to outlive: it ends at its first look, never lasts for ever.</summary>
    [Fact]
    public void A_skill_tied_immunity_made_by_no_skill_ends_at_once()
    {
        // Only the id of a spawn skill is passed, with no skill object; an id alone gives the
        // lifetime nothing to follow.
        var e = new BaseEvent { action = new ModifierAction { modifierConfig = new ImmuneModifierConfig { lifetimes = [new ParentSkillLifetimeConfig()] } } };
        var immune = ModifierActionResult.Apply(e, caster, null!, new SkillId("109_Spawn1_2"), stage.Environment).Modifier!;
        immune.Update(1f / 60);
        Assert.True(immune.IsFinished());
    }
}
