/*
 * Drives the booted game to the skill popup and measures where its texts really end up. Each test
 * goes through Open; the two that measure layout then switch tab and step a few times before
 * reading positions. A label's printed size is in the widget's own units while WorldCorners are in
 * world units, so a scale taken from a neighbouring widget of known width converts one into the
 * other.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.SK;

namespace Kelvaron.Game.Tests.Features.Skills;

/// <summary>
/// The real skill screen from the hub, headless, on the shipped skills: a skill's description is printed once, and
/// a passive's name stays inside its card with a margin, however long.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SkillScreenTextTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs a freshly booted game. The limit of 120 makes a popup that never opens fail the
    /// assertion rather than hang the run.
    /// </summary>
    private SkillPopup Open()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object("btn_skill")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is SkillPopup, 120));
        _game.Step(5);
        return (SkillPopup)_game.TopmostPopup!;
    }

    [Fact]
    public void The_selected_skills_description_is_printed_once()
    {
        Open();
        // Markup is stripped before grouping, so the same sentence in two colours still counts as
        // a repeat. Texts of 20 characters or fewer are dropped, so short labels may recur.
        var shown = _game.Labels().Select(t => TextMarkup.Strip(t).Trim()).Where(t => t.Length > 20).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown.GroupBy(t => t), g => Assert.True(g.Count() == 1, "printed " + g.Count() + " times: " + g.Key));
    }

    [Fact]
    public void A_passives_name_stays_inside_its_card()
    {
        var popup = Open();
        popup.SelectTab(KV.Feature.Skills.SkillTab.Passive);
        _game.Step(5);
        var cards = popup.GameObject.GetComponentsInChildren<PassiveSkillItemView>().Where(v => v.GameObject.ActiveInHierarchy && v.nameLabel!.Text.Length > 0).ToList();
        // Without this check an empty list would let the loop pass with nothing measured.
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            var frame = card.tapTarget!.GetComponent<UIWidget>()!.WorldCorners;
            var name = card.nameLabel!;
            // World units per widget unit: a card 200 wide that spans 100 in the world gives 0.5,
            // making the margin of 8 below count as 4.
            var scale = (frame[2].X - frame[0].X) / card.tapTarget!.GetComponent<UIWidget>()!.Width;
            // The printed text is taken to be centred on the label's box, which lets text wider
            // than the box be measured too.
            var centre = (name.WorldCorners[0].X + name.WorldCorners[2].X) / 2f;
            var printed = name.PrintedSize.X * scale;
            Assert.True(centre - printed / 2f >= frame[0].X + 8 * scale && centre + printed / 2f <= frame[2].X - 8 * scale,
                $"'{name.Text}' ({printed} wide at {centre}) reaches the edge of its card ({frame[0].X} to {frame[2].X})");
        }
    }

    [Fact]
    public void A_skill_icons_tag_stands_under_its_icon_and_covers_none_of_it()
    {
        var popup = Open();
        popup.SelectTab(KV.Feature.Skills.SkillTab.Basic);
        _game.Step(5);
        var tagged = popup.GameObject.GetComponentsInChildren<SkillView>()
            .Where(v => v.GameObject.ActiveInHierarchy && v.levelTag is { Text.Length: > 0 } && v.icon is not null).ToList();
        // The combos' numbers and the charged attacks' "Ground" and "Air", in the list and the selected skill's panel.
        Assert.Contains(tagged, v => v.levelTag!.Text.Length > 3);
        var description = popup.GameObject.GetComponentsInChildren<PassiveSkillDescriptionContainer>().Single(d => d.GameObject.ActiveInHierarchy);
        foreach (var view in tagged)
        {
            var icon = view.icon!.WorldCorners;
            var tag = view.levelTag!;
            tag.ProcessText();
            var scale = (icon[2].X - icon[0].X) / view.icon.Width;
            var centre = (tag.WorldCorners[0].X + tag.WorldCorners[2].X) / 2f;
            var (left, right) = (centre - tag.PrintedSize.X * scale / 2f, centre + tag.PrintedSize.X * scale / 2f);
            var (bottom, top) = (tag.WorldCorners[0].Y, tag.WorldCorners[2].Y);
            // Y grows upwards and corner 0 is the lower left, so the tag's top may not rise above
            // the icon's bottom, give or take half a unit.
            Assert.True(top <= icon[0].Y + 0.5f, $"'{tag.Text}' (top {top}) covers its icon (bottom {icon[0].Y})");
            Assert.True(left >= view.box!.GetComponent<UIWidget>()!.WorldCorners[0].X - 0.5f && right <= view.box.GetComponent<UIWidget>()!.WorldCorners[2].X + 0.5f,
                $"'{tag.Text}' ({left} to {right}) is wider than its icon's frame");
            // A tag on a passive card is bounded below by the card itself; any other is bounded by
            // the skill name in the description panel.
            if (view.GameObject.Transform.Parent?.GameObject.GetComponent<PassiveSkillItemView>() is { } card)
            {
                var frame = card.tapTarget!.GetComponent<UIWidget>()!.WorldCorners;
                Assert.True(bottom >= frame[0].Y - 0.5f, $"'{tag.Text}' (bottom {bottom}) runs out of its card (bottom {frame[0].Y})");
            }
            else
            {
                var name = description.nameLabel!.WorldCorners;
                var nameTop = (name[0].Y + name[2].Y) / 2f + description.nameLabel.PrintedSize.Y * scale / 2f;
                Assert.True(bottom >= nameTop - 0.5f, $"'{tag.Text}' (bottom {bottom}) runs into the skill's name (top {nameTop})");
            }
        }
    }
}
