using KV.Combat.Skills.Logics;
using KV.AI;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Stats;
using KV.Events;
using KV.Movement;

namespace KV.Combat.World;

/// <summary>
/// The input side of a fight character: the buffer its state machine reads (pressed by the keyboard for the hero,
/// by its behaviour tree otherwise) and the direction it was told to run in when spawned.
/// </summary>
public sealed class FighterInput(HeroInputBuffer buffer)
{
    public HeroInputBuffer Buffer { get; } = buffer;

    public Vector2 MoveDirection { get; private set; }

    public void SetMoveDirection(Vector2 direction) => MoveDirection = direction;
}

/// <summary>
/// Gives a character being built what makes it fight: its stats and health, its movement on the map, its equipped
/// skills and skill character, its input buffer and the controller whose state machine casts through it. The parts
/// that need the scene object or the loaded skills finish when those arrive; the entity's readiness waits for them.
/// </summary>
public sealed class FighterAssembly : LoadingComponent
{
    private readonly Promise _loading = new();

    private FighterAssembly() { }

    public IPromise LoadingPromise => _loading;

    public CharacterStats Stats { get; private set; } = null!;
    public CharacterMovement Movement { get; private set; } = null!;
    public EquippedSkillsComponent Skills { get; private set; } = null!;
    public SkillComponent SkillComponent { get; private set; } = null!;
    public HeroInputBuffer Buffer { get; private set; } = null!;
    public HeroController? Controller { get; private set; }

    private CharacterViewComponent view = null!;
    private SkillSetComponent set = null!;

    /// <summary>
    /// Starts the fighting parts of a character being built: its stats, attached at once (before its scene object).
    /// The template attaches the rest in the order of the build through the steps below, then <see cref="Finish"/>.
    /// </summary>
    public static FighterAssembly Begin(Entity entity, CharacterBuild build)
    {
        var assembly = new FighterAssembly();
        var sheet = build.Stats ?? SheetOf(build.LevelStats!);
        assembly.Stats = entity.AddComponent(new CharacterStats(sheet, build.BasicStats!));
        return assembly;
    }

    /// <summary>Readiness of the creature: the view that holds the scene object once it has loaded.</summary>
    public void AttachReadiness(Entity entity, CharacterBuild build)
    {
        view = entity.AddComponent(new CharacterViewComponent());
        build.SceneObject!.LoadingPromise.Then(() => view.SetObject(build.SceneObject.SceneObject!), view.Fail);
    }

    /// <summary>The equipped skills (with what the movement reads of them), then the movement on the map.</summary>
    public void AttachSkillsAndMovement(Entity entity, CharacterBuild build)
    {
        Skills = entity.AddComponent(new EquippedSkillsComponent(build.World.World, entity, build.CharacterId, build.Config, build.SpawnSkillLevelPool,
            build.SkillPreset, build.SkillStatsFromEquipment, build.SkillFilter!, Stats));
        set = entity.AddComponent(new SkillSetComponent());
        Movement = entity.AddComponent(new CharacterMovement(Stats, view, set, null, build.Boundaries));
        // The input the state machine reads is made with the movement; it joins the entity with the state machine.
        var movement = Movement;
        var basic = build.BasicStats!;
        var facing = build.Parameters.TryGet<Direction>(BuildKey.InputRunDirection, out var run) && run == Direction.Left ? Direction.Left : Direction.Right;
        Buffer = new HeroInputBuffer(() => movement.Facing, null, MathF.Max(basic.inputJumpLifetime, 0.1f), MathF.Max(basic.inputDashLifetime, 0.1f), facing);
        var equipped = Skills;
        equipped.GetCreationPromise().Then(() =>
        {
            if (equipped.Loadout().HasJump() && FirstJump(equipped.Loadout().GetJump().ShowFrameConfig()) is { } jump) set.FirstCollectionJumps.Add(jump);
            set.MarkReady();
        }, set.Fail);
    }

    /// <summary>The aether (when the stats give the character one), the skill component, the health, then the input.</summary>
    public void AttachSkillCharacter(Entity entity, CharacterBuild build)
    {
        if (AetherComponent.TryCreate(Stats, out var aether) && build.BasicStats!.aether > 0) entity.AddComponent(aether!);
        SkillComponent = entity.AddComponent(new SkillComponent(entity, build.CharacterId, Stats));
        entity.AddComponent(new HealthComponent(Stats));
        entity.AddComponent(new FighterInput(Buffer));
    }

    /// <summary>The damage type of the character's skills, then its records of the fight.</summary>
    public void AttachRecords(Entity entity, CharacterBuild build)
    {
        entity.AddComponent(new SkillDamageTypeComponent(new CharacterConfigId(build.CharacterId.GroupId, build.CharacterId.SubId),
            SkillComponent.ConfiguredDamageType));
        entity.AddComponent(new LandedHits());
        entity.AddComponent(new KillList());
        KV.Combat.Systems.CombatEntitySystems.AttachRecords(entity);
    }

    /// <summary>The damage tickers, attached effects and state transition of the character.</summary>
    public void AttachStateComponents(Entity entity) => KV.Combat.Systems.CombatEntitySystems.AttachStateComponents(entity, view.Ready);

    /// <summary>
    /// The parts the build's order does not place (the damage logs and the combo, the hit flash), then the assembly
    /// itself, which finishes once the skill character and its state machine are built: that waits for the movement
    /// and comes after every other component, so the records and the state transition hear the character from its
    /// first state and modifier (the AI's tree starts after it).
    /// </summary>
    public void Finish(Entity entity, CharacterBuild build)
    {
        entity.AddComponent(new ShieldDropHistory());
        entity.AddComponent(new ComboTracker());
        entity.AddComponent(new ReceivedDamageLog());
        entity.AddComponent(new ReceivedDamageReport());
        var shown = view;
        entity.AddComponent(new HitFlash(() => shown.GameObject));
        Movement.Ready.Then(() => BuildCharacter(entity, build, view), e => _loading.Reject(e));
        entity.AddComponent(this);
    }

    private void BuildCharacter(Entity entity, CharacterBuild build, CharacterViewComponent view)
    {
        try
        {
            var loadout = Skills.Loadout();
            var environment = build.Parameters.TryGet<IEnvironment>(BuildKey.SkillComponent_Environment, out var env) ? env
                : new DefaultEnvironment(Camera.Main, build.World, build.Boundaries);
            var spawner = new ProjectileFactory(build.World, build.Boundaries, environment);
            var characters = build.Config.Get<HeroAndMonsterConfig>();
            build.Parameters.TryGet<KV.Combat.Spawns.EntitySpawner>(BuildKey.EntitySpawner, out var entitySpawner);
            build.Parameters.TryGet<KV.Combat.Spawns.PetSpawner>(BuildKey.PetSpawner, out var petSpawner);
            var factory = new DefaultSkillFactory(build.World, loadout.All, Skills.Interactions(), environment, characters, Stats.Get(KV.Combat.Stats.StatType.AtkSpeed), spawner,
                Buffer, entitySpawner, petSpawner);
            var character = new DefaultSkillCharacter(entity, factory, Movement, view.GameObject, entity.Group, build.CharacterId);
            foreach (var entry in loadout.All) character.SetCastingRequirement(entry.ShowSkillId(), CastingRequirement.None());
            SkillComponent.SetCharacter(character, loadout.All, characters, Skills.ChosenSkills());
            Buffer.SetCharacter(character);
            var animation = HeroAnimation.Of(entity.GetComponent<KV.Combat.Animations.AnimationHolder>());
            var controller = new FighterController(entity, Buffer, animation, Movement, character, SkillSetOf(loadout), build.Config);
            Controller = controller;
            controller.Ready.Then(() =>
            {
                entity.AddComponent<HeroController>(controller);
                entity.AddComponent(new AiCharacterInput(Buffer));
                entity.AddComponent(new AiHeroState(controller.HeroStateMachine!, Movement, character));
                if (controller.HeroStateMachine is LeveledHeroStateMachine leveled) AetherHeroLevels.Attach(leveled, entity.GetComponent<AetherComponent>());
                controller.HeroStateMachine!.OnHeroBuilt();
                if (!string.Equals(entity.Group, TeamGroups.A, StringComparison.Ordinal)) EndOnDeath(entity, controller, character, RemovesOnDeath(loadout));
                else FallOnDeath(entity, controller);
                _loading.Resolve();
            }, e => _loading.Reject(e));
        }
        catch (Exception e)
        {
            _loading.Reject(e);
        }
    }

    /// <summary>
    /// A monster that dies goes into its machine's death state and its tree stops. When its death skill takes the body
    /// away (after the death has played), that skill lets go of the entity's own removal lock, with a deadline in case
    /// it never runs; a monster without such a skill lets go at once. Either way the world removes it and its stage
    /// can be cleared.
    /// </summary>
    private static void EndOnDeath(Entity entity, HeroController controller, DefaultSkillCharacter character, bool deathSkillRemoves)
    {
        if (entity.GetComponent<HealthComponent>() is not { } health) return;
        health.Died += (_, _) =>
        {
            (controller.Charges as HeroCharges)?.RaiseDied();
            entity.GetComponent<AiAgent>()?.SetActive(false);
            if (deathSkillRemoves) character.AddLoopableElement(new DeathRemovalDeadline(character, DeathRemovalDeadline.DefaultSeconds));
            else entity.GetComponent<RemovalLockComponent>()?.ReleaseOwn();
        };
    }

    /// <summary>
    /// A hero that dies goes into its machine's death state and lies there instead of fighting on; the resurrection
    /// skill a revive asks for is cast from that state, which stands the hero up again once it has played.
    /// </summary>
    private static void FallOnDeath(Entity entity, HeroController controller)
    {
        if (entity.GetComponent<HealthComponent>() is not { } health) return;
        health.Died += (_, _) => (controller.Charges as HeroCharges)?.RaiseDied();
    }

    /// <summary>Whether the character's death skill takes its body away by itself.</summary>
    private static bool RemovesOnDeath(SkillLoadout loadout)
    {
        foreach (var entry in loadout.All)
        {
            if (entry.ShowSkillId().Category == SkillCategory.Die && DeathSkillClasses.Removes(entry.ShowFrameConfig().skillClassName)) return true;
        }
        return false;
    }

    /// <summary>The stat sheet of a level row: attack, defence, health and resistances.</summary>
    public static StatSheet SheetOf(CharacterLevelStat row)
    {
        var sheet = new StatSheet();
        sheet.GetEntry(KV.Events.StatType.AtkFlat).AddFlat(row.atk);
        sheet.GetEntry(KV.Events.StatType.DefFlat).AddFlat(row.def);
        sheet.GetEntry(KV.Events.StatType.HpFlat).AddFlat(row.hp);
        sheet.GetEntry(KV.Events.StatType.HealthBarCount).AddFlat(row.healthBarCount);
        sheet.GetEntry(KV.Events.StatType.ResAllScale).AddFlat(row.resAllScale);
        sheet.GetEntry(KV.Events.StatType.FireResScale).AddFlat(row.fireResist);
        sheet.GetEntry(KV.Events.StatType.LightningResScale).AddFlat(row.lightningResist);
        sheet.GetEntry(KV.Events.StatType.IceResScale).AddFlat(row.iceResist);
        sheet.GetEntry(KV.Events.StatType.PoisonResScale).AddFlat(row.poisonResist);
        return sheet;
    }

    /// <summary>The slots of the state machine from a loadout: each entry with its accept and cancel windows.</summary>
    public static HeroSkillSet SkillSetOf(SkillLoadout loadout)
    {
        static SkillSlotConfig Slot(EquippedSkillEntry e)
        {
            var frames = e.ShowFrameConfig();
            return new SkillSlotConfig(e.ShowSkillId(), frames, e.ShowAcceptWindow(), new CancelWindow(e.ShowAttackStateWindow().Start(), frames.Lifetime));
        }

        var set = new HeroSkillSet();
        foreach (var s in loadout.Spawns) set.SpawnSkills.Add(Slot(s));
        if (loadout.HasForwardMove()) set.ForwardMove = Slot(loadout.GetForwardMove());
        if (loadout.HasBackwardMove()) set.BackwardMove = Slot(loadout.GetBackwardMove());
        if (loadout.HasForwardDash()) set.ForwardDash = Slot(loadout.GetForwardDash());
        if (loadout.HasBackwardDash()) set.BackwardDash = Slot(loadout.GetBackwardDash());
        if (loadout.HasAirDash()) set.AirDash = Slot(loadout.GetAirDash());
        if (loadout.HasJump()) set.Jump = Slot(loadout.GetJump());
        if (loadout.HasSecondJump()) set.SecondJump = Slot(loadout.GetSecondJump());
        else if (loadout.HasJump()) set.SecondJump = Slot(loadout.GetJump());
        if (loadout.HasSuperJump()) set.SuperJump = Slot(loadout.GetSuperJump());
        if (loadout.HasFall()) set.Fall = Slot(loadout.GetFall());
        foreach (var c in loadout.Combos) set.Combo.Add(Slot(c));
        foreach (var d in loadout.DashAttacks) set.DashAttacks.Add(Slot(d));
        if (loadout.HasBackwardDashAttack()) set.BackwardDashAttack = Slot(loadout.GetBackwardDashAttack());
        foreach (var a in loadout.AirAttacks) set.JumpAttacks.Add(Slot(a));
        foreach (var c in loadout.ChargedAttacks) set.ChargedAttacks.Add(Slot(c));
        foreach (var c in loadout.AirChargedAttacks) set.JumpChargedAttacks.Add(Slot(c));
        foreach (var p in loadout.AllPassives) set.Passives.Add(p.ShowSkillId());
        foreach (var m in loadout.ForwardMoves) set.ForwardMoves.Add(Slot(m));
        foreach (var d in loadout.ForwardDashes) set.ForwardDashes.Add(Slot(d));
        foreach (var d in loadout.AirDashes) set.AirDashes.Add(Slot(d));
        return set;
    }

    private static JumpAction? FirstJump(SkillFrameConfig frames)
    {
        if (frames.eventCollection is not { Count: > 0 } collections) return null;
        foreach (var e in collections[0].events)
            if (e.action is JumpAction jump) return jump;
        return null;
    }
}

/// <summary>
/// The controller of a fight character: the heroes' own state machines for the hero groups, and the plain machine,
/// built from what is equipped, for every other character.
/// </summary>
public sealed class FighterController(Entity heroEntity, IHeroInput userInput, HeroAnimation animation, CharacterMovement movement,
    SkillCharacter character, HeroSkillSet skillSet, ConfigManager? configManager = null)
    : HeroController(heroEntity, userInput, animation, movement, character, skillSet, null, configManager)
{
    protected override HeroStateMachine CreateStateMachine(Entity? heroEntity, HeroAnimation animation, SkillCharacter character,
        HeroSkillSet skillSet, CharacterMovement movement, IHeroInput input)
    {
        if (character.CharacterId().GroupId is >= 1 and <= 3) return base.CreateStateMachine(heroEntity, animation, character, skillSet, movement, input);
        var charges = new HeroCharges(heroEntity, character, movement, 1);
        Charges = charges;
        return new PlainHeroStateMachine(input, animation, new HeroMovement(movement, charges), charges, character, skillSet);
    }
}
