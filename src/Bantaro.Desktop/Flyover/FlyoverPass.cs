using System.Numerics;
using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Desktop.Flyover;

/// <summary>
/// Flies a camera over the open level for the arcs' intro clips (<c>--flyover DIR</c>): a slow arc round the
/// middle of the level's ground, high at the start and lower at the end, looking at the middle, through a camera
/// of its own drawn over the level's. It moves the camera after the engine's step and before the 3D pass draws.
/// The window host steps the game at a fixed 1/30 s and writes every frame; the run's <c>--frames</c> is the
/// length of the flight.
/// </summary>
public sealed class FlyoverPass : IDrawPass
{
    /// <summary>The folder the frames go to; none means the pass does nothing.</summary>
    public static string? OutputDir;
    /// <summary>The frames of the whole flight.</summary>
    public static int Frames = 240;
    public const int FramesPerSecond = 30;

    private int _frame;


    public void Draw(Engine engine, int width, int height)
    {
        if (OutputDir is null) return;
        var cam = OwnCamera();
        var (centre, size) = GroundOf();
        float t = Math.Clamp(_frame++ / (float)Math.Max(1, Frames - 1), 0f, 1f);
        var (eye, look) = PathAt(t, centre, size);
        cam.transform.position = eye;
        cam.transform.LookAt(look);
    }

    private Camera? _camera;

    // A camera of the flight's own, drawn over any other: the level's character (and its camera) may come later.
    private Camera OwnCamera()
    {
        if (_camera is not null && _camera.IsAlive) return _camera;
        var go = new GameObject("Flyover camera");
        _camera = go.AddComponent<Camera>();
        _camera.fieldOfView = 55;
        _camera.depth = 100;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0.55f, 0.7f, 0.85f, 1f);
        return _camera;
    }

    /// <summary>The middle and the width and depth of the level's ground ("Stage/Ground"), or a small square.</summary>
    private static (Vector3 centre, Vector2 size) GroundOf()
    {
        var ground = GameObject.Find("Stage/Ground");
        if (ground is null) return (Vector3.Zero, new Vector2(40, 40));
        var p = ground.transform.position;
        var s = ground.transform.lossyScale;
        return (new Vector3(p.X, 0, p.Z), new Vector2(Math.Abs(s.X), Math.Abs(s.Z)));
    }

    /// <summary>Where the camera is and what it looks at, a fraction <paramref name="t"/> of the way along.</summary>
    internal static (Vector3 eye, Vector3 look) PathAt(float t, Vector3 centre, Vector2 size)
    {
        float span = Math.Max(size.X, size.Y);
        float ease = t * t * (3 - 2 * t);
        // a quarter turn round the middle, from the south-west towards the south-east, closing in as it goes
        float angle = MathF.PI * (1.25f + 0.5f * ease);
        float radius = span * (0.55f - 0.2f * ease);
        float height = span * (0.32f - 0.14f * ease) + 3f;
        var eye = centre + new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
        var look = centre + new Vector3(0, 1f, 0);
        return (eye, look);
    }
}
