/*
 * Drives two material effects frame by frame on a gallery fighter: one stacks an extra material on
 * chosen renderers, the other replaces the weapon's material for a time. StartEffect builds each
 * effect through the same factory that handles skill events, and the tests then call Update
 * themselves and read the renderers' material lists. WeaponSet stands between the effect and the
 * stage to decide which weapon material is found. The last test exercises the weapon view on a
 * built figure directly, without an effect.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A material stacked over a gallery fighter's renderers, and a weapon material swap, built from a skill's effect event.</summary>
public sealed class AddAndWeaponMaterialTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Field initialisers run in this order, so the host exists before the stage is built; the
    /// fighter and its parts follow in the constructor.
    /// </summary>
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);
    private readonly DefaultSkillCharacter hero;
    private readonly MeshRenderer body;
    private readonly MeshRenderer head;

    public AddAndWeaponMaterialTests()
    {
        hero = stage.Spawn(ProjectileCollisionTests.Kind("Hero"), "A", Vector3.Zero, [], null);
        body = Part("Body");
        head = Part("Head");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hangs a named renderer under the fighter. The tests add their parts before starting the
    /// effect, so that it finds them.
    /// </summary>
    private MeshRenderer Part(string name)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(hero.SceneObject()!.Transform, false);
        return part.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Wraps the effect in an event, has the factory produce its logic and returns the inner
    /// effect. Assert.IsType wants the exact type, so a null or a different logic fails here rather
    /// than later in the test.
    /// </summary>
    private T StartEffect<T>(VfxAction.BaseVfx vfx, float timeToLive = 1f, IEnvironment? environment = null) where T : class, IVfxLogic
    {
        var e = new BaseEvent { action = new VfxAction { baseVfx = vfx, timeToLiveInSeconds = timeToLive, lifecycleDependOnParentSkill = true } };
        var logic = new SkillLoopableElementFactory(environment ?? stage.Environment).Produce(hero, ProjectileCollisionTests.SkillOf(stage, hero),
            new SkillId("1_Skill1_1"), e, SkillCastingSource.System(), null);
        return Assert.IsType<T>(Assert.IsType<VfxActionLogic>(logic).EffectLogic);
    }

    private static VfxAction.AddMaterialVfx Add(string group, Material material)
    {
        var vfx = new VfxAction.AddMaterialVfx
        {
            parent = group,
            materialPath = "Materials/Frost",
            valueModifiers = [new VfxAction.MaterialValueModifier { name = "_Alpha", duration = 0.5f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }],
        };
        // The material is stored under the same path the effect names, so it is taken from there
        // and no asset has to exist at that path.
        vfx.TemporarilyStoreMaterial("Materials/Frost", material);
        return vfx;
    }

    private static Material Frost()
    {
        var m = new Material("Transparent");
        // Starts at full alpha, so a lower value read later must come from the effect's curve.
        m.SetFloat("_Alpha", 1f);
        return m;
    }

    [Theory]
    [InlineData("_All", true, true)]
    [InlineData("Head", false, true)]
    [InlineData("Cape", false, false)]
    public void The_material_goes_last_on_the_chosen_renderers_only_and_comes_off_at_its_end(string group, bool onBody, bool onHead)
    {
        var own = body.SharedMaterial;
        var added = StartEffect<AddMaterialLogic>(Add(group, Frost()));

        // The added material goes after the renderer's own. With "Cape" no part matches and
        // nothing is stacked, yet the effect still has to run to its end.
        Assert.Equal(onBody ? [own, added.Material] : [own], body.SharedMaterials);
        Assert.Equal(onHead, head.SharedMaterials.Length == 2 && ReferenceEquals(head.SharedMaterials[^1], added.Material));
        // Its fade runs on the stacked material itself: a fifth of a second into the half-second curve.
        for (var i = 0; i < 6; i++) added.Update(Frame);
        // Six frames of 1/30 s are 0.2 s, and 0.2 / 0.5 along a curve rising from 0 to 1 gives
        // 0.4.
        Assert.Equal(0.4f, added.Material.GetFloat("_Alpha"), 3);

        // Up to 30 more frames bring the total to 1.2 s, past the time to live of 1 s.
        for (var i = 0; i < 30 && !added.IsFinish(); i++) added.Update(Frame);
        Assert.True(added.IsFinish());
        Assert.Equal([own], body.SharedMaterials);
        Assert.Single(head.SharedMaterials);
    }

    [Fact]
    public void Removal_takes_every_entry_of_its_material_and_leaves_what_others_stacked_after_it()
    {
        var added = StartEffect<AddMaterialLogic>(Add("Body", Frost()));
        var other = new Material("Additive");
        // The list is now own, added, added, other. Removal must take both added entries and keep
        // the order of the rest.
        body.SharedMaterials = [.. body.SharedMaterials, added.Material, other];

        added.DestroyVfx();
        Assert.Equal([body.SharedMaterial, other], body.SharedMaterials);
        // A second removal must change nothing, so ending an effect twice does not cost the
        // renderer another material.
        added.DestroyVfx();
        Assert.Equal(2, body.SharedMaterials.Length);
    }

    [Fact]
    public void A_longer_time_to_live_delays_the_removal_and_an_interrupt_removes_it_on_the_next_update()
    {
        var added = StartEffect<AddMaterialLogic>(Add("Body", Frost()), timeToLive: 0.5f);
        // The life grows from 0.5 s to 2.5 s, so after the 30 frames below, one second in all, the
        // effect must still be running.
        added.IncreaseTimeToLiveBy(2f);
        for (var i = 0; i < 30; i++) added.Update(Frame);
        Assert.False(added.IsFinish());
        Assert.Equal(2, body.SharedMaterials.Length);

        // An interrupt marks the effect as finished at once, but the material comes off only in
        // the next Update, so the caller has to update once more after it.
        added.Interrupt();
        Assert.True(added.IsFinish());
        added.Update(Frame);
        Assert.Single(body.SharedMaterials);
    }

    /// <summary>The stage's environment with a weapon set of one material per id.</summary>
    private sealed class WeaponSet(IEnvironment inner, int id, Material material) : IEnvironment
    {
        public List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 offset, float radius, CharacterFilter[] filter) =>
            inner.FindNearbyCharacters(character, offset, radius, filter);

        public KV.Core.Gameplay.MapColliderBoundaries? MapColliders() => inner.MapColliders();
        public Camera? GetCamera() => inner.GetCamera();

        public void ShakeCamera(Vector2 strength, float duration, int vibrato, float smoothness, float randomness, bool useRandomInitialAngle, Vector3 rotation) { }

        public void FadeCamera(float duration, Color color, AnimationCurve alphaCurve) { }

        public CinematicTarget? PerformCameraCinematicZoom(Vector2 target, float easeDuration, EaseType easeType, float holdDuration,
            float zoomLevel) => null;

        public void PerformCameraSlowMotion(float timeScale, float duration) { }
        public GameObject InstantiateObject(Template template) => inner.InstantiateObject(template);
        /// <summary>
        /// Hands out a new copy at each call, so the effect can change its values without touching
        /// the material the test holds. Any other id gives null.
        /// </summary>
        public Material? FindDefaultMaterialById(CharacterId character, int wanted) => wanted == id ? new Material(material) : null;
        public Material? FindMaterialById(CharacterId character, int weaponVisualId, int wanted) => null;
    }

    [Fact]
    public void The_weapon_takes_the_material_of_its_id_while_the_effect_lasts_and_gets_its_own_back()
    {
        var weapon = Part("weapon");
        var own = weapon.SharedMaterial;
        var glow = new Material("Unlit") { Name = "Glow" };
        glow.SetFloat("_Alpha", 1f);
        var vfx = new VfxAction.ChangeWeaponMaterialVfx
        {
            id = 7, valueModifiers = [new VfxAction.MaterialValueModifier { name = "_Alpha", duration = 1f, curve = AnimationCurve.Linear(0f, 1f, 1f, 0f) }],
        };

        var swap = StartEffect<ChangeWeaponMaterialLogic>(vfx, timeToLive: 0.5f, environment: new WeaponSet(stage.Environment, 7, glow));

        Assert.Equal("Glow", weapon.SharedMaterial.Name);
        // The name matches but the object differs: the weapon wears a copy, and the fade does not
        // write to the shared material.
        Assert.NotSame(glow, weapon.SharedMaterial);
        for (var i = 0; i < 6; i++) swap.Update(Frame);
        // After 0.2 s a curve falling from 1 to 0 over one second stands at 0.8.
        Assert.Equal(0.8f, weapon.SharedMaterial.GetFloat("_Alpha"), 3);
        // Eighteen frames in all are 0.6 s, past the 0.5 s time to live, so the weapon must hold
        // its own material object again, not a copy of it.
        for (var i = 0; i < 12; i++) swap.Update(Frame);
        Assert.True(swap.IsFinish());
        Assert.Same(own, weapon.SharedMaterial);
        Assert.Same(head.SharedMaterial, head.SharedMaterials[0]);
    }

    [Fact]
    public void A_weapon_without_a_material_of_that_id_keeps_its_look_and_the_effect_is_over_at_once()
    {
        var weapon = Part("weapon");
        var own = weapon.SharedMaterial;
        // The effect asks for id 3 while the set knows only 7, so the lookup gives null. The
        // effect must be finished before any Update and leave the weapon alone.
        var swap = StartEffect<ChangeWeaponMaterialLogic>(new VfxAction.ChangeWeaponMaterialVfx { id = 3 },
            environment: new WeaponSet(stage.Environment, 7, new Material()));

        Assert.True(swap.IsFinish());
        Assert.Null(swap.Material);
        Assert.Same(own, weapon.SharedMaterial);
    }

    [Fact]
    public void A_figures_weapon_parts_draw_with_the_swapped_material_and_then_as_the_figure_again()
    {
        var rig = CharacterRigBuilder.Build(KV.Content.Characters.CharacterModels.Catalog[0]);
        var figure = rig.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var view = WeaponRendererView.Of(rig)!;
        // The state has to be saved before Put, since Restore works from it.
        var saved = view.Save();
        var glow = new Material("Unlit");

        view.Put(glow);
        Assert.True(figure.HasPartMaterials);
        // Part materials are looked up by bone index, so the weapon's bone is found by its name
        // first.
        var weaponBone = Array.FindIndex(figure.Bones, b => b.GameObject.Name == WeaponRendererView.WeaponName);
        Assert.Same(glow, figure.PartMaterialOf(weaponBone));
        view.Restore(saved);
        Assert.False(figure.HasPartMaterials);
    }
}
