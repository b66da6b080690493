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
    /// <summary>
    /// The native methods of <paramref name="types"/> bound now; returns how many. One whose function this build of
    /// its library lacks is left alone (the game never calls it), without trying and failing.
    /// </summary>
    public static int Bind(params Type[] types)
    {
        int bound = 0;
        var libraries = new Dictionary<(Assembly, string), IntPtr>();
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0 || method.GetCustomAttribute<DllImportAttribute>() is not { } import) continue;
                var key = (type.Assembly, import.Value);
                if (!libraries.TryGetValue(key, out var library))
                {
                    NativeLibrary.TryLoad(import.Value, type.Assembly, null, out library);
                    libraries[key] = library;
                }
                if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, import.EntryPoint ?? method.Name, out _)) continue;
                Marshal.Prelink(method);
                bound++;
            }
        }
        return bound;
    }
}
