/*
 * Covers two things that happen around a start: the validation of a save made by an older version,
 * and the change of day. Validation is driven by dispatching a signal bound to
 * SaveDataValidationCmd, which clears shops, runs the registered checks and stamps the version.
 * The day change is tested in two halves: NewDayWatcher with a hand-set clock decides when
 * NewDaySignal fires, and dispatching that signal directly shows what the resets do. Registered
 * resets and checks outlive a test, so they are cleared after use.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using Kelvaron.Mvcs;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Events;

public sealed class SaveValidationAndNewDayTests : IDisposable
{
    private readonly ScenesKit _kit = new();

    public void Dispose()
    {
        // The resets are registered on the type and not on the kit, so without this the throwing
        // one would run in later tests too.
        NewDayResets.Clear();
        _kit.Dispose();
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("0.21.5.3", true)]
    [InlineData("0.22.0.0", false)]
    [InlineData("0.22.0.1", false)]
    [InlineData("0.9.99.99", true)]
    [InlineData("1.0", false)]
    [InlineData("a.b.c.d", false)]
    public void Version_test(string stored, bool older) => Assert.Equal(older, SaveDataValidationCmd.IsOlder(stored, "0.22.0.0"));

    [Fact]
    public void Data_of_an_old_version_has_every_shop_cleared_once_then_is_stamped_with_the_running_version()
    {
        var user = new UserData();
        user.AddCharacter(new MainCharacterData(1, 1, 5, null));
        user.AddCharacter(new MainCharacterData(2, 1, 6, null));
        user.SetLastVersionPlayed("0.21.5.3");
        _kit.Binder.Bind<UserData>().ToValue(user).ToInject(false);
        // Puts one item in each of the four shops of every character. It is called again before
        // the second dispatch, so that the shops have something to lose.
        void Stock()
        {
            foreach (var c in user.Characters)
            {
                c.TowerModeData.UpdateListItem([new global::Tower.TowerShopItemData()]);
                c.BossModeData.SetShopItems([new KV.Feature.BM.BossShopItem()]);
                c.AltarOfDarknessData.ShopItems = [new global::AltarOfDarkness.AltarShopItem()];
                c.WorkshopData.Items.Add(new KV.Feature.S.WorkshopItem());
            }
        }
        Stock();
        _kit.Context.CommandBinder.Bind(typeof(ValidateSignal)).To<SaveDataValidationCmd>();
        _kit.Get<ValidateSignal>().Dispatch();
        foreach (var c in user.Characters)
        {
            Assert.Empty(c.TowerModeData.ShopItems);
            Assert.Empty(c.BossModeData.ShopItems);
            Assert.Empty(c.AltarOfDarknessData.ShopItems);
            Assert.Empty(c.WorkshopData.Items);
        }
        // The stamp is what makes the clearing happen once, as the next validation compares
        // against it.
        Assert.Equal(AppVersion.Current, user.LastVersionPlayed);
        Assert.True(user.LastTimePlayed > 0);

        // The stored version is now the running one: the next start leaves the shops alone.
        Stock();
        _kit.Get<ValidateSignal>().Dispatch();
        Assert.All(user.Characters, c => Assert.Single(c.TowerModeData.ShopItems));
        Assert.All(user.Characters, c => Assert.Single(c.WorkshopData.Items));
    }

    [Fact]
    public void The_registered_progress_checks_run_for_every_character_in_order_before_the_stamp()
    {
        var user = new UserData();
        user.AddCharacter(new MainCharacterData(1, 1, 5, null));
        user.AddCharacter(new MainCharacterData(2, 1, 6, null));
        _kit.Binder.Bind<UserData>().ToValue(user).ToInject(false);
        var ran = new List<string>();
        // The entry records the version at the moment the check runs. It is still empty then,
        // which is why the expected text ends in a space; a stamp written first would show up
        // there.
        SaveDataValidationSteps.Register("nodes", (c, _) => ran.Add("nodes " + c.GroupId + " " + user.LastVersionPlayed));
        SaveDataValidationSteps.Register("tower", (c, _) => ran.Add("tower " + c.GroupId));
        try
        {
            _kit.Context.CommandBinder.Bind(typeof(ValidateSignal)).To<SaveDataValidationCmd>();
            _kit.Get<ValidateSignal>().Dispatch();
            // The outer order is by character and the inner one by registration: both checks for
            // 1, then both for 2.
            Assert.Equal(["nodes 1 ", "tower 1", "nodes 2 ", "tower 2"], ran);
        }
        finally
        {
            // The registered steps are static, so they are removed even when an assertion fails.
            SaveDataValidationSteps.Clear();
        }
    }

    public sealed class ValidateSignal : Signal;

    /// <summary>
    /// A class, so that the watcher's delegate and the test share one Now; a struct returned in the
    /// tuple would be a copy.
    /// </summary>
    private sealed class Clock
    {
        public int Now;
    }

    /// <summary>
    /// Builds a watcher whose time is set by hand and whose fired days are collected in a list, one
    /// entry for each dispatch.
    /// </summary>
    private (NewDayWatcher Watcher, List<MainCharacterData> Days, Clock Clock) Watcher(MainCharacterData hero)
    {
        var clock = new Clock();
        var days = new List<MainCharacterData>();
        // Binding the signal afresh leaves it without its commands, so a dispatch reaches the
        // listener without running the resets.
        _kit.Context.CommandBinder.Unbind<NewDaySignal>();
        _kit.Context.CommandBinder.Bind<NewDaySignal>();
        _kit.Get<NewDaySignal>().AddListener(days.Add);
        var watcher = new NewDayWatcher(hero, null, () => clock.Now) { CurrentContext = () => _kit.Context };
        return (watcher, days, clock);
    }

    [Fact]
    public void The_watcher_fires_once_at_midnight_and_once_for_skipped_days()
    {
        var day = 19_000 * NewDayWatcher.SecondsPerDay;
        var (watcher, days, clock) = Watcher(_kit.Hero);
        _kit.Hero.SetLastTimeCheckNewDay(day - 2); // 23:59:58
        clock.Now = day - 1;
        watcher.Tick(0.02f); // the first step checks at once
        Assert.Empty(days);
        clock.Now = day;
        watcher.Tick(0.5f);
        Assert.Empty(days); // less than the check period since the last check
        // The two half-second ticks together reach the check period, so this one looks at the
        // clock and finds midnight passed.
        watcher.Tick(0.5f);
        Assert.Single(days);
        clock.Now = day + 10;
        // Five more checks within the same day must add nothing.
        for (int i = 0; i < 5; i++) watcher.Tick(1f);
        Assert.Single(days);

        clock.Now = day + 3 * NewDayWatcher.SecondsPerDay;
        watcher.Tick(1f);
        // Three days passed but only one more signal came, so skipped days are not replayed. The
        // stamp then jumps to the present time.
        Assert.Equal(2, days.Count);
        Assert.Equal(clock.Now, (int)_kit.Hero.LastNewDayCheck);
    }

    [Fact]
    public void A_clock_turned_back_changes_nothing_and_a_new_character_gets_a_day_at_once()
    {
        var hero = new MainCharacterData(2, 1, 0, null);
        var (watcher, days, clock) = Watcher(hero);
        clock.Now = 50 * NewDayWatcher.SecondsPerDay;
        watcher.Tick(1f);
        Assert.Single(days);
        clock.Now = 40 * NewDayWatcher.SecondsPerDay;
        watcher.Tick(1f);
        Assert.Single(days);
        // The stamp stays at day 50. If it followed the clock back to day 40, the days up to 50
        // would count as new a second time.
        Assert.Equal(50 * NewDayWatcher.SecondsPerDay, (int)hero.LastNewDayCheck);
    }

    [Fact]
    public void Without_a_bound_new_day_signal_checks_wait_and_keep_the_stamp()
    {
        var hero = new MainCharacterData(2, 1, 0, null);
        _kit.Context.CommandBinder.Unbind<NewDaySignal>();
        var watcher = new NewDayWatcher(hero, null, () => 1000) { CurrentContext = () => _kit.Context };
        watcher.Tick(1f);
        // A stamp moved without a signal would mark the day as handled although nothing had
        // received it.
        Assert.Equal(0, (int)hero.LastNewDayCheck);
    }

    [Fact]
    public void A_failing_reset_does_not_skip_the_other_resets_or_the_save()
    {
        using var log = Log.Capture();
        var ran = new List<string>();
        // Registered ahead of the working reset, so the second one runs only if the exception is
        // caught for each reset separately.
        NewDayResets.Register("broken", (_, _) => throw new InvalidOperationException("boom"));
        NewDayResets.Register("after", (_, _) => ran.Add("after"));
        _kit.Hero.AdventureKeys.AddPurchaseCount(3);
        _kit.Get<NewDaySignal>().Dispatch(_kit.Hero);
        Assert.Equal(new[] { "after" }, ran);
        Assert.Equal(0, _kit.Hero.AdventureKeys.PurchaseCount);
        // A countdown above zero means a delayed save is pending, so the failure did not stop the
        // command before that step.
        Assert.True(_kit.Get<SaveAndLoadController>().LazyCountdown > 0);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("New day !!!!!!!!!!! (", StringComparison.Ordinal));
    }

    /// <summary>
    /// The reset is due once the first Monday 00:00 after the last time is reached. A last time on
    /// Monday at 10:00 has already passed that day's boundary, so the next is a week later, and 14
    /// January 23:00 is still an hour short.
    /// </summary>
    [Theory]
    [InlineData("2024-01-03 00:00", "2024-01-08 00:00", true)]  // Wednesday → the next Monday
    [InlineData("2024-01-03 00:00", "2024-01-07 23:59", false)]
    [InlineData("2024-01-08 10:00", "2024-01-15 00:00", true)]  // Monday 10:00 → the next Monday 00:00
    [InlineData("2024-01-08 10:00", "2024-01-14 23:00", false)]
    public void Weekly_boundary(string last, string now, bool due) =>
        Assert.Equal(due, NewDayCmd.WeeklyResetDue(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DayOfWeek.Monday));
}
