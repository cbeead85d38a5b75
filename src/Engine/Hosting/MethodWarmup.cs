using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gridfall.Engine;

/// <summary>
/// Compiles, on a background thread, the methods that ask to be compiled fully optimised at their first call
/// (<see cref="MethodImplOptions.AggressiveOptimization"/>: the physics' contact solver and broad phase, the
/// registry's sweeps). A precompiled build leaves exactly those to the JIT, and each first call would stall
/// the frame that makes it by a millisecond or two: the first contacts of a game, the registry's first
/// compaction in mid-play. Compiling a method runs none of its code. The runtime's own wide maths that an
/// optimised rotation from angles calls is reached there too (<see cref="TurnWhileTiering"/>).
/// </summary>
internal static class MethodWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int s_started;

    /// <summary>
    /// Starts compiling, once a process, the marked methods of the engine, the physics and the program that
    /// runs; returns at once.
    /// </summary>
    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var assemblies = new List<Assembly> { typeof(MethodWarmup).Assembly, typeof(Jitter2.World).Assembly };
        if (Assembly.GetEntryAssembly() is { } entry && !assemblies.Contains(entry)) assemblies.Add(entry);
        var thread = new Thread(() =>
        {
            Compile(assemblies);
            TurnWhileTiering();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "method warm-up",
        };
        thread.Start();
    }

    /// <summary>The methods <see cref="Compile"/> compiles: marked, with code, and in no open generic.</summary>
    public static IEnumerable<MethodBase> Marked(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                if ((method.GetMethodImplementationFlags() & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                yield return method;
            }
        }
    }

    /// <summary>Compiles the marked methods of <paramref name="assemblies"/> on this thread.</summary>
    public static void Compile(IReadOnlyList<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var method in Marked(assembly))
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // Not compiled ahead: its first call compiles it, as without the warm-up.
                }
            }
        }
    }

    /// <summary>
    /// A rotation from angles: once the runtime has recompiled it optimised (after a few dozen calls and a
    /// pause), its next call compiles the wide sine and cosine it then uses, 3-5 ms of JIT that a frame of
    /// play would otherwise pay. Called here a few times a second for the first seconds of the process, on
    /// values of its own: the function is pure, nothing but the JIT's work is left behind.
    /// </summary>
    private static void TurnWhileTiering()
    {
        const int Calls = 400;
        var sum = Vector3.Zero;
        for (int i = 0; i < Calls; i++)
        {
            var turned = EulerMath.FromEuler(new Vector3(i, 2 * i, 3 * i));
            sum += EulerMath.ToEuler(turned);
            Thread.Sleep(25);
        }

        GC.KeepAlive(sum);
    }
}
