namespace Bantaro.Platform.Animation;

/// <summary>What a layer plays: the state's names, its normalised time (1 = one pass of the clip; loops count on) and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        _name = state?.name;
        _fullPath = state?.fullPath;
        _tag = state?.tag;
        fullPathHash = state?.fullPathHash ?? 0;
        shortNameHash = state?.shortNameHash ?? 0;
        tagHash = state?.tagHash ?? 0;
        this.normalizedTime = normalizedTime;
        length = state?.Length ?? 0f;
        loop = state?.Loop ?? false;
        this.speed = speed;
    }

    private readonly string? _name, _fullPath, _tag;

    /// <summary>The state's own name ("Info"); empty when nothing plays.</summary>
    public string Name => _name ?? "";
    /// <summary>The layer and state name ("Base Layer.Info").</summary>
    public string FullPath => _fullPath ?? "";
    public string Tag => _tag ?? "";
    public int fullPathHash { get; }
    public int shortNameHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }
    public float normalizedTime { get; }
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }

    /// <summary>Matches the state's own name or its full path.</summary>
    public bool IsName(string name) => name.Length > 0 && (name == Name || name == FullPath);
    public bool IsTag(string tag) => tag == Tag;
}
