/*
 * Assembles a complete engine scene in its constructor and advances it by a fixed 1/60 second on
 * each call to Step. Step moves the manual clock, steps the host, which runs the Fighter
 * behaviours, and then restarts effects that have died out. Each Fighter changes clips, runs
 * physics queries and moves its own label and bar, which hang under the UI root rather than under
 * the character. The scene owns its host and a temporary data directory, so callers must dispose
 * it.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Frame;

/// <summary>
/// A fight-like frame, headless: characters playing clips on a stage of boxes, three physics queries per
/// character and frame, a routine per character, looping particle systems, and a label and a bar over each
/// character that follow it on screen. The frame allocation test and the frame benchmark both run it.
/// </summary>
public sealed class FightFrameScene : IDisposable
{
    public const int StageBoxes = 41;
    public const int ParticleSystems = 10;
    private const int StageLayer = 8;
    private const int CharacterLayer = 9;

    /// <summary>
    /// Characters take these specs in turn by index modulo the length, so the sixth character
    /// (index 5) gets the first spec again.
    /// </summary>
    private static readonly CharacterRigSpec[] Cast =
    [
        new() { Group = 9001, Index = 1, Team = RigTeam.Hero, Weapon = RigWeapon.Sword, Cape = true },
        new() { Group = 9002, Index = 1, Weapon = RigWeapon.Axe, Bulk = 1.3f, Hair = false },
        new() { Group = 9003, Index = 1, Body = RigBody.Beast, Weapon = RigWeapon.None },
        new() { Group = 9004, Index = 1, Body = RigBody.Slime, Weapon = RigWeapon.None },
        new() { Group = 9005, Index = 1, Body = RigBody.Flyer, Weapon = RigWeapon.None },
    ];

    public FightFrameScene(int characters)
    {
        // A fresh GUID gives each scene its own directory, so scenes alive at the same time don't
        // share data.
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-frame", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Clock = Clock });

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 3, -18);
        cameraObject.AddComponent<Camera>().FieldOfView = 50;

        for (int i = 0; i < StageBoxes; i++)
        {
            var box = new GameObject("Stage" + i) { Layer = StageLayer };
            // Box 0 is the floor: centred at -0.5 and 1 high, its top lies at y 0, where the
            // characters stand. The others run along x from -38 to 40 at three heights,
            // alternating between z 2 and -2; box 40, for instance, sits at (40, 1.5, 2).
            box.Transform.Position = i == 0 ? new Vector3(0, -0.5f, 0) : new Vector3(-40 + i * 2, 0.5f + i % 3, i % 2 == 0 ? 2 : -2);
            box.AddComponent<BoxCollider>().Size = i == 0 ? new Vector3(200, 1, 10) : Vector3.One;
        }

        for (int i = 0; i < ParticleSystems; i++)
        {
            var fx = new GameObject("Fx" + i);
            fx.Transform.Position = new Vector3(-20 + i * 4, 1, 0);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 0.8f;
            ps.Main.StartSpeed = 2f;
            ps.Main.MaxParticles = 64;
            // At 40 a second and 0.8 seconds of life about 32 particles are alive at once, which
            // stays below the cap of 64.
            ps.Emission.RateOverTime = 40f;
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            fx.AddComponent<ParticleSystemRenderer>();
            Effects.Add(ps);
        }

        Ui = UITools.CreateUI(1);
        for (int i = 0; i < characters; i++)
        {
            var spec = Cast[i % Cast.Length];
            var model = CharacterRigBuilder.Build(spec);
            // Fifteen to a row, 2 apart, with rows 1.5 apart in depth; the integer division picks
            // the row. Index 16 lands at x -13, z 1.5.
            model.Transform.Position = new Vector3(-15 + i % 15 * 2f, 0, i / 15 * 1.5f);
            model.SetLayerRecursively(CharacterLayer);
            model.AddComponent<CapsuleCollider>();
            var label = UITools.AddLabel(Ui.Root!.GameObject, "1234", 18, 5);
            var back = UITools.AddSprite(Ui.Root!.GameObject, null, "bar_back", 3);
            back.SetDimensions(60, 8);
            var fill = UITools.AddSprite(back.GameObject, null, "bar_fill", 4);
            fill.Type = UISpriteType.Filled;
            // Same size as the backing sprite, so a full bar covers it exactly.
            fill.SetDimensions(60, 8);
            var bar = back.GameObject.AddComponent<UIProgressBar>();
            bar.ForegroundWidget = fill;
            var fighter = model.AddComponent<Fighter>();
            // Must happen before the first Step, because Update and LateUpdate use these
            // references without checking them.
            fighter.Setup(Host, i, label.Transform, bar, model.GetComponentInChildren<Kelvaron.Engine.Animation>()!);
            Characters.Add(model);
        }
    }

    /// <summary>
    /// Property initializers run before the constructor body, so this clock already exists when it
    /// is passed to the host.
    /// </summary>
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public string DataDirectory { get; }
    public UICamera Ui { get; }
    public List<GameObject> Characters { get; } = new();
    public List<ParticleSystem> Effects { get; } = new();

    /// <summary>One frame at 60 frames a second.</summary>
    public void Step()
    {
        // The clock and the host have to advance by the same amount, or time read from one would
        // drift from the other.
        Clock.Advance(1 / 60.0);
        Host.Step(1f / 60f);
        // What a fight does with its effects every frame: ask whether they still play.
        foreach (var ps in Effects)
        {
            if (!ps.IsAlive()) ps.Play();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        // Deleted only after the host is disposed. An IOException is swallowed, so a file still in
        // use leaves the directory behind instead of failing the test.
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }

    /// <summary>A character's frame: a clip now and then, three queries, and its number and bar kept over it on screen.</summary>
    [ExecutionOrder(ExecutionOrder.ScreenSpaceFollower)]
    private sealed class Fighter : Behaviour
    {
        private static readonly string[] Moves = ["Idle", "Move", "Attack1", "Hit"];
        /// <summary>
        /// Reused by each overlap query so that no array is created per frame; its length limits a
        /// query to 16 results.
        /// </summary>
        private readonly Collider[] _near = new Collider[16];
        private Transform _number = null!;
        private UIProgressBar _bar = null!;
        private Kelvaron.Engine.Animation _animation = null!;
        private EngineHost _host = null!;
        private int _index;
        private float _clock;
        private int _move;

        /// <summary>
        /// A running total over all frames. The overlap count can include the character's own
        /// capsule, which is on the queried layer.
        /// </summary>
        public int Hits { get; private set; }

        public int Pulses { get; private set; }

        protected override void Start() => StartRoutine(Pulse());

        // A routine of a fight: a step every frame, then a pause (its wait is made once and reused).
        private System.Collections.IEnumerator Pulse()
        {
            var pause = new WaitForSeconds(0.25f);
            while (true)
            {
                // Ten frames and then a quarter of a second, so at 60 frames a second a pulse
                // comes roughly every 25 frames.
                for (int i = 0; i < 10; i++) yield return null;
                Pulses++;
                yield return pause;
            }
        }

        public void Setup(EngineHost host, int index, Transform number, UIProgressBar bar, Kelvaron.Engine.Animation animation)
        {
            _host = host;
            _index = index;
            _number = number;
            _bar = bar;
            _animation = animation;
            // Staggers the clip changes: index 3 starts at 0.3 and first switches after about 0.45
            // seconds, while index 0 needs 0.75.
            _clock = index * 0.1f;
        }

        protected override void Update()
        {
            var time = _host.Time;
            _clock += time.DeltaTime;
            if (_clock > 0.75f)
            {
                _clock = 0;
                _move = (_move + 1) % Moves.Length;
                // The index shifts the sequence so neighbours play different clips. At its first
                // change _move is 1, so index 2 fades to entry 3, "Hit".
                _animation.CrossFade(Moves[(_move + _index) % Moves.Length], 0.2f);
            }
            var at = Transform.Position;
            // The mask is a bit per layer, hence the shift. Queries start one unit above the feet,
            // so the ray below begins outside the floor and meets it after one unit, well within
            // its length of 5.
            Hits += Physics.OverlapSphereNonAlloc(at + Vector3.UnitY, 1.5f, _near, 1 << CharacterLayer);
            if (Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out _, 5f, 1 << StageLayer)) Hits++;
            if (Physics.CheckSphere(at + new Vector3(1, 1, 0), 0.5f, 1 << StageLayer)) Hits++;
            // Maps the sine from -1..1 to 0..1, with the index as phase, so the bars keep changing
            // and differ from one another.
            _bar.Value = 0.5f + 0.5f * MathF.Sin((float)time.Time + _index);
        }

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            if (camera is null) return;
            var screen = camera.WorldToScreenPoint(Transform.Position + new Vector3(0, 2.2f, 0));
            // Moves the origin from the screen's corner to its middle, so a character seen at the
            // exact centre gets (0, 0). The bar then goes 20 units below the number.
            var ui = new Vector3(screen.X - _host.Screen.Width / 2f, screen.Y - _host.Screen.Height / 2f, 0);
            _number.LocalPosition = ui;
            _bar.Transform.LocalPosition = ui - new Vector3(0, 20, 0);
        }
    }
}
