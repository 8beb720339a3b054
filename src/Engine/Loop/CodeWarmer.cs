using System.Reflection;
using System.Runtime.CompilerServices;

namespace Slidefire.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread, so a scene built later
/// (the game scene, right after the logo) runs code that is already compiled instead of waiting
/// for the compiler method by method inside one frame. Compiling touches no game state: the
/// thread only asks the runtime to prepare code. Generic methods and types are left out (they
/// need their type arguments); a method that cannot be prepared is skipped.
/// </summary>
public static class CodeWarmer
{
    private static int started;

    /// <summary>Starts warming <paramref name="assemblies"/> once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(() => Warm(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warmer",
        };
        thread.Start();
    }

    private static void Warm(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all)) Prepare(method);
                foreach (var constructor in type.GetConstructors(all)) Prepare(constructor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MemberAccessException)
        {
        }
    }
}
