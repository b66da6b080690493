/*
 * Builds a developer scene in which one call to Build creates the camera, the backdrop, a row of
 * animated models, three effects and an unseen walking target for the camera. The private
 * behaviours then carry the scene on frame by frame: ClipCycler steps each model through the
 * shared Showcase list, Walker moves the camera's target, Flicker redraws the bolt and GalleryKeys
 * answers the keyboard. Build sets their properties right after adding them, since their Start and
 * Update read those values later. GalleryKeys finds the shake, fade and cinematics components on
 * its own object, so all of them sit on the camera.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Galleries;

/// <summary>
/// A developer scene to look at the character rigs: the gallery's cast in a row, each playing its clips in turn,
/// a trail on the first hero's weapon, particles, and the 2D camera rig following a walker between numeric
/// boundaries (Space shakes the camera, F fades it, C plays a cinematic onto the boss).
/// </summary>
public static class RigGallery
{
    private const float Spacing = 2.6f;

    /// <summary>
    /// Clip names in playing order, shared by every ClipCycler. A rig need not have them all: a
    /// name it lacks is passed over in Next.
    /// </summary>
    private static readonly string[] Showcase =
    [
        "Idle", "Move", "Attack1", "Attack2", "Attack3", "Attack4", "Skill1", "Stagger_Hard", "JumpUpper", "JumpFallLoop",
        "JumpFall2Idle", "Knockdown_Upper", "Knockdown_Fall2Lie", "Knockdown_LieLoop", "Knockdown_Lie2Idle", "Stun", "Victory", "Die", "Spawn",
    ];

    /// <summary>
    /// Program finds this builder by the attribute's name and looks only at static methods;
    /// developerOnly makes it refuse the scene as a start scene without --developer.
    /// </summary>
    [SceneBuilder("RigGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = new Color(0.36f, 0.46f, 0.62f);
        cam.Transform.Position = new Vector3(0, 1.6f, -13f);

        Backdrop(scene);

        var cast = new GameObject("Cast", scene);
        // The place in this list sets a model's position and its first clip, and decides whose
        // weapon gets the trail.
        var order = new[] { (1, 1), (1100, 1), (1200, 1), (1101, 1), (2, 1), (1102, 1), (1103, 1), (3, 1), (1104, 1), (1201, 1) };
        // Centres the row on x = 0: ten entries have nine gaps, so x0 = -9 * 2.6 / 2 = -11.7 and
        // the last model stands at 11.7.
        float x0 = -(order.Length - 1) * Spacing / 2f;
        Transform? heroWeapon = null;
        Transform? boss = null;
        for (int i = 0; i < order.Length; i++)
        {
            var (g, n) = order[i];
            var model = GalleryCast.Build(g, n, cast.Transform);
            // A model that cannot be built leaves a gap in the row, because positions count from i
            // and not from the models made.
            if (model is null) continue;
            model.Transform.LocalPosition = new Vector3(x0 + i * Spacing, 0, 0);
            var cycler = model.AddComponent<ClipCycler>();
            // Three clips apart, so neighbours show different moves. The cycler wraps the value:
            // with 19 names, i = 7 gives 21 and starts at index 2, Attack1.
            cycler.Offset = i * 3;
            // Keeps the first Weapon_M found along the row; later models are not searched once
            // there is one.
            heroWeapon ??= model.Transform.FindDescendant("Weapon_M");
            if (g == 1200) boss = model.Transform;
        }

        if (heroWeapon is not null)
        {
            var tip = new GameObject("trailTip", scene);
            tip.Transform.SetParent(heroWeapon, false);
            // Holds the trail's emitter 0.75 along the weapon's own x axis, so it sweeps with the
            // swing instead of turning on the spot at the weapon's origin.
            tip.Transform.LocalPosition = new Vector3(0.75f, 0, 0);
            var trail = tip.AddComponent<TrailRenderer>();
            trail.Time = 0.25f;
            trail.StartWidth = 0.18f;
            trail.EndWidth = 0f;
            trail.StartColor = new Color(1f, 0.85f, 0.5f, 0.9f);
            trail.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        }

        Campfire(scene, new Vector3(x0 - 2.2f, 0, 0.6f));
        var sparkle = Sparkles(scene, new Vector3(x0 + 2 * Spacing, 2.6f, 0));
        _ = sparkle;
        Bolt(scene, new Vector3(x0 + 3 * Spacing - 1, 3.6f, 0.5f));

        // The camera rig follows a walker between the row's ends.
        var walker = new GameObject("walker", scene);
        // The walker has no renderer and serves only as the point to follow. It starts at -11.7 +
        // 1.6 * 2.6 = -7.54, inside its range of -11.7 to 11.7.
        walker.Transform.Position = new Vector3(x0 + 1.6f * Spacing, 1.2f, 0);
        var walk = walker.AddComponent<Walker>();
        walk.Left = x0;
        walk.Right = -x0;
        var rig = cam.AddComponent<CameraRig2D>();
        rig.AddCameraTarget(walker.Transform, 1f, 0.3f);
        rig.HorizontalFollowSmoothness = 0.35f;
        var bounds = cam.AddComponent<CameraRig2DNumericBoundaries>();
        // The limits are -15.2 and 13.7. The left one reaches further past the row because the
        // campfire burns at -13.9.
        bounds.LeftBoundary = x0 - 3.5f;
        bounds.RightBoundary = -x0 + 2f;
        cam.AddComponent<CameraRig2DShake>();
        cam.AddComponent<CameraRig2DFade>();
        var cine = cam.AddComponent<CameraRig2DCinematics>();
        var keys = cam.AddComponent<GalleryKeys>();
        // Stays null when no model of group 1200 was built; the C key then does nothing.
        keys.Boss = boss;
        // Puts the camera at the walker at once, so the smoothed follow does not begin with a long
        // glide from x = 0.
        rig.MoveCameraInstantlyToPosition(new Vector2(walker.Transform.Position.X, 1.6f));
        _ = cine;
    }

    private static void Backdrop(Scene scene)
    {
        Box(scene, "Sky", PrimitiveMesh.Quad, new Vector3(0, 6, 30), new Vector3(120, 26, 1), new Color(0.55f, 0.66f, 0.82f), "Unlit");
        for (int i = 0; i < 9; i++)
        {
            float x = -32 + i * 8f;
            // The remainders of i vary depth, height and brightness in a fixed pattern, so the
            // ridge looks uneven yet is the same on every run: z is 22 or 25, and the height scale
            // 14, 17 or 20.
            Box(scene, "Mountain", PrimitiveMesh.Sphere, new Vector3(x, -3f, 22 + (i % 2) * 3), new Vector3(16, 14 + (i % 3) * 3, 6),
                Color.FromHsv(0.62f, 0.28f, 0.52f + (i % 2) * 0.05f));
        }
        for (int i = 0; i < 12; i++)
        {
            float x = -24 + i * 4.4f;
            Box(scene, "Trunk", PrimitiveMesh.Cylinder, new Vector3(x, 0.9f, 9), new Vector3(0.35f, 0.9f, 0.35f), new Color(0.33f, 0.25f, 0.22f));
            Box(scene, "Crown", PrimitiveMesh.Sphere, new Vector3(x, 2.8f, 9), new Vector3(2.4f, 2.8f, 2.4f), Color.FromHsv(0.36f + (i % 3) * 0.03f, 0.42f, 0.46f));
        }
        // On a box mesh of one unit a side, 0.2 high and centred at -0.1 puts the top at y = 0,
        // where the models stand. The soil below then begins at -0.2, where this box ends.
        Box(scene, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.1f, 2f), new Vector3(70, 0.2f, 14), new Color(0.40f, 0.55f, 0.34f));
        Box(scene, "Soil", PrimitiveMesh.Box, new Vector3(0, -1.2f, 2.05f), new Vector3(70, 2f, 13.8f), new Color(0.38f, 0.29f, 0.24f));
    }

    private static void Campfire(Scene scene, Vector3 at)
    {
        Box(scene, "Log", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.08f, 0), new Vector3(0.16f, 0.35f, 0.16f), new Color(0.35f, 0.22f, 0.14f))
            .Transform.Rotation = EulerMath.FromEuler(0, 30, 90);
        var fire = new GameObject("fire", scene);
        fire.Transform.Position = at + new Vector3(0, 0.15f, 0);
        fire.Transform.Rotation = EulerMath.FromEuler(-90, 0, 0); // cone along +y
        var ps = fire.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMaxCurve(0.8f, 1.6f);
        ps.Main.StartSize = new MinMaxCurve(0.15f, 0.35f);
        ps.Main.StartColor = new Color(1f, 0.75f, 0.3f);
        ps.Main.StartColorMax = new Color(1f, 0.4f, 0.1f);
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // With lives of 0.5 to 0.9 s, 40 a second keeps roughly 20 to 36 flames alive.
        ps.Emission.RateOverTime = 40f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Radius = 0.2f;
        ps.Shape.Angle = 12f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(new Color(1, 1, 1, 1), new Color(1, 0.3f, 0.1f, 0));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0, 1, 1, 0.3f);
        fire.AddComponent<ParticleSystemRenderer>();
    }

    private static ParticleSystem Sparkles(Scene scene, Vector3 at)
    {
        var go = new GameObject("sparkles", scene);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSpeed = new MinMaxCurve(0.3f, 1.2f);
        ps.Main.StartSize = new MinMaxCurve(0.05f, 0.12f);
        ps.Main.StartColor = new Color(0.6f, 0.9f, 1f);
        ps.Main.GravityModifier = 0.05f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 15f;
        // The burst fills the cloud at time 0; after that 15 a second living 1.2 s keep about 18
        // sparkles in the air.
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 20));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.6f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(new Color(1, 1, 1, 1), new Color(0.5f, 0.7f, 1f, 0));
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = ParticleSystemRenderMode.Stretch;
        r.VelocityScale = 0.15f;
        return ps;
    }

    private static void Bolt(Scene scene, Vector3 at)
    {
        var go = new GameObject("bolt", scene);
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.09f;
        line.EndWidth = 0.03f;
        line.StartColor = new Color(0.7f, 0.85f, 1f);
        line.EndColor = new Color(0.4f, 0.5f, 1f, 0.6f);
        // The line gets its points from Flicker, which looks for the LineRenderer on this same
        // object. The object itself stays unplaced, as Origin alone carries the position.
        go.AddComponent<Flicker>().Origin = at;
    }

    private static GameObject Box(Scene scene, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Color color, string shader = "Lit")
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Each call makes its own material, so one object's colour can be changed without tinting
        // the others.
        r.SharedMaterial = new Material(shader) { Color = color };
        return go;
    }

    /// <summary>Plays the showcase clips one after another, each for its length (loops for a second and a half).</summary>
    private sealed class ClipCycler : Behaviour
    {
        private Engine.Animation? _anim;
        private int _index;
        /// <summary>
        /// Seconds until the next clip; zero or less makes Update call Next.
        /// </summary>
        private float _left;

        public int Offset { get; set; }

        protected override void Start()
        {
            _anim = GameObject.GetComponentInChildren<Engine.Animation>();
            // Offset must not be negative, since the remainder would keep the sign and fall
            // outside the list.
            _index = Offset % Showcase.Length;
            Next();
        }

        protected override void Update()
        {
            if (_anim is null) return;
            _left -= EngineHost.RequireCurrent().Time.DeltaTime;
            if (_left <= 0) Next();
        }

        private void Next()
        {
            if (_anim is null) return;
            var name = Showcase[_index];
            // Moves on before the lookup below. When the rig lacks the clip, _left stays at or
            // under zero and the next Update tries the following name, so a missing clip costs one
            // frame and cannot hold up the cycle.
            _index = (_index + 1) % Showcase.Length;
            var state = _anim[name];
            if (state is null) return;
            // A state still enabled is stopped first, so the cross-fade does not pick it up half
            // played.
            if (state.Enabled) _anim.Stop(name);
            _anim.CrossFade(name, 0.12f);
            bool loops = state.Clip.WrapMode == WrapMode.Loop;
            // A loop has no end to wait for and gets a fixed time. Other clips run their length
            // plus a short hold, longer for Die so the final pose can be seen: a clip of 0.6 s
            // lasts 0.65 s, or 1.4 s as Die.
            _left = loops ? 1.5f : state.Length + (name == "Die" ? 0.8f : 0.05f);
        }
    }

    private sealed class Walker : Behaviour
    {
        public float Left { get; set; }
        public float Right { get; set; }
        private float _dir = 1;

        protected override void Update()
        {
            var p = Transform.Position;
            p.X += _dir * 1.6f * EngineHost.RequireCurrent().Time.DeltaTime;
            // The turn takes effect on the next frame, so the walker may pass an end by one step.
            // Left must be below Right; a crossing of 23.4 units at 1.6 a second takes about 14.6
            // s.
            if (p.X > Right) _dir = -1;
            if (p.X < Left) _dir = 1;
            Transform.Position = p;
        }
    }

    private sealed class Flicker : Behaviour
    {
        /// <summary>
        /// The fixed seed gives the same run of bolt shapes each time the scene is opened.
        /// </summary>
        private readonly Random _random = new(5);
        private float _next;
        public Vector3 Origin { get; set; }

        protected override void Update()
        {
            _next -= EngineHost.RequireCurrent().Time.DeltaTime;
            if (_next > 0) return;
            // Starts at zero, so the first Update draws the bolt at once; after that the shape
            // holds for 0.08 s, about five frames at 60 a second.
            _next = 0.08f;
            var line = GetComponent<LineRenderer>()!;
            var points = new List<Vector3>();
            for (int i = 0; i < 8; i++)
            {
                float t = i / 7f;
                // Eight points run from Origin to 2.2 right and 1.1 down, each moved up or down by
                // at most 0.175. The ends jitter too: the last lies between -1.275 and -0.925 in
                // y.
                points.Add(Origin + new Vector3(t * 2.2f, -t * 1.1f + (float)(_random.NextDouble() - 0.5) * 0.35f, 0));
            }
            line.SetPositions(points);
        }
    }

    private sealed class GalleryKeys : Behaviour
    {
        public Transform? Boss { get; set; }

        protected override void Update()
        {
            var input = EngineHost.RequireCurrent().Input;
            if (input.GetKeyDown(Key.Space)) GetComponent<CameraRig2DShake>()?.Shake(new Vector2(0.35f, 0.25f), 0.5f, 12, 40f, true, new Vector3(0, 0, 1.5f), 0.1f);
            if (input.GetKeyDown(Key.F))
                GetComponent<CameraRig2DFade>()?.Fade(1.2f, Color.Black, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)));
            // A press while the cinematic plays is ignored, so its target list is not changed
            // under it.
            if (input.GetKeyDown(Key.C) && Boss is not null && GetComponent<CameraRig2DCinematics>() is { IsPlaying: false } cine)
            {
                // Without the clear, each further press would add the boss to the list once more.
                cine.CinematicTargets.Clear();
                cine.AddCinematicTarget(Boss, 0.7f, 1.2f, 1.6f, EaseType.EaseInOut).Offset = new Vector2(0, 1.5f);
                cine.Play();
            }
        }
    }
}
