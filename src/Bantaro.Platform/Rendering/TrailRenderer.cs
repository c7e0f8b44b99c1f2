using System.Numerics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: a point is kept each time the object has moved <see cref="minVertexDistance"/>,
/// for <see cref="time"/> seconds, drawn facing the camera from <see cref="startWidth"/> at the object to
/// <see cref="endWidth"/> at the tail, coloured from <see cref="startColor"/> to <see cref="endColor"/> times the
/// material's colour (and its overrides).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    /// <summary>Destroys the object once the trail is empty after it stopped moving.</summary>
    public bool autodestruct;

    private readonly List<(Vector3 p, float t)> _points = new();
    private bool _hadPoints;

    /// <summary>Points from the oldest to the newest, the object's current position last.</summary>
    public int positionCount => _points.Count + (_points.Count > 0 ? 1 : 0);

    public Vector3 GetPosition(int index) => index < _points.Count ? _points[index].p : transform.position;

    /// <summary>Age in seconds of a point (0 for the head).</summary>
    internal float AgeOf(int index, float now) => index < _points.Count ? now - _points[index].t : 0f;

    public void Clear() => _points.Clear();

    public void AddPosition(Vector3 position) => _points.Add((position, Time.time));

    protected override void OnRendererEnabled() => _points.Clear();

    /// <summary>Called once a frame after the after-frame callbacks, when poses are final.</summary>
    internal void Sample(float now)
    {
        while (_points.Count > 0 && now - _points[0].t > time) _points.RemoveAt(0);
        if (_points.Count > 0) _hadPoints = true;
        if (emitting)
        {
            var p = transform.position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].p, p) >= minVertexDistance) _points.Add((p, now));
        }
        if (autodestruct && _hadPoints && _points.Count <= 1 && !emitting) Destroy(gameObject);
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var (p, _) in _points) b.Encapsulate(p);
            return b;
        }
    }
}
