using System.Reflection;
using System.Runtime.InteropServices;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Binds native entry points ahead of their first call. The first call of a native method finds its library and
/// entry point and allocates on the calling thread while doing so (40 bytes each, seen here): a frame that calls a
/// few drawing functions for the first time would allocate for it, and which ones are still unbound when a frame
/// first needs them depends on everything that ran before. Bound together once, no frame pays for any of them.
/// </summary>
public static class NativeEntryPoints
{
    /// <summary>The native methods of <paramref name="types"/> bound now; returns how many (one the library lacks is left to fail where it is called).</summary>
    public static int Bind(params Type[] types)
    {
        int bound = 0;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or TypeLoadException)
                {
                    // A function this build of the library lacks: never called by the game, so nothing to bind.
                }
            }
        }
        return bound;
    }
}
