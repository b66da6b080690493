/*
 * Plays the skill shard screens in a driven game and compares what they show with the hero's
 * records and with SkillShardUtils. Shards are put into the inventory by code; OpenPanel also
 * wears one in the Pve preset and then calls ShowPanel, which clicks from the hub to the shard
 * panel. Screens open over several frames, so a click is followed by a wait for its result and
 * often by a few more steps before the next click or position is read. One test calls the preview
 * functions directly instead of clicking. The collection keeps these tests from running in
 * parallel with each other, and each starts with a new player on the hub.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.S;
using KV.Feature.SK;
using KV.Feature.TT;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.SkillShards;

/// <summary>
/// The worn shard's slot on the skill screen's shard panel: a sub skill's tap previews the skill as the shard would
/// make it, an empty sub socket says how it opens, and the shard's Change opens the equip list.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SkillShardPreviewPlayTests
{
    /// <summary>
    /// Null means that no such screen is on show; the tests wait for it to turn non-null after
    /// opening, and to null after closing.
    /// </summary>
    private static T? Shown<T>(GameDriver game) where T : Behaviour => TowerSteps.Shown<T>(game);

    /// <summary>A hero wearing an epic shard on skill 2 with one sub skill on the ground combo, the shard panel open.</summary>
    private static SkillShardManagerContainer OpenPanel(GameDriver game, out MainCharacterData hero)
    {
        hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var shard = hero.InventoryData.AddNewSkillShard(
            new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 3), [new SkillShardSkill(SkillType.GroundCombo, 2)]), config);
        // The preset refers to the shard by its collect id, so the shard must be stored first to
        // receive one.
        hero.GetPreset(PresetMode.Pve).SetSkillShard(shard.CollectId);
        return ShowPanel(game);
    }

    /// <summary>The skill screen's shard panel, opened from the hub, with the worn shard shown.</summary>
    private static SkillShardManagerContainer ShowPanel(GameDriver game)
    {
        game.Click(game.Object("btn_skill")!);
        Assert.True(game.Until(() => Shown<SkillPopup>(game) is not null), "the skill screen did not open");
        game.Step(5);
        game.Click(Shown<SkillPopup>(game)!.btnSkillShard!);
        Assert.True(game.Until(() => Shown<SkillShardPopup>(game) is not null), "the shard panel did not open");
        var panel = Shown<SkillShardPopup>(game)!.container!;
        // This wait succeeds only when a shard is worn. A test that starts without a worn shard
        // has to open the panel with its own clicks.
        Assert.True(game.Until(() => panel.slotView!.Shown is not null));
        game.Step(5);
        return panel;
    }

    [Fact]
    public void A_sub_skill_tap_previews_its_skill_with_the_shard_and_an_empty_socket_shows_the_unlock_hint()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var panel = OpenPanel(game, out var hero);
        var config = game.Get<ConfigManager>();
        var slot = panel.slotView!;
        // The worn shard has one sub skill, so the first view is on and the second stays off.
        Assert.True(slot.subSkills[0]!.GameObject.ActiveSelf);
        Assert.False(slot.subSkills[1]!.GameObject.ActiveSelf);

        game.Click(slot.subSkills[0]!.previewTarget!);
        // Being active is not enough: the checks below read Parameter, so the wait also requires
        // that it has been set.
        Assert.True(game.Until(() => game.Find<SkillInfoPopup>() is { GameObject.ActiveInHierarchy: true, Parameter: not null }), "no preview opened");
        var popup = game.Find<SkillInfoPopup>()!;
        var p = popup.Parameter!;
        // A combo slot stands for a chain of skills, and the preview is expected to show the first
        // of that chain.
        var first = SkillShardUtils.GetSlotSkills(SkillType.GroundCombo, SkillShardUtils.CharacterOf(hero), config)[0];
        Assert.Equal(first, p.Skill.GetSkillId());
        Assert.Equal(PresetMode.Pve, p.Preset);
        // The preview reads a stand-in hero wearing only this entry, never the player's own record.
        Assert.NotSame(hero, p.Data);
        var worn = SkillShardUtils.GetEquippedShard(p.Data!, PresetMode.Pve)!.Shard;
        Assert.Equal((Rarity.Epic, new SkillShardSkill(SkillType.GroundCombo, 2), 0), (worn.Rarity, worn.MainSkill, worn.SubSkills.Count));
        // Still one shard in the real inventory: the preview's own shard was not stored with the
        // player.
        Assert.Equal(1, SkillShardUtils.CountStoredShards(hero));
        // The value in the text is raised by the preview's shard: a hero without a shard reads a smaller one.
        var bare = new MainCharacterData(hero.GroupId, hero.SubId, hero.TimeCreateCharacter, config);
        // The skill, preset and function are the same as for the popup's text, so a difference
        // between the two descriptions comes from the hero that is passed in.
        var plain = SkillInfoPopup.LoadoutDescription(p.Skill, bare, config, PresetMode.Pve, string.Empty);
        Assert.True(SkillShardUtils.GetSkillBonus(first, p.Data!, config, PresetMode.Pve) > 0f);
        Assert.NotEqual(plain, popup.lbDesc!.Text);
        Assert.Equal(SkillInfoPopup.LoadoutDescription(p.Skill, p.Data!, config, PresetMode.Pve, string.Empty), popup.lbDesc.Text);
        // It stands at the pressed icon, reaching right of it and above it, inside the screen.
        game.Step(2);
        // Viewport coordinates run from 0 to 1 across the screen. The popup and the icon are each
        // projected by the camera of their own layer, which makes their positions comparable even
        // if the layers differ.
        var camera = Kelvaron.Widgets.UICamera.FindCameraForLayer(popup.GameObject.Layer)!;
        var frame = popup.frame!;
        // The corners are taken as half the size to each side of the frame's origin: a frame of
        // 400 by 200 gives (-200, -100) here and (200, 100) for the opposite corner.
        var low = camera.WorldToViewportPoint(frame.Transform.TransformPoint(new System.Numerics.Vector3(-frame.Width / 2f, -frame.Height / 2f, 0)));
        var high = camera.WorldToViewportPoint(frame.Transform.TransformPoint(new System.Numerics.Vector3(frame.Width / 2f, frame.Height / 2f, 0)));
        var pressed = Kelvaron.Widgets.UICamera.FindCameraForLayer(p.Pressed!.Layer)!.WorldToViewportPoint(p.Pressed.Transform.Position);
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= 1 && high.Y <= 1, $"the preview ({low.X:0.000}, {low.Y:0.000})..({high.X:0.000}, {high.Y:0.000}) leaves the screen");
        // The middle must lie right of the icon while the left edge does not pass it. With an icon
        // at 0.45, a frame from 0.40 to 0.70 passes, as its middle is 0.55; a frame from 0.50 to
        // 0.80 fails.
        Assert.True((low.X + high.X) / 2 > pressed.X && low.X <= pressed.X, $"the preview ({low.X:0.000}..{high.X:0.000}) does not start at the icon ({pressed.X:0.000}) and reach right");
        // Vertically the icon only has to lie between the bottom and top edges; the middle of the
        // frame is not restricted.
        Assert.True(high.Y > pressed.Y && low.Y <= pressed.Y, $"the preview ({low.Y:0.000}..{high.Y:0.000}) does not stand across the icon ({pressed.Y:0.000})");

        // The preview is not one of the stacked screens: a tap beside it closes it.
        game.Click(popup.blocker!);
        Assert.True(game.Until(() => game.Find<SkillInfoPopup>() is not { GameObject.ActiveInHierarchy: true }), "the preview stayed open");
        game.Step(3);
        // The second socket's view is inactive, as checked at the start, so the tap goes to the
        // socket's anchor and brings up a tooltip, not a skill preview.
        game.Click(slot.subAnchors[1]!);
        Assert.True(game.Until(() => game.Find<TooltipP>() is { GameObject.ActiveInHierarchy: true }), "no hint for the empty socket");
    }

    [Fact]
    public void Each_skills_level_stands_inside_its_skills_frame()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var panel = OpenPanel(game, out _);
        var slot = panel.slotView!;
        // Unfilled sockets are inactive and are left out. The count check below keeps the loop
        // from passing with too few views to test.
        var views = new[] { slot.mainSkill! }.Concat(slot.subSkills.OfType<SkillShardSkillView>()).Where(v => v.GameObject.ActiveInHierarchy).ToList();
        Assert.True(views.Count >= 2, "the main skill and the sub skill show");
        foreach (var view in views)
        {
            // An empty label would fit into any frame, so the text is checked before the position.
            Assert.NotEqual(string.Empty, view.levelLabel!.Text);
            // Corners 0 and 2 are opposite each other, bottom left and top right, so these two
            // describe the whole rectangle.
            var f = view.background!.WorldCorners;
            var (left, bottom, right, top) = (f[0].X, f[0].Y, f[2].X, f[2].Y);
            var l = view.levelLabel.WorldCorners;
            // Each edge has half a unit of slack: with the frame's left edge at 10, a label
            // starting at 9.6 passes and one starting at 9.4 fails.
            Assert.True(l[0].X >= left - 0.5f && l[2].X <= right + 0.5f && l[0].Y >= bottom - 0.5f && l[2].Y <= top + 0.5f,
                $"'{view.levelLabel.Text}' ({l[0].X}, {l[0].Y})–({l[2].X}, {l[2].Y}) leaves its frame ({left}, {bottom})–({right}, {top})");
        }
    }

    [Fact]
    public void The_main_skill_preview_holds_the_players_own_variant_and_a_slot_without_skills_is_refused_in_the_log()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var held = hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1)!;
        // Skill indexes count from 1 and SkillType from 0, hence the minus one: the skill with
        // index 1 belongs to Skill1. The entry's level 2 is the shard's level; the skill returned
        // must keep the level the hero holds.
        var stand = SkillShardUtils.PreviewHero(new SkillShardSkill((SkillType)(held.Index - 1), 2), Rarity.Magic, hero, config, out var skill);
        Assert.Equal(held, skill);
        Assert.Equal(held, stand.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
        // An active skill the hero does not hold is previewed at its first level.
        SkillShardUtils.PreviewHero(new SkillShardSkill(SkillType.Skill6, 1), Rarity.Magic, hero, config, out var other);
        Assert.Equal(new SkillId(hero.GroupId, SkillCategory.Skill, 6, 1), other);

        // The signal comes from the hub's own context, the same binder that the running screen
        // uses.
        var signal = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder.GetInstance<ShowSkillInfoPopupSignal>();
        // The value 99 leads to no skill, and the refusal checked here is an
        // InvalidOperationException thrown by the call.
        Assert.Throws<InvalidOperationException>(() => SkillShardUtils.ShowSkillPreview(null, new SkillShardSkill((SkillType)99, 1), Rarity.Magic, hero, config, signal));
    }

    [Fact]
    public void The_upgrade_marks_the_socket_a_milestone_level_fills_once_the_chosen_shards_reach_it()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // Worn: an epic shard at level 2 with one sub skill; level 3 is a milestone of the shipped table.
        var worn = hero.InventoryData.AddNewSkillShard(
            new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 2), [new SkillShardSkill(SkillType.GroundCombo, 2)]), config);
        hero.GetPreset(PresetMode.Pve).SetSkillShard(worn.CollectId);
        // This guards the setup: if the shipped table no longer had a milestone at level 3, the
        // test would stop here and not at a puzzling hint later.
        Assert.True(SkillShardUtils.IsMilestoneLevel(3, config));
        // Three unworn level 1 shards serve as material. Together they must yield enough
        // experience to lift the worn shard from level 2 to 3, which WillLevelUp confirms below.
        for (var i = 0; i < 3; i++) hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill1, 1), []), config);
        var panel = ShowPanel(game);
        game.Click(panel.slotView!.mainAnchor!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the shard information did not open");
        game.Step(3);
        game.Click(Shown<SkillShardInfoPopup>(game)!.btnUpgrade!);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.UpgradeGemPopup>(game) is not null), "the upgrade did not open");
        game.Step(5);
        // The layout is looked up among all loaded objects, so inactive ones are skipped; Single
        // fails if none or several are active.
        var layout = game.Host.FindObjectsOfType<UpgradeSkillShardMainInfoLayout>().Single(l => l.GameObject.ActiveInHierarchy);
        var sockets = layout.subSkills!.views;

        // No material chosen: nothing is promised, the one sub skill shows and no socket waits.
        Assert.Equal(UpgradeSkillShardPreview.NoneKey, layout.preview!.HintKey);
        Assert.True(sockets[0].GameObject.ActiveSelf);
        Assert.Equal(SkillType.GroundCombo, sockets[0].Entry.Slot);
        Assert.DoesNotContain(sockets, v => v.Locked);

        // Enough shards chosen to reach level 3: the hint promises a new sub skill and the second socket waits for it.
        game.Click(Shown<KV.Feature.MT.UpgradeGemPopup>(game)!.upgradeContainer!.btnAutoSelect!);
        // The hint follows the selection within some frames, so it is polled for at most 60 and
        // the last key is reported on failure.
        Assert.True(game.Until(() => layout.preview.HintKey == UpgradeSkillShardPreview.NewSubKey, 60), "the hint did not change: " + layout.preview.HintKey);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("GAIN_ADDITIONAL_SUB_SKILL"), layout.preview.hintLabel!.Text);
        Assert.True(layout.Calculator!.WillLevelUp);
        // The upgrade is never confirmed, so this is a forecast: socket 0 is filled, socket 1 is
        // shown as waiting, and sockets 2 and 3 stay off because one milestone adds one sub skill.
        Assert.True(sockets[1].Locked && sockets[1].GameObject.ActiveSelf);
        Assert.Equal("?", sockets[1].levelLabel!.Text);
        Assert.False(sockets[2].GameObject.ActiveSelf);
        Assert.False(sockets[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void Change_on_the_worn_shard_opens_the_equip_list_and_closes_the_information()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var panel = OpenPanel(game, out var hero);
        // The main anchor opens the shard's information, while a tap on a sub skill opens the
        // skill preview.
        game.Click(panel.slotView!.mainAnchor!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the shard information did not open");
        game.Step(3);
        var info = Shown<SkillShardInfoPopup>(game)!;
        Assert.True(info.btnChange!.GameObject.ActiveSelf);
        game.Click(info.btnChange);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.EquipItemInventoryPopup>(game) is not null), "the equip list did not open; top: " + game.TopmostPopup?.GetType().Name);
        // The equip list takes the place of the information, so going back to the shard later
        // means opening the information again.
        Assert.Null(Shown<SkillShardInfoPopup>(game));
        // Changing is choosing: the shard stays worn until a row of the list is equipped.
        Assert.NotNull(SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve));
    }

    [Fact]
    public void After_auto_equip_the_empty_shard_lists_say_no_other_shard_is_in_the_bag_not_that_none_is_worn()
    {
        // The panel, the equip list and the upgrade list must all show this same sentence.
        const string NoOther = "No other skill shard in your bag";
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // The shard is stored but not worn, which gives auto equip something to do. ShowPanel
        // would wait in vain for a worn shard, so the panel is opened step by step here.
        hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 3), []), config);
        game.Click(game.Object("btn_skill")!);
        Assert.True(game.Until(() => Shown<SkillPopup>(game) is not null), "the skill screen did not open");
        game.Step(5);
        game.Click(Shown<SkillPopup>(game)!.btnSkillShard!);
        Assert.True(game.Until(() => Shown<SkillShardPopup>(game) is not null), "the shard panel did not open");
        var panel = Shown<SkillShardPopup>(game)!.container!;
        game.Step(5);
        game.Click(panel.btnAutoEquip!);
        // Both the record and the view are awaited, since the preset may already name the shard
        // before the slot shows it.
        Assert.True(game.Until(() => SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve) is not null && panel.slotView!.Shown is not null), "auto equip wore nothing");
        game.Step(5);

        // The panel's list: the one shard is worn, so none other is listed.
        Assert.True(panel.lbEmpty!.GameObject.ActiveInHierarchy);
        Assert.Equal(NoOther, panel.lbEmpty.Text);

        // The worn shard's Change: its list of others is empty and says so.
        game.Click(panel.slotView!.mainAnchor!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the shard information did not open");
        game.Step(3);
        game.Click(Shown<SkillShardInfoPopup>(game)!.btnChange!);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.EquipItemInventoryPopup>(game) is not null), "the equip list did not open");
        game.Step(3);
        Assert.Equal(NoOther, Shown<KV.Feature.MT.EquipItemInventoryPopup>(game)!.lbEmptyList!.Text);
        // The list has to be gone before the panel beneath it is clicked again.
        game.Press(Key.Escape);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.EquipItemInventoryPopup>(game) is null));

        // Its upgrade: no shard to feed it.
        game.Click(panel.slotView!.mainAnchor!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the shard information did not open again");
        game.Step(3);
        game.Click(Shown<SkillShardInfoPopup>(game)!.btnUpgrade!);
        // This wait asks for the topmost popup and not just a shown one, because the cast below
        // takes whatever is on top.
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.MT.UpgradeGemPopup, 120), "the upgrade did not open; top: " + game.TopmostPopup?.GetType().Name);
        var upgrade = (KV.Feature.MT.UpgradeGemPopup)game.TopmostPopup!;
        game.Step(5);
        // The worn shard is the only one owned, and it must not be offered as material for its own
        // upgrade.
        Assert.Empty(upgrade.gemList!.listView!.Shown);
        Assert.Equal(NoOther, upgrade.gemList.lbEmpty!.Text);
        Assert.True(upgrade.gemList.lbEmpty.GameObject.ActiveInHierarchy);
    }
}
