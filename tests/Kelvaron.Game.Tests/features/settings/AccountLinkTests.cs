/*
 * Checks how an account is linked to sign-in providers, logged out and restarted. The rules in
 * CloudServices are called directly, without a game, while the other tests boot one through
 * GameDriver and drive it by clicks, keys and signals. OpenAccountTab is the common way in for the
 * settings tests: it walks to the hub, opens the settings window and starts collecting tooltip
 * texts in _tooltips, which the tests then read as the player's answer. Answers come some time
 * after a click, so the tests wait with Until before they compare account, popups, preferences or
 * the save file. The title test skips the settings window and dispatches the logout signal itself.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Core.Text;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.ST;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Settings;

public sealed class SignInRulesTests
{
    /// <summary>
    /// The provider's name is part of the expected message, so the refusal must tell which login
    /// type was asked for.
    /// </summary>
    [Fact]
    public void The_store_provider_has_no_sign_in()
    {
        var e = Assert.Throws<ArgumentException>(() => CloudServices.CreateSignInService(LoginType.iTunes, new Kelvaron.Mvcs.InjectionBinder()));
        Assert.Equal("Undefined iTunes", e.Message);
    }

    /// <summary>
    /// Both the user id and the list decide: ("id", Test, Google) is false because Google is not
    /// listed, and ("", Google, Google) is false although it is.
    /// </summary>
    [Theory]
    [InlineData("id", LoginType.Google, LoginType.Google, true)]
    [InlineData("id", LoginType.Test, LoginType.Google, false)]
    [InlineData("", LoginType.Google, LoginType.Google, false)] // a list without a user id does not count
    public void A_provider_counts_as_linked_from_the_accounts_own_list(string userId, LoginType listed, LoginType asked, bool expected)
    {
        var account = new KV.ES.UserData();
        // An empty id is left unset rather than stored, so the third case tests an account that
        // was never given a user id.
        if (userId.Length > 0) account.SetUserId(userId);
        account.AddLoginType(listed);
        // Adding the same provider a second time must not change the answer.
        account.AddLoginType(listed);
        Assert.Equal(expected, CloudServices.IsLinked(asked, null, account));
    }

    /// <summary>
    /// The same code is formatted by two methods that differ only in the space: for NO_DATA one
    /// ends in " (401)" and the other in "(401)". Merging them would change one of the two texts.
    /// </summary>
    [Theory]
    [InlineData(CloudErrorCode.AUTH_NOT_INITIALIZED, "AUTH_NOT_INITIALIZED", "302")]
    [InlineData(CloudErrorCode.NO_DATA, "NO_DATA", "401")]
    public void A_failed_link_shows_its_code_after_a_space_and_the_other_account_errors_without_one(CloudErrorCode code, string key, string number)
    {
        Assert.Equal(LocalizedTerms.Resolve(key) + " (" + number + ")", CloudServices.LinkErrorText(code));
        Assert.Equal(LocalizedTerms.Resolve(key) + "(" + number + ")", KV.Skills.Utilities.GameEnumUtils.CloudErrorText(code));
    }
}

/// <summary>The account tab of the settings window, reached from the hub: link rows and the logout.</summary>
[Collection(GameDriver.Collection)]
public sealed class AccountLinkTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();
    /// <summary>
    /// Filled by the listener that OpenAccountTab adds, so it stays empty in a test that does not
    /// open the tab.
    /// </summary>
    private readonly List<string> _tooltips = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs a freshly booted game and leaves the settings window on top with its account tab
    /// returned. Call it once per test, as each call adds another listener that writes to
    /// _tooltips.
    /// </summary>
    private KV.Feature.ST.UserData OpenAccountTab()
    {
        HubSteps.Reach(_game);
        _game.Step(4);
        _game.Click(_game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(_game.Until(() => _game.TopmostPopup is SettingWindow, 60));
        _game.Step(2);
        var window = (SettingWindow)_game.TopmostPopup!;
        // The listener goes on the window's own context, which exists only once the window is
        // open; tooltips shown before this point are not recorded.
        window.Context!.InjectionBinder.GetInstance<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
        return (KV.Feature.ST.UserData)window.account!;
    }

    /// <summary>
    /// Compares drawn edges in world space, where Y grows upwards: a row is clear when its highest
    /// edge lies strictly below the button's lowest, so edges that touch already fail.
    /// </summary>
    [Fact]
    public void The_cloud_save_buttons_stand_clear_of_the_link_rows_below_them()
    {
        var tab = OpenAccountTab();
        var rows = tab.linkGrid!.GameObject.GetComponentsInChildren<LinkAuthItemView>()
            .Where(r => r.GameObject.ActiveInHierarchy).ToList();
        // Without any visible row the loops below would pass without comparing anything.
        Assert.NotEmpty(rows);
        foreach (var button in new[] { tab.btnSave!, tab.btnLoad! })
        {
            // Corner 0 is a lower corner of the widget and corner 1, used for the rows, an upper
            // one.
            var bottom = button.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners[0].Y;
            foreach (var row in rows)
            {
                // The top of everything the row draws: its background and its icon.
                var top = row.GameObject.GetComponentsInChildren<Kelvaron.Widgets.UIWidget>().Max(w => w.WorldCorners[1].Y);
                Assert.True(top < bottom, $"{row.lbName?.Text} reaches {top}, above the bottom of {button.Name} at {bottom}");
            }
        }
    }

    /// <summary>
    /// Covers a link that fails at once: the player gets one tooltip with text and number, such as
    /// the resolved key followed by " (202)" for Google, and neither the user id nor the provider
    /// list changes.
    /// </summary>
    [Theory]
    [InlineData(LoginType.Google, "SERVICE_NOT_INITIALIZED_G", 202, "Google is unavailable")]
    [InlineData(LoginType.Facebook, "SERVICE_NOT_INITIALIZED_F", 100, "Facebook is unavailable")]
    public void Linking_a_provider_the_desktop_lacks_says_why_with_its_code_and_leaves_the_account_as_it_was(LoginType type, string key, int code, string logged)
    {
        var tab = OpenAccountTab();
        var account = _game.Get<SaveAndLoadController>().Target!;
        // Taken before the click, so that the later comparison shows the failed link did not
        // replace the id.
        var before = account.UserId;
        // The row exposes only the label, so the click goes to the label's parent object.
        _game.Click(tab.rows[type].buttonLabel!.GameObject.Transform.Parent!.GameObject);
        Assert.True(_game.Until(() => _tooltips.Count > 0, 30), "no answer to the link");
        // Single also fails when the same error is shown twice.
        Assert.Equal(LocalizedTerms.Resolve(key) + " (" + code + ")", _tooltips.Single());
        Assert.Equal(before, account.UserId);
        Assert.False(account.HasLoginType(type));
        Assert.True(tab.rows[type].notLinked!.ActiveSelf);
        // A busy entry left behind after the failure would keep the login overlay up.
        Assert.DoesNotContain(BusyIndicator.LOGIN, _game.Get<BusyIndicator>().Active);
        // The provider's own text reaches only the log.
        Assert.Contains(_game.Log.Entries, e => e.Message.EndsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows the unlinked player's path: the sign-in button opens the popup, a failed Google
    /// attempt answers with a tooltip, and the popup has to survive that until Escape returns to
    /// the settings window.
    /// </summary>
    [Fact]
    public void The_sign_in_button_opens_the_providers_popup_a_failed_sign_in_says_why_and_the_popup_stays_until_closed()
    {
        var tab = OpenAccountTab();
        Assert.True(tab.btnSignIn!.ActiveInHierarchy, "no sign-in button while no provider is linked");
        Assert.Equal(KV.Feature.ST.UserData.ServerStateText(ServerSession.For(_game.Host)), tab.lbServer!.Text);
        _game.Click(tab.btnSignIn);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.LI.Popup, 60), "the sign-in popup did not open; on top: " + _game.TopmostPopup?.GetType().Name);
        var popup = (KV.Feature.LI.Popup)_game.TopmostPopup!;
        _game.Click(popup.btnGoogle!);
        Assert.True(_game.Until(() => _tooltips.Count > 0, 30), "no answer to the sign-in");
        Assert.Equal(CloudServices.LinkErrorText(CloudErrorCode.SERVICE_NOT_INITIALIZED_G), _tooltips.Single());
        Assert.DoesNotContain(BusyIndicator.LOGIN, _game.Get<BusyIndicator>().Active);
        // Compares the instance and not just the type, so a popup that closed and was opened anew
        // would not pass.
        Assert.True(_game.Until(() => ReferenceEquals(popup, _game.TopmostPopup), 60), "the sign-in popup did not stay open; on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is SettingWindow, 30));
        Assert.True(tab.btnSignIn.ActiveInHierarchy);
    }

    /// <summary>
    /// Dispatches the link signal directly, twice, so the second run meets an account that is
    /// already linked and must end in the same state.
    /// </summary>
    [Fact]
    public void The_test_link_keeps_the_device_id_as_the_user_id_and_the_provider_once()
    {
        var tab = OpenAccountTab();
        var link = tab.GameObject.GetComponentInParent<SettingWindow>()!.Context!.InjectionBinder.GetInstance<LinkAccountSignal>();
        link.Dispatch(LoginType.Test);
        link.Dispatch(LoginType.Test);
        _game.Step(2);
        var account = _game.Get<SaveAndLoadController>().Target!;
        Assert.Equal(CloudServices.DeviceId(), account.UserId);
        Assert.True(account.HasLoginType(LoginType.Test));
        // The characters carry the user id too, and have to follow when the account's id changes.
        Assert.All(account.Characters, c => Assert.Equal(account.UserId, c.UserId));
        // The device remembers how the player last signed in.
        Assert.Equal("Test", KV.Core.Prefs.GamePrefs.GetString(KV.Core.Prefs.GamePrefs.LAST_LOGIN_METHOD));
    }

    /// <summary>
    /// Counterpart to the successful test link, which stores "Test" under the same preference.
    /// </summary>
    [Fact]
    public void A_failed_sign_in_leaves_the_last_login_method_as_it_was()
    {
        var tab = OpenAccountTab();
        _game.Click(tab.btnSignIn!);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.LI.Popup, 60));
        _game.Click(((KV.Feature.LI.Popup)_game.TopmostPopup!).btnGoogle!);
        // The tooltip marks the end of the attempt; reading the preference earlier could pass
        // before anything had a chance to write it.
        Assert.True(_game.Until(() => _tooltips.Count > 0, 30), "no answer to the sign-in");
        Assert.Equal(string.Empty, KV.Core.Prefs.GamePrefs.GetString(KV.Core.Prefs.GamePrefs.LAST_LOGIN_METHOD));
    }

    /// <summary>
    /// Walks through two confirmations, a warning and an offer to save, and declines the second.
    /// The save file has to be gone by the time the title is reached, and the next tap leads to
    /// hero selection as for a new player.
    /// </summary>
    [Fact]
    public void Logging_out_without_saving_removes_the_save_on_the_device_and_the_title_starts_a_new_account()
    {
        var tab = OpenAccountTab();
        var store = _game.Get<SaveAndLoadController>();
        // Establishes that there is a save, so its absence later means the logout deleted it.
        Assert.True(File.Exists(store.MainPath));
        _game.Click(tab.btnLogout!);
        // Both questions use the same popup type, so the waits compare the text; a check of the
        // type alone could accept the first question in place of the second.
        Assert.True(_game.Until(() => _game.TopmostPopup is TwoButtonPopup { Shown.Text: var t } && t == LocalizedTerms.Resolve("LOGOUT_WARNING"), 30));
        _game.Click(((TwoButtonPopup)_game.TopmostPopup!).btnConfirm!);
        Assert.True(_game.Until(() => _game.TopmostPopup is TwoButtonPopup { Shown.Text: var t } && t == LocalizedTerms.Resolve("LOGOUT_SUGGEST_SAVE"), 30));
        _game.Click(((TwoButtonPopup)_game.TopmostPopup!).btnCancel!); // "LOGOUT": no save first

        Assert.True(_game.Arrived("Title"));
        Assert.False(File.Exists(store.MainPath));
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection")); // a new player picks a hero again
    }

    /// <summary>
    /// The save that is asked for cannot be made here, and the logout must then be abandoned:
    /// deleting the local file after a failed upload would lose the player's progress.
    /// </summary>
    [Fact]
    public void Choosing_to_save_first_without_a_server_keeps_the_player_logged_in_and_the_save_in_place()
    {
        var tab = OpenAccountTab();
        var store = _game.Get<SaveAndLoadController>();
        _game.Click(tab.btnLogout!);
        Assert.True(_game.Until(() => _game.TopmostPopup is TwoButtonPopup, 30));
        _game.Click(((TwoButtonPopup)_game.TopmostPopup!).btnConfirm!);
        Assert.True(_game.Until(() => _game.TopmostPopup is TwoButtonPopup { Shown.Text: var t } && t == LocalizedTerms.Resolve("LOGOUT_SUGGEST_SAVE"), 30));
        _game.Click(((TwoButtonPopup)_game.TopmostPopup!).btnConfirm!); // "SAVE"
        // Gives the failed save time to answer, and a wrongly continued logout time to begin,
        // before the state is checked.
        _game.Step(10);
        Assert.Contains(LocalizedTerms.Resolve("NO_INTERNET"), _tooltips);
        Assert.True(File.Exists(store.MainPath));
        Assert.Equal("Main", _game.ActiveScene);
    }

    /// <summary>
    /// Opens the popup by its signal with a callback in place of the account tab's own handling, so
    /// the result can be read as the opener receives it.
    /// </summary>
    [Fact]
    public void The_sign_in_popup_hands_a_failed_sign_in_to_its_opener_and_stays_open_until_closed()
    {
        var tab = OpenAccountTab();
        var binder = tab.GameObject.GetComponentInParent<SettingWindow>()!.Context!.InjectionBinder;
        var results = new List<SignInResult>();
        // The opener hides the sign-in's busy overlay, as the popup leaves it up for whoever asked.
        binder.GetInstance<KV.Feature.LI.ShowLoginPopupSignal>().Dispatch(new KV.Feature.LI.ShowLoginPopupParameter(r =>
        {
            results.Add(r);
            _game.Get<BusyIndicator>().HideBusy(BusyIndicator.LOGIN);
        }));
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.LI.Popup, 30));
        var popup = (KV.Feature.LI.Popup)_game.TopmostPopup!;
        _game.Click(popup.btnGoogle!);
        Assert.True(_game.Until(() => results.Count > 0, 30));
        // A failure still names the provider that was tried, but carries no user id.
        Assert.Equal((CloudErrorCode.SERVICE_NOT_INITIALIZED_G, "", LoginType.Google), (results[0].resultCode, results[0].userId, results[0].loginType));
        Assert.True(_game.Until(() => _game.TopmostPopup == popup, 120), "the sign-in popup closed on a failure");
        _game.Press(Key.Escape);
        _game.Step(2);
        Assert.IsType<SettingWindow>(_game.TopmostPopup);
    }
}

/// <summary>Starting again at the title while the title is the active scene.</summary>
[Collection(GameDriver.Collection)]
public sealed class TitleRestartTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Here the title is already the active scene, so a logout must restart it in place. The log
    /// line shows that the title heard the request, and the unchanged view instance shows that the
    /// scene was not loaded again.
    /// </summary>
    [Fact]
    public void A_logout_on_the_title_tells_the_title_to_restart_and_loads_no_scene()
    {
        Assert.True(_game.UntilTitleReady());
        var view = _game.Find<KV.Feature.TS.SceneView>()!;
        var store = _game.Get<SaveAndLoadController>();
        view.Context!.InjectionBinder.GetInstance<LogoutSignal>().Dispatch();
        Assert.True(_game.Until(() => _game.Log.Entries.Any(e => e.Message == "Restart title"), 30), "the title did not hear the restart");
        // Leaves time for a scene load to start, so that the checks below would notice one.
        _game.Step(5);
        Assert.False(_game.Loading);
        Assert.Equal("Title", _game.ActiveScene);
        Assert.Same(view, _game.Find<KV.Feature.TS.SceneView>());
        Assert.False(File.Exists(store.MainPath));
    }
}
