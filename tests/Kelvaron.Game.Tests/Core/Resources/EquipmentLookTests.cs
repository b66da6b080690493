/*
 * Tests dressing a character figure in a weapon look. GameUtils.LookPath picks the template path
 * for a design, and ApplyLook moves that template's mesh and effects onto the figure: the mesh
 * goes to a prepared weapon surface and the effects to the matching joint. An
 * EquipmentEffectConfig on the figure records the effects it wears, which is how a later look can
 * replace them. Templates have to be installed in the host before any look is applied.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.Content.Characters;
using KV.Content.Templates;
using KV.Core;

namespace Kelvaron.Game.Tests.Core.Resources;

/// <summary>The worn weapon's look moved onto a figure of the model catalogue, as the menus' hero previews do.</summary>
public sealed class EquipmentLookTests : IDisposable
{
    private static readonly CharacterId Hero = new(1, 1);
    private readonly CoreTestHost _test = new();

    /// <summary>
    /// Runs before each test, because each one gets its own host and the looks are taken from
    /// templates installed in it.
    /// </summary>
    public EquipmentLookTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    private static GameObject Figure()
    {
        var model = CharacterRigBuilder.Build(CharacterModels.Catalog.First(s => s.Group == 1));
        // The figure needs a surface for the look's mesh to land on. Asserting the result here
        // makes a failed setup show up at once, and not as a puzzling failure later in the test.
        Assert.True(WeaponLookTemplates.PrepareWeaponSurface(model));
        return model;
    }

    private static SkinnedMeshRenderer Surface(GameObject model) =>
        model.Transform.FindDescendant(WeaponLookTemplates.SurfaceName)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;

    private static EquipmentEffectConfig Effects(GameObject model) => model.GetComponentInChildren<EquipmentEffectConfig>()!;

    /// <summary>
    /// Design 3 appears both worn and not worn, so the last row shows that an empty slot alone
    /// leads to the default, even for a design that has a template.
    /// </summary>
    [Theory]
    [InlineData(3, true, "Equipment/Group_1/Weapon_3")]
    [InlineData(99, true, "Equipment/Group_1/Weapon_Default")] // a design the tables do not know
    [InlineData(3, false, "Equipment/Group_1/Weapon_Default")] // an empty slot
    public void The_look_is_the_designs_template_else_the_slots_default(int design, bool worn, string path) =>
        Assert.Equal(path, GameUtils.LookPath(Hero, EquipmentSlot.Weapon, worn ? new EquipmentLook(design, 3) : EquipmentLook.Empty, ShippedConfig.Manager));

    [Fact]
    public void A_worn_design_puts_its_surface_on_the_figures_weapon_joint_and_its_effects_main_first()
    {
        var model = Figure();
        // Fetched before the look is applied, so that this is the body's own renderer, whose bone
        // for the built-in blade is checked below.
        var figure = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var joint = model.Transform.FindDescendant("Weapon_M")!;

        GameUtils.ApplyLook(model, Hero, new EquipmentLook(4, 5), withExtraEffects: true, ShippedConfig.Manager);
        _test.Step();

        var surface = Surface(model);
        Assert.Equal("Weapon_4", surface.SharedMesh!.Name);
        // The surface is bound to the weapon joint as its only bone, so the mesh follows the hand
        // through the animations.
        Assert.Same(joint, surface.Bones.Single());
        // The blade belongs to the body mesh and can't be removed on its own, so it is hidden
        // through its bone, looked up by name in the renderer's bone list.
        Assert.True(figure.IsBoneHidden(Array.FindIndex(figure.Bones, b => b.GameObject.Name == "weapon")), "the figure's own blade is hidden");
        var effects = Effects(model);
        Assert.Equal(["glow"], effects.baseEffects.Select(e => e.Name));
        Assert.Equal(["spark"], effects.extraEffects.Select(e => e.Name));
        Assert.All(effects.baseEffects.Concat(effects.extraEffects), e => Assert.Same(joint, e.Transform.Parent));
        // The look's parts are moved out of a copy of the template, and what is left of that copy
        // must not stay behind in the scene.
        Assert.DoesNotContain(_test.Host.FindObjectsOfType<GameObject>(), o => o.Name == "Weapon_4");
    }

    [Fact]
    public void A_worn_looks_particles_are_scaled_by_the_wearers_joint_scale_once()
    {
        var model = Figure();
        // Enlarging the whole figure gives the joint a world scale other than 1. At a scale of 1,
        // particles that were never scaled would pass as well.
        model.Transform.LocalScale = new Vector3(2.5f);
        var joint = model.Transform.FindDescendant("Weapon_M")!;
        // The factor is read from the joint and not assumed to be 2.5, as scales between the root
        // and the joint count too.
        var factor = joint.LossyScale.X;
        Assert.NotEqual(1f, factor);

        GameUtils.ApplyLook(model, Hero, new EquipmentLook(4, 5), withExtraEffects: true, ShippedConfig.Manager);
        var effects = Effects(model);
        var glow = effects.baseEffects.Single().GetComponent<ParticleSystem>()!;
        var spark = effects.extraEffects.Single().GetComponent<ParticleSystem>()!;
        Assert.Equal(WeaponLookTemplates.GlowSize * factor, glow.Main.StartSize.ConstantMax, 4);
        Assert.Equal(WeaponLookTemplates.SparkSize * factor, spark.Main.StartSize.ConstantMax, 4);

        // Wearing it again starts from the template: the sizes are not scaled twice.
        GameUtils.ApplyLook(model, Hero, new EquipmentLook(4, 5), withExtraEffects: true, ShippedConfig.Manager);
        // Scaling sizes that had been scaled before would give the factor squared here.
        Assert.Equal(WeaponLookTemplates.GlowSize * factor, Effects(model).baseEffects.Single().GetComponent<ParticleSystem>()!.Main.StartSize.ConstantMax, 4);
    }

    [Fact]
    public void Without_the_extra_effects_only_the_main_ones_move_and_a_new_look_replaces_the_old_ones()
    {
        var model = Figure();
        GameUtils.ApplyLook(model, Hero, new EquipmentLook(4, 5), withExtraEffects: false, ShippedConfig.Manager);
        Assert.Equal(["glow"], Effects(model).baseEffects.Select(e => e.Name));
        // The spark belongs to the extra effects, so with the flag off the list stays empty, while
        // the config itself is still there to be read.
        Assert.Empty(Effects(model).extraEffects);

        GameUtils.ApplyLook(model, Hero, new EquipmentLook(4, 5), withExtraEffects: true, ShippedConfig.Manager);
        GameUtils.ApplyLook(model, Hero, new EquipmentLook(1, 1), withExtraEffects: true, ShippedConfig.Manager);
        _test.Step();
        Assert.Equal("Weapon_1", Surface(model).SharedMesh!.Name);
        // The name pattern covers both names before the "and" applies, so the test looks for live
        // renderers of either name. Neither effect of design 4 may remain once design 1 is worn.
        Assert.DoesNotContain(model.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name is "glow" or "spark" && !r.IsDestroyed);
        // Three looks were applied in turn, yet one config remains. A second one would leave it
        // open which list of effects is current.
        Assert.Single(model.GetComponentsInChildren<EquipmentEffectConfig>());
    }

    [Fact]
    public void A_look_without_a_template_is_logged_and_the_figure_keeps_what_it_wore()
    {
        var model = Figure();
        // Design 2 is put on first, so that there is something to lose when the next path turns
        // out to have no template.
        GameUtils.ApplyLook(model, Hero, new EquipmentLook(2, 1), withExtraEffects: false, ShippedConfig.Manager);
        using var log = Log.Capture();
        GameUtils.TransplantFromPath("Equipment/Group_1/Weapon_77", GameUtils.WeaponPartName, false, model);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Not found equipment visual: Equipment/Group_1/Weapon_77");
        // The missing template is noticed before the figure is touched, so the old mesh is still
        // in place and the weapon does not vanish.
        Assert.Equal("Weapon_2", Surface(model).SharedMesh!.Name);
    }

    [Fact]
    public void A_figure_without_a_weapon_surface_keeps_its_meshes_and_still_gets_the_effects()
    {
        // Built without the surface preparation that Figure does, which is the condition under
        // test.
        var model = CharacterRigBuilder.Build(CharacterModels.Catalog.First(s => s.Group == 1));
        using var log = Log.Capture();
        GameUtils.ApplyLook(model, Hero, new EquipmentLook(3, 4), withExtraEffects: false, ShippedConfig.Manager);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Old Surface: 0 newSurface: False weapon 1_1 Weapon_3"));
        // Applying a look does not create the missing surface; the mesh is skipped with an error.
        // The effects don't depend on the surface and are moved all the same.
        Assert.Null(model.Transform.FindDescendant(WeaponLookTemplates.SurfaceName));
        Assert.Equal(["glow"], Effects(model).baseEffects.Select(e => e.Name));
    }

    /// <summary>A small figure with a left-hand part only, and a look with a cloth effect already bound to the figure.</summary>
    [Fact]
    public void The_part_is_found_by_its_left_name_and_a_physics_effect_bound_to_the_figure_keeps_its_binding()
    {
        var target = new GameObject("Target");
        var skeleton = Child(target, "root");
        var hand = Child(skeleton, "Hand");
        // The hand has a part with the left-hand suffix only, so the search must go on to that
        // name when no other variant is found.
        Child(hand, "weapon_L");
        // This bone exists on the figure but not in the look, so a renderer already bound to it
        // has nothing to be translated to.
        var cloth = Child(target, "cape_bone");

        var look = new GameObject("Look");
        var lookHand = Child(Child(look, "root"), "Hand");
        var physic = Child(lookHand, "PhysicCape");
        var bound = physic.AddComponent<SkinnedMeshRenderer>();
        bound.Bones = [cloth.Transform];
        var loose = Child(lookHand, "Trail");
        var loosely = loose.AddComponent<SkinnedMeshRenderer>();
        // This renderer is bound to the look's own Hand. Left that way, it would follow a skeleton
        // that the figure does not move.
        loosely.Bones = [lookHand.Transform];
        var config = look.AddComponent<EquipmentEffectConfig>();
        config.baseEffects.Add(physic);
        config.baseEffects.Add(loose);

        GameUtils.TransplantAnimationAndEffects(GameUtils.WeaponPartName, look, target, withExtraEffects: false);

        var moved = target.Transform.FindDescendant("weapon_L")!.GameObject.GetComponent<EquipmentEffectConfig>()!;
        Assert.Equal(2, moved.baseEffects.Count);
        // The effects go under the figure's bone with the same name as their parent in the look,
        // here Hand, while the config sits on weapon_L.
        Assert.Same(hand.Transform, physic.Transform.Parent);
        // The binding to the figure's own bone is left as it was, in contrast to the trail below.
        Assert.Same(cloth.Transform, bound.Bones[0]);
        Assert.Same(hand.Transform, loosely.Bones[0]); // rebound to the figure's bone of that name
    }

    /// <summary>
    /// Returns the new child, so that calls can be nested to build a chain such as root and then
    /// Hand.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
