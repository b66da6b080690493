using KV.Combat.Damage;
using KV.Core.UI;

namespace KV.Combat.Hud;

/// <summary>
/// The plain object behind a boss's health display: each frame it writes the percentage and the remaining-layers
/// labels, feeds the segmented bar and, when the health changed, trails a slider to the new fill after a delay.
/// </summary>
public sealed class BossHealthBarDriver
{
    private readonly UILabel? percentLabel;
    private readonly UILabel? segmentsLabel;
    private readonly UIProgressBar? progressBar;
    private readonly TweenSlider? trail;
    private readonly KV.Combat.BU.Bar bar;
    private Entity? entity;
    private HealthComponent? health;
    private float lastHp;

    public float trailDuration = 0.5f;
    public float trailDelay = 0.2f;

    public BossHealthBarDriver(UILabel? percentLabel, UILabel? segmentsLabel, UIProgressBar? progressBar, TweenSlider? trail, KV.Combat.BU.Bar bar)
    {
        this.percentLabel = percentLabel;
        this.segmentsLabel = segmentsLabel;
        this.progressBar = progressBar;
        this.trail = trail;
        this.bar = bar ?? throw new ArgumentNullException(nameof(bar));
    }

    public Entity? Entity => entity;

    public void Bind(Entity boss)
    {
        entity = boss ?? throw new ArgumentNullException(nameof(boss));
        health = boss.GetComponent<HealthComponent>();
        lastHp = health?.Hp ?? 0;
        progressBar?.Set(1f, false);
    }

    /// <summary>The fraction shown: 0 when dead, never less than 0.011 while alive.</summary>
    public static float Displayed(int hp, int maxHp)
    {
        float f = maxHp > 0 ? hp / (float)maxHp : 0f;
        if (f <= 0) return 0f;
        return f <= 0.011f ? 0.011f : f;
    }

    public void Step(float frameTime)
    {
        if (entity is null || health is null) return;
        int hp = health.Hp;
        float v = Displayed(hp, health.MaxHp);
        if (percentLabel is not null) percentLabel.Text = PercentTexts.Of((int)(v * 100f));
        bar.SetValue(v);
        float fill = bar.GetCurrentValue();
        if (segmentsLabel is not null) segmentsLabel.Text = PercentTexts.Layers(bar.GetCurrentStep());
        if (lastHp != hp && trail is not null) Trail.Restart(trail, fill - 0.005f, trailDuration, trailDelay);
        lastHp = hp;
    }
}

/// <summary>The percentage and layer-count texts, made once.</summary>
public static class PercentTexts
{
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => HudNumbers.Text(i) + "%").ToArray();
    private static readonly string[] LayerCounts = Enumerable.Range(0, 65).Select(i => "X" + HudNumbers.Text(i)).ToArray();

    public static string Of(int percent) => percent >= 0 && percent < Percents.Length ? Percents[percent] : HudNumbers.Text(percent) + "%";

    public static string Layers(int count) => count >= 0 && count < LayerCounts.Length ? LayerCounts[count] : "X" + HudNumbers.Text(count);
}
