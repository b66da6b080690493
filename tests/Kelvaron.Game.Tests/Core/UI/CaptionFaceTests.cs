/*
 * Checks that a button's background changes to the dark face and finds its way back to its own
 * sprite. Two components are covered: BtnHighLight, through highlight, default and disabled, and
 * ButtonPrice, through claim and price. Both are given the sprite to change through a public
 * field, and the test reads the name on that same sprite after each call.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Core.UI;

/// <summary>An orange caption never stands on a coloured button: the highlighted look and a claim wear the dark face.</summary>
public sealed class CaptionFaceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-face-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public CaptionFaceTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("btn_primary")]
    [InlineData("btn_confirm_green")]
    public void The_highlighted_look_wears_the_dark_face_and_every_other_look_the_buttons_own(string own)
    {
        var button = new GameObject("Button");
        var face = button.AddComponent<UISprite>();
        // Set before the first highlight, since this is the name the component has to remember and
        // restore.
        face.SpriteName = own;
        var highlight = button.AddComponent<BtnHighLight>();
        highlight.background = face;

        highlight.SetHighlight();
        Assert.Equal(UIStyle.DarkButtonFace, face.SpriteName);
        highlight.SetHighlight(); // twice: the own face is still the way back
        highlight.SetDefault();
        Assert.Equal(own, face.SpriteName);
        // Highlighted once more so that SetDisable starts from the dark face; called after
        // SetDefault it would have nothing to undo.
        highlight.SetHighlight();
        highlight.SetDisable();
        Assert.Equal(own, face.SpriteName);
    }

    [Fact]
    public void A_claim_wears_the_dark_face_and_a_price_afterwards_the_buttons_own()
    {
        var button = new GameObject("ButtonWithPrice");
        var face = button.AddComponent<UISprite>();
        face.SpriteName = "btn_green";
        var price = button.AddComponent<KV.Feature.MS.ButtonPrice>();
        price.sp_bg = face;

        price.ShowClaim();
        Assert.Equal(UIStyle.DarkButtonFace, face.SpriteName);
        // Leaving the claim must bring back "btn_green", the name the sprite had before ShowClaim
        // replaced it.
        price.ShowPriceOnly();
        Assert.Equal("btn_green", face.SpriteName);
    }
}
