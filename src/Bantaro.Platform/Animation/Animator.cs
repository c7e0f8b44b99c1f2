/*
 * Steps a controller's layers through time and writes the blended result to child transforms.
 * EnsureBound builds the run-time arrays on first use, and nearly all public members go through
 * it, so no explicit set-up call is needed. Update then advances each layer's state times, fires
 * the clip events that were passed, tests transitions when the layer is not already in one, and
 * finally lets ApplyPose mix the layers. Parameter setters, Play and the cross-fades change just
 * the stored values; transforms follow at the next Update.
 */
using System.Numerics;

namespace Bantaro.Platform.Animation;

/// <summary>
/// Plays a controller on an object: parameters and triggers drive transitions between states, clips move and
/// turn child transforms, and clip events call methods by name on the object's components. The engine steps
/// every enabled animator after the frame's every-frame callbacks and routines, before the after-frame ones.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private AnimatorController? controller;
    /// <summary>Multiplies the time every layer advances.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Kept for content that sets it; movement always comes from code.</summary>
    public bool applyRootMotion;

    /// <summary>
    /// The controller the arrays below were built for. When it differs from the controller field,
    /// EnsureBound builds them again.
    /// </summary>
    private AnimatorController? _bound;
    /// <summary>
    /// These three arrays run in parallel, with one slot per controller parameter in each, so a
    /// parameter's index is valid in all of them. Triggers share _bools with the Bool parameters.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// One entry per distinct pair of transform and property, shared by the tracks of all clips
    /// that drive it.
    /// </summary>
    private Binding[] _bindings = Array.Empty<Binding>();
    /// <summary>
    /// Indexed by clip, then by track; gives the track's slot in _bindings, or -1 when its
    /// transform was not found.
    /// </summary>
    private int[][] _clipTracks = Array.Empty<int[]>();
    /// <summary>
    /// Pose buffers with one slot per binding: positions and scales in the vector arrays, rotations
    /// in the quaternion arrays. They are allocated at binding so that stepping allocates none.
    /// </summary>
    private Vector3[] _accV = Array.Empty<Vector3>(), _tmpV = Array.Empty<Vector3>(), _tmp2V = Array.Empty<Vector3>();
    private Quaternion[] _accQ = Array.Empty<Quaternion>(), _tmpQ = Array.Empty<Quaternion>(), _tmp2Q = Array.Empty<Quaternion>();
    private HashSet<string>? _warned;
    internal int systemSlot = -1;

    /// <summary>The controller played; setting another one starts it afresh.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        // Assigning the same controller again leaves the running states untouched.
        set { if (!ReferenceEquals(controller, value)) { controller = value; Unbind(); } }
    }

    public bool isInitialized => EnsureBound();
    public int layerCount => EnsureBound() ? _layers.Length : 0;
    public bool hasBoundPlayables => EnsureBound();

    protected internal override void OnEnable() => Engine.Current.System<AnimatorSystem>().Add(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<AnimatorSystem>()?.Remove(this);

    // ---- parameters ----

    public static int StringToHash(string name)
    {
        unchecked
        {
            // FNV-1a over the UTF-16 characters of the name, not over bytes. The multiplication
            // relies on wrapping round at 32 bits, hence the unchecked block.
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>
    /// The trigger stays set until a transition that names it begins, or until ResetTrigger,
    /// however many updates that takes.
    /// </summary>
    public void SetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = true; }
    public void ResetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = false; }
    public void SetBool(string name, bool value) { if (Param(name, AnimatorControllerParameterType.Bool, out int i)) _bools[i] = value; }
    public bool GetBool(string name) => Param(name, AnimatorControllerParameterType.Bool, out int i) && _bools[i];
    public void SetFloat(string name, float value) { if (Param(name, AnimatorControllerParameterType.Float, out int i)) _floats[i] = value; }
    public float GetFloat(string name) => Param(name, AnimatorControllerParameterType.Float, out int i) ? _floats[i] : 0f;
    public void SetInteger(string name, int value) { if (Param(name, AnimatorControllerParameterType.Int, out int i)) _ints[i] = value; }
    public int GetInteger(string name) => Param(name, AnimatorControllerParameterType.Int, out int i) ? _ints[i] : 0;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Param(name, AnimatorControllerParameterType.Trigger, out int i) && _bools[i];

    /// <summary>
    /// Unlike the getters and setters, this does not warn about an unknown name, so it suits a
    /// check beforehand.
    /// </summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.parameterIndex.ContainsKey(name);

    /// <summary>
    /// Resolves a name to its slot for the getters and setters. The kind must match exactly:
    /// GetFloat on an Int parameter warns once and returns 0. Use the index only when this returns
    /// true, as a kind mismatch leaves it set.
    /// </summary>
    private bool Param(string name, AnimatorControllerParameterType kind, out int index)
    {
        index = -1;
        if (!EnsureBound()) { WarnOnce("nocontroller", $"Animator on {gameObject.name}: no controller is playing."); return false; }
        if (!_bound!.parameterIndex.TryGetValue(name, out index))
        {
            WarnOnce("p:" + name, $"Animator on {gameObject.name}: parameter \"{name}\" does not exist.");
            return false;
        }
        if (_bound.parameters[index].kind != kind)
        {
            WarnOnce("k:" + name, $"Animator on {gameObject.name}: parameter \"{name}\" is a {_bound.parameters[index].kind}, not a {kind}.");
            return false;
        }
        return true;
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // During a transition this is still the state being left; the target takes its place when
        // the transition ends.
        if (!Layer(layerIndex, out var r, out var layer)) return default;
        return new AnimatorStateInfo(layer.states[r.cur], Normalized(layer.states[r.cur], r.curTime), speed * layer.states[r.cur].speed);
    }

    /// <summary>The state a transition leads to, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!Layer(layerIndex, out var r, out var layer) || r.next < 0) return default;
        return new AnimatorStateInfo(layer.states[r.next], Normalized(layer.states[r.next], r.nextTime), speed * layer.states[r.next].speed);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex, out var r, out _) && r.next >= 0;

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex, out var r, out _) ? r.weight : 0f;
    public void SetLayerWeight(int layerIndex, float weight) { if (Layer(layerIndex, out var r, out _)) r.weight = Math.Clamp(weight, 0f, 1f); }
    public string GetLayerName(int layerIndex) => Layer(layerIndex, out _, out var l) ? l.name : "";
    public int GetLayerIndex(string layerName) => EnsureBound() ? _bound!.layers.FindIndex(l => l.name == layerName) : -1;

    /// <summary>
    /// Jumps a layer to a state (its own name or "Layer.State") at a normalised time, cancelling any transition.
    /// Layer -1 searches every layer. The pose follows at the next update; call <see cref="Update(float)"/> with 0 to apply it now.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var r = _layers[li];
        var s = _bound!.layers[li].states[si];
        // Negative infinity is the default argument and means that no time was given, so the state
        // starts from its beginning.
        float nt = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0f : normalizedTime;
        r.cur = si;
        r.curTime = nt * s.Length;
        // From the start, events at time 0 are still due and fire at the next update. A jump into
        // the middle treats an event exactly at that point as already passed.
        r.curInclusive = nt <= 0f;
        r.next = -1;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound()) return;
        for (int li = 0; li < _layers.Length; li++)
        {
            // A negative layer searches them all, and the first state whose full or short hash
            // matches wins.
            if (layer >= 0 && li != layer) continue;
            var l = _bound!.layers[li];
            foreach (var s in l.states)
                if (s.fullPathHash == stateNameHash || s.shortNameHash == stateNameHash) { Play(s.fullPath, li, normalizedTime); return; }
        }
        WarnOnce("h:" + stateNameHash, $"Animator on {gameObject.name}: no state with hash {stateNameHash}.");
    }

    /// <summary>Cross-fades to a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out int si)) return;
        var r = _layers[li];
        // With no time to fade over, the switch is made at once.
        if (duration <= 0f) { Play(stateName, li, normalizedTime); return; }
        var s = _bound!.layers[li].states[si];
        // The current state and its time stay as they are, and a transition already under way has
        // its target replaced.
        r.next = si; r.nextTime = normalizedTime * s.Length; r.nextInclusive = normalizedTime <= 0f;
        r.transDuration = duration; r.transElapsed = 0f;
    }

    /// <summary>Cross-fades over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out _)) return;
        // For example, 0.25 of a 2 s current state gives a fade of 0.5 s. The layer found here is
        // passed on, so the name is looked up on that same layer.
        var cur = _bound!.layers[li].states[_layers[li].cur];
        CrossFadeInFixedTime(stateName, normalizedDuration * cur.Length, li, normalizedTime);
    }

    /// <summary>Puts every layer back in its default state and parameters at their defaults, and restores the bound pose.</summary>
    public void Rebind()
    {
        // This has to come before Unbind, which empties the bindings that hold the pose.
        // EnsureBound then records the restored pose as the bind pose again.
        if (_bound is not null) RestoreBindPose();
        Unbind();
        EnsureBound();
    }

    // ---- stepping ----

    /// <summary>Advances the animator by a time in seconds now (0 applies the current state's pose and evaluates transitions).</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureBound()) return;
        // A negative delta counts as 0, but speed is applied afterwards, so a negative speed still
        // runs time backwards.
        float d = Math.Max(0f, deltaTime) * speed;
        var layers = _bound!.layers;
        // Layers step in order and share the parameters, so a trigger used up by layer 0 is
        // already false when layer 1 tests its transitions.
        for (int li = 0; li < _layers.Length; li++)
        {
            var r = _layers[li];
            var layer = layers[li];
            var cur = layer.states[r.cur];
            // While a transition runs, both states advance, so both can fire events, and no other
            // transition is tested.
            if (r.next >= 0)
            {
                Advance(cur, ref r.curTime, ref r.curInclusive, d);
                var nxt = layer.states[r.next];
                Advance(nxt, ref r.nextTime, ref r.nextInclusive, d);
                r.transElapsed += d;
                if (r.transElapsed >= r.transDuration)
                {
                    r.cur = r.next; r.curTime = r.nextTime; r.curInclusive = r.nextInclusive; r.next = -1;
                }
            }
            else
            {
                // Taken before the step, so that ExitReached can tell whether the exit time was
                // crossed during it.
                float prevN = Normalized(cur, r.curTime);
                Advance(cur, ref r.curTime, ref r.curInclusive, d);
                float curN = Normalized(cur, r.curTime);
                TryTransitions(layer, r, cur, prevN, curN);
            }
        }
        // Comes after the layers have stepped, so methods called by clip events still see the
        // transforms as they were before this update's pose.
        ApplyPose();
    }

    private void Advance(AnimatorState s, ref float time, ref bool inclusive, float d)
    {
        float from = time;
        // Time is not wrapped at the clip's end: 5 s in a looping 2 s clip stays 5 s. The event
        // and exit-time tests count loops from it, and ClipTime wraps it for sampling.
        time += d * s.speed;
        if (s.clipRef is { events.Count: > 0 } clip) FireEvents(clip, from, time, inclusive);
        // Events at the new time have had their turn now.
        inclusive = false;
    }

    /// <summary>
    /// Starts at most one transition per call. Those from any state are tried before the current
    /// state's own, each group in list order, and the first that passes wins.
    /// </summary>
    private void TryTransitions(AnimatorControllerLayer layer, LayerRun r, AnimatorState cur, float prevN, float curN)
    {
        foreach (int ti in layer.anyState)
        {
            var t = layer.transitions[ti];
            if (t.toIndex == r.cur && !t.canTransitionToSelf) continue;
            if (Passes(t, cur, prevN, curN)) { Begin(layer, r, t); return; }
        }
        foreach (int ti in cur.transitions)
        {
            var t = layer.transitions[ti];
            if (Passes(t, cur, prevN, curN)) { Begin(layer, r, t); return; }
        }
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState from, float prevN, float curN)
    {
        if (t.hasExitTime && !ExitReached(from, t.exitTime, prevN, curN)) return false;
        // With neither an exit time nor a condition, a transition is never taken.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        foreach (var c in t.conditions)
        {
            int i = c.index;
            bool ok = c.kind switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                AnimatorConditionMode.Greater => Number(i) > c.threshold,
                AnimatorConditionMode.Less => Number(i) < c.threshold,
                AnimatorConditionMode.Equals => _ints[i] == (int)MathF.Round(c.threshold),
                _ => _ints[i] != (int)MathF.Round(c.threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(int i) => _bound!.parameters[i].kind == AnimatorControllerParameterType.Int ? _ints[i] : _floats[i];

    /// <summary>A looping state reaches an exit time below 1 once per loop; otherwise once its normalised time has got there.</summary>
    internal static bool ExitReached(AnimatorState s, float exitTime, float prevN, float curN)
    {
        if (s.Loop && exitTime < 1f)
        {
            // k is the latest loop whose exit point has been reached, negative if none has. With
            // exit time 0.9, a step from 1.85 to 1.95 gives k = 1 and the point 1.9, which lies
            // after 1.85, so it counts. The next step, 1.95 to 2.05, gives the same point, now
            // behind, so it does not.
            float k = MathF.Floor(curN - exitTime);
            return k >= 0f && exitTime + k > prevN;
        }
        // This stays true once reached, so a condition met later can still start the transition.
        return curN >= exitTime;
    }

    private void Begin(AnimatorControllerLayer layer, LayerRun r, AnimatorStateTransition t)
    {
        // Triggers are cleared only here, after all conditions have passed, so a transition that
        // fails on another condition leaves them set.
        foreach (var c in t.conditions)
            if (_bound!.parameters[c.index].kind == AnimatorControllerParameterType.Trigger) _bools[c.index] = false;
        var to = layer.states[t.toIndex];
        // The offset is a fraction of the target's length: 0.25 of a 2 s state starts it at 0.5 s.
        float start = t.offset * to.Length;
        if (t.duration <= 0f)
        {
            // An instant cut. The new state's pose is applied in this same update, while its time
            // and events begin with the next one.
            r.cur = t.toIndex; r.curTime = start; r.curInclusive = true; r.next = -1;
            return;
        }
        r.next = t.toIndex; r.nextTime = start; r.nextInclusive = true;
        r.transDuration = t.duration; r.transElapsed = 0f;
    }

    private static float Normalized(AnimatorState s, float time)
    {
        float len = s.Length;
        // A state without length counts as 0 until time has passed in it and as finished, 1, after
        // that, which avoids a division by zero.
        return len > 0f ? time / len : (time > 0f ? 1f : 0f);
    }

    // ---- events ----

    private void FireEvents(AnimationClip clip, float from, float to, bool inclusive)
    {
        // Time running backwards fires no events.
        if (to < from) return;
        float len = clip.length;
        var events = clip.events;
        if (clip.loop && len > 0f)
        {
            // Numbers the loops that the step touches. In a 2 s clip, a step from 1.9 to 2.6
            // covers loops 0 and 1, so an event at 0.5 is tested at 0.5 and 2.5, and fires for
            // 2.5.
            int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
            // Limits a very long step to the last five loops, so it cannot set off an unbounded
            // run of calls.
            if (k1 - k0 > 4) k0 = k1 - 4;
            for (int k = k0; k <= k1; k++)
                for (int i = 0; i < events.Count; i++)
                {
                    float t = k * len + events[i].time;
                    if ((t > from || (inclusive && t == from)) && t <= to) Dispatch(clip, events[i]);
                }
        }
        else
        {
            for (int i = 0; i < events.Count; i++)
            {
                // An event placed after the clip's end is pulled back to the end, so it still
                // fires as time passes there.
                float t = Math.Min(events[i].time, len);
                if ((t > from || (inclusive && t == from)) && t <= to) Dispatch(clip, events[i]);
            }
        }
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.function)) return;
        bool any = false;
        var comps = gameObject.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive) continue;
            // The search goes on after a hit, so all live behaviours of the object that have the
            // method are called.
            if (AnimationEventCall.TryCall(b, e)) any = true;
        }
        if (!any)
            Engine.Current.System<AnimatorSystem>().WarnOnce($"{_bound?.name}|{clip.name}|{e.function}",
                $"Animator on {gameObject.name}: clip \"{clip.name}\" calls \"{e.function}\", which no component of the object has; the event is skipped.");
    }

    // ---- pose ----

    private void ApplyPose()
    {
        int n = _bindings.Length;
        if (n == 0) return;
        // Starting from the bind pose means that a property no active clip drives returns to its
        // bound value instead of keeping what an earlier state left there.
        for (int b = 0; b < n; b++) { _accV[b] = _bindings[b].bindV; _accQ[b] = _bindings[b].bindQ; }
        var layers = _bound!.layers;
        for (int li = 0; li < _layers.Length; li++)
        {
            var r = _layers[li];
            // The base layer counts in full, whatever weight is stored for it.
            float w = li == 0 ? 1f : r.weight;
            if (w <= 0f) continue;
            var layer = layers[li];
            // Seeded with the result of the layers below, so anything this layer's clip does not
            // drive passes through unchanged.
            Array.Copy(_accV, _tmpV, n); Array.Copy(_accQ, _tmpQ, n);
            Sample(layer.states[r.cur], r.curTime, _tmpV, _tmpQ);
            if (r.next >= 0)
            {
                Array.Copy(_accV, _tmp2V, n); Array.Copy(_accQ, _tmp2Q, n);
                Sample(layer.states[r.next], r.nextTime, _tmp2V, _tmp2Q);
                // For example, 0.1 s into a 0.4 s transition gives a quarter of the next state and
                // three quarters of the current one.
                float k = r.transDuration > 0f ? Math.Clamp(r.transElapsed / r.transDuration, 0f, 1f) : 1f;
                for (int b = 0; b < n; b++) { _tmpV[b] = Vector3.Lerp(_tmpV[b], _tmp2V[b], k); _tmpQ[b] = Quaternion.Slerp(_tmpQ[b], _tmp2Q[b], k); }
            }
            // A partial weight mixes the layer over those below: at 0.5 the result lies halfway
            // between the two.
            if (w >= 1f) { Array.Copy(_tmpV, _accV, n); Array.Copy(_tmpQ, _accQ, n); }
            else for (int b = 0; b < n; b++) { _accV[b] = Vector3.Lerp(_accV[b], _tmpV[b], w); _accQ[b] = Quaternion.Slerp(_accQ[b], _tmpQ[b], w); }
        }
        for (int b = 0; b < n; b++)
        {
            ref var bind = ref _bindings[b];
            if (!bind.target.IsAlive) continue;
            switch (bind.kind)
            {
                case AnimatedProperty.LocalPosition:
                    // Values set by other code on an animated property are overwritten here at the
                    // next update.
                    if (bind.target.localPosition != _accV[b]) bind.target.localPosition = _accV[b];
                    break;
                case AnimatedProperty.LocalScale:
                    if (bind.target.localScale != _accV[b]) bind.target.localScale = _accV[b];
                    break;
                default:
                    // Writes when the pose has changed or when something else has turned the
                    // transform since. lastQ is read back from the transform after the write, so
                    // the comparison uses the value the transform itself reports.
                    if (bind.lastQ != _accQ[b] || bind.target.localRotation != bind.lastQ) { bind.target.localRotation = _accQ[b]; bind.lastQ = bind.target.localRotation; }
                    break;
            }
        }
    }

    private void Sample(AnimatorState s, float stateTime, Vector3[] v, Quaternion[] q)
    {
        var clip = s.clipRef;
        // A state without a clip leaves the buffers as they were seeded.
        if (clip is null) return;
        float t = clip.ClipTime(stateTime);
        var map = _clipTracks[s.clipIndex];
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            var value = clip.tracks[i].Evaluate(t);
            // Angles are interpolated between keys as plain numbers and converted afterwards, so
            // keys at 0 and 350 pass through 175. Blends between states and layers use Slerp on
            // the quaternions instead.
            if (_bindings[b].kind == AnimatedProperty.LocalEulerAngles) q[b] = MathX.Euler(value);
            else v[b] = value;
        }
    }

    private void RestoreBindPose()
    {
        foreach (var b in _bindings)
        {
            if (!b.target.IsAlive) continue;
            if (b.kind == AnimatedProperty.LocalPosition) b.target.localPosition = b.bindV;
            else if (b.kind == AnimatedProperty.LocalScale) b.target.localScale = b.bindV;
            else b.target.localRotation = b.bindQ;
        }
    }

    // ---- binding ----

    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, controller)) return true;
        if (controller is null || !IsAttached) return false;
        try { controller.Prepare(); }
        catch (InvalidDataException e) { WarnOnce("bad", $"Animator on {gameObject.name}: {e.Message}"); return false; }
        var c = controller;
        int pc = c.parameters.Count;
        _floats = new float[pc]; _ints = new int[pc]; _bools = new bool[pc];
        // Triggers start unset, whatever default they carry.
        for (int i = 0; i < pc; i++) { _floats[i] = c.parameters[i].defaultFloat; _ints[i] = c.parameters[i].defaultInt; _bools[i] = c.parameters[i].kind == AnimatorControllerParameterType.Bool && c.parameters[i].defaultBool; }
        _layers = new LayerRun[c.layers.Count];
        // Marked inclusive so that events at time 0 of the default state fire at the first update.
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun { cur = c.layers[i].defaultIndex, curInclusive = true, weight = i == 0 ? 1f : Math.Clamp(c.layers[i].defaultWeight, 0f, 1f) };
        var bindings = new List<Binding>();
        var index = new Dictionary<(Transform, AnimatedProperty), int>();
        _clipTracks = new int[c.clips.Count][];
        for (int ci = 0; ci < c.clips.Count; ci++)
        {
            var clip = c.clips[ci];
            var map = new int[clip.tracks.Count];
            for (int ti = 0; ti < map.Length; ti++)
            {
                var track = clip.tracks[ti];
                var target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
                if (target is null)
                {
                    map[ti] = -1;
                    WarnOnce("t:" + track.path, $"Animator on {gameObject.name}: clip \"{clip.name}\" animates \"{track.path}\", which the object does not have.");
                    continue;
                }
                var kind = track.kind == AnimatedProperty.LocalEulerAngles ? AnimatedProperty.LocalEulerAngles : track.kind;
                // Tracks from different clips that drive the same property of the same transform
                // get one slot, which is what lets their values be blended.
                if (!index.TryGetValue((target, kind), out int b))
                {
                    b = bindings.Count;
                    index[(target, kind)] = b;
                    bindings.Add(new Binding
                    {
                        target = target, kind = kind,
                        bindV = kind == AnimatedProperty.LocalScale ? target.localScale : target.localPosition,
                        bindQ = target.localRotation, lastQ = target.localRotation,
                    });
                }
                map[ti] = b;
            }
            _clipTracks[ci] = map;
        }
        _bindings = bindings.ToArray();
        int n = _bindings.Length;
        _accV = new Vector3[n]; _tmpV = new Vector3[n]; _tmp2V = new Vector3[n];
        _accQ = new Quaternion[n]; _tmpQ = new Quaternion[n]; _tmp2Q = new Quaternion[n];
        // Set last, once the arrays are complete, because a matching _bound is what makes the
        // other methods use them.
        _bound = c;
        return true;
    }

    /// <summary>
    /// Leaves the transforms as they are. Unless the pose is restored first, the next binding takes
    /// the current animated pose as its bind pose.
    /// </summary>
    private void Unbind() { _bound = null; _bindings = Array.Empty<Binding>(); }

    private bool Layer(int index, out LayerRun run, out AnimatorControllerLayer layer)
    {
        run = null!; layer = null!;
        if (!EnsureBound()) return false;
        // The cast turns a negative index into a very large one, so a single comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)_layers.Length) { WarnOnce("l:" + index, $"Animator on {gameObject.name}: no layer {index}."); return false; }
        run = _layers[index]; layer = _bound!.layers[index];
        return true;
    }

    private bool FindState(string stateName, int layer, out int li, out int si)
    {
        li = si = -1;
        if (!EnsureBound()) { WarnOnce("nocontroller", $"Animator on {gameObject.name}: no controller is playing."); return false; }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var l = _bound!.layers[i];
            string shortName = stateName;
            // The prefix is removed for the layer it names: "Base.Run" is looked up as "Run" on a
            // layer called "Base", and in full on others.
            if (stateName.StartsWith(l.name + ".", StringComparison.Ordinal)) shortName = stateName[(l.name.Length + 1)..];
            if (l.stateByName.TryGetValue(shortName, out si)) { li = i; return true; }
        }
        WarnOnce("s:" + stateName, $"Animator on {gameObject.name}: state \"{stateName}\" not found.");
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        // Kept per animator and not cleared by a rebind. The key prefixes stop a parameter and a
        // state of the same name from hiding each other's warning.
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// A layer's playback position. It must stay a class: the methods take it out of _layers into a
    /// local and write through that reference.
    /// </summary>
    private sealed class LayerRun
    {
        public int cur;
        /// <summary>
        /// Seconds spent in the state, counted on through loops.
        /// </summary>
        public float curTime;
        /// <summary>
        /// True while events exactly at curTime are still due.
        /// </summary>
        public bool curInclusive;
        /// <summary>
        /// Index of the state being faded to, or -1 outside a transition.
        /// </summary>
        public int next = -1;
        public float nextTime;
        public bool nextInclusive;
        public float transDuration, transElapsed;
        public float weight = 1f;
    }

    /// <summary>
    /// A struct, so ApplyPose takes it by reference; on a copy the update of lastQ would be lost.
    /// </summary>
    private struct Binding
    {
        public Transform target;
        public AnimatedProperty kind;
        public Vector3 bindV;
        public Quaternion bindQ, lastQ;
    }
}
