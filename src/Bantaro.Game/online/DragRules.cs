using System.Numerics;

namespace Bantaro.Game.Online;

/// <summary>How far a dragged element may go: its whole rectangle stays inside the parent's.</summary>
public static class DragRules
{
    /// <summary>
    /// The anchored position nearest the wanted one that keeps the element's centre between the parent's minimum
    /// plus half the element's size and its maximum minus half. For an element anchored at the parent's middle
    /// this is the plain clamp of the anchored position itself; in a parent smaller than the element the lower edge wins.
    /// </summary>
    public static Vector2 Clamp(Vector2 wanted, Vector2 parentMin, Vector2 parentMax, Vector2 size, Vector2 anchorCentre, Vector2 pivot)
    {
        var half = size * 0.5f;
        var pivotShift = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var centre = anchorCentre + wanted + pivotShift;
        var lo = parentMin + half;
        var hi = parentMax - half;
        // In a parent smaller than the element the lower edge wins.
        centre = new Vector2(MathF.Max(lo.X, MathF.Min(centre.X, hi.X)), MathF.Max(lo.Y, MathF.Min(centre.Y, hi.Y)));
        return centre - anchorCentre - pivotShift;
    }
}
