/*
 * Checks the painted effect sheet as a whole, then the templates behind it. The sheet is painted
 * once and shared by the tests that read it, while tests that need live objects run inside
 * WithShippedTemplates, each on its own host. The sheet splits the effects into painted frames and
 * empty ones: the first test checks the frames, and the second opens the empty ones to confirm
 * that they hold nothing to draw. The last test draws a bare sphere to show that the counters used
 * by the first do react.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Dev;

namespace Kelvaron.Game.Tests.Resources;

/// <summary>
/// The effect sheet of every shipped effect, and the pictures the effects' glowing bodies and particles name: each
/// effect is on the sheet in a painted picture, none as a bare shape of one flat colour.
/// </summary>
public sealed class EffectSheetTests
{
    /// <summary>
    /// Static because xUnit makes a new instance for each test case; the painting runs on the first
    /// read of Value and its result is reused after that.
    /// </summary>
    private static readonly Lazy<EffectSheet.Result> Sheet = new(EffectSheet.PaintAll);

    [Fact]
    public void Every_shipped_effect_is_on_the_sheet_painted_and_none_is_flat()
    {
        var result = Sheet.Value;
        var paths = EffectSheet.EffectPaths();
        // Painted and empty effects together must match the listed paths, with none missing and
        // none extra. They are compared as sets, so order does not matter.
        Assert.Equal(paths.ToHashSet(), result.Frames.Select(f => f.Path).Concat(result.Empty).ToHashSet());
        // The comparison above would also hold if each effect were listed as empty, so one known
        // effect must really be painted.
        Assert.Contains(result.Frames, f => f.Path == "Effect/Common/hitSpark");
        Assert.Equal(0, result.Fallbacks);
        Assert.Empty(result.Flat);
        Assert.All(result.Frames, f => Assert.True(f.Colours >= EffectSheet.MinimumColours, $"{f.Path}: {f.Colours} colours"));
    }

    [Fact]
    public void An_effect_left_off_the_sheet_draws_nothing_at_all() => WithShippedTemplates(host =>
    {
        foreach (var path in Sheet.Value.Empty)
        {
            // Inactive children are searched too. Meshes are allowed as long as their shader is
            // not "Additive", the mark of a glowing body in these tests.
            var root = host.Resources.GetTemplate(path)!.Instantiate();
            Assert.Empty(root.GetComponentsInChildren<ParticleSystem>(true));
            Assert.Empty(root.GetComponentsInChildren<TrailRenderer>(true));
            Assert.Empty(root.GetComponentsInChildren<LineRenderer>(true));
            Assert.DoesNotContain(root.GetComponentsInChildren<MeshRenderer>(true), r => r.SharedMaterial.Shader == "Additive");
            // Removed at once, so that roots do not pile up in the one host the loop shares.
            EngineObject.DestroyImmediate(root);
        }
    });

    [Theory]
    [InlineData("Effect/Common/hitSpark", EffectShape.Flare)]
    [InlineData("Effect/Hero/slash", EffectShape.Slash)]
    [InlineData("Effect/Boss/greatSlash", EffectShape.Slash)]
    [InlineData("Effect/Hero/thrust", EffectShape.Streak)]
    [InlineData("Effect/Monster/fireBolt", EffectShape.Orb)]
    [InlineData("Effect/Monster/boneArrow", EffectShape.Arrow)]
    [InlineData("Effect/Monster/firePillar", EffectShape.Pillar)]
    [InlineData("Effect/Monster/castCircle", EffectShape.Sigil)]
    [InlineData("Effect/Hero/shockwave", EffectShape.Ring)]
    [InlineData("Effect/Common/stunStars", EffectShape.Star)]
    [InlineData("Effect/Boss/groundCrack", EffectShape.Crack)]
    public void A_glowing_body_names_the_picture_of_its_kind(string path, EffectShape shape) => WithShippedTemplates(host =>
    {
        var root = host.Resources.GetTemplate(path)!.Instantiate();
        var bodies = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SharedMaterial.Shader == "Additive").ToList();
        // Assert.All passes on an empty list, so an effect without a glowing body has to fail
        // here.
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b =>
        {
            var key = b.SharedMaterial.GetTexture(ParticleImages.TextureProperty);
            // A missing texture is turned into an empty key so that TryParse gets a string, and
            // the message names the body at fault.
            Assert.True(EffectImages.TryParse(key ?? "", out var named, out var core, out var edge), $"{b.GameObject.Name}: {key}");
            Assert.Equal(shape, named);
            // A ramp: the core hotter than the edge.
            Assert.True(core.R + core.G + core.B > edge.R + edge.G + edge.B, key);
        });
    });

    [Fact]
    public void A_bare_glowing_primitive_counts_as_drawn_without_its_picture_and_shows_flat() => WithShippedTemplates(_ =>
    {
        var root = new GameObject("bare");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = new Vector3(0.8f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.SharedMaterial = new Material("Additive") { Color = new Color(1f, 0.9f, 0.2f, 0.8f) };
        var bare = EffectSheet.Draw(root, "bare")!;
        // One body without a picture counts as one fallback, and its single colour stays under the
        // minimum the shipped effects must reach.
        Assert.Equal(1, bare.Fallbacks);
        Assert.True(bare.Colours < EffectSheet.MinimumColours, $"{bare.Colours} colours");

        // Mesh, scale and colour stay as they were; only the picture is added to the same
        // material, so the change in both counters comes from it.
        r.SharedMaterial.Pictured(EffectShape.Orb, new Color(1f, 0.9f, 0.2f, 0.8f));
        var painted = EffectSheet.Draw(root, "painted")!;
        Assert.Equal(0, painted.Fallbacks);
        Assert.True(painted.Colours >= EffectSheet.MinimumColours, $"{painted.Colours} colours");
    });

    /// <summary>Runs <paramref name="test"/> on a headless host of its own with the game's templates, on a data folder removed after.</summary>
    private static void WithShippedTemplates(Action<EngineHost> test)
    {
        var data = Directory.CreateTempSubdirectory("kelvaron-effects-");
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its data folder, also when the test throws.
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = data.FullName });
            GameTemplates.Install(host);
            test(host);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
