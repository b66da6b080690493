/*
 * Drives the running game through the hero selection screen: tabs, the model on the backdrop,
 * zoom, creation, trial fights and the name entry. Each test boots its own game, and nearly all
 * begin with OpenSelection, which waits for the title, taps and returns the active popup. From
 * there a test either clicks through the driver or calls the popup's handlers directly, then steps
 * frames before reading the result. Models can arrive later than the choice itself, so tests poll
 * with Until before touching stage.Model. Services shared between scenes come from _game.Cross,
 * while signals come from the current scene's binder through Scene.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.CS;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so the games booted here
/// and in other classes of this collection do not overlap.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CharacterSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also gets a fresh boot.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Opens the screen from the title. The log is captured before the wait, because the tap may
    /// only come after the message that the title accepts it.
    /// </summary>
    private Popup OpenSelection()
    {
        using var log = Log.Capture();
        Assert.True(_game.Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(_game.Until(() => _game.Find<Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        return _game.Find<Popup>()!;
    }

    /// <summary>
    /// Looked up on each call rather than kept, so a call after a scene change gets the binder of
    /// the scene then current.
    /// </summary>
    private IInjectionBinder Scene() => _game.Cross.GetInstance<GameState>().CurrentContext().InjectionBinder;

    /// <summary>The backdrop's stage on which the choice's hero stands.</summary>
    private KV.Feature.MS.Background Backdrop() => _game.Find<KV.Feature.MS.Background>()!;

    /// <summary>
    /// Needs a loaded backdrop: both lookups assert non-null, so call it only after OpenSelection.
    /// </summary>
    private KV.Core.Gameplay.ModelPreviewStage HeroStage() => Backdrop().selectionHero!;

    /// <summary>
    /// Null counts as not shown, so a True check demands both that the widget exists and that it is
    /// active.
    /// </summary>
    private static bool Shown(UIWidget? widget) => widget is not null && widget.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(HeroType.Vodire, "Warrior", "icon_role_warrior", "Vodire")]
    [InlineData(HeroType.Vezivi, "Assassin", "icon_role_assassin", "Vezivi")]
    [InlineData(HeroType.Ilsara, "Lancer", "icon_role_lancer", "Ilsara")]
    public void A_heros_tab_shows_its_name_role_and_role_icon_and_every_hero_has_a_tab(HeroType hero, string role, string icon, string name)
    {
        var selection = OpenSelection();
        // Compares sequences, so the tabs must also stand in the order of the enum, with none
        // missing or doubled.
        Assert.Equal(Enum.GetValues<HeroType>(), selection.tabs.Select(t => t.Hero));
        _game.Click(selection.tabs.Single(t => t.Hero == hero).Tab);
        _game.Step(2);
        Assert.Equal(hero, selection.Selected);
        Assert.Equal(name, selection.lb_heroName!.Text);
        Assert.Equal(role, selection.lb_role!.Text);
        Assert.Equal(icon, selection.sp_roleIcon!.SpriteName);
        Assert.True(Shown(selection.sp_roleIcon));
        // The role icon comes from the icon atlas, sized by its height.
        Assert.Equal(RoleDisplay.RoleIconHeight, selection.sp_roleIcon.Height);
        Assert.Same(KV.Core.GameUtils.FindAtlasForSprite(icon, KV.Core.Resources.AtlasNames.ICON_ATLAS, null), selection.sp_roleIcon.Atlas);
        // Each of the hero's three skills stands in a skill view with its own picture, the one its fight button shows.
        Assert.All(selection.skillViews, v => Assert.True(v is { GameObject.ActiveInHierarchy: true }));
        // The skill views follow the order of shownSkills, compared position by position.
        Assert.Equal(selection.shownSkills.Select(s => s!.GetSkillId()), selection.skillViews.Select(v => v!.Presenter!.Skill()));
        var pictures = selection.skillViews.Select(v => v!.icon!.SpriteName).ToList();
        // Three different names rule out one fallback picture standing in for several skills.
        Assert.Equal(3, pictures.Distinct().Count());
        Assert.Equal(selection.shownSkills.Select(s => new KV.Combat.Hud.SkillIdIconSource(s!.GetSkillId()).SpriteName()), pictures);
        // ... from the skill icon atlas that holds it, as the fight's buttons take it.
        foreach (var (view, picture) in selection.skillViews.Zip(pictures))
            Assert.Same(KV.Core.GameUtils.FindAtlasForSprite(picture!, "SkillIcon", null), view!.icon!.Atlas);
    }

    /// <summary>
    /// The number is read from the end of the text: "CHARACTER_ROLE_2" gives 2 and a bare "3" gives
    /// 3. With no number to read, as for null or a trailing underscore, the result is 1.
    /// </summary>
    [Theory]
    [InlineData("CHARACTER_ROLE_2", 2)]
    [InlineData("3", 3)]
    [InlineData(null, 1)]
    [InlineData("CHARACTER_ROLE_", 1)]
    public void A_selection_rows_role_reads_as_its_number(string? text, int role) => Assert.Equal(role, RoleDisplay.RoleNumber(text));

    [Fact]
    public void Choosing_a_hero_sends_its_group_and_weapon_look_through_the_preview_signal_which_the_preview_follows()
    {
        var selection = OpenSelection();
        var sent = new List<(int Group, KV.Core.EquipmentLook Look)>();
        var signal = Scene().GetInstance<KV.Core.Popups.ShowCharacterPreviewSignal>();
        // A named local function, so that the same handler can be both added and removed.
        void Record(int group, KV.Core.EquipmentLook look) => sent.Add((group, look));
        // Added after the screen has opened, so the preview of the first hero is not in the list
        // and the click below must account for its single entry.
        signal.AddListener(Record);
        try
        {
            _game.Click(selection.tabs.First(t => t.Hero == HeroType.Vezivi).Tab);
            _game.Step(2);
            Assert.Equal([(2, KV.Core.EquipmentLook.Empty)], sent);
            Assert.True(_game.Until(() => HeroStage().Model is not null));
            // Shown names the model as group and index, so hero 2 reads "2_1".
            Assert.Equal("2_1", HeroStage().Shown!.Text);

            // Whoever sends it, the preview shows the hero and weapon look it names.
            signal.Dispatch(3, KV.Core.EquipmentLook.Empty);
            _game.Step(2);
            // Sent past the tabs: the stage and the backdrop follow the signal itself, not the
            // popup's selection.
            Assert.Equal("3_1", HeroStage().Shown!.Text);
            Assert.Equal(3, Backdrop().SelectedCharacter);
        }
        finally
        {
            signal.RemoveListener(Record);
        }
    }

    [Fact]
    public void The_hero_stands_on_the_backdrop_whose_preview_follows_the_signal_while_hidden_and_whose_zoom_waits_for_it_to_show()
    {
        var selection = OpenSelection();
        // Nothing of the choice covers the backdrop: no dim, no frame over the whole screen.
        Assert.False(selection.Transform.Find("Mask")!.GameObject.ActiveInHierarchy);
        Assert.False(selection.Transform.Find("Background")!.GameObject.ActiveInHierarchy);
        var backdrop = Backdrop();
        Assert.Equal(KV.Feature.MS.BackgroundStageKind.CharacterSelection, backdrop.Stage);
        // The backdrop's other hero must be hidden, or two models would show at once.
        Assert.False(backdrop.hero!.GameObject.ActiveInHierarchy);
        var stage = HeroStage();
        Assert.True(_game.Until(() => stage.Model is not null));
        // Read before hiding, to prove below that a zoom sent to the hidden backdrop changes
        // nothing.
        var slide = stage.SlideValue;
        // The hero stands a tenth larger than on the hub, on the lit ring under its feet.
        Assert.Equal(new System.Numerics.Vector3(1.1f), stage.Model!.Transform.LocalScale);
        var ring = backdrop.wg_selectionModelParent!.Transform.Find("Ring")!.GameObject;
        Assert.True(ring.ActiveInHierarchy);
        // Y grows upwards, so the ring must lie more than a third of the selection's height below
        // the stage's centre to be at the feet.
        Assert.True(ring.Transform.LocalPosition.Y < stage.Transform.LocalPosition.Y - KV.Feature.MS.Background.SelectionHeight / 3f);

        backdrop.GameObject.SetActive(false);
        Scene().GetInstance<KV.Core.Popups.ShowCharacterPreviewSignal>().Dispatch(2, KV.Core.EquipmentLook.Empty);
        Scene().GetInstance<KV.Core.Popups.ZoomCharacterSignal>().Dispatch(0.04f);
        // The two signals differ while the backdrop is hidden: the choice is taken in at once, the
        // zoom is dropped.
        Assert.Equal(2, backdrop.SelectedCharacter);
        Assert.Equal(slide, stage.SlideValue, 3);

        backdrop.Show(new KV.Feature.MS.MainBackgroundParameter(MainBackgroundKind.CharacterSelection));
        // Waits for group 2 as well as for a model, since a model alone could still be that of the
        // first hero.
        Assert.True(_game.Until(() => stage.Model is not null && stage.Shown!.GroupId == 2));
        Scene().GetInstance<KV.Core.Popups.ZoomCharacterSignal>().Dispatch(0.04f);
        // Rest at 0.8 plus one step of 0.04. Had the step sent while hidden been applied late,
        // this would read 0.88.
        Assert.Equal(0.84f, stage.SlideValue, 3);
    }

    [Fact]
    public void A_glowing_weapon_on_the_choices_larger_hero_glows_a_tenth_larger_too()
    {
        OpenSelection();
        var stage = HeroStage();
        Assert.True(_game.Until(() => stage.Model is not null));
        Scene().GetInstance<KV.Core.Popups.ShowCharacterPreviewSignal>().Dispatch(1, new KV.Core.EquipmentLook(4, 5));
        // Reads stage.Model afresh on every poll, because a new look may bring a new model and a
        // kept reference would then be stale.
        KV.Core.EquipmentEffectConfig? Effects() => stage.Model?.GetComponentInChildren<KV.Core.EquipmentEffectConfig>();
        Assert.True(_game.Until(() => Effects() is { baseEffects.Count: > 0 }), "the look's glow did not come onto the hero");
        var glow = Effects()!.baseEffects.Single().GetComponent<ParticleSystem>()!;
        var joint = glow.Transform.Parent!;
        // Dividing by the scale of the model's parent takes out the stage's own scaling and leaves
        // the 1.1 of the larger hero.
        Assert.Equal(1.1f, joint.LossyScale.X / stage.Model!.Transform.Parent!.LossyScale.X, 3);
        // The particle size has to carry the joint's world scale itself; an unscaled GlowSize
        // would leave the glow too small for the weapon.
        Assert.Equal(KV.Content.Templates.WeaponLookTemplates.GlowSize * joint.LossyScale.X, glow.Main.StartSize.ConstantMax, 3);
    }

    [Fact]
    public void Each_hero_without_a_record_holds_the_weapon_of_its_kind_on_its_own_weapon_joint()
    {
        var selection = OpenSelection();
        var config = _game.Get<ConfigManager>();
        var meshes = new Dictionary<HeroType, SkinnedMeshRenderer>();
        foreach (var hero in Enum.GetValues<HeroType>())
        {
            _game.Click(selection.tabs.First(t => t.Hero == hero).Tab);
            _game.Step(2);
            // No record means the empty look, so the weapon seen below is the hero's default one.
            Assert.Equal(KV.Core.EquipmentLook.Empty, Backdrop().SelectedLook);
            // The group is checked along with the model, or the previous hero's model could pass
            // and its weapon be stored under this hero.
            Assert.True(_game.Until(() => HeroStage().Model is not null && HeroStage().Shown!.GroupId == CharacterSelectionUtils.GroupIdOf(hero)));
            var model = HeroStage().Model!;
            var id = new CharacterId(CharacterSelectionUtils.GroupIdOf(hero), 1);
            // Even the empty look must resolve to a path for the weapon slot; an empty path would
            // leave the hero without a weapon.
            Assert.NotEqual(string.Empty, KV.Core.GameUtils.LookPath(id, EquipmentSlot.Weapon, KV.Core.EquipmentLook.Empty, config));
            // The look's weapon sits on the surface made for it, not on the figure's own weapon parts, bound to the model's own bones.
            var surface = model.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.NotNull(surface.SharedMesh);
            // A bone outside this model would make the weapon follow another skeleton, or none.
            Assert.All(surface.Bones, b => Assert.True(b is not null && b.IsChildOf(model.Transform)));
            meshes[hero] = surface;
        }
        // How far along its bone the look reaches: a spear's head far out, a greatsword's blade, daggers' short blades.
        static float Reach(SkinnedMeshRenderer r) => r.SharedMesh!.Parts.Max(p => p.Shape!.Value.Translation.X);
        var sword = meshes[HeroType.Vodire];
        var daggers = meshes[HeroType.Vezivi];
        var spear = meshes[HeroType.Ilsara];
        // One bone means the weapon hangs from a single joint, unlike the daggers, which need one
        // for each hand.
        Assert.Equal(1, sword.SharedMesh!.BoneCount);
        // The three ranges do not overlap: daggers stay below 0.4, the greatsword lies between 0.4
        // and 0.8, the spear goes beyond 1. A swapped weapon therefore fails.
        Assert.InRange(Reach(sword), 0.4f, 0.8f);
        // Two daggers: one in the weapon hand, one in the off hand.
        Assert.Equal(["Weapon_M", "Hand_L"], daggers.Bones.Select(b => b.GameObject.Name));
        // The bone list alone does not prove that both are used; this checks that the mesh has
        // parts on bone 0 and on bone 1.
        Assert.Equal([0, 1], daggers.SharedMesh!.Parts.Select(p => p.Bone).Distinct().Order());
        Assert.True(Reach(daggers) < 0.4f);
        Assert.Equal(1, spear.SharedMesh!.BoneCount);
        Assert.True(Reach(spear) > 1f);
    }

    [Fact]
    public void Holding_a_zoom_button_moves_the_hero_along_the_cameras_line_within_its_travel_and_a_new_hero_starts_at_rest()
    {
        var selection = OpenSelection();
        var stage = HeroStage();
        Assert.True(_game.Until(() => stage.Model is not null));
        // A hero rests at 0.8 of the travel, which leaves 0.2 for moving nearer.
        Assert.Equal(0.8f, stage.SlideValue, 3);
        var rest = stage.Model!.Transform.LocalPosition.Z;

        // Nearer: a step a frame while held, up to the end of the travel, and no further.
        _game.Hold(_game.ScreenPositionOf(selection.btn_zoomIn!.GameObject));
        _game.Step(3);
        // After three frames the slide has moved at least to 0.84 but not yet reached the end at
        // 1, so it goes in steps and does not jump.
        Assert.InRange(stage.SlideValue, 0.84f, 0.99f);
        Assert.True(stage.Model!.Transform.LocalPosition.Z < rest);
        // More frames than the remaining travel needs, so the value must stop at 1 while the
        // button is still held.
        _game.Step(20);
        _game.Release();
        Assert.Equal(1f, stage.SlideValue, 3);
        var nearest = stage.Model!.Transform.LocalPosition.Z;
        // The position is measured from rest: 0.8 to 1 is 0.2 of SlideTravel, and nearer to the
        // camera is negative Z.
        Assert.Equal(-0.2f * KV.Core.Gameplay.ModelPreviewStage.SlideTravel, nearest, 3);
        _game.Step(5);
        Assert.Equal(1f, stage.SlideValue, 3);

        // Farther while the other is held; released, it stays where it is.
        _game.Hold(_game.ScreenPositionOf(selection.btn_zoomOut!.GameObject));
        _game.Step(4);
        _game.Release();
        var left = stage.SlideValue;
        // Four frames down from 1 must show a clear move back without running far past the rest
        // position.
        Assert.InRange(left, 0.7f, 0.96f);
        Assert.True(stage.Model!.Transform.LocalPosition.Z > nearest);
        _game.Step(5);
        Assert.Equal(left, stage.SlideValue, 3);

        // Another hero's model arrives at rest.
        _game.Click(selection.tabs.First(t => t.Hero != selection.Selected).Tab);
        // The old model stays a valid answer until the new one arrives, so the group is compared
        // with the selection too.
        Assert.True(_game.Until(() => stage.Model is not null && stage.Shown!.GroupId == CharacterSelectionUtils.GroupIdOf(selection.Selected)));
        Assert.Equal(0.8f, stage.SlideValue, 3);
        Assert.Equal(0f, stage.Model!.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void The_hero_choice_shows_the_selected_heros_model_which_attacks_on_a_tap_and_turns_on_a_drag()
    {
        var selection = OpenSelection();
        var stage = HeroStage();
        Assert.True(stage.GameObject.ActiveInHierarchy);
        // Shown is already set before the model has loaded, so it can be read without waiting.
        Assert.Equal("1_1", stage.Shown!.Text);
        Assert.True(_game.Until(() => stage.Model is not null));
        var camera = stage.PreviewCamera!;
        // The stage's widget draws what the preview camera renders; with different textures the
        // hero would not appear.
        Assert.Equal(stage.Texture!.MainTexture, camera.TargetTexture);
        Assert.True(camera.IsActiveAndEnabled);
        _game.Step(2);
        var preview = stage.Preview!;
        Assert.True(preview.animation!.IsPlaying("Idle_Relax"));

        _game.Click(stage.GameObject);
        _game.Step(3);
        // One tap counts one attack; the animation check after it shows that the attack really
        // plays.
        Assert.Equal(1, preview.count);
        Assert.True(preview.animation.IsPlaying("Attack1"));

        // Taken before the drag, to compare with the rotation afterwards.
        var facing = preview.animation.Transform.Rotation;
        _game.Hold(_game.ScreenPositionOf(stage.GameObject));
        _game.Step();
        // The move comes while the pointer is held and is followed by frames before the release,
        // so it is read as a drag and not as a tap.
        _game.MoveTo(_game.ScreenPositionOf(stage.GameObject) + new System.Numerics.Vector2(60, 0));
        _game.Step(2);
        _game.Release();
        _game.Step();
        Assert.NotEqual(facing, preview.animation.Transform.Rotation);

        selection.OnSelect(HeroType.Vezivi);
        _game.Step(2);
        Assert.True(_game.Until(() => stage.Model is not null));
        Assert.Equal("2_1", stage.Shown!.Text);
        // The local still refers to the first hero's preview. It must be destroyed with its model,
        // and the stage must hold a new one.
        Assert.True(preview.IsDestroyed);
        Assert.NotNull(stage.Preview);
    }

    [Fact]
    public void A_new_player_sees_the_first_hero_and_can_only_leave_by_creating_it_with_a_name_of_the_right_length()
    {
        var selection = OpenSelection();
        var account = _game.Cross.GetInstance<UserData>();
        Assert.Equal(HeroType.Vodire, selection.Selected);
        // Opening the screen has already counted the first visit; the check after the return
        // relies on this value staying at 1.
        Assert.Equal(1, account.MetricData.MetricCount(OpenCharacterSelectionCmd.FirstTimeKey));
        Assert.False(Shown(selection.btn_play));
        Assert.True(Shown(selection.btn_create));
        Assert.True(Shown(selection.btn_try));
        Assert.Contains(": ?[-]", selection.tabs[0].Info.Text);

        selection.ExecuteBack(); // no current hero: the screen stays, and its close button, which could do nothing, is not shown
        _game.Step();
        Assert.Null(_game.Object("btn_close"));
        Assert.True(selection.GameObject.ActiveInHierarchy);
        Assert.Equal("CharacterSelection", _game.ActiveScene);

        selection.OnCreateClicked();
        var name = _game.Find<KV.Feature.CDM.Popup>()!;
        Assert.InRange(name.EnteredName.Length, 1, 12); // a proposed name
        // Two characters, one below the minimum: the popup must stay open and no hero be created.
        name.input!.Value = "Ab";
        name.Confirm();
        Assert.True(name.GameObject.ActiveInHierarchy);
        Assert.Empty(account.Characters);

        name.input.Value = "[FF0000]Eve";
        // The length counts characters as typed: 8 for the bracketed colour and 3 for the name.
        // Counting without markup would give 3.
        Assert.Equal(11, name.EnteredName.Length);
        name.Confirm();
        Assert.True(_game.Arrived("Dungeon")); // a first play enters the first dungeon
        var hero = Assert.Single(account.Characters);
        Assert.Equal("[FF0000]Eve", hero.DisplayName);
        Assert.Equal(1, hero.CreateId);
        Assert.Equal(1, account.CurrentSelectId);
        // The account's hero and the one bound across contexts must be the same object, or
        // progress in play would not reach the account.
        Assert.Same(hero, _game.Cross.GetInstance<MainCharacterData>());
        // The first naming is not a rename and must not use up a change.
        Assert.Equal(0, hero.ChangeNameCount);
        Assert.Equal(1, account.MetricData.MetricCount(CreateCharacterCmd.FirstTimeKey));

        // Back on the selection the created hero plays, its name is shown as typed, not as markup, and the
        // first visit is not counted twice.
        _game.Cross.GetInstance<SaveAndLoadController>().Save(SaveLevel.Force);
        Scene().GetInstance<LoadCharacterSelectionSceneSignal>().Dispatch();
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(_game.Until(() => _game.Find<Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        // Both locals are fetched again: after the scene change the earlier popup and account may
        // no longer be the ones in use.
        selection = _game.Find<Popup>()!;
        account = _game.Cross.GetInstance<UserData>();
        Assert.Equal(1, account.MetricData.MetricCount(OpenCharacterSelectionCmd.FirstTimeKey));
        Assert.True(Shown(selection.btn_play));
        Assert.False(Shown(selection.btn_create));
        Assert.NotNull(_game.Object("btn_close")); // it plays the hero now
        // The label is parsed as the widget does. The brackets surviving as text proves that the
        // name was escaped and does not colour the card.
        Assert.Equal("[FF0000]Eve", string.Concat(TextMarkup.Parse(selection.tabs[0].Name.Text).Select(s => s.Text)));
        selection.ExecuteBack(); // with a current hero, back plays it
        Assert.True(_game.Arrived("Main"));
    }

    [Fact]
    public void A_heros_card_writes_its_level_and_weapon_lines_in_the_info_and_orange_text_colours()
    {
        var selection = OpenSelection();
        // Takes the colours from the game's text styles, so that a changed style does not break
        // the test.
        static string Hex(KV.Core.Resources.TextStyleId style) => KV.Core.GameUtils.ColorToHex(KV.Skills.Utilities.GameEnumUtils.GetTextStyle(style)!.color.ToColor());
        foreach (var tab in selection.tabs)
        {
            // Two opening tags in a row: the info colour wraps the whole text and the orange
            // starts inside it.
            Assert.StartsWith("[" + Hex(KV.Core.Resources.TextStyleId.TextInfo) + "][" + Hex(KV.Core.Resources.TextStyleId.TextOrange) + "]", tab.Info.Text, StringComparison.Ordinal);
            Assert.Contains("\n" + KV.Core.Text.LocalizedTerms.Resolve("WEAPON") + ": ", tab.Info.Text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(HeroType.Vodire)]
    [InlineData(HeroType.Vezivi)]
    [InlineData(HeroType.Ilsara)]
    public void A_heros_card_names_the_kind_of_weapon_its_model_holds(HeroType hero)
    {
        OpenSelection();
        var group = CharacterSelectionUtils.GroupIdOf(hero);
        // Index 1 is the model the selection shows, as in "1_1" or "2_1".
        var rig = KV.Content.Characters.CharacterModels.Catalog.First(s => s.Group == group && s.Index == 1);
        // The word's key is built from the group, so group 2 reads WEAPON_CHAR2.
        var word = KV.Core.Text.LocalizedTerms.Resolve("WEAPON_CHAR" + group.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The card's word and the model's weapon are one kind.
        Assert.Contains(rig.Weapon switch
        {
            RigWeapon.Dagger or RigWeapon.Daggers => "Dagger",
            RigWeapon.Sword or RigWeapon.GreatSword => "sword",
            RigWeapon.Spear => "Spear",
            _ => rig.Weapon.ToString(),
        }, word, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Trying_a_hero_plays_a_record_outside_the_account_so_the_save_is_untouched()
    {
        var selection = OpenSelection();
        var account = _game.Cross.GetInstance<UserData>();
        var save = _game.Cross.GetInstance<SaveAndLoadController>();
        // Saved once before the trial, so that the bytes read next are a baseline written from the
        // same account.
        save.Save(SaveLevel.Force);
        var before = File.ReadAllBytes(save.MainPath);
        selection.OnSelect(HeroType.Vezivi);
        selection.OnTryClicked();
        var trial = _game.Cross.GetInstance<MainCharacterData>();
        Assert.Equal(2, trial.GroupId);
        // The trial's record is bound as the played hero but is not in the account's list, which
        // is what keeps it out of the save.
        Assert.DoesNotContain(trial, account.Characters);
        Assert.Empty(account.Characters);
        // The trial dungeon's second number is 100 plus the hero's group, 102 for group 2; the
        // theory below covers all three.
        Assert.Equal(new DungeonId(401, 102, Difficulty.Normal), _game.Cross.GetInstance<GlobalData>().TargetDungeon);
        // A change to the trial record before saving, which would show in the account if the two
        // were linked.
        trial.AddGold(1000, RewardSource.AdventureWin);
        save.Save(SaveLevel.Force);
        // Compares the sizes of the files, not their bytes; the next check looks at the account
        // itself.
        Assert.Equal(before.Length, File.ReadAllBytes(save.MainPath).Length);
        Assert.Empty(_game.Cross.GetInstance<UserData>().Characters);
    }

    [Theory]
    [InlineData(HeroType.Vodire, "401_101_Normal", "Trial of Vodire")]
    [InlineData(HeroType.Vezivi, "401_102_Normal", "Trial of Vezivi")]
    [InlineData(HeroType.Ilsara, "401_103_Normal", "Trial of Ilsara")]
    public void Trying_each_hero_opens_its_own_trial_fight_without_a_fault(HeroType hero, string node, string title)
    {
        var selection = OpenSelection();
        selection.OnSelect(hero);
        using var log = Log.Capture();
        _game.Click(selection.btn_try!);
        // Stops on the set-up message or on the first fault, so a broken trial does not wait out
        // the limit of 1800; the check after it then reports the fault.
        Assert.True(_game.Until(() => log.Entries.Any(e => e.Message == $"Combat set-up of {node} done" || GameDriver.IsFault(e)), 1800),
            "the trial never finished its set-up");
        Assert.DoesNotContain(log.Entries, GameDriver.IsFault);
        Assert.True(_game.Arrived("Dungeon"), _game.ActiveScene);
        // The fight must be played by the chosen hero and not by one bound earlier.
        Assert.Equal(CharacterSelectionUtils.GroupIdOf(hero), _game.Cross.GetInstance<MainCharacterData>().GroupId);
        // The fight's banner names the trial.
        Assert.True(_game.Until(() => _game.Labels().Any(l => Kelvaron.Widgets.TextMarkup.Strip(l) == title), 120), string.Join(" | ", _game.Labels()));
    }

    [Fact]
    public void Trying_another_hero_than_the_one_played_plays_that_hero_not_a_copy_of_the_played_one()
    {
        var selection = OpenSelection();
        var account = _game.Cross.GetInstance<UserData>();
        // Group 1 at level 12 differs from the expected trial in both group and level, so a copy
        // of it cannot pass.
        var played = new MainCharacterData(1, 1, 0, null);
        played.SetLevel(12);
        account.AddCharacter(played);
        // A new game may have no played hero bound yet, so the binding is removed only if there is
        // one, and the next line can then bind this hero.
        if (_game.Cross.HasBinding<MainCharacterData>()) _game.Cross.Unbind<MainCharacterData>();
        _game.Cross.Bind<MainCharacterData>().ToValue(played).CrossContext();
        selection.OnSelect(HeroType.Vezivi);
        selection.OnTryClicked();
        var trial = _game.Cross.GetInstance<MainCharacterData>();
        Assert.Equal(2, trial.GroupId);
        // The trial starts at level 1 and does not take over the 12 of the played hero.
        Assert.Equal(1, (int)trial.Level);
        Assert.NotSame(played, trial);
        Assert.Equal(new DungeonId(401, 102, Difficulty.Normal), _game.Cross.GetInstance<GlobalData>().TargetDungeon);
    }

    /// <summary>
    /// The rows sit on both sides of the limits: 3 and 12 pass, 2 and 13 are refused. Three spaces
    /// pass, so the text is not trimmed before it is counted.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("abcdefghijkl", true)]
    [InlineData("   ", true)]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklm", false)]
    public void The_name_entry_takes_three_to_twelve_characters_as_typed(string typed, bool accepted)
    {
        var selection = OpenSelection();
        selection.OnCreateClicked();
        var name = _game.Find<KV.Feature.CDM.Popup>()!;
        // With no hero to return to, the entry cannot be left by going back.
        Assert.False(name.EnableBack());
        name.input!.CharacterLimit = 0; // to type past the limit the field itself keeps
        name.input.Value = typed;
        string? passed = null;
        // Shown again with a callback of the test's own, so that the accepted name can be read
        // without creating a hero.
        name.Show(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(false, n => passed = n));
        // Set again after Show, so that the outcome does not depend on what Show does to the
        // field.
        name.input.CharacterLimit = 0;
        name.input.Value = typed;
        Assert.False(name.btn_close!.ActiveInHierarchy);
        name.Confirm();
        Assert.Equal(accepted ? typed : null, passed);
        // The popup closes only on an accepted name; a refused one leaves it open for another try.
        Assert.Equal(!accepted, name.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_priced_rename_shows_the_priced_button_and_asks_for_the_diamonds()
    {
        CharacterSelectionSteps.CreateHero(_game.Host, OpenSelection().Selected);
        Assert.True(_game.Arrived("Dungeon"));
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        // Empties the purse first, so that the 49 added next are exactly one short of the price of
        // 50.
        Assert.True(hero.Diamond.Spend(hero.Diamond.Value, SpendReason.ChangeName));
        hero.AddDiamond(49, RewardSource.Developer);
        // The signal opens the popup as the game does; the direct Show after it adds the price and
        // a callback that the test can read.
        Scene().GetInstance<KV.Feature.CDM.ShowChangeDisplayNamePopupSignal>().Dispatch(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(true, _ => { }));
        var name = _game.Find<KV.Feature.CDM.Popup>()!;
        string? passed = null;
        name.Show(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(true, n => passed = n, 50));
        Assert.False(name.btn_confirm!.ActiveInHierarchy);
        Assert.True(name.btn_confirmPrice!.GameObject.ActiveInHierarchy);
        Assert.Equal(50, name.btn_confirmPrice.Price);
        name.input!.Value = "Rowan";
        name.Confirm(); // 49 diamonds: refused, the popup stays with the typed name
        Assert.Null(passed);
        Assert.Equal("Rowan", name.EnteredName);
        Assert.True(name.GameObject.ActiveInHierarchy);
        // 49 and 1 make exactly 50: a balance equal to the price is enough.
        hero.AddDiamond(1, RewardSource.Developer);
        name.Confirm();
        Assert.Equal("Rowan", passed);
        // Confirm itself takes the diamonds, and once only: 50 less 50 leaves none.
        Assert.Equal(0, (int)hero.Diamond.Value);
    }
}
