/*
 * Draws a red cube and a green gizmo in the shared real window, with the grey effect or the gizmos
 * switched by Draw's arguments, and checks pixels of the capture. Draw registers and loads the
 * scene, steps one frame and returns the picture with the screen points of both objects, which At
 * then reads. CubeGizmo issues its drawing anew in LateUpdate, so whether it shows depends on the
 * switch at the time of the step.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>A camera's grey image effect and the debug gizmos, drawn into the real window and read back.</summary>
[Collection(WindowCollection.Name)]
public class ImageEffectAndGizmoTests(WindowFixture window)
{
    private (ImageRgba Image, Vector3 Cube, Vector3 Gizmo) Draw(float grey, bool gizmos)
    {
        return window.Invoke(() =>
        {
            Camera? cam = null;
            var name = "GreyTest" + grey + gizmos;
            window.Host.Scenes.Register(name, scene =>
            {
                var go = new GameObject("Camera", scene);
                cam = go.AddComponent<Camera>();
                cam.BackgroundColor = new Color(0.1f, 0.1f, 0.4f);
                cam.FieldOfView = 40;
                // At 0 no effect is added at all, so that picture is the plain one to compare
                // with.
                if (grey > 0f)
                {
                    var effect = new Material("Grayscale");
                    effect.SetFloat("_W", grey);
                    cam.ImageEffects.Add(effect);
                }
                var cube = new GameObject("Cube", scene);
                cube.Transform.Position = new Vector3(-1, 0, 6);
                var r = cube.AddComponent<MeshRenderer>();
                r.SharedMaterial = new Material("Unlit") { Color = new Color(1, 0, 0) };
                new GameObject("Gizmo", scene).AddComponent<CubeGizmo>();
            });
            window.Host.Scenes.LoadScene(name);
            var g = Gizmos.Of(window.Host);
            g.Enabled = gizmos;
            window.Host.Step(1f / 60f);
            var shot = window.Capture();
            // The gizmos belong to the host that the tests share, so they are switched off again
            // once the picture is taken.
            g.Enabled = false;
            // The two points repeat the positions of the cube and the gizmo, which stand apart at
            // x -1 and 1.2 so that neither covers the other.
            return (shot, cam!.WorldToScreenPoint(new Vector3(-1, 0, 6)), cam.WorldToScreenPoint(new Vector3(1.2f, 0, 6)));
        });
    }

    private static Color At(ImageRgba img, Vector3 screen) => img.Get((int)screen.X, img.Height - (int)screen.Y);

    [SkippableFact]
    public void A_full_grey_effect_turns_the_cameras_image_grey_and_without_it_the_colours_stay()
    {
        window.Require();
        var (coloured, at, _) = Draw(0f, false);
        var c = At(coloured, at);
        Assert.True(c.R > 0.9f && c.G < 0.1f, $"the red cube is {c}");

        var (grey, at2, _) = Draw(1f, false);
        var g = At(grey, at2);
        // Grey means nearly equal channels; the lower bound on red rules out a picture that is
        // merely black.
        Assert.True(MathF.Abs(g.R - g.G) < 0.03f && MathF.Abs(g.G - g.B) < 0.03f && g.R > 0.2f, $"the red cube under the grey effect is {g}");
        var bg = grey.Get(5, 5);
        // The background starts with red 0.1 and blue 0.4, so a gap below 0.03 shows that the
        // effect covers the whole picture and not just the cube.
        Assert.True(MathF.Abs(bg.R - bg.B) < 0.03f, $"the background under the grey effect is {bg}");
    }

    [SkippableFact]
    public void Gizmos_show_only_while_switched_on()
    {
        window.Require();
        var (off, _, gizmo) = Draw(0f, false);
        // The background's own green is 0.1, hence a limit of 0.2 rather than 0.
        Assert.True(At(off, gizmo).G < 0.2f, $"a switched-off gizmo was drawn: {At(off, gizmo)}");
        var (on, _, gizmo2) = Draw(0f, true);
        Assert.True(At(on, gizmo2).G > 0.8f, $"the gizmo cube is missing: {At(on, gizmo2)}");
    }
}

/// <summary>Draws a green gizmo cube every frame.</summary>
public sealed class CubeGizmo : Behaviour
{
    protected override void LateUpdate()
    {
        // Without current gizmos there is nothing to draw into, and the frame is passed over.
        if (Gizmos.Current is not { } g) return;
        g.Color = new Color(0, 1, 0);
        // A depth of 0 makes the cube a flat square facing the camera.
        g.DrawCube(new Vector3(1.2f, 0, 6), new Vector3(1, 1, 0));
    }
}
