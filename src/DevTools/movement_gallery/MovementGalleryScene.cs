/*
 * Lets a developer try the movement motions on a cast of game characters in a small obstacle
 * stage. Build sets up camera, backdrop, stage and help text, and loads the character tables,
 * after which the driver spawns the cast. Each frame the driver gives the selected character
 * motions from the keys and the others motions from a timed routine, adds a fall to those left in
 * the air, and only then steps the stage. Clips and the selection marker follow the step, since
 * they read the velocity and position it leaves behind.
 */
using KV.Combat.Skills.Events.Actions;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Characters;
using KV.Movement;
using KV.Skills;

namespace KV.Dev.MovementGallery;

/// <summary>
/// Developer scene: characters of the default data on a stage with walls, steps, crates, a ledge and a ceiling.
/// One is yours (arrows run, Space jumps, F floats, Z dashes, X rolls, B is blasted, V shakes, T teleports, Tab picks
/// the next); the others run, dash, jump, float, get blasted and roll on their own.
/// </summary>
public static class MovementGalleryScene
{
    public const string Name = "MovementGallery";

    /// <summary>The default cast of the gallery: the two heroes and four monsters.</summary>
    public static readonly string[] Cast = ["1_1", "2_1", "101_1", "104_1", "106_1", "105_1"];

    /// <summary>
    /// Templates and models are installed before anything is spawned, and the driver has its stage
    /// and label before the tables are requested, so the callback can spawn the cast whenever it
    /// runs. If the tables fail to load, the error is logged and the stage runs on without
    /// characters.
    /// </summary>
    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host); // the heroes' models take their effects from the templates
        CharacterModels.Install(host.Resources);

        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = new Color(0.42f, 0.55f, 0.72f);
        cam.Transform.Position = new Vector3(0, 4.2f, -27f);
        Backdrop(scene);

        var stage = MovementGalleryStage.Build(scene, visuals: true);
        var ui = UITools.CreateUI(1, "Movement Gallery UI");
        var help = UITools.AddLabel(ui.GameObject, "", UIStyle.SmallSize, 1);
        // With the pivot at the top left, the position below is the corner from which the text
        // runs right and down.
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(900, 120);
        help.Effect = UILabelEffect.Shadow;

        var driver = cam.AddComponent<MovementGalleryDriver>();
        driver.Stage = stage;
        driver.Help = help;
        var config = new ConfigManager(host);
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).Then(
            () => driver.SpawnCast(config.Get<HeroAndMonsterConfig>()),
            e => Log.Error("MovementGallery: the character tables did not load: " + e.Message));
    }

    /// <summary>
    /// Scenery behind the stage, as seen from the camera at z = -27: a sky quad at z = 20 and a row
    /// of hills in front of it.
    /// </summary>
    private static void Backdrop(Scene scene)
    {
        var sky = new GameObject("Sky", scene);
        sky.Transform.Position = new Vector3(0, 8, 20);
        sky.Transform.LocalScale = new Vector3(120, 40, 1);
        var r = sky.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Quad;
        r.SharedMaterial = new Material("Unlit") { Color = new Color(0.58f, 0.7f, 0.86f) };
        // The hills stand 10 apart but are 16 wide, so neighbours overlap into a ridge from x =
        // -30 to 30. The remainders vary depth, height and hue: hill 0 is 12 high at z = 14, hill
        // 1 is 14 high at z = 16.
        for (int i = 0; i < 7; i++)
        {
            var hill = new GameObject("Hill", scene);
            hill.Transform.Position = new Vector3(-30 + i * 10, -3, 14 + (i % 2) * 2);
            hill.Transform.LocalScale = new Vector3(16, 12 + (i % 3) * 2, 5);
            var h = hill.AddComponent<MeshRenderer>();
            h.Mesh = PrimitiveMesh.Sphere;
            h.SharedMaterial = new Material("Lit") { Color = Color.FromHsv(0.33f + (i % 2) * 0.03f, 0.3f, 0.5f) };
        }
    }
}

/// <summary>The gallery's keys and the cast's own little routines; it also steps the stage's fight world.</summary>
public sealed class MovementGalleryDriver : Behaviour
{
    /// <summary>
    /// Jump height shared by the keys, the routine and the jump action each character is spawned
    /// with.
    /// </summary>
    private const float Jump = 2.2f;
    private readonly List<Actor> _actors = new();
    /// <summary>
    /// Index into _actors. The character it names obeys the keys and its routine stands still,
    /// timer included, until Tab moves on.
    /// </summary>
    private int _selected;
    /// <summary>
    /// The selection the help text was last written for; -1 matches no index, so the first
    /// selection is written too.
    /// </summary>
    private int _shown = -1;
    private GameObject? _marker;

    public MovementGalleryStage Stage { get; set; } = null!;
    public UILabel? Help { get; set; }

    /// <summary>The character the keys move, or null before the cast is there.</summary>
    public CharacterMovement? Selected => _actors.Count > 0 ? _actors[_selected].Movement : null;

    public IReadOnlyList<CharacterMovement> Characters => Stage.Characters;

    /// <summary>
    /// What the driver keeps for each character. Timer is the seconds left in the current routine
    /// step, Step counts up without end and is read modulo 8, and Clip is the last clip asked for,
    /// empty at first so that the first one gets started.
    /// </summary>
    private sealed class Actor
    {
        public required CharacterMovement Movement;
        public required string Name;
        public Kelvaron.Engine.Animation? Animation;
        public string Clip = "";
        public float Timer;
        public int Step;
    }

    /// <summary>
    /// Places the cast in a row, 4 units apart from x = -11; all six end at x = 9. Meant to be
    /// called once, as each call adds to the list and makes another marker.
    /// </summary>
    public void SpawnCast(HeroAndMonsterConfig characters)
    {
        float x = -11f;
        foreach (var id in MovementGalleryScene.Cast)
        {
            // An unknown id is skipped before x moves on, so it leaves no gap in the row.
            if (!characters.TryGetConstantStat(new CharacterId(id), out var kind))
            {
                Log.Warning($"MovementGallery: no character '{id}' in the character tables");
                continue;
            }
            var jump = new JumpAction { height = Jump, timeToPeak = 0.35f, timeToGround = 0.35f };
            var m = Stage.Spawn(kind, new Vector3(x, 0, 0), CharacterModels.PathOf(id), jump);
            x += 4f;
            // Timer is worked out before the actor joins the list, so the values run 0, 0.4, 0.8
            // and so on. The offsets keep the characters from changing step all at once.
            _actors.Add(new Actor
            {
                Movement = m,
                Name = kind.name,
                Animation = m.SceneObject!.GetComponentInChildren<Kelvaron.Engine.Animation>(),
                Timer = 0.4f * _actors.Count,
            });
        }
        _marker = new GameObject("SelectedMarker");
        _marker.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        var r = _marker.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.SharedMaterial = new Material("Unlit") { Color = new Color(1f, 0.85f, 0.2f) };
    }

    /// <summary>
    /// Motions are added before the stage steps, so that step already sees them; the animation and
    /// the marker come after it to show its result.
    /// </summary>
    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        float dt = host.Time.DeltaTime;
        if (_actors.Count > 0)
        {
            var input = host.Input;
            if (input.GetKeyDown(Key.Tab)) _selected = (_selected + 1) % _actors.Count;
            for (int i = 0; i < _actors.Count; i++)
            {
                if (i == _selected) Keys(_actors[i].Movement, input);
                else Routine(_actors[i], dt);
                // Comes after the keys and the routine, so that it checks for a fall once they
                // have had their turn.
                KeepFalling(_actors[i].Movement);
            }
        }
        Stage.Step(dt);
        foreach (var a in _actors) Animate(a);
        ShowSelection();
    }

    private static void Keys(CharacterMovement m, Input input)
    {
        bool left = input.GetKey(Key.LeftArrow), right = input.GetKey(Key.RightArrow);
        // Holding both arrows counts as holding neither. The run motion is added again in every
        // frame the arrow is held.
        if (left != right)
        {
            Turn(m, left ? -1 : 1);
            m.AddMotion(RunMotion.Create());
        }
        if (input.GetKeyDown(Key.Space))
        {
            // With one direction held the jump carries the character along; otherwise it goes
            // straight up.
            m.AddMotion(left != right
                ? new MovingJumpMotion(Jump, 0.35f, 0.35f, 0f, 3.5f, true, false, false)
                : new JumpMotion(Jump, 0.35f, 0.35f, 0f, false));
        }
        if (input.GetKeyDown(Key.F)) m.AddMotion(new JumpMotion(2.8f, 0.4f, 0.45f, 0.8f, true));
        if (input.GetKeyDown(Key.Z)) m.AddMotion(new DashMotion(4f, 0.3f, 0f, false));
        if (input.GetKeyDown(Key.X)) m.AddMotion(new DeceleratingDashMotion(3f, 0.6f));
        if (input.GetKeyDown(Key.B)) m.AddMotion(new BlastMotion(2.5f, 0.4f, 0.4f, 4f, 3f, 2.5f, 0.6f));
        if (input.GetKeyDown(Key.V)) m.AddMotion(new VibrationMotion(0.2f, 0.5f, 10, false, 0f));
        if (input.GetKeyDown(Key.T)) m.AddMotion(new TeleportMotion(m.MovingDirection.X, 0, 3f));
    }

    /// <summary>What the others do by themselves, a step every second and a half.</summary>
    private static void Routine(Actor a, float dt)
    {
        var m = a.Movement;
        a.Timer -= dt;
        // Steps 0 and 4 are the running ones and need a run motion each frame, so this stands
        // before the timer check. The other steps add their motion once, on entry.
        if (a.Step % 8 is 0 or 4) m.AddMotion(RunMotion.Create());
        if (a.Timer > 0) return;
        // Restarts the full time and drops any overshoot, so a round of eight steps takes about 12
        // seconds.
        a.Timer = 1.5f;
        a.Step++;
        switch (a.Step % 8)
        {
            // Steps 0 and 4 each turn the character round and the run follows from the next frame,
            // so the two runs of a round go in opposite directions.
            case 0: Turn(m, -m.MovingDirection.X); break;
            case 1: m.AddMotion(new DashMotion(3.5f, 0.3f, 0f, false)); break;
            case 2: m.AddMotion(new JumpMotion(Jump, 0.35f, 0.35f, 0f, false)); break;
            case 3: m.AddMotion(new JumpMotion(2.8f, 0.4f, 0.45f, 0.8f, true)); break;
            case 4: Turn(m, -m.MovingDirection.X); break;
            case 5: m.AddMotion(new BlastMotion(2.5f, 0.4f, 0.4f, 4f, 3f, 2.5f, 0.6f)); break;
            case 6: m.AddMotion(new MovingJumpMotion(Jump, 0.35f, 0.35f, 0f, 3.5f, true, false, false)); break;
            default: m.AddMotion(new VibrationMotion(0.2f, 0.5f, 10, false, 0f)); break;
        }
    }

    /// <summary>
    /// Sets moving direction and facing together so that they agree. Only the sign of side counts,
    /// and 0 means right.
    /// </summary>
    private static void Turn(CharacterMovement m, float side)
    {
        float s = side < 0 ? -1 : 1;
        m.SetMovingDirection(s, 0);
        m.Face(s < 0 ? Direction.Left : Direction.Right);
    }

    /// <summary>A character that runs off an edge falls, as the hero controller makes it.</summary>
    private static void KeepFalling(CharacterMovement m)
    {
        // Nothing to do for a character that can't fall, has no controller or stands on the
        // ground.
        if (!m.IsFallable || m.Controller is null || m.IsGrounded) return;
        foreach (var motion in m.Motions)
        {
            // Fall is listed so that a falling character doesn't get a new fall each frame. The
            // others hold it back while they run: a dash over an edge, for example, gets its fall
            // only once the dash has left the motion list.
            if (motion.Type is MotionType.Fall or MotionType.StationaryJump or MotionType.MovingJump or MotionType.Blast or MotionType.Dash
                or MotionType.Teleport)
                return;
        }
        m.AddMotion(new FallMotion(m.FallGravity));
    }

    /// <summary>
    /// Picks the clip from the state after the step. In the air, upward speed gives the rising
    /// clip, and zero or downward speed the falling one; on the ground, anything up to 0.5 sideways
    /// counts as idle.
    /// </summary>
    private static void Animate(Actor a)
    {
        if (a.Animation is null) return;
        var m = a.Movement;
        string clip = !m.IsGrounded ? (m.Velocity.Y > 0 ? "JumpUpper" : "JumpFallLoop")
            : MathF.Abs(m.Velocity.X) > 0.5f ? "Move"
            : "Idle";
        // Starts a cross-fade only when the clip changes; otherwise the same fade would be
        // requested again each frame.
        if (clip == a.Clip) return;
        a.Clip = clip;
        a.Animation.CrossFade(clip, 0.12f);
    }

    /// <summary>
    /// The marker follows the character every frame, 2.9 above its position, while the help text is
    /// rewritten only when the selection has changed. Before the cast is spawned there is neither a
    /// selection nor a marker, and it returns at once.
    /// </summary>
    private void ShowSelection()
    {
        if (Selected is not { } m || _marker is null) return;
        _marker.Transform.Position = m.Position + new Vector3(0, 2.9f, 0);
        if (Help is null || _shown == _selected) return;
        _shown = _selected;
        var a = _actors[_selected];
        Help.Text = "[b]Movement gallery[/b]  -  " + a.Name + " (Tab: next)\n" +
                    "Arrows run · Space jump · F float · Z dash · X roll · B blast · V shake · T teleport";
    }
}
