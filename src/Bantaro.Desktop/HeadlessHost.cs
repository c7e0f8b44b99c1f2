using Bantaro.Desktop.Script;
using Bantaro.Game;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Desktop;

/// <summary>
/// Runs the game without a window at a fixed step of 1/60 s: the same start, scenes, services, saves and UI
/// layout as a window, with nothing drawn. Without a script the frames keep to real time, so peers, requests
/// and timers see the seconds a window would. With --script the script's actions reach the same input devices
/// and the frames run one after another as fast as the machine allows (keeping to real time only while the
/// script waits for something the game brings about in its own time); the script then counts game time.
/// </summary>
public static class HeadlessHost
{
    public const double Step = 1.0 / 60.0;

    public static int Run(CommandLine cmd)
    {
        using var quit = new QuitSignal();
        bool scripted = cmd.Script is not null;
        ScriptedInput.ScriptPath = cmd.Script;
        var screen = new HeadlessScreen(cmd.Width, cmd.Height);
        ScriptedInput? script = null;
        if (scripted)
        {
            ScriptedInput.Clock = _ => Time.unscaledTimeAsDouble;
            ScriptedInput.TakeShot = path => { Log.Info($"Script: shot {path} not taken: a headless run draws nothing."); return true; };
            ScriptedInput.ResizeWindow = screen.Resize;
            script = new ScriptedInput();
        }
        using var session = GameSession.Start(cmd, headless: true);
        if (!session.Started) return 2;
        if (cmd.Screenshot is not null) Log.Warning("Bantaro: --screenshot needs a window; ignored with --headless.");
        Screen.window = screen;
        // Escape is the pad's start button here as in the window, so a stage's pause owns it the same way.
        KeyboardNavigation.escapeTwin = DesktopInput.DesktopInputFeed.EscapeTwin;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // Frames wait for real time here, so the figure is the work of a frame, not the wait.
        var stats = cmd.FrameStats ? new FrameStats() : null;
        while (!session.Engine.IsShutDown && !quit.Requested && (cmd.Frames is null || frames < cmd.Frames))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Screen.SetSize(screen.Width, screen.Height);
            script?.BeforeStep(session.Engine, screen.Width, screen.Height);
            session.Engine.Step((float)Step);
            script?.Draw(session.Engine, screen.Width, screen.Height);
            if (frames >= FrameStats.SkippedFrames) stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            if (scripted)
            {
                // While the script waits for what the game brings about in its own time, possibly from outside
                // (a service's answer, a download), frames keep to real time: the game's own time limits then
                // give outside work the seconds a window would.
                double left = Step - System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (script!.WaitingOnGame && left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
                continue;
            }
            double ahead = frames * Step - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        if (stats is not null) Console.WriteLine(stats.Line());
        if (scripted) Log.Info($"Bantaro: {frames} frames ({frames * Step:0} s of game time) in {clock.Elapsed.TotalSeconds:0} s.");
        return ScriptedInput.Failed ? 3 : 0;
    }
}

/// <summary>The screen of a headless run: the size given with --size (or a script's resize); full screen is only remembered.</summary>
public sealed class HeadlessScreen : IWindowControl
{
    public HeadlessScreen(int width, int height) { Width = width; Height = height; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(WindowControl.MinWidth, width);
        Height = Math.Max(WindowControl.MinHeight, height);
    }
}
