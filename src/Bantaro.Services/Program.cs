/*
 * Turns the command line into an administration command or a running web service. Main hands
 * everything after a leading "admin" to AdminCommand; otherwise it takes out the options it knows,
 * packs them into ServiceOptions and passes the leftover arguments, such as --urls, to
 * GameServiceApp.Build. The service then runs in a fixed order: build, listen, print the address,
 * wait for shutdown, dispose. Its exit code is 0 after a normal stop or --help, 2 for wrong usage
 * and 1 when building or listening fails.
 */
namespace Bantaro.Services;

/// <summary>
/// The game web service on its own: "[--urls URL] [--data-dir DIR] [--db CONNECTION] [--cert FILE --key FILE]
/// [--public-origin URL]", or "admin ..." for the administration command.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: Bantaro.Services [--urls URL[;URL...]] [--data-dir DIR] [--db "CONNECTION STRING"]
                                [--cert CERT.pem --key KEY.pem] [--public-origin URL]
               Bantaro.Services admin [--data-dir DIR] [--db "CONNECTION STRING"] COMMAND ...
          --urls     where to listen (default http://127.0.0.1:5000); an address other machines reach must be
                     https, with --cert and --key (PEM files)
          --db       a PostgreSQL connection string; without it the store is cloud.db in the data folder
        """;

    public static int Main(string[] args)
    {
        var list = args.ToList();
        if (list.Count > 0 && list[0] == "admin") return AdminCommand.Run(list.Skip(1).ToArray(), Console.Out);

        string dataDir = Bantaro.Platform.EngineOptions.DefaultDataDir();
        string? publicOrigin = null, database = null, cert = null, key = null;
        // A known option is removed together with its value, and i-- cancels the loop's i++ so
        // that the element moved into the gap is read too. With "--db X --urls U", the removal at
        // index 0 leaves "--urls U", which is skipped and stays in the list for Build.
        for (int i = 0; i < list.Count; i++)
        {
            string? value = i + 1 < list.Count ? list[i + 1] : null;
            bool take = true;
            switch (list[i])
            {
                case "--data-dir": dataDir = value ?? dataDir; break;
                case "--public-origin": publicOrigin = value; break;
                case "--db": database = value; break;
                case "--cert": cert = value; break;
                case "--key": key = value; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: take = false; break;
            }
            if (!take) continue;
            // A known option at the very end has no value. The switch may have stored null for it
            // by now, which has no effect because Main returns here.
            if (value is null) { Console.Error.WriteLine($"{list[i]} needs a value.\n{Usage}"); return 2; }
            list.RemoveRange(i, 2);
            i--;
        }
        if ((cert is null) != (key is null)) { Console.Error.WriteLine($"--cert and --key go together.\n{Usage}"); return 2; }
        var options = new ServiceOptions
        {
            DataDir = Path.GetFullPath(dataDir), PublicOrigin = publicOrigin, Database = database,
            CertificateFile = cert, CertificateKeyFile = key,
        };
        WebApplication app;
        GameService svc;
        try { app = GameServiceApp.Build(list.ToArray(), options, out svc); }
        catch (Exception e) when (e is Bantaro.Platform.Cloud.CloudException or ArgumentException or IOException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("Bantaro game service: " + e.Message);
            return 1;
        }
        // Starting is kept apart from waiting so that a failure to listen ends in a message and
        // exit code 1, and so that the address is printed once the service is up.
        try { app.StartAsync().GetAwaiter().GetResult(); }
        catch (IOException e)
        {
            Console.Error.WriteLine("Bantaro game service: cannot listen: " + e.Message);
            return 1;
        }
        Console.WriteLine($"Bantaro game service on {svc.ListenOrigin}, store: {(database is null ? Path.Combine(options.DataDir, "cloud.db") : "PostgreSQL")}, data in {options.DataDir}");
        app.WaitForShutdownAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
        return 0;
    }
}
