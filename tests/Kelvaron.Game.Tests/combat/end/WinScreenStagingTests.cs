using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Config;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>The win screen shows itself step by step: stars, then the bar and the rewards, then its buttons.</summary>
[Collection(GameDriver.Collection)]
public sealed class WinScreenStagingTests
{
    private static AdventureWinPopup? Open(GameDriver game) => game.TopmostPopup as AdventureWinPopup;

    [Fact]
    public void Stars_light_one_by_one_then_the_rewards_appear_a_quarter_second_apart_and_the_buttons_come_last()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => Open(game) is not null));
        var win = Open(game)!;
        Assert.Equal(3, win.Result!.starCount);
        Assert.False(win.ButtonsShown);
        Assert.Null(game.Object("btn_back"));

        // Stars: one, then each 0.3 s later.
        Assert.True(game.Until(() => win.StarsShown == 1, 30));
        game.Step(9);
        Assert.Equal(1, win.StarsShown);
        Assert.True(game.Until(() => win.StarsShown == 2, 15));
        Assert.True(game.Until(() => win.StarsShown == 3, 25));
        Assert.False(win.expBar!.Finished);

        // The rewards: experience and gold first (the clear's and the first clear's gold), then the first clear's
        // other rewards with their marker, 0.25 s apart.
        Assert.True(game.Until(() => win.Reveals.Count > 0, 40));
        var reveals = win.Reveals;
        Assert.IsType<KV.Feature.E.ExpRewardLogic>(reveals[0].Reward.Reward);
        Assert.IsType<KV.Feature.E.GoldRewardLogic>(reveals[1].Reward.Reward);
        Assert.All(reveals.Skip(2), r => Assert.True(r.FirstTime));
        Assert.True(game.Until(() => reveals[0].Revealed, 5));
        Assert.False(reveals[1].Revealed);
        Assert.True(reveals[0].Cell.GameObject.ActiveSelf);
        Assert.False(reveals[1].Cell.GameObject.ActiveSelf); // a cell shows only at its turn
        Assert.True(game.Until(() => reveals[1].Revealed, 20));
        Assert.False(reveals[2].Revealed);
        Assert.True(game.Until(() => reveals.All(r => r.Revealed), 20 * reveals.Count));

        // The bar fills to the level the clear's experience gives, through each level-up; only then the buttons show.
        Assert.True(win.Result.levelAfter > win.Result.levelBefore);
        Assert.True(WinScreen.UntilButtons(game, 600));
        Assert.True(win.expBar.Finished);
        Assert.Equal((int)win.Result.levelAfter - (int)win.Result.levelBefore, win.expBar.LevelUps);
        Assert.Equal(KV.Skills.Utilities.NumberUtils.FractionOf(win.Result.levelAfter), win.expBar.Fill, 3);
        Assert.Equal(ExpView.LevelText((int)win.Result.levelAfter), win.expBar.lbLevel!.Text);
        Assert.Equal(win.expBar.LevelUps > 0, win.expBar.lbLevelUp!.GameObject.ActiveSelf);
        // Beside the bar: whose experience it is, the player's name and the hero's avatar.
        var hero = game.Get<MainCharacterData>();
        Assert.Equal(Kelvaron.Widgets.TextMarkup.Escape(hero.DisplayName), win.expBar.lbName!.Text);
        Assert.Equal("avatar_" + hero.GroupId, win.expBar.avatar!.avatar!.SpriteName);
        Assert.NotNull(game.Object("btn_back"));
        string Caption(string button) => game.Object(button)!.GetComponentInChildren<Kelvaron.Widgets.UILabel>()!.ProcessedText;
        Assert.Equal(["Back", "Retry", "Next"], new[] { Caption("btn_back"), Caption("btn_retry"), Caption("btn_next") });

        // A level-up replays the label's fade and rise from their start; the second pass ends where the first band
        // stands, so the second band covers nothing and stays hidden.
        var bar = win.expBar;
        bar.Play(1.5f, 2.25f);
        Assert.True(game.Until(() => bar.LevelUps == 1, 60));
        Assert.True(bar.lbLevelUp!.GameObject.ActiveSelf);
        Assert.True(((Kelvaron.Widgets.TweenAlpha)bar.levelUpAlpha!).Value < 0.5f, "the level-up label did not fade in from its start");
        Assert.True(game.Until(() => bar.Finished, 120));
        Assert.Equal(1f, ((Kelvaron.Widgets.TweenAlpha)bar.levelUpAlpha).Value, 3);
        Assert.Equal(((Kelvaron.Widgets.TweenPosition)bar.levelUpMove!).To, bar.lbLevelUp.Transform.LocalPosition);
        Assert.Equal(0.25f, bar.Fill, 3);
        Assert.Equal(bar.SecondBand.From, bar.SecondBand.To, 3);
        Assert.False(bar.band2!.Enabled);
    }

    [Fact]
    public void A_win_with_more_rewards_than_the_row_holds_at_full_size_shows_every_one_smaller_within_the_row()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        // The fight picked up potions of five kinds besides what the first clear gives.
        var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        foreach (var kind in new[] { PotionType.Hp, PotionType.HpLarge, PotionType.Power, PotionType.Haste, PotionType.FireBomb })
            record.rewards.Add(new KV.Feature.E.PotionRewardLogic(kind, 1));
        game.WinFight();
        Assert.True(game.Until(() => Open(game) is { Reveals.Count: > 0 }, 600));
        var win = Open(game)!;
        var rows = RewardContainer.RewardRows(win.Result!);
        Assert.True(rows.Count > 6, "the win lists no more rewards than the row holds at full size");
        Assert.Equal(rows.Count, win.Reveals.Count);
        Assert.True(game.Until(() => win.Reveals.All(r => r.Revealed), 60 * 5));
        var container = win.rewards!;
        foreach (var reveal in win.Reveals)
        {
            Assert.True(reveal.Cell.GameObject.ActiveSelf);
            Assert.InRange(MathF.Abs(reveal.Cell.Transform.LocalPosition.X), 0f, container.rowWidth / 2f);
            Assert.True(reveal.Cell.Transform.LocalScale.X < 1f);
        }
    }

    [Fact]
    public void Tapping_a_won_piece_of_equipment_opens_it_as_just_obtained_and_tapping_gold_tells_the_gold_held()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var win = Open(game)!;
        var equipment = win.Reveals.First(r => r.Reward.Reward is KV.Feature.E.EquipmentRewardLogic { EquipmentCollectData: not null });
        var gold = win.Reveals.First(r => r.Reward.Reward is KV.Feature.E.GoldRewardLogic);

        static KV.Feature.E.EquipmentInfoPopup? InfoShown(GameDriver game) =>
            game.Host.FindObjectOfType<KV.Feature.E.EquipmentInfoPopup>() is { GameObject.ActiveInHierarchy: true } p ? p : null;

        // The buttons may come before the last cells have appeared (the notices before them take their own time): the
        // piece is tapped once it shows, as a player taps what is on screen.
        Assert.True(game.Until(() => equipment.Revealed && gold.Revealed, 300));
        game.Click(equipment.Cell.GameObject);
        Assert.True(game.Until(() => InfoShown(game)?.Parameter is not null, 60));
        var info = InfoShown(game)!.Parameter!;
        Assert.Equal(KV.Feature.E.EquipmentInfoMode.InfoAfterObtainedInDungeon, info.Mode);
        Assert.Same(((KV.Feature.E.EquipmentRewardLogic)equipment.Reward.Reward).EquipmentCollectData, info.Item);

        // The back key leaves the information open over the win screen; the panel's close button closes it.
        game.Press(Kelvaron.Engine.Key.Escape);
        game.Step(5);
        Assert.NotNull(InfoShown(game));
        game.Click(InfoShown(game)!.GetContainer()!.btn_close!);
        Assert.True(game.Until(() => InfoShown(game) is null, 60));
        Assert.Same(win, Open(game));
        game.Click(gold.Cell.GameObject);
        game.Step(10);
        Assert.Null(InfoShown(game));
        // Gold opens its tooltip instead, which tells how much gold the player now holds.
        var tooltip = game.Host.FindObjectOfType<KV.Feature.TT.TextTooltip>();
        Assert.True(tooltip is { GameObject.ActiveInHierarchy: true });
        var held = game.Get<KV.ES.MainCharacterData>().Gold.Value.Value;
        Assert.Equal(KV.Feature.TT.TextTooltip.OwnedLine(KV.Feature.MS.ResourcesView.FormatNumber(held)), tooltip!.lbOwned!.Text);

        // Experience fills the level bar and is held as no stock: its tooltip has no "owned" line.
        game.Step(10);
        var experience = win.Reveals.First(r => r.Reward.Reward is KV.Feature.E.ExpRewardLogic);
        game.Click(experience.Cell.GameObject);
        Assert.True(game.Until(() => game.Host.FindObjectOfType<KV.Feature.TT.TextTooltip>() is { GameObject.ActiveInHierarchy: true, Parameter.Reward: KV.Feature.E.ExpRewardLogic }, 30));
        Assert.Equal(string.Empty, game.Host.FindObjectOfType<KV.Feature.TT.TextTooltip>()!.lbOwned!.Text);
    }

    [Fact]
    public void The_gold_figure_names_the_gold_its_cell_lists_coins_picked_up_included()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        // Coins picked up on the way join the fight's rewards, as a drop does.
        var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        record.rewards.Add(new KV.Feature.E.GoldRewardLogic(150));
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var win = Open(game)!;
        var cell = win.Reveals.Single(r => r.Reward.Reward is KV.Feature.E.GoldRewardLogic).Reward.Quantity;
        Assert.True(cell > 150);
        Assert.Equal("+" + cell.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold", win.lbGold!.Text);
    }

    /// <summary>In French the figures under the bar read "+240 gold" and "264 taken": their words were written in English.</summary>
    [Fact]
    public void The_gold_and_damage_figures_read_in_the_language_picked()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        Assert.True(KV.Feature.ST.Languages.Switch("French"));
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var win = Open(game)!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal("+" + AdventureWinPopup.GoldShown(win.Result!).ToString(inv) + " or", win.lbGold!.Text);
        Assert.Equal(win.Result!.DamageTaken.ToString("N0", inv) + " subis", win.lbDamage!.Text);
    }

    [Fact]
    public void Next_on_the_last_node_looks_disabled_and_pressed_says_so_and_stays()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(3, 20, Difficulty.Hell));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        game.Step(30);
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var win = Open(game)!;
        Assert.Null(win.NextDungeon());
        var next = game.Object("btn_next")!;
        Assert.Equal(KV.Core.UI.HighlightState.Disable, next.GetComponent<KV.Core.UI.BtnHighLight>()!.state);

        game.Click(next);
        game.Step(5);
        Assert.Same(win, Open(game));
        Assert.Equal("Dungeon", game.ActiveScene);
        Assert.Equal(KV.Core.Text.LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE, game.Label("NextMessage"));
    }

    [Theory]
    [InlineData(1, 2, Difficulty.Normal, "Stage 1-2 Normal")]
    [InlineData(1, 3, Difficulty.Hard, "Stage 1-3 Hard")]
    public void The_win_screen_names_the_dungeon_won_and_its_buttons_come_after_the_win_notices(int map, int node, Difficulty difficulty, string name)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(map, node, difficulty));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        game.Step(30);
        game.WinFight();
        Assert.True(game.Until(() => Open(game) is not null));
        Assert.Equal(name, game.Label("DungeonName"));
        // The victory burst flies out behind the stars and glitter drifts off the banner as the screen opens.
        var win = Open(game)!;
        game.Step(10);
        foreach (var effect in new[] { win.VictoryEffect, win.BannerEffect })
        {
            Assert.True(effect is { ActiveInHierarchy: true });
            Assert.Contains(effect!.GetComponentsInChildren<Kelvaron.Engine.ParticleSystem>(true), p => p.ParticleCount > 0);
        }
        Assert.True(WinScreen.UntilButtons(game, 1800));
        Assert.Contains(game.Log.Entries, e => e.Message == "finish popup notify");
        // The figures come in, the bar finishes, then the notices: each step writes its line, in that order.
        var steps = game.Log.Entries.Select(e => e.Message).Where(m => m is "enter" or "finish show exp" or "finish popup notify").ToList();
        Assert.Equal(["enter", "finish show exp", "finish popup notify"], steps);
        // Every condition row shows its own star before its text: lit when that condition was met, dark when not.
        for (var i = 0; i < 3; i++)
        {
            var mark = game.Object("StarMark" + i)!.GetComponent<Kelvaron.Widgets.UISprite>()!;
            Assert.True(mark.GameObject.ActiveInHierarchy);
            Assert.Equal(win.Result!.starConditions[i].IsAchieved() ? "icon_star" : "icon_star_dark", mark.SpriteName);
            Assert.True(mark.Transform.LocalPosition.X < win.starTexts[i].Transform.LocalPosition.X - win.starTexts[i].PrintedSize.X / 2f);
            // Its text takes the orange text style when met and the disabled one when not.
            var style = win.Result.starConditions[i].IsAchieved() ? KV.Core.Resources.TextStyleId.TextOrange : KV.Core.Resources.TextStyleId.TextDisable;
            Assert.Equal(KV.Core.Resources.UiStyleUtils.StyleOf(style)!.color.ToColor(), win.starTexts[i].Color);
        }
    }

    [Fact]
    public void At_the_last_level_the_bar_ends_full_and_reads_max()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 40);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        game.Step(30);
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var bar = Open(game)!.expBar!;
        Assert.Equal("MAX", bar.lbPercent!.Text);
        Assert.Equal(1f, bar.Fill);
        Assert.Equal(0, bar.LevelUps);
    }

    [Theory]
    [InlineData(0.45f, "45%")]
    [InlineData(0.456f, "45.6%")]
    [InlineData(0.25f, "25%")]
    [InlineData(0f, "0%")]
    public void The_percent_shows_a_tenth_only_when_the_fill_has_one(float fill, string text) =>
        Assert.Equal(text, ExpView.PercentText(fill).Replace(" ", string.Empty));

    [Fact]
    public void Rewards_of_one_kind_that_add_up_share_a_cell_and_the_granted_rewards_keep_their_amounts()
    {
        var a = new KV.Feature.E.ExpRewardLogic(30);
        var b = new KV.Feature.E.ExpRewardLogic(50);
        var gold = new KV.Feature.E.GoldRewardLogic(7);
        var merged = RewardContainer.Merge([a, gold, b]);
        Assert.Equal(2, merged.Count);
        Assert.Same(a, merged[0].Reward);
        Assert.Equal(80, merged[0].Quantity);
        Assert.Equal(7, merged[1].Quantity);
        Assert.Equal(30, a.Quantity());
    }

    [Fact]
    public void Two_choices_of_the_same_chest_stay_two_cells_as_each_is_granted_on_its_own()
    {
        var merged = RewardContainer.Merge([new KV.ES.SelectionRewardLogic(3), new KV.ES.SelectionRewardLogic(3)]);
        Assert.Equal(2, merged.Count);
    }
}
