using Bantaro.Platform.Rendering;
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>Conversions between screen points and rectangles, with a camera for camera and world canvases or none for overlays.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rectangle's local units (relative to its pivot). False when the point's ray misses the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null) return false;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return false;
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect is null) return false;
        // Screen-space canvases are laid out in screen pixels, so a camera passed for them is not needed.
        if (cam is not null && rect.gameObject.GetComponentInParent<Canvas>() is { } c && c.rootCanvas.renderMode != RenderMode.WorldSpace) cam = null;
        Vector3 origin, dir;
        if (cam is null) { origin = new Vector3(screenPoint, -10000f); dir = Vector3.UnitZ; }
        else (origin, dir) = cam.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var m = rect.localToWorldMatrix;
        var planePoint = new Vector3(m.M41, m.M42, m.M43);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        if (normal.LengthSquared() < 1e-20f) return false;
        normal = Vector3.Normalize(normal);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (cam is not null && t < 0) return false;
        worldPoint = origin + dir * t;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        return p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;
    }

    /// <summary>A world point in screen pixels: through the camera, or as it stands for overlays.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A world point in a rectangle's local units.</summary>
    public static Vector2 WorldToLocalPoint(RectTransform rect, Vector3 world)
    {
        var l = rect.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }
}
