/*
 * Builds a developer scene in which one hero per default class is driven by hand through the
 * combat input buffer, state machine and skills. Build gets the camera, stage and help label from
 * BuildSet, hands them to a HeroGalleryDriver and starts a table load, whose success makes the
 * driver spawn its heroes. From then on the driver's Update owns the frame: keys fill the selected
 * hero's buffer, the state machines read it, skills advance, then the combo world and the stage
 * step. HeroGallerySkillSet turns skill configurations into slots and registers them with the
 * skills object shared with the hero's character.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Hero;
using KV.Combat.Input;
using KV.Combat.Skills;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.MovementGallery;
using KV.Movement;
using KV.Skills;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Dev.HeroGallery;

/// <summary>
/// Developer scene: the hero of each default class on the movement stage, driven through its input buffer and
/// state machine. A / D run, W / S aim, J attacks (hold to charge), K jumps (twice in the air), L dashes,
/// U / I / O cast the skills; H stuns, G knocks down, C blasts, X kills, R resurrects; Tab picks the other hero. A gamepad
/// drives it too (stick or pad, West attack, South jump, East dash, North / shoulders skills).
/// </summary>
public static class HeroGalleryScene
{
    public const string Name = "HeroGallery";

    /// <summary>The default classes: one hero per character group.</summary>
    public static readonly int[] Groups = [1, 2];

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = BuildSet(scene, "Hero Gallery UI", new Color(0.38f, 0.48f, 0.66f));
        // SpawnHeroes runs from the load callback, uses Stage without a null check and initializes
        // Combo only if one is set, so these properties are assigned before the load is started.
        var driver = set.Camera.AddComponent<HeroGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Help = set.Help;
        driver.Combo = ComboCounter.Create(set.Ui.GameObject, 470, 120);
        SpawnHeroesWhenLoaded(driver, "HeroGallery");
    }

    /// <summary>What the galleries of driven heroes share: the camera, the stage, and a UI root with a help label.</summary>
    internal readonly record struct GallerySet(GameObject Camera, MovementGalleryStage Stage, UICamera Ui, UILabel Help);

    internal static GallerySet BuildSet(Scene scene, string uiName, Color background)
    {
        // Templates and character models go into the host before the stage is built and before
        // SpawnHeroes asks CharacterModels for a model path.
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);
        CharacterModels.Install(host.Resources);
        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = background;
        cam.Transform.Position = new Vector3(0, 4.2f, -27f);
        var stage = MovementGalleryStage.Build(scene, visuals: true);
        var ui = UITools.CreateUI(1, uiName);
        var help = UITools.AddLabel(ui.GameObject, "", UIStyle.SmallSize, 1);
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(1000, 160);
        help.Effect = UILabelEffect.Shadow;
        return new GallerySet(cam, stage, ui, help);
    }

    /// <summary>Spawns the driver's heroes once the character tables have loaded.</summary>
    internal static void SpawnHeroesWhenLoaded(HeroGalleryDriver driver, string gallery)
    {
        // If the load fails, an error naming the gallery is logged and the driver keeps an empty
        // hero list, so its Update returns early and the stage stands still.
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).Then(
            () => driver.SpawnHeroes(config.Get<HeroAndMonsterConfig>()),
            e => Log.Error(gallery + ": the character tables did not load: " + e.Message));
    }
}

/// <summary>One gallery hero: its character, skills, input buffer, keyboard and pad rows, and controller.</summary>
public sealed class HeroGalleryHero
{
    internal HeroGalleryHero(int group, CharacterMovement movement, HeroGalleryCharacter character, HeroInputBuffer buffer,
        HeroKeyboardAndPadInput keys, HeroController controller)
    {
        Group = group;
        Movement = movement;
        Character = character;
        Buffer = buffer;
        Keys = keys;
        Controller = controller;
    }

    public int Group { get; }
    public CharacterMovement Movement { get; }
    public SkillCharacter Character { get; }
    public HeroInputBuffer Buffer { get; }
    public HeroKeyboardAndPadInput Keys { get; }
    public HeroController Controller { get; }
    /// <summary>
    /// Read from the controller on each access, because the machine is only relied on once Ready
    /// has fired; StepHero and ShowHelp can run earlier and test for null.
    /// </summary>
    public HeroStateMachine? Machine => Controller.HeroStateMachine;
    /// <summary>
    /// The cast gives null when the controller has no charges or charges of another type, which is
    /// why the X key and the help text go through a null check.
    /// </summary>
    public HeroCharges? Charges => Controller.Charges as HeroCharges;
}

/// <summary>Spawns the heroes, routes the keys to the selected one and steps everything once a frame.</summary>
public sealed class HeroGalleryDriver : Behaviour
{
    private readonly List<HeroGalleryHero> heroes = new();
    /// <summary>
    /// Stays a valid index into heroes: Select and Tab both wrap it by the count, and the list only
    /// grows.
    /// </summary>
    private int selected;
    /// <summary>
    /// The values behind the help text last written; null until the first write, so the first frame
    /// with a state machine fills the label.
    /// </summary>
    private (int, string, int, int?, int?, CharacterState, int)? shownKey;

    /// <summary>
    /// A small world of the driver's own, holding the combo tracking system and the one entity
    /// whose tracker it counts on; Update steps it once a frame.
    /// </summary>
    private readonly EntityWorld world = new();
    private ComboTrackingSystem? combos;
    private Entity? comboEntity;

    public MovementGalleryStage Stage { get; set; } = null!;
    public UILabel? Help { get; set; }
    public ComboCounter? Combo { get; set; }
    public ComboTrackingSystem? ComboTracking => combos;
    public Entity? ComboEntity => comboEntity;
    public IReadOnlyList<HeroGalleryHero> Heroes => heroes;
    public HeroGalleryHero? Selected => heroes.Count > 0 ? heroes[selected] : null;

    /// <summary>Whether the gallery's own keys drive the selected hero; a gallery that drives it otherwise clears it.</summary>
    public bool OwnKeys { get; set; } = true;

    /// <summary>Runs each frame before the heroes step (with the frame's time), and after them.</summary>
    public event Action<float>? BeforeHeroesStep;
    public event Action? AfterHeroesStep;

    /// <summary>Picks the hero the keys drive.</summary>
    public void Select(int index)
    {
        // The double remainder also wraps negative indexes, since C# keeps the sign: with two
        // heroes, -1 % 2 is -1, plus 2 is 1, so -1 picks the last hero. With no heroes the call
        // does nothing, which also avoids a division by zero.
        if (heroes.Count > 0) selected = ((index % heroes.Count) + heroes.Count) % heroes.Count;
    }

    public void SpawnHeroes(HeroAndMonsterConfig characters)
    {
        combos = world.SystemManager.SetSystem(new ComboTrackingSystem(), GameLoopType.Update, ComboTrackingSystem.UpdateLayer);
        comboEntity = world.CreateEntity();
        comboEntity.AddComponent(new ComboTracker());
        Combo?.Initialize(combos, comboEntity);
        // Heroes stand 8 units apart, the first at -6 and the second at 2. The step is taken only
        // after a spawn, so a group missing from the tables leaves no gap.
        var x = -6f;
        foreach (var group in HeroGalleryScene.Groups)
        {
            var id = new CharacterId(group, 1);
            if (!characters.TryGetConstantStat(id, out var kind))
            {
                Log.Warning($"HeroGallery: no hero '{id}' in the character tables");
                continue;
            }
            var movement = Stage.Spawn(kind, new Vector3(x, 0, 0), CharacterModels.PathOf(id.ToString()),
                new KV.Combat.Skills.Events.Actions.JumpAction { height = 2.2f, timeToPeak = 0.35f, timeToGround = 0.35f });
            x += 8f;
            // A group whose hero cannot be built is logged and left out of the list, and the loop
            // goes on, so the other class stays playable.
            try
            {
                var hero = MakeHero(group, kind, movement);
                heroes.Add(hero);
                // The machine exists only once the controller is ready, so the listener that feeds
                // the combo counter is attached from its promise; a failed build is logged by the
                // handler in MakeHero.
                hero.Controller.Ready.Then(() => hero.Machine!.AddEnteredListener((_, to, resumed) => CountSwing(hero, to, resumed)));
            }
            catch (Exception e)
            {
                Log.Error($"HeroGallery: hero of group {group} could not be built: {e.Message}");
            }
        }
    }

    private static HeroGalleryHero MakeHero(int group, CharacterConstantStat kind, CharacterMovement movement)
    {
        // The character and the skill set must share this one skills object: Build registers each
        // configuration in it, and MoveStep below is hung on it as well.
        var skills = new HeroGallerySkills();
        var character = new HeroGalleryCharacter(skills, movement, group);
        var set = HeroGallerySkillSet.Build(group, skills, character);
        // Jump and dash presses get the lifetimes from the character table, but at least 0.1: a
        // table value of 0 becomes 0.1, while 0.25 stays.
        var buffer = new HeroInputBuffer(() => movement.Facing, null, MathF.Max(kind.inputJumpLifetime, 0.1f), MathF.Max(kind.inputDashLifetime, 0.1f),
            Direction.Right);
        buffer.SetCharacter(character);
        var run = new HeroMovement.Move(movement);
        // Ties the move skill to live input: each call looks at the buffer, and either reports
        // false when no move is requested or runs in the buffered direction and reports true.
        skills.MoveStep = () =>
        {
            if (!buffer.IsMoveRequested()) return false;
            run.StartRun(buffer.Direction(), buffer.IsMovingBackward(), false);
            return true;
        };
        var keys = new HeroKeyboardAndPadInput(buffer);
        // Slots 0 to 2 get skill indexes 1 to 3 at level-like last part 1; these ids must match
        // the ones HeroGallerySkillSet.Build registers, or a key would ask for a skill the hero
        // does not have.
        for (var i = 0; i < 3; i++) keys.SkillSlots[i] = new SkillId(group, SkillCategory.Skill, i + 1, 1);
        var animation = new HeroAnimation(character.Player);
        var controller = new HeroController(null, buffer, animation, movement, character, set);
        var hero = new HeroGalleryHero(group, movement, character, buffer, keys, controller);
        // Charges and state machine are taken from the controller only when it is ready.
        // OnHeroBuilt comes last, after the character has its charges and debugging is on.
        controller.Ready.Then(() =>
        {
            character.Charges = hero.Charges;
            controller.HeroStateMachine!.SetDebug(true);
            controller.HeroStateMachine.OnHeroBuilt();
        }, e => Log.Error($"HeroGallery: hero of group {group} has no state machine: {e.Message}"));
        return hero;
    }

    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        var dt = host.Time.DeltaTime;
        var input = host.Input;
        // Until a hero exists nothing below runs: the stage is not stepped and neither event is
        // raised.
        if (heroes.Count == 0) return;
        var current = heroes[selected];
        if (OwnKeys)
        {
            // Tab is handled before the keys are stepped, so the newly picked hero already
            // receives this frame's input.
            if (input.GetKeyDown(Key.Tab)) selected = (selected + 1) % heroes.Count;
            current = heroes[selected];
            current.Keys.Step(input);
            if (input.GetKeyDown(Key.H)) HitInto(current, CharacterState.Stun, 1.2f);
            if (input.GetKeyDown(Key.G)) HitInto(current, CharacterState.Knockdown, 1.6f);
            if (input.GetKeyDown(Key.C)) HitInto(current, CharacterState.Blast, 1.6f);
            if (input.GetKeyDown(Key.X)) current.Charges?.RaiseDied();
            if (input.GetKeyDown(Key.R)) current.Buffer.RequestSkill(HeroGallerySkillSet.Resurrect);
        }
        // Raised after the keys and before the state machines, so input a subscriber puts into a
        // buffer is read in this same frame.
        BeforeHeroesStep?.Invoke(dt);
        // Heroes step first, so attacks they start reach the combo tracker before its world
        // updates; the stage then moves the characters, and LateUpdate follows that movement.
        foreach (var hero in heroes) StepHero(hero, dt);
        world.Update(dt);
        Stage.Step(dt);
        foreach (var hero in heroes)
        {
            hero.Character.LateUpdate(dt);
            hero.Buffer.Update(dt);
            // Buffers are ended after the machines have read them. With OwnKeys off this step is
            // left to whoever drives the buffers.
            if (OwnKeys) hero.Buffer.EndFrame();
        }
        AfterHeroesStep?.Invoke();
        if (OwnKeys) ShowHelp(current);
    }

    /// <summary>The gallery has no one to hit: each attack the selected hero starts counts as a landed hit for the combo counter.</summary>
    private void CountSwing(HeroGalleryHero hero, string state, bool resumed)
    {
        // Resumed states are skipped so that an attack returned to is not counted twice. The match
        // is case-sensitive on the state name, and swings of a hero that is not selected do not
        // count.
        if (resumed || combos is null || Selected != hero || !state.Contains("Attack", StringComparison.Ordinal)) return;
        combos.OnHit(comboEntity);
    }

    /// <summary>One frame of a hero, as the fight's systems run it: the state machine reads the buffer, then the skills advance.</summary>
    public static void StepHero(HeroGalleryHero hero, float dt)
    {
        // An exception in the state machine is logged here so that this hero's skills, the other
        // heroes and the stage still advance in the frame.
        try
        {
            hero.Machine?.Update(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        hero.Character.Update(dt);
    }

    /// <summary>What a controlling hit does to the hero: the crowd-control modifier of that state, lasting about the given time.</summary>
    public static void HitInto(HeroGalleryHero hero, CharacterState state, float seconds)
    {
        var character = hero.Character;
        // The hit point lies one unit to the character's right, whichever way it faces.
        var at = new System.Numerics.Vector2(character.Position().X + 1, character.Position().Y);
        List<KV.Combat.Skills.Modifiers.LifetimeConfig> lasting = [new KV.Combat.Skills.Modifiers.DurationInSecondsLifetimeConfig { duration = seconds }];
        // The phase shares of a knockdown (0.2, 0.05, 0.2, 0.3, 0.25) and of a blast (0.2, 0.2,
        // 0.2, 0.25, 0.15) each add up to 1, so changing one means adjusting another. For 1.6
        // seconds a knockdown rises 0.32, floats 0.08, falls 0.32, lies 0.48 and gets up in 0.4.
        // Heights and distances do not scale, and states other than these two become a stun.
        KV.Skills.Modifier modifier = state switch
        {
            CharacterState.Knockdown => new KV.Skills.Modifiers.KnockdownModifierLogic((KV.Skills.Modifiers.KnockdownModifierInfo)
                KV.Skills.Modifiers.ModifierInfoFactory.Create(new KV.Combat.Skills.Modifiers.KnockdownModifierConfig
                {
                    height = 1.5f, timeToPeak = seconds * 0.2f, floatingDuration = seconds * 0.05f, timeToGround = seconds * 0.2f, timeToLie = seconds * 0.3f,
                    lieToIdleDuration = seconds * 0.25f, distance = 1f,
                }, null), null, null, character, null, null, at),
            CharacterState.Blast => new KV.Skills.Modifiers.BlastModifierLogic((KV.Skills.Modifiers.BlastModifierInfo)
                KV.Skills.Modifiers.ModifierInfoFactory.Create(new KV.Combat.Skills.Modifiers.BlastModifierConfig
                {
                    height = 2f, timeToPeak = seconds * 0.2f, timeToGround = seconds * 0.2f, flightDistance = 2f, rollDistance = 1f,
                    rollDuration = seconds * 0.2f, timeToLie = seconds * 0.25f, lieToIdleDuration = seconds * 0.15f,
                }, null), null, null, character, null, null, at),
            _ => new KV.Skills.Modifiers.StunModifierLogic(new KV.Skills.Modifiers.StunModifierInfo(
                new KV.Combat.Skills.Modifiers.StunModifierConfig { lifetimes = lasting }, null), KV.Combat.Skills.Modifiers.WeightLevel.Light, null, null, character, null,
                null, at),
        };
        character.AddModifier(modifier);
    }

    private void ShowHelp(HeroGalleryHero hero)
    {
        if (Help is null || hero.Machine is null) return;
        var c = hero.Charges;
        // The text is rebuilt only when this key changes, which spares the formatting on idle
        // frames; a value newly added to the text needs a place here, or it would go stale.
        var key = (hero.Group, hero.Machine.CurrentStateName(), hero.Machine.Machine().StackDepth, c?.JumpCount(), c?.UsedDashCharges(),
            hero.Character.State(), hero.Machine.ComboCursorOf().Index);
        if (shownKey is { } shown && shown.Equals(key)) return;
        shownKey = key;
        var text = string.Format(CultureInfo.InvariantCulture,
            "[b]Hero Gallery[/b]  group {0}  ([FFD24A]{1}[-])   stack: {2}\njumps {3}  dash charges used {4}  character state {5}  combo next {6}\n" +
            "A/D run  W/S aim  J attack (hold: charge)  K jump  L dash  U/I/O skills  H stun  G knockdown  C blast  X die  R resurrect  Tab other hero",
            hero.Group, hero.Machine.CurrentStateName(), hero.Machine.StackDescription(), c?.JumpCount(), c?.UsedDashCharges(),
            hero.Character.State(), hero.Machine.ComboCursorOf().Current());
        Help.Text = text;
    }
}

/// <summary>The gallery heroes' equipped moves: the shipped configurations where they exist, short stand-ins where not.</summary>
internal static class HeroGallerySkillSet
{
    public static readonly SkillId Resurrect = new("0_Resurrect1_1");

    public static HeroSkillSet Build(int group, HeroGallerySkills skills, SkillCharacter character)
    {
        var resources = EngineHost.RequireCurrent().Resources;
        // Besides returning a slot, this registers the configuration under its id and clears the
        // casting requirement, so calling it matters even when the result is dropped. A missing
        // configuration is logged and gives null.
        SkillSlotConfig? Slot(SkillId id, SkillFrameConfig? frames)
        {
            if (frames is null)
            {
                Log.Warning("HeroGallery: no skill configuration for " + id);
                return null;
            }
            skills.Add(id, frames);
            character.SetCastingRequirement(id, CastingRequirement.None());
            var accept = new TimeWindow(frames.AcceptWindowStartTimeInSeconds(frames.scaleTime), frames.AcceptWindowEndTimeInSeconds(frames.scaleTime));
            // The cancel window opens where the attack state window starts and runs to the end of
            // the skill's lifetime.
            var cancel = new CancelWindow(frames.AttackStateWindowStartTimeInSeconds(frames.scaleTime), frames.Lifetime);
            return new SkillSlotConfig(id, frames, new InputWindow(accept, [InputKind.ComboAttack]), cancel);
        }
        SkillFrameConfig? Own(SkillId id) => resources.Load<SkillFrameConfig>(SkillConfigAssets.SkillConfigPath(group, id));
        SkillFrameConfig? Shared(SkillId id) => resources.Load<SkillFrameConfig>(SkillConfigAssets.UniversalSkillConfigPath(id));
        SkillFrameConfig StandIn(float seconds) => new()
        {
            lifetimeInSeconds = seconds, stateExitFrame = FrameTime.Default.ToFrames(seconds), channelingExitFrame = FrameTime.Default.ToFrames(seconds),
            eventCollection = [new KV.Combat.Skills.Events.EventCollection()],
        };
        SkillId Id(SkillCategory category, int index) => new(group, category, index, 1);

        var set = new HeroSkillSet();
        set.SpawnSkills.Add(Slot(Id(SkillCategory.Spawn, 1), StandIn(0.4f))!);
        // An hour-long lifetime keeps the run from ending by its own clock in practice.
        set.ForwardMove = Slot(Id(SkillCategory.Move, 1), StandIn(3600f))!;
        set.ForwardDash = Slot(new SkillId("0_Dash1_1"), Shared(new SkillId("0_Dash1_1")))!;
        set.AirDash = Slot(new SkillId("0_AirDash1_1"), Shared(new SkillId("0_AirDash1_1")))!;
        var jump = Slot(new SkillId("0_Jump1_1"), Shared(new SkillId("0_Jump1_1")))!;
        set.Jump = jump;
        set.SecondJump = jump;
        // Steps are added in index order and a missing one is skipped: without the second, the
        // combo runs from the first straight to the third.
        for (var i = 1; i <= 3; i++)
            if (Slot(Id(SkillCategory.NormalAttack, i), Own(Id(SkillCategory.NormalAttack, i))) is { } step) set.Combo.Add(step);
        if (Slot(Id(SkillCategory.DashAttack, 1), Own(Id(SkillCategory.DashAttack, 1))) is { } dashAttack) set.DashAttacks.Add(dashAttack);
        if (Slot(Id(SkillCategory.AirAttack, 1), Own(Id(SkillCategory.AirAttack, 1))) is { } air) set.JumpAttacks.Add(air);
        if (Slot(Id(SkillCategory.ChargedAttack, 1), Own(Id(SkillCategory.ChargedAttack, 1))) is { } charged) set.ChargedAttacks.Add(charged);
        if (Slot(Id(SkillCategory.AirChargedAttack, 1), Own(Id(SkillCategory.AirChargedAttack, 1))) is { } airCharged) set.JumpChargedAttacks.Add(airCharged);
        for (var i = 1; i <= 3; i++) Slot(Id(SkillCategory.Skill, i), Own(Id(SkillCategory.Skill, i)));
        Slot(Resurrect, Shared(Resurrect));
        return set;
    }
}
