/*
 * Tests how a character's animation player becomes available and how repeated casts step through a
 * list of clip names. The holder tests settle a model load by hand and watch Ready and Player. The
 * sequence tests drive the component directly, then through the reset system in an entity world,
 * and finally through real casts on a stage, where the skill's frame config supplies the names and
 * the duration.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Animations;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.combat.animation;

/// <summary>A model loader whose load the test settles.</summary>
internal sealed class ModelLoader(GameObject? model) : EntitySceneObject
{
    /// <summary>
    /// Stays pending until a test resolves or rejects it, so the state before the load can be
    /// asserted as well as the outcome.
    /// </summary>
    public readonly Promise Loading = new();
    public override IPromise LoadingPromise => Loading;
    public override void Activate() { }
    public override GameObject? SceneObject => model;
    public override void Destroy() { }
}

public sealed class AnimationHolderTests : IDisposable
{
    private readonly AnimatedModel model = new(animationOnChild: true);

    public void Dispose() => model.Dispose();

    [Fact]
    public void The_player_appears_when_the_model_has_loaded_and_finds_the_animation_on_a_child()
    {
        var loader = new ModelLoader(model.Model);
        var holder = new AnimationHolder(loader, null);
        // Before the load settles there is no player, so callers must expect null or wait for
        // Ready.
        Assert.Null(holder.Player());
        Assert.Equal(PromiseState.Pending, holder.Ready().State);
        loader.Loading.Resolve();
        Assert.Equal(PromiseState.Resolved, holder.Ready().State);
        Assert.Same(model.Animation, holder.Animation);
        holder.Player()!.PlayStun();
        Assert.True(model.Animation.IsPlaying("Stun"));
    }

    [Fact]
    public void A_model_without_clip_animation_or_a_failed_load_rejects_ready()
    {
        var bare = new ModelLoader(new GameObject("Bare"));
        var holder = new AnimationHolder(bare, null);
        bare.Loading.Resolve();
        Exception? error = null;
        // The handler is attached after the rejection and still receives it at once, because the
        // error is read on the next line.
        holder.Ready().Catch(e => error = e);
        Assert.Contains("Bare contains no legacy animation component", error!.Message);

        var failing = new ModelLoader(model.Model);
        var second = new AnimationHolder(failing, null);
        // The model itself is usable here, so the rejection comes from the load alone. Ready
        // passes on the original error, and the player stays null.
        failing.Loading.Reject(new InvalidOperationException("no model file"));
        Exception? cause = null;
        second.Ready().Catch(e => cause = e);
        Assert.Equal("no model file", cause!.Message);
        Assert.Null(second.Player());
    }

}

public sealed class AnimationSequenceTests
{
    private static readonly SkillId Swing = new(1, SkillCategory.NormalAttack, 1, 1);

    [Fact]
    public void Casts_cycle_through_the_names_trimmed_and_a_plain_name_stays_as_it_is()
    {
        var sequence = new AnimationSequenceComponent();
        // ToList runs the four calls immediately, so the index has moved before the assertions
        // below read it.
        var played = Enumerable.Range(0, 4).Select(_ => sequence.NextName(Swing, "Attack1 , Attack2,Attack3", 2f)).ToList();
        Assert.Equal(["Attack1", "Attack2", "Attack3", "Attack1"], played);
        Assert.Equal("Attack1", sequence.NextName(new SkillId(1, SkillCategory.NormalAttack, 2, 1), "Attack1", 2f));
        // The index counts casts and does not wrap: after four casts over three names it is 4, not
        // 1. The call for the other skill left it alone, since entries are kept per skill.
        Assert.Equal(4, sequence.GetOrCreate(Swing).index);
    }

    /// <summary>
    /// The limit is inclusive. With a duration of 2 s, a pause of 1.9 s continues with b, and
    /// exactly 2.0 s starts again at a.
    /// </summary>
    [Theory]
    [InlineData(1.9f, "b")]
    [InlineData(2.0f, "a")]
    public void A_pause_as_long_as_the_sequence_duration_starts_over(float pause, string next)
    {
        var sequence = new AnimationSequenceComponent();
        Assert.Equal("a", sequence.NextName(Swing, "a,b", 2f));
        sequence.Advance(pause);
        Assert.Equal(next, sequence.NextName(Swing, "a,b", 2f));
    }

    [Fact]
    public void A_new_entry_resets_after_five_seconds_until_a_cast_sets_its_own_time()
    {
        var sequence = new AnimationSequenceComponent();
        var entry = sequence.GetOrCreate(Swing);
        Assert.Equal((0, 0f, 5f), (entry.index, entry.elapsed, entry.resetAfter));
        entry.index = 3;
        sequence.Advance(4.9f);
        Assert.Equal(3, entry.index);
        // 4.9 s and 0.1 s add up to the default 5 s, which sets index and elapsed back to zero.
        sequence.Advance(0.1f);
        Assert.Equal((0, 0f), (entry.index, entry.elapsed));
        // The entry object survives its reset, and an id rebuilt from the text finds it again, so
        // lookup goes by the id's value and not by instance.
        Assert.Same(entry, sequence.GetOrCreate(new SkillId(Swing.Text)));
    }

    [Fact]
    public void The_reset_system_steps_entities_with_time_and_skips_paused_ones()
    {
        var world = new EntityWorld();
        AnimationSequenceResetSystem.RegisterIn(world);
        var entity = world.CreateEntity();
        var sequence = entity.AddComponent(new AnimationSequenceComponent());
        var time = entity.AddComponent(new TimeScaleComponent(1f));
        entity.Enable();
        sequence.NextName(Swing, "a,b", 1f);
        // The 2 s step is longer than the 1 s reset time, so the index would fall to 0 if paused
        // time counted. It stays 1 until the entity has resumed and stepped 1 s.
        time.Pause();
        world.Update(2f);
        Assert.Equal(1, sequence.GetOrCreate(Swing).index);
        time.Resume();
        world.Update(1f);
        Assert.Equal(0, sequence.GetOrCreate(Swing).index);
    }
}

public sealed class CastingAnimationSequenceTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_cast_of_a_sequenced_skill_moves_the_caster_sequence_on()
    {
        var stage = new KV.Dev.SkillGallery.SkillGalleryStage(null, visuals: false);
        var swing = new SkillId("1_NormalAttack1_1");
        var frames = new KV.Combat.Skills.SkillFrameConfig
        {
            animationName = "Attack1, Attack2", animSeqDuration = 3f, lifetimeInSeconds = 0.1f,
            events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"],
        };
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Caster" }, "A", System.Numerics.Vector3.Zero, [(swing, frames)], null);
        // The component is added after the spawn but before the first cast, as the casts are what
        // move its index.
        var sequence = caster.Entity!.AddComponent(new AnimationSequenceComponent());
        caster.Cast(swing, SkillCastingSource.AI());
        caster.Cast(swing, SkillCastingSource.AI());
        var entry = sequence.GetOrCreate(swing);
        // Two casts give index 2, and the reset time of 3 s comes from animSeqDuration in place of
        // the default 5 s.
        Assert.Equal((2, 3f), (entry.index, entry.resetAfter));
    }
}
