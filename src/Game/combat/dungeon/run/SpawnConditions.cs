/*
 * Latches once and raises a dungeon event when something happens to one tracked monster.
 * SetCookies reads the event id from position 0 and leaves position 1 to the subclass; the two
 * Bind calls supply the environment and the target. SpawnOverTime passes each arrived monster to
 * Bind and calls Update on every update of its own. The subclass decides when to call Fire, from
 * Update or from a cast event, and IsMet stays true from then on.
 */
using KV.Combat.Damage;
using KV.Combat.Spawns;

namespace KV.Combat.Dungeon.Run;

/// <summary>Watches the first monster of its spawn and fires a dungeon event, once, when its condition holds.</summary>
public interface ISpawnCondition : ICookieReceiver
{
    bool IsMet { get; }
    void Update(float deltaTime, int waveNumber);
    void Bind(IDungeonEnvironment environment);
    void Bind(Entity entity);
    string StatusText { get; }
}

/// <summary>The target, tracking and firing shared by the spawn conditions.</summary>
public abstract class SpawnConditionBase : ISpawnCondition
{
    protected IDungeonEnvironment? Environment { get; private set; }

    public int EventId { get; private set; }

    public Entity? Target { get; private set; }

    public bool IsTracking { get; private set; }

    public bool IsFired { get; private set; }

    public bool IsMet => IsTracking && IsFired;

    public abstract string StatusText { get; }

    public void Bind(IDungeonEnvironment environment) => Environment = environment;

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        EventId = CookieText.Int(cookies, 0);
        ReadParameter(cookies);
    }

    /// <summary>
    /// The first monster offered sticks, and later calls return at once. Target and IsTracking are
    /// set before the hook runs, so a subclass hook already sees a tracked target.
    /// </summary>
    public void Bind(Entity entity)
    {
        if (entity is null || Target is not null) return;
        Target = entity;
        IsTracking = true;
        OnTargetBound(entity);
    }

    public abstract void Update(float deltaTime, int waveNumber);

    protected abstract void ReadParameter(IReadOnlyList<string> cookies);

    protected virtual void OnTargetBound(Entity entity) { }

    /// <summary>
    /// The latch is set before the event goes out, so a handler that leads back here cannot send it
    /// twice. With no environment, or one that is not a DungeonEnvironment, no event is sent but
    /// the condition still counts as met.
    /// </summary>
    protected void Fire()
    {
        if (IsFired) return;
        IsFired = true;
        if (Environment is DungeonEnvironment dungeon) dungeon.FireEvent(EventId);
        OnFired();
    }

    protected virtual void OnFired() { }
}

/// <summary>Fires when the target's hit points fall to its threshold ratio, it dies, or it has no health; looked at every 0.1 s.</summary>
public sealed class TrackHpCondition : SpawnConditionBase
{
    public const float CheckInterval = 0.1f;

    private float _countdown = CheckInterval;

    public float Threshold { get; private set; }

    public override string StatusText => "Can't find target or target's hp is higher than threshold";

    protected override void ReadParameter(IReadOnlyList<string> cookies) => Threshold = CookieText.Float(cookies, 1);

    public override void Update(float deltaTime, int waveNumber)
    {
        _countdown -= deltaTime;
        if (_countdown > 0) return;
        // Surplus time is dropped, not carried over: with 0.04 s updates the countdown goes 0.06,
        // 0.02, -0.02, so checks come 0.12 s apart.
        _countdown = CheckInterval;
        if (!IsTracking) return;
        var health = Target!.GetComponent<HealthComponent>();
        // The cast gives a fractional ratio: 30 of 120 hit points is 0.25, which fires at a
        // threshold of 0.3. Later checks call Fire again, which the latch ignores.
        if (health is null || health.IsDead || (float)health.Hp / health.MaxHp <= Threshold) Fire();
    }
}

/// <summary>Fires when the target's character casts the configured skill.</summary>
public sealed class TrackSkillCondition : SpawnConditionBase
{
    private SkillCharacter? _character;

    public SkillId? SkillId { get; private set; }

    public override string StatusText => "Can't find target or target's skill ID";

    protected override void ReadParameter(IReadOnlyList<string> cookies) => SkillId = new SkillId(cookies[1]);

    protected override void OnTargetBound(Entity entity)
    {
        _character = entity.CharacterOfOrNull();
        if (_character is not null) _character.SkillCast += OnSkillCast;
    }

    public override void Update(float deltaTime, int waveNumber) { }

    private void OnSkillCast(object? sender, SkillCastEventArgs args)
    {
        if (args.skillId.Equals(SkillId)) Fire();
    }

    /// <summary>Fired once: the cast event is no longer needed.</summary>
    protected override void OnFired() => Release();

    public void Release()
    {
        // Clearing the field below makes a second call return here, so this may run both on firing
        // and from an owner.
        if (_character is null) return;
        _character.SkillCast -= OnSkillCast;
        _character = null;
    }
}

/// <summary>Fires when the configured seconds of updates have passed since the target was bound.</summary>
public sealed class TrackTimeCondition : SpawnConditionBase
{
    public float Seconds { get; private set; }

    public float Elapsed { get; private set; }

    public override string StatusText => "Can't find target or target's time is lower than threshold";

    protected override void ReadParameter(IReadOnlyList<string> cookies) => Seconds = CookieText.Float(cookies, 1);

    public override void Update(float deltaTime, int waveNumber)
    {
        // Time before the target is bound does not count, and Elapsed freezes once fired. With
        // Seconds at 2 and updates of 0.5 s, the fourth one after binding fires.
        if (!IsTracking || IsFired) return;
        Elapsed += deltaTime;
        if (Seconds <= Elapsed) Fire();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}{{event={1}, seconds={2}}}", nameof(TrackTimeCondition), EventId, Seconds);
}
