/*
 * Tests world boxes against a camera's view through their bounding spheres. The constructor turns
 * the camera's settings into camera-space planes and scales once; Visible then moves a box's
 * centre into that space, where depth grows along +Z. The values are a snapshot, so a camera that
 * moves or zooms needs a new instance.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Desktop.Render3D;

/// <summary>What a camera sees, for skipping what lies outside and choosing coarser shapes far away.</summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 _toCamera;
    private readonly bool _ortho;
    private readonly float _near, _far, _tanX, _tanY, _halfW, _halfH, _pixelsPerUnit, _halfPixels;
    private readonly Vector3 _right, _left, _top, _bottom;

    public ViewVolume(Camera cam, float aspect, int pixelHeight)
    {
        _toCamera = cam.worldToCameraMatrix;
        _ortho = cam.orthographic;
        _near = cam.nearClipPlane; _far = cam.farClipPlane;
        _tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        _tanX = _tanY * aspect;
        _halfH = cam.orthographicSize; _halfW = cam.orthographicSize * aspect;
        _halfPixels = pixelHeight * 0.5f;
        _pixelsPerUnit = _ortho ? _halfPixels / Math.Max(1e-4f, _halfH) : 0f;
        // The side planes pass through the eye with normals pointing outwards; unit length makes a
        // dot product a distance comparable with a radius.
        _right = Vector3.Normalize(new Vector3(1, 0, -_tanX));
        _left = Vector3.Normalize(new Vector3(-1, 0, -_tanX));
        _top = Vector3.Normalize(new Vector3(0, 1, -_tanY));
        _bottom = Vector3.Normalize(new Vector3(0, -1, -_tanY));
    }

    /// <summary>Whether a world box may be seen, and the radius on screen in pixels of its bounding sphere.</summary>
    public bool Visible(Bounds b, out float pixels)
    {
        var c = Vector3.Transform(b.center, _toCamera);
        // Half the box's diagonal, so the sphere holds every corner however the camera is turned.
        float r = b.extents.Length();
        pixels = float.MaxValue;
        if (c.Z + r < _near || c.Z - r > _far) return false;
        if (_ortho)
        {
            pixels = r * _pixelsPerUnit;
            return MathF.Abs(c.X) <= _halfW + r && MathF.Abs(c.Y) <= _halfH + r;
        }
        if (Vector3.Dot(_right, c) > r || Vector3.Dot(_left, c) > r || Vector3.Dot(_top, c) > r || Vector3.Dot(_bottom, c) > r) return false;
        // A sphere reaching the eye's depth keeps float.MaxValue; otherwise radius 1 at depth 10,
        // with _tanY 0.5 and _halfPixels 540, gives 108.
        if (c.Z > r) pixels = r / (c.Z * _tanY) * _halfPixels;
        return true;
    }
}
