using Bantaro.Platform;

namespace Bantaro.Game.UI;

public static class TransformChildren
{
    /// <summary>A snapshot of the direct children, safe to iterate while re-parenting.</summary>
    public static List<Transform> Children(this Transform t)
    {
        var list = new List<Transform>(t.childCount);
        for (int i = 0; i < t.childCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
