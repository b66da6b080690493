namespace KV.Content.Templates;

/// <summary>
/// What a drawn card is revealed against: behind the card a background of its rarity's band (a slowly turning crown
/// of light rays over a soft halo, with motes rising; the higher bands with more rays, a second counter-turning crown
/// and brighter stars), and over the card a burst of its own rarity (a ring of light flung outward with a spray of
/// sparks, the finer rarities with a second ring and falling stars). Everything is drawn here, in the rarity palette.
/// </summary>
public static class DrawRevealEffectTemplates
{
    public const string Folder = "Effect/UI_Kelvaron/Prefab/ShopCard/";

    /// <summary>The name of the turning crown of rays in a background.</summary>
    public const string RaysName = "Rays";

    /// <summary>The name of the spray of sparks in a burst.</summary>
    public const string SparksName = "Sparks";

    [Template(Folder + "ShopBannerOpenBgCommon")] private static GameObject BgCommon() => Background("ShopBannerOpenBgCommon", 1, 8, false);
    [Template(Folder + "ShopBannerOpenBgEpic")] private static GameObject BgEpic() => Background("ShopBannerOpenBgEpic", 3, 12, false);
    [Template(Folder + "ShopBannerOpenBgLegendary")] private static GameObject BgLegendary() => Background("ShopBannerOpenBgLegendary", 4, 16, true);

    [Template(Folder + "ShopBannerOpenItemCommon")] private static GameObject ItemCommon() => Burst("ShopBannerOpenItemCommon", 1, 16, false);
    [Template(Folder + "ShopBannerOpenItemMagic")] private static GameObject ItemMagic() => Burst("ShopBannerOpenItemMagic", 2, 22, false);
    [Template(Folder + "ShopBannerOpenItemEpic")] private static GameObject ItemEpic() => Burst("ShopBannerOpenItemEpic", 3, 30, true);
    [Template(Folder + "ShopBannerOpenItemLegendary")] private static GameObject ItemLegendary() => Burst("ShopBannerOpenItemLegendary", 4, 40, true);
    [Template(Folder + "ShopBannerOpenItemMythic")] private static GameObject ItemMythic() => Burst("ShopBannerOpenItemMythic", 5, 48, true);

    /// <summary>White that comes in (from <paramref name="startAlpha"/>), holds, and fades out.</summary>
    private static Gradient FadeInOut(float startAlpha = 0f)
    {
        var g = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        g.AlphaKeys.Clear();
        g.AlphaKeys.Add((0f, startAlpha));
        g.AlphaKeys.Add((0.25f, 1f));
        g.AlphaKeys.Add((0.7f, 1f));
        g.AlphaKeys.Add((1f, 0f));
        return g;
    }

    private static GameObject Background(string name, int rarity, int rays, bool grand)
    {
        var root = UiKit.Root(name);
        var colour = UIStyle.RarityColor(rarity);
        Halo(root, "Halo", Color.Lerp(colour, Color.White, 0.2f) with { A = 0.55f }, grand ? 620f : 520f);
        Crown(root, RaysName, Color.Lerp(colour, Color.White, 0.25f) with { A = grand ? 0.5f : 0.38f }, rays, grand ? 360 : 300, 18f, 1);
        if (grand) Crown(root, RaysName + "Inner", Color.Lerp(colour, Color.White, 0.5f) with { A = 0.35f }, rays / 2, 250, -11f, 1);
        Motes(root, Color.Lerp(colour, Color.White, 0.3f), grand ? 14f : 7f, grand ? ParticleImages.Star : ParticleImages.Glint);
        return root;
    }

    /// <summary>A soft light behind everything: one large particle that swells in and stays while the effect lives.</summary>
    private static void Halo(GameObject root, string name, Color colour, float size)
    {
        var ps = StillLight(root, name, colour, size, ParticleImages.Soft, new AnimationCurve(new Keyframe(0, 0.85f), new Keyframe(1, 1.05f)));
        ps.Main.Loop = true;
        ps.Main.Duration = 1.6f;
        ps.Main.StartLifetime = 1.6f;
        ps.Main.MaxParticles = 2;
        ps.Emission.RateOverTime = 1.25f;
        ps.ColorOverLifetime.Color = FadeInOut();
    }

    /// <summary>One large particle of <paramref name="image"/> that stands at the centre, sized over its life by <paramref name="growth"/>.</summary>
    private static ParticleSystem StillLight(GameObject root, string name, Color colour, float size, string image, AnimationCurve growth)
    {
        var go = UiKit.Child(root, name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartSize = size;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartColor = colour;
        ps.Main.UseUnscaledTime = true;
        ps.Shape.Enabled = false;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = growth;
        ps.ColorOverLifetime.Enabled = true;
        go.AddComponent<ParticleSystemRenderer>().Shaped(image);
        return ps;
    }

    /// <summary>A crown of long thin rays around the centre, turning <paramref name="degreesPerSecond"/>.</summary>
    private static void Crown(GameObject root, string name, Color colour, int rays, int length, float degreesPerSecond, int depth)
    {
        var crown = UiKit.Child(root, name);
        for (var i = 0; i < rays; i++)
        {
            var ray = UiKit.Child(crown, "Ray" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ray.Transform.LocalEulerAngles = new Vector3(0, 0, 360f * i / rays);
            // Each ray starts a little off the centre and alternates long and short, so the crown reads as light.
            var reach = i % 2 == 0 ? length : length * 0.7f;
            // A painted beam, soft at its sides and fading to its tip, tinted by the band's colour, with a thinner
            // brighter one along its middle.
            var beam = UiKit.Sprite(ray, "Beam", PicturePainter.LightRay, 34, (int)reach, depth, 0, reach / 2f + 30f, UISpriteType.Simple);
            beam.Color = colour with { A = Math.Min(1f, colour.A * (i % 2 == 0 ? 1.9f : 1.4f)) };
            var core = UiKit.Sprite(ray, "Core", PicturePainter.LightRay, 12, (int)(reach * 0.85f), depth, 0, reach * 0.425f + 30f, UISpriteType.Simple);
            core.Color = Color.Lerp(colour, Color.White, 0.7f) with { A = Math.Min(1f, colour.A * 1.6f) };
        }
        var turn = TweenRotation.Begin(crown, 360f / MathF.Abs(degreesPerSecond), new Vector3(0, 0, MathF.Sign(degreesPerSecond) * 360f));
        turn.From = Vector3.Zero;
        turn.Style = UITweenStyle.Loop;
        turn.IgnoreTimeScale = true;
    }

    /// <summary>Motes drifting up on both sides of the card (not across its face and name) and fading.</summary>
    private static void Motes(GameObject root, Color colour, float rate, string image)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var go = UiKit.Child(root, side < 0 ? "MotesLeft" : "MotesRight", side * 195f, -160);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.Loop = true;
            ps.Main.Duration = 2f;
            ps.Main.StartLifetime = new MinMaxCurve(1.4f, 2.2f);
            ps.Main.StartSize = new MinMaxCurve(8f, 16f);
            ps.Main.StartSpeed = new MinMaxCurve(40f, 90f);
            ps.Main.StartColor = colour with { A = 0.85f };
            ps.Main.MaxParticles = 20;
            ps.Main.UseUnscaledTime = true;
            ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
            ps.Shape.Radius = 35f;
            ps.Emission.RateOverTime = rate / 2f;
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = FadeInOut();
            go.AddComponent<ParticleSystemRenderer>().Shaped(image);
        }
    }

    private static GameObject Burst(string name, int rarity, int sparks, bool grand)
    {
        var root = UiKit.Root(name);
        var colour = UIStyle.RarityColor(rarity);
        Shockwave(root, "Ring", Color.Lerp(colour, Color.White, 0.35f), 0f, grand ? 720f : 560f);
        if (grand) Shockwave(root, "RingLate", colour, 0.12f, 900f);
        Spray(root, colour, sparks, grand);
        if (grand) Stars(root, Color.Lerp(colour, Color.White, 0.5f), sparks / 2);
        return root;
    }

    /// <summary>One ring of light that grows from the card's centre and fades.</summary>
    private static void Shockwave(GameObject root, string name, Color colour, float delay, float size)
    {
        var ps = StillLight(root, name, colour, size, ParticleImages.Ring, new AnimationCurve(new Keyframe(0, 0.15f), new Keyframe(0.4f, 0.8f), new Keyframe(1, 1f)));
        ps.Main.Loop = false;
        ps.Main.Duration = 0.6f;
        ps.Main.StartDelay = delay;
        ps.Main.StartLifetime = 0.55f;
        ps.Main.MaxParticles = 1;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
    }

    /// <summary>Sparks flung out in every direction, streaking along their flight and slowing as they fade.</summary>
    private static void Spray(GameObject root, Color colour, int count, bool grand)
    {
        var go = UiKit.Child(root, SparksName);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.8f;
        ps.Main.StartLifetime = new MinMaxCurve(0.45f, 0.8f);
        ps.Main.StartSize = new MinMaxCurve(6f, grand ? 14f : 10f);
        ps.Main.StartSpeed = new MinMaxCurve(260f, grand ? 620f : 460f);
        ps.Main.StartColor = Color.Lerp(colour, Color.White, 0.25f);
        ps.Main.StartColorMax = colour;
        ps.Main.MaxParticles = count;
        ps.Main.UseUnscaledTime = true;
        ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
        ps.Shape.Radius = 40f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        var renderer = go.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Spark);
        renderer.RenderMode = ParticleSystemRenderMode.Stretch;
        renderer.VelocityScale = 0.05f;
    }

    /// <summary>The finer rarities' stars: a slow rain from above the card that twinkles out.</summary>
    private static void Stars(GameObject root, Color colour, int count)
    {
        var go = UiKit.Child(root, "Stars", 0, 260);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 180f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartDelay = 0.1f;
        ps.Main.StartLifetime = new MinMaxCurve(0.9f, 1.5f);
        ps.Main.StartSize = new MinMaxCurve(12f, 22f);
        ps.Main.StartSpeed = new MinMaxCurve(60f, 160f);
        ps.Main.StartColor = colour;
        ps.Main.MaxParticles = count;
        ps.Main.UseUnscaledTime = true;
        ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
        ps.Shape.Radius = 260f;
        ps.Emission.RateOverTime = count;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = FadeInOut(1f);
        go.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Star);
    }
}
