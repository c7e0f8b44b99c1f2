namespace Bantaro.Platform.Animation;

/// <summary>Which pose value of a transform a track drives.</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>
/// Key frames for one pose value of one transform under the animator: <see cref="path"/> is a child path
/// ("Body/ArmR", empty for the animator's own object), <see cref="property"/> is "localPosition",
/// "localEulerAngles" or "localScale", and <see cref="values"/> holds three numbers per time. Values between
/// keys are linear.
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "localPosition";
    public float[] times = Array.Empty<float>();
    public float[] values = Array.Empty<float>();

    internal AnimatedProperty kind;

    /// <summary>The value at a clip time (clamped to the first and last keys).</summary>
    public System.Numerics.Vector3 Evaluate(float t)
    {
        var ts = times;
        int n = ts.Length;
        if (n == 0) return default;
        if (t <= ts[0] || n == 1) return Key(0);
        if (t >= ts[n - 1]) return Key(n - 1);
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (ts[mid] <= t) lo = mid; else hi = mid;
        }
        float span = ts[hi] - ts[lo];
        float k = span <= 0 ? 1f : (t - ts[lo]) / span;
        return System.Numerics.Vector3.Lerp(Key(lo), Key(hi), k);
    }

    private System.Numerics.Vector3 Key(int i) => new(values[i * 3], values[i * 3 + 1], values[i * 3 + 2]);
}
