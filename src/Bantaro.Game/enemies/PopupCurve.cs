namespace Bantaro.Game.Enemies;

/// <summary>A curve of keys (time, value), straight between keys and flat beyond the first and the last.</summary>
public class PopupCurve
{
    public List<PopupCurveKey> keys = new();

    public float Evaluate(float time)
    {
        if (keys is null || keys.Count == 0) return 0f;
        var ordered = keys.OrderBy(k => k.time).ToList();
        if (time <= ordered[0].time) return ordered[0].value;
        for (int i = 1; i < ordered.Count; i++)
        {
            var (a, b) = (ordered[i - 1], ordered[i]);
            if (time > b.time) continue;
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * (time - a.time) / span;
        }
        return ordered[^1].value;
    }
}
