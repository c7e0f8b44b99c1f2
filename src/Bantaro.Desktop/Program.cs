/*
 * Turns the parsed command line into a headless or windowed run; an empty but non-null error
 * prints only the usage and exits with 0.
 */
namespace Bantaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        if (cmd.Error is not null)
        {
            if (cmd.Error.Length > 0) Console.Error.WriteLine($"Bantaro: {cmd.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return cmd.Error.Length > 0 ? 2 : 0;
        }
        return cmd.Headless ? HeadlessHost.Run(cmd) : WindowHost.Run(cmd);
    }
}
