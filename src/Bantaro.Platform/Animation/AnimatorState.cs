namespace Bantaro.Platform.Animation;

/// <summary>A state of a layer: a name, the clip it plays (or none, with its own length) and a speed.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Name of a clip of the controller; empty for a state that animates nothing.</summary>
    public string clip = "";
    public float speed = 1f;
    /// <summary>Length in seconds of a state without a clip.</summary>
    public float length = 1f;
    public string tag = "";

    internal AnimationClip? clipRef;
    internal int clipIndex = -1;
    internal string fullPath = "";
    internal int fullPathHash, shortNameHash, tagHash;
    internal List<int> transitions = new();

    internal float Length => clipRef is null ? length : clipRef.length;
    internal bool Loop => clipRef is not null && clipRef.loop;
}
