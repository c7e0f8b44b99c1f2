using Bantaro.Platform;
using Bantaro.Platform.Net;

// Scenes of the chapter packs count as known to content that names them, though the pack is downloaded later.
[assembly: Bantaro.Platform.Content.SceneCatalog(Bantaro.Game.Stages.ArcPackLoader.CatalogResource)]

namespace Bantaro.Game;

/// <summary>
/// Starts a run of the game the same way for the program and for tests: a fresh engine, the content root,
/// then the first scene.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Starts a fresh engine for a run.</summary>
    public static Engine Boot(EngineOptions options)
    {
        var engine = Engine.Start(options);
        // Networked scene changes go through the same content loader as everything else.
        NetworkSceneManager.DefaultSceneLoader = name => SceneManager.LoadSceneAsync(name);
        UI.VideoManager.ResetVideoState();
        return engine;
    }

    /// <summary>Opens the first scene; returns an error text naming it when it cannot be opened.</summary>
    public static string? OpenFirstScene(string name)
    {
        if (!SceneManager.CanLoadScene(name))
            return $"The scene \"{name}\" was not found in {Engine.Current.ContentRoot}.";
        var error = SceneManager.LoadSceneNow(name);
        if (error is not null) return $"The scene \"{name}\" could not be opened: {error}";
        // The wallet badge is a persistent overlay made once the first scene stands.
        Items.GoldWalletHUD.Create();
        return null;
    }

    public static void Shutdown()
    {
        if (Engine.HasCurrent) Engine.Current.Quit();
    }
}
