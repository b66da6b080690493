/*
 * Builds three effects from primitive meshes, particles and trails. The weapon glint and the
 * finishing shockwave are templates that return a new object for their paths, and both carry what
 * ends them: a lifetime or a largest size. The wisps work differently: WithWisps is called with a
 * terrain, registers a named path for each wisp and attaches the wisps to that terrain, which it
 * returns.
 */
using KV.Core.Effects;
using KV.Fx;

namespace KV.Content.Templates;

/// <summary>The presentation effects of the fight that are not a skill's own: the finishing blow's shockwave, the weapon glint, the forest's wisps.</summary>
public static class PresentationTemplates
{
    /// <summary>
    /// FinishShockwave shimmers from this colour to WaveEdge and back. It reads the alphas
    /// separately from the colours, so both parts of each value matter.
    /// </summary>
    public static readonly Color WaveCore = new(0.55f, 0.85f, 1f, 0.4f);
    public static readonly Color WaveEdge = new(0.9f, 0.95f, 1f, 0.2f);

    /// <summary>A bright streak along a hero's weapon with a few sparks; it goes by itself if nothing hides it first.</summary>
    [Template(KV.Content.Characters.HeroFrameEffects.GlintPath)]
    internal static GameObject WeaponGlint()
    {
        var root = new GameObject("weaponGlint");
        var body = new GameObject("Streak");
        body.Transform.SetParent(root.Transform, false);
        // Half the streak's 0.9 length, so it extends from the root along x instead of being
        // centred on it.
        body.Transform.LocalPosition = new Vector3(0.45f, 0f, 0f);
        body.Transform.LocalScale = new Vector3(0.9f, 0.09f, 0.09f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Capsule;
        renderer.SharedMaterial = EffectLook.Glowing(EffectShape.Streak, new Color(1f, 0.95f, 0.7f, 0.8f));
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = 0.25f;
        ps.Main.StartSize = 0.08f;
        ps.Main.StartSpeed = 2.5f;
        ps.Main.StartColor = new Color(1f, 0.9f, 0.55f);
        // No steady emission: the six sparks come from the single burst at time 0 and live 0.25,
        // well inside the 2 given to EffectLifetime.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 6));
        root.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Glint);
        root.AddComponent<EffectLifetime>().seconds = 2f;
        return root;
    }

    /// <summary>
    /// WithWisps adds the index to this prefix, giving names that end in Wisp0, Wisp1 and Wisp2.
    /// The same name is used to register a path and to find it from the mover.
    /// </summary>
    public const string WispPathPrefix = "Maps/Map1/Wisp";
    public const float WispFlight = 14f;

    /// <summary>The forest's wisps: each drifts once along its own path above the stage, trailing light.</summary>
    public static GameObject WithWisps(GameObject terrain)
    {
        (float Y, float Z, float Phase)[] wisps = [(2.2f, 1.6f, 0f), (3.1f, 2.4f, 1.7f), (1.6f, 3.2f, 3.1f)];
        for (var i = 0; i < wisps.Length; i++)
        {
            var (y, z, phase) = wisps[i];
            // Nine points 4.5 apart cover 36 units in x: the first wisp goes from 4 to 40, the
            // third, with phase 3.1, from 7.1 to 43.1. The sine keeps each within 0.7 of its base
            // height, and phase shifts its wave too.
            var path = new Vector3[9];
            for (var k = 0; k < path.Length; k++)
                path[k] = new Vector3(4f + k * 4.5f + phase, y + 0.7f * MathF.Sin(k * 1.3f + phase), z);
            var name = WispPathPrefix + i;
            KV.Core.Effects.TweenPaths.Register(name, path);
            var wisp = Wisp("Wisp" + i);
            wisp.Transform.SetParent(terrain.Transform, false);
            // Sets the world position after parenting, so the wisp starts on the path's first
            // point even if the terrain is not at the origin.
            wisp.Transform.Position = path[0];
            var mover = wisp.AddComponent<KV.Core.Effects.ParticlePathScript2>();
            mover.pathName = name;
            // The intervals are 14, 16 and 18, so the wisps don't keep in step.
            mover.interval = WispFlight + 2f * i;
        }
        return terrain;
    }

    private static GameObject Wisp(string name)
    {
        var wisp = new GameObject(name);
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(wisp.Transform, false);
        // Only the glow is scaled down. The trail sits on the unscaled parent, so its widths are
        // not shrunk with it.
        glow.Transform.LocalScale = new Vector3(0.14f);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = EffectLook.Glowing(EffectShape.Orb, new Color(0.75f, 1f, 0.6f, 0.85f));
        var trail = wisp.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.1f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.7f, 1f, 0.55f, 0.6f);
        trail.EndColor = new Color(0.7f, 1f, 0.55f, 0f);
        wisp.AddComponent<KV.Core.Effects.particleFollowPathTUT>();
        return wisp;
    }

    /// <summary>A flat ring of light that grows from the beaten boss and is gone at its widest; its colour shimmers.</summary>
    [Template(FinishBlowPresentation.ShockwavePath)]
    private static GameObject FinishShockwave()
    {
        var root = new GameObject("finishShockwave");
        var wave = root.AddComponent<Shockwave>();
        wave.startScale = 0.3f;
        wave.growSpeed = 7f;
        wave.maxScale = 4.5f;
        wave.destroyAtMax = true;
        var body = new GameObject("Ring");
        body.Transform.SetParent(root.Transform, false);
        // Flattens the sphere to a disc. The scale is on the child, leaving the root's scale free
        // for Shockwave.
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.08f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = new Material("Additive") { Color = WaveCore };
        renderer.SharedMaterial.SetTexture(ParticleImages.TextureProperty, EffectImages.Key(EffectShape.Ring, Color.White, new Color(0.85f, 0.92f, 1f)));
        var motion = body.AddComponent<MaterialMotionController>();
        var shimmer = new MaterialMotion { propertyName = "_Color", propertyType = MaterialPropertyType.Color, speed = 2f };
        // Colour keys carry full alpha because transparency has its own keys: 0.4, 0.2 at the
        // middle, then 0.4. Equal first and last keys let the cycle repeat without a jump.
        shimmer.gradient.ColorKeys.Add((0f, WaveCore with { A = 1f }));
        shimmer.gradient.ColorKeys.Add((0.5f, WaveEdge with { A = 1f }));
        shimmer.gradient.ColorKeys.Add((1f, WaveCore with { A = 1f }));
        shimmer.gradient.AlphaKeys.Add((0f, WaveCore.A));
        shimmer.gradient.AlphaKeys.Add((0.5f, WaveEdge.A));
        shimmer.gradient.AlphaKeys.Add((1f, WaveCore.A));
        motion.motions.Add(shimmer);
        body.AddComponent<MateriaMotionModifier>().speed = 2f;
        return root;
    }
}
