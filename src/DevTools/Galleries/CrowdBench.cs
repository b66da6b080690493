using System.Diagnostics;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using KV.Content.Characters;

namespace Kelvaron.Desktop.Galleries;

/// <summary>
/// A developer scene that loads the frame the way a big fight does: <see cref="Crowd"/> of the game's character
/// models (from its model registry) fighting in place in rows on a stage of boxes with colliders, each with a
/// hit-spark particle system and the fight's own overhead HUD (pooled floating damage numbers, a health bar and a
/// trail). Each fighter makes a ray and an overlap
/// query every frame. The frame rate is left uncapped so the times are what a frame costs (each frame steps a fixed
/// 1/60 s, so a frame number is the same moment in every run); from the first frame after the start-up's code
/// warmer is done (a fight's load waits for it too), every 120 frames and on exit it logs "frame mean 9.8 ms p95
/// 12.1 ms, draw calls 74, triangles 61234".
/// </summary>
public static class CrowdBench
{
    public const string SceneName = "CrowdBench";
    public const int DefaultCrowd = 30;

    /// <summary>The most fighters the bench builds: past a few hundred rigs with their particles and labels it measures memory, not the frame.</summary>
    public const int MaxCrowd = 500;

    /// <summary>Fighters on the stage (the command line's --crowd).</summary>
    public static int Crowd { get; set; } = DefaultCrowd;

    private const float ColumnSpacing = 1.7f;
    private const float RowSpacing = 2.2f;

    private static readonly string[] Moves = ["Attack1", "Attack2", "Attack3", "Skill1", "Attack1", "Stagger_Soft"];

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        host.Time.TargetFrameRate = 0; // measure the frame, not the pacing
        // Every frame steps the fighters by a fixed 1/60 s (the frames are timed by the wall clock all the same),
        // so two runs show the same moment at the same frame and their screenshots can be compared pixel by pixel.
        host.Time.CaptureFrameRate = 60;
        GameRandom.InitState(1); // the overhead numbers draw their sideways jitter from the shared source
        KV.Content.Templates.GameTemplates.Install(host); // the heroes' models take their effects from the templates
        CharacterModels.Install(host.Resources);
        int count = Math.Max(1, Crowd);
        int rows = count <= 12 ? 2 : count <= 40 ? 3 : 5;
        int columns = (count + rows - 1) / rows;
        float width = columns * ColumnSpacing;

        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = new Color(0.40f, 0.50f, 0.66f);
        float depth = (rows - 1) * RowSpacing;
        float distance = Math.Max(11f, width * 0.95f + 2f);
        cam.Transform.Position = new Vector3(0, 2.2f + distance * 0.12f, -distance + depth * 0.3f);
        cam.Transform.Rotation = EulerMath.FromEuler(8f, 0, 0);

        Stage(scene, width + 8f, depth);

        var hud = KV.Dev.FightHudGallery.StandaloneFightHud.Create(scene);
        var models = CharacterModels.Catalog;
        var fighters = new List<Fighter>(count);
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            var spec = models[i % models.Count];
            var model = host.Resources.Instantiate(CharacterModels.PathOf(spec), null);
            if (model is null)
            {
                Log.Error($"CrowdBench: no character model at {CharacterModels.PathOf(spec)}");
                continue;
            }
            float x = -width / 2 + (column + 0.5f) * ColumnSpacing;
            float z = row * RowSpacing;
            bool facingLeft = column % 2 == 1;
            model.Transform.Position = new Vector3(x, 0, z);
            // Turning by 180° less twice the rig's view turn mirrors the figure: it faces left, still towards the camera.
            if (facingLeft) model.Transform.Rotation = EulerMath.FromEuler(0, 180f - 2 * CharacterRigBuilder.ViewYaw, 0);
            // The model's own body capsule when it has one.
            var collider = model.GetComponent<CapsuleCollider>() ?? model.AddComponent<CapsuleCollider>();
            collider.IsTrigger = false;
            collider.Radius = 0.35f;
            collider.Height = 1.8f;
            collider.Center = new Vector3(0, 0.9f, 0);
            var fighter = model.AddComponent<Fighter>();
            fighter.Camera = camera;
            fighter.Seed = i;
            fighter.Height = spec.Scale * (spec.Team == RigTeam.Boss ? 2.6f : 2.0f);
            fighter.Sparks = Sparks(model, (uint)i + 1);
            fighter.Hud = hud;
            fighter.HudEntity = hud.Track(model, 5000, fighter.Height);
            fighters.Add(fighter);
        }
        for (int i = 0; i < fighters.Count; i++)
        {
            // Neighbours in a row face each other.
            int partner = i % 2 == 0 ? i + 1 : i - 1;
            if (partner < fighters.Count && i / columns == partner / columns) fighters[i].Opponent = fighters[partner];
        }
        cam.AddComponent<FrameMeter>();
    }

    private static void Stage(Scene scene, float width, float depth)
    {
        // The camera backs away as the crowd widens: the sky grows with it so it always reaches the top.
        Block(scene, "Sky", PrimitiveMesh.Quad, new Vector3(0, 8, depth + 26), new Vector3(width * 3, 30 + width * 1.5f, 1), new Color(0.55f, 0.66f, 0.82f), "Unlit", collide: false);
        Block(scene, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.1f, depth / 2), new Vector3(width + 20, 0.2f, depth + 10), new Color(0.42f, 0.56f, 0.34f), surface: SurfaceTextures.Grass);
        float soil = 12f + width;
        Block(scene, "Soil", PrimitiveMesh.Box, new Vector3(0, -0.2f - soil / 2, depth / 2 + 0.05f), new Vector3(width + 20, soil, depth + 9.8f), new Color(0.38f, 0.29f, 0.24f), surface: SurfaceTextures.Stone);
        Block(scene, "Back wall", PrimitiveMesh.Box, new Vector3(0, 1.5f, depth + 4), new Vector3(width + 20, 3f, 0.5f), new Color(0.46f, 0.44f, 0.5f), surface: SurfaceTextures.Brick);
        for (int i = 0; i < 16; i++)
        {
            float x = -width / 2 - 2 + i * (width + 4) / 15f;
            Block(scene, "Crate", PrimitiveMesh.Box, new Vector3(x, 0.4f, depth + 3f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.66f, 0.5f, 0.32f), surface: SurfaceTextures.Bark);
            Block(scene, "Pillar", PrimitiveMesh.Cylinder, new Vector3(x + 0.9f, 1.2f, depth + 3.3f), new Vector3(0.4f, 1.2f, 0.4f), new Color(0.6f, 0.58f, 0.62f), surface: SurfaceTextures.Metal);
        }
        for (int i = 0; i < 8; i++)
        {
            Block(scene, "Bush", PrimitiveMesh.Sphere, new Vector3(-width / 2 - 6 + i * (width + 12) / 7f, 0.5f, depth + 6f), new Vector3(2.4f, 1.8f, 1.6f),
                Color.FromHsv(0.32f + (i % 3) * 0.03f, 0.45f, 0.5f), collide: false);
        }
    }

    private static void Block(Scene scene, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Color color, string shader = "Lit", bool collide = true, string? surface = null)
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(shader) { Color = color };
        // The stage's surfaces are textured as the maps' are, so the bench pays what a fight's scenery costs.
        if (surface is not null) r.SharedMaterial.SetTexture(SurfaceTextures.TextureProperty, surface);
        if (collide) go.AddComponent<BoxCollider>();
    }

    private static ParticleSystem Sparks(GameObject model, uint seed)
    {
        var go = new GameObject("sparks");
        go.Transform.SetParent(model.Transform, false);
        go.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = seed;
        // Playing with no emission rate: hits emit bursts, and a playing system ages and ends its particles.
        ps.Main.StartLifetime = new MinMaxCurve(0.25f, 0.45f);
        ps.Main.StartSpeed = new MinMaxCurve(1.5f, 3.5f);
        ps.Main.StartSize = new MinMaxCurve(0.04f, 0.09f);
        ps.Main.StartColor = new Color(1f, 0.85f, 0.45f);
        ps.Main.StartColorMax = new Color(1f, 0.5f, 0.2f);
        ps.Main.GravityModifier = 0.4f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 0;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.1f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(new Color(1, 1, 1, 1), new Color(1, 0.4f, 0.1f, 0));
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.Material.SetTexture(Kelvaron.Widgets.ParticleImages.TextureProperty, Kelvaron.Widgets.ParticleImages.Spark);
        r.RenderMode = ParticleSystemRenderMode.Stretch;
        r.VelocityScale = 0.08f;
        return ps;
    }

    /// <summary>Plays attack clips in turn at its opponent; hits flash, spark, show a number and take health.</summary>
    private sealed class Fighter : Behaviour
    {
        private readonly Collider[] _nearby = new Collider[8];
        private Engine.Animation? _anim;
        private Random _random = new();
        private float _nextMove;
        private float _flash;
        private int _move;
        private SurfaceRenderer[] _renderers = [];

        public Camera Camera { get; set; } = null!;
        public Fighter? Opponent { get; set; }
        public ParticleSystem? Sparks { get; set; }
        public KV.Dev.FightHudGallery.StandaloneFightHud? Hud { get; set; }
        public Kelvaron.Ecs.Entity? HudEntity { get; set; }
        public int Seed { get; set; }
        public float Height { get; set; } = 2f;

        protected override void Start()
        {
            _random = new Random(Seed);
            _anim = GameObject.GetComponentInChildren<Engine.Animation>();
            _renderers = GameObject.GetComponentsInChildren<SurfaceRenderer>().ToArray();
            _nextMove = (float)_random.NextDouble() * 1.5f;
            _move = Seed % Moves.Length;
        }

        protected override void Update()
        {
            var host = EngineHost.RequireCurrent();
            float dt = host.Time.DeltaTime;
            var pos = Transform.Position;
            // What a fighter asks of physics each frame: the ground below it and who is within reach.
            Physics.Raycast(pos + new Vector3(0, 1f, 0), -Vector3.UnitY, out _, 3f);
            Physics.OverlapSphereNonAlloc(pos + new Vector3(0, 1f, 0), 1.2f, _nearby);

            _nextMove -= dt;
            if (_nextMove <= 0 && _anim is not null)
            {
                var clip = Moves[_move];
                _move = (_move + 1) % Moves.Length;
                _anim.CrossFade(clip, 0.1f);
                _anim.CrossFadeQueued("Idle", 0.15f);
                _nextMove = 1.1f + (float)_random.NextDouble() * 0.8f;
                if (clip != "Stagger_Soft") Opponent?.TakeHit(_random.Next(0, KV.Dev.FightHudGallery.StandaloneFightHud.HitsPerFighter));
            }

            if (_flash > 0)
            {
                _flash = Math.Max(0, _flash - dt * 4f);
                for (int i = 0; i < _renderers.Length; i++) _renderers[i].Flash = _flash;
            }
        }

        private void TakeHit(int which)
        {
            _flash = 1f;
            Sparks?.Emit(10);
            if (Hud is not null && HudEntity is not null) Hud.Hit(HudEntity, which);
        }
    }

    /// <summary>Frame times over the last 120 frames, and what the renderer drew in the last one.</summary>
    private sealed class FrameMeter : Behaviour
    {
        private const int Window = 120;
        private readonly float[] _times = new float[Window];
        private readonly float[] _sorted = new float[Window];
        private readonly Stopwatch _clock = new();
        private int _count;
        private int _windows;

        protected override void Update()
        {
            if (!_clock.IsRunning)
            {
                // A fight's load waits for the start-up's code warmer (its compiling and its collections are a
                // once-a-run cost, not the crowd's), so the meter does too; with no warmer it starts at frame 2.
                var host = EngineHost.RequireCurrent();
                if (host.Time.FrameCount < 2 || host.WarmingUp?.Invoke() == true) return;
                Log.Info(FormattableString.Invariant($"CrowdBench: the frames are timed from frame {host.Time.FrameCount}, the start-up's code warmer done"));
                _clock.Start();
                return;
            }
            _times[_count++] = (float)_clock.Elapsed.TotalMilliseconds;
            _clock.Restart();
            if (_count == Window) Report(Window);
        }

        protected override void OnApplicationQuit()
        {
            // On a window boundary the last full window is reported again, so an exit always leaves a line.
            if (_count > 0) Report(_count);
            else if (_windows > 0) Report(Window);
        }

        private void Report(int n)
        {
            _windows++;
            Array.Copy(_times, _sorted, n);
            Array.Sort(_sorted, 0, n);
            float sum = 0;
            for (int i = 0; i < n; i++) sum += _sorted[i];
            float p95 = _sorted[Math.Min(n - 1, (int)MathF.Ceiling(n * 0.95f) - 1)];
            var stats = RenderStats.Of(EngineHost.RequireCurrent());
            Log.Info(FormattableString.Invariant($"frame mean {sum / n:0.0} ms p95 {p95:0.0} ms, draw calls {stats.DrawCalls}, triangles {stats.Triangles}"));
            _count = 0;
        }
    }
}
