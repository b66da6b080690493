using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Stats;
using KV.Skills;
using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of an ordinary death: when the body is thrown away from its killer, and whether it sinks into the ground.</summary>
public sealed class DieInfo
{
    public int activeFrame;
    public bool dashAway = true;
    public bool sink;
    public int sinkFrame;
    public float sinkDur = 3f;
    public float sinkAmount;

    /// <summary>The sinking's progress over its normalised time; linear unless the settings give another.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public AnimationCurve sinkCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public static DieInfo ParseFromJson(string? text) => CatalogueSettings.Parse<DieInfo>(text);
}

/// <summary>
/// Takes a dead character out of the fight once its death has played: after the death's duration every modifier
/// comes off, its held inputs are let go, and unless the death was interrupted its body is hidden and its entity is
/// handed to the removal system. It lives on the character, so it runs on after the death skill itself ends.
/// </summary>
public sealed class DeathRemoval(DefaultSkillCharacter caster, Skill death, float duration, Action? beforeRemoval = null) : ILoopableElement
{
    private float elapsed;
    private bool done;

    public bool Destroyed { get; private set; }

    public void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        if (elapsed < duration) return;
        done = true;
        beforeRemoval?.Invoke();
        caster.RemoveAllModifiers();
        caster.Entity?.GetComponent<KV.Combat.World.FighterInput>()?.Buffer.ResetHeldInputs();
        if (death.IsInterrupted()) return;
        DestroyEntity();
    }

    /// <summary>Hides the body and lets go of the entity's own removal lock; once only.</summary>
    public void DestroyEntity()
    {
        if (Destroyed) return;
        Destroyed = true;
        caster.TurnVisibility(false);
        caster.Entity?.GetComponent<RemovalLockComponent>()?.ReleaseOwn();
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => done;
}

/// <summary>
/// The latest a dead character's body may stay when its death skill was to take it away: should the skill not run
/// (not cast, or cast and interrupted), the entity's own removal lock is let go after this many seconds so that the
/// stage can still be cleared.
/// </summary>
public sealed class DeathRemovalDeadline(DefaultSkillCharacter character, float seconds) : ILoopableElement
{
    public const float DefaultSeconds = 5f;

    private float elapsed;
    private bool done;

    public void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        if (elapsed < seconds) return;
        done = true;
        if (character.Entity?.GetComponent<RemovalLockComponent>()?.ReleaseOwn() == true)
            Log.Warning("The death of " + character.CharacterId().Text + " did not take its body away; it is removed now");
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => done;
}

/// <summary>Which death skills take the dead character's body away by themselves.</summary>
public static class DeathSkillClasses
{
    /// <summary>By the class a frame configuration names, before any cast.</summary>
    public static bool Removes(string? skillClassName) => skillClassName is nameof(DieKvSkill) or nameof(ExplosiveDieKvSkill);

    /// <summary>By the skill a death cast.</summary>
    public static bool Removes(Skill? cast) => cast is DieKvSkill or ExplosiveDieKvSkill;

    /// <summary>Starts the removal of a dying fighter on it, once; other characters have nothing to remove.</summary>
    internal static DeathRemoval? StartRemoval(SkillCharacter character, Skill death, float duration, DeathRemoval? started, Action? beforeRemoval = null)
    {
        if (started is not null || character is not DefaultSkillCharacter fighter) return started;
        var removal = new DeathRemoval(fighter, death, duration, beforeRemoval);
        fighter.AddLoopableElement(removal);
        return removal;
    }
}

/// <summary>
/// The ordinary death: the death animation and effects play as the skill's events, the body may be thrown away from
/// the nearest enemy and sink into the ground, then <see cref="DeathRemoval"/> takes it out of the fight. A character
/// that dies knocked down, blasted, launched or in a ragdoll keeps that pose: no death clip and no casting animation.
/// </summary>
public class DieKvSkill : DefaultKvSkill
{
    public static readonly ModifierKind[] ModifierTypes = [ModifierKind.Blast, ModifierKind.Knockdown, ModifierKind.Launcher, ModifierKind.Ragdoll];

    private readonly DieInfo info;
    private readonly float duration;
    private readonly float dashAt;
    private readonly float sinkAt;
    private readonly Transform? renderer;
    private BaseEvent? dashEvent;
    private bool dashPerformed;
    private float sinkTime;
    private Vector3 rendererStart;

    public DieKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, DieInfo.ParseFromJson);
        duration = dependencies.Config.Duration;
        dashAt = FrameTime.Default.ToSeconds(info.activeFrame);
        sinkAt = FrameTime.Default.ToSeconds(info.sinkFrame);
        renderer = dependencies.Caster.SceneObject()?.Transform.Find("Renderer");
    }

    public DieInfo Info => info;
    public DeathRemoval? Removal { get; private set; }

    public bool IsModifierOngoing()
    {
        foreach (var modifier in caster.GetModifiers())
        {
            if (Array.IndexOf(ModifierTypes, modifier.Type()) >= 0 && !modifier.IsFinished()) return true;
        }
        return false;
    }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        if (e?.Action() is AnimationAction { name: AnimationStateNames.Die } && IsModifierOngoing()) return;
        if (e is not null && e.Trigger().ShowTriggerType() == TriggerType.Manual && e.Action().ShowActionType() == ActionType.Dash) dashEvent = e;
        base.AddEventFrame(phaseIndex, e);
    }

    public override bool ShouldPlayCastingAnimation() => !IsModifierOngoing();

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        StartRemoval(character);
        if (dashAt != 0f) return;
        dashPerformed = true;
        PerformDash();
    }

    /// <summary>Starts the removal on the character; a character that is not a fighter of the world has nothing to remove.</summary>
    protected void StartRemoval(SkillCharacter character) =>
        Removal = DeathSkillClasses.StartRemoval(character, this, duration, Removal, info.sink ? RestoreRenderer : null);

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!dashPerformed && Elapsed >= dashAt)
        {
            dashPerformed = true;
            PerformDash();
        }
        if (!info.sink || Elapsed < sinkAt || sinkTime >= info.sinkDur || renderer is null) return;
        if (sinkTime == 0f) rendererStart = renderer.LocalPosition;
        sinkTime += deltaTime;
        var k = info.sinkCurve.Evaluate(info.sinkDur > 0f ? sinkTime / info.sinkDur : 1f);
        renderer.LocalPosition = rendererStart + new Vector3(0f, -1f, 0f) * info.sinkAmount * k;
    }

    /// <summary>Throws the body away from the nearest living enemy: backwards when it stands in front.</summary>
    private void PerformDash()
    {
        if (dashEvent is null) return;
        var around = environment.FindNearbyCharacters(caster, Vector3.Zero, 99f,
            [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe]);
        if (around.Count == 0) return;
        var v = around[0].Position() - caster.Position();
        var f = caster.FacingDirection() == Direction.Left ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        var dash = (DashAction)dashEvent.Action();
        dash.distance = v.X * f.X + v.Y * f.Y > 0f ? -MathF.Abs(dash.distance) : MathF.Abs(dash.distance);
        TriggerEvent(dashEvent, null);
    }

    public override void OnPreFinish(SkillCharacter character)
    {
        base.OnPreFinish(character);
        if (info.sink) RestoreRenderer();
    }

    private void RestoreRenderer()
    {
        if (renderer is not null && sinkTime > 0f) renderer.LocalPosition = rendererStart;
    }
}

/// <summary>The explosive death: the character can no longer be resurrected; its body goes after the death's duration.</summary>
public class ExplosiveDieKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly float duration = dependencies.Config.Duration;

    public DeathRemoval? Removal { get; private set; }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        if ((character as DefaultSkillCharacter)?.Entity?.GetComponent<CharacterStats>() is { } stats &&
            stats.TryGetStat(StatType.ResurrectionCharge, out var charge))
        {
            charge.AddModifier(StatOperator.Addition, -KV.Combat.Damage.StatRead.Value(charge));
        }
        Removal = DeathSkillClasses.StartRemoval(character, this, duration, Removal);
    }
}
