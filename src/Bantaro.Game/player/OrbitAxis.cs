namespace Bantaro.Game.Player;

/// <summary>One axis of the orbit camera: a value kept inside its range, clamped or wrapped around.</summary>
[Serializable]
public class OrbitAxis
{
    public float Value;
    public float Min;
    public float Max;
    public bool Wrap;

    public OrbitAxis() { }

    public OrbitAxis(float value, float min, float max, bool wrap)
    {
        Min = min;
        Max = max;
        Wrap = wrap;
        Value = ClampValue(value);
    }

    /// <summary>The value brought into the range: wrapped around a wrapping axis, else clamped.</summary>
    public float ClampValue(float v)
    {
        if (Max <= Min) return Min;
        if (!Wrap) return Math.Clamp(v, Min, Max);
        float span = Max - Min;
        float r = (v - Min) % span;
        if (r < 0) r += span;
        return Min + r;
    }
}
