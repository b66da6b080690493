/*
 * Pins the arithmetic of the layered boss bar, the driver that feeds it from an entity's health,
 * and the ratio helpers of the hero's health and shield bars. Tests that build widgets open a
 * HudHost first, then get their objects from the Bar or Driver helper. A driver test changes the
 * HealthComponent, calls Step by hand and reads the labels or the trail, so no frame has to run.
 * The hero's helpers are plain functions and need no engine.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Core.UI;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The layered boss bar, its driver, and the hero's bars.</summary>
public sealed class HealthBarTests
{
    /// <summary>
    /// Init runs last, after both sprites and the width are set, so the returned bar already holds
    /// its layers and a test can go straight to SetValue.
    /// </summary>
    private static KV.Combat.BU.Bar Bar(int layers, int width = 300)
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<KV.Combat.BU.Bar>();
        bar.fg_bar = new GameObject("fg").AddComponent<UISprite>();
        bar.fg_bar.SetDimensions(width, 20);
        bar.bg_bar = new GameObject("bg").AddComponent<UISprite>();
        bar.width = width;
        bar.Init(layers);
        return bar;
    }

    /// <summary>
    /// The fraction is spread over the layers: 0.5 of 3 is 1.5, so layer 2 is in front, half
    /// filled, 150 of 300 wide. A full bar stays on layer 3 at full width instead of starting an
    /// empty fourth. On layer 1 nothing lies beneath, so the back sprite is disabled and its name
    /// is not checked.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 3, 300, "hp_bar3", "hp_bar2", true)]
    [InlineData(3, 0.5f, 2, 150, "hp_bar2", "hp_bar1", true)]
    [InlineData(3, 0.2f, 1, 180, "hp_bar1", null, false)]
    [InlineData(1, 0.5f, 1, 150, "hp_bar1", null, false)]
    [InlineData(1, 1f, 1, 300, "hp_bar1", null, false)]
    public void A_fraction_picks_its_layer_its_fill_and_the_layer_under_it(int layers, float fraction, int step, int width, string front, string? back, bool backShown)
    {
        using var hud = new HudHost();
        var bar = Bar(layers);
        bar.SetValue(fraction);
        Assert.Equal(step, bar.GetCurrentStep());
        Assert.Equal(width, bar.CurrentWidth);
        Assert.Equal(front, bar.fg_bar!.SpriteName);
        if (back is not null) Assert.Equal(back, bar.bg_bar!.SpriteName);
        Assert.Equal(backShown, bar.bg_bar!.Enabled);
        Assert.True(bar.fg_bar.Enabled);
    }

    [Fact]
    public void The_last_sliver_of_a_layer_hides_the_front_and_a_negative_fraction_changes_nothing()
    {
        using var hud = new HudHost();
        var bar = Bar(3);
        bar.SetValue(1f / 3f + 0.0044f); // about 4 units of layer 2
        Assert.Equal(2, bar.GetCurrentStep());
        Assert.False(bar.fg_bar!.Enabled);
        // A negative fraction must be ignored, not clamped to zero, which would drop the bar to
        // layer 1.
        bar.SetValue(-0.1f);
        Assert.Equal(2, bar.GetCurrentStep());
        Assert.Equal("hp_bar2", bar.fg_bar.SpriteName);
    }

    [Fact]
    public void Setting_up_twice_appends_the_layers_again()
    {
        using var hud = new HudHost();
        var bar = Bar(2);
        bar.Init(2);
        // The helper's own Init(2) added two layers and the second call adds two more. Lookups at
        // 0 and 5 give null rather than throwing.
        Assert.Equal(4, bar._materials.Count);
        Assert.Null(bar.GetMaterial(0));
        Assert.Null(bar.GetMaterial(5));
    }

    private static (BossHealthBarDriver Driver, UILabel Percent, UILabel Layers, TweenSlider Trail, HealthComponent Health) Driver(int hp)
    {
        var world = new EntityWorld();
        var boss = world.CreateEntity();
        var health = boss.AddComponent(new HealthComponent(Sheet((StatType.Hp, hp))));
        var percent = new GameObject("percent").AddComponent<UILabel>();
        var layers = new GameObject("layers").AddComponent<UILabel>();
        var trailObject = new GameObject("trail");
        trailObject.AddComponent<UISlider>();
        var trail = trailObject.AddComponent<TweenSlider>();
        // Switched off by hand so that a test can tell whether the driver started the trail.
        trail.Enabled = false;
        var driver = new BossHealthBarDriver(percent, layers, null, trail, Bar(3));
        driver.Bind(boss);
        return (driver, percent, layers, trail, health);
    }

    /// <summary>
    /// 1 of 100,000 is raised to 0.011, which reads 1%, while exactly 0 stays 0%. The layer count
    /// does not fall below X1 even for a dead boss, and 50% of three layers is 1.5, shown as X2.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000, "100%", "X3")]
    [InlineData(1, 100_000, "1%", "X1")]
    [InlineData(0, 100_000, "0%", "X1")]
    [InlineData(50_000, 100_000, "50%", "X2")]
    public void The_boss_panel_shows_the_percentage_and_the_layers_left_and_a_living_boss_never_an_empty_bar(int hp, int max, string percent, string layers)
    {
        using var hud = new HudHost();
        var d = Driver(max);
        d.Health.SetHp(hp);
        d.Driver.Step(0);
        Assert.Equal(percent, d.Percent.Text);
        Assert.Equal(layers, d.Layers.Text);
        Assert.Equal(hp == 0 ? 0f : Math.Max(hp / (float)max, 0.011f), BossHealthBarDriver.Displayed(hp, max), 5);
    }

    [Fact]
    public void The_trail_restarts_only_when_the_health_changed()
    {
        using var hud = new HudHost();
        var d = Driver(1000);
        d.Driver.Step(0);
        Assert.False(d.Trail.Enabled);
        d.Health.SetHp(600);
        d.Driver.Step(0);
        Assert.True(d.Trail.Enabled);
        Assert.Equal(0.2f, d.Trail.Delay);
        float target = d.Trail.to;
        // Stands in for a finished trail: a further Step with the health still at 600 must neither
        // start it again nor move its target.
        d.Trail.Enabled = false;
        d.Driver.Step(0);
        Assert.False(d.Trail.Enabled);
        Assert.Equal(target, d.Trail.to);
    }

    /// <summary>
    /// Only ratios above zero are lifted to 0.011; zero and negative ones give 0, and 0.02 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.011f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.02f, 0.02f)]
    public void The_heros_bar_never_looks_empty_while_alive(float ratio, float shown) => Assert.Equal(shown, HeroHealthBar.ShownRatio(ratio));

    /// <summary>
    /// In these rows the total is health over maximum, and the first band is that less the shield's
    /// share: 900 and 300 of 1000 give 0.9 and 0.9 - 0.3 = 0.6. Without a shield the two bands end
    /// at the same point.
    /// </summary>
    [Theory]
    [InlineData(900, 300, 0.6f, 0.9f)]
    [InlineData(1000, 300, 0.7f, 1.0f)]
    [InlineData(500, 0, 0.5f, 0.5f)]
    public void The_shield_bar_puts_the_shield_after_the_health_and_keeps_the_two_inside_the_bar(int hp, int shield, float first, float total)
    {
        var (a, t) = ShieldView.Bands(hp, shield, 1000);
        Assert.Equal(first, a, 4);
        Assert.Equal(total, t, 4);
    }
}
