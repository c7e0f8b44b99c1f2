namespace Bantaro.Platform.Animation;

/// <summary>
/// A transition between two states of a layer. <see cref="from"/> is a state name or "Any State". With an exit
/// time the transition waits until the source state's normalised time reaches <see cref="exitTime"/> (on a
/// looping state below 1: at that point of every loop). <see cref="duration"/> is the cross-fade in seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    public const string AnyState = "Any State";

    public string from = "";
    public string to = "";
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset;
    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
    public List<AnimatorCondition> conditions = new();

    internal int fromIndex = -1, toIndex;
}
