using Bantaro.Platform;

namespace Bantaro.Game;

/// <summary>
/// Starts a run of the game the same way for the program and for tests: a fresh engine, the content root,
/// the local services, then the first scene.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Starts a fresh engine for a run.</summary>
    public static Engine Boot(EngineOptions options)
    {
        var engine = Engine.Start(options);
        return engine;
    }

    /// <summary>Opens the first scene; returns an error text naming it when it does not exist.</summary>
    public static string? OpenFirstScene(string name) => SceneManager.LoadSceneNow(name);

    public static void Shutdown()
    {
        if (Engine.HasCurrent) Engine.Current.Quit();
    }
}
