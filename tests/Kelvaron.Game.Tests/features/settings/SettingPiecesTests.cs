/*
 * Checks two static helpers without booting the game: play-time text is compared directly, and
 * links go through SystemShell with its shared opener swapped for a list's Add.
 */
using Kelvaron.Engine;
using KV.Feature.ST;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>The small rules of the settings: play-time text of the save comparison and which links open.</summary>
public sealed class SettingPiecesTests
{
    /// <summary>
    /// Leftover seconds are dropped, so 59 gives 00h00m. From an hour up nothing is padded: 7500
    /// seconds gives 2h 5m.
    /// </summary>
    [Theory]
    [InlineData(45 * 60, "00h45m")]
    [InlineData(59, "00h00m")]
    [InlineData(2 * 3600 + 5 * 60, "2h 5m")]
    [InlineData(100 * 3600, "100h 0m")]
    public void Play_time_shows_hours_padded_under_an_hour(int seconds, string expected) =>
        Assert.Equal(expected, CompareItemView.FormatPlayTime(seconds));

    [Theory]
    [InlineData("https://kelvaron.example/feedback", true)]
    [InlineData("http://127.0.0.1/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened_as_links(string? url, bool opens)
    {
        var opened = new List<string>();
        var previous = SystemShell.LinkOpener;
        SystemShell.LinkOpener = opened.Add;
        try
        {
            Assert.Equal(opens, SystemShell.OpenLink(url));
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally
        {
            // The opener is static, so it is restored even when an assert throws.
            SystemShell.LinkOpener = previous;
        }
    }
}
