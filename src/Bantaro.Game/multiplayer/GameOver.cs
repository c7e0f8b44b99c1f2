using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The stage's game-over panel: its card is built in code when the panel is created, and its two buttons go
/// home or restart the stage (a restart only outside a network game).
/// </summary>
public class GameOver : NetworkBehaviour
{
    [ClearOnReset] public static GameOver? instance;

    protected override void Awake()
    {
        instance = this;
        GameOverStyle.Create(this);
    }

    public void QuitGame()
    {
        var network = NetworkManager.Singleton;
        if (network is not null && network.IsListening) network.Shutdown();
        Buttons.NavigateHome();
    }

    public void RestartGame()
    {
        var network = NetworkManager.Singleton;
        if (network is not null && network.IsListening) return;
        Buttons.RestartCurrentStage();
    }
}
