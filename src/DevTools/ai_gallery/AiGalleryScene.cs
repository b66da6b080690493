/*
 * Sets up the AI gallery scene and runs its fight. Build creates the stage and board, puts the
 * driver on the camera and hands over Begin to be called once the config tables are loaded. Begin
 * subscribes to the combat events, then spawns the hero, the dummy and the monsters into the
 * fighters list. That list is shared state: Update walks it to revive and display fighters, and
 * the event handlers use it to turn an entity into a fighter's name. It is empty before Begin,
 * when Update steps the stage and the board has just its heading.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.AI;
using KV.Combat.Damage;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace KV.Dev.AiGallery;

/// <summary>
/// Developer scene: every monster kind of the default data, each driven by its own behaviour tree, against the hero
/// (in its automatic mode, "CHARACTER_1") and a training dummy. Their attacks go through the skill runtime and the
/// damage pipeline; the board lists each fighter's tree, state, health, target, action points, phase and cooldowns.
/// A fighter that falls stands up again at its place after a while.
/// </summary>
public static class AiGalleryScene
{
    public const string Name = "AiGallery";
    /// <summary>
    /// Handed to BuildSet as the extent of the set. Starting places run from x = -7 for the dummy
    /// to x = 10 for the last monster, so they lie inside it.
    /// </summary>
    public const float HalfWidth = 15f;

    /// <summary>The monsters of the gallery: character, the tree the default data gives it, and where it starts.</summary>
    public static readonly IReadOnlyList<(CharacterId Id, string Tree, float X)> Monsters =
    [
        (new CharacterId(101, 1), "Melee_Basic", 0f), (new CharacterId(104, 1), "Melee_Heavy", 2f), (new CharacterId(107, 1), "Boss_Kethra", 4f),
        (new CharacterId(106, 1), "Turret_Guard", 5.5f), (new CharacterId(102, 1), "Ranged_Kite", 7f), (new CharacterId(105, 1), "Caster_Support", 8.5f),
        (new CharacterId(103, 1), "Flyer_Dive", 10f),
    ];

    public const string HeroTree = "CHARACTER_1";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = KV.Dev.SkillGallery.SkillGalleryScene.BuildSet(scene, "AI Gallery UI", new Color(0.30f, 0.36f, 0.52f),
            new Vector3(0f, 5.5f, -40f), 260, HalfWidth);
        // Stage and Board are assigned before Begin is handed over, because Begin uses Stage
        // straight away.
        var driver = set.Camera.AddComponent<AiGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        KV.Dev.SkillGallery.SkillGalleryScene.BeginWhenTablesLoaded(Name, driver.Begin);
    }
}

/// <summary>Spawns the fighters, steps the fight world and shows what each tree is doing.</summary>
public sealed class AiGalleryDriver : Behaviour
{
    public const float RespawnAfter = 3f;

    /// <summary>
    /// The hero and the dummy come first, then the monsters that could be built; the log line in
    /// Begin counts on those first two.
    /// </summary>
    private readonly List<AiGalleryFighter> fighters = new();
    private readonly StringBuilder text = new(2048);
    private AiCombatEvents? events;
    private int frame;
    /// <summary>
    /// The text last given to the board, kept so that an unchanged board is not assigned again.
    /// </summary>
    private string shown = string.Empty;

    public SkillGalleryStage Stage { get; set; } = null!;
    public UILabel? Board { get; set; }
    public IReadOnlyList<AiGalleryFighter> Fighters => fighters;
    public AiGalleryFighter? Hero { get; private set; }
    public AiGalleryFighter? Dummy { get; private set; }

    /// <summary>Every skill the fighters cast, by caster name, since the scene began.</summary>
    public Dictionary<string, HashSet<string>> Casts { get; } = new();

    /// <summary>Hit points each fighter has lost to hits.</summary>
    public Dictionary<string, int> DamageTaken { get; } = new();

    /// <summary>
    /// Creates the combat events first, since the agents receive them while being spawned. Meant to
    /// run once: a second call would add another set of fighters and subscribe the handlers again.
    /// </summary>
    public void Begin(HeroAndMonsterConfig config)
    {
        var damage = Stage.World.World.SystemManager.GetSystem<DamageSystem>();
        events = new AiCombatEvents(Stage.World, damage);
        events.SkillCast += (caster, skill) => Record(caster, skill);
        // Without a damage system the fight still starts, but DamageTaken stays empty.
        if (damage is not null) damage.DamageTaken += (_, e) => CountDamage(e);

        Hero = AiGalleryFighters.Spawn(Stage, config, new CharacterId(1, 1), "A", new Vector3(-4f, 0, 0), AiGalleryScene.HeroTree, true, events, 20000);
        fighters.Add(Hero);
        // The null tag leaves the dummy without a tree, so it stands as a target with a large
        // health pool.
        Dummy = AiGalleryFighters.Spawn(Stage, config, new CharacterId(101, 2), "A", new Vector3(-7f, 0, 0), null, false, events, 100000,
            name: "Training dummy");
        fighters.Add(Dummy);
        foreach (var (id, tree, x) in AiGalleryScene.Monsters)
        {
            // A monster that fails to build is logged and left out of the list, and the loop goes
            // on with the next. The hero and the dummy are spawned outside this guard, so a
            // failure there ends Begin.
            try
            {
                // Group 107, the one with the Boss_Kethra tree, gets 6000 hit points and the other
                // monsters 1500.
                var hp = id.GroupId == 107 ? 6000 : 1500;
                var fighter = AiGalleryFighters.Spawn(Stage, config, id, "B", new Vector3(x, 0, 0), tree, false, events, hp);
                // The monsters start at x = 0 or beyond and the hero at x = -4, so turning left
                // makes them face it.
                fighter.Character.SetFacingDirectionToLeft();
                fighters.Add(fighter);
            }
            catch (Exception e)
            {
                Log.Error($"AiGallery: monster {id} could not be built: {e.Message}");
            }
        }
        foreach (var fighter in fighters) events.Listen(fighter.Entity);
        // Subtracts the hero and the dummy: with all seven monsters built the list holds nine and
        // the log says 7.
        Log.Info($"AiGallery: {fighters.Count - 2} monsters against the hero and the dummy");
    }

    private AiGalleryFighter? FighterOf(Kelvaron.Ecs.Entity entity)
    {
        foreach (var f in fighters)
        {
            if (ReferenceEquals(f.Entity, entity)) return f;
        }
        return null;
    }

    private void Record(Kelvaron.Ecs.Entity caster, SkillId skill)
    {
        // Casts by an entity outside the list are dropped. That includes a fighter still being
        // spawned, as it joins the list after Spawn returns.
        if (FighterOf(caster) is not { } fighter) return;
        // Keyed by name, so fighters with the same name would share one set. The set keeps a skill
        // once however often it is cast.
        if (!Casts.TryGetValue(fighter.Name, out var set)) Casts[fighter.Name] = set = new HashSet<string>();
        set.Add(skill.Text);
    }

    private void CountDamage(DamageEventArgs e)
    {
        if (FighterOf(e.target) is not { } fighter) return;
        // The loss is converted to int hit by hit, before it is added. A fighter's first hit
        // starts from 0.
        DamageTaken[fighter.Name] = DamageTaken.GetValueOrDefault(fighter.Name) + (int)e.HpLost;
    }

    protected override void Update()
    {
        var dt = EngineHost.RequireCurrent().Time.DeltaTime;
        // The world moves first, so a death in this step starts its revive timer in the same frame
        // and the board shows the state after both.
        Stage.Step(dt);
        foreach (var fighter in fighters) Revive(fighter, dt);
        // The counter is raised after the test, so the board is refreshed on the first update and
        // then on every tenth: 0, 10, 20.
        if (frame++ % 10 == 0) Show();
    }

    /// <summary>A fallen fighter stands up at its place after <see cref="RespawnAfter"/> seconds, at full health.</summary>
    private static void Revive(AiGalleryFighter fighter, float dt)
    {
        if (fighter.Health.IsAlive)
        {
            fighter.DeadFor = 0f;
            return;
        }
        // The frame in which the fall is first seen counts too. With steps of 0.5 s the sixth
        // update reaches 3.0 and the fighter stands up.
        fighter.DeadFor += dt;
        if (fighter.DeadFor < RespawnAfter) return;
        fighter.DeadFor = 0f;
        // Health comes back before the state is reset and the revival announced, so listeners to
        // RaiseRevived find a living fighter. The next Update then sees it alive and keeps the
        // timer at zero.
        fighter.Health.SetHp(fighter.Health.MaxHp);
        fighter.Character.Movement?.Teleport(fighter.Home);
        fighter.Character.ChangeToState(SkillCharacter.CharacterState.Default);
        if (fighter.Controller.Charges is { } charges) charges.IsDown = false;
        (fighter.Controller.Charges as KV.Combat.Hero.HeroCharges)?.RaiseRevived();
    }

    private void Show()
    {
        if (Board is null) return;
        text.Clear();
        text.Append("[b]AI gallery[/b]   each monster runs its own tree against the hero (automatic mode) and the training dummy; hits go through the damage pipeline\n");
        foreach (var fighter in fighters)
        {
            var context = fighter.Agent?.Context;
            // Prints "-" when there is no agent or no target, and "?" when the target is not one
            // of the gallery's fighters.
            var target = context?.Target is { } t ? FighterOf(t)?.Name ?? "?" : "-";
            text.Append(CultureInfo.InvariantCulture, $"[b]{fighter.Name}[/b] [{(fighter.Tag.Length > 0 ? fighter.Tag : "no tree")}]  ");
            text.Append(CultureInfo.InvariantCulture, $"{fighter.Machine?.CurrentStateName() ?? "-"}  hp {fighter.Health.Hp}/{fighter.Health.MaxHp}  → {target}");
            if (context is not null)
            {
                // Action points are shown just for trees that have a maximum above zero. The
                // format drops a zero decimal: 2 of 5 prints as "AP 2/5" and 2.5 as "AP 2.5/5".
                if (context.ActionPointsMax > 0f) text.Append(CultureInfo.InvariantCulture, $"  AP {context.ActionPoints:0.#}/{context.ActionPointsMax:0.#}");
                // The phase is checked for first, as a tree need not have set one.
                if (context.Blackboard.Has<AiPhase>(AiBlackboardKeys.Phase)) text.Append("  ").Append(context.Blackboard.Get<AiPhase>(AiBlackboardKeys.Phase));
            }
            AppendCooldowns(fighter);
            text.Append('\n');
        }
        var value = text.ToString();
        if (value == shown) return;
        shown = value;
        Board.Text = value;
    }

    private void AppendCooldowns(AiGalleryFighter fighter)
    {
        // Adds one entry per cooldown, such as "Skill2 3.4s" or "Skill2 ready"; other casting
        // resources are skipped.
        foreach (var (id, requirement) in fighter.Character.GetCastingRequirements())
        {
            foreach (var resource in requirement.Resources)
            {
                if (resource is not CooldownResource cooldown) continue;
                text.Append("  ").Append(id.Category).Append(id.Index);
                // Readiness goes by the exact value, not the rounded one, so 0.04 s left prints
                // "0.0s" and not yet "ready".
                if (cooldown.Remaining > 0f) text.Append(CultureInfo.InvariantCulture, $" [FFB74D]{cooldown.Remaining:0.0}s[-]");
                else text.Append(" [81C784]ready[-]");
            }
        }
    }
}
