using System.Numerics;

namespace Bantaro.Game.UI;

/// <summary>Where the stage maps draw a world position, and the square of world a generated map shows.</summary>
public static class MapPlacement
{
    /// <summary>
    /// The dot's anchored position in an area of the given size: world x to the right, world z upwards, each
    /// held to the map's edges; a map of no width or depth puts dots on its left or bottom edge.
    /// </summary>
    public static Vector2 Place(Vector3 world, Vector2 worldMin, Vector2 worldMax, Vector2 areaSize)
    {
        float u = Fraction(world.X, worldMin.X, worldMax.X);
        float v = Fraction(world.Z, worldMin.Y, worldMax.Y);
        return new Vector2((u - 0.5f) * areaSize.X, (v - 0.5f) * areaSize.Y);
    }

    private static float Fraction(float value, float min, float max)
        => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    /// <summary>
    /// The square a generated map shows: a 20-unit box round the player grown over every tracked position, its
    /// larger side plus a 12-unit margin all round, at least 30. Also the box's centre and height for the camera.
    /// </summary>
    public static (Vector2 worldMin, Vector2 worldMax, Vector3 centre, float height) Overview(Vector3 player, IEnumerable<Vector3> tracked)
    {
        var min = player - new Vector3(10f);
        var max = player + new Vector3(10f);
        foreach (var p in tracked)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        float side = MathF.Max(MathF.Max(max.X - min.X, max.Z - min.Z) + 24f, 30f);
        var worldMin = new Vector2(centre.X - side / 2f, centre.Z - side / 2f);
        return (worldMin, worldMin + new Vector2(side, side), centre, max.Y - min.Y);
    }
}
