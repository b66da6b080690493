using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Skills.Events.Actions;
using KV.Content.Characters;
using KV.Core.Effects;
using KV.Core.Gameplay;
using KV.Core.Text;
using KV.Skills;

namespace KV.Dev.EffectsGallery;

/// <summary>
/// Developer scene: the hero on the forest stage with the fight's presentation tools. A / D walk (the camera
/// follows and the backdrop layers drift by their parallax share), L dashes (afterimages), J slashes (the grass in
/// reach is cut), R brings the cut tufts back, F switches the frame-rate readout's colours off and on.
/// </summary>
public static class EffectsGalleryScene
{
    public const string Name = "EffectsGallery";
    public const string HeroModel = "Characters/Group_1/1/1_1";

    /// <summary>Far enough from the left wall that the camera follows the hero from the first step.</summary>
    public const float StartX = 12f;

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);
        var resources = host.Resources;
        var rigRoot = resources.Instantiate("Maps/Map1/Camera/Side_Default")!;
        var terrain = resources.Instantiate("Maps/Map1/Terrain/Forest")!;
        var hero = CharacterRigBuilder.Build(CharacterModels.Catalog[0]);
        hero.Name = "Hero";
        hero.Transform.Position = new Vector3(StartX, 0f, 0f);
        hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rigRoot.GetComponent<CameraRig2D>()!.AddCameraTarget(hero.Transform);

        var ui = UITools.CreateUI(1, "Effects Gallery UI");
        var help = UITools.AddLabel(ui.GameObject, "", UIStyle.SmallSize, 1);
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(1200, 120);
        help.Effect = UILabelEffect.Shadow;
        var readout = KV.Content.Templates.FightHudTemplates.FrameRateReadout(ui.GameObject);

        var driver = hero.AddComponent<EffectsGalleryDriver>();
        driver.Help = help;
        driver.Readout = readout.GetComponent<FPSUI>();
        driver.Layers = terrain.GetComponentsInChildren<CameraFollowTarget>();
        driver.Shadow = DashShadowLogic.Attach(hero, DashConfig());
        EffectsGalleryTools.Attach(hero, ui.GameObject);
    }

    /// <summary>The afterimages of the game's own dash: its copies, rate and window.</summary>
    private static VfxAction.DashShadowVfx DashConfig()
    {
        var config = new VfxAction.DashShadowVfx
        {
            shadowPrefab = CharacterModels.ShadowPath(HeroModel), maxShadow = 4, spawnRate = 20, shadowTtl = 6, bodyMat = true,
            bodyRendererName = "Renderer", weaponRendererName = "",
        };
        config.frameDatas.Add(new VfxAction.ShadowFrameData { anim = "Dash", start = 0, end = 9 });
        return config;
    }
}

/// <summary>Walks, dashes and slashes the gallery's hero on the keys and shows what each tool is doing.</summary>
public sealed class EffectsGalleryDriver : Behaviour
{
    public const float WalkSpeed = 6f;
    public const float DashSpeed = 16f;
    public const float SlashReach = 2f;

    private Animation? anim;
    private float dashLeft;
    private int facing = 1;
    private FpsColorStep[] steps = [];
    private readonly List<Mowing> tufts = new();

    public UILabel? Help { get; set; }
    public FPSUI? Readout { get; set; }
    public IReadOnlyList<CameraFollowTarget> Layers { get; set; } = [];
    public DashShadow? Shadow { get; set; }

    /// <summary>Tufts cut by a slash in this scene.</summary>
    public int Cut { get; private set; }

    protected override void Start()
    {
        anim = GameObject.GetComponentInChildren<Animation>();
        if (EngineHost.Current is { } host) tufts.AddRange(host.FindObjectsOfType<Mowing>());
    }

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        var input = host.Input;
        var dt = host.Time.DeltaTime;
        var dx = (input.GetKey(Key.D) || input.GetKey(Key.RightArrow) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.LeftArrow) ? 1 : 0);
        if (dx != 0) Face(dx);
        if (input.GetKeyDown(Key.L) && dashLeft <= 0f)
        {
            dashLeft = 0.3f;
            anim?.Play("Dash");
            if (anim?["Dash"] is { } state) state.Time = 0f;
        }
        if (input.GetKeyDown(Key.J)) Slash();
        if (input.GetKeyDown(Key.R)) Regrow();
        if (input.GetKeyDown(Key.F) && Readout is not null) (Readout.colorSteps, steps) = (steps, Readout.colorSteps);
        var speed = dashLeft > 0f ? DashSpeed * facing : dx * WalkSpeed;
        dashLeft -= dt;
        var p = Transform.Position;
        Transform.Position = p with { X = Math.Clamp(p.X + speed * dt, -3f, 90f) };
        if (dashLeft <= 0f && anim is not null && !anim.IsPlaying("Attack1") && !anim.IsPlaying("Skill1"))
        {
            var clip = dx != 0 ? "Move" : "Idle";
            if (!anim.IsPlaying(clip)) anim.CrossFade(clip, 0.1f);
        }
        ShowHelp();
    }

    private void Face(int dx)
    {
        facing = dx;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dx > 0 ? MathF.PI / 2f : -MathF.PI / 2f);
    }

    /// <summary>A slash cuts the tufts in front of the hero within its reach, as a hit shape of the fight does.</summary>
    public void Slash()
    {
        if (anim?["Attack1"] is not null) anim.Play("Attack1");
        var x = Transform.Position.X;
        foreach (var tuft in tufts)
        {
            if (tuft.IsDestroyed || tuft.Mowed) continue;
            var ahead = (tuft.Transform.Position.X - x) * facing;
            if (ahead is < -0.3f or > SlashReach) continue;
            tuft.Mow();
            Cut++;
        }
    }

    /// <summary>Shows the cut tufts that are still there again (they still go on time).</summary>
    private void Regrow()
    {
        foreach (var tuft in tufts)
            if (!tuft.IsDestroyed && tuft.Mowed) tuft.testReset = true;
    }

    private void ShowHelp()
    {
        if (Help is null) return;
        var far = Layers.Count > 1 ? Layers[1].Transform.Position.X : 0f;
        Help.Text = string.Format(CultureInfo.InvariantCulture,
            "Effects gallery: A / D walk, L dash (afterimages), J slash (cuts grass), R regrow, F readout colours\n" +
            "hero x {0:0.0}   far layer x {1:0.0}   afterimages {2}   tufts cut {3}",
            Transform.Position.X, far, Shadow?.Active.Count ?? 0, Cut);
    }
}
