using System.Text.Json;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.BM;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.BossMode;

/// <summary>The real game, headless: a boss fight's end, won (analytics, flushed) or lost (the defeat sequence).</summary>
[Collection(GameDriver.Collection)]
public sealed class BossModeOutcomeTests
{
    private static readonly DungeonId Boss1 = new(100, 1, Difficulty.Normal);

    private static List<(string Event, string[] Keys)> Events(GameDriver game) =>
        File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => (r.GetProperty("event").GetString()!, r.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("key").GetString()!).ToArray()))
            .ToList();

    /// <summary>A player on the hub with the first boss open and keys to fight it, sent into the boss fight.</summary>
    private static GameDriver IntoBossFight(GameDriver? game = null) => IntoBossFight(Boss1, game);

    /// <summary>A player on the hub with <paramref name="boss"/> open and keys to fight it, sent into its fight from the world map.</summary>
    private static GameDriver IntoBossFight(DungeonId boss, GameDriver? game = null)
    {
        game ??= TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        // The chapter's boss (node 20) is beaten, which opens the boss mode.
        for (int n = 1; n <= 20; n++)
        {
            var stage = hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal));
            if (stage.Status < NodeStatus.OneStar) stage.Status = NodeStatus.OneStar;
        }
        Assert.True(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.BossMode, hero, game.Get<ConfigManager>()));
        var progress = hero.BossModeData.GetOrCreateProgress(boss);
        if (progress.Status == NodeStatus.Lock) progress.Status = NodeStatus.Unlocked;
        hero.BossKeys.AddKeys(3);
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(boss, SelectionScreen.WorldMap));
        Assert.True(game.Arrived("Dungeon"), "the boss fight did not start; log: " + TowerSteps.Problems(game));
        return game;
    }

    [Fact]
    public void A_first_boss_win_sends_the_first_win_and_pass_events_with_their_sets_and_flushes_the_kept_one()
    {
        using var game = IntoBossFight();
        var start = Events(game).Count;
        Assert.Equal(NodeStatus.Unlocked, game.Get<MainCharacterData>().BossModeData.GetOrCreateProgress(Boss1).Status);
        game.WinFight();
        Assert.True(game.Until(() => TowerSteps.Shown<BossModeWinPopup>(game) is { Result: not null }, 1800), "no boss win popup; log: " + TowerSteps.Problems(game));

        Assert.Equal(NodeStatus.ThreeStar, game.Get<MainCharacterData>().BossModeData.GetOrCreateProgress(Boss1).Status);
        var events = Events(game).Skip(start).ToList();
        var first = Assert.Single(events, e => e.Event == "PlayerProgress_WinNodeFirstTime");
        Assert.Equal(["heroId", "level", "gold", "diamond", "playTime", "node", "battleTime", "tryCount", "highestNode", "highestNodeValue",
            "nodeValue", "mainWeapon", "subWeapon", "helmet", "chest", "pant", "amulet", "ring"], first.Keys);
        var pass = Assert.Single(events, e => e.Event == "PlayerProgress_PassMapFirstTime");
        Assert.Equal(["heroId", "node"], pass.Keys[..2]);
        Assert.Contains("adventureHighestNode", pass.Keys);
        Assert.Equal(pass.Keys, Assert.Single(events, e => e.Event == "PlayerProgress_PassMap" && e.Keys.Contains("node") && events.IndexOf(e) > events.IndexOf(pass)).Keys);
        // The kept first win goes out with the flush, after the pass events.
        Assert.True(events.FindIndex(e => e.Event == "PlayerProgress_WinNodeFirstTime") > events.FindLastIndex(e => e.Event == "PlayerProgress_PassMap"));
    }

    /// <summary>Steps until the boss win's buttons are up, closing the notices a win shows first (a level-up, a feature unlocked).</summary>
    private static bool UntilBossWinButtons(GameDriver game, int frames = 2400) => game.Until(() =>
    {
        Kelvaron.Game.Tests.Combat.End.WinScreen.CloseNotices(game.Host);
        return TowerSteps.Shown<BossModeWinPopup>(game) is { ButtonsShown: true };
    }, frames);

    [Fact]
    public void A_won_boss_keeps_its_buttons_hidden_until_every_star_row_has_shown()
    {
        using var game = IntoBossFight();
        game.WinFight();
        Assert.True(game.Until(() => TowerSteps.Shown<BossModeWinPopup>(game) is { Result: not null }, 1800), "no boss win popup; log: " + TowerSteps.Problems(game));
        var win = TowerSteps.Shown<BossModeWinPopup>(game)!;
        var buttons = new[] { "btn_back", "btn_retry", "btn_next" }.Select(name => win.Transform.FindDescendant(name)!.GameObject).ToList();
        Assert.False(win.starRewards!.Finished);
        Assert.All(buttons, b => Assert.False(b.ActiveInHierarchy, b.Name + " shows while the stars are still being played"));
        Assert.True(UntilBossWinButtons(game), "the buttons never came; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.True(win.starRewards.Finished);
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy, b.Name + " hidden at the end"));
    }

    [Fact]
    public void Winning_the_last_boss_of_a_difficulty_goes_on_to_the_first_boss_of_the_next_once_it_is_open()
    {
        var last = new DungeonId(100, 6, Difficulty.Normal);
        var firstHard = new DungeonId(100, 1, Difficulty.Hard);
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // The campaign's stages the two bosses ask for are cleared (the harder difficulties open with the first chapter).
        foreach (var boss in new[] { last, firstHard })
            hero.AdventureModeData.GetProgress(config.Get<BossModeConfig>().FindNode(boss)!.GetRequiredStage()).Status = NodeStatus.OneStar;
        IntoBossFight(last, game);
        Assert.True(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.HardHellMode, hero, config));
        game.WinFight();
        Assert.True(UntilBossWinButtons(game), "no buttons on the boss win; on top: " + game.TopmostPopup?.GetType().Name);
        var win = TowerSteps.Shown<BossModeWinPopup>(game)!;
        Assert.Equal(NodeStatus.Unlocked, hero.BossModeData.GetOrCreateProgress(firstHard).Status); // the win opened it
        Assert.Equal(firstHard, win.NextNode());
        Assert.NotEqual(KV.Core.UI.HighlightState.Disable, win.btn_next!.GetComponent<KV.Core.UI.BtnHighLight>()!.state);

        game.Click(win.btn_next);
        Assert.True(game.Until(() => game.Loading, 120), "NEXT entered nothing; pending: " + game.Get<GlobalData>().PendingTooltip);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(firstHard, game.Get<GlobalData>().TargetDungeon);
    }

    [Fact]
    public void A_lost_boss_fight_plays_the_defeat_counts_the_loss_and_records_no_win()
    {
        using var game = IntoBossFight();
        var hero = game.Get<MainCharacterData>();
        var keys = (int)hero.BossKeys.CurrentKeys();
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.RPopup or KV.Combat.End.DungeonLosePopup, 600), "no lose sequence; on top: " + game.TopmostPopup?.GetType().Name);
        var progress = hero.BossModeData.GetOrCreateProgress(Boss1);
        Assert.Equal(NodeStatus.Unlocked, progress.Status);
        Assert.Equal(1, progress.Attempts.DeathCount);
        Assert.Equal(keys, (int)hero.BossKeys.CurrentKeys()); // keys are taken for won fights only
        Assert.Null(TowerSteps.Shown<BossModeWinPopup>(game));
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == Kelvaron.Engine.LogLevel.Exception);
    }
    [Fact]
    public void The_boss_strip_shows_the_daily_task_button_while_that_feature_is_unlocked_and_each_nodes_rank_picture()
    {
        using var game = OnBossMap(out var hero);
        var strip = TowerSteps.Shown<WMPopup>(game)!.bossNodes!;

        Assert.True(strip.btn_dailyTask!.ActiveInHierarchy);
        Assert.Equal(["icon_rank_2", "icon_rank_0", "icon_rank_-1"], strip.nodeViews.Take(3).Select(v => v.sp_rank!.SpriteName));
        Assert.Equal([true, false, false], strip.nodeViews.Take(3).Select(v => v.wg_rank!.ActiveSelf));
        // Each boss keeps its own picture beside the rank.
        Assert.NotEqual(strip.nodeViews[0].sp_icon!.SpriteName, strip.nodeViews[0].sp_rank!.SpriteName);

        // The strip opened scrolled to the node it was shown for (the highest open, node 2): it rests a fixed way in
        // from the panel's origin, node 1 left outside the view until the player drags the row back.
        Assert.True(game.Until(() => RestsAt(strip, 1), 120), "the strip did not scroll to node 2: " + Rest(strip, 1));
        Assert.False(strip.isFirstShow);
        DragStrip(game, strip, 400);
        Assert.True(game.ScreenPositionOf(strip.nodeViews[0].GameObject).X > 100, "node 1 stays outside the window");

        // The node's information closes when a node is pressed and when a shop opens.
        game.Click(strip.nodeViews[0].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Map: 100 }), "the boss's information did not open");
        // The node opened is selected on the strip, which scrolls to it.
        Assert.True(game.Until(() => RestsAt(strip, 0), 120), "the strip did not scroll to the node selected: " + Rest(strip, 0));
        Assert.Equal([true, false], strip.nodeViews.Take(2).Select(v => v.wg_selected!.ActiveSelf));
        game.Find<KV.Feature.MS.MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<HideNodeInfoSignal>().Dispatch();
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is null, 60), "pressing the map left the information open");
        game.Click(strip.nodeViews[1].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Node: 2 }), "a second tap did not open the next boss");
        // The information covers the strip's buttons, so the shop is opened as its button does.
        strip.OnClickShop();
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game) is not null && TowerSteps.Shown<BossNodeInfoPopup>(game) is null, 60),
            "opening the shop left the information open; on top: " + game.TopmostPopup?.GetType().Name);
        TowerSteps.CloseAllTo<WMPopup>(game);

        // Switched off in the feature table, the next showing hides the button.
        var entry = game.Get<ConfigManager>().Get<FeatureUnlockConfig>().features.Values.Single(f => f.featureName == "BossModeDailyTask");
        entry.enable = false;
        try
        {
            game.Step(120);
            var scrolled = strip.scrollView!.Transform.LocalPosition;
            strip.Show(100, 4, Difficulty.Normal);
            Assert.False(strip.btn_dailyTask.ActiveSelf);
            // A later showing keeps where the row was scrolled.
            game.Step(60);
            Assert.Equal(scrolled, strip.scrollView.Transform.LocalPosition);
        }
        finally
        {
            entry.enable = true;
        }
    }

    [Fact]
    public void The_boss_map_models_each_node_from_the_boss_record_an_open_one_opens_its_information_a_locked_one_says_why()
    {
        using var game = OnBossMap(out var hero);
        var config = game.Get<ConfigManager>();

        var models = TowerSteps.Shown<WMPopup>(game)!.regionView!.nodeViews.Take(6).Select(v => Assert.IsType<BossNodeModel>(v.Info)).ToList();
        Assert.Equal(["1", "2", "3"], models.Take(3).Select(m => m.NodeName()));
        Assert.Equal([NodeStatus.TwoStar, NodeStatus.Unlocked, NodeStatus.Lock], models.Take(3).Select(m => m.GetNodeStatus()));
        Assert.Equal(["bg_1", "bg_1", "bg_lock"], models.Take(3).Select(m => m.backgroundSprite()));
        Assert.All(models, m => Assert.True(m.ShowRank() && m.showStars() && !m.IsCurrentNodeSelect() && m.showLockIcon()));
        Assert.Equal(("BossModeAtlas", 446, new System.Numerics.Vector3(0, 140, 0)), (models[0].atlasName(), models[0].backgroundHeight(), models[0].labelOffset()));
        Assert.Equal([KV.Core.Resources.EffectType.CurrentBossNodeSelectNormal, KV.Core.Resources.EffectType.CurrentBossNodeSelectHard, KV.Core.Resources.EffectType.CurrentBossNodeSelectHell],
            models[0].EffectSelect());

        // A locked node whose adventure stage is still locked names the stage; once that stage is open (not yet
        // cleared) the node only says it is locked.
        var required = config.Get<BossModeConfig>().FindNode(new DungeonId(100, 3, Difficulty.Normal))!.GetRequiredStage();
        hero.AdventureModeData.GetProgress(required).Status = NodeStatus.Lock;
        models[2].OnClickNode();
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.TooltipP>() is { GameObject.ActiveInHierarchy: true } tip
            && tip.Text == string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(required))),
            "no word of the stage to clear");
        hero.AdventureModeData.GetProgress(required).Status = NodeStatus.Unlocked;
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK"), BossNodeModel.LockedText(new DungeonId(100, 3, Difficulty.Normal), hero, config));

        models[1].OnClickNode();
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Node: 2 }), "the open node's information did not open");
    }

    [Fact]
    public void A_boss_information_flashes_its_loading_at_each_show_compares_the_power_and_prices_start_in_boss_keys()
    {
        using var game = OnBossMap(out var hero);
        var config = game.Get<ConfigManager>();
        var strip = TowerSteps.Shown<WMPopup>(game)!.bossNodes!;
        // The strip opens scrolled to boss 2, the highest open.
        game.Click(strip.nodeViews[1].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Node: 2 }), "the boss's information did not open");
        var info = TowerSteps.Shown<BossNodeInfoPopup>(game)!;
        Assert.True(info.Loading, "no loading flash as the information opened");
        Assert.True(game.Until(() => !info.Loading, 60), "the loading flash stayed");

        var row = config.Get<DungeonConfig>().FindNode(new DungeonId(100, 2, Difficulty.Normal))!;
        var start = info.btn_start!;
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("BTN_START").ToUpperInvariant(), start.lb_title!.Text);
        Assert.Equal(("icon_bossKey", row.entryCost), (start.sp_currency!.SpriteName, start.Price));
        Assert.Equal(KV.Feature.E.RewardTexts.FormatAmount(row.power), info.powerView!.lbRequired!.Text);
        Assert.Equal(KV.Feature.E.RewardTexts.FormatAmount(KV.Core.Gameplay.PowerRating.RatePlayer(hero, config)), info.powerView.lbPower!.Text);

        // Shown again for another boss without closing, it flashes again.
        game.Find<KV.Feature.MS.MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<ShowBossNodeInfoPopupSignal>().Dispatch(new ShowAdventureNodeInfoParameter(Boss1));
        Assert.True(game.Until(() => info.Dungeon is { Node: 1 }, 30));
        Assert.True(info.Loading, "no loading flash at the second show");
        Assert.True(game.Until(() => !info.Loading, 60), "the loading flash stayed");

        game.Click(start);
        Assert.True(game.Arrived("Dungeon"), "start entered no fight; log: " + TowerSteps.Problems(game));
    }

    /// <summary>
    /// A player past the chapter's boss, boss 1 won with two stars and boss 2 open, on the boss map reached from the
    /// hub's challenges.
    /// </summary>
    private static GameDriver OnBossMap(out MainCharacterData hero)
    {
        var game = TowerSteps.NewPlayerOnHub(null);
        hero = game.Get<MainCharacterData>();
        for (int n = 1; n <= 20; n++) hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal)).Status = NodeStatus.OneStar;
        hero.BossModeData.GetOrCreateProgress(Boss1).Status = NodeStatus.TwoStar;
        hero.BossModeData.GetOrCreateProgress(new DungeonId(100, 2, Difficulty.Normal)).Status = NodeStatus.Unlocked;
        var hub = TowerSteps.Shown<KV.Feature.MS.MainPopup>(game)!;
        game.Click(hub.featureButtons[Array.IndexOf(KV.Feature.MS.MainPopup.Features, KV.Flow.FeatureId.ChallengeMap)].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.CM.CmPopup>(game) is { bossButton.ActiveSelf: true }), "the boss mode is not on the challenge map");
        game.Click(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.bossButton!);
        Assert.True(game.Until(() => TowerSteps.Shown<WMPopup>(game) is { CurrentMapId: 100, bossNodes.GameObject.ActiveInHierarchy: true }), "the boss map did not open");
        WorldMap.WorldMapSteps.DismissNotices(game);
        return game;
    }

    /// <summary>Where the node's view stands from the strip's scroll origin (the panel's parent).</summary>
    private static float Rest(BmNodeContainer strip, int index) =>
        strip.scrollView!.Transform.LocalPosition.X + strip.nodeViews[index].Transform.LocalPosition.X;

    private static bool RestsAt(BmNodeContainer strip, int index) => MathF.Abs(Rest(strip, index) - BmNodeContainer.ScrollRest) < 0.5f;

    /// <summary>Drags the strip's row sideways by <paramref name="dx"/> screen pixels, taking it by its third node.</summary>
    private static void DragStrip(GameDriver game, BmNodeContainer strip, float dx)
    {
        var start = game.ScreenPositionOf(strip.nodeViews[2].GameObject);
        game.Hold(start);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.MoveTo(start + new System.Numerics.Vector2(dx * i / 10f, 0));
            game.Step();
        }
        game.Release();
        game.Step(60);
    }
}
