namespace Bantaro.Platform.Navigation;

/// <summary>
/// Changes how an object's colliders (and, unless told otherwise, its children's) take part in a navigation
/// build: left out entirely, or given another area. The nearest modifier up the hierarchy decides.
/// </summary>
public sealed class NavMeshModifier : Behaviour
{
    public bool ignoreFromBuild;
    public bool overrideArea;
    public int area;
    public bool applyToChildren = true;

    /// <summary>The modifier that governs an object: its own, else the nearest parent's that applies to children.</summary>
    internal static NavMeshModifier? For(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<NavMeshModifier>();
            if (m is not null && m.enabled && (ReferenceEquals(t, go.transform) || m.applyToChildren)) return m;
        }
        return null;
    }
}
