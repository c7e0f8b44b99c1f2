namespace Bantaro.Services;

/// <summary>
/// The game web service on its own: "--urls URL --data-dir DIR", or "admin ..." for the administration command.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var list = args.ToList();
        if (list.Count > 0 && list[0] == "admin") return AdminCommand.Run(list.Skip(1).ToArray(), Console.Out);

        string dataDir = Bantaro.Platform.EngineOptions.DefaultDataDir();
        string? publicOrigin = null;
        for (int i = 0; i < list.Count - 1; i++)
        {
            if (list[i] == "--data-dir") { dataDir = list[i + 1]; list.RemoveRange(i, 2); i--; }
            else if (list[i] == "--public-origin") { publicOrigin = list[i + 1]; list.RemoveRange(i, 2); i--; }
        }
        var options = new ServiceOptions { DataDir = Path.GetFullPath(dataDir), PublicOrigin = publicOrigin };
        var app = GameServiceApp.Build(list.ToArray(), options, out var svc);
        app.StartAsync().GetAwaiter().GetResult();
        Console.WriteLine($"Bantaro game service on {svc.ListenOrigin}, data in {options.DataDir}");
        app.WaitForShutdownAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
        return 0;
    }
}
