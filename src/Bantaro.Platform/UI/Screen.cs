using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// The drawable area in pixels. The desktop sets it from the window every frame; headless runs see 1280 x 720
/// unless a test sets another size. The safe area is the whole window on desktop.
/// </summary>
public static class Screen
{
    [ClearOnReset] private static int s_width, s_height;
    [ClearOnReset] private static Rect? s_safeArea;
    [ClearOnReset] private static float s_dpi;

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int width => s_width > 0 ? s_width : DefaultWidth;
    public static int height => s_height > 0 ? s_height : DefaultHeight;
    public static float dpi => s_dpi > 0 ? s_dpi : 96f;
    /// <summary>The part of the screen not covered by notches or bars; the whole screen unless set.</summary>
    public static Rect safeArea => s_safeArea ?? new Rect(0, 0, width, height);

    public static void SetSize(int w, int h)
    {
        s_width = Math.Max(1, w);
        s_height = Math.Max(1, h);
        // Cameras size their viewports from the same screen.
        Rendering.RenderWorld.ScreenWidth = s_width;
        Rendering.RenderWorld.ScreenHeight = s_height;
    }

    /// <summary>The window the program runs in, when it has one (the desktop sets it); resizing and full screen go through it.</summary>
    public static IWindowControl? window { get; set; }

    /// <summary>Whether the window covers the whole display. Without a window it is only remembered.</summary>
    public static bool fullScreen
    {
        get => window?.FullScreen ?? s_fullScreen;
        set { s_fullScreen = value; if (window is not null) window.FullScreen = value; }
    }
    [ClearOnReset] private static bool s_fullScreen;

    /// <summary>Asks for a window size (and full screen or not); the new size is seen from the next frame.</summary>
    public static void SetResolution(int w, int h, bool fullscreen)
    {
        if (window is null) { SetSize(w, h); s_fullScreen = fullscreen; return; }
        window.FullScreen = fullscreen;
        if (!fullscreen) window.Resize(w, h);
    }

    public static void SetSafeArea(Rect? area) => s_safeArea = area;
    public static void SetDpi(float value) => s_dpi = value;
}

/// <summary>The program's window as the game may change it.</summary>
public interface IWindowControl
{
    bool FullScreen { get; set; }
    void Resize(int width, int height);
}
