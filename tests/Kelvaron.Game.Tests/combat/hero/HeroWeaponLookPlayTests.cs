/*
 * Boots the whole game and follows one weapon from the hub into a fight, then inspects the hero's
 * model there. The weapon is added to the storage and equipped through the game's own signal, so
 * the path a player triggers is the one under test. The order matters: the weapon must be worn
 * before the node starts, and the model can be examined only once it is active in the scene.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Combat.World;
using KV.Config;
using KV.Content.Templates;
using KV.Core;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Combat.Hero;

/// <summary>The real game: the hero fights holding the model of the weapon worn in the hub, its effects sized to the figure.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroWeaponLookPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_hero_fights_with_the_worn_weapons_model_and_particles_its_own_blade_staying_hidden_when_shown_again()
    {
        HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var config = _game.Get<ConfigManager>();
        var weapon = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.One, 4, 0.5f, []), config);
        _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<EquipEquipmentSignal>().Dispatch([weapon]);
        _game.Step(2);
        HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"), "the fight did not start");

        CreatureSceneObject? creature = null;
        // The lambda stores the hero it finds on each poll, so creature holds the active one when
        // Until succeeds. The limit of 600 turns a hero that does not appear into a failure
        // instead of an endless wait.
        Assert.True(_game.Until(() => (creature = KV.Combat.Commands.RunningFight.Hero(_game.Get<GlobalData>().TopContext.InjectionBinder)?.GetComponent<CreatureSceneObject>())
            is { SceneObject.ActiveInHierarchy: true }, 600), "the hero did not enter the fight");
        var model = creature!.SceneObject!;
        Assert.True(model.Transform.FindDescendant(WeaponLookTemplates.SurfaceName) is not null, "the hero holds no weapon look");
        var surface = model.Transform.FindDescendant(WeaponLookTemplates.SurfaceName)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal("Weapon_4", surface.SharedMesh!.Name);
        var joint = model.Transform.FindDescendant(WeaponLookTemplates.JointName)!;
        var effects = model.GetComponentInChildren<EquipmentEffectConfig>(includeInactive: true)!;
        var glow = effects.baseEffects.Single().GetComponent<ParticleSystem>()!;
        // The glow has to follow the scale of the joint it hangs on: at a joint scale of 0.5 the
        // expected size is half of GlowSize, compared to four decimals.
        Assert.Equal(WeaponLookTemplates.GlowSize * joint.LossyScale.X, glow.Main.StartSize.ConstantMax, 4);
        Assert.Single(effects.extraEffects);

        var figure = model.GetComponentsInChildren<SkinnedMeshRenderer>().First(s => s != surface);
        var blade = Array.FindIndex(figure.Bones, b => b.GameObject.Name == "weapon");
        Assert.True(figure.IsBoneHidden(blade), "the figure's own blade shows beside the look");
        // A skill that hides the hero and shows it again leaves the own blade hidden and the look shown.
        creature.HideRenderers();
        Assert.True(surface.IsBoneHidden(0));
        creature.ShowRenderers();
        Assert.True(figure.IsBoneHidden(blade), "showing the hero again brought its own blade back");
        Assert.False(surface.IsBoneHidden(0));
    }
}
