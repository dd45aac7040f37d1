using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Compiles the game's methods on a background thread while the loading screen fills its bar, so
/// the first menu and the first race don't stop to compile the thousands of methods they run for
/// the first time (about 140 ms in the first race's first frame). Only compiles: nothing of the
/// game runs on the thread, so it can't touch the world or its random numbers. The JIT is shared
/// by every thread: what this compiles, the game finds compiled.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>The assemblies the game's frames run: the engine, the game, this host, the physics.</summary>
    public static Assembly[] GameAssemblies() =>
    [
        typeof(World).Assembly,
        typeof(Wingrush.Game.Scenes.GameBuild).Assembly,
        typeof(JitWarmUp).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    public static Thread Start(Assembly[] assemblies, LogSink log)
    {
        var thread = new Thread(() => Run(assemblies, log)) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run(Assembly[] assemblies, LogSink log)
    {
        var clock = Stopwatch.StartNew();
        int compiled = 0, refused = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue; // open generics have no code until instantiated
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or InvalidProgramException or NotSupportedException)
                    {
                        refused++;
                    }
                }
            }
        }
        log?.Write(LogLevel.Info, $"JIT warm-up: {compiled} methods compiled in {clock.Elapsed.TotalSeconds:F2} s on a background thread ({refused} left to compile on first use)");
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }
}
