using System.Runtime.InteropServices;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// What the window's OpenGL context runs on. A software rasteriser shades every pixel on the processor, where
/// four-sample anti-aliasing costs more than the whole scene: the window turns it off there.
/// </summary>
public static class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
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
