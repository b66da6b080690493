/*
 * Runs timed spawn skills whose configured frame counts the constructors turn into seconds, which
 * OnUpdate then compares with Elapsed. OnCast must come before the updates, because it works out
 * the speeds and finds the model they use. The altar variant pushes the three inherited times out
 * of reach, so the base OnUpdate stays idle until ActivatePhase2 writes real ones. Its path runs
 * from InvokeAltar through ActivatePhase1 and LaunchProjectiles to OnProjectileDestroy, which
 * starts the second phase. One-shot flags guard the steps and are not reset here, so an instance
 * plays its sequence once.
 */
using KV.Combat.Skills.Events;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// Times are whole frames counted on the skill's own clock; translationDuration is a length, while
/// the other three are moments.
/// </summary>
public class ReanimateInfo
{
    public int translateAt;
    public int translationDuration = 1;
    public int reanimateAt;
    public int breakAt;

    public static ReanimateInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ReanimateInfo>(text);
}

/// <summary>
/// Brings a sealed creature to life: it rises out of the ground (its depth and its model's height go evenly to the
/// play plane), the seal effects of its running spawn skills break, and those spawn skills are cast again.
/// </summary>
public class ReanimateSkill : DefaultKvSkill
{
    private readonly ReanimateInfo info;
    /// <summary>
    /// These three are in seconds and stay writable because the altar subclass replaces them after
    /// construction.
    /// </summary>
    private float translateAt;
    private float reanimateAt;
    private float breakAt;
    private float translateDuration;
    private float speedZ;
    private float speedY;
    private bool isTriggered;
    private bool isZSetToFinalValue;
    private bool isBroke;
    private Kelvaron.Engine.Transform? model;
    /// <summary>
    /// Supplies the model's X and Z for the final placement, so that step changes only the height.
    /// </summary>
    private Vector3 originalRendererPos;

    public ReanimateSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, ReanimateInfo.ParseFromJson);
        translateAt = FrameTime.Default.ToSeconds(info.translateAt);
        reanimateAt = FrameTime.Default.ToSeconds(info.reanimateAt);
        breakAt = FrameTime.Default.ToSeconds(info.breakAt);
    }

    public bool Reanimated => isTriggered;
    public bool SealBroken => isBroke;

    public float GetTranslationDuration() => FrameTime.Default.ToSeconds(info.translationDuration);
    public float GetTranslateAt() => translateAt;
    public float GetReanimateAt() => reanimateAt;
    public float GetBreakAt() => breakAt;
    public void SetTranslateAt(float seconds) => translateAt = seconds;
    public void SetReanimateAt(float seconds) => reanimateAt = seconds;
    public void SetBreakAt(float seconds) => breakAt = seconds;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // A character whose model is not there yet still rises; only the model's own height is left alone.
        model = CatalogueSettings.ModelOf(character);
        translateDuration = GetTranslationDuration();
        // Signed speed that brings the depth to zero over the duration: Z = 3 over 0.5 s gives -6
        // per second. A zero duration gives speed 0 and leaves the whole move to the final step in
        // OnUpdate.
        speedZ = translateDuration > 0f ? -character.Position().Z / translateDuration : 0f;
        // Taken from the spawn position's Y, not from the model's local height; the final step
        // sets that height to 0 whatever the sum of the steps came to.
        speedY = translateDuration > 0f ? -character.GetSpawnPosition().Y / translateDuration : 0f;
        originalRendererPos = model?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>Stops the seal effects running on the given skill.</summary>
    public static void BreakTheSeal(Skill skill) => skill.InterruptLogicsOfType<IVisualEffectElement>();

    private List<(SkillId Id, Skill Skill)> RunningSpawns()
    {
        // Gathers the matches into a new list, so callers can interrupt or cast while walking it
        // without enumerating the caster's live collections.
        var found = new List<(SkillId, Skill)>();
        foreach (var id in caster.GetOngoingSkillIds())
        {
            if (id.Category != SkillCategory.Spawn) continue;
            foreach (var skill in caster.FindOngoingSkills(id)) found.Add((id, skill));
        }
        return found;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // Checked before the recast, so when both times pass in one update the seal effects are
        // interrupted on the old spawn skills before new ones are cast. The comparison is strict:
        // a time of 0 fires only once Elapsed is above 0.
        if (!isBroke && Elapsed > breakAt)
        {
            isBroke = true;
            foreach (var (_, skill) in RunningSpawns()) BreakTheSeal(skill);
        }
        if (!isTriggered && Elapsed > reanimateAt)
        {
            isTriggered = true;
            // Distinct gives one cast per skill id, even when several instances of that id are
            // running.
            foreach (var id in RunningSpawns().Select(s => s.Id).Distinct().ToList()) caster.Cast(id, SkillCastingSource.System());
        }
        // Null when the caster is another kind of character; its depth is then left alone, but the
        // model is still raised.
        var movement = (caster as DefaultSkillCharacter)?.Movement;
        if (Elapsed > translateAt + translateDuration)
        {
            // The final placement is made once; after it, this skill no longer corrects the depth
            // or the model.
            if (isZSetToFinalValue) return;
            isZSetToFinalValue = true;
            // Moves by whatever depth remains, which cancels the error of uneven frame steps. It
            // also covers the whole distance if one long update skips the rise entirely.
            movement?.Move(new Vector3(0f, 0f, -caster.Position().Z));
            if (model is not null) model.LocalPosition = new Vector3(originalRendererPos.X, 0f, originalRendererPos.Z);
        }
        else if (Elapsed > translateAt)
        {
            movement?.Move(new Vector3(0f, 0f, speedZ * deltaTime));
            if (model is not null) model.LocalPosition += new Vector3(0f, speedY * deltaTime, 0f);
        }
    }
}

public sealed class AltarTranscendReanimateInfo : ReanimateInfo
{
    public sealed class Point
    {
        public float x;
        public float y;
    }

    public int invokeAltarAt;
    public string gId = "";
    public string skillId = "";
    public int activateAt;
    public float minSpeed = 10f;
    public float maxSpeed = 30f;
    public float acceleration = 1f;
    public float mass = 15f;
    public Point offset = new();

    public Vector2 ShowOffset() => new(offset.x, offset.y);

    /// <summary>
    /// Hides the base parser rather than overriding it, so a call through ReanimateInfo still
    /// yields only the base settings.
    /// </summary>
    public static new AltarTranscendReanimateInfo ParseFromJson(string? text) => CatalogueSettings.Parse<AltarTranscendReanimateInfo>(text);
}

/// <summary>
/// A reanimation that first draws on an altar: the altar character is made to cast its skill, a projectile flies
/// from the altar back to the sealed caster, and only once it has arrived (or ended, or when no altar stands) does
/// the next phase start and the rise, the seal break and the recast run, timed from that moment.
/// </summary>
public sealed class AltarTranscendReanimateSkill : ReanimateSkill
{
    /// <summary>
    /// A time in seconds meant to lie beyond any Elapsed the skill reaches, which keeps the base
    /// class's comparisons false.
    /// </summary>
    private const float Never = 9999f;

    private readonly AltarTranscendReanimateInfo transcendInfo;
    /// <summary>
    /// The configured times kept as delays, to be added to Elapsed when the second phase starts.
    /// </summary>
    private readonly float phase2TranslateAt;
    private readonly float phase2ReanimateAt;
    private readonly float phase2BreakAt;
    private BaseEvent? projectileEvent;
    private readonly float invokeAltarAt;
    private readonly float activatePhase1At;
    private bool isAltarInvoked;
    private bool isPhase1Activated;
    private bool isPhase2Activated;
    private Vector3 spawnProjectilePos;

    public AltarTranscendReanimateSkill(Dependencies dependencies) : base(dependencies)
    {
        // Reads the same configuration that the base constructor has already parsed as
        // ReanimateInfo, this time with the altar settings.
        transcendInfo = CatalogueSettings.Of(dependencies.SkillConfig, AltarTranscendReanimateInfo.ParseFromJson);
        invokeAltarAt = FrameTime.Default.ToSeconds(transcendInfo.invokeAltarAt);
        activatePhase1At = FrameTime.Default.ToSeconds(transcendInfo.activateAt);
        // Must be read before the Set calls below overwrite these times, or the configured delays
        // would be lost.
        phase2TranslateAt = GetTranslateAt();
        phase2ReanimateAt = GetReanimateAt();
        phase2BreakAt = GetBreakAt();
        // Nothing of the reanimation happens before the second phase.
        SetTranslateAt(Never);
        SetReanimateAt(Never);
        SetBreakAt(Never);
    }

    public AltarTranscendReanimateInfo TranscendInfo => transcendInfo;
    public bool IsAltarInvoked => isAltarInvoked;
    public bool IsPhase1Activated => isPhase1Activated;
    public bool IsPhase2Activated => isPhase2Activated;
    public Vector3 SpawnProjectilePosition => spawnProjectilePos;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        // A later Impact event replaces an earlier one, so the last one added is launched from the
        // altar. A null event compares as false and leaves the field alone.
        if (e?.Action().ShowActionType() == KV.Combat.Skills.Events.Actions.ActionType.Impact) projectileEvent = e;
        base.AddEventFrame(phaseIndex, e);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The base update above has already run, so the rise, break and recast go on in later
        // phases while the altar steps stop.
        if (GetPhaseNumber() > 1) return;
        if (Elapsed > invokeAltarAt && !isAltarInvoked)
        {
            isAltarInvoked = true;
            InvokeAltar();
        }
        if (Elapsed > activatePhase1At && !isPhase1Activated)
        {
            isPhase1Activated = true;
            ActivatePhase1();
        }
        // ActivatePhase1 may have just started the second phase because no altar was found; there
        // is then no arrival to watch for.
        if (isPhase2Activated) return;
        // Recomputed each update, so it follows a moving caster. Z is 0 here and in the
        // projectile's point, which keeps depth out of the distance.
        var aim = new Vector3(caster.Position().X + transcendInfo.offset.x, caster.Position().Y + transcendInfo.offset.y, 0f);
        foreach (var projectile in GetLaunchedProjectiles().ToList())
        {
            if (projectile.Entity is not { } entity || entity.GetComponent<KV.Combat.Skills.Projectiles.ProjectileTrajectoryComponent>() is null) continue;
            var at = entity.GetComponent<KV.Combat.Skills.Projectiles.ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
            // Arrival means closer than 0.5: with the aim at (4, 1), a projectile at (4.3, 1.2) is
            // about 0.36 away and is ended.
            if (Vector3.Distance(aim, new Vector3(at.X, at.Y, 0f)) >= 0.5f) continue;
            DestroyProjectile(projectile);
            break;
        }
    }

    // The altar characters of the fight: the entities with health whose character is of the altar's group.
    private IEnumerable<(Kelvaron.Ecs.Entity Entity, SkillCharacter Character)> Altars()
    {
        // An empty gId yields no altars, which sends ActivatePhase1 straight to the second phase.
        // A gId that is not a whole number throws from the parse below.
        if (Dependencies_.EntityWorld is not { } world || transcendInfo.gId.Length == 0) yield break;
        var group = int.Parse(transcendInfo.gId, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var entity in world.FindEntitiesByAspect(Kelvaron.Ecs.Aspect.All(typeof(KV.Combat.Damage.HealthComponent))))
        {
            if (entity.GetComponent<KV.Skills.SkillComponent>()?.Character() is not { } character) continue;
            if (character.CharacterId().GroupId == group) yield return (entity, character);
        }
    }

    /// <summary>Makes the first altar that is not already holding the request cast the configured skill.</summary>
    public void InvokeAltar()
    {
        if (transcendInfo.skillId.Length == 0) return;
        var id = new SkillId(transcendInfo.skillId);
        foreach (var (entity, character) in Altars())
        {
            var input = entity.GetComponent<KV.Combat.World.FighterInput>()?.Buffer
                        ?? throw new InvalidCastException($"The altar {character.CharacterId().Text} takes no skill requests");
            // Passes over an altar already holding this very skill, so the next one is asked; if
            // all of them hold it, no request is made.
            if (input.IsSkillHeld() && Equals(input.HeldSkillId(), id)) continue;
            input.RequestSkill(id);
            return;
        }
    }

    /// <summary>Sends the track projectile from the first altar; with no altar the reanimation starts at once.</summary>
    public void ActivatePhase1()
    {
        foreach (var (_, altar) in Altars())
        {
            // Stored before the launch, because LaunchProjectiles hands this position to the
            // homing trajectory.
            spawnProjectilePos = altar.Position();
            LaunchTrackProjectile(new Vector2(spawnProjectilePos.X, spawnProjectilePos.Y));
            return;
        }
        ActivatePhase2();
    }

    public void LaunchTrackProjectile(Vector2 position)
    {
        if (projectileEvent is null) return;
        // The arguments must be attached before the event is triggered, so the launch can start at
        // the altar's position.
        SetLaunchArguments(projectileEvent, new KV.Combat.World.BuildParameters().Set(KV.Combat.World.BuildKey.Position, position));
        TriggerEvent(projectileEvent, null);
    }

    public override List<KV.Combat.Skills.Projectiles.Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        // Only the first projectile of the altar event is made to home; launches from other events
        // pass through unchanged.
        if (e != projectileEvent || launched.Count == 0 || launched[0].Entity is not { } entity) return launched;
        if (entity.GetComponent<KV.Combat.Skills.Projectiles.ProjectileTrajectoryComponent>() is not { } trajectory ||
            entity.GetComponent<KV.Combat.Skills.Projectiles.ProjectilePositionComponent>() is not { } position) return launched;
        // The homing logic is put in once the trajectory reports ready, and spawnProjectilePos is
        // read at that moment, not at launch.
        trajectory.ReadyPromise.Then(() => trajectory.Logic = new KV.Combat.Skills.Projectiles.AltarHomingTrajectory(position, caster, spawnProjectilePos, transcendInfo),
            Log.Exception);
        return launched;
    }

    /// <summary>Ends the projectile at its next lifetime check.</summary>
    public static void DestroyProjectile(KV.Combat.Skills.Projectiles.Projectile projectile) =>
        projectile.AddLifetime(new KV.Combat.Skills.Events.Actions.CastProjectileAction.DurationLifetime { lifetimeInSeconds = 0f });

    public override void OnProjectileDestroy(KV.Combat.Skills.Projectiles.Projectile projectile)
    {
        base.OnProjectileDestroy(projectile);
        // The end of any projectile of this skill counts, whichever comes first; the flag keeps
        // later ones from switching phase again and restarting the times.
        if (!isPhase2Activated) ActivatePhase2();
    }

    /// <summary>Starts the next phase and the reanimation, timed from now.</summary>
    public void ActivatePhase2()
    {
        // Set before the switch, so a projectile that ends during it cannot start the phase a
        // second time.
        isPhase2Activated = true;
        SwitchToNextPhase();
        // Turns the kept delay into a moment on the skill's clock: Elapsed 4 with a delay of 0.5
        // starts the rise after 4.5.
        SetTranslateAt(Elapsed + phase2TranslateAt);
        SetReanimateAt(Elapsed + phase2ReanimateAt);
        SetBreakAt(Elapsed + phase2BreakAt);
    }
}
