using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the game boots and the fight loads, so the frame
/// thread does not stop to compile them the first time a fight calls them. Methods that are already compiled ahead
/// of time cost next to nothing. Open generic code, abstract members and native calls are left to their first call.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Starts compiling every method of <paramref name="assemblies"/>, in their order, on a background thread.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "Code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles the methods of <paramref name="assemblies"/>; returns how many were compiled and how many refused.</summary>
    public static (int Prepared, int Refused) Warm(IReadOnlyList<Assembly> assemblies)
    {
        var watch = Stopwatch.StartNew();
        int prepared = 0, refused = 0;
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All)) Prepare(method);
                foreach (var constructor in type.GetConstructors(All))
                {
                    if (!constructor.IsStatic) Prepare(constructor); // a type initializer runs when the game first needs it
                }
            }
        }
        Log.Info($"Code warmed: {prepared} methods compiled in {watch.Elapsed.TotalSeconds:0.00} s" + (refused > 0 ? $", {refused} refused" : string.Empty));
        return (prepared, refused);

        void Prepare(MethodBase method)
        {
            if (!Compilable(method)) return;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException or InvalidProgramException or MissingMemberException)
            {
                refused++;
            }
        }
    }

    private static bool Compilable(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;
    }
}
