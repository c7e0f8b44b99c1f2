using System.Numerics;

namespace Bantaro.Game.Online;

/// <summary>How far a dragged element may go: its whole rectangle stays inside the parent's.</summary>
public static class DragRules
{
    /// <summary>
    /// The anchored position nearest the wanted one that keeps the element's centre between the parent's minimum
    /// plus half the element's size and its maximum minus half. For an element anchored at the parent's middle
    /// this is the plain clamp of the anchored position itself.
    /// </summary>
    public static Vector2 Clamp(Vector2 wanted, Vector2 parentMin, Vector2 parentMax, Vector2 size, Vector2 anchorCentre, Vector2 pivot)
    {
        var half = size * 0.5f;
        var pivotShift = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var centre = anchorCentre + wanted + pivotShift;
        var lo = parentMin + half;
        var hi = parentMax - half;
        centre = new Vector2(lo.X <= hi.X ? Math.Clamp(centre.X, lo.X, hi.X) : (lo.X + hi.X) / 2, lo.Y <= hi.Y ? Math.Clamp(centre.Y, lo.Y, hi.Y) : (lo.Y + hi.Y) / 2);
        return centre - anchorCentre - pivotShift;
    }
}
