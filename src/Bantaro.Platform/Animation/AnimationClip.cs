namespace Bantaro.Platform.Animation;

/// <summary>A clip of a controller: its length, whether it loops, the tracks it drives and its events.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    /// <summary>Clip time of a state time: wrapped when looping, else clamped to the clip.</summary>
    internal float ClipTime(float stateTime)
    {
        if (length <= 0f) return 0f;
        if (loop) { float t = stateTime % length; return t < 0 ? t + length : t; }
        return Math.Clamp(stateTime, 0f, length);
    }
}
