/*
 * Steps a test engine host frame by frame to check when an anchor component creates its copy and
 * where it puts it, and separately checks the search for a free slot. The anchor test is one
 * sequence: each stage relies on the state left by the previous one.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Character1;
using KV.Combat.Skills.Character5004;

namespace Kelvaron.Game.Tests.Skills;

public sealed class CharacterAnchorTests
{
    [Fact]
    public void An_anchor_spawns_only_while_enabled_follows_its_point_and_spawns_again_after_its_copy_is_destroyed()
    {
        using var test = new CoreTestHost();
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(2, 0, 0);
        var spawned = 0;
        var anchor = model.AddComponent<C1Anchor>();
        // The factory counts its calls, so the test can tell a copy that was moved from one that
        // was created again.
        anchor.template = new Template("Glow", () => { spawned++; return new GameObject("Glow"); });
        anchor.offset = new Vector3(0, 1, 0);
        test.Host.Step(1f / 60f);
        Assert.Equal(0, spawned);

        anchor.enabled = true;
        test.Host.Step(1f / 60f);
        Assert.Equal(new Vector3(2, 1, 0), anchor.instance!.Transform.Position);
        model.Transform.Position = new Vector3(5, 0, 0);
        test.Host.Step(1f / 60f);
        // The copy follows the model plus the offset, (5, 0, 0) + (0, 1, 0), and the count stays
        // at 1.
        Assert.Equal((1, new Vector3(5, 1, 0)), (spawned, anchor.instance!.Transform.Position));

        EngineObject.Destroy(anchor.instance);
        // Two steps leave a frame for noticing the destroyed copy and another for replacing it;
        // the count of 2 also shows that the replacement is made once.
        test.Host.Step(1f / 60f);
        test.Host.Step(1f / 60f);
        Assert.Equal(2, spawned);
    }

    [Fact]
    public void The_first_free_slot_is_found_in_order()
    {
        var slots = new ParasiteSlots { slots = [new() { name = "a", occupied = true }, new() { name = "b" }, new() { name = "c" }] };
        Assert.Equal("b", slots.FindFreeSlot()!.name);
        // With no slots filled in, the search gives null and does not throw.
        Assert.Null(new ParasiteSlots().FindFreeSlot());
    }
}
