using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using Raylib_cs;

namespace Bantaro.Desktop;

/// <summary>
/// The resizable window: F11 toggles full screen (borderless, at the display's size), and the size the player
/// gave the window and the full-screen choice are kept in the preferences for the next start.
/// </summary>
public sealed class WindowControl : IWindowControl
{
    public const string WidthKey = "Bantaro.WindowWidth", HeightKey = "Bantaro.WindowHeight", FullScreenKey = "Bantaro.FullScreen";
    public const int MinWidth = 640, MinHeight = 360;

    private int _lastW, _lastH;

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) Raylib.ToggleBorderlessWindowed();
            PlayerPrefs.SetInt(FullScreenKey, value ? 1 : 0);
        }
    }

    public void Resize(int width, int height) => Raylib.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));

    /// <summary>Once the preferences can be read: the stored size and full screen, unless --size chose a size.</summary>
    public void Restore(bool sizeGiven)
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (!sizeGiven)
        {
            int w = PlayerPrefs.GetInt(WidthKey, 0), h = PlayerPrefs.GetInt(HeightKey, 0);
            if (w >= MinWidth && h >= MinHeight) Resize(w, h);
        }
        if (PlayerPrefs.GetInt(FullScreenKey, 0) == 1) FullScreen = true;
        _lastW = Raylib.GetScreenWidth();
        _lastH = Raylib.GetScreenHeight();
    }

    /// <summary>After each step: F11 (as the platform's keyboard saw it), and a size the player dragged the window to (kept while not full screen).</summary>
    public void Frame()
    {
        if (Keyboard.current[Key.F11].wasPressedThisFrame) FullScreen = !FullScreen;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if ((w == _lastW && h == _lastH) || FullScreen) return;
        _lastW = w; _lastH = h;
        PlayerPrefs.SetInt(WidthKey, w);
        PlayerPrefs.SetInt(HeightKey, h);
    }
}
