/*
 * Drives two material effects on a fighter with one extra mesh part: a colour change that writes
 * to the part's material, and a swap that replaces the material for a time. StartEffect builds
 * either one through the element factory, so its first effect is already visible before any
 * Update. The tests then advance it by frames of 1/30 s and read the values back from the
 * renderer. A swap must hand the earlier material back however it ends: by time, by interruption
 * or by a later swap on the same group.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A colour change of the caster's materials, built from a skill's effect event on a real gallery fighter.</summary>
public sealed class MaterialEffectLogicTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);
    private readonly DefaultSkillCharacter hero;
    private readonly Material body;

    public MaterialEffectLogicTests()
    {
        hero = stage.Spawn(ProjectileCollisionTests.Kind("Hero"), "A", Vector3.Zero, [], null);
        var part = new GameObject("Body");
        part.Transform.SetParent(hero.SceneObject()!.Transform, false);
        body = part.AddComponent<MeshRenderer>().Material;
        // Three different channel values make it visible if an effect overwrites or mixes up the
        // colour while it should change only the alpha.
        body.SetColor("_MainColor", new Color(0.2f, 0.4f, 0.6f, 1f));
    }

    public void Dispose() => host.Dispose();

    private ChangeMaterialColorLogic Start(VfxAction.ChangeMaterialColorVfx change) => StartEffect<ChangeMaterialColorLogic>(change);

    /// <summary>
    /// Both curves fall from 1 to 0, the flash over 0.5 s and the main alpha over 1 s. The start
    /// frames shift each phase on its own; at 30 frames a second, frame 6 means 0.2 s.
    /// </summary>
    private static VfxAction.ChangeMaterialColorVfx Change(int flashFrame, int alphaFrame) => new()
    {
        flashColor = new Color(1f, 0f, 0f, 1f),
        flashAlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f),
        flashAlphaStartFrame = flashFrame,
        flashAlphaDuration = 0.5f,
        materialAlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f),
        materialAlphaStartFrame = alphaFrame,
        materialAlphaDuration = 1f,
    };

    [Fact]
    public void The_flash_starts_at_once_and_fades_while_the_main_alpha_waits_for_its_frame_and_keeps_the_colour()
    {
        var logic = Start(Change(flashFrame: 0, alphaFrame: 6));
        // Read before any Update, so the start of the effect itself must apply the first flash
        // value.
        Assert.Equal(1f, body.GetFloat("_flashValue"));

        for (var i = 0; i < 6; i++) logic.Update(Frame); // 0.2 s: the main alpha phase just begins
        // The curve is read at elapsed time over duration: 0.2 / 0.5 = 0.4 of the way, which
        // leaves 0.6.
        Assert.Equal(1f - 0.2f / 0.5f, body.GetFloat("_flashValue"), 3);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), body.GetColor("_flashColor"));
        Assert.Equal(1f, body.GetColor("_MainColor").A, 3);

        for (var i = 0; i < 15; i++) logic.Update(Frame); // 0.7 s: half a second into the main alpha
        // At 0.7 s the alpha phase, begun at 0.2 s, has run 0.5 s of its 1 s, so the alpha is
        // half.
        Assert.Equal(0.5f, body.GetColor("_MainColor").A, 2);
        Assert.Equal((0.2f, 0.4f, 0.6f), (body.GetColor("_MainColor").R, body.GetColor("_MainColor").G, body.GetColor("_MainColor").B));
    }

    [Fact]
    public void A_running_hit_flash_stops_once_the_flash_phase_starts_and_the_change_ends_at_its_time_to_live_keeping_its_colours()
    {
        var flash = hero.Entity!.GetComponent<HitFlash>()!;
        var logic = Start(Change(flashFrame: 3, alphaFrame: 0));
        flash.PlayFlash();

        // The flash phase starts at frame 3, or 0.1 s. One update reaches 0.033 s and must leave
        // the hit flash running; four reach 0.133 s and must have stopped it.
        logic.Update(Frame);
        Assert.True(flash.IsFlashing);
        for (var i = 0; i < 3; i++) logic.Update(Frame);
        Assert.False(flash.IsFlashing);

        // Four updates are already done, so 26 more make up the 30 frames of the one-second time
        // to live.
        for (var i = 0; i < 26 && !logic.IsFinish(); i++) logic.Update(Frame);
        Assert.True(logic.IsFinish());
        logic.DestroyVfx();
        Assert.Equal(0f, body.GetFloat("_flashValue"), 2);
        Assert.Throws<NotImplementedException>(() => logic.IncreaseTimeToLiveBy(1f));
    }

    /// <summary>
    /// The time scale is set on the action before the factory produces the logic, so the effect is
    /// built with it. Both type checks are exact: the factory must return a VfxActionLogic, and its
    /// inner effect must be precisely T.
    /// </summary>
    private T StartEffect<T>(VfxAction.BaseVfx vfx, float timeToLive = 1f, float timeScale = 1f) where T : class, IVfxLogic
    {
        var action = new VfxAction { baseVfx = vfx, timeToLiveInSeconds = timeToLive, lifecycleDependOnParentSkill = true };
        action.SetScaleTime(timeScale);
        var e = new BaseEvent { action = action };
        var logic = new SkillLoopableElementFactory(stage.Environment).Produce(hero, ProjectileCollisionTests.SkillOf(stage, hero), new SkillId("1_Skill1_1"), e,
            SkillCastingSource.System(), null);
        return Assert.IsType<T>(Assert.IsType<VfxActionLogic>(logic).EffectLogic);
    }

    /// <summary>
    /// The glow runs from 0 to 2 in 0.5 s, and the tint is a constant red whose channels are given
    /// on a scale of 0 to 255. The material must be stored under the same path the effect names,
    /// since the effect looks it up there when it starts.
    /// </summary>
    private static VfxAction.ChangeMaterialVfx Swap(string group, Material material)
    {
        var vfx = new VfxAction.ChangeMaterialVfx
        {
            parent = group,
            materialPath = "Materials/Glow",
            valueModifiers = [new VfxAction.MaterialValueModifier { name = "_Glow", duration = 0.5f, curve = AnimationCurve.Linear(0f, 0f, 1f, 2f) }],
            colorModifiers = [new VfxAction.MaterialColorModifier { name = "_Tint", durationR = 0.5f, curveR = AnimationCurve.Constant(0f, 1f, 255f),
                curveG = AnimationCurve.Constant(0f, 1f, 0f), curveB = AnimationCurve.Constant(0f, 1f, 0f), curveA = AnimationCurve.Constant(0f, 1f, 255f) }],
        };
        vfx.TemporarilyStoreMaterial("Materials/Glow", material);
        return vfx;
    }

    [Fact]
    public void A_swap_puts_the_material_on_its_group_only_animates_it_and_puts_the_earlier_material_back_at_its_end()
    {
        // A second part outside the named group, there to show that the swap leaves other
        // renderers out.
        var headPart = new GameObject("Head");
        headPart.Transform.SetParent(hero.SceneObject()!.Transform, false);
        var head = headPart.AddComponent<MeshRenderer>();
        var bodyRenderer = hero.SceneObject()!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == "Body");
        var before = bodyRenderer.SharedMaterial;
        var glow = new Material();
        glow.SetFloat("_Glow", 0f);
        glow.SetColor("_Tint", Color.White);

        var swap = StartEffect<ChangeMaterialLogic>(Swap("Body", glow));

        Assert.NotSame(before, bodyRenderer.SharedMaterial);
        Assert.NotSame(glow, bodyRenderer.SharedMaterial); // each use has its own copy
        Assert.DoesNotContain(head, swap.AffectedRenderers);
        for (var i = 0; i < 6; i++) swap.Update(Frame);
        // After 0.2 s the curve is read at 0.4, and 0.4 of the way from 0 to 2 is 0.8.
        Assert.Equal(0.2f / 0.5f * 2f, bodyRenderer.SharedMaterial.GetFloat("_Glow"), 3);
        // The channel value 255 arrives in the material as 1, so the modifier divides by 255.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), bodyRenderer.SharedMaterial.GetColor("_Tint"));

        for (var i = 0; i < 30 && !swap.IsFinish(); i++) swap.Update(Frame);
        Assert.True(swap.IsFinish());
        // Running out of time is enough to restore the material; neither DestroyVfx nor Interrupt
        // has been called.
        Assert.Same(before, bodyRenderer.SharedMaterial);
    }

    [Fact]
    public void A_second_swap_on_the_same_group_ends_the_first_and_still_restores_the_original_material()
    {
        var bodyRenderer = hero.SceneObject()!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == "Body");
        var before = bodyRenderer.SharedMaterial;

        var first = StartEffect<ChangeMaterialLogic>(Swap("Body", new Material()));
        // Starting the second swap ends the first with no Update between. The first must give its
        // material back before the second notes what to restore, or the interruption below would
        // bring back the first swap's copy.
        var second = StartEffect<ChangeMaterialLogic>(Swap("Body", new Material()));

        Assert.True(first.IsFinish());
        first.Update(Frame); // the ended swap never touches the group again
        Assert.NotSame(before, bodyRenderer.SharedMaterial);
        second.Interrupt();
        Assert.Same(before, bodyRenderer.SharedMaterial);
    }

    [Fact]
    public void A_swap_replaces_slot_0_keeps_the_materials_stacked_over_it_animates_them_all_and_puts_slot_0_back()
    {
        var bodyRenderer = hero.SceneObject()!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == "Body");
        var before = bodyRenderer.SharedMaterial;
        var frost = new Material();
        frost.SetFloat("_Glow", 0f);
        // Slot 0 holds the part's own material, and slot 1 one laid over it, as another effect
        // might have added.
        bodyRenderer.SharedMaterials = [before, frost];

        var swap = StartEffect<ChangeMaterialLogic>(Swap("Body", new Material()));

        var during = bodyRenderer.SharedMaterials;
        Assert.Equal(2, during.Length);
        Assert.NotSame(before, during[0]);
        // The stacked material stays the same object and is not copied, so the animation writes
        // straight into it and can be read from frost itself.
        Assert.Same(frost, during[1]);
        for (var i = 0; i < 6; i++) swap.Update(Frame);
        Assert.Equal(0.2f / 0.5f * 2f, frost.GetFloat("_Glow"), 3); // the stacked material is animated with the swap
        swap.Interrupt();
        // Both the order and the number of slots must survive, not just the material in slot 0.
        Assert.Equal([before, frost], bodyRenderer.SharedMaterials);
    }

    [Fact]
    public void A_swap_without_a_stored_material_fails_with_its_path_and_changes_nothing()
    {
        var bodyRenderer = hero.SceneObject()!.GetComponentsInChildren<MeshRenderer>(true).First(r => r.GameObject.Name == "Body");
        var before = bodyRenderer.SharedMaterial;
        // No material is stored for this path, so starting the effect has to fail before it
        // touches the renderer.
        var vfx = new VfxAction.ChangeMaterialVfx { parent = "Body", materialPath = "Materials/Missing" };

        var e = Assert.Throws<InvalidOperationException>(() => StartEffect<ChangeMaterialLogic>(vfx));

        Assert.Equal("There isnt any material stored for material path: 'Materials/Missing'", e.Message);
        Assert.Same(before, bodyRenderer.SharedMaterial);
    }

    [Fact]
    public void The_colour_and_swap_effects_live_their_time_to_live_whatever_the_time_scale()
    {
        // Time to live 2 s at time scale 2: only a spawning effect would end after 1 s.
        var colour = StartEffect<ChangeMaterialColorLogic>(Change(0, 0), timeToLive: 2f, timeScale: 2f);
        var swap = StartEffect<ChangeMaterialLogic>(Swap("Body", new Material()), timeToLive: 2f, timeScale: 2f);
        // Forty-five steps are 1.5 s: past the 1 s that a life divided by the time scale would
        // give, and short of the full 2 s.
        for (var i = 0; i < 45; i++)
        {
            colour.Update(Frame);
            swap.Update(Frame);
        }
        Assert.False(colour.IsFinish());
        Assert.False(swap.IsFinish());
        // Brings the total to 61 steps, or 2.03 s.
        for (var i = 0; i < 16; i++) // just past 2 s (sixty steps of 1/30 s add up to a hair under it)
        {
            colour.Update(Frame);
            swap.Update(Frame);
        }
        Assert.True(colour.IsFinish());
        Assert.True(swap.IsFinish());
    }
}
