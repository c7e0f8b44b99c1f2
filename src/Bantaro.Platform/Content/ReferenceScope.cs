namespace Bantaro.Platform.Content;

/// <summary>
/// What object paths in one file are relative to. In a scene a path starts with a root object's name
/// ("Player/Model"); in a template it starts below the template's root ("Model/Hand", "" for the root itself).
/// Each instance of a template gets its own scope, so its paths find its own objects.
/// </summary>
internal sealed class ReferenceScope
{
    public ReferenceScope(bool scene) { IsScene = scene; }

    public bool IsScene { get; }
    /// <summary>The template root, once the instance is fully merged.</summary>
    public ObjectSpec? Root;
    /// <summary>The scene's root objects.</summary>
    public IReadOnlyList<ObjectSpec> Roots
    {
        get => _roots;
        set { _roots = value; _rootsByName = null; }
    }

    private IReadOnlyList<ObjectSpec> _roots = Array.Empty<ObjectSpec>();
    private Dictionary<string, ObjectSpec>? _rootsByName;

    // Scenes reach thousands of roots, and most fields that hold an object name one.
    private ObjectSpec? Root0(string name)
    {
        if (_rootsByName is null)
        {
            _rootsByName = new Dictionary<string, ObjectSpec>(StringComparer.Ordinal);
            foreach (var r in _roots) if (r.Name is not null) _rootsByName.TryAdd(r.Name, r);
        }
        return _rootsByName.GetValueOrDefault(name);
    }

    /// <summary>Finds an object by path; null when there is none.</summary>
    public ObjectSpec? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        ObjectSpec? cur;
        int i = 0;
        if (IsScene)
        {
            if (parts.Length == 0) return null;
            cur = Root0(parts[0]);
            i = 1;
        }
        else cur = Root;
        for (; cur is not null && i < parts.Length; i++)
        {
            if (parts[i] == ".") continue;
            var name = parts[i];
            cur = cur.Children.FirstOrDefault(c => c.Name == name);
        }
        return cur;
    }
}
