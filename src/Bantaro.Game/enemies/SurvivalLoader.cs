using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Loads a Survival arena behind a full-screen overlay that lasts until the arena is up.</summary>
public static class SurvivalLoader
{
    public static void LoadScene(string sceneName)
    {
        var go = new GameObject("SurvivalLoader");
        EngineObject.DontDestroyOnLoad(go);
        var runner = go.AddComponent<SurvivalLoaderRunner>();
        runner.Begin(sceneName);
    }
}
