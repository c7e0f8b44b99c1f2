using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Game.UI;

/// <summary>The way back to the start scene, and which of its screens it opens after the return.</summary>
public static class StartUI
{
    public enum ReturnScreen { Splash = 0, ModeSelection = 1, Adventure = 2 }

    public const string MenuScene = "MainMenu";

    [ClearOnReset] public static ReturnScreen? PendingScreen { get; private set; }

    public static void ReturnToMenu(ReturnScreen screen)
    {
        PendingScreen = screen;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        try
        {
            if (!SceneManager.CanLoadScene(MenuScene)) Log.Warning("The start scene \"" + MenuScene + "\" is not in this build.");
            else SceneManager.LoadScene(MenuScene);
        }
        catch (Exception e)
        {
            Log.Warning("Returning to the menu failed (" + e.GetType().Name + ").");
        }
    }
}
