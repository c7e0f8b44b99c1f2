/*
 * Builds a complete fighter controller in code, so animator tests need no asset files. Fighter
 * adds parameters, then clips, then one layer of states and transitions, using the short helper
 * methods below to keep each entry on one line. The parts are tied together only by name: a state
 * names its clip, a transition its states and a condition its parameter, so a rename must be made
 * at each use. Each call builds new objects, so a test may change its controller without touching
 * another's.
 */
using Bantaro.Platform.Animation;

namespace Bantaro.Platform.Tests.Animation;

/// <summary>Small controllers built in code for the animator tests.</summary>
internal static class Controllers
{
    /// <summary>
    /// Idle (looping bob), Attack (1 s swing of "Arm" with events), Run (looping), Alert, Special, Dead.
    /// Idle -> Attack on the trigger; Attack -> Idle at exit time 1; Idle <-> Run on the bool "Running";
    /// Idle -> Alert when "Speed" > 0.5; Idle -> Special when "Mode" == 2; any state -> Dead on "Dead".
    /// </summary>
    public static AnimatorController Fighter()
    {
        var c = new AnimatorController { name = "Fighter" };
        c.parameters.AddRange(new[]
        {
            P("Attack", "Trigger"), P("Running", "Bool"), P("Dead", "Bool"), P("Speed", "Float"), P("Mode", "Int"),
        });
        // The first and last keys are equal, so the loop joins without a jump; y peaks at 0.2
        // halfway. Idle and Run share this clip.
        c.clips.Add(new AnimationClip
        {
            name = "Bob", length = 1f, loop = true,
            tracks = { Track("Body", "localPosition", (0, 0, 0, 0), (0.5f, 0, 0.2f, 0), (1, 0, 0, 0)) },
        });
        // The arm ends at -80 and does not swing back within the clip. The events are listed out
        // of time order: by time they are enablehit 1 at 0.25, autoattack at 0.5 and enablehit 0
        // at 0.75.
        c.clips.Add(new AnimationClip
        {
            name = "Swing", length = 1f,
            tracks = { Track("Arm", "localEulerAngles", (0, 0, 0, 0), (0.5f, -60, 0, 0), (1, -80, 0, 0)) },
            events =
            {
                new AnimationEvent { time = 0.25f, function = "enablehit", intParameter = 1 },
                new AnimationEvent { time = 0.75f, function = "enablehit", intParameter = 0 },
                new AnimationEvent { time = 0.5f, function = "autoattack" },
            },
        });
        // Has a length but no tracks, so Dead lasts 0.5 s without moving anything.
        c.clips.Add(new AnimationClip { name = "Fall", length = 0.5f });
        // Alert and Special have an empty clip name, which gives states without an animation.
        c.layers.Add(new AnimatorControllerLayer
        {
            name = "Base Layer", defaultState = "Idle",
            states = { S("Idle", "Bob"), S("Attack", "Swing"), S("Run", "Bob"), S("Alert", ""), S("Special", ""), S("Dead", "Fall") },
            transitions =
            {
                T("Idle", "Attack", C("Attack", "If")),
                new AnimatorStateTransition { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 1f },
                T("Idle", "Run", C("Running", "If")),
                T("Run", "Idle", C("Running", "IfNot")),
                T("Idle", "Alert", C("Speed", "Greater", 0.5f)),
                T("Idle", "Special", C("Mode", "Equals", 2)),
                T(AnimatorStateTransition.AnyState, "Dead", C("Dead", "If")),
            },
        });
        return c;
    }

    public static AnimatorControllerParameter P(string name, string type) => new() { name = name, type = type };
    public static AnimatorState S(string name, string clip) => new() { name = name, clip = clip };
    /// <summary>
    /// The threshold matters for Greater and Equals; the If and IfNot conditions above leave it at
    /// 0.
    /// </summary>
    public static AnimatorCondition C(string p, string mode, float threshold = 0) => new() { parameter = p, mode = mode, threshold = threshold };
    /// <summary>
    /// Sets no exit time, which is why Attack to Idle is written out in full above.
    /// </summary>
    public static AnimatorStateTransition T(string from, string to, params AnimatorCondition[] conds) => new() { from = from, to = to, conditions = conds.ToList() };

    /// <summary>
    /// Flattens the keys into parallel arrays, one time and three values per key: a second key
    /// (0.5, -60, 0, 0) becomes times[1] = 0.5 and values[3..5] = -60, 0, 0.
    /// </summary>
    public static AnimationTrack Track(string path, string property, params (float t, float x, float y, float z)[] keys) => new()
    {
        path = path, property = property,
        times = keys.Select(k => k.t).ToArray(),
        values = keys.SelectMany(k => new[] { k.x, k.y, k.z }).ToArray(),
    };
}
