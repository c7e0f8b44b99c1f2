using Bantaro.Game;
using Bantaro.Platform;

namespace Bantaro.Desktop;

/// <summary>Runs the game without a window at a fixed step of 1/60 s.</summary>
public static class HeadlessHost
{
    public static int Run(CommandLine cmd)
    {
        using var quit = new QuitSignal();
        using var session = GameSession.Start(cmd, headless: true);
        if (!session.Started) return 2;
        if (cmd.Screenshot is not null) Log.Warning("Bantaro: --screenshot needs a window; ignored with --headless.");
        // Frames keep to real time, so peers, requests and timers see the same seconds a window would.
        const double step = 1.0 / 60.0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // Frames wait for real time here, so the figure is the work of a frame, not the wait.
        var stats = cmd.FrameStats ? new FrameStats() : null;
        while (!session.Engine.IsShutDown && !quit.Requested && (cmd.Frames is null || frames < cmd.Frames))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            session.Engine.Step((float)step);
            if (frames >= FrameStats.SkippedFrames) stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            double ahead = frames * step - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        if (stats is not null) Console.WriteLine(stats.Line());
        return 0;
    }
}
