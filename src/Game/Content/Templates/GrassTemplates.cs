using KV.Core.Effects;

namespace KV.Content.Templates;

/// <summary>The forest's cuttable grass: tufts of blades along the ground and the burst of blades a cut throws up.</summary>
public static class GrassTemplates
{
    public const string CutEffectPath = "Effect/Common/grassCut";

    /// <summary>The distance between two tufts along the ground.</summary>
    public const float TuftSpacing = 2.6f;

    [Template(CutEffectPath)]
    private static GameObject GrassCut()
    {
        var root = new GameObject("grassCut");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.6f;
        ps.Main.StartLifetime = 0.7f;
        ps.Main.StartSize = 0.12f;
        ps.Main.StartSpeed = 3.2f;
        ps.Main.GravityModifier = 0.8f;
        ps.Main.StartColor = new Color(0.55f, 0.82f, 0.3f);
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 14));
        root.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Leaf);
        return root;
    }

    /// <summary>Puts a row of cuttable tufts on a terrain, from the start of the map to its end.</summary>
    public static GameObject WithGrass(GameObject terrain, Color color, float length)
    {
        var grass = new GameObject("Grass");
        grass.Transform.SetParent(terrain.Transform, false);
        var i = 0;
        for (var x = 1.5f; x < length - 1f; x += TuftSpacing, i++)
        {
            var tuft = new GameObject("Tuft" + i);
            tuft.Transform.SetParent(grass.Transform, false);
            // Heights vary a little so the row does not read as a fence.
            var height = 0.42f + (i * 7 % 4) * 0.06f;
            tuft.Transform.LocalPosition = new Vector3(x + (i * 13 % 5) * 0.18f, height * 0.5f, 0f);
            tuft.Transform.LocalScale = new Vector3(0.55f, height, 0.5f);
            var mesh = tuft.AddComponent<MeshRenderer>();
            // Blades, not a block: the tuft's one mesh is a fan of thin blades, which a cut hides as before.
            mesh.Mesh = PrimitiveMesh.Blades;
            mesh.SharedMaterial = new Material { Name = "Tuft", Color = new Color(color.R * 1.15f, color.G * 1.2f, color.B, 1f) };
            GrassMowingSetup.MakeMowable(tuft);
        }
        return terrain;
    }
}
