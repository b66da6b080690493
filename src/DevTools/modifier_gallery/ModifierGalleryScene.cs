/*
 * Runs a gallery of status modifiers, applied one at a time to a pacing dummy or, for a few, to
 * the caster facing it. Build makes the set and hands its stage and board to the driver, whose
 * Begin waits for the character tables and then registers the damage pass, spawns both characters
 * and applies the first entry. From then on each frame steps the stage, reads the keys, paces the
 * dummy and rewrites the board. The index of the current entry ties these together: Step moves it,
 * Apply clears both characters and builds that entry's configuration afresh, and Show reports the
 * modifier Apply found.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.Skills;
using KV.Skills.Modifiers;

namespace KV.Dev.ModifierGallery;

/// <summary>
/// A developer scene for the status modifiers: a caster puts one modifier kind after another on a training dummy
/// through the fight's own damage pass, and the board shows the kind, its remaining time and what it changed.
/// Right / Left step through the kinds, Space applies the current kind again.
/// </summary>
public static class ModifierGalleryScene
{
    public const string Name = "ModifierGallery";

    /// <summary>
    /// The driver gets its stage and board before Begin is handed over, because Begin spawns on the
    /// stage at once and Update steps it from the first frame, whether or not the tables have
    /// arrived.
    /// </summary>
    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = SkillGalleryScene.BuildSet(scene, "Modifier Gallery UI", new Color(0.32f, 0.3f, 0.42f), new Vector3(-1f, 3.2f, -20f), 300);
        var driver = set.Camera.AddComponent<ModifierGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        SkillGalleryScene.BeginWhenTablesLoaded(Name, driver.Begin);
    }
}

/// <summary>One kind of the gallery: its name and the configuration it applies (to the dummy, or to the caster for a self kind).</summary>
/// <remarks>An entry <paramref name="OnCaster"/> goes on the caster itself (an aim needs an enemy to aim at: the dummy).</remarks>
public sealed record ModifierGalleryEntry(string Name, Func<BaseModifierConfig> Make, bool OnCaster = false);

/// <summary>Applies the kinds in turn and shows their effect on the dummy.</summary>
public sealed class ModifierGalleryDriver : Behaviour
{
    /// <summary>
    /// Seconds. Lasting and the time to live of the attached effects share this value, so an effect
    /// ends together with the modifier that carries it. The aim entry and the shipped stun don't
    /// use it.
    /// </summary>
    public const float Duration = 3f;

    /// <summary>
    /// Index into Entries, kept within 0 to Count - 1 by Step.
    /// </summary>
    private int current;
    /// <summary>
    /// Null until Begin has run; Apply does nothing while it is.
    /// </summary>
    private DamageSystem? damage;

    /// <summary>
    /// Must be set before the first Update, which steps it without a null check.
    /// </summary>
    public SkillGalleryStage Stage { get; set; } = null!;
    public Kelvaron.Widgets.UILabel? Board { get; set; }
    public DefaultSkillCharacter? Caster { get; private set; }
    public DefaultSkillCharacter? Dummy { get; private set; }
    public int Current => current;
    /// <summary>
    /// The modifier found on its holder after the last Apply, or null if that entry left none of
    /// its kind there. It stays set after it has run out, so readers also have to ask whether it is
    /// finished.
    /// </summary>
    public Modifier? Applied { get; private set; }

    /// <summary>
    /// Builds a new list and a new lifetime on each call, so no two configurations share a lifetime
    /// object.
    /// </summary>
    private static List<LifetimeConfig> Lasting() => [new DurationInSecondsLifetimeConfig { duration = Duration }];

    /// <summary>
    /// The arrow keys walk this list in order, and the board and the warning in Apply print the
    /// names. Each entry holds a factory rather than a configuration, so applying it again starts
    /// from an object no earlier application has touched. A new kind needs only a new entry here,
    /// with OnCaster set if the caster must hold it.
    /// </summary>
    public static readonly IReadOnlyList<ModifierGalleryEntry> Entries =
    [
        new("Slow", () => new MoveSpeedModifierConfig { percentage = -0.5f, lifetimes = Lasting() }),
        new("Haste", () => new MoveSpeed2ModifierConfig { percentage = 0.5f, lifetimes = Lasting() }),
        new("Burn", () => new DamageOverTimeModifierConfig { interval = 0.5f, damageScale = 0.2f, lifetimes = Lasting() }),
        new("Bleed", () => new BleedModifierConfig { percent = 0.02f, distance = 1, triggerDistance = 0.5f, maxDistance = 0.5f, lifetimes = Lasting() }),
        new("Stats (attack +50)", () => new StatsModifierConfig
        {
            statsType = nameof(StatType.RawAtk), statsModifierOperator = nameof(StatOperator.Addition), statsModifierValue = 50, stack = true, lifetimes = Lasting(),
        }),
        new("Super armour", () => new SuperArmorModifierConfig { weightIncrement = 2, lifetimes = Lasting() }),
        new("Force level", () => new SuperAtkModifierConfig { forceIncrement = 1, lifetimes = Lasting() }),
        new("Knockdown weight", () => new KnockdownWeightModifierConfig { weight = nameof(WeightLevel.Heavy), lifetimes = Lasting() }),
        new("Shock", () => new StaticModifierConfig { bonusDmg = 0.5f, lifetimes = Lasting() }),
        new("Dash push", () => new DashModifierConfig { weightLevel = nameof(WeightLevel.Ultimate), distance = 1.5f, movementDuration = 0.4f, lifetimes = Lasting() }),
        new("Pause movement", () => new PauseMovementModifierConfig { lifetimes = Lasting() }),
        new("Pause animation", () => new PauseAnimationModifierConfig { lifetimes = Lasting() }),
        new("Invisible", () => new InvisibleModifierConfig { lifetimes = Lasting() }),
        new("Collider (head up)", () => new ColliderConfigModifierConfig { headOffset = new Vector2(0, 0.5f), modifier = true, lifetimes = Lasting() }),
        new("Hitbox keyframes", () => new HitboxTransformModifierConfig
        {
            hitboxes = [new Hitbox { frame = 0, size = new Vector2(2, 1) }, new Hitbox { frame = 30, size = new Vector2(1, 3) }], lifetimes = Lasting(),
        }),
        new("Scale", () => new ScaleModifierConfig { mode = nameof(ScaleModifierConfig.Mode.Increment), scaleValue = new Vector3(0.5f, 0.5f, 0), lifetimes = Lasting() }),
        new("Aether per hit taken", () => new AetherOnDamagedModifierConfig { aether = 5, lifetimes = Lasting() }),
        new("Aether over time", () => new AetherRecoveryModifierConfig { amount = 5, period = 0.5f, lifetimes = Lasting() }),
        new("Aether maximum", () => new MaxAetherModifierConfig { value = 100, lifetimes = Lasting() }),
        new("Life steal", () => new LifeStealModifierConfig { percent = 0.5f, lifetimes = Lasting() }),
        new("Dark energy", () => new DarkEnergyModifierConfig { lifetimes = Lasting() }),
        new("HP shield", () => new HpShieldModifierConfig { percent = 0.3f, lifetimes = Lasting() }),
        new("Healing", () => new HealingModifierConfig { interval = 0.5f, percent = 0.02f, lifetimes = Lasting() }),
        new("Immune", () => new ImmuneModifierConfig { lifetimes = Lasting() }),
        new("Shorter cooldowns", () => new MaxCooldownModifierConfig { cdReduction = 0.4f, rcReduction = 0.4f, lifetimes = Lasting() }),
        new("Fire combo", () => new ComboDamageTypeModifierConfig { type = nameof(SkillDamageType.Fire), lifetimes = Lasting() }),
        new("Lightning skills", () => new DamageTypeOverrideModifierConfig { type = nameof(SkillDamageType.Lightning), category = 1 | 4, lifetimes = Lasting() }),
        new("Quicker chain", () => new AdvancedFrameModifierConfig { valueInFrame = 3, lifetimes = Lasting() }),
        new("Attached effect", () => new AttachedVfxModifierConfig
        {
            lifetimes = Lasting(),
            vfx = [new ModifierVfx { ttl = Duration, vfx = new KV.Combat.Skills.Events.Actions.VfxAction.SpawnPrefabVfx
            {
                vfxPath = "Effect/Monster/castCircle", attachment = new KV.Combat.Skills.Events.Actions.VfxAction.JointAttachment { jointName = "Chest_M" },
            } }],
        }),
        new("Frost tint (stacked material)", () => FrostSlow()),
        new("Aim at the dummy (caster's arm)", () => new IkModifierConfig
        {
            aimDuration = 15, aimLogicDuration = 15, aimInterpolationDuration = 15, startupDuration = 15, activeDuration = 45, recoveryDuration = 15,
            startupMaxDistance = 4f, offset = new Vector3(0, 0.6f, 0),
        }, OnCaster: true),
        new("Stun (the stone-thrower's)", GalleryStun),
    ];

    /// <summary>
    /// Resource path of the skill that ShippedStun searches for its first stun configuration.
    /// </summary>
    public const string StoneThrowerSkill = "Characters/Group_103/SkillConfig/Active/103_Skill1_1";

    /// <summary>
    /// A fresh copy of the stun the stone-thrower's throw lands (its onset flash and the stars that fade over it), read
    /// from its skill; none when the skill is not there.
    /// </summary>
    public static StunModifierConfig? ShippedStun() =>
        EngineHost.Current?.Resources.Load<KV.Combat.Skills.SkillFrameConfig>(StoneThrowerSkill)?.ParseEventCollection()
            .SelectMany(c => c.events).Select(e => e.Action()).OfType<KV.Combat.Skills.Events.Actions.CastProjectileAction>()
            .SelectMany(a => a.ShowEnabledModifiers().Values.SelectMany(m => m)).OfType<StunModifierConfig>().FirstOrDefault();

    /// <summary>
    /// The shipped stun keeps the lifetimes its skill gives it; only the fallback, used when the
    /// skill or a stun in it is not found, lasts for Duration.
    /// </summary>
    private static BaseModifierConfig GalleryStun() =>
        ShippedStun() ?? new StunModifierConfig { weightLevel = nameof(WeightLevel.Heavy), loopAnimation = "Stun", lifetimes = Lasting() };

    /// <summary>A slow that stacks the frost tint over the dummy's body while it lasts.</summary>
    private static MoveSpeedModifierConfig FrostSlow()
    {
        // The effect is made first because its material path serves both as the path to load and
        // as the key the material is stored under.
        var tint = new KV.Combat.Skills.Events.Actions.VfxAction.AddMaterialVfx { parent = "_All", materialPath = KV.Content.Materials.SkillMaterials.FrostOverlay };
        // Hands the loaded material to the effect ahead of its use. When there is no engine or no
        // such material this is skipped, and the slow is still built with its tint effect
        // attached.
        if (EngineHost.Current?.Resources.Load<Material>(tint.materialPath) is { } frost) tint.TemporarilyStoreMaterial(tint.materialPath, frost);
        return new MoveSpeedModifierConfig { percentage = -0.4f, lifetimes = Lasting(), vfx = [new ModifierVfx { ttl = Duration, vfx = tint }] };
    }

    /// <summary>
    /// Runs once the character tables are loaded. The order matters: Apply, called last, returns
    /// without doing anything unless the damage system and the entities of both characters exist.
    /// </summary>
    public void Begin(HeroAndMonsterConfig config)
    {
        damage = DamagePipeline.RegisterIn(Stage.World.World, Stage.Environment);
        // The caster's stats come from the tables, while the dummy's are written out below, so its
        // base move speed and aether don't change with the game data.
        var casterKind = config.GetConstantStat(new CharacterId(1, 1));
        Caster = Stage.Spawn(casterKind, "A", new Vector3(-2.5f, 0, 0), [], config, modelPath: CharacterModels.ModelPath(1, 1));
        var dummyKind = new CharacterConstantStat { groupId = 101, subId = 1, name = "Training dummy", moveSpeed = 2f, aether = 100 };
        Dummy = Stage.Spawn(dummyKind, "B", new Vector3(0.8f, 0, 0), [], config, hp: 100000, modelPath: CharacterModels.ModelPath(101, 1));
        // Its attacks deal physical damage unless an override says otherwise.
        if (Dummy.Entity is { } entity && entity.GetComponent<SkillDamageTypeComponent>() is null)
            entity.AddComponent(new SkillDamageTypeComponent(new CharacterConfigId(101, 1), static _ => SkillDamageType.Physic));
        Apply();
    }

    /// <summary>Takes the previous kind off the dummy and puts the current one on, through the damage pass's modifier creation.</summary>
    public void Apply()
    {
        // Makes an early call harmless, for instance before Begin or when a character has no
        // entity.
        if (damage is null || Caster?.Entity is not { } caster || Dummy?.Entity is not { } dummy) return;
        // Both are cleared because the previous entry may have sat on either one. It also makes
        // Space a restart: the stacking attack bonus is applied anew to a cleared dummy instead of
        // on top of the last one.
        Dummy.RemoveAllModifiers();
        Caster.RemoveAllModifiers();
        var entry = Entries[current];
        var info = ModifierInfoFactory.Create(entry.Make(), null);
        // The caster's position in the plane, passed below for both position arguments.
        var at = new Vector2(Caster.Position().X, Caster.Position().Y);
        // The character to search for the result afterwards; it has to match the target chosen in
        // the branches below.
        var holder = entry.OnCaster ? Caster : Dummy;
        // The first character argument receives the phase and the later one is its applier. For an
        // entry on the caster both are the caster.
        if (entry.OnCaster) damage.OnHit.ApplyPhaseModifiers(caster, at, at, null, null, caster, [info], 1f, null);
        // A self kind goes on its applier: the dummy applies those to itself.
        else damage.OnHit.ApplyPhaseModifiers(dummy, at, at, null, null, info.GetTarget() == ModifierTarget.Self ? dummy : caster, [info], 1f, null);
        // Looks the modifier up by kind, since the holder may carry others, and takes the last
        // match. A null result is logged and shows as "none" on the board.
        Applied = holder.GetModifiers().LastOrDefault(m => m.Type() == info.GetKind());
        if (Applied is null) Log.Warning("ModifierGallery: " + entry.Name + " made no modifier");
    }

    /// <summary>
    /// Moves by the given number of entries and applies the one it lands on.
    /// </summary>
    public void Step(int by)
    {
        // Adding the count before the remainder keeps a step back from going negative. With 32
        // entries, Left on the first gives (0 - 1 + 32) % 32 = 31, the last, and Right on the last
        // gives 64 % 32 = 0. A step below -Count would still come out negative.
        current = (current + by + Entries.Count) % Entries.Count;
        Apply();
    }

    /// <summary>
    /// The stage is stepped before the keys are read, so a modifier applied in this frame is on the
    /// board at once but meets its first stage step in the next frame.
    /// </summary>
    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        var dt = host.Time.DeltaTime;
        Stage.Step(dt);
        // The dummy is missing until Begin has run; up to then only the stage is stepped.
        if (Dummy is null) return;
        var input = host.Input;
        // At most one of these acts in a frame: Right goes before Left, and Left before Space.
        if (input.GetKeyDown(Key.RightArrow)) Step(1);
        else if (input.GetKeyDown(Key.LeftArrow)) Step(-1);
        else if (input.GetKeyDown(Key.Space)) Apply();
        Walk(dt);
        Show();
    }

    // The dummy paces to and fro, so that speed changes, pauses and bleeding show.
    private float pace = 1f;

    /// <summary>
    /// Moves the dummy between x = -0.5 and x = 2.5 at its current move speed. At a speed of 2 the
    /// 3 units take 1.5 seconds; at 1 they take 3, which is how a slow becomes visible.
    /// </summary>
    private void Walk(float dt)
    {
        if (Dummy?.Movement is not { } movement) return;
        // The direction changes only beyond an end and is kept in between, so an overshoot of one
        // frame is walked back instead of flipping again.
        if (movement.Position.X > 2.5f) pace = -1f;
        else if (movement.Position.X < -0.5f) pace = 1f;
        // The pacing sets the position directly, so a pause on the movement has to be checked here
        // or the dummy would keep walking through it.
        if (movement.IsPaused) return;
        movement.Teleport(movement.Position + new Vector3(pace * movement.Stats.MoveSpeed * dt, 0, 0));
    }

    /// <summary>
    /// Stats, hp, aether and the modifier list are the dummy's, even for an entry the caster holds.
    /// Only the kind and the remaining time then describe the caster's modifier, through Applied.
    /// </summary>
    private void Show()
    {
        if (Board is null || Dummy?.Entity is not { } dummy) return;
        var stats = dummy.GetComponent<CharacterStats>();
        var health = dummy.GetComponent<HealthComponent>();
        var aether = dummy.GetComponent<AetherComponent>();
        // Reads the first duration lifetime of the applied modifier. The result is 0 when nothing
        // was applied, when the modifier is finished or when it has no such lifetime, and it is
        // never below 0.
        var remaining = Applied?.GetLifetimes().OfType<DurationLifetime>().FirstOrDefault() is { } d && !Applied.IsFinished() ? Math.Max(0f, d.GetRemaining()) : 0f;
        // A stat the dummy lacks reads as 0, so a 0 on the board can mean either absent or zero.
        float Stat(StatType t) => stats is not null && stats.TryGetStat(t, out _) ? StatRead.Value(stats, t) : 0f;
        // The index is printed from 1. The last figure of the stats asks for the damage type of
        // one fixed normal attack, which lets the damage type entries show a result without an
        // attack being made.
        Board.Text = $"[b]Modifier gallery[/b]   {current + 1}/{Entries.Count}: [b]{Entries[current].Name}[/b] ({Applied?.Type().ToString() ?? "none"})   " +
                     $"remaining {remaining:0.0} s   Right / Left: next / previous kind, Space: again\n" +
                     $"hp {health?.Hp}/{health?.MaxHp}   move speed {Stat(StatType.MoveSpeed):0.##}   attack {Stat(StatType.RawAtk):0}   " +
                     $"knockback weight {Stat(StatType.KnockbackWeight):0}   knockdown weight {Stat(StatType.KnockdownWeight):0}   force {Stat(StatType.ForceLevel):0}   " +
                     $"shock bonus {Stat(StatType.StatusModifier):0.##}   immune {Stat(StatType.Immune):0}   aether {aether?.GetCurrent()}/{aether?.GetMaximum()}   " +
                     $"normal attack {dummy.GetComponent<SkillDamageTypeComponent>()?.GetDamageType(new SkillId("101_NormalAttack1_1"))}\n" +
                     "modifiers: " + string.Join(", ", Dummy.GetModifiers().Select(m => m.Describe() + (m.IsFinished() ? " (over)" : "")));
    }
}
