/*
 * Exercises small scene components (position follower, fixed rotation, animation speed, sorting
 * layer) and the flash colour settings. The component tests build objects by hand, set the public
 * fields and then step the host, or activate the object, so that the component applies them. The
 * flash tests work on a plain settings object and need no step.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.SceneTools;

namespace Kelvaron.Game.Tests.Features.SceneTools;

public sealed class SceneToolsTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first step runs with no target and must leave the position alone. The target is then
    /// moved before the second step, so one frame is enough for the view to catch up.
    /// </summary>
    [Fact]
    public void A_position_view_follows_its_target_after_the_frame_and_stays_put_without_one()
    {
        var target = new GameObject("Target");
        var view = new GameObject("View").AddComponent<WorldPositionView>();
        view.Transform.Position = new Vector3(1, 1, 0);
        _host.Step();
        Assert.Equal(new Vector3(1, 1, 0), view.Transform.Position);

        view.target = target.Transform;
        target.Transform.Position = new Vector3(4, 2, 0);
        _host.Step();
        Assert.Equal(new Vector3(4, 2, 0), view.Transform.Position);
    }

    [Fact]
    public void A_cached_rotation_reads_its_angles_as_radians()
    {
        var held = new GameObject("Held").AddComponent<CacheRotation>();
        // Half a turn about Y flips forward from +Z to -Z. Read as degrees, the same number would
        // be a turn of about 3 degrees and leave Z near 0.998.
        held.rotation = new Vector3(0f, 3.14159f, 0f);
        _host.Step();
        Assert.Equal(-1f, held.Transform.Forward.Z, 3);
    }

    /// <summary>
    /// The speed is set after the component is added but before the step, so the value must be read
    /// once the frame runs. The lone object has no Animation to drive, and its component ends up
    /// disabled.
    /// </summary>
    [Fact]
    public void An_animation_speed_sets_every_clip_and_turns_itself_off_without_an_animation()
    {
        var lone = new GameObject("Lone").AddComponent<AnimSpeed>();
        var rigged = new GameObject("Rigged");
        var anim = rigged.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("Idle"), "Idle");
        anim.AddClip(new AnimationClip("Move"), "Move");
        var speed = rigged.AddComponent<AnimSpeed>();
        speed.speed = 1.5f;
        _host.Step();
        Assert.False(lone.Enabled);
        Assert.All(anim.States, s => Assert.Equal(1.5f, s.Speed));
    }

    [Fact]
    public void A_sorting_tool_puts_the_surface_on_its_layer_and_order()
    {
        var go = new GameObject("Sprite");
        var renderer = go.AddComponent<MeshRenderer>();
        // The object is switched off first so that the tool does not wake on being added, while
        // its order is still unset. Switching it on again applies the fields at once, with no step
        // needed. The layer is not set here and comes out as Default.
        go.SetActive(false);
        var tool = go.AddComponent<SortingLayerTool>();
        tool.sortingOrder = 7;
        go.SetActive(true);
        Assert.Equal(7, renderer.SortingOrder);
        Assert.Equal("Default", renderer.SortingLayerName);
    }

    [Fact]
    public void The_last_enabled_entry_of_a_flash_kind_wins_and_a_disabled_one_is_not_found()
    {
        // Neither entry names a kind, yet both are found under OnHit, which is therefore the kind
        // a new entry starts with.
        var flash = new FlashColor();
        flash.configs.Add(new FlashColor.FlashInfo { duration = 0.1f });
        flash.configs.Add(new FlashColor.FlashInfo { duration = 0.3f });
        Assert.True(flash.FindConfig(FlashColor.FlashType.OnHit, out var info));
        Assert.Equal(0.3f, info!.duration);

        var off = new FlashColor();
        off.configs.Add(new FlashColor.FlashInfo { enable = false });
        Assert.False(off.FindConfig(FlashColor.FlashType.OnHit, out _));
    }

    [Fact]
    public void Missing_flash_kinds_get_default_entries_and_entries_of_no_kind_are_dropped()
    {
        var flash = new FlashColor();
        flash.AddMissingColorConfigs();
        var added = Assert.Single(flash.configs);
        Assert.Equal(("OnHit", 0.2f, Color.White, "_flashColor", "_flashValue"), (added.flashType, added.duration, added.color, added.colorKey, added.alphaKey));
        // A second call finds the kind already present and adds nothing, so the call can be
        // repeated.
        flash.AddMissingColorConfigs();
        Assert.Single(flash.configs);

        // OnHeal matches no flash kind, so the clean-up removes it and keeps the very same OnHit
        // object instead of rebuilding the list's entries.
        flash.configs.Add(new FlashColor.FlashInfo { flashType = "OnHeal" });
        flash.RemoveUnusedColorConfigs();
        Assert.Same(added, Assert.Single(flash.configs));
        Assert.Equal("Config/Combat/Vfx/OnHitFlashingColor.asset", FlashColor.ConfigPath.ResourcePathWithExtension);
    }
}
