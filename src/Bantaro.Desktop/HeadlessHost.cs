using Bantaro.Game;
using Bantaro.Platform;

namespace Bantaro.Desktop;

/// <summary>Runs the game without a window at a fixed step of 1/60 s.</summary>
public static class HeadlessHost
{
    public static int Run(CommandLine cmd)
    {
        using var session = GameSession.Start(cmd, headless: true);
        if (!session.Started) return 2;
        if (cmd.Screenshot is not null) Log.Warning("Bantaro: --screenshot needs a window; ignored with --headless.");
        int frames = 0;
        while (!session.Engine.IsShutDown && (cmd.Frames is null || frames < cmd.Frames))
        {
            session.Engine.Step(1f / 60f);
            frames++;
        }
        return 0;
    }
}
