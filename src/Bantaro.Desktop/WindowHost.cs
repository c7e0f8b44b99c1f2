using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Raylib_cs;

namespace Bantaro.Desktop;

/// <summary>Opens the window and runs the engine in it, drawing every pass each frame.</summary>
public static class WindowHost
{
    public static int Run(CommandLine cmd)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliasing is drawn by the 3D pass at the chosen sample count, not asked of the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(cmd.Width, cmd.Height, "Bantaro");
        QualitySettings.defaultAntiAliasing = Render3D.Multisampling.IsSoftware(Render3D.Multisampling.RendererName()) ? 0 : 4;
        Raylib.SetExitKey(KeyboardKey.Null);
        Platform.Input.Clipboard.current = new DesktopInput.RaylibClipboard();
        try
        {
            Script.ScriptedInput.ScriptPath = cmd.Script;
            using var quit = new QuitSignal();
            using var session = GameSession.Start(cmd, headless: false);
            var window = new WindowControl();
            Platform.UI.Screen.window = window;
            window.Restore(cmd.SizeGiven);
            var audio = new AudioDevice.AudioDeviceUpdate();
            var passes = CreatePasses();
            var polls = passes.OfType<IFramePoll>().ToArray();
            int frames = 0;
            var stats = cmd.FrameStats ? new FrameStats() : null;
            bool shotFailed = false;
            bool focused = true;
            while (!Raylib.WindowShouldClose() && !quit.Requested && !session.Engine.IsShutDown)
            {
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; session.Engine.SetFocus(focused); }
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                WindowState.Width = w;
                WindowState.Height = h;
                audio.BeforeStep(session.Engine);
                foreach (var p in polls) p.BeforeStep(session.Engine, w, h);
                session.Engine.Step(Raylib.GetFrameTime());
                window.Frame();
                audio.AfterStep();
                frames++;
                bool last = cmd.Frames is not null && frames >= cmd.Frames;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Render3D.Render3DPass.WindowBackground);
                foreach (var p in passes) p.Draw(session.Engine, w, h);
                if (session.StartError is not null) DrawError(session.StartError, w, h);
                if (last && cmd.Screenshot is not null) shotFailed = !SaveScreenshot(cmd.Screenshot);
                Raylib.EndDrawing();
                stats?.EndFrame();
                if (last) break;
            }
            if (stats is not null) Console.WriteLine(stats.Line());
            // A run asked for a screenshot it could not write, or whose script failed, has not done its job.
            return session.StartError is not null ? 2 : Script.ScriptedInput.Failed ? 3 : shotFailed ? 1 : 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The window's passes in the order they draw: the cameras' 3D views, the canvases, the immediate-mode labels
    /// over them, and last the script player, so that a screenshot it takes holds the whole frame.
    /// </summary>
    public static List<IDrawPass> CreatePasses() => new()
    {
        new Render3D.Render3DPass(),
        new UiPass.UiPass(),
        new Render3D.ImmediateGuiPass(),
        new Script.ScriptedInput(),
    };

    private static void DrawError(string message, int w, int h)
    {
        Raylib.DrawRectangle(0, h / 2 - 40, w, 80, new Raylib_cs.Color(120, 20, 20, 230));
        int tw = Raylib.MeasureText(message, 20);
        Raylib.DrawText(message, Math.Max(8, (w - tw) / 2), h / 2 - 10, 20, Raylib_cs.Color.White);
    }

    internal static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) { Log.Error($"Bantaro: could not write the screenshot {full}."); return false; }
            Log.Info($"Bantaro: screenshot written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Bantaro: could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>The window's size in pixels, as last seen by the frame loop.</summary>
public static class WindowState
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}

/// <summary>A pass that also wants a call before each engine step (to feed input and the screen size).</summary>
public interface IFramePoll
{
    void BeforeStep(Engine engine, int width, int height);
}
