namespace Bantaro.Platform.UI;

/// <summary>Overrides the sizes layout groups and fitters read for its object (negative: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    public int layoutPriority = 1;
}
