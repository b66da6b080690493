using System.Runtime.InteropServices;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// What the window's OpenGL context runs on, and the few GL calls Raylib does not make the way we need them.
/// A software rasteriser shades every pixel on the processor, where four-sample anti-aliasing costs more than the
/// whole scene: the window turns it off there.
/// </summary>
public static unsafe class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01, GlSamples = 0x80A9;
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _glClearLooked;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        if (Export("glGetString") is not { } fn) return null;
        var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
    }

    /// <summary>Samples per pixel of the current context's framebuffer (0 without multisampling), or null when unread.</summary>
    public static int? Samples()
    {
        if (Export("glGetIntegerv") is not { } fn) return null;
        int samples = 0;
        ((delegate* unmanaged<uint, int*, void>)fn)(GlSamples, &samples);
        return samples;
    }

    /// <summary>Clear colour, depth and stencil: see <see cref="ClearBuffers"/>.</summary>
    public static void Clear(Raylib_cs.Color color)
    {
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ClearBuffers();
    }

    /// <summary>
    /// Clear the colour (where the colour mask lets it), depth and stencil buffers of the whole target (or the
    /// scissor rectangle). The stencil is cleared with the depth, though nothing draws with it, because depth and
    /// stencil share their pixels: clearing the depth alone makes a software rasteriser keep each pixel's stencil
    /// byte, one pixel at a time, where clearing both is one fill.
    /// </summary>
    public static void ClearBuffers()
    {
        if (!_glClearLooked)
        {
            _glClearLooked = true;
            if (Export("glClear") is { } fn) _glClear = (delegate* unmanaged<uint, void>)fn;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_glClear is not null) _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    private static delegate* unmanaged<void> _glFlush;
    private static bool _glFlushLooked;

    /// <summary>
    /// Send what is drawn so far to the rasteriser now rather than at the swap. A software rasteriser sets up and
    /// sorts triangles on the drawing thread but fills them on its own threads only once they are sent: sending
    /// the stage's solid surfaces before the rest of the frame lets those threads fill them while this thread goes
    /// on, where at the swap it would wait for the whole frame's fill. On a graphics card it costs next to nothing.
    /// </summary>
    public static void Flush()
    {
        if (!_glFlushLooked)
        {
            _glFlushLooked = true;
            if (Export("glFlush") is { } fn) _glFlush = (delegate* unmanaged<void>)fn;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_glFlush is not null) _glFlush();
    }

    private static IntPtr? Export(string function)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn)) return fn;
        }
        return null;
    }

    /// <summary>Whether a GL_RENDERER string names one of Mesa's or Microsoft's software rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
