using KV.Combat.Damage;
using KV.Core.UI;

namespace KV.Combat.Hud;

/// <summary>
/// The hero's health on the status panel: a fill value (never empty while alive), a "current/maximum" label and
/// a trailing slider that follows drops after a short delay. A held shield is taken off the shown health.
/// </summary>
public sealed class HeroHealthBar
{
    private readonly UILabel? label;
    private readonly UIProgressBar? progressBar;
    private readonly TweenSlider? trail;
    private Action<float> fillListeners = static _ => { };
    private Entity? entity;
    private HealthComponent? health;
    private float lastHealth;
    private int maxHealth;
    private int shownHp = -1, shownMax = -1;

    public float trailDuration = 0.5f;
    public float trailDelay = 0.2f;

    public HeroHealthBar(UILabel? label, UIProgressBar? progressBar, TweenSlider? trail, Action<float>? fill)
    {
        this.label = label;
        this.progressBar = progressBar;
        this.trail = trail;
        if (fill is not null) fillListeners += fill;
    }

    public KV.Skills.Modifiers.HpShieldModifierLogic? Shield { get; private set; }
    public float Shown { get; private set; } = 1f;
    public Entity? Entity => entity;

    public void Bind(Entity hero)
    {
        entity = hero ?? throw new ArgumentNullException(nameof(hero));
        health = hero.GetComponent<HealthComponent>();
        lastHealth = health?.Hp ?? 0;
        progressBar?.Set(1f, false);
        Shown = 1f;
        fillListeners(1f);
        if (hero.GetComponent<SkillCharacter>() is { } character)
        {
            character.ModifierAdded += OnModifierAdded;
            character.ModifierRemoved += OnModifierRemoved;
        }
        maxHealth = health?.MaxHp ?? 0;
    }

    public void OnModifierAdded(Modifier modifier)
    {
        if (ShieldModifiers.IsShield(modifier)) Shield = (KV.Skills.Modifiers.HpShieldModifierLogic)modifier;
    }

    public void OnModifierRemoved(Modifier modifier)
    {
        if (ReferenceEquals(modifier, Shield)) Shield = null;
    }

    /// <summary>
    /// "current/maximum"; a training that keeps everyone alive (its maximum health out of reach of any hit) says so
    /// instead of showing its placeholder figures.
    /// </summary>
    public static string HealthText(int hp, int max) =>
        max >= KV.Feature.SM.ImmortalSystem.ImmortalMaxHp
            ? KV.Content.Templates.ScenesTemplates.Term("HUD_CANNOT_FALL", "Cannot fall")
            : HudNumbers.Text(hp) + "/" + HudNumbers.Text(max);

    /// <summary>A ratio as shown: 0 at or below 0, 0.011 up to 0.01, else itself.</summary>
    public static float ShownRatio(float ratio) => ratio > 0.01f ? ratio : ratio <= 0 ? 0f : 0.011f;

    public void Update(float elapsed)
    {
        if (entity is null || health is null) return;
        int remaining = HudReads.RemainingShield(Shield);
        maxHealth = health.MaxHp;
        int hp = health.Hp;
        float ratio = maxHealth > 0 ? (hp - remaining) / (float)maxHealth : 0f;
        float shown = ShownRatio(ratio);
        if (label is not null && (hp != shownHp || maxHealth != shownMax))
        {
            shownHp = hp;
            shownMax = maxHealth;
            label.Text = HealthText(hp, maxHealth);
        }
        Shown = shown;
        fillListeners(shown);
        if (lastHealth != hp && trail is not null) Trail.Restart(trail, shown - 0.005f, trailDuration, trailDelay);
        lastHealth = hp;
    }
}

/// <summary>Which modifiers are the hero's shields.</summary>
public static class ShieldModifiers
{
    /// <summary>Only the HP shield itself counts, not a kind derived from it.</summary>
    public static bool IsShield(Modifier? modifier) => modifier is not null && modifier.GetType() == typeof(KV.Skills.Modifiers.HpShieldModifierLogic);
}

/// <summary>The two-band bar the hero's status panel shows while the hero carries a shield.</summary>
public sealed class ShieldView : View
{
    public ProgressTwoColor? bar;
    private Entity? entity;
    private SkillCharacter? character;
    private HealthComponent? health;
    private float maxHealth;

    public KV.Skills.Modifiers.HpShieldModifierLogic? Shield { get; private set; }

    public void Bind(Entity hero)
    {
        GameObject.SetActive(true);
        bar?.GameObject.SetActive(false);
        entity = hero ?? throw new ArgumentNullException(nameof(hero));
        character = hero.GetComponent<SkillCharacter>();
        if (character is not null)
        {
            character.ModifierAdded += OnModifierAdded;
            character.ModifierRemoved += OnModifierRemoved;
        }
        health = hero.GetComponent<HealthComponent>();
        maxHealth = health?.MaxHp ?? 0;
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnModifierAdded(Modifier modifier)
    {
        if (!ShieldModifiers.IsShield(modifier)) return;
        Shield = (KV.Skills.Modifiers.HpShieldModifierLogic)modifier;
        bar?.GameObject.SetActive(true);
        Refresh();
    }

    public void OnModifierRemoved(Modifier modifier)
    {
        if (!ReferenceEquals(modifier, Shield)) return;
        Shield = null;
        bar?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Shield is not null) Refresh();
    }

    /// <summary>The ends of the two bands: health less shield, then health with shield (capped at full).</summary>
    public static (float First, float Total) Bands(int hp, int remainingShield, float maxHealth)
    {
        if (maxHealth <= 0) return (0f, 0f);
        float a = (hp - remainingShield) / maxHealth;
        float b = remainingShield / maxHealth;
        float total = a + b;
        return (total >= 1 ? 1 - b : a, total);
    }

    public void Refresh()
    {
        if (health is null || bar is null) return;
        var (first, total) = Bands(health.Hp, HudReads.RemainingShield(Shield), maxHealth);
        bar.SetFirst(first);
        bar.SetSecond(first, total);
    }
}
