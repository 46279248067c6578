using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityBus.Desktop;

/// <summary>
/// The engine's hottest methods (the frame, physics, traffic) are marked to be compiled fully optimised
/// at their first call, so no precompiled code is kept for them: compiled here on a worker while the
/// window opens, the first frame does not wait for them.
/// </summary>
internal static class HotCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every non-generic method of <paramref name="assembly"/> marked for full optimisation; how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        var count = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.IsAbstract || method.ContainsGenericParameters) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
        }
        return count;
    }
}
