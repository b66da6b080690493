/*
 * Checks the star rank view on a real engine host, once shown at once and once through the timed
 * reveal, whose clock moves only when the test steps the host.
 */
using Kelvaron.Engine;
using KV.Core.Resources;
using Tower;

namespace Kelvaron.Game.Tests.Features.TowerMode;

public sealed class TowerStarRankViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own host and folder.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-rank-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => _host.Dispose();

    private TowerStarRankView Make()
    {
        // Installing the templates has to come first, as the lookup below relies on finding one.
        KV.Content.Templates.GameTemplates.Install(_host);
        var go = _host.Resources.GetTemplate(UiPaths.TowerStarRankView)!.Instantiate();
        go.SetActive(true);
        return go.GetComponent<TowerStarRankView>()!;
    }

    [Theory]
    [InlineData(0, false, false, null)]
    [InlineData(2, false, true, "icon_rank_2")]
    [InlineData(3, true, true, "icon_rank_3_completed")]
    public void The_immediate_form_shows_the_rank_of_the_stars(int star, bool completed, bool visible, string? sprite)
    {
        var view = Make();
        view.Show(star, completed);
        Assert.Equal(visible, view.GameObject.ActiveSelf);
        if (sprite is not null) Assert.Equal(sprite, view.sp_icon!.SpriteName);
    }

    [Fact]
    public void The_reveal_waits_half_a_second_then_shows_and_calls_back_a_second_later()
    {
        var view = Make();
        var done = 0;
        view.Show(3, false, () => done++);
        Assert.False(view.wg_star!.ActiveSelf);
        // Forty steps make about 0.67 seconds, past the half-second wait but before the callback
        // at 1.5. Seventy more reach about 1.83.
        for (int i = 0; i < 40; i++) _host.Step(1f / 60f);
        Assert.True(view.wg_star.ActiveSelf);
        Assert.Equal(0, done);
        for (int i = 0; i < 70; i++) _host.Step(1f / 60f);
        Assert.Equal(1, done);
    }
}
