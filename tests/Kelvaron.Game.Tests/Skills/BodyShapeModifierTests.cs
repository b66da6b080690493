/*
 * Checks that modifiers which reshape a fighter's hitbox or collider spheres take effect while
 * attached and undo themselves on removal. Each test spawns a fighter, prepares or reads its
 * shape, and attaches a modifier through Apply. The hitbox tests then advance the fighter frame by
 * frame, since keyframes depend on elapsed time, while the collider test needs no update at all.
 * The shape must be set before Apply, because that is the state a removal has to bring back.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using Collider = KV.Combat.Collider;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The hitbox and collider modifiers reshape a fighter's body while they last and give its shape back after.</summary>
public sealed class BodyShapeModifierTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;

    public BodyShapeModifierTests() => stage = new SkillGalleryStage(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Fighter() =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F", moveSpeed = 3f }, "A", Vector3.Zero, [], null);

    /// <summary>
    /// Overwrites the config's lifetimes with one second, longer than the 12 frames (0.4 s) a test
    /// steps, so the modifier ends by RemoveModifier and not by expiry. The info must come from the
    /// factory as a ConfigModifierInfo over the base config type, or the cast fails.
    /// </summary>
    private static T Apply<T>(DefaultSkillCharacter target, BaseModifierConfig config, Func<ConfigModifierInfo<BaseModifierConfig>, T> make) where T : Modifier
    {
        config.lifetimes = [new DurationInSecondsLifetimeConfig { duration = 1f }];
        var logic = make((ConfigModifierInfo<BaseModifierConfig>)ModifierInfoFactory.Create(config, null));
        target.AddModifier(logic);
        return logic;
    }

    /// <summary>
    /// The keyframes are listed as 12, 0, 6 on purpose of order: they must apply by frame, not by
    /// position in the list. The given sizes are flat, so the depth drops from 1 to 0 while a
    /// keyframe holds, and the restore has to bring back that depth as well as the centre, the size
    /// and the enabled flag.
    /// </summary>
    [Fact]
    public void Hitbox_keyframes_switch_the_box_in_turn_a_zero_size_switches_it_off_and_the_end_restores_it()
    {
        var fighter = Fighter();
        var box = fighter.SceneObject()!.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(1, 2, 1);
        var config = new HitboxTransformModifierConfig
        {
            hitboxes =
            [
                new Hitbox { frame = 12, pivotRelativePosition = new Vector2(1, 1), size = new Vector2(2, 4), pivot = nameof(PivotType.BottomLeft) },
                new Hitbox { frame = 0, pivotRelativePosition = new Vector2(0, 1), size = new Vector2(3, 3), pivot = nameof(PivotType.Center) },
                new Hitbox { frame = 6, pivotRelativePosition = Vector2.Zero, size = Vector2.Zero, pivot = nameof(PivotType.Center) },
            ],
        };
        var logic = Apply(fighter, config, i => new HitboxTransformModifierLogic(i, null, fighter.Entity, fighter, null));
        Assert.Same(box, logic.Hitbox);

        fighter.Update(Frame);
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(3, 3, 0), true), (box.Center, box.Size, box.Enabled));
        for (var i = 0; i < 5; i++) fighter.Update(Frame); // 0.2 s
        Assert.False(box.Enabled);
        for (var i = 0; i < 6; i++) fighter.Update(Frame); // 0.4 s: a bottom-left pivot puts the centre half the size up and right
        Assert.Equal((new Vector3(2, 3, 0), new Vector3(2, 4, 0), true), (box.Center, box.Size, box.Enabled));

        fighter.RemoveModifier(logic);
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(1, 2, 1), true), (box.Center, box.Size, box.Enabled));
    }

    /// <summary>
    /// Frame 3 falls due at 0.1 s, the third update. The two updates before it both find no
    /// keyframe, yet the message may be logged just once, so a long wait does not fill the log.
    /// </summary>
    [Fact]
    public void A_first_keyframe_due_later_leaves_the_box_as_it_is_until_then()
    {
        var fighter = Fighter();
        var box = fighter.SceneObject()!.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);
        using var log = Log.Capture();
        var config = new HitboxTransformModifierConfig { hitboxes = [new Hitbox { frame = 3, size = new Vector2(5, 5), pivot = nameof(PivotType.Center) }] };
        Apply(fighter, config, i => new HitboxTransformModifierLogic(i, null, fighter.Entity, fighter, null));

        fighter.Update(Frame);
        fighter.Update(Frame);
        Assert.Equal(new Vector3(1, 2, 1), box.Size);
        Assert.Single(log.Entries, e => e.Message == "Cannot find hitbox");
        fighter.Update(Frame);
        Assert.Equal(new Vector3(5, 5, 0), box.Size);
    }

    /// <summary>
    /// The expected numbers rest on default offsets of 1.5 for the head's height and 1 for the
    /// body's. Body and feet get no offset in the config, which counts as zero: adding leaves the
    /// body at 1, replacing drops it to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f + 0.5f, 1f)] // added to the present offsets: the head goes up by 0.5, the body stays
    [InlineData(false, 0.5f, 0f)] // replacing them: the head and the body take the given offsets
    public void A_collider_modifier_moves_the_spheres_and_puts_them_back(bool add, float headY, float bodyY)
    {
        var fighter = Fighter();
        var collider = fighter.SceneObject()!.GetComponent<Collider>() ?? fighter.SceneObject()!.AddComponent<Collider>();
        // Vector2 is a value type, so these are copies that the modifier cannot change, fit to
        // compare with after the removal.
        var (head, body, feet) = (collider.head!.offset, collider.body!.offset, collider.feet!.offset);
        var logic = Apply(fighter, new ColliderConfigModifierConfig { headOffset = new Vector2(0, 0.5f), modifier = add },
            i => new ColliderConfigModifierLogic(i, null, fighter.Entity, fighter, null));

        Assert.Equal(new Vector2(head.X, headY), collider.head.offset);
        Assert.Equal(bodyY, collider.body.offset.Y);
        fighter.RemoveModifier(logic);
        Assert.Equal((head, body, feet), (collider.head.offset, collider.body.offset, collider.feet!.offset));
    }
}
