using System.Reflection;
using System.Runtime.CompilerServices;
using Bantaro.Platform;

namespace Bantaro.Desktop;

/// <summary>
/// Compiles the game's and the engine's code on a worker thread while the first scene runs, so entering a
/// level for the first time does not stop to compile the code it runs (most of a first load's time).
/// </summary>
public static class CodeWarmup
{
    private static readonly string[] Assemblies = { "Bantaro.Platform", "Bantaro.Game", "Bantaro.Desktop" };

    /// <summary>Starts the work; the task ends with the number of methods compiled.</summary>
    public static Task<int> Start() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static int Run()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        int compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var name in Assemblies)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or BadImageFormatException) { continue; }
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    // Type initializers run once anyway, when their type is first used on the main thread.
                    if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true } || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); compiled++; }
                    catch (Exception) { /* some methods cannot be compiled ahead (e.g. with unmet constraints); they compile when called */ }
                }
            }
        }
        return compiled;
    }
}
