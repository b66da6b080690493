namespace KV.Content.Templates;

/// <summary>The lightning trails skills stretch between two joints of their caster.</summary>
public static class LightningTemplates
{
    public const string HeroBolt = "Effect/Hero/lightningTrail";

    /// <summary>A pale blue bolt, a thin additive line with quick flickering kinks.</summary>
    [Template(HeroBolt)]
    public static GameObject HeroLightning()
    {
        var root = new GameObject("lightningTrail");
        var bolt = new GameObject("Bolt");
        bolt.Transform.SetParent(root.Transform, false);
        var line = bolt.AddComponent<LineRenderer>();
        line.StartWidth = 0.06f;
        line.EndWidth = 0.02f;
        line.StartColor = new Color(0.75f, 0.9f, 1f, 1f);
        line.EndColor = new Color(0.45f, 0.65f, 1f, 0.6f);
        line.Material = new Material("Additive") { Color = new Color(0.7f, 0.85f, 1f) };
        var spline = bolt.AddComponent<LightningSpline>();
        spline.Subdivisions = 3;
        spline.Jitter = 0.06f;
        var trail = root.AddComponent<LightningTrail>();
        trail.lightningSpline = spline;
        return root;
    }
}
