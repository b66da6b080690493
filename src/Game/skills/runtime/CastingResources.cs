namespace KV.Skills;

/// <summary>The clock behind a casting resource: a cooldown, a charge count or recharging charges.</summary>
public interface ICooldownTracker
{
    /// <summary>One use.</summary>
    void Start();

    bool IsReady();

    void Update(float deltaTime);

    void Reset();

    bool IsInChainWindow();
}

/// <summary>
/// What every tracker shares about chain windows: while the time spent cooling lies inside the window and chain
/// uses are left, the resource counts as available and a use spends a chain use instead of a new cooldown.
/// </summary>
public abstract class ChainableTracker
{
    protected TimeWindow? chainWindow;
    protected int maxChainUses;
    protected int chainUsesLeft;
    protected bool chainSet;
    protected float elapsed;

    public void SetChainWindow(TimeWindow? window) => chainWindow = window;

    /// <summary>Sets the number of chain uses; only the first call since the last new cooldown also refills them.</summary>
    public void SetMaxChainUses(int n)
    {
        maxChainUses = n;
        if (chainSet) return;
        chainUsesLeft = n;
        chainSet = true;
    }

    public int GetChainUsesLeft() => chainUsesLeft;

    public void SpendChainUse() => chainUsesLeft--;

    /// <summary>The time spent cooling since the last new cooldown (or without charges since the last refill).</summary>
    public float Elapsed => elapsed;

    protected bool WindowContainsElapsed() => chainWindow is not null && chainUsesLeft > 0 && chainWindow.Contains(elapsed);
}

/// <summary>A cooldown: after a use the resource waits <c>duration × multiplier</c> seconds, <c>scale</c> times slower.</summary>
public sealed class CooldownTimer : ChainableTracker, ICooldownTracker
{
    private readonly float duration;
    private readonly float scale;
    private float remaining;
    private float multiplier = 1f;

    public CooldownTimer(float duration, float scale = 1f)
    {
        this.duration = duration;
        this.scale = scale;
    }

    public float Duration => duration * multiplier;
    public float Remaining => remaining;
    public float Multiplier => multiplier;

    public float RemainingFraction => Duration > 0f ? remaining / Duration : 0f;

    public void SetRemaining(float seconds) => remaining = seconds;

    public void SetMultiplier(float m) => multiplier = MathF.Max(0f, m);

    public void ReduceRemaining(float seconds) => remaining -= seconds;

    public void Update(float deltaTime)
    {
        if (remaining <= 0f) return;
        elapsed += deltaTime;
        remaining -= deltaTime / scale;
    }

    public bool IsReady() => remaining <= 0f;

    public bool IsInChainWindow() => remaining > 0f && WindowContainsElapsed();

    public void Start()
    {
        if (IsInChainWindow() && remaining <= Duration)
        {
            chainUsesLeft--;
            return;
        }
        // A new cooldown: the chain window counts from this use.
        chainSet = false;
        chainUsesLeft = maxChainUses;
        elapsed = 0f;
        remaining = Duration;
    }

    public void Reset() => remaining = 0f;

    public void ScaleRemaining(float f) => remaining *= Math.Clamp(f, 0f, 1f);
}

/// <summary>A number of charges that never come back by themselves.</summary>
public sealed class ChargeCounter : ChainableTracker, ICooldownTracker
{
    private readonly int maxCharges;
    private int charges;

    public ChargeCounter(int charges)
    {
        maxCharges = charges;
        this.charges = charges;
    }

    public int Charges => charges;
    public int MaxCharges => maxCharges;

    public void Update(float deltaTime)
    {
        if (charges < 1) elapsed += deltaTime;
    }

    public bool IsReady() => charges > 0;

    public bool IsInChainWindow() => WindowContainsElapsed();

    public void Start()
    {
        if (IsInChainWindow())
        {
            chainUsesLeft--;
            return;
        }
        chainUsesLeft = maxChainUses;
        charges--;
    }

    public void Reset()
    {
        charges = maxCharges;
        elapsed = 0f;
    }
}

/// <summary>Charges refilled one at a time, each after <c>duration × durationMultiplier</c>; recharges run one after the other.</summary>
public sealed class ChargeCooldown : ICooldownTracker
{
    private readonly int maxCharges;
    private readonly float duration;
    private int charges;
    private CooldownTimer? current;
    private readonly Queue<CooldownTimer> queue = new();
    private bool adjust;
    private float adjustFactor;
    private float durationMultiplier = 1f;
    private int extraCharges;

    public ChargeCooldown(float duration, int charges)
    {
        this.duration = duration;
        maxCharges = charges;
        this.charges = charges;
    }

    public int Charges => charges;
    public int MaxCharges => maxCharges + extraCharges;
    public float Duration => duration * durationMultiplier;
    public float DurationMultiplier => durationMultiplier;
    public CooldownTimer? Current => current;

    public void Start()
    {
        if (IsInChainWindow())
        {
            current?.SpendChainUse();
            return;
        }
        charges--;
        var timer = new CooldownTimer(Duration);
        timer.Start();
        queue.Enqueue(timer);
    }

    public void Update(float deltaTime)
    {
        if (current is null)
        {
            if (!queue.TryDequeue(out current)) return;
        }
        if (adjust)
        {
            adjust = false;
            current.ScaleRemaining(adjustFactor);
        }
        current.Update(deltaTime);
        if (current.Remaining > 0f) return;
        charges++;
        current = null;
    }

    public bool IsReady() => charges > 0;

    public bool IsInChainWindow()
    {
        foreach (var timer in queue)
        {
            if (timer.IsInChainWindow()) return true;
        }
        return current is not null && current.IsInChainWindow();
    }

    /// <summary>Back to the maximum (extra charges included); a recharge in progress stops, so the count never exceeds it.</summary>
    public void Reset()
    {
        charges = MaxCharges;
        queue.Clear();
        current = null;
    }

    public void AddExtraCharges(int n) => extraCharges += n;

    public void ConsumeAllCharges()
    {
        for (var n = charges; n > 0; n--) Start();
    }

    public void AdjustCurrentRecharge(float f)
    {
        adjustFactor = f;
        adjust = true;
    }

    public void SetDurationMultiplier(float m)
    {
        durationMultiplier = MathF.Max(0f, m);
        foreach (var timer in queue)
        {
            timer.SetMultiplier(durationMultiplier);
            timer.ScaleRemaining(m);
        }
    }

    public void ReduceCurrentRecharge(float seconds) => current?.ReduceRemaining(seconds);

    /// <summary>The factor of the recharges started from now on; those under way keep theirs.</summary>
    public void SetNextRechargeMultiplier(float m) => durationMultiplier = MathF.Max(0f, m);
}

/// <summary>A skill that waits for its cooldown after each cast.</summary>
public class CooldownResource : SkillResource
{
    private readonly CooldownTimer timer;

    public CooldownResource(float duration) : this(duration, 1f) { }

    public CooldownResource(float duration, float scale) => timer = new CooldownTimer(duration, scale);

    public CooldownTimer Timer => timer;
    public float Duration => timer.Duration;
    public float Remaining => timer.Remaining;
    public float RemainingFraction => timer.RemainingFraction;

    public override SkillResourceType GetKind() => SkillResourceType.Cooldown;
    public override bool IsAvailable() => timer.Remaining <= 0f || timer.IsInChainWindow();
    public override void Update(float deltaTime) => timer.Update(deltaTime);
    public override string GetUnavailableReason() => CooldownReasons.NotYet;
    public override void Consume() => timer.Start();

    public void Reset() => timer.Reset();
    public void SetMultiplier(float m) => timer.SetMultiplier(m);
    public void ReduceRemaining(float seconds) => timer.ReduceRemaining(seconds);
    /// <summary>Takes the seconds off the cooldown's remaining time.</summary>
    public void AdvanceCooldown(float seconds) => ReduceRemaining(seconds);
    public void SetChainWindow(TimeWindow? window) => timer.SetChainWindow(window);
    public void SetMaxChainUses(int n) => timer.SetMaxChainUses(n);
    public int GetChainUsesLeft() => timer.GetChainUsesLeft();
}

/// <summary>A skill with a fixed number of casts.</summary>
public class ChargeResource : SkillResource
{
    private readonly ChargeCounter counter;

    public ChargeResource(int charges) => counter = new ChargeCounter(charges);

    public override SkillResourceType GetKind() => SkillResourceType.Charge;
    public override bool IsAvailable() => counter.Charges > 0 || counter.IsInChainWindow();
    public override void Update(float deltaTime) => counter.Update(deltaTime);
    public override string GetUnavailableReason() => CooldownReasons.NotYet;
    public override void Consume() => counter.Start();

    public int GetCharges() => counter.Charges;
    public void Reset() => counter.Reset();
    public void SetChainWindow(TimeWindow? window) => counter.SetChainWindow(window);
    public void SetMaxChainUses(int n) => counter.SetMaxChainUses(n);
    public int GetChainUsesLeft() => counter.GetChainUsesLeft();
}

/// <summary>Charges that come back one at a time.</summary>
public class RechargingChargeResource : SkillResource
{
    private readonly ChargeCooldown cooldown;

    public RechargingChargeResource(float rechargeDuration, int charges) => cooldown = new ChargeCooldown(rechargeDuration, charges);

    public ChargeCooldown Cooldown => cooldown;
    public float Duration => cooldown.Duration;

    /// <summary>The part of the recharge in progress still to run; 0 without one.</summary>
    public float RemainingFraction => cooldown.Current?.RemainingFraction ?? 0f;

    public override SkillResourceType GetKind() => SkillResourceType.Charge;
    public override bool IsAvailable() => cooldown.Charges > 0 || cooldown.IsInChainWindow();
    public override void Update(float deltaTime) => cooldown.Update(deltaTime);
    public override string GetUnavailableReason() => CooldownReasons.NotYet;
    public override void Consume() => cooldown.Start();

    public int GetCharges() => cooldown.Charges;
    public void Reset() => cooldown.Reset();
    public void SetDurationMultiplier(float m) => cooldown.SetDurationMultiplier(m);
    public void ReduceCurrentRecharge(float seconds) => cooldown.ReduceCurrentRecharge(seconds);
    /// <summary>Takes the seconds off the running recharge; nothing when none runs.</summary>
    public void AdvanceCooldown(float seconds) => ReduceCurrentRecharge(seconds);
    public void AddExtraCharges(int n) => cooldown.AddExtraCharges(n);
    public void SetChainWindow(TimeWindow? window) => cooldown.Current?.SetChainWindow(window);
    public void SetMaxChainUses(int n) => cooldown.Current?.SetMaxChainUses(n);
    public int GetChainUsesLeft() => cooldown.Current?.GetChainUsesLeft() ?? 0;
}

/// <summary>Trackers by a skill id's text.</summary>
public sealed class CooldownRegistry
{
    private readonly Dictionary<string, ICooldownTracker> trackers = new(StringComparer.Ordinal);

    public void Register(string? key, ICooldownTracker? tracker)
    {
        if (key is null) throw new ArgumentNullException(null, "SkillId is null");
        if (tracker is null) throw new ArgumentNullException(null, "Cooldown is null");
        trackers[key] = tracker;
    }

    public bool TryGet(string key, out ICooldownTracker? tracker) => trackers.TryGetValue(key, out tracker);
}

/// <summary>The reason a resource on cooldown gives for a skill not cast yet.</summary>
public static class CooldownReasons
{
    public const string NotYet = "Not yet cooldown";
}
