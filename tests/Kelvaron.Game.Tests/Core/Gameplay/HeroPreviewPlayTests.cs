/*
 * Plays the game from a new hero to the equipment screen and checks the model shown there. The
 * path is fixed: win the first fight, return to the hub, open the equipment popup, then close it.
 * Each change of screen is awaited with a frame limit, since popups do not change in the same
 * frame as the click. The expected values come from the hero's own data, so the test does not
 * depend on which hero or weapon the new game hands out.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Core.Gameplay;

/// <summary>The hero's model on the equipment screen, as a player who won the first fight sees it.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroPreviewPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_equipment_screen_shows_the_current_hero_wearing_its_weapons_look_and_stops_drawing_it_when_closed()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(_game);
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 240));

        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120));
        _game.Step(2);
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        var preview = screen.GetComponentInChildren<CurrentHeroPreview>()!;
        var hero = _game.Get<MainCharacterData>();
        // The stage must show the very character in the hero data, matched by group and sub id.
        Assert.Equal(new CharacterId(hero.GroupId, hero.SubId), preview.stage!.Shown);
        Assert.True(preview.stage.PreviewCamera!.IsActiveAndEnabled);
        Assert.True(preview.stage.Preview!.animation!.IsPlayingAny);

        // It wears the look of the weapon it has equipped.
        var weapon = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        // The weapon's look is checked twice: by the mesh on the model, whose name ends in the
        // equipped item's config id, and by the look the preview reports as worn.
        var surface = preview.stage.Model!.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName)!;
        Assert.Equal("Weapon_" + weapon.EquipmentConfigId.Id, surface.GameObject.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.Name);
        Assert.Equal(EquipmentLook.LookOfItem(weapon), preview.Worn);

        screen.Close();
        // Closing may take several frames, so the camera is checked only once the popup's object
        // is inactive.
        Assert.True(_game.Until(() => !screen.GameObject.ActiveInHierarchy, 60));
        Assert.False(preview.stage.PreviewCamera.IsActiveAndEnabled);
    }
}
