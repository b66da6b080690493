using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.End;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>The offer of better gear a first win makes leaves the win screen's stars and their goals in sight.</summary>
[Collection(GameDriver.Collection)]
public sealed class WinOfferPlacementTests
{
    [Fact]
    public void The_better_gear_offer_stands_clear_of_the_win_screens_stars()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        // The first clear's piece is drawn for this hero, so whether it beats the starting gear differs from player
        // to player: with nothing worn, any piece it gives is the better one, and the offer comes.
        var hero = game.Get<KV.ES.MainCharacterData>();
        var preset = hero.GetPreset(KV.ES.PresetMode.Pve);
        foreach (var worn in KV.Feature.E.EquipmentUtilities.GetEquippedList(hero).ToList()) preset.Unequip(worn.EquipmentConfigId.Slot);
        game.WinFight();
        Assert.True(game.Until(() => game.Find<KV.Feature.E.AutoPopup>() is { GameObject.ActiveInHierarchy: true }, 900), "no offer of better gear");
        game.Step(10);
        var win = game.Find<AdventureWinPopup>()!;
        var offer = game.Find<KV.Feature.E.AutoPopup>()!;
        var box = Rect(offer.GameObject.GetComponentsInChildren<UISprite>().First(s => s.GameObject.Name == "Background"));
        var marks = win.stars.Concat<UIWidget>(win.starTexts).Where(w => w.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(6, marks.Count);
        Assert.All(marks, m =>
        {
            var r = Rect(m);
            Assert.False(box.L < r.R && r.L < box.R && box.B < r.T && r.B < box.T, $"the offer {box} covers '{m.GameObject.Name}' {r}");
        });
        // The whole offer stays on the 720 high screen, whose middle the win screen's 600 high frame shares.
        var frame = Rect(win.GameObject.GetComponentsInChildren<UISprite>().First(s => s.GameObject.Name == "Background"));
        var (middle, half) = ((frame.B + frame.T) / 2f, (frame.T - frame.B) / 600f * 360f);
        Assert.True(box.B >= middle - half - 0.5f && box.T <= middle + half + 0.5f, $"the offer {box} runs off the screen ({middle - half} to {middle + half})");
    }

    private static (float L, float B, float R, float T) Rect(UIWidget widget)
    {
        var c = widget.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
