/*
 * Measures the daily login calendar on screen in the real game. The test wins a first fight, opens
 * the events popup from the hub, and compares world-space rectangles: day cards against the
 * popup's background and date lines, then the texts of the reward popup against their own panel.
 * Corners turns each widget into a rectangle whose vertical values grow upwards, so a lower edge
 * has the smaller number.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;

namespace Kelvaron.Game.Tests.Features.DailyLogin;

/// <summary>The daily login calendar as the hub's Events button opens it.</summary>
[Collection(GameDriver.Collection)]
public sealed class DailyLoginLayoutTests
{
    [Fact]
    public void Every_day_lies_inside_the_popup_and_under_its_date_lines()
    {
        using var game = GameDriver.Boot();
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        var main = game.Find<KV.Feature.MS.MainPopup>()!;
        // The buttons run parallel to Features, so a feature's position there is its button's
        // index. A feature missing from that list would give -1 and fail on the lookup.
        var events = main.featureButtons[Array.IndexOf(KV.Feature.MS.MainPopup.Features, KV.Flow.FeatureId.Bulletin)];
        Assert.True(game.Until(() => events.GameObject.ActiveInHierarchy));
        game.Click(events.GameObject);
        // Finding one active day is enough to end this wait; two more frames pass before the whole
        // calendar is measured.
        Assert.True(game.Until(() => game.Find<KV.Feature.D.Day>() is { GameObject.ActiveInHierarchy: true }));
        game.Step(2);

        var popup = game.Find<KV.Feature.BU.BulletinPopup>()!;
        var frame = Corners(popup.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!);
        var calendar = game.Find<KV.Feature.D.Container>()!;
        // The lower of the two lines sets the limit: with lower edges at 120 and 100, a card may
        // reach up to 100.
        var lowestLine = Math.Min(Corners(calendar.lbDate!).Bottom, Corners(calendar.lbTime!).Bottom);
        var days = game.Host.FindObjectsOfType<KV.Feature.D.Day>();
        // Without the count, an empty list would pass the loop below unnoticed.
        Assert.Equal(7, days.Count);
        foreach (var day in days)
        {
            var card = Corners(day.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!);
            Assert.True(card.Bottom >= frame.Bottom && card.Top <= lowestLine && card.Left >= frame.Left && card.Right <= frame.Right,
                $"{day.GameObject.Name} spans {card}, the popup {frame}, the date lines end at {lowestLine}");
        }

        // The first day's claim shows what it gave on a panel of its own: its heading does not sit on the date lines.
        var first = days.OrderBy(d => Corners(d.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!).Left)
            .ThenByDescending(d => Corners(d.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!).Top).First();
        // The card is picked by position: the leftmost, and among those sharing that left edge the
        // highest, which is the top left one.
        game.Click(first.GameObject);
        Assert.True(game.Until(() => game.Find<KV.Feature.MS.RewardInfoPopup>() is { GameObject.ActiveInHierarchy: true }), "the claim showed no reward");
        var reward = game.Find<KV.Feature.MS.RewardInfoPopup>()!;
        var panel = Corners(reward.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!);
        foreach (var name in new[] { "Title", "Name", "TapToClose" })
        {
            var text = Corners(reward.GameObject.Transform.Find(name)!.GameObject.GetComponent<UIWidget>()!);
            Assert.True(text.Bottom >= panel.Bottom && text.Top <= panel.Top && text.Left >= panel.Left && text.Right <= panel.Right, $"{name} spans {text}, its panel {panel}");
        }
    }

    /// <summary>
    /// Two opposite corners describe an upright rectangle: index 0 is read as bottom left and index
    /// 2 as top right.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Corners(UIWidget widget)
    {
        var c = widget.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
