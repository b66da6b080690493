using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Content.Characters;
using KV.Core.Effects;
using KV.Core.Gameplay;
using KV.Core.Mathematics;
using KV.Core.Text;
using KV.Fx;
using KV.SceneTools;

namespace KV.Dev.EffectsGallery;

/// <summary>
/// The gallery's debug and effect tools beside the hero: F9 debug shapes (the cone split, the hero's
/// skeleton), C cone or boxes, X the finishing blow's shockwave and grey screen, E a skill with its frame-synchronised
/// weapon glint, M the crystal's material motion speed, P a wisp flown point to point; a marker rides over the hero's head.
/// </summary>
public sealed class EffectsGalleryTools : Behaviour
{
    public const float ConeAhead = 3f;
    public static readonly float[] MotionSpeeds = [1f, 3f, 0f];

    private Animation? anim;
    private int speedIndex;
    private Routine? wispFlight;

    public UILabel? Help { get; set; }
    public Cone? ConeTest { get; private set; }
    public MateriaMotionModifier? Crystal { get; private set; }
    public EffectSyncWithFrameLogic? FrameEffects { get; private set; }
    public GameObject? Wisp { get; private set; }
    public WorldPositionView? Marker { get; private set; }
    public Transform[] WispStops { get; private set; } = [];
    public int Shockwaves { get; private set; }

    /// <summary>Puts the tools beside <paramref name="hero"/>, with their key help on <paramref name="ui"/>.</summary>
    public static EffectsGalleryTools Attach(GameObject hero, GameObject ui)
    {
        var tools = hero.AddComponent<EffectsGalleryTools>();
        var help = UITools.AddLabel(ui, "", UIStyle.SmallSize, 1);
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 290, 0);
        help.SetDimensions(1200, 60);
        help.Effect = UILabelEffect.Shadow;
        tools.Help = help;

        HeroFrameEffects.Attach(hero, CharacterModels.Catalog[0]);
        tools.FrameEffects = hero.GetComponentInChildren<EffectSyncWithFrameLogic>();
        hero.AddComponent<TransformHierarchyVisualizer>().color = new Color(1f, 0.9f, 0.3f);

        var at = hero.Transform.Position;
        var cone = new GameObject("ConeTest");
        cone.Transform.Position = at + new Vector3(ConeAhead, 1f, 0f);
        tools.ConeTest = cone.AddComponent<Cone>();
        tools.Crystal = MakeCrystal(at + new Vector3(6f, 2.6f, 1f));
        tools.MakeWisp(at);
        tools.Marker = MakeMarker(hero);
        return tools;
    }

    /// <summary>A small diamond over the hero's head: it follows the hero's place but keeps its own turn.</summary>
    private static WorldPositionView MakeMarker(GameObject hero)
    {
        var marker = new GameObject("HeroMarker");
        var view = marker.AddComponent<WorldPositionView>();
        view.target = hero.Transform;
        var gem = new GameObject("Gem");
        gem.Transform.SetParent(marker.Transform, false);
        gem.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
        gem.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.05f);
        gem.AddComponent<CacheRotation>().rotation = new Vector3(0f, 0f, MathF.PI / 4f);
        var renderer = gem.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = KV.Content.Templates.EffectLook.Glowing(Kelvaron.Widgets.EffectShape.Star, new Color(1f, 0.85f, 0.3f, 0.8f));
        return view;
    }

    /// <summary>A floating crystal whose colour and glow run on a material motion.</summary>
    private static MateriaMotionModifier MakeCrystal(Vector3 at)
    {
        var crystal = new GameObject("MotionCrystal");
        crystal.Transform.Position = at;
        crystal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        crystal.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var renderer = crystal.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material("Lit") { Color = new Color(0.5f, 0.9f, 1f) };
        // A stone skin that the random shift places and a scroll motion slides across the crystal.
        renderer.SharedMaterial.SetTexture(UV.MainTexture, Kelvaron.Widgets.SurfaceTextures.Stone);
        crystal.AddComponent<UV>().randomU = true;
        var controller = crystal.AddComponent<MaterialMotionController>();
        var tint = new MaterialMotion { propertyName = "_Color", propertyType = MaterialPropertyType.Color, speed = 0.5f };
        tint.gradient.ColorKeys.Add((0f, new Color(0.5f, 0.9f, 1f)));
        tint.gradient.ColorKeys.Add((0.5f, new Color(0.85f, 0.5f, 1f)));
        tint.gradient.ColorKeys.Add((1f, new Color(0.5f, 0.9f, 1f)));
        var glow = new MaterialMotion { propertyName = "_Alpha", propertyType = MaterialPropertyType.Float, speed = 0.5f };
        glow.curveX = new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.55f))
        {
            PreWrapMode = WrapMode.Loop, PostWrapMode = WrapMode.Loop,
        };
        var slide = new MaterialMotion { propertyName = UV.MainTexture, propertyType = MaterialPropertyType.TexEnv, mode = MotionMode.scroll, speed = 0.25f };
        controller.motions.Add(tint);
        controller.motions.Add(glow);
        controller.motions.Add(slide);
        return crystal.AddComponent<MateriaMotionModifier>();
    }

    private void MakeWisp(Vector3 at)
    {
        Wisp = new GameObject("GalleryWisp");
        Wisp.Transform.Position = at + new Vector3(1f, 2f, 0.5f);
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(Wisp.Transform, false);
        glow.Transform.LocalScale = new Vector3(0.2f);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = KV.Content.Templates.EffectLook.Glowing(Kelvaron.Widgets.EffectShape.Orb, new Color(1f, 0.85f, 0.5f, 0.9f));
        // The glow draws over the other see-through surfaces it passes.
        SortingLayerTool.AddTo(glow, SortingLayers.Default, 5);
        var trail = Wisp.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.15f;
        trail.StartColor = new Color(1f, 0.85f, 0.5f, 0.7f);
        trail.EndColor = new Color(1f, 0.85f, 0.5f, 0f);
        var mover = Wisp.AddComponent<ParticlePathScript2>();
        mover.pathName = "";
        WispStops = [Stop("WispStop1", at + new Vector3(3f, 3f, 0.5f)), Stop("WispStop2", at + new Vector3(6f, 1.5f, 0.5f)), Stop("WispStop3", at + new Vector3(9f, 3.2f, 0.5f))];
        mover.destinationPoints.AddRange(WispStops);
        mover.Enabled = false;
    }

    private static Transform Stop(string name, Vector3 at)
    {
        var stop = new GameObject(name);
        stop.Transform.Position = at;
        return stop.Transform;
    }

    protected override void Start() => anim = GameObject.GetComponentInChildren<Animation>();

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        var input = host.Input;
        if (input.GetKeyDown(Key.F9)) DebugShapeSwitch.Toggle();
        if (input.GetKeyDown(Key.C) && ConeTest is not null) ConeTest.drawAsCone = !ConeTest.drawAsCone;
        if (input.GetKeyDown(Key.X)) FinishBlow();
        if (input.GetKeyDown(Key.E)) PlaySkill();
        if (input.GetKeyDown(Key.M)) NextCrystalSpeed();
        if (input.GetKeyDown(Key.P)) FlyWisp();
        ShowHelp();
    }

    /// <summary>The finishing blow's look, a little ahead of the hero.</summary>
    public void FinishBlow()
    {
        FinishBlowPresentation.Play(Transform.Position + new Vector3(2f, 0f, 0f));
        Shockwaves++;
    }

    /// <summary>The hero's first skill: its glint shows on the weapon from the skill's striking frame.</summary>
    public void PlaySkill()
    {
        if (anim?["Skill1"] is not { } state) return;
        anim.Play("Skill1");
        state.Time = 0f;
    }

    public void NextCrystalSpeed()
    {
        if (Crystal is null) return;
        speedIndex = (speedIndex + 1) % MotionSpeeds.Length;
        Crystal.speed = MotionSpeeds[speedIndex] * 0.5f;
    }

    /// <summary>The wisp flies to each stop in turn, one second apiece.</summary>
    public void FlyWisp()
    {
        if (Wisp?.GetComponent<ParticlePathScript2>() is not { } mover) return;
        if (wispFlight is not null) StopRoutine(wispFlight);
        Wisp.Transform.Position = Transform.Position + new Vector3(1f, 2f, 0.5f);
        wispFlight = StartRoutine(mover.FollowPath(1f));
    }

    private void ShowHelp()
    {
        if (Help is null) return;
        Help.Text = string.Format(CultureInfo.InvariantCulture,
            "F9 debug shapes ({0})   C cone / boxes   X finishing blow   E skill glint   M crystal speed {1:0.0}   P wisp path\n" +
            "shapes {2}   glints {3}   shockwaves {4}",
            DebugShapeSwitch.Visible ? "on" : "off", Crystal?.speed ?? 0f, GizmosDisplay.Get().Shapes.Count, FrameEffects?.Tracked.Count ?? 0, Shockwaves);
    }
}
