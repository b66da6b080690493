/*
 * Tests the intro's tutorial view, whose steps come from a mission's texts and pictures, and the
 * count text of the fight row. The view is put together by hand from bare objects and wired to
 * callbacks that write into a list, so a test can tell which way the tutorial was left. Its
 * content is read from a small JSON config through the same lookup by mission id that the config
 * class offers. A host must exist before any object is made, which the constructor sees to.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Config;
using Kelvaron.Widgets;
using KV.Config;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>The intro's tutorial pages and the fight row's count.</summary>
public sealed class SecretMissionIntroTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps tests that run at the same time out of each other's data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-sm-intro-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public SecretMissionIntroTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        // The host goes first, as it may still hold files in the folder. A folder that cannot be
        // deleted because of an IOException is left behind and does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static T Part<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The view reads its labels, picture and buttons from public fields, so they are filled before
    /// Init. The returned list gains "back" or "finish" when the matching callback runs.
    /// </summary>
    private static (SecretMissionIntroTutView View, List<string> Calls) Tutorial()
    {
        var root = new GameObject("TutView");
        var view = root.AddComponent<SecretMissionIntroTutView>();
        view.lb_title = Part<UILabel>(root, "lb_title");
        view.lb_desc = Part<UILabel>(root, "lb_desc");
        view.tx_content = Part<UISprite>(root, "tx_content");
        view.btn_back = new GameObject("btn_back");
        view.btn_next = new GameObject("btn_next");
        view.btn_start = new GameObject("btn_start");
        var calls = new List<string>();
        view.Init(() => calls.Add("back"), () => calls.Add("finish"));
        return (view, calls);
    }

    /// <summary>
    /// The texts are pasted into the JSON unescaped, so they must hold no quotes or backslashes.
    /// The key 400_1_Normal, the fields inside it and the id passed to GetIntro must agree, or the
    /// lookup finds nothing.
    /// </summary>
    private static SecretMissionIntroInfo Info(string[] texts, string[] pictures) => ConfigFixtures.Read<SecretMissionConfig>(
        "{ \"intro\": { \"400_1_Normal\": { \"mapId\": 400, \"nodeId\": 1, \"difficulty\": \"Normal\", \"title\": \"T\", \"desc\": \"D\", \"tutDescs\": ["
        + string.Join(",", texts.Select(t => "\"" + t + "\"")) + "], \"tutImageNames\": [" + string.Join(",", pictures.Select(t => "\"" + t + "\"")) + "] } } }")
        .GetIntro(new DungeonId(400, 1, Difficulty.Normal))!;

    [Fact]
    public void Three_texts_and_two_pictures_give_three_steps_and_the_last_keeps_the_picture_before()
    {
        var (view, calls) = Tutorial();
        view.Show(Info(["one", "two", "three"], ["p1", "p2"]));
        Assert.Equal(("Step 1/3", "one"), (view.lb_title!.Text, view.lb_desc!.Text));
        Assert.Equal((true, false), (view.btn_next!.ActiveSelf, view.btn_start!.ActiveSelf));
        view.Next();
        view.Next();
        Assert.Equal(("Step 3/3", "three"), (view.lb_title.Text, view.lb_desc.Text));
        // The third step has no picture of its own, so the sprite set on step two stays.
        Assert.Equal(SecretMissionIntroTutView.PicturePath + "p2", view.tx_content!.SpriteName);
        Assert.Equal((false, true, true), (view.btn_next.ActiveSelf, view.btn_start.ActiveSelf, view.btn_back!.ActiveSelf));
        view.Next(); // nothing past the last step
        // The index counts from zero while the title counts from one, so 2 here is step 3 of 3.
        Assert.Equal(2, view.pageIndex);
        view.Start_();
        Assert.Equal(["finish"], calls);
    }

    /// <summary>
    /// With no steps the index is still 0, which gives "Step 1/0". That position counts as first
    /// and last at once: next is hidden, start is offered, and back leaves through the callback
    /// instead of lowering the index.
    /// </summary>
    [Fact]
    public void Without_steps_the_page_reads_step_1_of_0_and_back_on_the_first_step_leaves_the_tutorial()
    {
        var (view, calls) = Tutorial();
        view.Show(Info([], []));
        Assert.Equal("Step 1/0", view.lb_title!.Text);
        Assert.Equal((false, true, true), (view.btn_next!.ActiveSelf, view.btn_start!.ActiveSelf, view.btn_back!.ActiveSelf));
        view.Back();
        Assert.Equal(["back"], calls);
    }

    /// <summary>
    /// Progress is not capped at the target, so 7 of 5 is shown as it is. A target of zero yields
    /// an empty text whatever the progress.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "0/5")]
    [InlineData(7, 5, "7/5")]
    [InlineData(3, 0, "")]
    public void The_fight_row_counts_done_over_target_and_shows_nothing_without_a_target(int progress, int count, string text) =>
        Assert.Equal(text, SecretMissionWinConditionView.CountText(progress, count));
}
