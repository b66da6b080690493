using Kelvaron.Engine.Rendering;

namespace KV.Content.Templates;

/// <summary>
/// The skill effects and missile visuals the shipped skill configurations name: glowing bodies that show the effect
/// painter's picture of their shape in their colour ramp, most with a burst of shaped sparks.
/// </summary>
public static class SkillEffectTemplates
{
    // A melee swing carries no picture of its own: the swing is the attacker's animation, its hit boxes do the work.
    [Template(KV.Combat.Skills.Projectiles.ProjectileFactory.MeleeTemplatePath)] private static GameObject MeleeProjectile() => new("MeleeProjectile");
    [Template("Effect/Common/hitSpark")] private static GameObject HitSpark() => Spark("hitSpark", new Color(1f, 0.85f, 0.45f), 0.5f);
    [Template("Effect/Hero/shockwave")] private static GameObject Shockwave() => Spark("shockwave", new Color(0.55f, 0.8f, 1f), 1.4f);
    [Template("Effect/Monster/boneArrow")] private static GameObject BoneArrow() => Missile("boneArrow", EffectShape.Arrow, PrimitiveMesh.Box, new Vector3(0.8f, 0.24f, 0.03f), new Color(0.92f, 0.88f, 0.78f));
    [Template("Effect/Monster/fireBolt")] private static GameObject FireBolt() => Missile("fireBolt", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.45f), new Color(1f, 0.45f, 0.15f));
    [Template("Effect/Monster/soundRing")] private static GameObject SoundRing() => Missile("soundRing", EffectShape.Ring, PrimitiveMesh.Sphere, new Vector3(0.8f, 0.8f, 0.1f), new Color(0.7f, 0.6f, 1f));
    // The thrown consumables: a bomb of its element's colour, and the burst it ends in.
    [Template("Effect/Common/fireBomb")] private static GameObject FireBomb() => Missile("fireBomb", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.4f), new Color(1f, 0.4f, 0.1f));
    [Template("Effect/Common/lightningBomb")] private static GameObject LightningBomb() => Missile("lightningBomb", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.4f), new Color(1f, 0.95f, 0.35f));
    [Template("Effect/Common/poisonBomb")] private static GameObject PoisonBomb() => Missile("poisonBomb", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.4f), new Color(0.55f, 0.9f, 0.25f));
    [Template("Effect/Common/iceBomb")] private static GameObject IceBomb() => Missile("iceBomb", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.4f), new Color(0.6f, 0.9f, 1f));
    [Template("Effect/Common/bombBlast")] private static GameObject BombBlast() => Spark("bombBlast", new Color(1f, 0.75f, 0.4f), 1.4f);
    [Template("Effect/Boss/darkWave")] private static GameObject DarkWave() => Missile("darkWave", EffectShape.Wave, PrimitiveMesh.Box, new Vector3(0.4f, 1.6f, 0.3f), new Color(0.45f, 0.2f, 0.65f));

    // The effects skills show on their casters: slashes and thrusts are flat blades of light, the rest glowing bursts.
    [Template("Effect/Hero/slash")] private static GameObject Slash() => Blade("slash", EffectShape.Slash, new Vector3(1.6f, 0.7f, 0.02f), new Color(1f, 0.95f, 0.8f), 20f);
    [Template("Effect/Hero/thrust")] private static GameObject Thrust() => Blade("thrust", EffectShape.Streak, new Vector3(1.8f, 0.32f, 0.02f), new Color(0.85f, 0.95f, 1f), 0f);
    [Template("Effect/Hero/groundSlam")] private static GameObject GroundSlam() => Spark("groundSlam", new Color(1f, 0.7f, 0.35f), 1.2f);
    [Template("Effect/Hero/chargeGlow")] private static GameObject ChargeGlow() => Spark("chargeGlow", new Color(1f, 0.9f, 0.4f), 0.8f);
    [Template("Effect/Hero/ultimateCharge")] private static GameObject UltimateCharge() => Spark("ultimateCharge", new Color(1f, 0.6f, 0.95f), 1.3f);
    // The first hero's blade glow, kept at its blade's tip by the anchor on its weapon.
    [Template(KV.Content.Characters.CharacterModels.BladeGlowPath)] private static GameObject BladeGlow() => Missile("bladeGlow", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.16f), new Color(1f, 0.85f, 0.5f, 0.8f));
    [Template("Effect/Common/landDust")] private static GameObject LandDust() => Spark("landDust", new Color(0.75f, 0.68f, 0.55f), 0.9f);
    [Template("Effect/Common/potion")] private static GameObject Potion() => Spark("potion", new Color(0.45f, 1f, 0.55f), 0.9f);
    [Template("Effect/Common/resurrect")] private static GameObject Resurrect() => Spark("resurrect", new Color(1f, 0.95f, 0.6f), 1.5f);
    [Template("Effect/Boss/darkCharge")] private static GameObject DarkCharge() => Spark("darkCharge", new Color(0.55f, 0.25f, 0.8f), 1.2f);
    [Template("Effect/Boss/deathBurst")] private static GameObject DeathBurst() => Spark("deathBurst", new Color(0.75f, 0.35f, 1f), 2f);
    [Template("Effect/Boss/greatSlash")] private static GameObject GreatSlash() => Blade("greatSlash", EffectShape.Slash, new Vector3(3f, 1.3f, 0.03f), new Color(0.7f, 0.4f, 1f), 25f);
    [Template("Effect/Boss/groundCrack")] private static GameObject GroundCrack() => Missile("groundCrack", EffectShape.Crack, PrimitiveMesh.Box, new Vector3(2.4f, 0.08f, 0.6f), new Color(0.5f, 0.25f, 0.7f));
    [Template("Effect/Boss/warningGlow")] private static GameObject WarningGlow() => Spark("warningGlow", new Color(1f, 0.3f, 0.25f), 1f);
    [Template("Effect/Monster/castCircle")] private static GameObject CastCircle() => Missile("castCircle", EffectShape.Sigil, PrimitiveMesh.Sphere, new Vector3(1.2f, 0.05f, 1.2f), new Color(0.6f, 0.5f, 1f));
    [Template("Effect/Monster/firePillar")] private static GameObject FirePillar() => Missile("firePillar", EffectShape.Pillar, PrimitiveMesh.Box, new Vector3(1.3f, 2.6f, 0.03f), new Color(1f, 0.45f, 0.1f));
    [Template("Effect/Monster/frostBurst")] private static GameObject FrostBurst() => Spark("frostBurst", new Color(0.6f, 0.9f, 1f), 1.1f);
    [Template("Effect/Monster/healAura")] private static GameObject HealAura() => Spark("healAura", new Color(0.5f, 1f, 0.6f), 1.2f);
    [Template("Effect/Monster/rockSlam")] private static GameObject RockSlam() => Spark("rockSlam", new Color(0.7f, 0.6f, 0.5f), 1.1f);
    // The rift stalker's claw on a hero: a cyan spark, or a burst when the claw throws.
    [Template("Effect/Monster/riftSpark")] private static GameObject RiftSpark() => Spark("riftSpark", new Color(0.35f, 0.95f, 1f), 0.6f);
    [Template("Effect/Monster/riftBurst")] private static GameObject RiftBurst() => Spark("riftBurst", new Color(0.55f, 0.6f, 1f), 1.1f);
    // The oracle's mirror ward, an upright pane of dusk light before it; the shards it breaks into; the lantern's bolts.
    [Template("Effect/Monster/gloamMirror")] private static GameObject GloamMirror() => Missile("gloamMirror", EffectShape.Pane, PrimitiveMesh.Sphere, new Vector3(0.3f, 2f, 1.2f), new Color(0.85f, 0.65f, 1f, 0.7f));
    [Template("Effect/Monster/hexWard")] private static GameObject HexWard() => Missile("hexWard", EffectShape.Ring, PrimitiveMesh.Sphere, new Vector3(3f, 3f, 0.1f), new Color(0.7f, 0.45f, 1f, 0.45f));
    // The hex imp's sparks, a faint crackling ring about its body.
    [Template("Effect/Monster/hexSparks")] private static GameObject HexSparks() => Missile("hexSparks", EffectShape.Ring, PrimitiveMesh.Sphere, new Vector3(1.6f, 1.6f, 0.1f), new Color(0.85f, 0.4f, 1f, 0.35f));
    [Template("Effect/Monster/hexShard")] private static GameObject HexShard() => Missile("hexShard", EffectShape.Shard, PrimitiveMesh.Box, new Vector3(0.6f, 0.22f, 0.02f), new Color(0.8f, 0.55f, 1f));
    [Template("Effect/Monster/mirrorShard")] private static GameObject MirrorShard() => Missile("mirrorShard", EffectShape.Shard, PrimitiveMesh.Box, new Vector3(0.6f, 0.22f, 0.02f), new Color(0.95f, 0.85f, 1f));
    [Template("Effect/Hero/dawnBolt")] private static GameObject DawnBolt() => Missile("dawnBolt", EffectShape.Comet, PrimitiveMesh.Sphere, new Vector3(0.55f, 0.22f, 0.22f), new Color(1f, 0.85f, 0.4f));
    [Template("Effect/Monster/riftMote")] private static GameObject RiftMote() => Missile("riftMote", EffectShape.Orb, PrimitiveMesh.Sphere, new Vector3(0.35f), new Color(0.4f, 1f, 1f));
    [Template("Effect/Monster/screech")] private static GameObject Screech() => Missile("screech", EffectShape.Ring, PrimitiveMesh.Sphere, new Vector3(1f, 1f, 0.1f), new Color(0.8f, 0.7f, 1f));

    /// <summary>How long a blade of light takes to thin out when its effect ends.</summary>
    public const float BladeFadeSeconds = 0.15f;

    private static GameObject Blade(string name, EffectShape shape, Vector3 size, Color color, float tilt)
    {
        var root = Missile(name, shape, PrimitiveMesh.Box, size, new Color(color.R, color.G, color.B, 0.75f));
        root.Transform.GetChild(0).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        // It ends by thinning out to a line, then is gone.
        var fade = new AnimationClip(KV.Skills.SpawnPrefabLogic.FadeOutState) { WrapMode = WrapMode.ClampForever };
        fade.SetCurve("Body", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, size.Y, BladeFadeSeconds, 0f));
        var animation = root.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(fade, fade.Name);
        EdgeSparks(root.Transform, color, size.X);
        // For a wielder facing left the whole blade turns round: its tilt and the sparks it throws ahead with it.
        root.AddComponent<KV.Core.Effects.ParticleRotationController>().mode = KV.Core.Effects.RotationMode.ROTATION_TRANSFORM;
        return root;
    }

    /// <summary>The name of the sparks a blade of light throws ahead of the swing.</summary>
    public const string EdgeSparksName = "EdgeSparks";

    /// <summary>
    /// Streaks of light thrown off a blade's edge, ahead of the swing (+x): the emitter's cone opens along its forward
    /// axis, turned a quarter round to point ahead. They fly in the effect's own space, so they turn with it.
    /// </summary>
    private static void EdgeSparks(Transform blade, Color color, float length)
    {
        var go = new GameObject(EdgeSparksName);
        go.Transform.SetParent(blade, false);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = 0.22f;
        ps.Main.StartSize = 0.07f;
        ps.Main.StartSpeed = new MinMaxCurve(3f * length, 5f * length);
        ps.Main.StartColor = color;
        ps.Shape.Radius = 0.15f;
        ps.Shape.Angle = 22f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 8));
        var renderer = go.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Spark);
        renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        renderer.VelocityScale = 0.04f;
    }

    /// <summary>An effect's glowing body: a primitive of its size whose material shows the painted picture of <paramref name="shape"/>.</summary>
    private static GameObject Missile(string name, EffectShape shape, PrimitiveMesh mesh, Vector3 size, Color color)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = size;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = EffectLook.Glowing(shape, color);
        return root;
    }

    private static GameObject Spark(string name, Color color, float size)
    {
        // The particles' image by what the burst is: dust puffs, a potion's glints, charging embers, rising stars.
        var shape = name switch
        {
            "landDust" => ParticleImages.Smoke,
            "potion" => ParticleImages.Glint,
            "resurrect" => ParticleImages.Star,
            "chargeGlow" or "ultimateCharge" => ParticleImages.Ember,
            "shockwave" => ParticleImages.Ring,
            _ => ParticleImages.Spark,
        };
        // The body's picture: a flash of rays for blows and blasts, a ring for waves and warnings, a glowing ball for
        // what gathers or heals; it swells and fades over the burst's life.
        var body = name switch
        {
            "shockwave" or "warningGlow" or "healAura" => EffectShape.Ring,
            "chargeGlow" or "ultimateCharge" or "darkCharge" or "potion" or "landDust" => EffectShape.Orb,
            "resurrect" => EffectShape.Star,
            _ => EffectShape.Flare,
        };
        var root = Missile(name, body, PrimitiveMesh.Sphere, new Vector3(size), new Color(color.R, color.G, color.B, 0.85f));
        // A glow that is held while its caster charges or warns stays as it is; the rest are flashes.
        if (name is not ("chargeGlow" or "ultimateCharge" or "darkCharge" or "warningGlow" or "healAura"))
            root.Transform.GetChild(0).GameObject.AddComponent<KV.Core.Effects.FlashOverLife>().seconds = 0.35f;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = 0.3f;
        ps.Main.StartSize = 0.15f * size;
        ps.Main.StartSpeed = 4f * size;
        ps.Main.StartColor = color;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 10));
        root.AddComponent<ParticleSystemRenderer>().Shaped(shape);
        return root;
    }
}
