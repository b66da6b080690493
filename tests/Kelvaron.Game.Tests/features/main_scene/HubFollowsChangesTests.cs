/*
 * Boots the full game for each test case, brings a new player to the hub through
 * HubSteps.NewPlayerOnHub and checks that what the hub draws agrees with the hero's data. Changes
 * arrive by clicks, by dispatched signals or by direct edits of the data followed by Refresh.
 * Frames are then stepped or polled before anything is read, because labels and popups catch up
 * over frames. Expected values mostly come from the game's own rules, such as PowerRating,
 * EquipmentUtilities and the config, so retuned numbers need few edits here. The shared collection
 * keeps xUnit from running these tests beside others that use it.
 */
using Kelvaron.Engine;
using System.Globalization;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>
/// The real hub, headless: a worn weapon levelled four times in quick taps shows its new stat in its panel, and the
/// hub's power line under it follows the level-ups.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HubFollowsChangesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so gold, levels and items given in one test never
    /// reach another.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Markup is stripped first so that digits inside tags are not counted; the rest keeps its
    /// digits alone, so "Power 12,345" becomes "12345" and compares equal to an ungrouped number.
    /// </summary>
    private static string Digits(string? text) => new(Kelvaron.Widgets.TextMarkup.Strip(text).Where(char.IsDigit).ToArray());

    [Fact]
    public void Quick_level_ups_show_the_new_stat_in_the_panel_and_the_hub_power_follows()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        // The gold pays for the four level-ups below; a tap that could not be paid for would break
        // the level count.
        hero.Gold.Add(5_000_000, RewardSource.Recycle);
        _game.Step(40);
        var bar = _game.Find<MainPopup>()!.GameObject.GetComponentInChildren<ResourcesView>()!;
        var powerBefore = PowerRating.RatePlayer(hero, config);
        // The power line must have settled on the starting value first, otherwise the later change
        // would have no firm baseline.
        Assert.True(_game.Until(() => Digits(bar.lb_power!.Text) == powerBefore.ToString(CultureInfo.InvariantCulture), 60), bar.lb_power!.Text);

        // The worn weapon's cell on the hub opens its panel over the hub.
        var weapon = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        // The button's name carries the slot's index in SlotOrder, so computing it here keeps the
        // click on the weapon if that order changes.
        _game.Click(_game.Object("btn_slot" + Array.IndexOf(MainHubView.SlotOrder, EquipmentSlot.Weapon))!);
        // The popup being on top is not enough: the left side's container must be active too,
        // since the panel is taken from there.
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup { leftSide.Container.GameObject.ActiveSelf: true }, 60));
        var panel = ((ComparePopup)_game.TopmostPopup!).leftSide!.Container;
        _game.Step(12);
        var levelUp = panel.Button<LevelUp>()!;
        var levelBefore = weapon.Level;
        // Taps faster than the count-up: each starts while the last one's count still runs.
        for (var i = 0; i < 4; i++)
        {
            _game.Click(levelUp.GameObject);
            _game.Step(6);
        }
        // Every tap has to count, including those that land while the number is still running.
        Assert.Equal(levelBefore + 4, weapon.Level);

        // Once the count-up has run, the panel shows the stat the item has now.
        _game.Step((int)(panel.countUpDuration * 60) + 10);
        // The expected stat is computed from the item after its four levels and cut to a whole
        // number, so a panel stopped at an in-between count fails.
        var stat = (int)EquipmentUtilities.GetMainStat(weapon, EquipmentUtilities.CharacterOf(hero), config);
        Assert.Equal(EquipmentUtilities.GetStatValueText(stat, EquipmentUtilities.GetMainStatType(weapon.EquipmentConfigId, config), true),
            Kelvaron.Widgets.TextMarkup.Strip(panel.lb_mainStat!.Text));

        // Back on the hub, the power line shows the power the level-ups gave.
        var powerAfter = PowerRating.RatePlayer(hero, config);
        // Without this difference the last check would pass even if the power line had never been
        // updated.
        Assert.NotEqual(powerBefore, powerAfter);
        _game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "on top: " + _game.TopmostPopup?.GetType().Name);
        // The bar was found before the panel opened, so this same view has to pick up the new
        // power once the hub is back on top.
        Assert.True(_game.Until(() => Digits(bar.lb_power!.Text) == powerAfter.ToString(CultureInfo.InvariantCulture), 60), bar.lb_power!.Text);
    }

    /// <summary>
    /// Each value selects one branch of the switch in the test below. A new value needs both an
    /// InlineData row and a case there, because an unhandled value would change nothing and raise
    /// no error.
    /// </summary>
    public enum Change { Ascend, Evolve, Recycle, HeroLevelUp, GemSocketed }

    [Theory]
    [InlineData(Change.Ascend)]
    [InlineData(Change.Evolve)]
    [InlineData(Change.Recycle)]
    [InlineData(Change.HeroLevelUp)]
    [InlineData(Change.GemSocketed)]
    public void After_each_change_the_hub_lists_what_is_held_and_shows_one_power_everywhere(Change change)
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        hero.Gold.Add(5_000_000, RewardSource.Developer);
        hero.InventoryData.DustStock.AddAmount(1_000_000, RewardSource.Developer);
        var questions = new List<KV.Scenes.ShowConfirmPopupParameter>();
        // Confirmation requests are gathered here instead of being clicked in a popup; the
        // listener must be in place before the change is dispatched.
        binder.GetInstance<KV.Scenes.ShowConfirmPopupSignal>().AddListener(questions.Add);
        EquipmentCollectData Give(Rarity rarity, EquipmentGrade grade)
        {
            var piece = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, rarity, grade, 2, 0.05f, []), config);
            return piece;
        }
        // Two pieces of one design in the bag, shown on the hub before the change.
        var (rarity, grade) = change == Change.Evolve ? (Rarity.Epic, EquipmentGrade.Two) : (Rarity.Magic, EquipmentGrade.One);
        // Ascend and Evolve raise this piece and spend the other one. Evolve gets an Epic pair of
        // grade Two, while the remaining changes get a Magic pair of grade One.
        var item = Give(rarity, grade);
        var material = Give(rarity, grade);
        var hub = _game.Find<MainHubView>()!;
        // The rings went straight into storage, so the hub is refreshed by hand; the inventory
        // text read next is then a baseline that already counts both.
        hub.Refresh();
        _game.Step(10);
        var bagged = Kelvaron.Widgets.TextMarkup.Strip(hub.lb_inventory!.Text);

        switch (change)
        {
            case Change.Ascend:
                binder.GetInstance<AscendEquipmentSignal>().Dispatch(item, [material]);
                break;
            case Change.Evolve:
                binder.GetInstance<EvolveEquipmentSignal>().Dispatch(item, [material]);
                break;
            case Change.Recycle:
                // RecycleSignal carries no item, so the piece has to be selected first.
                binder.GetInstance<SelectRecycleItemSignal>().Dispatch(material);
                binder.GetInstance<RecycleSignal>().Dispatch();
                break;
            case Change.HeroLevelUp:
                binder.GetInstance<KV.Account.AddHeroExpSignal>().Dispatch(5_000_000, hero);
                break;
            case Change.GemSocketed:
                // The gem's shape is looked up from its stat in the config rather than written
                // down.
                var gem = hero.ItemStorage.AddNewGem(new GemId(ItemStatType.AtkFlat, Rarity.Legendary, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, config)), config);
                var slot = new MasterySlotKey(1, 1, MasterySlotShape.Triangle);
                binder.GetInstance<KV.Feature.MT.EquipGemSignal>().Dispatch(new KV.Feature.MT.EquipGemRequest(slot, gem, PresetMode.Pve));
                break;
        }
        // ToList walks a copy, so a confirmation that raises a further question can add to the
        // list without breaking the loop; such a later question is not answered here.
        foreach (var question in questions.ToList()) question.Confirm!();
        _game.Step(30);
        // Whatever the change opened is closed again: the hub is what the player sees.
        for (var i = 0; i < 8 && _game.TopmostPopup is not MainPopup; i++)
        {
            // Escape is pressed only while something other than the hub is on top, at most eight
            // times, so a popup that refuses to close ends in the failed assertion below rather
            // than an endless loop.
            _game.Press(Kelvaron.Engine.Key.Escape);
            _game.Step(30);
        }
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 120), "on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Step(40);

        // The format groups thousands, so 12345 becomes "12,345". The hero title must match that
        // text exactly, while the resource bar is compared by digits alone.
        var power = PowerRating.RatePlayer(hero, config).ToString("#,0", CultureInfo.InvariantCulture);
        var title = Kelvaron.Widgets.TextMarkup.Strip(hub.lb_hero!.Text);
        // The trailing space stops "Level 1" from matching "Level 12".
        Assert.Contains("Level " + ((int)hero.Level).ToString(CultureInfo.InvariantCulture) + " ", title);
        Assert.EndsWith("Power " + power, title);
        var bar = _game.Find<MainPopup>()!.GameObject.GetComponentInChildren<ResourcesView>()!;
        Assert.Equal(Digits(power), Digits(bar.lb_power!.Text));
        // Worn pieces are left out, as the inventory line counts the bag only. The slash after the
        // number keeps a count of 1 from matching 12.
        var held = hero.InventoryData.Equipments.Count(e => !EquipmentUtilities.IsEquipped(e, hero));
        Assert.StartsWith("Inventory  " + held.ToString(CultureInfo.InvariantCulture) + "/", Kelvaron.Widgets.TextMarkup.Strip(hub.lb_inventory!.Text));
        // These three changes use up a ring, so the line must differ from the baseline; the other
        // two are given no equipment to spend.
        if (change is Change.Ascend or Change.Evolve or Change.Recycle) Assert.NotEqual(bagged, Kelvaron.Widgets.TextMarkup.Strip(hub.lb_inventory!.Text));
        // A cell that still held a piece already spent would find nothing under its collectId;
        // empty cells are skipped.
        for (var i = 0; i < MainHubView.InventoryCells; i++)
            if (hub.InventoryItem(i) is { } shown) Assert.NotNull(hero.InventoryData.GetEquipment(shown.collectId));
    }

    [Fact]
    public void Worn_and_bagged_pieces_show_as_item_cells_with_their_pictures_and_a_closed_slot_says_when_it_opens()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<ConfigManager>();
        _game.Step(10);
        var hub = _game.Find<MainHubView>()!;
        var shown = 0;
        for (var i = 0; i < MainHubView.SlotOrder.Length; i++)
        {
            var cell = hub.slotCells[i]!;
            Assert.True(cell.GameObject.ActiveInHierarchy);
            // The cell was checked as visible before this line, so an empty slot still has to show
            // its cell; only the picture check is skipped.
            if (hub.SlotItem(i) is not { } worn) continue;
            shown++;
            // The expected picture comes from the reward view of the same item, which ties the
            // hub's icon to the one shown when the piece is given as a reward.
            var look = new EquipmentRewardLogic(worn).RewardVisualInfo(hero, config);
            Assert.Equal(look.IconName(), cell.sp_icon!.SpriteName);
        }
        // If no slot held an item the loop would have compared no pictures and passed, so at least
        // one is required.
        Assert.True(shown > 0, "the new hero wears nothing");
        for (var i = 0; i < MainHubView.InventoryCells; i++)
        {
            if (hub.InventoryItem(i) is not { } bagged) continue;
            Assert.True(hub.inventoryCells[i]!.GameObject.ActiveInHierarchy);
            Assert.Equal(new EquipmentRewardLogic(bagged).RewardVisualInfo(hero, config).IconName(), hub.inventoryCells[i]!.sp_icon!.SpriteName);
        }
        // The bomb slot of a level 1 hero is closed: it says the level that opens it.
        var bomb = hub.potionSlotButtons[1]!.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!.Text;
        // The second potion button, index 1, belongs to PotionSlot.Slot2, and the level it must
        // name is read from the config.
        var opens = PotionSlotUtils.GetPotionSlotRequiredLevel(PotionSlot.Slot2, config);
        Assert.Contains("Opens at level " + opens.ToString(CultureInfo.InvariantCulture), bomb);
    }

    [Fact]
    public void Every_piece_on_the_hub_gives_its_level_in_its_cell_the_same_way_and_never_in_its_name()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        _game.Step(10);
        var hub = _game.Find<MainHubView>()!;
        // One worn piece levelled, the others as they came (a piece of level 0 shows no level text).
        var worn = Enumerable.Range(0, MainHubView.SlotOrder.Length).Select(hub.SlotItem).First(i => i is not null)!;
        // The level is set on the item directly, with no signal sent, so the Refresh that follows
        // is what brings it to the cell.
        worn.SetLevel(3);
        hub.Refresh();
        _game.Step(2);
        var pieces = 0;
        // Counts the piece and holds a worn or a bagged cell to the same rule: the level text sits
        // in the cell's bottom left label, and the button's caption has no "Lv." in it.
        void Check(ItemView cell, Kelvaron.Widgets.UISprite button, EquipmentCollectData item)
        {
            pieces++;
            Assert.Equal(EquipmentUtilities.GetLevelText(item.Level), cell.lb_bottomLeft!.Text);
            var caption = button.Transform.Find("Label")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!.Text;
            Assert.DoesNotContain("Lv.", caption);
        }
        for (var i = 0; i < MainHubView.SlotOrder.Length; i++)
            if (hub.SlotItem(i) is { } item) Check(hub.slotCells[i]!, hub.slotButtons[i], item);
        for (var i = 0; i < MainHubView.InventoryCells; i++)
            if (hub.InventoryItem(i) is { } item) Check(hub.inventoryCells[i]!, hub.inventoryButtons[i], item);
        // At least two pieces are needed for the comparison to cover more than the one levelled
        // above.
        Assert.True(pieces > 1);
        // The literal text pins what GetLevelText must produce for level 3; Check alone would
        // accept any wording, since it calls the same method for its expected value.
        Assert.Equal("Lv.3", hub.slotCells[Enumerable.Range(0, MainHubView.SlotOrder.Length).First(i => hub.SlotItem(i) == worn)]!.lb_bottomLeft!.Text);
    }
    [Fact]
    public void A_worn_slots_name_stands_clear_of_its_picture_inside_its_card()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(10);
        var hub = _game.Find<MainHubView>()!;
        for (var i = 0; i < MainHubView.SlotOrder.Length; i++)
        {
            // Card, picture and name are measured in the same world units. A picture ending at 100
            // needs the name to start at 104 or later, and a card ending at 300 needs it to end by
            // 298. Empty slots are measured too.
            var card = Rect(hub.slotButtons[i]!);
            var picture = Rect(hub.slotCells[i]!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!);
            var caption = Rect(hub.slotButtons[i]!.Transform.Find("Label")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!);
            // A gap to the picture's right edge, and room to the card's edge.
            Assert.True(caption.L >= picture.R + 4f, $"slot {i}: the name starts at {caption.L}, the picture ends at {picture.R}");
            Assert.True(caption.R <= card.R - 2f, $"slot {i}: the name ends at {caption.R}, the card at {card.R}");
        }
    }

    /// <summary>A widget's drawn rectangle in world units: left, bottom, right, top.</summary>
    private static (float L, float B, float R, float T) Rect(Kelvaron.Widgets.UIWidget widget)
    {
        // Corner 0 supplies left and bottom, corner 2 right and top. Two opposite corners describe
        // the widget only while it is not rotated.
        var c = widget.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void The_hero_stands_on_the_backdrop_between_the_hubs_panels_holding_its_weapon_and_the_profile_moves_it_aside()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        _game.Step(10);
        var backdrop = _game.Find<Background>()!;
        var preview = backdrop.hero!;
        Assert.Equal(BackgroundStageKind.Main, backdrop.Stage);
        Assert.True(preview.GameObject.ActiveInHierarchy);
        // The preview must show the hero's own group and sub id, not merely some model.
        Assert.Equal(new CharacterId(hero.GroupId, hero.SubId), preview.stage!.Shown);
        Assert.NotNull(preview.stage.Model);
        Assert.Equal(KV.Core.EquipmentLook.LookOfSlot(hero, EquipmentSlot.Weapon), preview.Worn);

        // The hero's picture lies in the gap between the two panels, behind none of the hub's cells.
        var picture = Rect(preview.stage.Texture!);
        var equipped = Rect(_game.Object("EquippedPanel")!.GetComponent<Kelvaron.Widgets.UIWidget>()!);
        var bagged = Rect(_game.Object("InventoryPanel")!.GetComponent<Kelvaron.Widgets.UIWidget>()!);
        // Only the horizontal extents are compared, and either side may overlap by up to half a
        // unit.
        Assert.True(equipped.R <= picture.L + 0.5f && picture.R <= bagged.L + 0.5f, $"the hero {picture} overlaps a panel {equipped} {bagged}");

        // The profile puts the hero on its own stage; back on the hub the hero returns to the middle.
        var signal = _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<ShowMainBackgroundViewSignal>();
        signal.Dispatch(new MainBackgroundParameter(MainBackgroundKind.AccountProfile));
        _game.Step(2);
        Assert.Equal(BackgroundStageKind.AccountProfile, backdrop.Stage);
        // The preview object fetched at the start is read throughout, so the same hero has to move
        // aside and come back.
        Assert.Equal(Background.ProfileX, preview.Transform.LocalPosition.X);
        signal.Dispatch(new MainBackgroundParameter(MainBackgroundKind.Main));
        _game.Step(2);
        Assert.Equal(Background.MainX, preview.Transform.LocalPosition.X);
        Assert.True(preview.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_stream_behind_the_hero_ripples_and_runs_under_the_fires_light_and_shows_over_the_hubs_own_place_alone()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(10);
        var backdrop = _game.Find<Background>()!;
        var scenery = backdrop.scenery!;
        Assert.True(scenery.GameObject.ActiveInHierarchy);
        var camera = scenery.SceneryCamera!;
        Assert.True(camera.GameObject.ActiveInHierarchy && camera.Enabled);
        // The backdrop shows the scenery camera's picture, which passes through the lighting material lit by the light camera.
        Assert.Equal(camera.TargetTexture, scenery.Texture!.MainTexture);
        Assert.Same(scenery.Lighting, camera.ImageFilter);
        Assert.Equal(CameraImageShaders.LightingShader, camera.ImageFilter!.ImageMaterial!.Shader);
        // The light camera draws into the lighting's render texture, and the next line requires
        // the material to read that same texture; if the two keys parted, the light would never
        // reach the picture.
        Assert.Equal(scenery.Lighting!.renderTexture!.Key, scenery.LightCamera!.TargetTexture);
        Assert.Equal(scenery.Lighting.renderTexture.Key, camera.ImageFilter.ImageMaterial.GetTexture(CameraImageShaders.LightTextureProperty));
        // A result of 0 means the two cameras share no layer: masks 4 and 8 give 0, while 4 and 12
        // would give 4. Neither camera then draws what belongs to the other.
        Assert.Equal(0, camera.CullingMask & scenery.LightCamera.CullingMask);

        // The water ripples and its texture runs on.
        var waves = scenery.Waves!;
        // Vertices and texture entry are read before the frames run and compared afterwards, so
        // the earlier readings must stay unchanged while the water moves.
        var surface = waves.Mesh!.Vertices;
        var texture = waves.material!.GetTexture(KV.Feature.FX.WavesScript.MainTexture);
        _game.Step(40);
        Assert.NotEqual(surface, waves.Mesh.Vertices);
        Assert.NotEqual(texture, waves.material.GetTexture(KV.Feature.FX.WavesScript.MainTexture));

        // The armoury's picture has no stream: the scenery and its cameras rest until the hub shows again.
        var signal = _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<ShowMainBackgroundViewSignal>();
        signal.Dispatch(new MainBackgroundParameter(MainBackgroundKind.Inventory));
        _game.Step(2);
        // Both the scenery object and its camera must be inactive, so the stream is not drawn
        // behind a picture that lacks it; returning to Main has to wake the camera again.
        Assert.False(scenery.GameObject.ActiveInHierarchy);
        Assert.False(camera.GameObject.ActiveInHierarchy);
        signal.Dispatch(new MainBackgroundParameter(MainBackgroundKind.Main));
        _game.Step(2);
        Assert.True(camera.GameObject.ActiveInHierarchy);
    }
}
