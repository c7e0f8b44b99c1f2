using System.Diagnostics;
using System.Globalization;

namespace Bantaro.Desktop;

/// <summary>
/// Frame times of a run: the wall time from the end of one frame to the end of the next, counted after the
/// first frames (loading, first uploads) so the figure says how the scene itself runs.
/// </summary>
public sealed class FrameStats
{
    public const int SkippedFrames = 60;

    private readonly List<double> _ms = new(4096);
    private readonly int _skip;
    private long _last;
    private int _seen;

    public FrameStats(int skip = SkippedFrames) { _skip = Math.Max(1, skip); }

    /// <summary>Frames counted so far.</summary>
    public int Count => _ms.Count;

    /// <summary>Call once at the end of every frame.</summary>
    public void EndFrame() => EndFrame(Stopwatch.GetTimestamp());

    public void EndFrame(long timestamp)
    {
        if (_seen++ >= _skip) _ms.Add(Stopwatch.GetElapsedTime(_last, timestamp).TotalMilliseconds);
        _last = timestamp;
    }

    /// <summary>Adds a frame time directly (benches that time their own frames).</summary>
    public void Add(double ms) => _ms.Add(ms);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();
    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    /// <summary>The nearest-rank percentile (p in 0..100).</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>"frame-stats: frames N mean X ms p50 X ms p99 X ms max X ms".</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"frame-stats: frames {Count} mean {Mean:F2} ms p50 {Percentile(50):F2} ms p99 {Percentile(99):F2} ms max {Max:F2} ms");
}
