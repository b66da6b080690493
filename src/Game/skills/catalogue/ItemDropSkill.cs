using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Stats;
using KV.Core.Resources;
using KV.Feature.E;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// Cast by the holder of a dropped item: once the holder knows its item it throws it out to land on the ground, lets
/// it lie until the hero touches it or the dungeon is completed, then flies it into the hero's chest as a second,
/// tracking projectile, hands the item over when it arrives and lets its holder die. The effects of the item follow
/// its kind and rarity through the drop-item configuration.
/// </summary>
public sealed class ItemDropSkill : EmitterKvSkill
{
    public const string DropTag = "drop";
    public const string TrackTag = "track";
    public const float Never = 9999f;

    private static readonly CharacterFilter[] TrackFilter = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];

    private readonly Dependencies dependencies;
    private DungeonRun? dungeonLogic;
    private BaseEvent? droppingProjectileEvent;
    private BaseEvent? trackingProjectileEvent;
    private Kelvaron.Ecs.Entity? casterEntity;
    private DropItemEntry? dropItemEntry;
    private float itemOnGroundThreshold;
    private bool followActivated;
    private bool readyToInitLogic;
    private bool reachedTarget;
    private bool deliveredItem;
    private AudioSource? source;
    private Vector2 trackStart;

    public ItemDropSkill(Dependencies dependencies) : base(dependencies)
    {
        this.dependencies = dependencies;
        itemOnGroundThreshold = Never;
    }

    /// <summary>The drop-item configuration every item-drop skill of the running game shares, once loaded.</summary>
    public static DropItemConfig? SharedDropItemConfig
    {
        get => PerHost<Shared>.Get().Config;
        set => PerHost<Shared>.Get().Config = value;
    }

    public BaseEvent? DroppingProjectileEvent => droppingProjectileEvent;
    public BaseEvent? TrackingProjectileEvent => trackingProjectileEvent;
    public DropItemEntry? DropItemEntry => dropItemEntry;
    public bool IsReadyToInitLogic => readyToInitLogic;
    public bool IsFollowActivated => followActivated;
    public bool HasReachedTarget => reachedTarget;
    public bool HasDeliveredItem => deliveredItem;
    public float ItemOnGroundThreshold => itemOnGroundThreshold;

    public override void InitLogic(SkillFrameConfig frameConfig)
    {
        if (readyToInitLogic) base.InitLogic(frameConfig);
    }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        if (e?.Action().ShowActionType() == ActionType.Impact)
        {
            if (e.tag == TrackTag)
            {
                // The loaded events are shared by every holder; each item edits its own flight.
                trackingProjectileEvent = EmitterLogic.DeepCopy(e);
                return;
            }
            if (e.tag == DropTag)
            {
                if (!readyToInitLogic) return;
                droppingProjectileEvent = EditDropEvent(e);
                base.AddEventFrame(phaseIndex, droppingProjectileEvent);
                return;
            }
        }
        base.AddEventFrame(phaseIndex, e);
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        casterEntity = (character as DefaultSkillCharacter)?.Entity;
        if (SharedDropItemConfig is null) LoadDropItemConfig();
        if (CombatSystem.Current is DungeonLogic { Script: { } run })
        {
            dungeonLogic = run;
            run.Finished += OnDungeonEnd;
        }
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!readyToInitLogic && casterEntity?.GetComponent<DroppedEquipment>() is { } dropped && SharedDropItemConfig is { } table)
        {
            readyToInitLogic = true;
            var key = dropped.Item is EquipmentRewardLogic equipment ? EquipmentSlots.Group(equipment.EquipmentConfigId.Slot).ToString() : string.Empty;
            dropItemEntry = table.GetEntry(key, dropped.VisualInfo.Rarity());
            InitLogic(dependencies.SkillConfig);
            trackingProjectileEvent = EditTrackEvent(trackingProjectileEvent);
            if (droppingProjectileEvent is not null) TriggerEvent(droppingProjectileEvent, null);
        }
        if (reachedTarget && !deliveredItem) DeliverItem();
        if (Elapsed >= itemOnGroundThreshold && !followActivated && GetLaunchedProjectiles().Count > 0)
        {
            var lying = GetLaunchedProjectiles()[0];
            if (!lying.IsLifetimeOver) lying.Update(Never);
        }
    }

    public BaseEvent EditDropEvent(BaseEvent e) => Edit(e, GetDropFxPath());

    public BaseEvent? EditTrackEvent(BaseEvent? e) => e is null ? null : Edit(e, GetTrackFxPath());

    /// <summary>The event's item projectile takes the entry's look, and its contact ends show the entry's pick-up effect.</summary>
    private BaseEvent Edit(BaseEvent e, string prefabPath)
    {
        if (!readyToInitLogic) return e;
        var action = (ImpactAction)e.Action();
        if (action.ShowProjectile() is not CP.RangerProjectile ranger) return e;
        ranger.prefabPath = prefabPath;
        foreach (var lifetime in ranger.lifetimes)
        {
            if (lifetime.ShowLifetimeType() == CP.LifetimeType.Contact) lifetime.destroyVfx.prefabPath = GetImpactFxPath();
        }
        return e;
    }

    public override void OnProjectileDestroy(Projectile projectile)
    {
        if (followActivated)
        {
            reachedTarget = true;
        }
        else
        {
            followActivated = true;
            LaunchTrackProjectile(projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero);
        }
        base.OnProjectileDestroy(projectile);
    }

    /// <summary>The tracking flight starts where the item lay.</summary>
    public void LaunchTrackProjectile(Vector2 position)
    {
        if (trackingProjectileEvent is null)
        {
            Log.Warning("The item drop of " + config.ShowSkillId() + " has no track event: the item is handed over where it lay");
            reachedTarget = true;
            return;
        }
        trackStart = position;
        TriggerEvent(trackingProjectileEvent, null);
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        if (!followActivated) return launched;
        SoundId.EquipmentFly.Play(true, false, (_, _, played) => source = played as AudioSource);
        if (launched.Count == 0 || launched[0].Entity?.GetComponent<ProjectilePositionComponent>() is not { } position) return launched;
        position.Position = trackStart;
        if (launched[0].Entity!.GetComponent<ProjectileTrajectoryComponent>() is not { } trajectory) return launched;
        var found = environment.FindNearbyCharacters(caster, Vector3.Zero, 999f, TrackFilter);
        if (found.Count == 0) return launched;
        var target = found[0];
        trajectory.ReadyPromise.Then(() => trajectory.Logic = new ItemTrackTrajectory(position, target), Log.Exception);
        return launched;
    }

    /// <summary>The hero touched the item, lying or flying: it counts as arrived.</summary>
    public override void OnProjectileContactTargets(Skill skill, Projectile projectile, List<SkillCharacter> characters)
    {
        base.OnProjectileContactTargets(skill, projectile, characters);
        if (!ReferenceEquals(skill, this)) return;
        reachedTarget = true;
        followActivated = true;
    }

    /// <summary>Hands the item over once, then queues the hit that kills the holder.</summary>
    public void DeliverItem()
    {
        deliveredItem = true;
        source?.Stop();
        var dropped = casterEntity?.GetComponent<DroppedEquipment>();
        dropped?.Deliver();
        var stats = casterEntity?.GetComponent<CharacterStats>();
        if (stats is null) return;
        var chain = new DamageSourceChain(DamageSource.FromSkill(this, config.ShowSkillId()));
        caster.ReceiveDamage(new DamageInfo(chain, 1f, true, 1f, 1f, caster.Id(), Vector2.Zero, Vector2.Zero, stats, false, CP.DeathBehavior.Neutral, true,
            false));
    }

    public override void OnFinish(SkillCharacter character)
    {
        base.OnFinish(character);
        if (dungeonLogic is null) return;
        dungeonLogic.Finished -= OnDungeonEnd;
        dungeonLogic = null;
    }

    /// <summary>A failed dungeon stops the skill; a completed one makes a lying item fly to the hero at the next step.</summary>
    public void OnDungeonEnd(object? sender, RunStatus result)
    {
        switch (result)
        {
            case RunStatus.Failed:
                caster.FinishSkill(this);
                break;
            case RunStatus.Completed:
                itemOnGroundThreshold = 0f;
                break;
        }
    }

    public string GetDropFxPath() => dropItemEntry?.DropFxPath ?? string.Empty;
    public string GetTrackFxPath() => dropItemEntry?.TrackFxPath ?? string.Empty;
    public string GetImpactFxPath() => dropItemEntry?.ImpactFxPath ?? string.Empty;

    private void OnDungeonEnd(DungeonRun sender, RunStatus result) => OnDungeonEnd((object)sender, result);

    /// <summary>Starts the table's load through the fight's preload; a failed load is logged and the item keeps waiting.</summary>
    private static void LoadDropItemConfig() => CombatConfigPreload.LoadDropItems().Catch(Log.Exception);

    private sealed class Shared
    {
        public DropItemConfig? Config;
    }
}
