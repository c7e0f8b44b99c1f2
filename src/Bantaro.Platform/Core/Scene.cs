namespace Bantaro.Platform;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public Scene(string name) { this.name = name; }

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    /// <summary>Where the scene came from (a file path or a pack entry), for messages.</summary>
    public string Source { get; internal set; } = "";

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => r.IsAlive).ToList();
    public override string ToString() => name;
}
