using System.Reflection;

namespace Bantaro.Bench;

/// <summary>
/// Runs the performance checks. Each area has a class with a static Run() that prints its figures;
/// pass names to run only those (e.g. "dotnet run -c Release --project bench/Bantaro.Bench -- Core Physics").
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Processes the cloud scripts start: a game install, and the clients of the service bench.
        if (args.Length > 0 && args[0] == "install") return Cloud.GameInstall.RunInstall(args[1..]);
        if (args.Length > 0 && args[0] == "service-load") return Cloud.ServiceLoad.RunLoad(args[1..]);
        var runs = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t.IsClass && t.Namespace is not null && t.Namespace.StartsWith("Bantaro.Bench.", StringComparison.Ordinal))
            .Select(t => (type: t, run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)))
            .Where(x => x.run is not null)
            .OrderBy(x => x.type.FullName, StringComparer.Ordinal)
            .ToList();
        int failures = 0;
        foreach (var (type, run) in runs)
        {
            string area = type.Namespace!["Bantaro.Bench.".Length..];
            if (args.Length > 0 && !args.Any(a => string.Equals(a, area, StringComparison.OrdinalIgnoreCase) || string.Equals(a, type.Name, StringComparison.OrdinalIgnoreCase))) continue;
            Console.WriteLine($"== {area}: {type.Name}");
            try { run!.Invoke(null, null); }
            catch (TargetInvocationException e) { failures++; Console.WriteLine($"failed: {e.InnerException?.Message}"); }
        }
        return failures == 0 ? 0 : 1;
    }
}
