/*
 * Opens the difficulty notice and the feedback request by dispatching their show signals through
 * the kit, then closes them by each route a player has. The popup is fetched from the binder after
 * the dispatch, since the show command binds it there. The tests watch the order of closing and
 * callback, and that one close runs its action one time. Clicks go straight to the event listener
 * of a game object, so no input or camera is simulated.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Scenes;

/// <summary>The new-difficulty notice and the feedback request, opened through their commands.</summary>
public sealed class NoticePopupTests : IDisposable
{
    private readonly ScenesKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The null-forgiving call makes a button without a click handler fail the test with an
    /// exception instead of passing silently.
    /// </summary>
    private static void Click(GameObject go) => UIEventListener.Get(go).OnClick!(go);

    /// <summary>
    /// Dispatch runs the show command synchronously, so the popup can be fetched on the next
    /// statement without stepping the host.
    /// </summary>
    private DifficultyWarningPopup ShowDifficulty(Difficulty difficulty, Action onClose)
    {
        _kit.Get<ShowDifficultyWarningPopupSignal>().Dispatch(new ShowDifficultyWarningParameter(new DungeonId(1, 1, difficulty), onClose));
        return _kit.Popup<DifficultyWarningPopup>();
    }

    [Theory]
    [InlineData(Difficulty.Hard, "HARD")]
    [InlineData(Difficulty.Hell, "HELL")]
    public void The_difficulty_notice_names_the_difficulty_and_wraps_its_description_in_the_default_text_colour(Difficulty difficulty, string key)
    {
        var popup = ShowDifficulty(difficulty, () => { });
        Assert.Equal(LocalizedTerms.Resolve(key) + " " + LocalizedTerms.Resolve("DIFFICULTY"), popup.lbTitle!.Text);
        // A term without a text resolves to its own key, so this proves that the title above was
        // compared with a real text and not with the bare key.
        Assert.NotEqual(key, LocalizedTerms.Resolve(key));
        // The pattern is an eight-digit hex colour tag, the exact description, then the closing
        // tag; Escape keeps punctuation in the text from acting as regex syntax.
        Assert.Matches(@"^\[[0-9A-F]{8}\]" + System.Text.RegularExpressions.Regex.Escape(LocalizedTerms.Resolve("UNLOCK_DIFFICULTY_DESC")) + @"\[-\]$", popup.lbDescription!.Text);
        Assert.Equal(UiCameras.Get(UiLayer.UI_2).Transform, popup.Transform.Parent);
    }

    /// <summary>
    /// Casting 3 gives a value with no enum name, which formats as "3"; no text exists for that
    /// key, so the title starts with the key itself.
    /// </summary>
    [Fact]
    public void A_difficulty_name_without_a_text_shows_its_key() =>
        Assert.Equal("3 " + LocalizedTerms.Resolve("DIFFICULTY"), DifficultyWarningPopup.Title((Difficulty)3));

    [Theory]
    [InlineData("close area")]
    [InlineData("close button")]
    [InlineData("back")]
    public void Every_way_of_closing_the_difficulty_notice_runs_its_action_once_after_it_has_closed(string how)
    {
        // Declared before the call because the closing action captures the variable; it is
        // assigned by the time a close runs the action and reads it.
        DifficultyWarningPopup? popup = null;
        var closedFirst = new List<bool>();
        popup = ShowDifficulty(Difficulty.Hard, () => closedFirst.Add(!popup!.GameObject.ActiveSelf));
        Assert.True(popup.EnableBack());
        switch (how)
        {
            case "close area": Click(popup.closeArea!); break;
            case "close button": Click(popup.Transform.Find("btn_close")!.GameObject); break;
            default: popup.ExecuteBack(); break;
        }
        // One entry proves a single run, and its value true proves that the popup was already
        // inactive when the action ran.
        Assert.Equal([true], closedFirst);
        // Closing an already closed popup must not run the action again.
        popup.Close();
        Assert.Single(closedFirst);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("not now")]
    [InlineData("close area")]
    [InlineData("close button")]
    public void Closing_the_feedback_request_in_any_way_stops_the_asking_and_runs_its_action(string how)
    {
        // Set to true first, so that the false read at the end can only come from closing the
        // popup.
        GamePrefs.SetBool(GamePrefs.NOTIFY_FEEDBACK_POPUP, true);
        var ran = 0;
        _kit.Get<ShowFeedBackPopupSignal>().Dispatch(new ShowFeedBackParameter(() => ran++));
        var popup = _kit.Popup<FeedBackPopup>();
        switch (how)
        {
            case "back": popup.ExecuteBack(); break;
            case "not now": Click(popup.NotNowButton!.GameObject); break;
            case "close area": Click(popup.closeArea!); break;
            default: Click(popup.btnClose!); break;
        }
        Assert.False(popup.GameObject.ActiveSelf);
        // True is passed as the second argument, so a false result must be the stored value.
        Assert.False(GamePrefs.GetBool(GamePrefs.NOTIFY_FEEDBACK_POPUP, true));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_feedback_request_builds_its_two_buttons_and_its_feedback_button_closes_before_the_store_opens()
    {
        var order = new List<string>();
        // The store page itself is the hub's command; here only the order of the two is heard.
        _kit.Context.CommandBinder.Unbind<KV.Feature.MS.GiveFeedbackSignal>();
        _kit.Get<KV.Feature.MS.GiveFeedbackSignal>().AddListener(() => order.Add("store"));
        _kit.Get<ShowFeedBackPopupSignal>().Dispatch(new ShowFeedBackParameter(() => order.Add("closed")));
        var popup = _kit.Popup<FeedBackPopup>();
        Assert.Equal(LocalizedTerms.Resolve("NOT_NOW"), popup.NotNowButton!.lb_title!.Text);
        Assert.Equal(LocalizedTerms.Resolve("FEEDBACK"), popup.FeedbackButton!.label!.Text);
        Assert.Equal(KV.Core.UI.HighlightState.Highlight, popup.FeedbackButton.state);
        // Laid out side by side in the table, the not-now button first.
        Assert.Same(popup.buttonTable!.Transform, popup.NotNowButton.Transform.Parent);
        Assert.True(popup.NotNowButton.Transform.LocalPosition.X < popup.FeedbackButton.Transform.LocalPosition.X);

        Click(popup.FeedbackButton.GameObject);
        // The popup's own closing action comes first, and the store signal is dispatched after it.
        Assert.Equal(["closed", "store"], order);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
