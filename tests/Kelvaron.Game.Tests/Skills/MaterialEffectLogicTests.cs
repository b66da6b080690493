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
        body.SetColor("_MainColor", new Color(0.2f, 0.4f, 0.6f, 1f));
    }

    public void Dispose() => host.Dispose();

    private ChangeMaterialColorLogic Start(VfxAction.ChangeMaterialColorVfx change)
    {
        var e = new BaseEvent { action = new VfxAction { baseVfx = change, timeToLiveInSeconds = 1f, lifecycleDependOnParentSkill = true } };
        var logic = new SkillLoopableElementFactory(stage.Environment).Produce(hero, ProjectileCollisionTests.SkillOf(stage, hero), new SkillId("1_Skill1_1"), e,
            SkillCastingSource.System(), null);
        return Assert.IsType<ChangeMaterialColorLogic>(Assert.IsType<VfxActionLogic>(logic).EffectLogic);
    }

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
        Assert.Equal(1f, body.GetFloat("_flashValue"));

        for (var i = 0; i < 6; i++) logic.Update(Frame); // 0.2 s: the main alpha phase just begins
        Assert.Equal(1f - 0.2f / 0.5f, body.GetFloat("_flashValue"), 3);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), body.GetColor("_flashColor"));
        Assert.Equal(1f, body.GetColor("_MainColor").A, 3);

        for (var i = 0; i < 15; i++) logic.Update(Frame); // 0.7 s: half a second into the main alpha
        Assert.Equal(0.5f, body.GetColor("_MainColor").A, 2);
        Assert.Equal((0.2f, 0.4f, 0.6f), (body.GetColor("_MainColor").R, body.GetColor("_MainColor").G, body.GetColor("_MainColor").B));
    }

    [Fact]
    public void A_running_hit_flash_stops_once_the_flash_phase_starts_and_the_change_ends_at_its_time_to_live_keeping_its_colours()
    {
        var flash = hero.Entity!.GetComponent<HitFlashComponent>()!;
        var logic = Start(Change(flashFrame: 3, alphaFrame: 0));
        flash.Flash();

        logic.Update(Frame);
        Assert.True(flash.IsFlashing);
        for (var i = 0; i < 3; i++) logic.Update(Frame);
        Assert.False(flash.IsFlashing);

        for (var i = 0; i < 26 && !logic.IsFinish(); i++) logic.Update(Frame);
        Assert.True(logic.IsFinish());
        logic.DestroyVfx();
        Assert.Equal(0f, body.GetFloat("_flashValue"), 2);
        Assert.Throws<NotImplementedException>(() => logic.IncreaseTimeToLiveBy(1f));
    }
}
