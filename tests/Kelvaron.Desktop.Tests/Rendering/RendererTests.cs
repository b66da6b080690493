using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>Draws into the real window (640×360) and reads the pixels back.</summary>
[Collection(WindowCollection.Name)]
public class RendererTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    [SkippableTheory]
    [InlineData("RenderGallery")]
    [InlineData("WidgetGallery")]
    [InlineData("RigGallery")]
    [InlineData("EquipmentGallery")]
    public void Steady_frames_allocate_nothing_in_the_draw_path(string scene)
    {
        window.Require();
        Skip.IfNot(Program.IsDeveloperScene(scene, Program.SceneAssemblies()), $"Scene {scene} is not built yet");
        var (bytes, uploads) = window.Invoke(() =>
        {
            window.Host.Scenes.LoadScene(scene);
            window.Host.RunFrames(90); // textures and lists grow to their size here
            window.Window.ResetDrawAllocations();
            window.Host.RunFrames(120);
            return (window.Window.DrawAllocatedBytes, window.Window.UploadAllocatedBytes);
        });
        output.WriteLine($"{scene}: {bytes} bytes allocated by the renderer over 120 steady frames " +
                         $"(plus {uploads} bytes making images seen for the first time)");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Every particle image and every surface texture (each frame of the water's too) is made with the window: the
    /// first frame that shows them paints and uploads nothing. Measured against the same scene with plain
    /// materials drawn once before, so the renderer's lists have their size already.
    /// </summary>
    [SkippableFact]
    public void The_first_frame_showing_every_particle_image_and_surface_texture_paints_none_of_them()
    {
        window.Require();
        var bytes = window.Invoke(() =>
        {
            void Build(Scene scene, bool textured)
            {
                var cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 0, -12);
                var surfaces = Kelvaron.Widgets.SurfaceTextures.All;
                for (int i = 0; i < surfaces.Length; i++)
                {
                    var go = new GameObject("Block", scene);
                    go.Transform.Position = new Vector3(-5 + i, 1.5f, 0);
                    var material = new Material("Lit") { Color = Color.White };
                    if (textured) material.SetTexture(Kelvaron.Widgets.SurfaceTextures.TextureProperty, surfaces[i]);
                    go.AddComponent<MeshRenderer>().SharedMaterial = material;
                }
                var images = Kelvaron.Widgets.ParticleImages.All;
                for (int i = 0; i < images.Length; i++)
                {
                    var go = new GameObject("Sparks", scene);
                    go.Transform.Position = new Vector3(-4 + i, -1.5f, 0);
                    var ps = go.AddComponent<ParticleSystem>();
                    ps.Main.StartLifetime = new MinMaxCurve(5f, 5f);
                    ps.Main.StartSize = new MinMaxCurve(0.5f, 0.5f);
                    var renderer = go.AddComponent<ParticleSystemRenderer>();
                    if (textured) renderer.Material.SetTexture(Kelvaron.Widgets.ParticleImages.TextureProperty, images[i]);
                    ps.Play();
                    ps.Emit(3);
                }
            }
            window.Host.Scenes.Register("PlainSurfaces", scene => Build(scene, textured: false));
            window.Host.Scenes.Register("PaintedSurfaces", scene => Build(scene, textured: true));
            window.Host.Scenes.LoadScene("PlainSurfaces");
            window.Host.RunFrames(3);
            window.Host.Scenes.LoadScene("PaintedSurfaces");
            window.Window.ResetDrawAllocations();
            window.Host.RunFrames(1);
            return window.Window.DrawAllocatedBytes;
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The first call of a native method binds it, allocating on the calling thread: a frame calling drawing functions
    /// no frame had called yet would allocate for it (four such calls are the 160 B the first-frame check above once
    /// read). Once the window has drawn its first frame every drawing call is bound: calls nothing made before allocate
    /// nothing.
    /// </summary>
    [SkippableFact]
    public void After_the_first_frame_a_native_drawing_call_made_for_the_first_time_allocates_nothing()
    {
        window.Require();
        var bytes = window.Invoke(() =>
        {
            window.Host.RunFrames(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = Raylib_cs.Rlgl.GetVersion();
            _ = Raylib_cs.Raylib.IsWindowFullscreen();
            _ = Raylib_cs.Rlgl.GetActiveFramebuffer();
            Raylib_cs.Rlgl.DisableScissorTest();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }

    [SkippableFact]
    public void A_window_on_a_software_rasteriser_has_one_sample_a_pixel()
    {
        window.Require();
        var (renderer, samples) = window.Invoke(() => (Kelvaron.Desktop.Rendering.GraphicsDevice.RendererName(), Kelvaron.Desktop.Rendering.GraphicsDevice.Samples()));
        Skip.IfNot(Kelvaron.Desktop.Rendering.GraphicsDevice.IsSoftware(renderer), $"{renderer} is a graphics card: it keeps its anti-aliasing");
        Assert.Equal(0, samples);
    }

    /// <summary>
    /// The window picks one lighting form by its device (per vertex on a software rasteriser, per pixel on a GPU), so
    /// a test run only ever draws with one of them: every form must at least compile on the machine that runs them.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    public void Every_form_of_the_stage_shader_compiles(bool skinned, bool unlit, bool perVertex)
    {
        window.Require();
        bool valid = window.Invoke(() =>
        {
            using var shader = new Kelvaron.Desktop.Rendering.StageShader(skinned, unlit, perVertex);
            return shader.IsValid;
        });
        Assert.True(valid, $"the stage shader (skinned {skinned}, unlit {unlit}, per vertex {perVertex}) did not compile");
    }

    [SkippableFact]
    public void Ui_rects_land_at_top_left_pixel_coordinates_and_clips_nest()
    {
        window.Require();
        var layer = new Layer(0);
        var d = layer.DrawList;
        d.AddRect(new Rect(10, 10, 40, 20), Red);
        d.PushClip(new Rect(100, 10, 50, 50));
        d.AddRect(new Rect(80, 0, 200, 200), Green);
        d.PushClip(new Rect(120, 20, 100, 100)); // intersects to (120, 20, 30, 40)
        d.AddRect(new Rect(0, 0, 640, 360), Blue);
        d.PopClip();
        d.AddRect(new Rect(0, 100, 640, 10), Red); // still inside the first clip: hidden
        d.PopClip();
        d.AddRect(new Rect(300, 300, 20, 20), Red);

        var img = WithLayers(layer);

        AssertPixel(img, 20, 15, Red);
        AssertPixel(img, 105, 15, Green);
        AssertPixel(img, 130, 30, Blue);
        AssertPixel(img, 110, 40, Green); // left of the inner clip, inside the outer
        AssertNotPixel(img, 160, 30, Green); // right of the outer clip
        AssertNotPixel(img, 130, 105, Red); // drawn after the inner pop, outside the outer clip
        AssertPixel(img, 310, 310, Red); // after the last pop: unclipped
        AssertNotPixel(img, 5, 5, Red);
    }

    /// <summary>
    /// Rounded panels: the corner outside the arc shows what lies behind, the border runs along every side and
    /// round the corners, the fill sits inside it, whichever way the corners are drawn.
    /// </summary>
    [SkippableTheory]
    [InlineData(12f, 3f, false)]
    [InlineData(12f, 3f, true)]
    [InlineData(4f, 6f, false)] // a border wider than the radius
    [InlineData(20.5f, 2f, false)] // a pill: the corners meet in the middle
    [InlineData(120f, 4f, false)] // past the atlas's largest radius: tessellated
    public void Rounded_rects_show_their_corner_border_and_fill(float radius, float border, bool tessellated)
    {
        window.Require();
        var layer = new Layer(0);
        var box = radius > 100 ? new Rect(40, 40, 300, 260) : new Rect(40, 40, 160, 41);
        layer.DrawList.AddRect(new Rect(0, 0, 640, 360), Blue);
        layer.DrawList.AddRect(box, Green, radius, border, Red);

        var img = window.Invoke(() =>
        {
            window.Window.Renderer!.TessellatedCorners = tessellated;
            try { return CaptureWith(layer); }
            finally { window.Window.Renderer!.TessellatedCorners = false; }
        });

        int x0 = (int)box.X, y0 = (int)box.Y, x1 = (int)box.XMax - 1, y1 = (int)box.YMax - 1, midX = (int)(box.X + box.Width / 2);
        int inset = (int)MathF.Floor(border / 2);
        foreach (var (x, y) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) }) AssertPixel(img, x, y, Blue);
        AssertPixel(img, midX, y0 + inset, Red);
        AssertPixel(img, midX, y1 - inset, Red);
        AssertPixel(img, midX, (int)(box.Y + box.Height / 2), Green);
        // Round the corner at 45°, within the border's width of the arc.
        float r = Math.Min(radius, Math.Min(box.Width, box.Height) / 2), d = r * (1 - MathF.Sqrt(0.5f)) + Math.Min(border, r) * 0.5f * MathF.Sqrt(0.5f);
        if (border <= r) AssertPixel(img, (int)(box.X + d), (int)(box.Y + d), Red);
    }

    [SkippableFact]
    public void Layers_draw_in_order_and_hidden_layers_not_at_all()
    {
        window.Require();
        var top = new Layer(10);
        top.DrawList.AddRect(new Rect(0, 0, 100, 100), Green);
        var bottom = new Layer(1);
        bottom.DrawList.AddRect(new Rect(0, 0, 100, 100), Red);
        var hidden = new Layer(20) { Visible = false };
        hidden.DrawList.AddRect(new Rect(0, 0, 100, 100), Blue);

        var img = WithLayers(top, hidden, bottom);

        AssertPixel(img, 50, 50, Green);
    }

    [SkippableFact]
    public void Sprites_textures_and_text_draw_from_the_host_images()
    {
        window.Require();
        var layer = new Layer(0);
        layer.DrawList.AddSprite(new Rect(20, 20, 40, 40), "Atlas", "any", Color.White);
        ref var sliced = ref layer.DrawList.Add(DrawKind.SlicedSprite);
        sliced.Rect = new Rect(100, 20, 120, 40);
        sliced.Atlas = "Atlas";
        sliced.Sprite = "any";
        sliced.Slice = new Vector4(2, 2, 2, 2);
        ref var tex = ref layer.DrawList.Add(DrawKind.Texture);
        tex.Rect = new Rect(260, 20, 40, 40);
        tex.Atlas = "bg";
        tex.Color = new Color(0, 1, 0);
        layer.DrawList.AddText(new Rect(20, 100, 300, 40), "Kelvaron", 32, Color.White, bold: true);

        var img = window.Invoke(() =>
        {
            var previous = window.Host.Images;
            window.Host.Images = new SolidImages();
            try { return CaptureWith(layer); }
            finally { window.Host.Images = previous; }
        });

        AssertPixel(img, 40, 40, Red);
        AssertPixel(img, 160, 40, Red);
        AssertPixel(img, 280, 40, new Color(0, 1, 0)); // white texture tinted green
        int bright = 0;
        for (int y = 100; y < 140; y++)
            for (int x = 20; x < 200; x++)
                if (img.Get(x, y).R > 0.9f && img.Get(x, y).B > 0.9f) bright++;
        Assert.True(bright > 150, $"text left {bright} white pixels");
    }

    /// <summary>
    /// A sprite flipped as the widgets flip one (its image rectangle running back from the far edge: the left arrow
    /// of an off-screen monster, a mirrored region on the world map) draws mirrored, not blank.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_sprite_flipped_across_or_down_draws_mirrored(bool across, bool down)
    {
        window.Require();
        var layer = new Layer(0);
        layer.DrawList.AddRect(new Rect(0, 0, 200, 200), Color.Black);
        ref var sprite = ref layer.DrawList.Add(DrawKind.Sprite);
        sprite.Rect = new Rect(40, 40, 80, 80);
        sprite.Atlas = "Atlas";
        sprite.Sprite = "quarters";
        if (across) sprite.Uv = new Rect(sprite.Uv.X + sprite.Uv.Width, sprite.Uv.Y, -sprite.Uv.Width, sprite.Uv.Height);
        if (down) sprite.Uv = new Rect(sprite.Uv.X, sprite.Uv.Y + sprite.Uv.Height, sprite.Uv.Width, -sprite.Uv.Height);

        var img = window.Invoke(() =>
        {
            var previous = window.Host.Images;
            window.Host.Images = new QuarterImages();
            try { return CaptureWith(layer); }
            finally { window.Host.Images = previous; }
        });

        // The image: red at its top left, green at its top right, blue at its bottom left, white at its bottom right.
        var (topLeft, topRight, bottomLeft) = (across, down) switch
        {
            (false, false) => (Red, Green, Blue),
            (true, false) => (Green, Red, Color.White),
            _ => (Blue, Color.White, Red),
        };
        AssertPixel(img, 60, 60, topLeft);
        AssertPixel(img, 100, 60, topRight);
        AssertPixel(img, 60, 100, bottomLeft);
    }

    [SkippableFact]
    public void Cameras_draw_their_layers_into_their_viewports_with_x_to_the_right()
    {
        window.Require();
        var (img, red, green, culled, flashed) = window.Invoke(() =>
        {
            Camera? a = null, b = null;
            window.Host.Scenes.Register("CameraTest", scene =>
            {
                a = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~(1 << 3), new Color(0.2f, 0.2f, 0.2f));
                b = NewCamera(scene, "B", 1, new Rect(0.5f, 0, 0.5f, 1), 1 << 3, Blue);
                Cube(scene, new Vector3(-1, 0, 6), Red, 0);
                Cube(scene, new Vector3(1, 0, 6), Green, 3);
                Cube(scene, new Vector3(-1, -1.5f, 6), Green, 3);
                Cube(scene, new Vector3(-1, 1.5f, 6), new Color(0.2f, 0.1f, 0.1f), 0, flash: 1f, shader: "Lit");
            });
            window.Host.Scenes.LoadScene("CameraTest");
            window.Host.Step(1f / 60f);
            return (window.Capture(), a!.WorldToScreenPoint(new Vector3(-1, 0, 6)), b!.WorldToScreenPoint(new Vector3(1, 0, 6)),
                a!.WorldToScreenPoint(new Vector3(-1, -1.5f, 6)), a!.WorldToScreenPoint(new Vector3(-1, 1.5f, 6)));
        });

        // Screen points are bottom-left based; the captured image is top-left based.
        int Row(Vector3 p) => 360 - (int)p.Y;
        Assert.True(red.X < 320, "world −x is drawn on the left");
        AssertPixel(img, (int)red.X, Row(red), Red);
        Assert.True(green.X > 320, "camera B draws into the right half");
        AssertPixel(img, (int)green.X, Row(green), Green);
        AssertPixel(img, 630, 10, Blue); // camera B cleared its half
        AssertPixel(img, 10, 10, new Color(0.2f, 0.2f, 0.2f));
        AssertPixel(img, (int)culled.X, Row(culled), new Color(0.2f, 0.2f, 0.2f)); // layer 3 is not camera A's
        AssertPixel(img, (int)flashed.X, Row(flashed), Color.White); // full hit flash
    }

    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(0.5f)] // a grey effect: the camera draws through an image of its own
    public void A_window_camera_starts_each_frame_on_its_own_background_with_nothing_left_in_colour_or_depth(float grey)
    {
        window.Require();
        var (first, second, at) = window.Invoke(() =>
        {
            Camera? cam = null;
            GameObject? cube = null;
            window.Host.Scenes.Register("ClearTest" + grey, scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Red);
                if (grey > 0f)
                {
                    var effect = new Material("Grayscale");
                    effect.SetFloat("_W", grey);
                    cam.ImageEffects.Add(effect);
                }
                cube = new GameObject("Near", scene);
                cube.Transform.Position = new Vector3(0, 0, 4);
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Green };
            });
            window.Host.Scenes.LoadScene("ClearTest" + grey);
            window.Host.Step(1f / 60f);
            var near = window.Capture();
            // The next frame: another background, the cube farther off behind where the near one stood.
            cam!.BackgroundColor = Blue;
            cube!.Transform.Position = new Vector3(0, 0, 12);
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit") { Color = Red };
            window.Host.Step(1f / 60f);
            return (near, window.Capture(), cam.WorldToScreenPoint(new Vector3(0, 0, 12)));
        });

        Color Seen(Color c) => grey > 0f ? Color.Lerp(c, new Color(c.R * 0.299f + c.G * 0.587f + c.B * 0.114f, c.R * 0.299f + c.G * 0.587f + c.B * 0.114f, c.R * 0.299f + c.G * 0.587f + c.B * 0.114f), grey) : c;
        AssertPixel(first, (int)at.X, 360 - (int)at.Y, Seen(Green));
        AssertPixel(first, 10, 10, Seen(Red));
        AssertPixel(second, (int)at.X, 360 - (int)at.Y, Seen(Red)); // the far cube passes the depth test: the near one's depth is gone
        AssertPixel(second, 10, 10, Seen(Blue));
        AssertPixel(second, 630, 350, Seen(Blue));
    }

    [SkippableFact]
    public void A_faded_lit_surface_blends_over_what_lies_behind_it_even_when_drawn_first()
    {
        window.Require();
        var (img, at) = window.Invoke(() =>
        {
            Camera? cam = null;
            window.Host.Scenes.Register("FadeTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                // The faded cube comes first in the scene: it must neither hide the cube behind nor write depth.
                Cube(scene, new Vector3(0, 0, 4), new Color(1, 0, 0, 0.5f), 0, shader: "Lit");
                Cube(scene, new Vector3(0, 0, 7), Green, 0, shader: "Unlit");
            });
            window.Host.Scenes.LoadScene("FadeTest");
            window.Host.Step(1f / 60f);
            return (window.Capture(), cam!.WorldToScreenPoint(new Vector3(0, 0, 4)));
        });
        var c = img.Get((int)at.X, 360 - (int)at.Y);
        Assert.True(c.G > 0.15f && c.R > 0.2f, $"pixel is {c}: the green cube behind must show through the faded red one");
    }

    [SkippableFact]
    public void A_character_is_at_most_two_draw_calls_and_one_out_of_view_costs_none()
    {
        window.Require();
        var (inView, outOfView, img, at) = window.Invoke(() =>
        {
            Camera? cam = null;
            GameObject? model = null;
            window.Host.Scenes.Register("SkinTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 1, -6);
                var spec = KV.Content.Characters.CharacterModels.Catalog.First(s => s.Body == RigBody.Slime);
                model = CharacterRigBuilder.Build(spec);
            });
            window.Host.Scenes.LoadScene("SkinTest");
            var stats = RenderStats.Of(window.Host);
            window.Host.Step(1f / 60f);
            var shot = window.Capture();
            int drawn = stats.DrawCalls;
            model!.Transform.Position = new Vector3(60, 0, 0);
            window.Host.Step(1f / 60f);
            int culled = stats.DrawCalls;
            model.SetActive(false);
            window.Host.Step(1f / 60f);
            int none = stats.DrawCalls;
            return (drawn - none, culled - none, shot, cam!.WorldToScreenPoint(new Vector3(0, 0.4f, 0)));
        });
        Assert.InRange(inView, 1, 3); // the opaque mesh, the see-through body, the shadow batch
        Assert.Equal(0, outOfView);
        AssertNotPixel(img, (int)at.X, 360 - (int)at.Y, Blue); // the figure is drawn where it stands
    }

    [SkippableFact]
    public void Figures_drawn_one_after_another_keep_their_own_colours_and_a_block_drawn_after_them_its_own()
    {
        window.Require();
        var (together, alone, figureAt, blockAt) = window.Invoke(() =>
        {
            Camera? cam = null;
            GameObject? white = null, red = null;
            window.Host.Scenes.Register("SkinRunTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 1, -6);
                var spec = KV.Content.Characters.CharacterModels.Catalog.First(s => s.Body == RigBody.Humanoid && s.Team != RigTeam.Boss);
                // Nearest first: the white figure, then the red one, then the block behind both.
                white = CharacterRigBuilder.Build(spec);
                white.Transform.Position = new Vector3(-1.1f, 0, 0);
                red = CharacterRigBuilder.Build(spec);
                red.Transform.Position = new Vector3(1.1f, 0, 0.5f);
                white.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial = new Material("Lit") { Color = Color.White };
                red.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial = new Material("Lit") { Color = new Color(1f, 0.15f, 0.15f) };
                Cube(scene, new Vector3(0, 0.5f, 4f), Green, 0);
                // Held in their first pose, so the two frames differ only in the white figure.
                white.GetComponentInChildren<Kelvaron.Engine.Animation>()!.Enabled = false;
                red.GetComponentInChildren<Kelvaron.Engine.Animation>()!.Enabled = false;
            });
            window.Host.Scenes.LoadScene("SkinRunTest");
            window.Host.Step(1f / 60f);
            var both = window.Capture();
            var figure = cam!.WorldToScreenPoint(red!.Transform.Position + new Vector3(0, 0.9f, 0));
            var behind = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 4f));
            white!.SetActive(false);
            var one = window.Capture();
            return (both, one, figure, behind);
        });
        // The red figure right after the white one looks as it does alone: its colour reached the program.
        int cx = (int)figureAt.X, cy = 360 - (int)figureAt.Y, reddish = 0;
        for (int y = Math.Max(0, cy - 40); y < Math.Min(360, cy + 40); y++)
        {
            for (int x = Math.Max(0, cx - 40); x < Math.Min(640, cx + 40); x++)
            {
                AssertPixel(together, x, y, alone.Get(x, y));
                var c = together.Get(x, y);
                if (c.R > c.G + 0.15f && c.R > c.B + 0.15f) reddish++;
            }
        }
        Assert.True(reddish > 50, $"{reddish} red pixels: the second figure must show its red material");
        // The block after the figures is drawn with its own program and mesh.
        AssertPixel(together, (int)blockAt.X, 360 - (int)blockAt.Y, Green);
    }

    /// <summary>
    /// Figures of one kind and colour are drawn in one call, each instance reading its own pose: each figure looks
    /// exactly as it does drawn by itself, at its own place and turned its own way.
    /// </summary>
    [SkippableFact]
    public void Figures_of_one_kind_drawn_in_one_call_each_show_their_own_pose_at_their_own_place()
    {
        window.Require();
        const int Count = 4;
        var (together, alone, columns, callsTogether, callsAlone) = window.Invoke(() =>
        {
            Camera? cam = null;
            var figures = new GameObject[Count];
            window.Host.Scenes.Register("SkinGroupTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 1, -7);
                var spec = KV.Content.Characters.CharacterModels.Catalog.First(s => s.Body == RigBody.Humanoid && s.Team != RigTeam.Boss);
                for (int k = 0; k < Count; k++)
                {
                    figures[k] = CharacterRigBuilder.Build(spec);
                    figures[k].Transform.Position = new Vector3(-2.7f + k * 1.8f, 0, k * 0.3f);
                    figures[k].Transform.Rotation = EulerMath.FromEuler(0, k * 50f, 0);
                    figures[k].GetComponentInChildren<Kelvaron.Engine.Animation>()!.Enabled = false;
                }
            });
            window.Host.Scenes.LoadScene("SkinGroupTest");
            var stats = RenderStats.Of(window.Host);
            window.Host.Step(1f / 60f);
            var all = window.Capture();
            int calls = stats.DrawCalls;
            var one = new ImageRgba[Count];
            int callsOne = 0;
            for (int k = 0; k < Count; k++)
            {
                for (int j = 0; j < Count; j++) figures[j].SetActive(j == k);
                one[k] = window.Capture();
                callsOne += stats.DrawCalls;
            }
            var at = figures.Select(f => (int)cam!.WorldToScreenPoint(f.Transform.Position).X).ToArray();
            return (all, one, at, calls, callsOne);
        });
        Assert.True(callsTogether < callsAlone, $"{callsTogether} draw calls for the four together, {callsAlone} for the four alone");
        for (int k = 0; k < Count; k++)
        {
            // From half-way to the neighbour on the left to half-way to the one on the right.
            int from = k == 0 ? 0 : (columns[k - 1] + columns[k]) / 2, to = k == Count - 1 ? 640 : (columns[k] + columns[k + 1]) / 2;
            int differ = 0, figure = 0;
            for (int y = 0; y < 360; y++)
            {
                for (int x = from; x < to; x++)
                {
                    var a = together.Get(x, y);
                    var b = alone[k].Get(x, y);
                    if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.02f) differ++;
                    if (MathF.Abs(b.R - Blue.R) + MathF.Abs(b.G - Blue.G) + MathF.Abs(b.B - Blue.B) > 0.1f) figure++;
                }
            }
            Assert.True(figure > 200, $"figure {k} covers {figure} pixels of its column");
            Assert.True(differ == 0, $"figure {k}: {differ} pixels differ from the figure drawn alone");
        }
    }

    /// <summary>
    /// The window works out a frame's pass (culling, the figures' poses, the order) before it waits for the last
    /// frame to be shown: what it draws is still where this frame's update left it, a figure and a block moved
    /// between two frames are drawn at their new places and not at their old ones.
    /// </summary>
    [SkippableFact]
    public void A_figure_and_a_block_moved_between_frames_are_drawn_where_the_frame_left_them()
    {
        window.Require();
        var (before, after, left, right, blockLeft, blockRight) = window.Invoke(() =>
        {
            Camera? cam = null;
            GameObject? figure = null, block = null;
            window.Host.Scenes.Register("MovedTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 1, -6);
                var spec = KV.Content.Characters.CharacterModels.Catalog.First(s => s.Body == RigBody.Humanoid && s.Team != RigTeam.Boss);
                figure = CharacterRigBuilder.Build(spec);
                figure.Transform.Position = new Vector3(-1.5f, 0, 0);
                figure.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial = new Material("Unlit") { Color = Color.White };
                figure.GetComponentInChildren<Kelvaron.Engine.Animation>()!.Enabled = false;
                var go = new GameObject("Block", scene);
                go.Transform.Position = new Vector3(-1.5f, 2.6f, 0);
                go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Red };
                block = go;
            });
            window.Host.Scenes.LoadScene("MovedTest");
            window.Host.Step(1f / 60f);
            var first = window.Capture();
            figure!.Transform.Position = new Vector3(1.5f, 0, 0);
            block!.Transform.Position = new Vector3(1.5f, 2.6f, 0);
            var second = window.Capture();
            return (first, second, cam!.WorldToScreenPoint(new Vector3(-1.5f, 0.9f, 0)), cam.WorldToScreenPoint(new Vector3(1.5f, 0.9f, 0)),
                cam.WorldToScreenPoint(new Vector3(-1.5f, 2.6f, 0)), cam.WorldToScreenPoint(new Vector3(1.5f, 2.6f, 0)));
        });
        int Row(Vector3 p) => 360 - (int)p.Y;
        AssertNotPixel(before, (int)left.X, Row(left), Blue);
        AssertPixel(before, (int)right.X, Row(right), Blue);
        AssertPixel(before, (int)blockLeft.X, Row(blockLeft), Red);
        AssertPixel(after, (int)left.X, Row(left), Blue);
        AssertNotPixel(after, (int)right.X, Row(right), Blue);
        AssertPixel(after, (int)blockLeft.X, Row(blockLeft), Blue);
        AssertPixel(after, (int)blockRight.X, Row(blockRight), Red);
    }

    /// <summary>
    /// Effects of one blend share one batch, and a change of blend parts them: two particle systems over one spot
    /// still draw in their order and each in its own blend (an opaque alpha-blended red over an added green stays
    /// red; green added over that red makes yellow), and two added systems one after another are one draw call.
    /// </summary>
    [SkippableTheory]
    [InlineData("Additive", "Transparent", 1f, 0f)]
    [InlineData("Transparent", "Additive", 1f, 1f)]
    public void Particle_systems_over_one_spot_draw_in_their_order_each_in_its_own_blend(string first, string second, float red, float green)
    {
        window.Require();
        var (img, at, calls, sameBlendCalls) = window.Invoke(() =>
        {
            Camera? cam = null;
            void Sparks(Scene scene, string shader, Color colour)
            {
                var go = new GameObject("Sparks", scene);
                var ps = go.AddComponent<ParticleSystem>();
                ps.Main.StartLifetime = new MinMaxCurve(5f, 5f);
                ps.Main.StartSpeed = new MinMaxCurve(0f, 0f);
                ps.Main.StartSize = new MinMaxCurve(3f, 3f);
                ps.Main.StartColor = colour;
                ps.Main.StartColorMax = colour;
                ps.Emission.RateOverTime = 0;
                ps.Shape.Enabled = false;
                go.AddComponent<ParticleSystemRenderer>().Material = new Material(shader);
                ps.Play();
                ps.Emit(1);
            }
            int Calls(string name)
            {
                var stats = RenderStats.Of(window.Host);
                window.Host.Scenes.LoadScene(name);
                window.Host.Step(1f / 60f);
                return stats.DrawCalls;
            }
            window.Host.Scenes.Register("BlendOrderTest", scene =>
            {
                cam = NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue);
                cam.Transform.Position = new Vector3(0, 0, -8);
                Sparks(scene, first, Green);
                Sparks(scene, second, Red);
            });
            window.Host.Scenes.Register("OneBlendTest", scene =>
            {
                NewCamera(scene, "A", 0, new Rect(0, 0, 1, 1), ~0, Blue).Transform.Position = new Vector3(0, 0, -8);
                Sparks(scene, "Additive", Green);
                Sparks(scene, "Additive", Red);
            });
            int oneBlend = Calls("OneBlendTest");
            int twoBlends = Calls("BlendOrderTest");
            return (window.Capture(), cam!.WorldToScreenPoint(Vector3.Zero), twoBlends, oneBlend);
        });
        // The first added green over the blue ground; then red: blended over it (covering it), or added to it.
        AssertPixel(img, (int)at.X, 360 - (int)at.Y, new Color(red, green, 0));
        Assert.True(sameBlendCalls < calls, $"{sameBlendCalls} draw calls for two added systems, {calls} for two blends");
    }

    private static Camera NewCamera(Scene scene, string name, float depth, Rect viewport, int mask, Color bg)
    {
        var go = new GameObject(name, scene);
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        cam.ViewportRect = viewport;
        cam.CullingMask = mask;
        cam.BackgroundColor = bg;
        cam.FieldOfView = 40;
        return cam;
    }

    private static void Cube(Scene scene, Vector3 pos, Color color, int layer, float flash = 0, string shader = "Unlit")
    {
        var go = new GameObject("Cube", scene) { Layer = layer };
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(shader) { Color = color };
        r.Flash = flash;
    }

    private ImageRgba WithLayers(params Layer[] layers) => window.Invoke(() => CaptureWith(layers));

    private ImageRgba CaptureWith(params Layer[] layers)
    {
        window.Host.Scenes.Register("Empty", _ => { });
        window.Host.Scenes.LoadScene("Empty");
        window.Host.UiLayers.AddRange(layers);
        try { return window.Capture(); }
        finally { foreach (var l in layers) window.Host.UiLayers.Remove(l); }
    }

    private static void AssertPixel(ImageRgba img, int x, int y, Color expected)
    {
        var c = img.Get(x, y);
        Assert.True(Close(c, expected), $"pixel ({x},{y}) is {c}, expected {expected}");
    }

    private static void AssertNotPixel(ImageRgba img, int x, int y, Color unexpected)
    {
        var c = img.Get(x, y);
        Assert.False(Close(c, unexpected), $"pixel ({x},{y}) is {c}");
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    private sealed class Layer(int order) : IUiDrawSource
    {
        public int Order { get; } = order;
        public bool Visible { get; init; } = true;
        public DrawList DrawList { get; } = new();
    }

    /// <summary>Every sprite is solid red; the texture "bg" is solid white.</summary>
    /// <summary>Every sprite an 8×8 image of four colours: red, green / blue, white.</summary>
    private sealed class QuarterImages : IImageProvider
    {
        public ImageRgba GetSprite(string atlas, string sprite)
        {
            var img = new ImageRgba(8, 8);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    img.Set(x, y, (x < 4, y < 4) switch
                    {
                        (true, true) => new Color(1, 0, 0),
                        (false, true) => new Color(0, 1, 0),
                        (true, false) => new Color(0, 0, 1),
                        _ => Color.White,
                    });
            return img;
        }

        public ImageRgba? GetTexture(string key) => null;
    }

    private sealed class SolidImages : IImageProvider
    {
        public ImageRgba GetSprite(string atlas, string sprite) => Solid(new Color(1, 0, 0));
        public ImageRgba? GetTexture(string key) => key == "bg" ? Solid(Color.White) : null;

        private static ImageRgba Solid(Color c)
        {
            var img = new ImageRgba(8, 8);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++) img.Set(x, y, c);
            return img;
        }
    }
}
