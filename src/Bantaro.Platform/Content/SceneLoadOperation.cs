namespace Bantaro.Platform.Content;

/// <summary>An asynchronous scene load: progress 0.9 once the file is read and checked, done once the scene is active.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) { this.sceneName = sceneName; }

    public string sceneName { get; }
    /// <summary>Why the load failed (the operation is then done and the scene unchanged), or null.</summary>
    public string? error { get; private set; }

    internal SceneSource? Source;
    internal PreparedScene? Prepared;

    internal void Fail(string why)
    {
        error = why;
        Complete();
    }
}
