using Bantaro.Platform.Content;

namespace Bantaro.Platform;

/// <summary>
/// Scenes by name: the files under content/Scenes/ (a scene is named after its file) and the scenes of open
/// packs (<see cref="ScenePack"/>). A load replaces the active scene at the end of the frame; objects kept
/// across loads survive. A scene file with errors is refused with a message naming the file and the place, and
/// the current scene stays as it was.
/// </summary>
public static class SceneManager
{
    private static ContentSystem Content => Engine.Current.System<ContentSystem>();

    /// <summary>Raised after a loaded scene's objects have run their creation callbacks (before any first-frame callback).</summary>
    [ClearOnReset] public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    internal static void RaiseSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var handlers = sceneLoaded;
        if (handlers is null) return;
        foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
        {
            try { h(scene, mode); }
            catch (Exception e) { Log.Exception(e, "SceneManager.sceneLoaded handler"); }
        }
    }

    /// <summary>Loads a scene by name at the end of this frame; false (with an error logged) when there is no such scene.</summary>
    public static bool LoadScene(string sceneName) => Content.QueueLoad(sceneName);

    /// <summary>Loads a scene over the next frames; see <see cref="SceneLoadOperation"/>. A missing scene gives an operation that is done at once with its error.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName) => Content.LoadAsync(sceneName);

    /// <summary>Whether a scene of this name can be loaded now (it is in the content folder or an open pack).</summary>
    public static bool CanLoadScene(string sceneName) => Content.FindScene(sceneName) is not null;

    /// <summary>Loads a scene at once, outside a frame (start-up, tests); returns why not, or null.</summary>
    public static string? LoadSceneNow(string sceneName)
    {
        var source = Content.FindScene(sceneName);
        if (source is null) return $"The scene \"{sceneName}\" was not found in {Content.Library.ScenesRoot} or an open pack.";
        var prepared = Content.Prepare(source, out var error);
        if (prepared is null) return error;
        Content.Activate(prepared);
        return null;
    }

    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    /// <summary>Every scene name that can be loaded, in order.</summary>
    public static IReadOnlyList<string> SceneNames => Content.SceneNames.ToList();
}
