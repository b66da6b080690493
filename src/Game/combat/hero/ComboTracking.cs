namespace KV.Combat.Hero;

/// <summary>A fighter's running combo: hits landed with less than the combo window between them.</summary>
public sealed class ComboTracker
{
    public int Combo { get; internal set; }
    public int BestCombo { get; internal set; }
    public float Remaining { get; internal set; }
    public bool BreakRequested { get; private set; }

    /// <summary>The tracking system's waker (it visits a fighter only while a combo runs or a break waits).</summary>
    public Waker Waker { get; set; }

    /// <summary>Ends the combo at the next update.</summary>
    public void BreakCombo()
    {
        BreakRequested = true;
        Waker.Wake();
    }

    internal void ClearBreak() => BreakRequested = false;
}

/// <summary>
/// Counts each fighter's hits into combos, remembers the best, and tells listeners every new count (0 when a combo
/// ends). Three seconds without a hit end a combo.
/// </summary>
public sealed class ComboTrackingSystem : WokenEntitySystem
{
    public const float ComboWindow = 3.0f;
    public const int UpdateLayer = 3;

    private Action<Entity, int> listeners = static (_, _) => { };

    public ComboTrackingSystem() : base(Aspect.All(typeof(ComboTracker))) { }

    /// <summary>Counts every hit the fight's damage system deals into its attacker's combo.</summary>
    public void CountHitsOf(KV.Combat.Damage.DamageSystem damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        damage.DamageDealt -= OnDamageDealt;
        damage.DamageDealt += OnDamageDealt;
    }

    private void OnDamageDealt(object? sender, KV.Combat.Damage.DamageEventArgs e) => OnHit(e.Attacker);

    public void AddComboListener(Action<Entity, int> listener) => listeners += listener;

    public void RemoveComboListener(Action<Entity, int> listener) => listeners = (listeners - listener) ?? (static (_, _) => { });

    /// <summary>A hit landed by <paramref name="attacker"/>; the damage system reports every hit here.</summary>
    public void OnHit(Entity? attacker)
    {
        if (attacker?.GetComponent<ComboTracker>() is not { } tracker) return;
        tracker.Combo++;
        tracker.Remaining = ComboWindow;
        tracker.Waker.Wake();
        listeners(attacker, tracker.Combo);
        tracker.BestCombo = Math.Max(tracker.BestCombo, tracker.Combo);
    }

    // Only the fighters whose combo runs (or is to be broken) are visited: most land no hit for seconds on end.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<ComboTracker>() is { } tracker) tracker.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<ComboTracker>() is { } tracker && (tracker.BreakRequested || tracker.Remaining > 0);

    public override void Process(Entity entity) => Step(entity, World.Delta);

    public void Step(Entity entity, float dt)
    {
        var tracker = entity.GetComponent<ComboTracker>()!;
        if (tracker.BreakRequested)
        {
            tracker.Remaining = dt;
            tracker.ClearBreak();
        }
        if (tracker.Remaining <= 0) return;
        tracker.Remaining -= dt;
        if (tracker.Remaining > 0) return;
        tracker.Combo = 0;
        listeners(entity, 0);
    }
}
