namespace Bantaro.Platform.UI;

/// <summary>Makes the graphics of a canvas hittable by pointers. A canvas without one ignores the pointer.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;
    public enum BlockingObjects { None, TwoD, ThreeD, All }
    public BlockingObjects blockingObjects = BlockingObjects.None;
}
