/*
 * Turns the argument list into one settings object with defaults for whatever is not given.
 * Parsing walks the list once, each flag taking its value from the following argument, and then
 * checks the combinations. Bad input does not throw: the first problem is kept as a message and
 * parsing goes on, so a caller has to look at the error before using the other values.
 */
using System.Globalization;

namespace Bantaro.Desktop;

/// <summary>The program's flags.</summary>
public sealed class CommandLine
{
    public string Scene { get; private set; } = "MainMenu";
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>--size was given: it wins over the size kept from the last run.</summary>
    public bool SizeGiven { get; private set; }
    public bool Host { get; private set; }
    public string? Join { get; private set; }
    /// <summary>A school's game service to use instead of the local one (over the settings file's address).</summary>
    public string? Service { get; private set; }
    /// <summary>A file of player actions to play into the window (window tests).</summary>
    public string? Script { get; private set; }
    /// <summary>Print the frame times (after the first 60 frames) at exit.</summary>
    public bool FrameStats { get; private set; }
    /// <summary>A folder to film a flight over the scene into, frame by frame, for the arcs' intro clips.</summary>
    public string? Flyover { get; private set; }
    /// <summary>
    /// Null means the arguments were accepted. An empty string is not success: it is what --help
    /// leaves, so test for null rather than for empty.
    /// </summary>
    public string? Error { get; private set; }

    public const string Usage =
        "usage: Bantaro [--scene NAME] [--frames N] [--screenshot FILE] [--headless] [--data-dir DIR]\n" +
        "               [--content DIR] [--size WxH] [--host | --join ADDRESS] [--script FILE]\n" +
        "               [--frame-stats] [--service URL] [--flyover DIR]\n" +
        "  --headless with --script plays the script without a window as fast as the machine allows, in game\n" +
        "  time (1/60 s a frame); its shot lines only log, as nothing is drawn.";

    /// <summary>
    /// A repeated flag overwrites the earlier value, so "--scene A --scene B" gives B.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the index only when there is a value to take, so a flag at the end of the list
            // gets null. The argument is taken as it stands, even when it begins with dashes.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                // On a missing value Fail records the message and returns an empty string, which
                // is what the property then holds.
                case "--scene": c.Scene = Next() ?? c.Fail("--scene needs a name"); break;
                case "--frames":
                    // A missing value, text, zero and a negative number all end in the same
                    // message, since TryParse returns false for null.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) c.Frames = n;
                    else c.Fail("--frames needs a positive number");
                    break;
                case "--screenshot": c.Screenshot = Next() ?? c.Fail("--screenshot needs a file"); break;
                case "--headless": c.Headless = true; break;
                case "--data-dir": c.DataDir = Next() ?? c.Fail("--data-dir needs a folder"); break;
                case "--content": c.ContentDir = Next() ?? c.Fail("--content needs a folder"); break;
                case "--size":
                {
                    // A missing value becomes an empty string, which splits into one part and is
                    // refused like any malformed size. Width and height are set together or not at
                    // all: "800x600" is taken, while "300x600" leaves the defaults because 300 is
                    // below 320.
                    var parts = (Next() ?? "").Split('x', 'X');
                    if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240) { c.Width = w; c.Height = h; c.SizeGiven = true; }
                    else c.Fail("--size needs WIDTHxHEIGHT, at least 320x240");
                    break;
                }
                case "--host": c.Host = true; break;
                case "--join": c.Join = Next() ?? c.Fail("--join needs an address"); break;
                case "--script": c.Script = Next() ?? c.Fail("--script needs a file"); break;
                case "--frame-stats": c.FrameStats = true; break;
                case "--flyover": c.Flyover = Next() ?? c.Fail("--flyover needs a folder"); break;
                case "--service":
                {
                    var url = Next();
                    // Check returns null for an acceptable address and otherwise the reason, which
                    // the failure message asks for again in order to quote it.
                    if (url is not null && Bantaro.Platform.Http.HttpAddressPolicy.Check(url, out _) is null) c.Service = url;
                    else c.Fail(url is null ? "--service needs an address" : $"--service {url}: {Bantaro.Platform.Http.HttpAddressPolicy.Check(url, out _)}");
                    break;
                }
                // Goes through Fail with an empty message, so help stops the program's normal path
                // the same way an error does, but with nothing to report.
                case "--help": case "-h": c.Fail(""); break;
                default: c.Fail($"unknown flag {a}"); break;
            }
        }
        // Tested after the loop, so the order of the flags does not matter. An error found earlier
        // still wins over these two.
        if (c.Host && c.Join is not null) c.Fail("--host and --join cannot be used together");
        // Filming needs something drawn and a known length, so it is refused with --headless or
        // without a valid --frames.
        if (c.Flyover is not null && (c.Headless || c.Frames is null)) c.Fail("--flyover needs a window and --frames");
        return c;
    }

    /// <summary>
    /// Only the first message is kept: "--bad --help" reports the unknown flag, while "--help
    /// --bad" stays empty. The empty return value lets the call stand on the right of ?? in an
    /// assignment.
    /// </summary>
    private string Fail(string message) { Error ??= message; return ""; }
}
