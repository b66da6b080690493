using System.Text.Json;
using KV.Combat.Hero;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Movement;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using CharacterRole = KV.Config.CharacterRole;

namespace KV.Combat.Damage;

/// <summary>
/// What the fight's input panel offers the finisher: a button (and the skill buttons) that run it, hidden again when
/// the hero walks out of range.
/// </summary>
public interface IFinisherPrompt
{
    void Show(Action executeFinisher);
    void Hide();
}

/// <summary>
/// The end of a boss fight: once the boss is beaten into its guard-break phase its guard-break skill plays, every
/// remaining mob of its group dies, and the hero is offered the finisher that matches this boss.
/// </summary>
public sealed class BossFinisherController
{
    public const float DefaultRange = 3f;

    private static readonly HashSet<CharacterRole> BossKinds = [CharacterRole.Boss, CharacterRole.Elite];

    private readonly PromiseWorld promiseWorld;
    private readonly DamageSystem damageSystem;
    private readonly uint? heroEntityId;
    private HealthComponent? bossHealth;
    private CharacterMovement? heroPosition;
    private CharacterMovement? bossPosition;
    private EquippedSkillEntry? heroFinisherEntry;
    private Skill? heroFinisherSkill;
    private Skill? bossGuardBreakSkill;
    private bool missingGuardBreakReported;

    /// <summary>A controller whose hero is the fight's main character, whichever entity that turns out to be.</summary>
    public BossFinisherController(PromiseWorld promiseWorld, DamageSystem damageSystem) : this(promiseWorld, damageSystem, null) { }

    public BossFinisherController(PromiseWorld promiseWorld, DamageSystem damageSystem, uint? heroEntityId)
    {
        this.promiseWorld = promiseWorld ?? throw new ArgumentNullException(nameof(promiseWorld));
        this.damageSystem = damageSystem ?? throw new ArgumentNullException(nameof(damageSystem));
        this.heroEntityId = heroEntityId;
        RangeSquared = DefaultRange * DefaultRange;
        promiseWorld.EntityReady += (_, args) => OnCreatureAdded(args);
    }

    public Entity? Boss { get; private set; }
    public Entity? Hero { get; private set; }
    public float RangeSquared { get; private set; }
    public bool RangeCheckActive { get; private set; }
    public bool FinisherPending { get; private set; }
    public bool PromptShown { get; private set; }
    public Skill? BossGuardBreakSkill => bossGuardBreakSkill;
    public Skill? HeroFinisherSkill => heroFinisherSkill;

    /// <summary>The panel through which the finisher is offered; none leaves the prompt unseen but the flow intact.</summary>
    public IFinisherPrompt? Prompt { get; set; }

    public static CharacterRole KindOf(Entity entity) =>
        entity.GetComponent<CharacterStats>()?.CharacterConfig is { } config ? SafeRole(config) : CharacterRole.Undefined;

    private static CharacterRole SafeRole(CharacterConstantStat config)
    {
        try
        {
            return config.role is null ? CharacterRole.Undefined : config.GetRole();
        }
        catch (Exception)
        {
            return CharacterRole.Undefined;
        }
    }

    public void OnCreatureAdded(EntityReadyArgs args)
    {
        if (args.Type != EntityType.Creature) return;
        var entity = args.Entity;
        var isHero = heroEntityId is { } id ? (uint)entity.Id == id : entity.GetComponent<CharacterRoleComponent>() is { IsMainCharacter: true };
        if (isHero)
        {
            Hero = entity;
            return;
        }
        if (!BossKinds.Contains(KindOf(entity))) return;
        Boss = entity;
        bossHealth = entity.GetComponent<HealthComponent>();
    }

    public void BeginFinisherPhase() => FinisherPending = true;

    /// <summary>Makes the boss cast its guard break for this hero.</summary>
    public void CastGuardBreak()
    {
        if (Hero is null || Boss is null) return;
        var entry = FindBossGuardBreak(Hero, Boss);
        Boss.CharacterOfOrNull()?.Cast(entry.ShowSkillId(), SkillCastingSource.System());
    }

    /// <summary>The boss's guard-break entry for the hero's group; throws when the boss has none.</summary>
    public static EquippedSkillEntry FindBossGuardBreak(Entity hero, Entity boss)
    {
        var heroId = CharacterIdOf(hero);
        var found = LastMatching(boss, SkillCategory.GuardBreak, heroId?.GroupId ?? -1);
        return found ?? throw new InvalidOperationException("Boss/MiniBoss does not equipped GuardBreak skill that can be used with hero of id " + heroId);
    }

    /// <summary>The hero's finisher entry for the boss's group, or none.</summary>
    public static EquippedSkillEntry? FindHeroFinisher(Entity hero, Entity boss) =>
        LastMatching(hero, SkillCategory.FinishMove, CharacterIdOf(boss)?.GroupId ?? -1);

    private static EquippedSkillEntry? LastMatching(Entity owner, SkillCategory category, int index)
    {
        EquippedSkillEntry? found = null;
        if (owner.GetComponent<SkillComponent>() is not { } skills) return null;
        foreach (var entry in skills.Loadout)
        {
            var id = entry.ShowSkillId();
            if (id.Category == category && id.Index == index) found = entry;
        }
        return found;
    }

    /// <summary>
    /// Keeps the finishing blow's shockwave on the middle of the boss's body while the finishing move throws it about
    /// (a boss whose view has no body pivot leaves it where it burst).
    /// </summary>
    private static void RideWithBoss(GameObject? wave, Entity boss)
    {
        if (wave is null || boss.GetComponent<KV.Combat.Hud.CharacterPivotsComponent>()?.Pivots.Body?.Transform is not { } anchor) return;
        wave.Transform.Position = anchor.Position;
        wave.AddComponent<KV.SceneTools.WorldPositionView>().target = anchor;
    }

    private static CharacterId? CharacterIdOf(Entity entity) => entity.GetComponent<SkillComponent>()?.CharacterId();

    /// <summary>Runs at the end of every world update.</summary>
    public void Update()
    {
        if (RangeCheckActive && heroPosition is not null && bossPosition is not null)
        {
            var d = new Vector2(bossPosition.Position.X - heroPosition.Position.X, bossPosition.Position.Y - heroPosition.Position.Y);
            if (d.LengthSquared() > RangeSquared)
            {
                if (PromptShown) HideFinisherButton();
            }
            else if (!PromptShown)
            {
                // Back in reach before pressing: the finisher is offered again rather than lost for the rest of the fight.
                PromptShown = true;
                Prompt?.Show(ExecuteFinisher);
            }
        }
        if (!FinisherPending || Hero is null || Boss is null) return;
        if (bossGuardBreakSkill is null)
        {
            // A boss taken out of the fight before its guard break began (killed outright, or the fight ended) has no
            // finisher left to offer.
            if (Boss.IsRemoved || Boss.IsBeingDeleted || Boss.GetComponent<SkillComponent>() is null)
            {
                FinisherPending = false;
                return;
            }
            EquippedSkillEntry entry;
            try
            {
                entry = FindBossGuardBreak(Hero, Boss);
            }
            catch (InvalidOperationException e)
            {
                // Without a guard break the phase cannot go on: say so once and leave the fight running.
                if (!missingGuardBreakReported) Log.Error(e.Message);
                missingGuardBreakReported = true;
                FinisherPending = false;
                return;
            }
            bossGuardBreakSkill = Boss.CharacterOfOrNull()?.FindOngoingSkill(entry.ShowSkillId());
            KillMobs();
            if (bossGuardBreakSkill is null) return;
        }
        if (!bossGuardBreakSkill.IsChannelingFinish()) return;
        FinisherPending = false;
        BeginFinisherPrompt();
    }

    private void KillMobs()
    {
        foreach (var mob in promiseWorld.World.GetEntitiesByGroup(Boss!.Group))
        {
            if (ReferenceEquals(mob, Boss) || mob.GetComponent<EntityTypeComponent>() is not { Type: EntityType.Creature }) continue;
            if (KindOf(mob) != CharacterRole.Mob) continue;
            if (mob.GetComponent<HealthComponent>() is not { IsAlive: true } health || mob.GetComponent<CharacterStats>() is not { } stats) continue;
            var p = mob.CharacterOfOrNull()?.Position() ?? mob.GetComponent<CharacterMovement>()?.Position ?? Vector3.Zero;
            var at = new Vector2(p.X, p.Y);
            health.AddDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), 1f, true, 1f, 1f, mob.Id, at, at, stats, false,
                CP.DeathBehavior.Neutral, true, false));
        }
    }

    public void BeginFinisherPrompt()
    {
        RangeCheckActive = true;
        heroPosition = Hero?.GetComponent<CharacterMovement>();
        heroFinisherEntry = Hero is not null && Boss is not null ? FindHeroFinisher(Hero, Boss) : null;
        if (heroFinisherEntry is not null && RangeOf(heroFinisherEntry) is { } range) RangeSquared = range * range;
        bossPosition = Boss?.GetComponent<CharacterMovement>();
        (Hero?.GetComponent<HeroController>()?.Input as HeroInputBuffer)?.ResetHeldInputs();
        PromptShown = true;
        Prompt?.Show(ExecuteFinisher);
    }

    /// <summary>The reach stored in a finishing move's settings ("distance"); none when it sets none.</summary>
    public static float? RangeOf(EquippedSkillEntry entry)
    {
        try
        {
            var frames = entry.ShowFrameConfig();
            var info = frames.extrasObject as KV.Combat.Skills.Logics.FinishMoveInfo
                       ?? (frames.extras.Length == 0 ? null : KV.Combat.Skills.Logics.FinishMoveInfo.ParseFromJson(string.Concat(frames.extras)));
            return info is { distance: > 0f } ? info.distance : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void ExecuteFinisher()
    {
        RangeCheckActive = false;
        damageSystem.DamageTaken -= OnBossDamaged;
        damageSystem.DamageTaken += OnBossDamaged;
        if (Hero is null || Boss is null) return;
        var character = Hero.CharacterOfOrNull();
        if (heroFinisherSkill is not null && character is not null && character.TryGetSkillId(heroFinisherSkill, out _) && !heroFinisherSkill.IsChannelingFinish())
            return;
        heroFinisherEntry = FindHeroFinisher(Hero, Boss);
        var input = Hero.GetComponent<HeroController>()?.Input;
        if (input is not HeroInputBuffer buffer)
            throw new InvalidOperationException("The finisher needs the hero's own input, not " + (input?.GetType().Name ?? "none"));
        if (heroFinisherEntry is not null)
        {
            buffer.RequestSkill(heroFinisherEntry.ShowSkillId());
            if (Boss.CharacterOfOrNull() is { } boss) RideWithBoss(KV.Core.Effects.FinishBlowPresentation.Play(boss.Position()), Boss);
        }
        if (character is null) return;
        foreach (var id in character.GetOngoingSkillIds())
        {
            if (id.Category == SkillCategory.FinishMove) heroFinisherSkill = character.FindOngoingSkill(id);
        }
    }

    public void HideFinisherButton()
    {
        PromptShown = false;
        Prompt?.Hide();
    }

    public void OnBossDamaged(object? sender, DamageEventArgs e)
    {
        if (!ReferenceEquals(e.target, Boss) || Boss?.CharacterOfOrNull() is not { } boss) return;
        foreach (var id in boss.GetOngoingSkillIds())
        {
            if (id.Category != SkillCategory.GuardBreak) continue;
            foreach (var skill in boss.FindOngoingSkills(id)) boss.FinishSkill(skill);
        }
    }

    /// <summary>Gives a fight world's damage system its finisher, for the world's main character.</summary>
    public static BossFinisherController AttachTo(PromiseWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var damage = world.World.SystemManager.GetSystem<DamageSystem>() ?? DamagePipeline.RegisterIn(world.World);
        return damage.Finisher ?? damage.CreateFinisher(world, null);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "BossFinisher{{boss={0}, pending={1}}}", Boss?.Id, FinisherPending);
}
