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
    public ObjectDef? Root;
    /// <summary>The scene's root objects.</summary>
    public IReadOnlyList<ObjectDef> Roots
    {
        get => _roots;
        set { _roots = value; _rootsByName = null; }
    }

    private IReadOnlyList<ObjectDef> _roots = Array.Empty<ObjectDef>();
    private Dictionary<string, ObjectDef>? _rootsByName;

    // Scenes reach thousands of roots, and most fields that hold an object name one.
    private ObjectDef? Root0(string name)
    {
        if (_rootsByName is null)
        {
            _rootsByName = new Dictionary<string, ObjectDef>(StringComparer.Ordinal);
            foreach (var r in _roots) if (r.Name is not null) _rootsByName.TryAdd(r.Name, r);
        }
        return _rootsByName.GetValueOrDefault(name);
    }

    /// <summary>Finds an object by path; null when there is none.</summary>
    public ObjectDef? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        ObjectDef? cur;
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
