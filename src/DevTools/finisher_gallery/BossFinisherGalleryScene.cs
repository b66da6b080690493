/*
 * Stages the last moments of a boss fight so that the finisher can be watched at once. Build makes
 * the set, the prompt label and the driver, then hands over Begin as the callback that creates the
 * fighters, the finisher controller and the event handlers. After that each Update steps the stage
 * first, reads the controller's state, switches the hero's tree on or off and steps the prompt,
 * which runs the action it was shown with. Milestones gather in Course, and the board shows the
 * newest ones.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.AI;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.AiGallery;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace KV.Dev.FinisherGallery;

/// <summary>
/// Developer scene of a boss fight's end: the hero (in its automatic mode) beats the boss down; at a fifth of its
/// health the boss's tree breaks its guard, the boss's mobs die, and the finisher is offered. F (or the on-screen
/// prompt's own countdown) makes the hero cast the finishing move that matches this boss.
/// </summary>
public static class BossFinisherGalleryScene
{
    public const string Name = "BossFinisherGallery";
    public const float AutoFinishAfter = 1.5f;

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = SkillGalleryScene.BuildSet(scene, "Finisher Gallery UI", new Color(0.34f, 0.28f, 0.40f), new Vector3(0f, 4.2f, -28f), 200, 11f);
        var prompt = UITools.AddLabel(set.Ui.GameObject, "", UIStyle.TitleSize, 2);
        prompt.Transform.LocalPosition = new Vector3(0, -250, 0);
        prompt.SetDimensions(900, 80);
        prompt.Effect = UILabelEffect.Outline;

        var driver = set.Camera.AddComponent<BossFinisherGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        driver.PromptLabel = prompt;
        SkillGalleryScene.BeginWhenTablesLoaded(Name, driver.Begin);
    }
}

/// <summary>The gallery's finisher prompt: a line on screen, F to execute, and a countdown that presses it for a hands-off run.</summary>
public sealed class GalleryFinisherPrompt(UILabel? label) : IFinisherPrompt
{
    private Action? execute;

    public bool Shown { get; private set; }
    public float ShownFor { get; private set; }
    public int Executions { get; private set; }

    public void Show(Action executeFinisher)
    {
        execute = executeFinisher;
        Shown = true;
        ShownFor = 0f;
    }

    public void Hide()
    {
        Shown = false;
        if (label is not null) label.Text = "";
    }

    /// <summary>
    /// Counts the offer's age and runs the action on a key press or once AutoFinishAfter is
    /// reached. With steps of 0.5 s the label is set to 1.0, then 0.5, and the third step reaches
    /// 1.5 s and executes without a key.
    /// </summary>
    public void Step(float dt, bool pressed)
    {
        if (!Shown) return;
        ShownFor += dt;
        if (label is not null)
            label.Text = string.Format(CultureInfo.InvariantCulture, "[FFD54F][b]FINISH HIM![/b][-]  press F  ({0:0.0})",
                MathF.Max(0f, BossFinisherGalleryScene.AutoFinishAfter - ShownFor));
        if (!pressed && ShownFor < BossFinisherGalleryScene.AutoFinishAfter) return;
        // The offer is closed before the action runs, so a Show made from inside the action is not
        // wiped out afterwards.
        Shown = false;
        if (label is not null) label.Text = "";
        Executions++;
        execute?.Invoke();
    }
}

/// <summary>Builds the boss fight, steps it and shows the finisher's course.</summary>
public sealed class BossFinisherGalleryDriver : Behaviour
{
    private readonly List<AiGalleryFighter> fighters = new();
    private string shown = "";
    /// <summary>
    /// True from the prompt's execution until the finishing move is cast. It keeps the hero's tree
    /// off in between, when Shown is already false and the tree could otherwise act again.
    /// </summary>
    private bool awaitingFinishMove;
    private int frame;

    public SkillGalleryStage Stage { get; set; } = null!;
    public UILabel? Board { get; set; }
    public UILabel? PromptLabel { get; set; }
    public BossFinisherController? Finisher { get; private set; }
    public GalleryFinisherPrompt? Prompt { get; private set; }
    public AiGalleryFighter? Hero { get; private set; }
    public AiGalleryFighter? Boss { get; private set; }
    public IReadOnlyList<AiGalleryFighter> Fighters => fighters;
    public List<string> Course { get; } = new();
    public bool FinishMoveCast { get; private set; }

    public void Begin(HeroAndMonsterConfig config)
    {
        var damage = Stage.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var events = new AiCombatEvents(Stage.World, damage);
        // The handler looks Hero up when a cast happens, not when it is attached, so it can be
        // attached here although Hero is assigned further down.
        events.SkillCast += (caster, skill) =>
        {
            if (skill.Category == SkillCategory.FinishMove && ReferenceEquals(caster, Hero?.Entity))
            {
                FinishMoveCast = true;
                Note("the hero casts its finishing move " + skill);
            }
        };
        Finisher = BossFinisherController.AttachTo(Stage.World);
        Prompt = new GalleryFinisherPrompt(PromptLabel);
        Finisher.Prompt = Prompt;
        Hero = AiGalleryFighters.Spawn(Stage, config, new CharacterId(1, 1), "A", new Vector3(-5f, 0, 0), AiGalleryScene.HeroTree, true, events, 20000);
        Boss = AiGalleryFighters.Spawn(Stage, config, new CharacterId(107, 1), "B", new Vector3(2f, 0, 0), "Boss_Kethra", false, events, 20000);
        fighters.Add(Hero);
        fighters.Add(Boss);
        for (var i = 0; i < 2; i++)
            fighters.Add(AiGalleryFighters.Spawn(Stage, config, new CharacterId(101, 1), "B", new Vector3(6f + i * 2f, 0, 0), "Melee_Basic", false, events, 3000));
        // The boss comes in beaten down to its guard-break threshold, so the gallery shows the end at once.
        Boss.Health.SetHp(Boss.Health.MaxHp / 5);
        // Needs all fighters in the list already, since only listed ones are reported to the event
        // source and to the finisher controller.
        foreach (var fighter in fighters)
        {
            events.Listen(fighter.Entity);
            Finisher.OnCreatureAdded(new EntityReadyArgs(fighter.Entity));
        }
        // The hit is told by order: damage to the boss counts once FinishMoveCast is set, and Note
        // keeps only the first such line.
        damage.DamageTaken += (_, e) =>
        {
            if (ReferenceEquals(e.target, Boss.Entity) && FinishMoveCast) Note("the finishing move hits the boss");
        };
        Note("the boss comes in at a fifth of its health");
    }

    /// <summary>
    /// Update calls this on every frame a condition holds, so a line already in Course is dropped;
    /// the list keeps the order in which things first happened.
    /// </summary>
    private void Note(string line)
    {
        if (!Course.Contains(line)) Course.Add(line);
    }

    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        var dt = host.Time.DeltaTime;
        Stage.Step(dt);
        // Begin runs by callback, so frames may pass before the controller and prompt exist; the
        // stage is stepped even then.
        if (Finisher is null || Prompt is null) return;
        if (Finisher.FinisherPending) Note("the boss's guard breaks: the finisher phase begins");
        if (Finisher.BossGuardBreakSkill is not null) Note("the boss plays its guard break; its mobs fall");
        if (Prompt.Shown) Note("the finisher is offered");
        // While the finisher is offered the hero's tree stands back, as a player would take the prompt.
        Hero?.Agent?.SetActive(!Prompt.Shown && !awaitingFinishMove);
        // The count is compared around Step because Shown also turns false on a Hide; only a
        // higher count proves that the prompt was executed.
        var executions = Prompt.Executions;
        Prompt.Step(dt, host.Input.GetKeyDown(Key.F));
        if (Prompt.Executions > executions) awaitingFinishMove = true;
        // Checked after the line above, so a cast made directly inside the prompt's action clears
        // the wait in the same frame.
        if (FinishMoveCast) awaitingFinishMove = false;
        if (frame++ % 10 == 0) Show();
    }

    private void Show()
    {
        if (Board is null || Finisher is null) return;
        var lines = "[b]Boss finisher gallery[/b]   the hero beats the boss into its guard break, then finishes it (F)\n";
        foreach (var f in fighters)
            lines += $"{f.Name}  {f.Machine?.CurrentStateName() ?? "-"}  hp {f.Health.Hp}/{f.Health.MaxHp}\n";
        lines += $"finisher: pending {Finisher.FinisherPending}, prompt {(Finisher.PromptShown ? "shown" : "hidden")}, range {MathF.Sqrt(Finisher.RangeSquared):0.#}\n";
        lines += string.Join("\n", Course.TakeLast(5));
        // Text equal to the last one is not assigned again, which spares the label a needless
        // change.
        if (lines == shown) return;
        shown = lines;
        Board.Text = lines;
    }
}
