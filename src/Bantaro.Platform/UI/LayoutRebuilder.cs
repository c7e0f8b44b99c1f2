namespace Bantaro.Platform.UI;

/// <summary>Runs layout now instead of at the frame's layout step.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under a rectangle now: fitters bottom-up, then groups top-down, then texts.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root is null) return;
        var fitters = root.gameObject.GetComponentsInChildren<ContentSizeFitter>();
        for (int i = fitters.Length - 1; i >= 0; i--) if (fitters[i].enabled) fitters[i].Fit();
        foreach (var c in root.gameObject.GetComponentsInChildren<Behaviour>())
        {
            if (!c.enabled) continue;
            if (c is LayoutGroup g) g.Arrange();
            else if (c is AspectRatioFitter a) a.Fit();
        }
        foreach (var t in root.gameObject.GetComponentsInChildren<Text>()) t.EnsureLayout();
    }

    public static void MarkLayoutForRebuild(RectTransform root) { }
}
