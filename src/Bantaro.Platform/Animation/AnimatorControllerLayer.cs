namespace Bantaro.Platform.Animation;

/// <summary>
/// A layer of a controller: its own state machine over the shared parameters. Later layers override the poses
/// of earlier ones by their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    /// <summary>The state the layer starts in; empty for the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> transitions = new();

    internal int defaultIndex;
    internal List<int> anyState = new();
    internal Dictionary<string, int> stateByName = new(StringComparer.Ordinal);
}
