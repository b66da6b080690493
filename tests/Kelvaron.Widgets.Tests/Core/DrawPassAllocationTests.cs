/*
 * Checks that drawing an unchanged screen allocates no managed memory, using a clipped list with
 * sliced rows, marked-up outlined labels, filled icons and a running particle effect. The scene is
 * built and stepped first, then the draw pass is run alone, so that frame updates stay out of the
 * measurement.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Core;

public class DrawPassAllocationTests
{
    [Fact]
    public void Steady_frames_fill_draw_lists_without_allocating()
    {
        using var ui = new TestUi();
        var list = UITools.AddChild(ui.CameraObject, "list");
        var panel = list.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 400, 300);
        for (int i = 0; i < 30; i++)
        {
            var row = UITools.AddSprite(list, null, "list_row", 1);
            row.Type = UISpriteType.Sliced;
            row.SetDimensions(380, 40);
            // Rows are 45 apart and the window covers y -150..150, so only about the first seven
            // of the thirty are in view and the rest exercise culling.
            row.Transform.LocalPosition = new Vector3(0, 130 - i * 45, 0);
            var label = UITools.AddLabel(row.GameObject, $"[FFD040]Row[-] {i} [b]bold[/b]", 18, 2);
            label.Effect = UILabelEffect.Outline;
            var icon = UITools.AddSprite(row.GameObject, UIAtlas.Get("IconAtlas1"), "icon_gold", 3);
            icon.Type = UISpriteType.Filled;
            icon.FillAmount = 0.5f;
            icon.Transform.LocalPosition = new Vector3(-160, 0, 0);
            UITools.AddWidgetCollider(row.GameObject);
        }
        // A looping spark effect in the list's panel draws its particles in the same pass.
        var sparks = UITools.AddChild(list, "sparks").AddComponent<ParticleSystem>();
        sparks.Main.Loop = true;
        sparks.Emission.RateOverTime = 50f;
        sparks.Play();
        ui.Frames(30);
        Assert.True(sparks.ParticleCount > 0);
        var sys = ui.System;
        // Warm-up passes let buffers and caches reach their final size before counting starts.
        for (int i = 0; i < 5; i++) sys.RunDrawPass();
        // This counter is per thread and only grows, so a garbage collection cannot hide an
        // allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sys.RunDrawPass();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The rows in view, each a sprite, an icon and its label's outlined runs, and the sparks.
        Assert.True(ui.Draw.Count > 50, $"only {ui.Draw.Count} commands drawn");
        Assert.Equal(0, allocated);
    }
}
