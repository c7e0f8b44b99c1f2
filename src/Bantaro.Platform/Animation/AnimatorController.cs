/*
 * Holds an animation state machine as plain data and turns the names in it into list indices, so
 * code that plays it need not look them up by string. Prepare does the work in dependency order:
 * parameters, then clips, then each layer's states, then that layer's transitions, because each
 * step looks names up in the tables built before it. Results go into internal fields of the parts
 * themselves and into parameterIndex. FromJson and OnAfterDeserialize both end in Prepare, and any
 * fault leaves through Fail as an InvalidDataException.
 */
using System.Text.Json;

namespace Bantaro.Platform.Animation;

/// <summary>
/// A state machine shared by every animator that plays it: parameters, clips and layers of states and
/// transitions. Content holds it as a data asset; <see cref="Prepare"/> checks that every name it uses exists
/// and refuses the controller with an error naming the first one that does not.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimationClip> clips = new();
    public List<AnimatorControllerLayer> layers = new();

    /// <summary>
    /// While this is true Prepare returns at once, so edits to the lists are not checked or
    /// resolved until OnAfterDeserialize clears it.
    /// </summary>
    [NonSerialized] private bool _prepared;
    [NonSerialized] internal Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);

    /// <summary>Where errors say the controller came from.</summary>
    private string Source => string.IsNullOrEmpty(ResourcePath) ? (string.IsNullOrEmpty(name) ? "animator controller" : name) : ResourcePath;

    /// <summary>Content refuses a controller that names a missing state, clip or parameter, with the name.</summary>
    public override void OnAfterDeserialize()
    {
        _prepared = false;
        Prepare();
    }

    /// <summary>Resolves every name once; throws <see cref="InvalidDataException"/> naming the first missing or malformed one.</summary>
    public void Prepare()
    {
        if (_prepared) return;
        // Built locally and assigned to parameterIndex only at the end, so a failed run leaves the
        // previous table in place. Values are positions in parameters, compared case-sensitively.
        var pIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (string.IsNullOrEmpty(p.name)) Fail($"parameter {i} has no name");
            if (!Enum.TryParse(p.type, true, out p.kind)) Fail($"parameter \"{p.name}\" has the unknown type \"{p.type}\"");
            if (!pIndex.TryAdd(p.name, i)) Fail($"parameter \"{p.name}\" is declared twice");
        }
        var clipIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (!clipIndex.TryAdd(c.name, i)) Fail($"clip \"{c.name}\" is declared twice");
            // Written as a negated comparison so that NaN, for which every ordering test is false,
            // is refused along with negative lengths. The transition duration check below works
            // the same way.
            if (!(c.length >= 0f)) Fail($"clip \"{c.name}\" has a negative length");
            foreach (var t in c.tracks)
            {
                t.kind = t.property switch
                {
                    "localPosition" => AnimatedProperty.LocalPosition,
                    "localEulerAngles" => AnimatedProperty.LocalEulerAngles,
                    "localScale" => AnimatedProperty.LocalScale,
                    _ => Fail<AnimatedProperty>($"clip \"{c.name}\" animates the unknown property \"{t.property}\" of \"{t.path}\""),
                };
                // Values are stored flat, three per key: 4 key times need exactly 12 values. A
                // track with no keys passes if it has no values either.
                if (t.values.Length != t.times.Length * 3) Fail($"clip \"{c.name}\" track \"{t.path}\" {t.property} needs three values per key time");
                // Equal neighbouring times are allowed; only a step backwards is refused.
                for (int k = 1; k < t.times.Length; k++)
                    if (t.times[k] < t.times[k - 1]) Fail($"clip \"{c.name}\" track \"{t.path}\" has key times out of order");
            }
            // Sorts the clip's own list in place. List.Sort is not stable, so events that share a
            // time may change their relative order.
            c.events.Sort((a, b) => a.time.CompareTo(b.time));
        }
        if (layers.Count == 0) Fail("has no layers");
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in layers)
        {
            if (!layerNames.Add(layer.name)) Fail($"layer \"{layer.name}\" is declared twice");
            if (layer.states.Count == 0) Fail($"layer \"{layer.name}\" has no states");
            layer.stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
            // The lookup tables are replaced rather than appended to, so a repeated run, after a
            // failure or a reload, doesn't collect duplicate entries.
            layer.anyState = new List<int>();
            for (int i = 0; i < layer.states.Count; i++)
            {
                var s = layer.states[i];
                if (string.IsNullOrEmpty(s.name)) Fail($"layer \"{layer.name}\" has a state without a name");
                if (!layer.stateByName.TryAdd(s.name, i)) Fail($"layer \"{layer.name}\" declares the state \"{s.name}\" twice");
                // Clears any earlier resolution first; a state without a clip keeps null and -1,
                // and its Length then comes from its own length field.
                s.clipRef = null; s.clipIndex = -1;
                if (!string.IsNullOrEmpty(s.clip))
                {
                    if (!clipIndex.TryGetValue(s.clip, out var ci)) Fail($"state \"{layer.name}.{s.name}\" names the missing clip \"{s.clip}\"");
                    s.clipIndex = ci; s.clipRef = clips[ci];
                }
                s.fullPath = layer.name + "." + s.name;
                s.fullPathHash = Animator.StringToHash(s.fullPath);
                s.shortNameHash = Animator.StringToHash(s.name);
                s.tagHash = Animator.StringToHash(s.tag);
                // Filled by the transition loop below, which is why every state of the layer must
                // be visited before the first transition is read.
                s.transitions = new List<int>();
            }
            layer.defaultIndex = 0;
            // An empty defaultState skips the lookup and keeps index 0, the first state, which
            // exists because empty layers were refused above.
            if (!string.IsNullOrEmpty(layer.defaultState) && !layer.stateByName.TryGetValue(layer.defaultState, out layer.defaultIndex))
                Fail($"layer \"{layer.name}\" starts in the missing state \"{layer.defaultState}\"");
            for (int i = 0; i < layer.transitions.Count; i++)
            {
                var t = layer.transitions[i];
                // The any-state name is tested before the state names, so it wins even over a
                // state called that. The lists receive positions in layer.transitions, in
                // declaration order: if transitions 0 and 2 leave "Idle", that state's list
                // becomes 0, 2.
                if (t.from == AnimatorStateTransition.AnyState) { t.fromIndex = -1; layer.anyState.Add(i); }
                else if (layer.stateByName.TryGetValue(t.from, out var f)) { t.fromIndex = f; layer.states[f].transitions.Add(i); }
                else Fail($"a transition of layer \"{layer.name}\" leaves the missing state \"{t.from}\"");
                if (!layer.stateByName.TryGetValue(t.to, out t.toIndex)) Fail($"a transition of layer \"{layer.name}\" from \"{t.from}\" leads to the missing state \"{t.to}\"");
                if (!(t.duration >= 0f)) Fail($"the transition \"{t.from}\" -> \"{t.to}\" has a negative duration");
                foreach (var c in t.conditions)
                {
                    if (!pIndex.TryGetValue(c.parameter, out c.index)) Fail($"the transition \"{t.from}\" -> \"{t.to}\" tests the missing parameter \"{c.parameter}\"");
                    if (!Enum.TryParse(c.mode, true, out c.kind)) Fail($"the transition \"{t.from}\" -> \"{t.to}\" has the unknown condition mode \"{c.mode}\"");
                    var pk = parameters[c.index].kind;
                    // Bool and Trigger parameters take only If and IfNot, Float and Int take
                    // Greater and Less, and the equality modes need an Int. A Float tested with
                    // "Equals" is therefore refused.
                    bool fits = c.kind switch
                    {
                        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => pk is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => pk is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                        _ => pk == AnimatorControllerParameterType.Int,
                    };
                    if (!fits) Fail($"the transition \"{t.from}\" -> \"{t.to}\" tests the {pk} parameter \"{c.parameter}\" with \"{c.mode}\"");
                }
            }
        }
        // Reached only when every check has passed, as Fail throws. After a failure the flag stays
        // false and the next call starts again from the top.
        parameterIndex = pIndex;
        _prepared = true;
    }

    /// <summary>Checks the controller without throwing; returns the error or null.</summary>
    public string? Validate()
    {
        try { Prepare(); return null; }
        catch (InvalidDataException e) { return e.Message; }
    }

    /// <summary>
    /// The content types keep their data in public fields, which System.Text.Json ignores unless
    /// IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and checks a controller from its JSON text; throws <see cref="InvalidDataException"/> naming the source and the fault.</summary>
    public static AnimatorController FromJson(string json, string source)
    {
        AnimatorController? c;
        try { c = JsonSerializer.Deserialize<AnimatorController>(json, s_json); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        // The JSON text "null" is valid and deserializes to a null reference, so it needs its own
        // check.
        if (c is null) throw new InvalidDataException($"{source}: empty animator controller");
        // Must be set before Prepare, whose error messages take their prefix from ResourcePath
        // first.
        c.ResourcePath = source;
        c.name = Path.GetFileNameWithoutExtension(source);
        c.OnEnable();
        c.Prepare();
        return c;
    }

    private void Fail(string what) => throw new InvalidDataException($"{Source}: {what}.");
    /// <summary>
    /// Gives the throwing call a value type so it can stand as an arm of a switch expression; the
    /// return is never reached.
    /// </summary>
    private T Fail<T>(string what) { Fail(what); return default!; }
}
