using KV.Core.Effects;
using KV.Core.Gameplay;

namespace KV.Content.Templates;

/// <summary>
/// The hex coven's own effect: the sigil the warden's hex bolt draws at its feet. A flat glyph turned to face the
/// camera and held level, two mirrored rune wings, a halo sized for the window's shape around a core that keeps its
/// own size, and a pulse that plays faster than it was made.
/// </summary>
public static class HexCovenTemplates
{
    public const string SigilPath = "Effect/Monster/hexSigil";

    /// <summary>The pulse's name and how much faster than made it plays.</summary>
    public const string PulseClip = "Pulse";
    public const float PulseSpeed = 1.5f;

    public static readonly Color SigilColor = new(0.4f, 1f, 0.75f, 0.6f);

    [Template(SigilPath)]
    private static GameObject Sigil()
    {
        var root = new GameObject("hexSigil");
        var glyph = Disc(root.Transform, "Glyph", new Vector3(1.4f, 1.4f, 0.04f), SigilColor, EffectShape.Sigil);
        // The glyph faces the camera about the vertical and never tips over about its other axes.
        glyph.AddComponent<RotateCameraToDirection>().facing = RotateCameraToDirection.Facing.Front;
        var level = glyph.AddComponent<LockRotationAt>();
        level.lockX = true;
        level.lockZ = true;
        // Two rune wings, the right one mirrored from the left when the sigil starts.
        var left = Disc(root.Transform, "RuneLeft", new Vector3(0.5f, 0.2f, 0.04f), SigilColor, EffectShape.Shard);
        left.Transform.LocalPosition = new Vector3(-0.9f, 0.1f, 0f);
        var right = Disc(root.Transform, "RuneRight", new Vector3(0.5f, 0.2f, 0.04f), SigilColor, EffectShape.Shard);
        right.Transform.LocalPosition = new Vector3(0.9f, 0.1f, 0f);
        var mirror = root.AddComponent<SetChildrenScaleX>();
        mirror.children.Add(right);
        mirror.flip = true;
        // A halo a little smaller on squarer screens, whose core keeps a world size of one whatever the halo's scale.
        var halo = new GameObject("Halo");
        halo.Transform.SetParent(root.Transform, false);
        var byScreen = halo.AddComponent<ScaleByScreen>();
        byScreen.scale4x3 = 0.85f;
        byScreen.scale5x3 = 0.9f;
        byScreen.scale3x2 = 0.9f;
        Disc(halo.Transform, "Ring", new Vector3(2f, 2f, 0.02f), new Color(SigilColor.R, SigilColor.G, SigilColor.B, 0.25f), EffectShape.Ring);
        var core = Disc(halo.Transform, "Core", new Vector3(1f, 1f, 1f), new Color(1f, 1f, 1f, 0.5f), EffectShape.Orb);
        core.AddComponent<IgnoreCamScale>();
        // The pulse swells and settles; both speed settings play it at the same faster pace.
        var pulse = new AnimationClip(PulseClip) { WrapMode = WrapMode.Loop };
        pulse.SetCurve("Glyph", AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 1.2f, 0.6f, 1.6f));
        pulse.SetCurve("Glyph", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 1.2f, 0.6f, 1.6f));
        var animation = root.AddComponent<Animation>();
        animation.AddClip(pulse, PulseClip);
        animation.Clip = pulse;
        animation.PlayAutomatically = true;
        root.AddComponent<AnimSpeed>().speed = PulseSpeed;
        var scaleTime = root.AddComponent<AnimationClipScaleTime>();
        scaleTime.animation = animation;
        scaleTime.speed = PulseSpeed;
        return root;
    }

    public const string ChainPath = "Effect/Monster/hexChain";

    /// <summary>How long the chain's trail takes to fade once it stops.</summary>
    public const float ChainTrailFade = 0.2f;

    /// <summary>
    /// The chain the warden swings: a trail from its weapon that fades out as the swing ends, turned round for a warden
    /// facing left, and a link that keeps to the warden's hand.
    /// </summary>
    [Template(ChainPath)]
    private static GameObject Chain()
    {
        var root = new GameObject("hexChain");
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0.02f;
        trail.StartColor = SigilColor;
        trail.EndColor = SigilColor with { A = 0f };
        trail.FadeOutTime = ChainTrailFade;
        trail.Emitting = true;
        root.AddComponent<ParticleRotationController>().mode = RotationMode.FLIP;
        Disc(root.Transform, "Link", new Vector3(0.25f, 0.25f, 0.25f), SigilColor, EffectShape.Orb);
        return root;
    }

    private static GameObject Disc(Transform parent, string name, Vector3 size, Color color, Kelvaron.Widgets.EffectShape shape)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = EffectLook.Glowing(shape, color);
        return go;
    }
}
