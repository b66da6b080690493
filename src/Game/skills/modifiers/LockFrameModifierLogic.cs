using KV.Combat.Animations;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Combat.Damage;

namespace KV.Skills.Modifiers;

/// <summary>
/// Freezes a character for a hit stop and lets it go: its clock, its clips and (on the first of nested freezes) its
/// skills. Freezes nest through the counters, so two overlapping stops keep it still until both have let go.
/// </summary>
public static class HitStop
{
    public static void Lock(Entity entity)
    {
        var clock = entity.GetComponent<TimeScaleComponent>();
        clock?.Pause();
        entity.GetComponent<AnimationHolder>()?.Player()?.Pause();
        if (clock is { PauseCount: 1 }) entity.CharacterOfOrNull()?.PauseSkillsForLockFrame();
    }

    public static void Unlock(Entity entity)
    {
        var clock = entity.GetComponent<TimeScaleComponent>();
        clock?.Resume();
        entity.GetComponent<AnimationHolder>()?.Player()?.Resume();
        if (clock is not { IsPaused: true }) entity.CharacterOfOrNull()?.UnpauseSkillsForLockFrame();
    }
}

/// <summary>
/// Counts the hit stops of a fight world in the world's own time, which a frozen character's clock does not stop:
/// each lock waits its delay, freezes its character for its duration, lets it go and says it is done.
/// </summary>
public sealed class LockFrameSystem : EntitySystem
{
    public const int UpdateLayer = 8;

    private readonly List<Pending> pending = new();

    // It keeps its own list of locks and processes no entity.
    public LockFrameSystem() : base(Aspect.Empty()) { }

    /// <summary>The world's system, registered on first call.</summary>
    public static LockFrameSystem In(EntityWorld world) =>
        world.SystemManager.GetSystem<LockFrameSystem>() ?? world.SystemManager.SetSystem(new LockFrameSystem(), GameLoopType.Update, UpdateLayer);

    public int PendingCount => pending.Count;

    /// <summary>Freezes <paramref name="entity"/> for <paramref name="duration"/> seconds after <paramref name="delay"/>; nothing freezes for a duration of 0 or less.</summary>
    public void Lock(Entity entity, float delay, float duration, Action done)
    {
        if (duration <= 0)
        {
            done();
            return;
        }
        var lockNow = delay <= 0;
        if (lockNow) HitStop.Lock(entity);
        pending.Add(new Pending(entity, delay, duration, lockNow, done));
    }

    public override void Begin() => Advance(World.Delta);

    /// <summary>Moves every lock on by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (!p.Locked)
            {
                p.Delay -= deltaTime;
                if (p.Delay > 0) continue;
                p.Locked = true;
                HitStop.Lock(p.Entity);
                continue;
            }
            p.Duration -= deltaTime;
            if (p.Duration > 0) continue;
            pending.RemoveAt(i--);
            HitStop.Unlock(p.Entity);
            try
            {
                p.Done();
            }
            catch (Exception e)
            {
                Kelvaron.Engine.Log.Exception(e);
            }
        }
    }

    private sealed class Pending(Entity entity, float delay, float duration, bool locked, Action done)
    {
        public Entity Entity { get; } = entity;
        public float Delay { get; set; } = delay;
        public float Duration { get; set; } = duration;
        public bool Locked { get; set; } = locked;
        public Action Done { get; } = done;
    }
}

/// <summary>
/// The hit stop: on a hit the caster, the target and, when configured, every other character freeze, each after its
/// own delay and for its own time; the modifier ends once all of them move again. A target that starts a skill is let
/// go at once.
/// </summary>
public sealed class LockFrameModifierLogic : BaseModifierLogic
{
    private readonly LockFrameModifierInfo config;
    private readonly UnpredictableLifetime released = new();
    private readonly List<bool> othersDone = new();
    private SkillCharacter? listening;
    private bool casterDone;
    private bool targetDone;
    private bool targetLetGo;

    public LockFrameModifierLogic(LockFrameModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment) : base(info, caster, targetEntity, target, environment) =>
        config = info;

    public override ModifierKind Type() => ModifierKind.LockFrame;

    /// <summary>The kind and the role, as "LockFrame(Main)".</summary>
    public override string Describe() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}({1})", Type(), GetRole());

    public override object[] SourceInfos() => [];

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [released];

    protected override void OnApply(SkillCharacter character)
    {
        var world = (TargetEntity ?? Caster)?.World;
        if (world is null)
        {
            released.End();
            return;
        }
        var stops = LockFrameSystem.In(world);
        if (Caster is { } caster) stops.Lock(caster, config.CasterDelay, config.CasterDuration, () => Done(ref casterDone));
        else casterDone = true;
        if (TargetEntity is { } target)
        {
            listening = character;
            character.SkillCast += OnTargetSkill;
            stops.Lock(target, config.TargetDelay, config.GetTargetDuration(), () => Done(ref targetDone));
        }
        else targetDone = true;
        if (config.LockGlobally)
        {
            foreach (var other in world.Entities.ToList())
            {
                if (ReferenceEquals(other, Caster) || ReferenceEquals(other, TargetEntity) || other.GetComponent<SkillCharacter>() is null) continue;
                var index = othersDone.Count;
                othersDone.Add(false);
                stops.Lock(other, config.GlobalDelay, config.GlobalDuration, () =>
                {
                    othersDone[index] = true;
                    CheckReleased();
                });
            }
        }
        CheckReleased();
    }

    private void Done(ref bool flag)
    {
        flag = true;
        CheckReleased();
    }

    private void CheckReleased()
    {
        if (!casterDone || !targetDone) return;
        foreach (var done in othersDone)
            if (!done) return;
        released.End();
        StopListening();
    }

    /// <summary>The frozen target started a skill: it moves again at once (its own lock still lets go at its end, which the counters absorb).</summary>
    private void OnTargetSkill(object? sender, SkillCastEventArgs e)
    {
        if (targetLetGo || targetDone || TargetEntity is null) return;
        targetLetGo = true;
        HitStop.Unlock(TargetEntity);
        StopListening();
    }

    private void StopListening()
    {
        if (listening is null) return;
        listening.SkillCast -= OnTargetSkill;
        listening = null;
    }

    protected override void End(SkillCharacter character) => StopListening();
}
