/*
 * Stages a fake fight so that the real fight HUD can be watched and poked without a dungeon. Build
 * makes the set, a GalleryFight and a context view; the context binds that same GalleryFight as
 * the HUD's source, and its Launch adds the driver that puts fighters into the fight's world. From
 * then on the driver's Update runs the world, plays a timed reel and reads the keys, and both reel
 * and keys report through one CombatHudListener. Nothing can be hit until the character tables and
 * the heroes have loaded, because the fighters and the listener are made together at that point.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Dungeon;
using KV.Combat.Hero;
using KV.Combat.Hud;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Content.Characters;
using KV.Core.Popups;
using KV.Core.Prefs;
using KV.Dev.HeroGallery;
using KV.ES;
using KV.Feature.SFX;
using KV.Skills;
using KV.Skills.Modifiers;
using CharacterRole = KV.Combat.World.CharacterRole;
using ContextView = Kelvaron.Mvcs.ContextView;
using Direction = KV.Skills.Direction;

namespace KV.Dev.FightHudGallery;

/// <summary>
/// Developer scene of the fight screen: the hero of the hero gallery (playable with its keys) beside a training
/// dummy, a boss and a monster far off to the right, under the real fight HUD loaded as a fight loads it. A reel of
/// hits, heals, immunities and buffs plays on its own; the boss's entrance runs the boss cinematic.
/// T hits the dummy, Y lands a critical, B hits the boss, N heals the hero, M shows immune, Z gives the hero buffs,
/// V a shield, P clears the stage.
/// </summary>
public static class FightHudGalleryScene
{
    public const string Name = "FightHudGallery";

    /// <summary>The stage countdown of the gallery's second stage, in seconds.</summary>
    public const int StageTwoCountdown = 90;

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        // The set comes first because its camera, stage and help label are used by everything
        // after it, including the camera object handed to GalleryFight.
        var set = HeroGalleryScene.BuildSet(scene, "Fight HUD Gallery UI", new Color(0.36f, 0.44f, 0.62f));
        GalleryKit.InstallServices();
        // Closer than the hero gallery's view, so the monster at the stage's far end is off screen.
        set.Camera.Transform.Position = new Vector3(0, 3.4f, -17f);
        set.Help.Transform.LocalPosition = new Vector3(-620, -300, 0);
        var heroes = set.Camera.AddComponent<HeroGalleryDriver>();
        heroes.Stage = set.Stage;
        HeroGalleryScene.SpawnHeroesWhenLoaded(heroes, Name);
        set.Help.Text = "[b]Fight HUD Gallery[/b]  T hit dummy  Y critical  B hit boss  N heal  M immune  Z buffs  V shield  P clear stage\n" +
            "A/D run  J attack  K jump  L dash";
        var fight = new GalleryFight(set.Camera);
        var root = new GameObject("FightHudGallery", scene);
        // The root stays inactive while the view is added and given its Fight, Set and Heroes. The
        // context reads them in MapBindings and Launch, so activating the root before they are
        // assigned would start it on null values.
        root.SetActive(false);
        var view = root.AddComponent<FightHudGalleryContextView>();
        view.Fight = fight;
        view.Set = set;
        view.Heroes = heroes;
        root.SetActive(true);
    }
}

public sealed class FightHudGalleryContextView : ContextView
{
    /// <summary>
    /// These three must be assigned before the view's object becomes active; the null! initial
    /// value only quiets the compiler and gives no fallback.
    /// </summary>
    internal GalleryFight Fight { get; set; } = null!;
    internal HeroGalleryScene.GallerySet Set { get; set; }
    internal HeroGalleryDriver Heroes { get; set; } = null!;

    protected override void CreateAndStartContext() => _ = new FightHudGalleryContext(this);
}

/// <summary>The gallery's context: what a fight context binds for its screen.</summary>
public sealed class FightHudGalleryContext(FightHudGalleryContextView view) : MVCSContext(view, ContextStartupFlags.Automatic)
{
    public static readonly DungeonId Dungeon = new(1, 20, Difficulty.Normal);

    protected override void MapBindings()
    {
        // The state and popup singletons and the player are bound across contexts, while the fight
        // source and dungeon bindings below belong to this context alone.
        InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
        InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
        var player = new MainCharacterData();
        player.SetDisplayName("Vodire");
        player.SetLevel(7);
        InjectionBinder.Bind<MainCharacterData>().ToValue(player).CrossContext();
        // Binds the instance the driver also receives in Launch, so what the HUD reads through
        // IFightHudSource is the world the driver fills and the stages it advances.
        InjectionBinder.Bind<IFightHudSource>().ToValue(view.Fight);
        InjectionBinder.Bind<DungeonId>().ToValue(Dungeon);
        // The manager is built by hand from the player bound above and the same Dungeon value, so
        // injection is switched off for it.
        InjectionBinder.Bind<DungeonDataManager>().ToValue(new DungeonDataManager(player, KV.Combat.Record.FightKind.Dungeon) { Dungeon = Dungeon }).ToInject(false);
        InjectionBinder.Bind<KV.Combat.CC.ResurrectSignal>().ToSingleton();
        FightHudBindings.Map(InjectionBinder, CommandBinder, MediationBinder);
    }

    /// <summary>
    /// Hands the driver its collaborators once the bindings exist: the boss signal is taken from
    /// the binder here, so the entrance on the reel reaches the listeners of this context's signal.
    /// The driver itself does no injection and relies on these assignments.
    /// </summary>
    public override void Launch()
    {
        var driver = view.GameObject.AddComponent<FightHudGalleryDriver>();
        driver.Fight = view.Fight;
        driver.Heroes = view.Heroes;
        driver.Stage = view.Set.Stage;
        driver.BossAppeared = InjectionBinder.GetInstance<PlayBossAppearEffectSignal>();
        driver.Loader.Invoke(() => driver.HudLoaded = true);
    }
}

/// <summary>The gallery's stand-in for the fight: three stages, the second with a countdown, the third with a total time.</summary>
public sealed class GalleryFight : IFightHudSource
{
    private readonly List<Action<int, int>> started = new();
    private readonly List<Action<int, int>> cleared = new();

    public GalleryFight(GameObject camera)
    {
        CameraObject = camera;
        // World is set by its property initializer, which C# runs before the constructor body, so
        // systems can be registered here. The navigator system is kept in a property because the
        // driver attaches the fight to it later.
        World.SystemManager.SetSystem(new FightClockSystem(), GameLoopType.Update, FightClockSystem.UpdateLayer);
        Navigators = World.SystemManager.SetSystem(new MonsterNavigatorSystem(), GameLoopType.Update, MonsterNavigatorSystem.UpdateLayer);
    }

    public EntityWorld World { get; } = new();
    EntityWorld? IFightHudSource.World => World;
    /// <summary>
    /// Null until the driver builds the fighters, so readers have to cope with a fight that has no
    /// hero yet.
    /// </summary>
    public Entity? Hero { get; set; }
    public GameObject? CameraObject { get; }
    public int StageCount => DungeonConfig.Stages.Count;
    public int Stage { get; private set; } = 1;
    public MonsterNavigatorSystem Navigators { get; }
    /// <summary>
    /// Stage 1 has no lose condition, stage 2 carries the countdown as the text "90" and stage 3 a
    /// total time of "300". The number is formatted with the invariant culture so that its text
    /// does not depend on the machine's language. StageCount follows this list, so a stage added
    /// here lengthens the fight without further changes.
    /// </summary>
    public GalleryStages DungeonConfig { get; } = new(
    [
        new GalleryStage(1, []),
        new GalleryStage(2, [new GalleryCondition(DungeonScriptClasses.CountdownTimeCondition, FightHudGalleryScene.StageTwoCountdown.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        new GalleryStage(3, [new GalleryCondition(DungeonScriptClasses.TotalBattleTimeCondition, "300")]),
    ]);

    IDungeonStageConfig? IFightHudSource.DungeonConfig => DungeonConfig;

    public void AddStageStartedListener(Action<int, int> listener) => started.Add(listener);

    public void AddStageClearedListener(Action<int, int> listener) => cleared.Add(listener);

    /// <summary>
    /// Reports the current stage and the count without moving on; StartNextStage does that later.
    /// Clearing twice in a row therefore reports the same stage number twice.
    /// </summary>
    public void ClearStage()
    {
        foreach (var l in cleared) l(Stage, StageCount);
    }

    /// <summary>
    /// The number rises before the listeners are called, so clearing stage 1 leads to a start call
    /// with (2, 3). On the last stage it returns early: no listener is called and Stage stays at 3.
    /// </summary>
    public void StartNextStage()
    {
        if (Stage >= StageCount) return;
        Stage++;
        foreach (var l in started) l(Stage, StageCount);
    }
}

public sealed record GalleryCondition(string ClassName, string Time) : ILoseConditionDescription
{
    /// <summary>
    /// The condition's arguments as a list of texts; here the time is the single entry.
    /// </summary>
    public IReadOnlyList<string> Cookies => [Time];
}

public sealed record GalleryStage(int Id, IReadOnlyList<ILoseConditionDescription> LoseConditions) : IStageDescription
{
    public IReadOnlyList<IWinConditionDescription> WinConditions => [];
    public IReadOnlyList<IWaveDescription> Waves => [];
}

public sealed record GalleryStages(IReadOnlyList<IStageDescription> Stages) : IDungeonStageConfig
{
    public int Id => 1;
    public IReadOnlyList<IGateDescription> Gates => [];
    public IReadOnlyList<IStageActivatorDescription> StageActivators => [];
}

/// <summary>A buff shown by the hero's icon row; it does nothing but last.</summary>
public sealed class GalleryBuff(string icon, float seconds, int stacks, int variant) : Modifier
{
    /// <summary>
    /// One lifetime serves three purposes: Update advances it, IsFinished ends the buff by it, and
    /// GetLifetimes hands out the same object, so a reader sees the time that really decides the
    /// end.
    /// </summary>
    private readonly DurationLifetime lifetime = new(seconds);

    public override ModifierKind Type() => ModifierKind.Stats;
    public override int GetVariant() => variant;
    public override void Update(float deltaTime) => lifetime.Update(deltaTime);
    public override bool IsStandaloneEffect() => true;
    public override bool IsFinished() => lifetime.IsEnded();
    public override IReadOnlyList<ILifetime> GetLifetimes() => [lifetime];
    public override string GetIcon() => icon;
    public override int GetStackCount() => stacks;
}

/// <summary>Builds the fighters once the hero and the tables exist, plays the reel and routes the keys.</summary>
public sealed class FightHudGalleryDriver : Behaviour
{
    /// <summary>
    /// Seconds on the reel's clock, which starts when the fighters are built and not when the scene
    /// opens.
    /// </summary>
    public const float BossEntrance = 5f;

    /// <summary>
    /// Update walks this list with the index next and never goes back, so it must be sorted by At
    /// before the first step, and it plays once.
    /// </summary>
    private readonly List<(float At, Action Act)> reel = new();
    private CombatHudListener? listener;
    private float time;
    private int next;
    private bool built;
    /// <summary>
    /// The clock time at which the next stage starts; a negative value means that none is pending.
    /// </summary>
    private float stageRestart = -1f;

    public GalleryFight Fight { get; set; } = null!;
    public HeroGalleryDriver Heroes { get; set; } = null!;
    public KV.Dev.MovementGallery.MovementGalleryStage Stage { get; set; } = null!;
    public PlayBossAppearEffectSignal? BossAppeared { get; set; }
    public FightHudLoader Loader { get; } = new();
    public bool HudLoaded { get; set; }
    /// <summary>
    /// Dummy, Boss and FarMonster are null before the fighters are built and stay null when the
    /// tables lack their id, so every use checks for it.
    /// </summary>
    public Entity? Dummy { get; private set; }
    public Entity? Boss { get; private set; }
    public Entity? FarMonster { get; private set; }
    public HeroAndMonsterConfig? Tables { get; private set; }

    protected override void Start()
    {
        // The tables arrive through a promise, and Update polls Tables to see whether they are
        // there. If loading fails the error is logged, Tables stays null and no fighters are ever
        // built.
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).Then(
            () => Tables = config.Get<HeroAndMonsterConfig>(),
            e => Log.Error("FightHudGallery: the character tables did not load: " + e.Message));
    }

    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        float dt = host.Time.DeltaTime;
        // Building needs both the tables and at least one loaded hero, whichever comes last. It
        // runs before the world's update, so new fighters take part in that same frame's step,
        // while the world itself is updated even before they exist.
        if (!built && Tables is not null && Heroes.Heroes.Count > 0) BuildFighters(Tables);
        Fight.World.Update(dt);
        if (!built) return;
        time += dt;
        while (next < reel.Count && reel[next].At <= time) reel[next++].Act();
        if (stageRestart >= 0 && time >= stageRestart)
        {
            // Reset before the call, so each clear leads to one start.
            stageRestart = -1f;
            Fight.StartNextStage();
        }
        Keys(host.Input);
    }

    private void Keys(Kelvaron.Engine.Input input)
    {
        if (input.GetKeyDown(Key.T)) Hit(Dummy, 120, false, SkillDamageType.Physic);
        if (input.GetKeyDown(Key.Y)) Hit(Dummy, 480, true, SkillDamageType.Fire);
        if (input.GetKeyDown(Key.B)) Hit(Boss, 900, false, SkillDamageType.Ice);
        if (input.GetKeyDown(Key.N)) Heal(Fight.Hero, 150);
        if (input.GetKeyDown(Key.M) && Dummy is not null) listener?.OnImmune(this, new HitEventArgs(Fight.Hero, Dummy));
        if (input.GetKeyDown(Key.Z)) Buffs();
        if (input.GetKeyDown(Key.V)) Shield();
        if (input.GetKeyDown(Key.P)) ClearStage();
    }

    private void BuildFighters(HeroAndMonsterConfig tables)
    {
        // Set first, so a monster missing from the tables is warned about once and not retried
        // every frame.
        built = true;
        var hero = Heroes.Heroes[0];
        // The hero is the one fighter given a skill character, which Buffs and Shield look for. It
        // gets group A and the spawned monsters group B.
        Fight.Hero = Fighter("A", hero.Movement, hero.Character, new CharacterId(hero.Group, 1), tables, 1800, CharacterRole.MainCharacter);
        Fight.Hero.AddComponent(hero.Controller);
        Dummy = Spawn(tables, new CharacterId(901, 1), new Vector3(-2f, 0, 0), 2400, CharacterRole.None);
        FarMonster = Spawn(tables, new CharacterId(101, 1), new Vector3(13f, 0, 0), 600, CharacterRole.None);
        if (FarMonster is not null)
        {
            FarMonster.AddComponent(new MonsterNavigator(true));
            FarMonster.Refresh();
        }
        Boss = Spawn(tables, new CharacterId(107, 1), new Vector3(5.5f, 0, 0), 60000, CharacterRole.Boss);
        // Splits the boss's 60000 health over three bars, 20000 each if shared evenly. Skipped
        // when the boss did not spawn.
        if (Boss?.GetComponent<CharacterStats>() is { } bossStats) SetStat(bossStats, StatType.HealthBarCount, 3);
        Fight.Navigators.Attach(Fight);
        // Hit and Heal do nothing while this is null, so the listener is made before the reel is
        // filled and before any key is read.
        listener = new CombatHudListener(Fight);
        Reel();
    }

    private Entity? Spawn(HeroAndMonsterConfig tables, CharacterId id, Vector3 at, int hp, CharacterRole role)
    {
        if (!tables.TryGetConstantStat(id, out var kind))
        {
            Log.Warning("FightHudGallery: no character '" + id + "' in the tables");
            return null;
        }
        var movement = Stage.Spawn(kind, at, CharacterModels.PathOf(id.ToString()));
        // The test holds for X of zero or more: the boss at 5.5 and the far monster at 13 are
        // turned around toward the left, while the dummy at -2 keeps the rotation it spawned with.
        if (movement.SceneObject is { } go && at.X < 0 == false) go.Transform.Rotation = EulerMath.FromEuler(0, 180f - 2 * Kelvaron.Engine.CharacterRigBuilder.ViewYaw, 0);
        return Fighter("B", movement, null, id, tables, hp, role);
    }

    /// <summary>
    /// Turns a moving figure into a full combat entity. The order matters: Hp is set before
    /// HealthComponent is built on the stats, the HUD takes its health and pivots from components
    /// made above it, and Enable comes last, when all of them are attached. The movement must
    /// already have a scene object.
    /// </summary>
    private Entity Fighter(string group, KV.Movement.CharacterMovement movement, SkillCharacter? character, CharacterId id, HeroAndMonsterConfig tables,
        int hp, CharacterRole role)
    {
        tables.TryGetConstantStat(id, out var kind);
        var stats = new CharacterStats(new KV.Events.StatSheet(), kind ?? new CharacterConstantStat());
        SetStat(stats, StatType.Hp, hp);
        var entity = Fight.World.CreateEntity();
        entity.Group = group;
        entity.AddComponent(new EntityTypeComponent(EntityType.Creature));
        entity.AddComponent(new BuildParametersComponent(new BuildParameters().Set(BuildKey.CharacterId, id).Set(BuildKey.Position, movement.Position)));
        var roles = entity.AddComponent(new CharacterRoleComponent());
        roles.Add(role);
        entity.AddComponent(stats);
        var health = entity.AddComponent(new HealthComponent(stats));
        entity.AddComponent(movement);
        var view = CharacterViewComponent.Of(movement.SceneObject!);
        entity.AddComponent(view);
        if (character is not null) entity.AddComponent(character);
        var pivots = new CharacterPivots(view);
        entity.AddComponent(new CharacterPivotsComponent(pivots));
        entity.AddComponent(new CharacterHud(entity, health.MaxHp, health.Hp, pivots, HudDisplayMode.All, true));
        entity.Enable();
        return entity;
    }

    private static void SetStat(CharacterStats stats, StatType type, float value)
    {
        // A stat accepts its base value in its own kind, so the float is converted first: an int
        // stat drops the fraction, and a bool stat becomes true for anything but zero.
        var stat = stats.RequireStat(type);
        switch (stat.Kind)
        {
            case StatValueKind.Float: stat.SetFloatBase(value); break;
            case StatValueKind.Int: stat.SetIntBase((int)value); break;
            default: stat.SetBoolBase(value != 0); break;
        }
    }

    private void Reel()
    {
        SkillDamageType[] elements = [SkillDamageType.Physic, SkillDamageType.Fire, SkillDamageType.Physic, SkillDamageType.Ice, SkillDamageType.Lightning, SkillDamageType.Poison];
        for (int i = 0; i < 40; i++)
        {
            // A for loop's variable is shared by all lambdas made in it. Without this copy each of
            // them would see 40, the value after the loop ends.
            int n = i;
            // Damage runs from 80 to 379 because the product is reduced by 300 before 80 is added.
            // For n = 3 that gives 80 + 111 = 191, a critical since 3 % 5 is 3, with Ice as its
            // element. The last of the forty hits falls at 0.35 + 39 * 0.42 = 16.73 seconds.
            reel.Add((0.35f + i * 0.42f, () => Hit(Dummy, 80 + n * 37 % 300, n % 5 == 3, elements[n % elements.Length])));
        }
        reel.Add((0.2f, Buffs));
        reel.Add((0.9f, Shield));
        reel.Add((BossEntrance, () =>
        {
            if (Boss is not null) BossAppeared?.Dispatch(Boss);
        }));
        // Twenty hits of 2200 take 44000 of the boss's 60000, so the reel alone leaves it with
        // 16000. Boss is read when the entry runs, and Hit ignores a null target.
        for (int i = 0; i < 20; i++) reel.Add((2f + i * 0.7f, () => Hit(Boss, 2200, false, SkillDamageType.Fire)));
        for (int i = 0; i < 6; i++) reel.Add((1.2f + i * 2.1f, () => Hit(Fight.Hero, 160, false, SkillDamageType.Physic, Boss)));
        reel.Add((4.6f, () => Heal(Fight.Hero, 220)));
        reel.Add((3.3f, () =>
        {
            if (Dummy is not null) listener?.OnImmune(this, new HitEventArgs(Fight.Hero, Dummy));
        }));
        // Entries were added by kind, not by time. Unsorted, the buffs due at 0.2 would wait
        // behind the dummy's last hit at 16.73, since Update stops at the first entry that is not
        // due.
        reel.Sort((a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>A hit as the damage system reports it: health goes down, then the HUD hears of it.</summary>
    public void Hit(Entity? target, int damage, bool critical, SkillDamageType type, Entity? attacker = null)
    {
        if (target?.GetComponent<HealthComponent>() is not { } health || listener is null) return;
        attacker ??= Fight.Hero;
        int shieldLost = 0;
        int lost = damage - shieldLost;
        // Health never falls below 1, so the reel can go on hitting a dummy whose 2400 health is
        // long used up. The number reported to the HUD is still the full damage.
        health.SetHp(Math.Max(1, health.Hp - lost));
        listener.OnDamage(this, new DamageEventArgs(attacker, target, lost, damage, critical, type, shieldLost));
    }

    public void Heal(Entity? target, int amount)
    {
        if (target?.GetComponent<HealthComponent>() is not { } health || listener is null) return;
        health.Heal(amount, false);
        // The HUD is told the amount asked for, not the difference the heal made to the health.
        listener.OnHeal(this, new HealEventArgs(target, [new HealEntry(amount)]));
    }

    public void Buffs()
    {
        var character = Fight.Hero?.GetComponent<SkillCharacter>();
        if (character is null) return;
        // The three buffs differ in variant, length and stack count, so the icon row shows them
        // running out one by one: at 6, 8 and 12 seconds.
        character.AddModifier(new GalleryBuff("icon_attack_up", 12f, 1, 1));
        character.AddModifier(new GalleryBuff("icon_def_up", 8f, 3, 2));
        character.AddModifier(new GalleryBuff("icon_heal_over_time", 6f, 1, 3));
    }

    /// <summary>The game's own HP shield on the hero: a fifth of its health for ten seconds.</summary>
    public void Shield()
    {
        var hero = Fight.Hero;
        if (hero?.GetComponent<SkillCharacter>() is not { } character) return;
        var config = new KV.Combat.Skills.Modifiers.HpShieldModifierConfig
        {
            percent = 0.2f,
            lifetimes = [new KV.Combat.Skills.Modifiers.DurationInSecondsLifetimeConfig { duration = 10f }],
        };
        var info = new ConfigModifierInfo<KV.Combat.Skills.Modifiers.BaseModifierConfig>(ModifierKind.HpShield, ModifierTarget.Self, config);
        character.AddModifier(new HpShieldModifierLogic(info, hero, hero, character, null));
    }

    public void ClearStage()
    {
        Fight.ClearStage();
        // The next stage starts two seconds later on the reel's clock. Clearing again within that
        // time moves the start back instead of adding a second one.
        stageRestart = time + 2f;
    }
}
