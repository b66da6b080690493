using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Projectiles;

/// <summary>The characters and projectiles a projectile damages now. The lists belong to the logic that made them.</summary>
public sealed class TickerSelection
{
    public List<SkillCharacter> Characters { get; } = new();
    public List<Projectile> Projectiles { get; } = new();

    internal TickerSelection Cleared()
    {
        Characters.Clear();
        Projectiles.Clear();
        return this;
    }
}

/// <summary>The rhythm of a projectile's damage: which touched targets are damaged now, and its hit budget.</summary>
public interface DamageTickerLogic
{
    void Update(float deltaTime);

    /// <summary>
    /// The step of one collision pass: a clock that projectiles of one ticker group share is aged once per pass,
    /// however many of them step it.
    /// </summary>
    void Update(float deltaTime, long pass) => Update(deltaTime);

    TickerSelection Select(List<SkillCharacter> characters, IReadOnlyList<Projectile> projectiles);

    bool IsExhausted();

    void CopyStateFrom(DamageTickerLogic? other);
}

/// <summary>Damages nothing.</summary>
public sealed class NoneTickerLogic : DamageTickerLogic
{
    private TickerSelection EmptySelection { get; } = new();

    public void Update(float deltaTime) { }

    public TickerSelection Select(List<SkillCharacter> characters, IReadOnlyList<Projectile> projectiles) => EmptySelection.Cleared();

    public bool IsExhausted() => false;

    public void CopyStateFrom(DamageTickerLogic? other) { }
}

/// <summary>
/// One clock for every target: damages at once, then every interval, until the hits run out. Logics of one ticker
/// group share one state (clock, first tick, hits dealt), aged once a collision pass.
/// </summary>
public sealed class MasterIntervalTickerLogic : DamageTickerLogic
{
    private sealed class State
    {
        public float clock;
        public bool firstTickPending = true;
        public int hitsDealt;
        public long agedInPass = long.MinValue;
    }

    private readonly float interval;
    private int maxHits;
    private State state = new();
    private TickerSelection EmptySelection { get; } = new();
    private readonly TickerSelection selection = new();

    public MasterIntervalTickerLogic(float interval, int maxHits)
    {
        this.interval = interval;
        this.maxHits = Math.Max(0, maxHits);
    }

    public int HitsDealt => state.hitsDealt;
    public float Clock => state.clock;

    public void Update(float deltaTime) => state.clock += deltaTime;

    public void Update(float deltaTime, long pass) => AgeOnce(deltaTime, pass);

    public TickerSelection Select(List<SkillCharacter> characters, IReadOnlyList<Projectile> projectiles)
    {
        if (state.firstTickPending)
        {
            state.firstTickPending = false;
        }
        else if (interval <= state.clock)
        {
            state.clock = 0f;
        }
        else
        {
            return EmptySelection.Cleared();
        }
        // A spent budget hits nobody, also at later ticks.
        if (maxHits < 1 || state.hitsDealt >= maxHits) return EmptySelection.Cleared();
        selection.Cleared();
        for (var i = 0; i < characters.Count; i++)
        {
            state.hitsDealt++;
            selection.Characters.Add(characters[i]);
            if (state.hitsDealt >= maxHits) break;
        }
        for (var i = 0; i < projectiles.Count; i++) selection.Projectiles.Add(projectiles[i]);
        return selection;
    }

    public bool IsExhausted() => state.hitsDealt >= maxHits;

    /// <summary>
    /// Joins the other's state: from then on both keep one clock and one count of hits (a copy would forget, at the
    /// next copy, a tick this logic took itself, and tick again at once).
    /// </summary>
    public void CopyStateFrom(DamageTickerLogic? other)
    {
        if (other is null) throw new ArgumentException("Mismatched type of DamageTicker");
        state = ((MasterIntervalTickerLogic)other).state;
    }

    public void SetMaxHits(int n) => maxHits = Math.Max(0, n);

    internal void StartClockAt(float value, long pass = long.MinValue)
    {
        state.clock = value;
        state.agedInPass = pass;
    }

    /// <summary>Ages the clock unless this pass already has.</summary>
    internal void AgeOnce(float deltaTime, long pass)
    {
        if (state.agedInPass == pass) return;
        state.agedInPass = pass;
        state.clock += deltaTime;
    }
}

/// <summary>One clock per target: each target is damaged on its first touch, then every interval of its own clock.</summary>
public sealed class TargetIntervalTickerLogic : DamageTickerLogic
{
    private readonly float interval;
    private readonly int maxHits;
    private Dictionary<object, MasterIntervalTickerLogic> clockByTarget = new(ReferenceEqualityComparer.Instance);
    private float lastStep;
    private long currentPass = long.MinValue;
    private int hitsDealt;
    private TickerSelection EmptySelection { get; } = new();
    private readonly TickerSelection selection = new();
    private readonly List<SkillCharacter> one = new(1);
    private readonly List<Projectile> oneProjectile = new(1);
    private readonly List<SkillCharacter> noCharacters = new(0);
    private readonly List<Projectile> noProjectiles = new(0);

    public TargetIntervalTickerLogic(float interval, int maxHits)
    {
        this.interval = interval;
        this.maxHits = Math.Max(0, maxHits);
    }

    public int HitsDealt => hitsDealt;

    public void Update(float deltaTime)
    {
        lastStep = deltaTime;
        foreach (var logic in clockByTarget.Values) logic.Update(deltaTime);
    }

    public void Update(float deltaTime, long pass)
    {
        lastStep = deltaTime;
        currentPass = pass;
        foreach (var logic in clockByTarget.Values) logic.AgeOnce(deltaTime, pass);
    }

    public TickerSelection Select(List<SkillCharacter> characters, IReadOnlyList<Projectile> projectiles)
    {
        if (maxHits < 1) return EmptySelection.Cleared();
        selection.Cleared();
        for (var i = 0; i < characters.Count; i++)
        {
            var target = characters[i];
            var logic = ClockOf(target);
            // The target's own clock keeps the rhythm; the projectile's budget is what is left of its hits in all,
            // on top of the hits this target has already had.
            logic.SetMaxHits(logic.HitsDealt + maxHits - hitsDealt);
            one.Clear();
            one.Add(target);
            if (logic.Select(one, noProjectiles).Characters.Contains(target))
            {
                selection.Characters.Add(target);
                hitsDealt++;
            }
        }
        for (var i = 0; i < projectiles.Count; i++)
        {
            var target = projectiles[i];
            oneProjectile.Clear();
            oneProjectile.Add(target);
            if (ClockOf(target).Select(noCharacters, oneProjectile).Projectiles.Contains(target)) selection.Projectiles.Add(target);
        }
        return selection;
    }

    public bool IsExhausted() => hitsDealt >= maxHits;

    /// <summary>
    /// Joins the other's clocks: from then on both read and add to one table of per-target clocks, so a target first
    /// met by either keeps one rhythm for both (a copy would lose, at the next copy, the clock of a target the other
    /// had not met, and hit it again at once). The hits dealt are taken over.
    /// </summary>
    public void CopyStateFrom(DamageTickerLogic? other)
    {
        if (ReferenceEquals(other, this)) return;
        if (other is not TargetIntervalTickerLogic target) throw new ArgumentException("Mismatched type of DamageTicker");
        clockByTarget = target.clockByTarget;
        hitsDealt = target.hitsDealt;
    }

    /// <summary>The clock of a target this logic (or a logic that joined it) has met.</summary>
    public bool TryGetClock(object target, out MasterIntervalTickerLogic? clock) => clockByTarget.TryGetValue(target, out clock);

    private MasterIntervalTickerLogic ClockOf(object target)
    {
        if (clockByTarget.TryGetValue(target, out var logic)) return logic;
        logic = new MasterIntervalTickerLogic(interval, int.MaxValue);
        // Started with this pass's step, it counts as aged in this pass.
        logic.StartClockAt(lastStep, currentPass);
        clockByTarget[target] = logic;
        return logic;
    }
}

/// <summary>
/// The damage rhythm of one projectile and its contacts of the current frame, which the collision system fills and
/// the lifetimes and path blocks read.
/// </summary>
public sealed class DamageTicker
{
    private readonly Projectile projectile;
    private readonly CP.DamageTickerConfig config;
    private readonly Func<string, bool> collisionEvaluator;
    private readonly DamageTickerLogic logic;
    private readonly List<Action> exhausted = new();
    private readonly List<SkillCharacter> touchedCharacters = new();
    private readonly List<SkillCharacter> hitTargets = new();
    private readonly List<GameObject> touchedObstacles = new();
    private readonly List<Projectile> touchedProjectiles = new();

    public DamageTicker(Projectile projectile, CP.DamageTickerConfig config, List<CP.Lifetime> lifetimes, Func<string, bool> collisionEvaluator)
    {
        this.projectile = projectile;
        this.config = config ?? throw new NullReferenceException("damageTickerConfig is null");
        this.collisionEvaluator = collisionEvaluator ?? throw new NullReferenceException("collisionEvaluator is null");
        var maxHits = int.MaxValue;
        foreach (var lifetime in lifetimes)
        {
            if (lifetime is not CP.HitCountLifetime hitCount) continue;
            maxHits = hitCount.hitCount;
            break;
        }
        maxHits = Math.Max(0, maxHits);
        logic = config.ShowDamageTickerType() switch
        {
            CP.DamageTickerType.None => new NoneTickerLogic(),
            CP.DamageTickerType.CasterInterval => new MasterIntervalTickerLogic(config.intervalInSeconds, maxHits),
            CP.DamageTickerType.TargetInterval => new TargetIntervalTickerLogic(config.intervalInSeconds, maxHits),
            var other => throw new ArgumentException("Cannot create damage ticker logic of type " + (int)other),
        };
    }

    public Projectile Projectile => projectile;
    public CP.DamageTickerConfig Config => config;
    public DamageTickerLogic Logic => logic;
    public bool isEnabled { get; set; } = true;
    public IReadOnlyList<SkillCharacter> TouchedCharacters => touchedCharacters;
    public IReadOnlyList<SkillCharacter> HitTargets => hitTargets;
    public IReadOnlyList<GameObject> TouchedObstacles => touchedObstacles;

    /// <summary>The other projectiles touched this frame, each once.</summary>
    public IReadOnlyList<Projectile> TouchedProjectiles => touchedProjectiles;

    public bool EvaluateCollisionGroup(string group) => collisionEvaluator(group);

    public void SetTouchedCharacters(List<SkillCharacter> list) => CopyInto(touchedCharacters, list);
    public void SetHitTargets(List<SkillCharacter> list) => CopyInto(hitTargets, list);
    public void SetTouchedObstacles(List<GameObject> list) => CopyInto(touchedObstacles, list);

    public void SetTouchedProjectiles(IReadOnlyList<Projectile> list)
    {
        touchedProjectiles.Clear();
        for (var i = 0; i < list.Count; i++) AddTouchedProjectile(list[i]);
    }

    public void AddTouchedProjectile(Projectile other)
    {
        if (!touchedProjectiles.Contains(other)) touchedProjectiles.Add(other);
    }

    public void Update(float deltaTime) => logic.Update(deltaTime);

    /// <summary>The step of one collision pass (see <see cref="DamageTickerLogic.Update(float, long)"/>).</summary>
    public void Update(float deltaTime, long pass) => logic.Update(deltaTime, pass);

    public TickerSelection Select(List<SkillCharacter> characters, IReadOnlyList<Projectile> projectiles)
    {
        var selection = logic.Select(characters, projectiles);
        // One clock for every target: a tick of it that damages someone.
        if (selection.Characters.Count > 0 && logic is MasterIntervalTickerLogic) KindsMet.Path("caster-interval ticks");
        return selection;
    }

    /// <summary>Raises the exhausted event while the hit budget is used up (again at every call).</summary>
    public void CheckExhausted()
    {
        if (!logic.IsExhausted()) return;
        for (var i = 0; i < exhausted.Count; i++) exhausted[i]();
    }

    public void SubscribeExhausted(Action? handler)
    {
        if (handler is not null) exhausted.Add(handler);
    }

    private static void CopyInto<T>(List<T> target, List<T> source)
    {
        target.Clear();
        for (var i = 0; i < source.Count; i++) target.Add(source[i]);
    }
}
