using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Scene order of transforms: by their sibling-index paths from the scene root, element by element, a path
/// that is a prefix of the other first. The objective counter orders the level's objects the same way.
/// </summary>
public static class HierarchyOrder
{
    public static int Compare(Transform? a, Transform? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            int c = pa[i].CompareTo(pb[i]);
            if (c != 0) return c;
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x is not null; x = x.parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
