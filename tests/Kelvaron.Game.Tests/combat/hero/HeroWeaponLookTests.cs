/*
 * Tests how the equipped weapon tints the weapon part of a hero model, using a small hand-built
 * model and a loader whose promise the test settles itself. The look is created while loading is
 * pending; resolving the promise applies the colour, and rejecting it still makes the look ready.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Hero;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Combat.Hero;

public sealed class HeroWeaponLookTests : IDisposable
{
    private readonly CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the scene object and leaves the moment of loading to the test. Nothing happens
    /// until Loading is resolved or rejected; a null model serves the failing case.
    /// </summary>
    private sealed class Loader(GameObject? model) : EntitySceneObject
    {
        public readonly Promise Loading = new();
        public override IPromise LoadingPromise => Loading;
        public override void Activate() { }
        public override GameObject? SceneObject => model;
        public override void Destroy() { }
    }

    /// <summary>
    /// Both parts start with the same grey, so a tint that reached the wrong part would show on the
    /// body.
    /// </summary>
    private static (GameObject Model, MeshRenderer Weapon, MeshRenderer Body) Model()
    {
        var model = new GameObject("Hero");
        MeshRenderer Part(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(model.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("Lit") { Color = new Color(0.5f, 0.5f, 0.5f) };
            return r;
        }
        return (model, Part("weapon"), Part("Body"));
    }

    [Fact]
    public void The_equipped_weapon_colours_the_weapon_part_once_the_model_is_ready_and_follows_a_change()
    {
        var (model, weapon, body) = Model();
        var player = new MainCharacterData(1, 1, 0, null);
        var epic = player.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, default, 1, 0f, []), null);
        player.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Weapon, epic.collectId);
        var loader = new Loader(model);
        var look = new HeroWeaponLook(player, null, loader);
        Assert.Same(epic, look.CurrentWeapon());
        Assert.Equal(PromiseState.Pending, look.Ready().State);

        loader.Loading.Resolve();
        Assert.Equal(PromiseState.Resolved, look.Ready().State);
        Assert.Equal(EquipmentUtilities.RarityColor(Rarity.Epic), weapon.Material.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), body.Material.Color);

        // Taking the weapon away must bring back the part's first colour, so the look has to keep
        // it from before the tint.
        look.SetWeapon(null);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), weapon.Material.Color);
    }

    [Fact]
    public void A_model_that_fails_to_load_still_lets_the_hero_fight()
    {
        var loader = new Loader(null);
        var look = new HeroWeaponLook(new MainCharacterData(1, 1, 0, null), null, loader);
        // Capturing starts before the rejection, because the error is logged while the promise is
        // being rejected.
        using var log = Log.Capture();
        loader.Loading.Reject(new InvalidOperationException("no model"));
        Assert.Equal(PromiseState.Resolved, look.Ready().State);
        Assert.Contains(log.Errors, e => e.Message.Contains("no model", StringComparison.Ordinal));
        Assert.Null(look.CurrentWeapon());
    }
}
