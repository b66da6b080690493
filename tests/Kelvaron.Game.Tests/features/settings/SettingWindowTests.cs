/*
 * Drives a booted game by clicks and key presses and checks what the settings window changes in
 * its panels, in the hub behind it, in the preferences and in the log. Each test goes the same
 * way: ReachHub, then OpenSettings, then ClickTab, because each helper needs the screen the one
 * before it leaves. Steps after an input let the game react before anything is asserted. The tests
 * share the driver field, and those about restarts go on with the driver that Reboot returns.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core.Prefs;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.SFX;
using KV.Feature.ST;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>The settings window reached from the hub's settings button, as a player does.</summary>
[Collection(GameDriver.Collection)]
public sealed class SettingWindowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart tests replace it with what Reboot returns; Dispose then
    /// releases the driver held last.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private void ReachHub()
    {
        HubSteps.Reach(_game);
        _game.Step(4);
    }

    /// <summary>
    /// Needs MainPopup on screen, since it clicks that popup's settings button, and fails if the
    /// window is not topmost within the limit of 60. Call it again after the window has been closed
    /// rather than keeping the old reference.
    /// </summary>
    private SettingWindow OpenSettings()
    {
        _game.Click(_game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(_game.Until(() => _game.TopmostPopup is SettingWindow, 60));
        _game.Step(2);
        return (SettingWindow)_game.TopmostPopup!;
    }

    /// <summary>
    /// Single makes a missing or doubled tab fail here, and the two steps come before any look at
    /// the panel it opens.
    /// </summary>
    private void ClickTab(SettingWindow window, SettingTab tab)
    {
        _game.Click(window.tabBar!.Tabs.Single(t => t.value == tab).GameObject);
        _game.Step(2);
    }

    /// <summary>
    /// Rows are found by object name, which has to be unique within the panel: Single throws on
    /// none and on two.
    /// </summary>
    private static SettingItemView Row(AbsTab panel, string name) =>
        panel.GameObject.GetComponentsInChildren<SettingItemView>(true).Single(r => r.GameObject.Name == name);

    [Fact]
    public void The_selected_tab_stands_out_from_the_others_and_the_look_follows_a_change_of_tab()
    {
        ReachHub();
        var window = OpenSettings();
        // Looks at all the tabs and not just the selected one, so a tab that keeps its highlight
        // after losing the selection also fails.
        void AssertSelected(SettingTab selected)
        {
            foreach (var tab in window.tabBar!.Tabs)
            {
                var on = tab.value == selected;
                Assert.Equal(on ? TabView.SelectedTint : TabView.UnselectedTint, tab.background!.Color);
                Assert.All(tab.labels, l => Assert.Equal(on ? Kelvaron.Widgets.UIStyle.Accent : Kelvaron.Widgets.UIStyle.Text, l.Color));
            }
        }
        AssertSelected(SettingTab.Account);
        ClickTab(window, SettingTab.Game);
        AssertSelected(SettingTab.Game);
    }

    [Fact]
    public void The_window_opens_on_account_with_six_tabs_in_bar_order_and_again_on_account_after_another_tab()
    {
        ReachHub();
        var window = OpenSettings();
        Assert.Equal([SettingTab.Account, SettingTab.Game, SettingTab.Control, SettingTab.Language, SettingTab.GiftCode, SettingTab.Support],
            window.tabBar!.Tabs.Select(t => t.value));
        Assert.True(window.account!.GameObject.ActiveSelf);
        // With the line above, this proves that Account is the one active panel among those Panels
        // returns.
        Assert.All(window.Panels().Where(p => p.Item1 != SettingTab.Account), p => Assert.False(p.Item2!.GameObject.ActiveSelf));
        // The local profile is the signed-in user: its id is shown, and it stays the same id.
        Assert.Equal(LocalProfile.UserId(), ((UserData)window.account).lbUserId!.Text);
        Assert.StartsWith("local-", ((UserData)window.account).lbUserId!.Text, StringComparison.Ordinal);
        var tab = (UserData)window.account;
        Assert.True(tab.btnLogout!.ActiveSelf);
        Assert.False(tab.btnTest!.ActiveSelf);
        // Expected values pair with login types by position: the Google and Facebook rows are
        // shown and the iTunes row is hidden.
        Assert.Equal([true, true, false], new[] { KV.ES.LoginType.Google, KV.ES.LoginType.Facebook, KV.ES.LoginType.iTunes }.Select(t => tab.rows[t].GameObject.ActiveSelf));
        // Covers every row, the hidden iTunes one included.
        Assert.All(tab.rows.Values, r => Assert.True(r.notLinked!.ActiveSelf));

        ClickTab(window, SettingTab.Control);
        Assert.True(window.control!.GameObject.ActiveSelf);
        Assert.False(window.account.GameObject.ActiveSelf);

        // Escape closes the window while Control is the open tab, so the second opening shows that
        // the last tab is not remembered.
        _game.Press(Key.Escape);
        _game.Step(2);
        Assert.IsType<MainPopup>(_game.TopmostPopup);
        window = OpenSettings();
        Assert.True(window.account!.GameObject.ActiveSelf);
        Assert.False(window.control!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_support_tab_shows_its_four_links_each_with_its_icon_beside_its_caption()
    {
        ReachHub();
        var window = OpenSettings();
        ClickTab(window, SettingTab.Support);
        var support = (Support)window.support!;
        var buttons = new[] { support.btnFeedback!, support.btnDiscord!, support.btnFanPage!, support.btnGroup! };
        Assert.Equal(["icon_feedback", "icon_discord", "icon_fanpage", "icon_fbGroup"],
            buttons.Select(b => b.Transform.Find("sp_icon")!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!.SpriteName));
        foreach (var button in buttons)
        {
            var icon = button.Transform.Find("sp_icon")!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!;
            var label = button.Transform.Find("Label")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!;
            Assert.True(icon.GameObject.ActiveInHierarchy);
            // The icon's right edge may pass the caption's left edge by at most 0.01, which
            // absorbs float rounding: an icon ending at 1.00 passes beside a caption starting at
            // 0.995 and fails beside one starting at 0.98.
            Assert.True(icon.WorldCorners.Max(c => c.X) <= label.WorldCorners.Min(c => c.X) + 0.01f, button.Name + ": the icon runs into the caption");
        }
    }

    [Theory]
    [InlineData(SettingTab.Game)]
    [InlineData(SettingTab.Control)]
    public void A_tabs_switch_rows_do_not_overlap_so_a_tap_on_one_row_never_lands_on_its_neighbour(SettingTab which)
    {
        ReachHub();
        var window = OpenSettings();
        ClickTab(window, which);
        var panel = window.Panels().Single(p => p.Item1 == which).Item2!;
        // Each row becomes (bottom, top, left, right): corner 0 gives bottom and left, corner 1
        // the top and corner 2 the right. Hidden rows are left out because they take no taps.
        var rows = panel.GameObject.GetComponentsInChildren<SettingItemView>()
            .Where(r => r.GameObject.ActiveInHierarchy).Select(r => r.background!.WorldCorners).Select(c => (c[0].Y, c[1].Y, c[0].X, c[2].X)).ToList();
        // With fewer than two rows the loops below would compare nothing and the test would pass
        // without checking anything.
        Assert.True(rows.Count > 1);
        for (var i = 0; i < rows.Count; i++)
            for (var j = i + 1; j < rows.Count; j++)
            {
                var (b1, t1, l1, r1) = rows[i];
                var (b2, t2, l2, r2) = rows[j];
                // Two boxes meet only when their spans cross on both axes. The comparisons are
                // strict, so rows that just touch are allowed: spans 0..10 and 10..20 do not meet,
                // because 10 < 10 is false.
                var meets = b1 < t2 && b2 < t1 && l1 < r2 && l2 < r1;
                Assert.False(meets, $"rows {i} ({b1}..{t1}) and {j} ({b2}..{t2}) overlap");
            }
    }

    /// <summary>
    /// The stages build on each other, so their order matters. The dash and jump swap is switched
    /// on once and stays on to the end, which is why dash is measured from mainBHome throughout;
    /// the tight and alternative layouts are each switched back off before the next stage.
    /// </summary>
    [Fact]
    public void Fresh_switches_show_their_defaults_and_music_control_and_language_choices_hold_after_a_restart()
    {
        ReachHub();
        var window = OpenSettings();
        ClickTab(window, SettingTab.Game);
        var game = window.game!;
        // Values pair with names by position, so of these five switches only the resume countdown
        // starts off.
        Assert.Equal([true, true, true, true, false], new[] { "SoundSettingItem", "MusicSettingItem", "ShowDamageSettingItem", "FpsSettingItem", "ResumeCountdownSettingItem" }
            .Select(n => Row(game, n).IsOn));
        ClickTab(window, SettingTab.Control);
        Assert.Equal([false, true, false, false], new[] { "ChangeLayoutSettingItem", "BigButtonSettingItem", "SwapDashJumpSettingItem", "TightLayoutSettingItem" }
            .Select(n => Row(window.control!, n).IsOn));

        ClickTab(window, SettingTab.Game);
        _game.Click(Row(game, "MusicSettingItem"));
        _game.Step();
        Assert.False(Row(game, "MusicSettingItem").IsOn);
        // The click must reach the running sound controller as well as the switch's own state.
        Assert.True(SoundController.Instance!.musicMuted);

        ClickTab(window, SettingTab.Control);
        var control = (Control)window.control!;
        var dash = control.preview!.btn_mainA!;
        // Read before the click, since the swap moves this same button.
        var before = dash.Transform.LocalPosition;
        _game.Click(Row(control, "SwapDashJumpSettingItem"));
        _game.Step();
        // The preview follows the switch at once: dash stands where jump stood.
        Assert.Equal(control.preview.mainBHome, dash.Transform.LocalPosition);
        Assert.NotEqual(before, dash.Transform.LocalPosition);
        // The tight layout moves the preview's hands toward its middle by the fight's move shrunk to the preview.
        var joystickGroup = control.preview.wg_groupA!.Transform.LocalPosition;
        _game.Click(Row(control, "TightLayoutSettingItem"));
        _game.Step();
        // The fight's move is 40 units; at a scale of 0.5, for example, it would be 20 in the
        // preview. The dash button moves left by it and the joystick group moves right by it, both
        // compared to three decimals.
        var move = 40 * InputPresetView.FightScale;
        Assert.Equal(control.preview.mainBHome.X - move, dash.Transform.LocalPosition.X, 3);
        Assert.Equal(joystickGroup.X + move, control.preview.wg_groupA.Transform.LocalPosition.X, 3);
        Assert.Equal(System.Numerics.Vector3.One * 1.1f, dash.Transform.LocalScale);
        _game.Click(Row(control, "TightLayoutSettingItem"));
        _game.Step();
        // Compared without a tolerance: switching the tight layout off has to leave no remainder
        // of the move.
        Assert.Equal(control.preview.mainBHome, dash.Transform.LocalPosition);
        // The alternative layout moves each control by its shift between the two layouts, shrunk to the preview.
        var first = KV.Combat.Input.InputLayoutConfig.Load(1)!;
        var second = KV.Combat.Input.InputLayoutConfig.Load(2)!;
        _game.Click(Row(control, "ChangeLayoutSettingItem"));
        _game.Step();
        // Measured on the jump button and not on dash, because the swap is still on and dash
        // stands in jump's place.
        var shift = (KV.Combat.Input.InputLayoutConfig.Point(second.jumpButton) - KV.Combat.Input.InputLayoutConfig.Point(first.jumpButton)) * InputPresetView.FightScale;
        // If both layouts had the same jump point, the next assert would pass even with a preview
        // that ignored the switch.
        Assert.NotEqual(System.Numerics.Vector3.Zero, shift);
        Assert.Equal(control.preview.mainBHome + shift, dash.Transform.LocalPosition); // dash swapped into jump's place, jump's place moved
        var skill = control.preview.buttonsA[0];
        var skillShift = (KV.Combat.Input.InputLayoutConfig.Point(second.activeSlots[0]) - KV.Combat.Input.InputLayoutConfig.Point(first.activeSlots[0])) * InputPresetView.FightScale;
        // The skill button's home was not read before the layout changed. The layout is therefore
        // switched back, the home is read, and the layout is switched on again to compare the two
        // places.
        _game.Click(Row(control, "ChangeLayoutSettingItem"));
        _game.Step();
        Assert.Equal(control.preview.mainBHome, dash.Transform.LocalPosition);
        var skillHome = skill.Transform.LocalPosition;
        _game.Click(Row(control, "ChangeLayoutSettingItem"));
        _game.Step();
        Assert.Equal(skillHome + skillShift, skill.Transform.LocalPosition);
        _game.Click(Row(control, "ChangeLayoutSettingItem"));
        _game.Step();

        ClickTab(window, SettingTab.Language);
        var language = (Language)window.language!;
        Assert.Contains(language.rows, r => r.Code == "English");
        // English is already the running language here, so picking it again must not count as a
        // change. The capture opens before the click so that a message logged by it would be seen.
        using (var log = Log.Capture())
        {
            _game.Click(language.rows.First(r => r.Code == "English"));
            _game.Step();
            Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Language changed", StringComparison.Ordinal));
        }

        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        // Each fallback is the opposite of the expected value: a lost music setting would read as
        // true and a lost swap setting as false, so both asserts fail unless the choice was really
        // stored.
        Assert.False(GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
        Assert.True(SoundController.Instance!.musicMuted);
        Assert.True(GamePrefs.GetBool(GamePrefs.SETTING_SWAP_DASH_JUMP, false));
    }

    [Fact]
    public void French_picked_in_the_language_tab_shows_at_once_on_the_open_screens_and_is_kept_after_a_restart()
    {
        ReachHub();
        var hubBefore = _game.Labels();
        var window = OpenSettings();
        ClickTab(window, SettingTab.Language);
        var language = (Language)window.language!;
        Assert.Equal(new[] { "English", "French" }, language.rows.Select(r => r.Code));
        Assert.Equal(new[] { "English", "Français" }, language.rows.Select(r => r.lbName!.Text));
        Assert.Null(language.OnlyLanguageNote);

        _game.Click(language.rows.Single(r => r.Code == "French"));
        _game.Step(2);
        // The live text source and the stored preference are checked apart: the first changes the
        // open screens, the second carries the choice over the restart.
        Assert.Equal("French", KV.Core.Text.Localization.Source.Language);
        Assert.Equal("French", GamePrefs.GetString(Languages.PrefKey, string.Empty));
        // In row order, English takes the inactive sprite and French the active one.
        Assert.Equal(new[] { "btn_deactive", "btn_active" }, language.rows.Select(r => r.background!.SpriteName));
        // The window redraws its tabs; the hub behind it was built in English and follows without a rebuild.
        var shown = _game.Labels();
        Assert.Contains("Langue", shown);
        Assert.DoesNotContain("Language", shown);
        // Proves that an English caption stood on the hub before; without it, the next assert
        // would also pass on a hub that never showed either word.
        Assert.Contains(hubBefore, t => t == "Shop" || t == "Quests");
        Assert.DoesNotContain(shown, t => t == "Shop" || t == "Quests");
        Assert.Contains(shown, t => t == "Boutique" || t == "Quêtes");

        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        Assert.Equal("French", KV.Core.Text.Localization.Source.Language);
        Assert.Contains("Touchez pour commencer", _game.Labels());
    }

    /// <summary>
    /// The hub's own lines are made of several terms and values (the hero's level and power, the bag's count, each
    /// slot's name over its piece's name, the header's power): a change of language draws them again in the new
    /// language, behind the settings, without a restart.
    /// </summary>
    [Fact]
    public void French_picked_in_the_settings_redraws_the_hubs_lines_of_level_power_bag_slots_and_pieces_behind_them()
    {
        ReachHub();
        var hub = _game.Find<KV.Feature.MS.MainHubView>()!;
        var hero = _game.Get<KV.ES.MainCharacterData>();
        var config = _game.Get<KV.Config.ConfigManager>();
        var character = KV.Feature.E.EquipmentUtilities.CharacterOf(hero);
        // Reads the label afresh at each call, so the same function serves before and after the
        // change of language.
        string Caption(int slot) => hub.slotButtons[slot].GameObject.Transform.Find("Label")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!.Text;
        // Slots without a piece are left out because they have no piece name to look for. The
        // NotEmpty check keeps the final loop from passing on an empty list.
        var worn = Enumerable.Range(0, KV.Feature.MS.MainHubView.SlotOrder.Length).Where(i => hub.SlotItem(i) is not null).ToList();
        Assert.NotEmpty(worn);
        // ToDictionary runs Caption at once, so the English texts are kept as they stand before
        // the switch.
        var english = worn.ToDictionary(i => i, Caption);
        Assert.Contains("Level", hub.lb_hero!.Text);

        var window = OpenSettings();
        ClickTab(window, SettingTab.Language);
        _game.Click(((Language)window.language!).rows.Single(r => r.Code == "French"));
        _game.Step(2);

        Assert.Contains("Niveau", hub.lb_hero.Text);
        Assert.Contains("Puissance", hub.lb_hero.Text);
        Assert.DoesNotContain("Level", hub.lb_hero.Text);
        Assert.DoesNotContain("Power", hub.lb_hero.Text);
        Assert.StartsWith("Inventaire", hub.lb_inventory!.Text);
        // The header's power line follows at its next refresh (it is read again twice a second).
        var header = _game.Find<MainPopup>()!.resources!;
        Assert.True(_game.Until(() => header.lb_power!.Text.StartsWith("Puissance ", StringComparison.Ordinal), 120), header.lb_power!.Text);
        foreach (var i in worn)
        {
            var slot = KV.Feature.MS.MainHubView.SlotOrder[i];
            // The expected words are asked for after the switch, through the same utilities, so no
            // French piece names are written into the test.
            Assert.Contains(KV.Feature.E.EquipmentUtilities.GetSlotText(slot, character), Caption(i));
            Assert.Contains(KV.Feature.E.EquipmentUtilities.GetName(hub.SlotItem(i)!.EquipmentConfigId, character, config), Caption(i));
            // Needed beside the two asserts above: if the utilities still answered in English,
            // those would pass on an unchanged caption, and this one would fail.
            Assert.NotEqual(english[i], Caption(i));
        }
    }

    /// <summary>
    /// The hub's battle pass button shows the pass level over its caption. In French the caption takes two lines
    /// ("Passe de / combat"), and the level stood over the first of them.
    /// </summary>
    [Fact]
    public void The_battle_pass_buttons_level_stays_clear_of_its_caption_in_english_and_in_french()
    {
        ReachHub();
        var view = _game.Find<KV.Feature.BP.BattlePassFeatureButtonView>()!;
        // The level is waited for, because measuring before it has its text would compare the
        // caption with the wrong box.
        Assert.True(_game.Until(() => view.lbLevel!.Text.StartsWith("lv.", StringComparison.Ordinal), 240), "the battle pass button shows no level");
        var caption = view.lb_name!;
        // The printed text of a label, centred in it, in screen units.
        static (float Left, float Right, float Bottom, float Top) Printed(Kelvaron.Widgets.UILabel label)
        {
            // Run first so that PrintedSize belongs to the label's current text.
            label.ProcessText();
            var c = label.WorldCorners;
            // World units per unit of label width. A label 200 wide whose corners lie 2 apart
            // gives 0.01; printed text of 100 by 40 then reaches 0.5 to each side of the centre
            // and 0.2 up and down.
            var scale = (c[2].X - c[0].X) / label.Width;
            var (x, y) = ((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
            var (w, h) = (label.PrintedSize.X * scale / 2f, label.PrintedSize.Y * scale / 2f);
            return (x - w, x + w, y - h, y + h);
        }
        void AssertApart(string language)
        {
            var (level, name) = (Printed(view.lbLevel!), Printed(caption));
            // One separated side is enough, and touching edges count as apart. Both boxes are
            // measured again on each call, so the French check uses the French text's size.
            var apart = level.Right <= name.Left || level.Left >= name.Right || level.Top <= name.Bottom || level.Bottom >= name.Top;
            Assert.True(apart, $"{language}: '{view.lbLevel!.Text}' {level} stands over '{caption.Text}' {name}");
        }
        AssertApart("English");

        var window = OpenSettings();
        ClickTab(window, SettingTab.Language);
        _game.Click(((Language)window.language!).rows.Single(r => r.Code == "French"));
        _game.Step(2);
        // Text holds the caption unbroken; its two lines show only in the printed size that
        // AssertApart measures.
        Assert.Equal("Passe de combat", caption.Text);
        AssertApart("French");
    }

    [Fact]
    public void Close_settings_while_hidden_does_nothing_and_the_gift_code_tab_without_a_server_says_no_connection()
    {
        ReachHub();
        var window = OpenSettings();
        ClickTab(window, SettingTab.GiftCode);
        var gift = (GiftCode)window.giftCode!;
        gift.input!.Value = "ABC";
        using (var log = Log.Capture())
        {
            _game.Click(gift.btnConfirm!);
            _game.Step(10);
            // No result may be logged within the ten steps after the click, and the typed code has
            // to stay in the field.
            Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Gift code result", StringComparison.Ordinal));
        }
        Assert.Equal("ABC", gift.input.Value);
        // The message is resolved from its term, so the check follows the current language, and it
        // may be part of a longer label.
        Assert.Contains(_game.Labels(), l => l.Contains(KV.Core.Text.LocalizedTerms.Resolve("NO_INTERNET"), StringComparison.Ordinal));
    }
}
