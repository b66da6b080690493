using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.PP;
using KV.Feature.S;
using Tower;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Profile;

/// <summary>Another player, published through the real local server, opened from the tower ranking in the real game.</summary>
[Collection(GameDriver.Collection)]
public sealed class PlayerProfileRoadTests
{
    private const string RivalId = "rival77_1700000000";

    /// <summary>The rival's character: level 12, wearing an epic weapon, with a shard and two active skills and stage 1-1 cleared with three stars.</summary>
    private static MainCharacterData Rival(ConfigManager config)
    {
        var rival = new MainCharacterData(1, 1, 1_700_000_000, null);
        rival.SetDisplayName("Rival");
        rival.SetLevel(12);
        rival.AddPlayTime(2 * 3600 + 5 * 60);
        var weapon = rival.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, 0.5f, []), config);
        rival.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Weapon, weapon.collectId);
        var shard = rival.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill1, 2), []), config);
        rival.GetPreset(PresetMode.Pve).SetSkillShard(shard.CollectId);
        rival.GetPreset(PresetMode.Pve).SetActiveSkill(SkillSlot.Slot1, new SkillId("1_Skill1_1"));
        rival.GetPreset(PresetMode.Pve).SetActiveSkill(SkillSlot.Slot2, new SkillId("1_Skill2_1"));
        rival.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Normal)).SetStatus(KV.Feature.WM.NodeStatus.ThreeStar);
        return rival;
    }

    [Fact]
    public void A_ranking_row_opens_the_other_players_profile_with_its_gear_stats_progress_and_tabs()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        var config = game.Get<ConfigManager>();
        server.AddPlayer(RivalId, "Rival", 5, "30,30,30,30,30", 1950);
        var record = TowerMainCharacterDataStorage.Pack(Rival(config), 4321, config).ToJsonString();
        Assert.True(server.PublishProfile(RivalId, record));

        var logFrom = game.Log.Entries.Count;
        game.Click(tower.btn_ranking!);
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerRankingPopup>(game) is { rows.Length: > 0 } r && r.rows[0].Shown is not null),
            "no ranking; log: " + TowerSteps.Problems(game));
        var ranking = TowerSteps.Shown<TowerRankingPopup>(game)!;
        Assert.Equal("Rival", ranking.rows[0].Shown!.Name);
        game.Click(ranking.rows[0]);
        Assert.True(game.UntilAnswered(() => game.TopmostPopup is PlayerProfilePopup), "no profile; log: " + TowerSteps.Problems(game));
        game.Step(3);
        var popup = (PlayerProfilePopup)game.TopmostPopup!;

        // The equipment: the weapon slot holds the rival's weapon, the others are empty; the stats are the rival's.
        Assert.Equal(RivalId, popup.Parameter!.ProfileId);
        var other = popup.Parameter.CharacterData!;
        var slots = popup.EquipmentContainer!.equipmentViews;
        var weaponSlot = Array.IndexOf(PlayerProfileEquipmentContainer.EquipmentTypes, EquipmentSlot.Weapon);
        Assert.Equal(Rarity.Epic, slots[weaponSlot]!.Item!.EquipmentConfigId.Rarity);
        Assert.All(slots.Where((_, i) => i != weaponSlot), s => Assert.Null(s!.Item));
        // Tapping an empty slot opens nothing; the weapon opens its information.
        game.Click(slots[(weaponSlot + 1) % 6]!.item!);
        game.Step(3);
        Assert.Same(popup, game.TopmostPopup);
        game.Click(slots[weaponSlot]!.item!);
        Assert.True(game.Until(() => game.TopmostPopup is EquipmentInfoPopup, 60), "the weapon opened " + game.TopmostPopup?.GetType().Name);
        game.Click(((EquipmentInfoPopup)game.TopmostPopup!).GetContainer()!.btn_close!);
        Assert.True(game.Until(() => game.TopmostPopup == popup, 60));
        var stats = popup.StatContainer!;
        Assert.Equal(("Rival", "lv12", "2h 5m"), (stats.lb_name!.Text, stats.lb_level!.Text, stats.lb_playTime!.Text));
        Assert.Equal(PlayerProfileStatContainer.StatText(KV.Core.Gameplay.StatCalculator.ComputeStats(other, config, null).Total(KV.Events.StatType.AtkFlat)), stats.lb_attack!.Text);
        // The weapon is counted in the rival's attack: without it the sheet is lower.
        var bare = TowerMainCharacterDataStorage.Read(TowerMainCharacterDataStorage.Pack(new MainCharacterData(1, 1, 1, null), 0, config).ToJsonString(), config).MainCharacterData!;
        bare.SetLevel(12);
        Assert.True(KV.Core.Gameplay.StatCalculator.ComputeStats(other, config, null).Total(KV.Events.StatType.AtkFlat) > KV.Core.Gameplay.StatCalculator.ComputeStats(bare, config, null).Total(KV.Events.StatType.AtkFlat));
        Assert.Equal(KV.Skills.Utilities.NumberUtils.FormatThousands(EquipmentReports.TotalPower(other, config)), stats.lb_power!.Text);

        // Progress first: the campaign panel shows the rival's stars; the other pages are hidden.
        Assert.Equal(PlayerProfileTabType.Progress, popup.CurrentTab);
        Assert.True(popup.ProgressContainer!.GameObject.ActiveSelf);
        Assert.Equal("3", popup.ProgressContainer.ProgressInfoContainer!.campaignInfoView!.lb_star!.Text);
        Assert.False(popup.SkillContainer!.GameObject.ActiveSelf);
        Assert.Equal([1f, 0.5f, 0.5f], popup.tabs.Select(t => t!.sp_icon!.Alpha));

        // The mastery tab: the rival's worn shard.
        game.Click(popup.tabs[(int)PlayerProfileTabType.Mastery]!);
        Assert.Equal(PlayerProfileTabType.Mastery, popup.CurrentTab);
        Assert.True(popup.MasteryContainer!.GameObject.ActiveSelf);
        Assert.False(popup.ProgressContainer.GameObject.ActiveSelf);
        var shard = popup.MasteryContainer.SkillShardSummaryContainer!;
        Assert.False(shard.lb_empty!.GameObject.ActiveSelf);
        Assert.True(shard.skillShardFullInfoLayout!.GameObject.ActiveSelf);
        Assert.Contains(SkillShardUtils.GetShardName(SkillShardUtils.GetEquippedShard(other, PresetMode.Pve)!.Shard, 1), shard.lb_shard!.Text, StringComparison.Ordinal);
        Assert.Equal([0.5f, 0.5f, 1f], popup.tabs.Select(t => t!.sp_icon!.Alpha));
        // The gem summary: the triangle, square and pentagon blocks, one under another in the page's column.
        var blocks = popup.MasteryContainer.GemStatSummaryContainer!.blocks;
        Assert.All(blocks, b => Assert.True(b!.GameObject.ActiveInHierarchy));
        var tops = blocks.Select(b => b!.Transform.Position).ToArray();
        Assert.True(tops[0].Y > tops[1].Y && tops[1].Y > tops[2].Y, "the gem blocks stand at " + string.Join(", ", tops));
        Assert.All(tops, t => Assert.Equal(tops[0].X, t.X, 0.5f));

        // The skill tab: the rival's two active skills with their names, the third view hidden.
        game.Click(popup.tabs[(int)PlayerProfileTabType.Skill]!);
        Assert.True(popup.SkillContainer.GameObject.ActiveSelf);
        Assert.Equal([true, true, false], popup.SkillContainer.activeSkillItemViews.Select(v => v!.GameObject.ActiveSelf));
        Assert.Equal(["1_Skill1_1", "1_Skill2_1"], popup.SkillContainer.activeSkillItemViews.Take(2).Select(v => v!.Skill!.Text));
        Assert.All(popup.SkillContainer.activeSkillItemViews.Take(2), v => Assert.False(string.IsNullOrEmpty(v!.lb_name!.Text)));
        // Each cell draws the rival's skill, unlocked, not the empty locked cell.
        foreach (var view in popup.SkillContainer.activeSkillItemViews.Take(2))
        {
            var cell = view!.skillView;
            Assert.NotNull(cell);
            Assert.True(cell!.GameObject.ActiveInHierarchy);
            Assert.Equal(view.Skill!.Text, cell.Presenter!.Skill().Text);
            Assert.NotEqual("empty", cell.icon!.SpriteName);
            Assert.False(cell.lockOverlay!.ActiveSelf);
        }

        // Escape closes it back to the ranking; opening again starts on progress and reads the cached profile.
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<PlayerProfilePopup>(game) is null, 120));
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerRankingPopup>(game) is { rows.Length: > 0 } r && r.rows[0].Shown is not null));
        game.Click(TowerSteps.Shown<TowerRankingPopup>(game)!.rows[0]);
        Assert.True(game.Until(() => game.TopmostPopup is PlayerProfilePopup, 60));
        Assert.Equal(PlayerProfileTabType.Progress, ((PlayerProfilePopup)game.TopmostPopup!).CurrentTab);
        Assert.DoesNotContain(game.Log.Entries.Skip(logFrom), GameDriver.IsFault);
    }
}
