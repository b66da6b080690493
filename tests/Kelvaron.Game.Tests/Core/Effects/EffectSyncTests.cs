/*
 * Checks that EffectSyncWithFrameLogic spawns effects when an animation clip reaches set frames,
 * keeps them on a named bone and cleans them up. The constructor builds a small Model, Arm, Hand
 * hierarchy with two clips; Configure or SetConfig supplies the entries and Play arms them.
 * Nothing spawns until the host steps, so a test can subscribe through Spawned after Play and
 * still see each effect. The later tests cover how effects end: with the clip, by Stop, or when
 * the model is disabled or destroyed.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Effects;

namespace Kelvaron.Game.Tests.Core.Effects;

/// <summary>A model with an "Attack1" clip of one second and a "Hand" bone, and frame effects on its animation.</summary>
public sealed class EffectSyncTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly Animation _anim;
    private readonly Transform _hand;
    private readonly EffectSyncWithFrameLogic _sync;
    private readonly Template _spark = new("Effect/Test/spark", () => new GameObject("spark"));

    public EffectSyncTests()
    {
        var model = new GameObject("Model");
        _anim = model.AddComponent<Animation>();
        // Keeps the clips still until a test plays one, so clip times start from a known point.
        _anim.PlayAutomatically = false;
        _anim.AddClip(new AnimationClip("Attack1") { Length = 1f }, "Attack1");
        _anim.AddClip(new AnimationClip("Idle") { Length = 1f, WrapMode = WrapMode.Loop }, "Idle");
        // The hand sits two levels below the model, so finding it by name takes a search deeper
        // than the direct children. Tests move the arm to carry the hand along.
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(model.Transform, false);
        _hand = new GameObject("Hand").Transform;
        _hand.SetParent(arm.Transform, false);
        _hand.LocalPosition = new Vector3(0.5f, 1.2f, 0f);
        _sync = model.AddComponent<EffectSyncWithFrameLogic>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives each tuple its own entry with one frame. The clip is a new object that only shares its
    /// name with the one on the animation, so the two must be matched by name.
    /// </summary>
    private void Configure(params (string Clip, int Frame, bool Remove)[] entries)
    {
        _sync.SetConfig(new EffectSyncConfig
        {
            effects = entries.Select(e => new EffectSyncClip
            {
                clip = new AnimationClip(e.Clip),
                frames = [new EffectSyncFrame { frame = e.Frame, fxObj = _spark, parentName = "Hand", removeOnFinishClip = e.Remove }],
            }).ToArray(),
        });
        _sync.Play();
    }

    /// <summary>
    /// The returned list fills later through the event, so call this before the first step; effects
    /// spawned earlier would not be in it.
    /// </summary>
    private List<GameObject> Spawned()
    {
        var seen = new List<GameObject>();
        _sync.EffectSpawned += seen.Add;
        return seen;
    }

    [Fact]
    public void Effects_of_one_clip_spawn_once_each_when_the_clip_reaches_their_frames()
    {
        // At 30 frames a second, frames 10 and 20 fall at 0.333 s and 0.667 s. The 0.02 s of slack
        // below covers one host step of 1/60 s.
        Configure(("Attack1", 10, false), ("Attack1", 20, false));
        var seen = Spawned();
        _anim.Play("Attack1");
        Assert.True(_host.StepUntil(() => seen.Count == 1, 60));
        Assert.InRange(_anim["Attack1"]!.Time, 10f / 30f, 10f / 30f + 0.02f);
        Assert.True(_host.StepUntil(() => seen.Count == 2, 60));
        Assert.InRange(_anim["Attack1"]!.Time, 20f / 30f, 20f / 30f + 0.02f);
        // Half a second more runs past the end of the one-second clip, showing that neither effect
        // spawns twice.
        _host.Frames(30);
        Assert.Equal(2, seen.Count);
        Assert.Equal(0, _sync.PendingCount);
    }

    [Fact]
    public void A_frame_zero_effect_spawns_on_the_first_frame_whether_its_clip_plays_or_not()
    {
        // No clip is played in this test, so the spawn cannot depend on clip time moving.
        Configure(("Attack1", 0, false));
        var seen = Spawned();
        _host.Step();
        var fx = Assert.Single(seen);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(_hand.Position, fx.Transform.Position);
    }

    [Fact]
    public void An_effect_follows_its_bone_while_the_clip_plays_and_is_left_hidden_once_it_ends()
    {
        Configure(("Attack1", 3, true));
        var seen = Spawned();
        _anim.Play("Attack1");
        Assert.True(_host.StepUntil(() => seen.Count == 1, 30));
        var fx = seen[0];
        // Moves the hand through its parent, so the effect has to follow the bone's world position
        // and not only its local one.
        _hand.Parent!.LocalPosition = new Vector3(2f, 0f, 0f);
        _host.Step();
        Assert.Equal(_hand.Position, fx.Transform.Position);

        // The effect appears at about 0.1 s, which leaves some 54 frames of the clip; 90 is enough
        // to see its end.
        Assert.True(_host.StepUntil(() => !fx.ActiveSelf, 90), "the effect stayed after its clip");
        Assert.Equal(_hand.Position, fx.Transform.Position);
        // Letting go takes two frames: the effect is hidden first while still tracked, then
        // dropped from the list on the next step without being destroyed.
        Assert.Contains(fx, _sync.Tracked);
        _host.Step();
        Assert.DoesNotContain(fx, _sync.Tracked);
        Assert.False(fx.IsDestroyed);
    }

    [Fact]
    public void An_anchor_that_is_not_found_leaves_the_effect_on_the_model()
    {
        // The model has no "Tail", so the effect falls back to the model's own position.
        _sync.SetConfig(new EffectSyncConfig
        {
            effects = [new EffectSyncClip { clip = new AnimationClip("Attack1"), frames = [new EffectSyncFrame { fxObj = _spark, parentName = "Tail" }] }],
        });
        _sync.Play();
        var seen = Spawned();
        // Moved away from the origin before the first step, so an effect left at the world origin
        // would fail the check.
        _sync.Transform.Position = new Vector3(3, 0, 0);
        _host.Frames(2);
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(seen).Transform.Position);
    }

    [Fact]
    public void Stop_destroys_the_effects_and_play_spawns_them_again_from_the_start()
    {
        Configure(("Attack1", 0, false));
        var seen = Spawned();
        _host.Step();
        var first = seen[0];
        _sync.Stop();
        _host.Step();
        Assert.True(first.IsDestroyed);
        // Play has to arm the entry again, since it was already used up; the list then holds one
        // effect from each run.
        _sync.Play();
        _host.Step();
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_the_model_destroys_its_effects_unless_it_is_told_to_leave_them(bool destroy)
    {
        Configure(("Attack1", 0, false));
        var seen = Spawned();
        _host.Step();
        // Swaps the configuration while the first effect is alive. The flag is thus taken from the
        // configuration in force when the model is disabled, and the empty effects list means
        // enabling it again spawns nothing new.
        var (spark, config) = (seen[0], new EffectSyncConfig { disableAllFxWhenParentDisable = destroy });
        config.effects = [];
        _sync.SetConfig(config);
        _sync.Enabled = false;
        _host.Step();
        Assert.Equal(destroy, spark.IsDestroyed);
        if (destroy) return;

        // Enabled again, it plays anew: the old effect stays where it was and follows nothing.
        _sync.Enabled = true;
        // Read before the arm moves, so an effect still tied to the hand would end up somewhere
        // else.
        var at = spark.Transform.Position;
        _hand.Parent!.LocalPosition = new Vector3(3f, 0f, 0f);
        _host.Frames(2);
        Assert.Equal(at, spark.Transform.Position);
        Assert.Empty(_sync.Tracked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_model_removes_its_effects_only_when_disabling_would(bool destroy)
    {
        _sync.SetConfig(new EffectSyncConfig
        {
            disableAllFxWhenParentDisable = destroy,
            effects = [new EffectSyncClip { clip = new AnimationClip("Attack1"), frames = [new EffectSyncFrame { fxObj = _spark, parentName = "Hand" }] }],
        });
        _sync.Play();
        var seen = Spawned();
        _host.Step();
        var spark = Assert.Single(seen);
        // Destroys the whole model and not just the component, so the effect outlives it only when
        // the flag is off.
        EngineObject.Destroy(_sync.GameObject);
        _host.Step();
        Assert.False(_sync.Playing);
        Assert.Equal(destroy, spark.IsDestroyed);
    }

    [Fact]
    public void A_clip_the_animation_does_not_have_keeps_its_effects_pending_and_entries_without_effects_are_skipped()
    {
        // The first two entries count as pending although their clip is unknown or null; the third
        // has no fxObj and is skipped, which gives 2. They stay pending even though no later frame
        // was set, unlike a frame zero effect on a clip the animation has.
        _sync.SetConfig(new EffectSyncConfig
        {
            effects =
            [
                new EffectSyncClip { clip = new AnimationClip("Skill9"), frames = [new EffectSyncFrame { fxObj = _spark }] },
                new EffectSyncClip { clip = null, frames = [new EffectSyncFrame { fxObj = _spark }] },
                new EffectSyncClip { clip = new AnimationClip("Attack1"), frames = [new EffectSyncFrame { frame = 0 }] },
            ],
        });
        _sync.Play();
        Assert.Equal(2, _sync.PendingCount);
        _host.Frames(5);
        Assert.Equal(2, _sync.PendingCount);
        Assert.Empty(_sync.Tracked);
    }
}
