using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// A view of the scene, perspective or orthographic, looking along its object's forward. Cameras draw in order of
/// <see cref="depth"/>; one with a <see cref="targetTexture"/> draws into it instead of the window. Screen
/// points are in pixels from the bottom left, with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>The part of the window drawn into, as fractions (x, y from the bottom left, width, height).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    public bool allowHDR;
    public bool allowMSAA = true;
    /// <summary>
    /// Draws only the shapes that stand still (the stage without its movers) into <see cref="targetTexture"/>,
    /// and draws them again only when they change: a picture of the stage that costs nothing between changes.
    /// </summary>
    public bool stillScenery;

    protected internal override void OnEnable() => Engine.Current.System<RenderWorld>().cameras.Add(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<RenderWorld>()?.cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => Engine.Current.System<RenderWorld>().MainCamera();

    /// <summary>Every enabled camera on an active object, lowest depth first.</summary>
    public static Camera[] allCameras => Engine.Current.System<RenderWorld>().ActiveCameras().ToArray();
    public static int allCamerasCount => Engine.Current.System<RenderWorld>().ActiveCameras().Count;

    public int pixelWidth => targetTexture is not null ? targetTexture.width : Math.Max(1, (int)MathF.Round(rect.width * RenderWorld.ScreenWidth));
    public int pixelHeight => targetTexture is not null ? targetTexture.height : Math.Max(1, (int)MathF.Round(rect.height * RenderWorld.ScreenHeight));
    public Rect pixelRect => targetTexture is not null ? new Rect(0, 0, targetTexture.width, targetTexture.height)
        : new Rect(rect.x * RenderWorld.ScreenWidth, rect.y * RenderWorld.ScreenHeight, pixelWidth, pixelHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space: x right, y up, z forward (left-handed).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => Projection().CameraToViewport(Vector3.Transform(world, worldToCameraMatrix));

    /// <summary>
    /// The camera's view as it is now, taken once for many points: <see cref="ScreenProjection.ToCamera"/> takes
    /// world points into camera space (combine it with a model matrix to save a multiply a point), and
    /// <see cref="ScreenProjection.CameraToScreen"/> gives the same result as <see cref="WorldToScreenPoint"/>.
    /// </summary>
    internal ScreenProjection Projection() => new(worldToCameraMatrix, orthographic, orthographicSize, MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad), aspect, pixelRect);

    internal readonly struct ScreenProjection
    {
        public readonly Matrix4x4 ToCamera;
        private readonly bool _orthographic;
        private readonly float _size, _tan, _aspect;
        private readonly Rect _pixels;

        public ScreenProjection(Matrix4x4 toCamera, bool orthographic, float size, float tan, float aspect, Rect pixels)
        {
            ToCamera = toCamera; _orthographic = orthographic; _size = size; _tan = tan; _aspect = aspect; _pixels = pixels;
        }

        public Vector3 CameraToViewport(Vector3 v)
        {
            Vector2 half = HalfExtent(_orthographic, _size, _tan, _aspect, v.Z);
            return new Vector3(v.X / half.X * 0.5f + 0.5f, v.Y / half.Y * 0.5f + 0.5f, v.Z);
        }

        public Vector3 CameraToScreen(Vector3 v)
        {
            var vp = CameraToViewport(v);
            return new Vector3(_pixels.x + vp.X * _pixels.width, _pixels.y + vp.Y * _pixels.height, vp.Z);
        }
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 half = HalfExtentAt(viewport.Z);
        var v = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        return Vector3.Transform(v, transform.rotation) + transform.position;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z));
    }

    /// <summary>The ray from the camera through a screen point: its origin (on the near plane for orthographic cameras) and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, farClipPlane));
        return (orthographic ? near : transform.position, Vector3.Normalize(far - near));
    }

    /// <summary>Half the width and height of the view at a distance in front of the camera.</summary>
    private Vector2 HalfExtentAt(float distance) => HalfExtent(orthographic, orthographicSize, MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad), aspect, distance);

    private static Vector2 HalfExtent(bool orthographic, float size, float tan, float aspect, float distance)
    {
        float hy = orthographic ? size : MathF.Max(1e-6f, MathF.Abs(distance)) * tan;
        if (!orthographic && distance < 0) hy = -hy;
        return new Vector2(hy * aspect, hy);
    }
}
