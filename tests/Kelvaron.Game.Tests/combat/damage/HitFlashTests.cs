/*
 * Tests HitFlashPlayer on a small model, a parent object with one child that carries the renderer,
 * and tests how FlashColor picks its settings. Model prepares the materials, gives the alpha a
 * recognisable starting value and only then creates the player. A test starts a flash with
 * PlayFlash, moves time by hand with Advance, and reads the material and the renderer's Flash.
 * Each test gets its own host, which Dispose releases.
 */
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The hit flash over a character's materials: its curve, the values put back, stops, restarts and pushed material sets.</summary>
public sealed class HitFlashTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The curve falls in a straight line from 1 to 0 over the flash, so the strength is 1 minus
    /// elapsed time over duration: 0.02 s of 0.1 s gives 0.8.
    /// </summary>
    private static readonly FlashColor.FlashInfo Info = new()
    {
        curve = AnimationCurve.Linear(0f, 1f, 1f, 0f),
        duration = 0.1f,
        color = new Color(1f, 0.5f, 0f, 1f),
    };

    private static (HitFlashPlayer Player, MeshRenderer Renderer, Material Own) Model()
    {
        var go = new GameObject("Model");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        HitFlashPlayer.PrepareMaterials(go, Info);
        // Set before the player exists, so 0.25 is the value a finished or stopped flash has to
        // put back.
        renderer.Material.SetFloat(Info.alphaKey, 0.25f);
        return (new HitFlashPlayer(go, Info), renderer, renderer.Material);
    }

    [Fact]
    public void A_flash_follows_its_curve_in_steps_and_ends_with_the_recorded_values_back()
    {
        var (player, renderer, own) = Model();
        player.PlayFlash();
        // After 0.01 s nothing has been written yet; the curve's value first appears once 0.02 s
        // have gathered.
        player.Advance(0.01f);
        Assert.Equal(0.25f, own.GetFloat(Info.alphaKey));
        player.Advance(0.01f);
        Assert.Equal(0.8f, own.GetFloat(Info.alphaKey), 3);
        Assert.Equal(Info.color, own.GetColor(Info.colorKey));
        Assert.Equal(0.8f, renderer.Flash, 3);
        player.Advance(0.1f);
        Assert.True(player.Finished);
        Assert.Equal(0.25f, own.GetFloat(Info.alphaKey));
        Assert.Equal(0f, renderer.Flash);
    }

    [Fact]
    public void A_stopped_flash_leaves_the_recorded_values_and_a_new_flash_restarts_from_the_beginning()
    {
        var (player, renderer, own) = Model();
        player.PlayFlash();
        player.Advance(0.04f);
        player.StopFlash();
        Assert.Equal(0.25f, own.GetFloat(Info.alphaKey));
        player.Advance(0.04f);
        Assert.Equal(0.25f, own.GetFloat(Info.alphaKey));
        Assert.Equal(0f, renderer.Flash);
        player.PlayFlash();
        // The 0.04 s of the stopped flash are forgotten: 0.02 s give 0.8 again, where a continued
        // flash would have reached 0.4.
        player.Advance(0.02f);
        Assert.Equal(0.8f, own.GetFloat(Info.alphaKey), 3);
    }

    [Fact]
    public void Pushed_sets_nest_and_the_own_materials_flash_again_only_after_the_last_pop()
    {
        var (player, _, own) = Model();
        var first = new Material();
        var second = new Material();
        HitFlashPlayer.Prepare(first, Info);
        HitFlashPlayer.Prepare(second, Info);
        player.PushMaterials([first]);
        player.PushMaterials([second]);
        // With two sets pushed, one pop leaves the set pushed last as the target and does not go
        // back to the first.
        player.PopMaterials();
        Assert.Equal([second], player.Targets);
        player.PopMaterials();
        Assert.Equal([own], player.Targets);
    }

    [Fact]
    public void The_last_enabled_entry_of_the_kind_is_the_flash()
    {
        var off = new FlashColor.FlashInfo { enable = false, duration = 9f };
        var last = new FlashColor.FlashInfo { duration = 0.3f };
        // The disabled entry comes last and is passed over, so the search ends on the one before
        // it; with no entries it returns false.
        var config = new FlashColor { configs = [new FlashColor.FlashInfo(), last, off] };
        Assert.True(config.FindConfig(FlashColor.FlashType.OnHit, out var found));
        Assert.Same(last, found);
        Assert.False(new FlashColor().FindConfig(FlashColor.FlashType.OnHit, out _));
    }
}
