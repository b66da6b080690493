/*
 * Drives VfxAndAnimationSync through simulated key presses and checks which clip plays and when
 * its effects appear and vanish. The constructor builds a tool object with an animated child and
 * binds the keys to the clips found there. Tests add entries to vfxEntries, call Press, then step
 * the host and watch Running, which holds an entry from the press until its lifetime ends. Bursts
 * counts the spawned objects themselves, so a test can tell a waiting entry from a visible effect.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Feature.UT.Misc;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class VfxAndAnimationSyncTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly VfxAndAnimationSync _tool;
    private readonly Animation _anim;
    /// <summary>
    /// The factory names its object "burst", and Bursts finds the spawned effects by that name.
    /// </summary>
    private readonly Template _burst = new("Effect/Test/burst", () => new GameObject("burst"));

    public VfxAndAnimationSyncTests()
    {
        var root = new GameObject("Tool");
        // The tool stands away from the origin so that an effect's offset can be told from a world
        // position.
        root.Transform.Position = new Vector3(2, 0, 0);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        _anim = model.AddComponent<Animation>();
        _anim.PlayAutomatically = false;
        foreach (var name in new[] { "Idle", "Attack1", "Attack2", "Skill1" }) _anim.AddClip(new AnimationClip(name) { Length = 1f }, name);
        _tool = root.AddComponent<VfxAndAnimationSync>();
        // The clips must be added first, because an action is bound to its own clip only if the
        // animation has one.
        _tool.keyBindings.BuildDefaultBindings(_anim);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the keys down together for one frame and releases them for another, so each call uses
    /// up two host frames. Tests that count frames must include these.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var k in keys) _host.Host.Input.SetKey(k, true);
        _host.Step();
        foreach (var k in keys) _host.Host.Input.SetKey(k, false);
        _host.Step();
    }

    private int Bursts() => _host.Host.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "burst" && !t.GameObject.IsDestroyed);

    [Fact]
    public void Default_bindings_cover_three_attacks_and_five_skills_on_their_own_clip_or_the_first()
    {
        var table = _tool.keyBindings;
        Assert.Equal(["Attack1", "Attack2", "Attack3", "Skill1", "Skill2", "Skill3", "Skill4", "Skill5"], table.bindings.Select(b => b.actionName));
        Assert.Equal("Attack2", table.FindAnimation("Attack2"));
        // Attack3 has no clip of its own and falls back to the first one, Idle. Attack4 is not in
        // the table at all and gives an empty name.
        Assert.Equal("Idle", table.FindAnimation("Attack3"));
        Assert.Equal("", table.FindAnimation("Attack4"));
    }

    [Fact]
    public void The_first_child_animation_is_found_and_the_last_key_of_a_frame_wins()
    {
        Press(Key.Alpha1, Key.Alpha2);
        Assert.Same(_anim, _tool.animation);
        Assert.True(_anim.IsPlaying("Attack2"));

        Press(Key.LeftShift, Key.Alpha1);
        Assert.Equal("Skill1", _tool.LastPlayed);
        Assert.True(_anim.IsPlaying("Skill1"));
    }

    [Fact]
    public void An_effect_is_spawned_at_its_delay_placed_by_its_offset_and_destroyed_at_its_lifetime()
    {
        _tool.vfxEntries.Add(new SyncedVfx { animation = "Attack1", vfx = _burst, delayFrames = 15, lifetime = 1f, position = new Vector3(1, 1, 0), scale = new Vector3(2f) });
        Press(Key.Alpha1);
        // A delay frame lasts two host frames, so 15 of them are about 30 steps. Press took two
        // and these 28 make up the rest, leaving the spawn just ahead.
        _host.Frames(28);
        Assert.Equal(0, Bursts());
        Assert.True(_host.StepUntil(() => Bursts() == 1, 3));
        var burst = _tool.Running[0].Instance!;
        // The tool's (2, 0, 0) plus the entry's (1, 1, 0) gives (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), burst.Position);
        Assert.Equal(new Vector3(2f), burst.LocalScale);
        // The lifetime of one second runs from the key press, not from the spawn. About half of it
        // is left here, so 40 steps are enough, where a full second would need 60.
        Assert.True(_host.StepUntil(() => _tool.Running.Count == 0, 40));
        _host.Step();
        Assert.Equal(0, Bursts());
    }

    [Fact]
    public void Effects_with_no_delay_spawn_at_once_and_equal_lifetimes_end_together()
    {
        _tool.vfxEntries.Add(new SyncedVfx { animation = "Attack1", vfx = _burst, lifetime = 0.5f });
        _tool.vfxEntries.Add(new SyncedVfx { animation = "Attack1", vfx = _burst, lifetime = 0.5f, delayFrames = 3 });
        Press(Key.Alpha1);
        Assert.Equal(1, Bursts());
        Assert.Equal(2, _tool.Running.Count);
        Assert.True(_host.StepUntil(() => _tool.Running.Count < 2, 60));
        // The wait stops as soon as one entry is gone, so an empty list here means that both ended
        // in the same frame despite their different delays.
        Assert.Empty(_tool.Running);
    }

    [Fact]
    public void A_lifetime_shorter_than_the_delay_spawns_and_destroys_in_one_frame_and_an_unbound_key_does_nothing()
    {
        _tool.vfxEntries.Add(new SyncedVfx { animation = "Attack1", vfx = _burst, lifetime = 0.1f, delayFrames = 30 });
        Press(Key.Alpha1);
        var spawned = 0;
        while (_tool.Running.Count > 0)
        {
            _host.Step();
            // The frame that empties Running adds one by itself, so a total of 1 means that no
            // earlier frame showed an instance.
            if (_tool.Running.Count == 0 || _tool.Running[0].Instance is not null) spawned++;
        }
        Assert.Equal(1, spawned);
        _host.Step();
        Assert.Equal(0, Bursts());

        Press(Key.Alpha4);
        Press(Key.Alpha5);
        Assert.Empty(_tool.Running);
        Assert.Equal("Attack1", _tool.LastPlayed);
    }
}
