/*
 * Drives the booted game through its real screens with clicks, keys and time steps, then checks
 * both the widgets and the player's data. Tests go through ReachHub first, which takes a new
 * player past the title, character selection and one won fight, and many continue with
 * OpenBattlePass. Where a rule belongs to a command, the test dispatches the scene's signal
 * directly and skips the screen. Popups and rewards appear over several steps, so a click is
 * usually followed by Until or Step before anything is read. Amounts are compared with a value
 * taken just before the action, since the first fight has already paid rewards.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.BP;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.BattlePass;

/// <summary>The battle pass as a new player meets it on the hub after the first fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class BattlePassPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each one boots its own game and
    /// Dispose shuts it down afterwards. The collection attribute keeps these tests from running in
    /// parallel with others of that collection.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, since the game boots before ReachHub
    /// has picked a character.
    /// </summary>
    private MainCharacterData Hero => _game.Get<MainCharacterData>();
    private ConfigManager Config => _game.Get<ConfigManager>();
    private BattlePassSeasonData Season => BattlePassUtils.GetSeasonData(Hero, Config);

    /// <summary>A signal or model of the scene on screen.</summary>
    private T Scene<T>() => _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<T>();

    /// <summary>
    /// Finds a component and returns it only while its object is active in the hierarchy. A popup
    /// that exists but is hidden counts as null, which lets the tests wait for both opening and
    /// closing.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Must run before anything that needs a hero or the hub. The order is that of a new player:
    /// title, character, first dungeon, win, back to hub. The won fight matters to later checks,
    /// because it fills a quest and pays the first rewards.
    /// </summary>
    private MainPopup ReachHub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        // A few more steps after the popup shows, before the caller starts to click.
        _game.Step(5);
        return Shown<MainPopup>()!;
    }

    /// <summary>
    /// Needs the hub on screen. It waits for the popup to be registered and not just visible, then
    /// steps a little further before handing it out.
    /// </summary>
    private BattlePassPopup OpenBattlePass()
    {
        _game.Click(_game.Object("btn_BattlePass")!);
        Assert.True(_game.Until(() => Shown<BattlePassPopup>() is { Registered: true }));
        _game.Step(3);
        return Shown<BattlePassPopup>()!;
    }

    /// <summary>The back key on whatever shows above the popup of class T (a reward shown, an item's details).</summary>
    private void CloseDownTo<T>() where T : KV.Core.Popups.BasePopup
    {
        // Stops when T is on top or no popup is left. The limit of five rounds keeps a popup that
        // ignores the key from looping forever.
        for (var i = 0; i < 5 && _game.TopmostPopup is { } top && top is not T; i++)
        {
            // A popup that has just opened may not yet react to the back key, as the level-up
            // popup shows in a later test, so time passes before each press.
            _game.Step(30);
            _game.Press(Key.Escape);
        }
        _game.Step(2);
    }

    /// <summary>The texts of the toasts shown from now on.</summary>
    private List<string> Toasts()
    {
        // The returned list keeps growing while the test runs, so toasts[^1] is the newest text.
        // It holds nothing shown before this call, so call it ahead of the action being tested.
        var toasts = new List<string>();
        Scene<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => toasts.Add(p.Text));
        return toasts;
    }

    /// <summary>A widget's drawn rectangle in world units: left, bottom, right, top.</summary>
    private static (float L, float B, float R, float T) Rect(Kelvaron.Widgets.UIWidget widget)
    {
        // Corner 0 is the bottom left and corner 2 the top right, and those two are enough for an
        // upright rectangle.
        var c = widget.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void Main_quests_of_a_map_an_altar_stage_and_a_tower_floor_read_the_players_records_of_those_modes()
    {
        ReachHub();
        // The season's main quest of the first map, and the quest screen's of the altar's and the tower's fifth nodes.
        var map = Assert.Single(BattlePassUtils.GetQuests(BattlePassQuestType.Main, Config, Scene<KV.Events.BattlePassQuestDataManager>()),
            q => q.GetConfig().group == 2);
        var entries = KV.Feature.Q.QuestUtils.GetEntries(KV.Feature.Q.QuestType.MainQuest, Hero, Scene<KV.Feature.Q.QuestService>(), Config);
        // Single also proves that the group holds exactly one entry in the list.
        var altar = Assert.Single(entries, e => e.Group == 9);
        var tower = Assert.Single(entries, e => e.Group == 12);
        Assert.Equal(("Clear map 1", "Clear altar stage 5", "Clear tower floor 5"), (map.GetDescription(), altar.GetDescription(), tower.GetDescription()));
        // The first fight cleared the first node only: no map, stage or floor yet.
        Assert.Equal((0, 0, 0), (map.GetShownProgress(), altar.GetShownProgress(), tower.GetShownProgress()));

        // Writes one record for each mode and plays no fight. Because the nodes before them are
        // not cleared here, the expected 2 and 3 show that progress is the furthest node cleared:
        // a count of clears would give 1 for each.
        Hero.AdventureModeData.GetProgress(new DungeonId(1, 20, Difficulty.Normal)).Status = KV.Feature.WM.NodeStatus.OneStar;
        Hero.AltarOfDarknessData.Nodes.Get(new DungeonId(301, 2, Difficulty.Normal)).SetStatus(KV.Feature.WM.NodeStatus.OneStar);
        Hero.TowerModeData.Nodes.Get(new DungeonId(200, 3, Difficulty.Normal)).SetStatus(KV.Feature.WM.NodeStatus.TwoStar);
        // Each reads its own mode's furthest clear against its own goal: the first map whole, the altar's second stage
        // of five, the tower's third floor of five.
        Assert.Equal((1, 2, 3), (map.GetShownProgress(), altar.GetShownProgress(), tower.GetShownProgress()));
        Assert.Equal((1, 5, 5), (map.GetTarget(), altar.GetShownTarget(), tower.GetShownTarget()));
        // Only a clear of the node each names completes it.
        Assert.False(altar.IsCompleted() || tower.IsCompleted());
        // A quest whose records cannot be read could also show 0, so the log is checked to rule
        // that out.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Message.Contains("cannot be read from the dungeon records", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_reward_cell_of_the_track_keeps_its_picture_inside_its_frame_and_its_lock_off_its_quantity()
    {
        ReachHub();
        var popup = OpenBattlePass();
        // The track also holds views that are hidden or have no cell, and those have no drawn
        // rectangle worth measuring.
        var cells = popup.GameObject.GetComponentsInChildren<BattlePassRewardView>()
            .Where(v => v.GameObject.ActiveInHierarchy && v.cell is not null).ToList();
        Assert.NotEmpty(cells);
        var locked = 0;
        foreach (var view in cells)
        {
            var frame = Rect(view.cell!.sp_frame!);
            var icon = Rect(view.cell.sp_icon!);
            // Half a unit of slack on each side absorbs rounding in the corner positions.
            Assert.True(icon.L >= frame.L - 0.5f && icon.R <= frame.R + 0.5f && icon.B >= frame.B - 0.5f && icon.T <= frame.T + 0.5f,
                $"the picture of {view.Track} {view.Entry?.level} spills out of its frame: {icon} in {frame}");
            // A cell without a visible lock or without a visible quantity has nothing that could
            // collide, so it is skipped and not counted.
            if (view.lockOverlay is not { ActiveInHierarchy: true } overlay
                || view.cell.lb_bottomCenter is not { GameObject.ActiveInHierarchy: true } quantity) continue;
            locked++;
            var lockIcon = Rect(overlay.Transform.Find("LockIcon")!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!);
            var text = Rect(quantity);
            // Two rectangles meet when they overlap on both axes. The comparison is strict, so a
            // lock from 0 to 10 beside a text from 10 to 20 only touches it and passes.
            var meets = lockIcon.L < text.R && text.L < lockIcon.R && lockIcon.B < text.T && text.B < lockIcon.T;
            Assert.False(meets, $"the lock of {view.Track} {view.Entry?.level} lies over its quantity \"{quantity.Text}\"");
        }
        // Without this count the test would pass when no cell had both a lock and a quantity,
        // because the overlap check would not have run.
        Assert.True(locked > 0, "no locked reward with a quantity was shown");
    }

    [Fact]
    public void Each_tabs_red_dot_stands_221_from_the_tabs_left_edge_and_20_above_its_middle()
    {
        ReachHub();
        var popup = OpenBattlePass();
        var tabs = popup.tabController!.Tabs;
        Assert.Equal(2, tabs.Count);
        foreach (var tab in tabs)
        {
            // Positions are relative to the tab's centre, so adding half the width gives the
            // distance from the left edge. On a tab 300 wide, a dot at x 71 stands at 71 + 150 =
            // 221.
            var dot = tab.notify!.Transform.LocalPosition;
            Assert.Equal((221f, 20f), (dot.X + tab.background!.Width / 2f, dot.Y));
        }
    }

    [Fact]
    public void The_season_left_reads_the_days_to_the_end_of_the_running_season_of_the_shipped_calendar()
    {
        ReachHub();
        var popup = OpenBattlePass();
        var season = BattlePassUtils.RunningEvent(Config)!;
        Assert.InRange((season.EndDate - season.StartDate).TotalDays, 28, 60); // a season, not the whole calendar
        var left = season.EndDate - KV.Core.Mathematics.TimeUtils.UtcNow();
        var text = popup.mainInfo!.lbTimeLeft!.Text;
        // With less than a day left the expected start is an empty string, which fits any text, so
        // the wording is checked only while whole days remain.
        Assert.StartsWith(left.Days >= 1 ? left.Days.ToString(System.Globalization.CultureInfo.InvariantCulture) + " day(s)" : string.Empty, text);
        Assert.Equal(season.EventId, Season.SeasonId);
    }

    [Fact]
    public void The_pinned_level_stands_beside_the_scrolled_levels_and_never_over_one_of_them()
    {
        ReachHub();
        var popup = OpenBattlePass();
        var track = popup.rewardContainer!;
        var scroll = track.scrollView!;
        // The frame of the pinned level is a sibling of the row and not its child, so it is looked
        // up through the row's parent.
        var focus = track.focusRow!.Transform.Parent!.Find("FocusFrame")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        var max = BattlePassUtils.GetMaxLevel(Config);

        // Runs once at the start and once at the end of the list; the text passed in tells a
        // failure at one place from a failure at the other.
        void AssertClear(string when)
        {
            var c = scroll.Panel.WorldCorners;
            var clip = (L: c[0].X, B: c[0].Y, R: c[2].X, T: c[2].Y);
            var pin = Rect(focus);
            Assert.True(clip.R <= pin.L + 0.5f, $"{when}: the scrolled window reaches {clip.R}, under the pinned level from {pin.L}");
            var seen = 0;
            // Columns are recycled, so their order in the list says nothing about their level. The
            // place does: x = 0 is level 1 and x = 4 × itemSize is level 5.
            foreach (var row in track.rows.Where(r => r.GameObject.ActiveInHierarchy))
            {
                var back = Rect(row.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!);
                // The part of the cell the window shows never lies under the pinned level.
                float left = MathF.Max(back.L, clip.L), right = MathF.Min(back.R, clip.R);
                // Left and right bound the part of the column inside the window. When right does
                // not exceed left the column lies outside and may sit anywhere.
                if (right <= left) continue;
                seen++;
                // Whichever recycled column stands at a place shows that place's level, once.
                Assert.Equal((int)MathF.Round(row.Transform.LocalPosition.X / track.itemSize) + 1, row.Row!.Level);
                Assert.Equal(row.Row.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), row.lbLevel!.Text);
                Assert.False(left < pin.R && pin.L < right, $"{when}: level {row.Row?.Level} shows under the pinned level {track.focusRow.Row?.Level}");
            }
            // Guards against a pass with an almost empty window, where the checks in the loop
            // would hardly have run.
            Assert.True(seen >= 5, $"{when}: only {seen} levels in the window");
        }

        AssertClear("at the start");
        // Scrolled to the end, the last level shows whole inside the window, beside the pinned one.
        scroll.DisableSpring();
        // Moves left by the width of all levels, which is further than the list can go.
        // RestrictWithinBounds then pulls it back, so the last level ends at the window's edge.
        scroll.MoveAbsolute(new System.Numerics.Vector3(-max * track.itemSize, 0, 0));
        scroll.RestrictWithinBounds(true);
        _game.Step(30);
        AssertClear("at the end");
        // The last level's column is one of the few the row keeps alive, recycled to stand at the end.
        Assert.True(track.rows.Count < max, "every level has a column of its own; the row recycles none");
        // Looked up after the scroll has settled, because the column for the last level exists
        // only once a recycled one has been moved there.
        var last = track.ColumnOf(max)!.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        var window = scroll.Panel.WorldCorners;
        Assert.True(Rect(last).R <= window[2].X + 0.5f && Rect(last).L >= window[0].X - 0.5f, $"the last level stays cut at the window's edge");
    }

    [Fact]
    public void Each_quest_tab_places_its_dot_icon_name_and_time_from_its_left_edge()
    {
        ReachHub();
        var popup = OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Step(2);
        var tabs = popup.questContainer!.tabController!.Tabs;
        Assert.Equal(3, tabs.Count);
        foreach (var tab in tabs)
        {
            // Dot, icon and time are given from the tab's left edge, so half the width is added to
            // their x, which is measured from the centre.
            var half = tab.background!.Width / 2f;
            var dot = tab.notify!.Transform.LocalPosition;
            Assert.Equal((210f, 33f), (dot.X + half, dot.Y));
            Assert.Equal((29f, 0f), (tab.icon!.Transform.LocalPosition.X + half, tab.icon.Transform.LocalPosition.Y));
            // The labels are checked without that shift: -46 is counted from the centre of the
            // tab. A left pivot makes it the place where the text begins, whatever its length.
            foreach (var label in tab.labels)
                Assert.Equal((Kelvaron.Widgets.UIPivot.Left, -46f, 4f), (label.Pivot, label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y));
            var time = tab.lbTime!;
            Assert.Equal((Kelvaron.Widgets.UIPivot.Left, 62.5f, -26f), (time.Pivot, time.Transform.LocalPosition.X + half, time.Transform.LocalPosition.Y));
        }
    }

    [Fact]
    public void Premium_bought_while_the_quests_are_shown_turns_the_premium_header_at_once()
    {
        ReachHub();
        var popup = OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Step(2);
        // The reward list is hidden while the quests show, so the header has to change by itself
        // and cannot rely on a redraw of the list.
        Assert.False(popup.rewardContainer!.GameObject.ActiveInHierarchy);
        var header = popup.nameContainer!;
        Assert.True(header.buyButton!.ActiveInHierarchy);
        _game.Click(header.buyButton);
        _game.Step(2);
        // The offline store asks for confirmation first, and the pass is not unlocked until this
        // button is pressed.
        _game.Click(Shown<KV.Scenes.TwoButtonPopup>()!.btnConfirm!);
        Assert.True(_game.Until(() => BattlePassUtils.IsPremiumUnlocked(Hero, Config)));
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is not null));
        _game.Step(10);
        _game.Click(Shown<KV.Feature.FU.Popup>()!.btnOk!);
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is null));
        // Checked without switching tabs or reopening the popup, which would redraw the header and
        // hide a missed update.
        Assert.False(header.buyButton.ActiveSelf, "the premium header still offers the pass it sold");
        Assert.True(header.premiumMark!.ActiveSelf);
        Assert.False(header.withoutPremium!.ActiveSelf);
    }

    [Fact]
    public void A_new_level_pops_its_badge_in_and_bursts_behind_it()
    {
        ReachHub();
        OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Click(_game.Object("btn_quest_Main")!);
        _game.Step(2);
        // The fight won in ReachHub has filled at least one main quest. Inactive rows are left out
        // because a pooled row may still hold a quest.
        var row = Shown<BattlePassPopup>()!.questContainer!.rows.First(r => r.GameObject.ActiveSelf && r.Quest!.CanClaim());
        _game.Click(row.btnClaim!);
        Assert.True(_game.Until(() => Shown<BattlePassLevelUpPopup>() is not null));
        var levelUp = Shown<BattlePassLevelUpPopup>()!;
        Assert.Equal("1", levelUp.lbLevel!.Text);
        Assert.NotNull(levelUp.FxObject);
        Assert.True(levelUp.FxObject!.ActiveInHierarchy, "no burst under the level");
        Assert.Same(levelUp.wg_fx!.Transform, levelUp.FxObject.Transform.Parent);
        // The tween is enabled while it runs and turns itself off at the end. The badge must then
        // have its full scale of one, or it would stay shrunken.
        var pop = levelUp.PlayTween!;
        Assert.True(pop.Enabled, "the badge does not pop in");
        Assert.True(_game.Until(() => !pop.Enabled));
        Assert.Equal(System.Numerics.Vector3.One, pop.GameObject.Transform.LocalScale);
    }

    [Fact]
    public void The_first_fight_fills_a_season_quest_whose_claim_levels_the_pass_and_the_level_reward_is_claimed_once()
    {
        ReachHub();
        var popup = OpenBattlePass();
        Assert.Equal(0, BattlePassUtils.GetLevel(Hero, Config));
        Assert.False(popup.mainInfo!.BarEffect!.ActiveSelf); // the bar's sparks wait for a gain

        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Click(_game.Object("btn_quest_Main")!);
        _game.Step(2);
        var quests = popup.questContainer!;
        var tabs = quests.tabController!.Tabs;
        // Each kind's tab shows its icon, left of its name and time.
        Assert.Equal(["icon_quest_daily", "icon_bp_quest_weekly", "icon_bp_quest_main"], tabs.Select(t => t.icon!.SpriteName));
        Assert.All(tabs, t => Assert.True(t.icon!.GameObject.ActiveInHierarchy));
        // Compares the right edge of the icon with the left edge of the time text, with a
        // hundredth of a unit for rounding.
        Assert.True(tabs[2].icon!.WorldCorners.Max(c => c.X) <= tabs[2].lbTime!.WorldCorners.Min(c => c.X) + 0.01f, "the icon runs into the time left");
        var row = quests.rows.First(r => r.GameObject.ActiveSelf && r.Quest!.CanClaim());
        _game.Click(row.btnClaim!);
        Assert.True(_game.Until(() => Shown<BattlePassLevelUpPopup>() is not null));
        _game.Step(5);
        Assert.IsType<BattlePassLevelUpPopup>(_game.TopmostPopup); // experience shows as the level, not in a reward popup
        Assert.Equal(1, BattlePassUtils.GetLevel(Hero, Config));
        // A level takes 100 experience, so 150 gives level 1 with 50 towards the next.
        Assert.Equal(150, Season.Exp);
        Assert.True(popup.mainInfo.BarEffect.ActiveSelf);
        Assert.Contains(quests.rows, r => r.Quest is { } q && q.IsClaimed() && r.claimedMark!.ActiveSelf); // claimed ones sort last

        _game.Press(Key.Escape); // too soon: the level-up stays
        Assert.NotNull(Shown<BattlePassLevelUpPopup>());
        // Lets the time pass during which the popup ignores the back key; the same press then
        // closes it.
        _game.Step(40);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<BattlePassLevelUpPopup>() is null));

        _game.Click(_game.Object("btn_tab_Reward")!);
        _game.Step(2);
        var levelOne = popup.rewardContainer!.ColumnOf(1)!;
        var slot = levelOne.normal!.slots[0]!;
        Assert.True(slot.IsClaimable);
        // Read before the click, since the hero already owns gold from the fight. The claim must
        // add exactly 310 to it.
        var gold = (int)Hero.Gold.Value;
        _game.Click(slot.cell!);
        _game.Step(2);
        Assert.True(Season.IsClaimed(BattlePassTrackType.Normal, 1, 0));
        Assert.Equal(gold + 310, (int)Hero.Gold.Value);
        Assert.True(slot.claimedMark!.ActiveSelf);
    }

    [Fact]
    public void Claims_are_refused_with_their_reason_until_the_level_and_the_premium_pass_allow_them()
    {
        ReachHub();
        var popup = OpenBattlePass();
        var toasts = Toasts();
        // The signal is dispatched directly because the screen treats a click on a locked reward
        // as a request for details. That way the command's own refusals are reached.
        var claim = Scene<ClaimBattlePassRewardSignal>();

        claim.Dispatch(new ClaimBattlePassRewardParameter(BattlePassTrackType.Normal, 1, 0));
        Assert.Equal(LocalizedTerms.Resolve(BattlePassUtils.NotEnoughLevel), toasts[^1]);

        Season.AddExp(100, RewardSource.BattlePassMainQuest); // level 1
        var premiumSlot = popup.rewardContainer!.ColumnOf(1)!.premium!.slots[0]!;
        // The experience was added on the season data itself, so the open popup is told to redraw
        // before its lock is read.
        popup.rewardContainer.Refresh();
        Assert.True(premiumSlot.lockOverlay!.ActiveSelf);
        var diamonds = (int)Hero.Diamond.Value;
        _game.Click(premiumSlot.cell!); // a locked reward only shows what it is
        _game.Step(2);
        Assert.Equal(diamonds, (int)Hero.Diamond.Value);
        Assert.False(Season.IsClaimed(BattlePassTrackType.Premium, 1, 0));
        claim.Dispatch(new ClaimBattlePassRewardParameter(BattlePassTrackType.Premium, 1, 0));
        Assert.Equal(LocalizedTerms.Resolve(BattlePassUtils.NeedPremium), toasts[^1]);
        Assert.Equal(diamonds, (int)Hero.Diamond.Value);

        // The first of the two equal claims succeeds and the second is refused, so the last toast
        // gives the reason for a repeat.
        claim.Dispatch(new ClaimBattlePassRewardParameter(BattlePassTrackType.Normal, 1, 0));
        claim.Dispatch(new ClaimBattlePassRewardParameter(BattlePassTrackType.Normal, 1, 0));
        Assert.Equal(LocalizedTerms.Resolve(BattlePassUtils.AlreadyClaimed), toasts[^1]);
        // The successful claim and the earlier look at the locked reward can leave popups on top,
        // which would catch the click on the buy button.
        CloseDownTo<BattlePassPopup>();

        // The premium pass through the offline store: the button buys it, and every reached premium reward opens.
        Assert.False(popup.nameContainer!.PremiumEffect!.ActiveSelf);
        _game.Click(_game.Object("btn_buyPremium")!);
        _game.Step(2);
        Assert.False(BattlePassUtils.IsPremiumUnlocked(Hero, Config)); // not before the offline purchase is confirmed
        _game.Click(Shown<KV.Scenes.TwoButtonPopup>()!.btnConfirm!);
        _game.Step(2);
        Assert.True(BattlePassUtils.IsPremiumUnlocked(Hero, Config));
        // The unlock is announced in the feature-unlocked popup, which the player closes before going on.
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is not null));
        var notice = Shown<KV.Feature.FU.Popup>()!;
        Assert.Equal(UnlockBattlePassPremiumCmd.UnlockIcon, notice.spIcon!.SpriteName);
        Assert.Equal(UnlockBattlePassPremiumCmd.UnlockIconHeight, notice.spIcon.Height);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.UNLOCK_FEATURE_FORMAT, "Premium Pass"), notice.lbDesc!.Text);
        _game.Step(10);
        _game.Click(notice.btnOk!);
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is null));
        Assert.False(popup.nameContainer!.buyButton!.ActiveSelf);
        Assert.True(popup.nameContainer.PremiumEffect.ActiveSelf); // the premium glow plays
        Assert.False(premiumSlot.lockOverlay.ActiveSelf);
        Assert.True(premiumSlot.IsClaimable);
        // The same slot object that was locked before the purchase now pays out: 21 diamonds on
        // top of the amount read earlier.
        _game.Click(premiumSlot.cell!);
        _game.Step(2);
        Assert.True(Season.IsClaimed(BattlePassTrackType.Premium, 1, 0));
        Assert.Equal(diamonds + 21, (int)Hero.Diamond.Value);
    }

    [Fact]
    public void A_premium_purchase_is_granted_once_per_confirmed_transaction()
    {
        ReachHub();
        var purchased = Scene<BattlePassPremiumPurchasedSignal>();
        var changes = 0;
        Scene<BattlePassPremiumChangedSignal>().AddListener(() => changes++);
        // The repeated "t1" stands for a purchase reported twice and "t2" for a second one after
        // the pass is owned. Neither may unlock again, so a single change is counted.
        purchased.Dispatch("t1");
        purchased.Dispatch("t1");
        purchased.Dispatch("t2");
        Assert.True(Season.PremiumUnlocked);
        Assert.Equal(1, changes);
        // The purchase is reported once, as the premium pass bought, with the days the season has left.
        var reports = File.ReadAllLines(Path.Combine(_game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Where(l => l.Contains("\"event\":\"" + CoreloopMetrics.BuyPremiumBattlePassEvent + "\"", StringComparison.Ordinal)).ToList();
        var report = Assert.Single(reports);
        Assert.Contains("\"key\":\"seasonId\"", report, StringComparison.Ordinal);
        Assert.Contains("\"key\":\"remainingDays\"", report, StringComparison.Ordinal);
    }

    [Fact]
    public void Levels_are_bought_with_diamonds_clipped_to_the_top_and_refused_without_enough_diamonds()
    {
        ReachHub();
        OpenBattlePass();
        _game.Click(_game.Object("btn_buyLevel")!);
        Assert.True(_game.Until(() => Shown<BattlePassBuyLevelPopup>() is not null));
        var shop = Shown<BattlePassBuyLevelPopup>()!;
        Assert.Equal(5, shop.Count); // up to level 5, the first with two premium rewards
        // Five levels at 50 diamonds each; the purchase of one level further down confirms the
        // price.
        Assert.Equal("250", shop.lbPrice!.Text);
        // The rewards the levels bring fill a board of twelve places centred under the count, from its top left;
        // the places beyond them show as empty sockets.
        _game.Step(2);
        var shown = shop.rewardViews.Count(v => v.GameObject.ActiveSelf);
        // The upper bound leaves at least one place without a reward, so the check of the empty
        // sockets has something to look at.
        Assert.InRange(shown, 1, BattlePassBuyLevelPopup.Shown - 1);
        // The number of active views was counted over the whole list. That the first ones are all
        // active shows there is no gap between them.
        Assert.All(shop.rewardViews.Take(shown), v => Assert.True(v.GameObject.ActiveSelf));
        var sockets = shop.Transform.Find("RewardSockets")!.GetComponentsInChildren<Kelvaron.Widgets.UISprite>().Where(s => s.GameObject.Name.StartsWith("Socket", StringComparison.Ordinal)).ToList();
        Assert.Equal(BattlePassBuyLevelPopup.Shown, sockets.Count);
        Assert.All(sockets, socket => Assert.True(socket.GameObject.ActiveInHierarchy));
        // Reward and socket must share the bottom left corner, place by place, so the rewards fill
        // the board in the order of the sockets.
        for (var i = 0; i < shown; i++)
            Assert.Equal(sockets[i].WorldCorners[0], shop.rewardViews[i].sp_frame!.WorldCorners[0]);
        var frame = shop.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        var middle = (sockets.Min(c => c.WorldCorners[0].X) + sockets.Max(c => c.WorldCorners[2].X)) / 2f;
        // The board's middle may be off the popup's middle by 2 percent of the popup's width.
        Assert.Equal((frame[0].X + frame[2].X) / 2f, middle, 0.02 * (frame[2].X - frame[0].X));
        // Socket 6 is the first of the second row, so a row holds six. Its top edge must lie below
        // the bottom edge of socket 0.
        Assert.True(sockets[6].WorldCorners[2].Y < sockets[0].WorldCorners[0].Y, "the second row of places stands under the first");

        var diamonds = (int)Hero.Diamond.Value;
        // Makes sure the hero really is too poor for five levels, or the refusal that follows
        // would test nothing.
        Assert.True(diamonds < 250);
        _game.Click(_game.Object("btn_purchase")!);
        _game.Step(2);
        Assert.Equal(0, Season.Exp);
        Assert.Equal(diamonds, (int)Hero.Diamond.Value);
        Assert.NotNull(Shown<BattlePassBuyLevelPopup>());

        // Four clicks take the count from 5 to 1, and the fifth click below shows that it does not
        // go under 1.
        for (var i = 0; i < 4; i++) _game.Click(_game.Object("btn_minus")!);
        Assert.Equal(1, shop.Count);
        _game.Click(_game.Object("btn_minus")!);
        Assert.Equal(1, shop.Count);
        _game.Click(_game.Object("btn_purchase")!);
        Assert.True(_game.Until(() => Shown<BattlePassBuyLevelPopup>() is null));
        Assert.Equal(100, Season.Exp);
        Assert.Equal(diamonds - 50, (int)Hero.Diamond.Value);
        Assert.True(_game.Until(() => Shown<BattlePassLevelUpPopup>() is not null));
        // The character's first level purchase is counted on the character, not on the account.
        Assert.Equal(1, Hero.MetricData.MetricCount(BuyBattlePassLevelCmd.FirstBuyCounter));
        Assert.Equal(0, _game.Get<KV.ES.UserData>().MetricData.MetricCount(BuyBattlePassLevelCmd.FirstBuyCounter));

        // Near the top only the levels left are bought.
        var max = BattlePassUtils.GetMaxLevel(Config);
        // One level is already bought, so this brings the total to 100 + (max - 2) × 100, one
        // level below the top.
        Season.AddExp((max - 2) * 100, RewardSource.BattlePassMainQuest);
        // Gives enough diamonds for ten levels at 50 each, so a smaller purchase can only come
        // from the limit at the top.
        Hero.AddDiamond(1000, RewardSource.AdventureWin);
        // Asks for ten levels with one left to buy. The experience must stop at max × 100 and not
        // run past it.
        Scene<BuyBattlePassLevelSignal>().Dispatch(10);
        Assert.Equal(max, BattlePassUtils.GetLevel(Hero, Config));
        Assert.Equal(max * 100, Season.Exp);
    }

    [Fact]
    public void Daily_quest_experience_stops_at_the_weekly_cap_while_other_sources_do_not()
    {
        ReachHub();
        var add = Scene<AddBattlePassExpSignal>();
        var changes = 0;
        Scene<BattlePassExpChangedSignal>().AddListener(() => changes++);
        // Weekly quest experience fills the weekly total to 450. Of the next 80 from a daily quest
        // only 50 fit under 500, and the other 30 are lost.
        add.Dispatch(450, RewardSource.BattlePassWeeklyQuest);
        add.Dispatch(80, RewardSource.BattlePassDailyQuest);
        Assert.Equal(500, Season.Exp);
        Assert.Equal(500, Season.WeeklyExp);
        add.Dispatch(80, RewardSource.BattlePassDailyQuest);
        // Two changes for three grants: the daily grant at the full cap adds nothing and so sends
        // no signal.
        Assert.Equal(2, changes);
        // Main quest experience ignores the cap and is not counted in the weekly total, so Exp
        // moves to 580 while WeeklyExp stays at 500.
        add.Dispatch(80, RewardSource.BattlePassMainQuest);
        Assert.Equal(580, Season.Exp);
        Assert.Equal(500, Season.WeeklyExp);
    }

    [Fact]
    public void The_video_ad_offer_closes_on_a_tap_beside_it_and_on_its_close_button()
    {
        var hub = ReachHub();
        var coinEntry = hub.resources!.Entry(ResourceType.VideoCoin)!;
        // The offer is opened twice, once to be closed by a tap near the corner of the screen and
        // once by its button.
        foreach (var beside in new[] { true, false })
        {
            // Clicks the plus button where the entry has one, and otherwise the entry itself.
            _game.Click(coinEntry.Plus ?? coinEntry.Root);
            Assert.True(_game.Until(() => Shown<KV.Feature.VP.WatchVideoAdsPopup>() is not null));
            var offer = Shown<KV.Feature.VP.WatchVideoAdsPopup>()!;
            if (beside) _game.ClickAt(new System.Numerics.Vector2(12, 12));
            else _game.Click(_game.Object("btn_close")!);
            Assert.True(_game.Until(() => Shown<KV.Feature.VP.WatchVideoAdsPopup>() is null), beside ? "a tap beside the offer left it open" : "its close button left it open");
        }
        Assert.Equal(0, Hero.VideoPointData.WatchCount);
    }

    [Fact]
    public void A_video_ad_from_the_hubs_coin_pill_pays_coins_and_counts_against_the_day()
    {
        var hub = ReachHub();
        var coins = KV.Feature.VP.VideoPointUtils.Coins(Hero);
        var coinEntry = hub.resources!.Entry(ResourceType.VideoCoin)!;
        _game.Click(coinEntry.Plus ?? coinEntry.Root);
        Assert.True(_game.Until(() => Shown<KV.Feature.VP.WatchVideoAdsPopup>() is not null));
        _game.Click(_game.Object("btn_watch")!);
        // The offline ad plays for a short while of real time before it reports its reward.
        var watching = System.Diagnostics.Stopwatch.StartNew();
        // Counts real time, because the offline ad does not follow the game's steps. Step lets the
        // game notice the end of the ad, Sleep lets time pass, and 20 seconds is the limit if it
        // does not finish.
        while (Hero.VideoPointData.WatchCount == 0 && watching.Elapsed < TimeSpan.FromSeconds(20))
        {
            _game.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(1, Hero.VideoPointData.WatchCount);
        var gained = KV.Feature.VP.VideoPointUtils.Coins(Hero) - coins;
        // The payout varies between two configured bounds, so a range is checked and not a fixed
        // amount.
        Assert.InRange(gained, Config.GameConstants.minVideoCoinObtainWhenWatchAd, Config.GameConstants.maxVideoCoinObtainWhenWatchAd);
        Assert.NotNull(Shown<KV.Feature.VP.WatchVideoAdsPopup>()); // the offer stays open after an ad

        // Asking for the ad and its end go to the analytics with the common set and the node last started.
        _game.Step(2);
        var lines = File.ReadAllLines(Path.Combine(_game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        // The closing brackets are part of the expected text, which makes the node the last
        // parameter of the line and rules out any after it.
        var node = "{\"key\":\"node\",\"value\":\"" + KV.ES.MetricParameters.NodeCode(Hero.LastDungeonPlayed!) + "\"}]}";
        foreach (var name in new[] { KV.ES.ShopAndIapMetrics.WatchVideoEvent, KV.ES.ShopAndIapMetrics.CompleteVideoEvent })
        {
            var line = Assert.Single(lines, l => l.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal));
            Assert.Contains("\"parameters\":[{\"key\":\"heroId\",\"value\":\"" + Hero.GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"},{\"key\":\"playTime\"", line, StringComparison.Ordinal);
            Assert.EndsWith(node, line, StringComparison.Ordinal);
            Assert.DoesNotContain("watchCount", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_reward_list_opens_at_its_start_for_a_new_pass_and_where_it_was_left_afterwards()
    {
        ReachHub();
        var popup = OpenBattlePass();
        var scroll = popup.rewardContainer!.scrollView!;
        Assert.InRange(scroll.Transform.LocalPosition.X, -20, 0); // level 1 at the left edge
        // Shifts the list by -600 before the popup closes; the reopened one must stand at the same
        // x.
        scroll.MoveAbsolute(new System.Numerics.Vector3(-600, 0, 0));
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<BattlePassPopup>() is null));
        popup = OpenBattlePass();
        Assert.Equal(-600, popup.rewardContainer!.scrollView!.Transform.LocalPosition.X);
        Assert.NotNull(popup.rewardContainer.ColumnOf(5)); // the levels of that place have their columns there
        Assert.NotNull(popup.rewardContainer.ColumnOf(9));
    }

    [Fact]
    public void A_choose_one_reward_lets_the_player_pick_a_cancelled_choice_records_nothing_and_the_pick_is_granted()
    {
        ReachHub();
        Season.AddExp(1000, RewardSource.BattlePassPurchaseLevel); // level 10
        // Grants the pass by its signal, without the store, as the purchase itself is not what is
        // tested here.
        Scene<BattlePassPremiumPurchasedSignal>().Dispatch("test");
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is not null)); // the unlock notice comes first
        _game.Step(10);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<KV.Feature.FU.Popup>() is null));
        var popup = OpenBattlePass();
        // Dragged to the left until level 10 shows.
        var from = _game.ScreenPositionOf(popup.rewardContainer!.ColumnOf(5)!.normal!.slots[0]!.cell!.GameObject);
        _game.Hold(from);
        // Twenty moves of 40 each drag the list 800 to the left. A step after every move lets the
        // game see a gradual drag and not one jump.
        for (var i = 1; i <= 20; i++)
        {
            _game.MoveTo(from - new System.Numerics.Vector2(40 * i, 0));
            _game.Step();
        }
        _game.Release();
        // The list may glide on after the release, so it gets time to come to rest before columns
        // are looked up.
        _game.Step(60);

        // Level 10's column is a recycled one that now stands where the player sees level 10.
        var column = popup.rewardContainer.ColumnOf(10)!;
        Assert.Equal(10, column.Row!.Level);
        Assert.Equal("10", column.lbLevel!.Text);
        // Index 1 is the second premium reward of level 10, which is the one that offers a choice.
        // The claim checks below use the same index.
        var slot = column.premium!.slots[1]!;
        Assert.True(slot.IsClaimable);
        _game.Click(slot.cell!);
        Assert.True(_game.Until(() => Shown<SelectionRewardPopup>() is not null));
        var choice = Shown<SelectionRewardPopup>()!;
        // The popup shows no more rows than it has, so the expected count is the smaller of its
        // rows and the configured options.
        var options = Math.Min(SelectionRewardPopup.Rows, Config.Get<KV.Config.RewardConfig>().GetSelectionOptions(1).Count);
        Assert.Equal(options, choice.rows.Count(r => r.GameObject.ActiveSelf));
        _game.Press(Key.Escape); // no pick
        _game.Step(5);
        // Closing the choice must leave the reward unclaimed, or the second click would have
        // nothing to open.
        Assert.False(Season.IsClaimed(BattlePassTrackType.Premium, 10, 1));

        var diamonds = (int)Hero.Diamond.Value;
        _game.Click(slot.cell!);
        Assert.True(_game.Until(() => Shown<SelectionRewardPopup>() is not null));
        var diamondRow = choice.rows.First(r => r.Reward is KV.Feature.E.DiamondRewardLogic);
        // A click on a row only opens the details of that option. The button in there makes the
        // pick and grants it.
        _game.Click(diamondRow.GameObject);
        Assert.True(_game.Until(() => Shown<ItemInfoPopup>() is not null));
        _game.Click(Shown<ItemInfoPopup>()!.button!);
        _game.Step(5);
        Assert.True(Season.IsClaimed(BattlePassTrackType.Premium, 10, 1));
        Assert.Equal(diamonds + 50, (int)Hero.Diamond.Value);
    }

    [Fact]
    public void A_daily_quest_completed_in_a_fight_counts_for_the_season_quest_of_completed_daily_quests()
    {
        ReachHub();
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight(); // the second clear completes the daily "clear two dungeons"
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToMap(_game);
        Assert.True(_game.Until(() => Shown<MainHubView>() is not null, 120));
        _game.Step(10);
        // The way back from the fight can leave map popups open over the hub, in a number the test
        // does not know, so it presses back until neither is left.
        while (Shown<KV.Feature.WM.AdventureInfo>() is not null || Shown<KV.Feature.WM.WMPopup>() is not null)
        {
            _game.Press(Key.Escape);
            _game.Step(10);
        }
        // The button may be visible while input is still being swallowed, so both conditions are
        // waited for before the click.
        Assert.True(_game.Until(() => !_game.InputSwallowed && _game.Object("btn_BattlePass") is { ActiveInHierarchy: true }, 120));

        var popup = OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Click(_game.Object("btn_quest_Daily")!);
        _game.Step(2);
        var row = popup.questContainer!.rows.First(r => r.GameObject.ActiveSelf && r.Quest is BattlePassQuestLogic { } q && q.GetId() == 104);
        var daily = _game.Get<KV.Events.DailyQuestLogic>().Logic!;
        // Counted from the daily quest data itself, to prove the cause before the season quest is
        // read.
        var completed = daily.Quests.Count(q => daily.IsCompleted(q));
        Assert.True(completed >= 2, "the two fights completed " + completed + " daily quests");
        // The text is capped at the goal: it reads 2/2 even when the fights completed more than
        // two daily quests.
        Assert.Equal("2/2", row.lbProgress!.Text);
        Assert.True(row.btnClaim!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_season_quest_to_own_gold_counts_the_gold_owned_and_opens_at_the_amount_it_names()
    {
        ReachHub();
        var popup = OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Click(_game.Object("btn_quest_Main")!);
        _game.Step(2);
        // Looks the row up on every call and reads the popup variable as it is then. Once the
        // popup is reopened and assigned again, the same function gives the row of the new one.
        KV.Feature.Q.QuestRowView Row() => popup.questContainer!.rows.First(r => r.GameObject.ActiveSelf && r.Quest is BattlePassQuestLogic { } q && q.GetId() == 5);
        var owned = (int)Hero.Gold.Value;
        // The later amounts rely on this: the hero must own some gold but less than 5000, or the
        // quest would already be complete.
        Assert.InRange(owned, 1, 4999);
        Assert.Equal($"{owned}/5000", Row().lbProgress!.Text); // the best amount owned so far, of the amount the task names
        Assert.False(Row().btnClaim!.GameObject.ActiveSelf);
        _game.Press(Key.Escape);
        _game.Step(10);

        // Gold earned as a reward is added by the hub's command, which reports the amount now owned.
        var addGold = Scene<KV.Feature.MS.AddGoldSignal>();
        addGold.Dispatch(100, RewardSource.ClaimQuest);
        Assert.False(((BattlePassQuestLogic)Row().Quest!).IsCompleted());
        // Tops the gold up to exactly 5000. From 1200, for instance, the first grant gives 1300
        // and this one adds 3700, so the quest opens at its goal and not above it.
        addGold.Dispatch(5000 - owned - 100, RewardSource.ClaimQuest);
        // Opened again and stored in the same variable, so that Row() reads the rows drawn after
        // the gold arrived.
        popup = OpenBattlePass();
        _game.Click(_game.Object("btn_tab_Quest")!);
        _game.Click(_game.Object("btn_quest_Main")!);
        _game.Step(2);
        Assert.Equal("5000/5000", Row().lbProgress!.Text);
        Assert.True(Row().btnClaim!.GameObject.ActiveSelf);
        // A quest that failed while it was being counted would leave a logged exception or an
        // error starting with "Quest ", so the log must hold neither.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception || (e.Level == LogLevel.Error && e.Message.StartsWith("Quest ")));
    }
}
