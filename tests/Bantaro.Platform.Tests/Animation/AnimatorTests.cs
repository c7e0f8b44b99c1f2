/*
 * Tests the Animator by stepping a TestEngine in fixed frames and reading back the state, the pose
 * and the events that were called. Character builds a small figure around a controller, by default
 * Controllers.Fighter; tests that need another graph change a Fighter before passing it in. Most
 * tests then set parameters, run a counted number of frames and check where the animator stands,
 * so the counts depend on Dt and the clip lengths. The last tests need no engine: they check that
 * Validate and FromJson refuse broken controllers with a message naming the fault.
 */
using System.Numerics;
using Bantaro.Platform.Animation;

namespace Bantaro.Platform.Tests.Animation;

/// <summary>Receives the swing clip's events the way enemy and player kits do.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Holds the calls in order of arrival with the argument in the text, so one comparison checks
    /// method, argument and order. Clip events find the methods by name, so renaming one breaks its
    /// event.
    /// </summary>
    public readonly List<string> calls = new();
    public void enablehit(int enable) => calls.Add($"enablehit({enable})");
    public void autoattack() => calls.Add("autoattack");
}

/// <summary>
/// Tests in one xunit collection do not run in parallel, which matters here because Time.timeScale
/// is static.
/// </summary>
[Collection("Engine")]
public class AnimatorTests
{
    /// <summary>
    /// Seconds per frame: 20 frames make one second. Changing it shifts the frame counts written as
    /// plain numbers below.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// Builds the figure the clips animate; call it after creating the TestEngine. Tracks address
    /// the children by name, so "Body" and "Arm" must stay as they are, and the arm's resting
    /// height of 1 is what the override layer test blends from.
    /// </summary>
    private static (Animator anim, Transform arm, Transform body, EventLog log) Character(AnimatorController? c = null)
    {
        var root = new GameObject("Hero");
        var body = new GameObject("Body"); body.transform.SetParent(root.transform, false);
        var arm = new GameObject("Arm"); arm.transform.SetParent(root.transform, false);
        arm.transform.localPosition = new Vector3(0.5f, 1, 0);
        var log = root.AddComponent<EventLog>();
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = c ?? Controllers.Fighter();
        return (anim, arm.transform, body.transform, log);
    }

    /// <summary>
    /// Each row holds a label, what to set, how many frames to run and the state expected then. The
    /// attack rows spend one frame entering the state: 1 + 20 + 1 = 22 frames pass the end of its
    /// one-second clip, 1 + 16 = 17 do not. In the "dead from run" row, Update(0) lets the animator
    /// enter Run before Dead is set.
    /// </summary>
    public static TheoryData<string, Action<Animator>, int, string> TransitionRows => new()
    {
        { "trigger leads to the attack", a => a.SetTrigger("Attack"), 1, "Attack" },
        { "exit time 1 returns to idle after the clip", a => a.SetTrigger("Attack"), 1 + (int)(1f / Dt) + 1, "Idle" },
        { "exit time not yet reached", a => a.SetTrigger("Attack"), 1 + (int)(0.8f / Dt), "Attack" },
        { "bool true runs", a => a.SetBool("Running", true), 1, "Run" },
        { "float above the threshold", a => a.SetFloat("Speed", 0.6f), 1, "Alert" },
        { "float at the threshold stays", a => a.SetFloat("Speed", 0.5f), 3, "Idle" },
        { "int equal", a => a.SetInteger("Mode", 2), 1, "Special" },
        { "int not equal", a => a.SetInteger("Mode", 3), 3, "Idle" },
        { "any state reaches dead from run", a => { a.SetBool("Running", true); a.Update(0); a.SetBool("Dead", true); }, 1, "Dead" },
        { "any state does not restart dead", a => a.SetBool("Dead", true), 20, "Dead" },
        { "nothing set stays idle", _ => { }, 30, "Idle" },
    };

    /// <summary>
    /// One step runs before the parameters are set, so the animator is already in its default state
    /// and the row's frames count only what follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransitionRows))]
    public void Transitions_follow_parameters_and_exit_times(string row, Action<Animator> set, int frames, string expected)
    {
        using var t = new TestEngine();
        var (anim, _, _, _) = Character();
        t.Engine.Step(Dt);
        set(anim);
        t.Engine.Run(frames, Dt);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(expected), $"{row}: in {info.FullPath}, expected {expected}");
    }

    /// <summary>
    /// A normalised time above 1.9 means nearly two clip lengths counted since a single entry. If
    /// the any-state transition entered Dead again while the bool stays true, the time would keep
    /// falling back to zero.
    /// </summary>
    [Fact]
    public void Dead_state_time_keeps_running_when_any_state_cannot_restart_it()
    {
        using var t = new TestEngine();
        var (anim, _, _, _) = Character();
        anim.SetBool("Dead", true);
        t.Engine.Run(21, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 1.9f);
    }

    [Fact]
    public void Looping_exit_time_below_one_fires_at_that_point_of_a_later_loop()
    {
        using var t = new TestEngine();
        var c = Controllers.Fighter();
        // The point 0.5 passes in the first loop while Speed is still too low, so the transition
        // has to wait for 1.5. After the entering step the run reaches 14 * 0.05 = 0.7, then 1.2,
        // then 1.6.
        c.layers[0].transitions.Add(new AnimatorStateTransition { from = "Run", to = "Alert", hasExitTime = true, exitTime = 0.5f, conditions = { Controllers.C("Speed", "Greater", 1) } });
        var (anim, _, _, _) = Character(c);
        anim.SetBool("Running", true);
        t.Engine.Step(Dt);
        t.Engine.Run(14, Dt); // 0.7 of the first loop: the condition is still false
        anim.SetFloat("Speed", 2);
        t.Engine.Run(10, Dt); // past 1.0, before 1.5
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        t.Engine.Run(8, Dt); // crosses 1.5
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Alert"));
    }

    [Fact]
    public void Several_sets_of_a_trigger_in_one_frame_play_the_attack_once()
    {
        using var t = new TestEngine();
        var (anim, _, _, log) = Character();
        t.Engine.Step(Dt);
        anim.SetTrigger("Attack"); anim.SetTrigger("Attack"); anim.SetTrigger("Attack");
        // Three seconds leave room for a second attack to show up if the repeated sets were
        // counted.
        t.Engine.Run(60, Dt);
        Assert.Equal(1, log.calls.Count(c => c == "autoattack"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(anim.IsTriggerSet("Attack"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_reset_clears_it()
    {
        using var t = new TestEngine();
        var (anim, _, _, _) = Character();
        anim.SetBool("Running", true);
        t.Engine.Step(Dt);
        anim.SetTrigger("Attack");          // Run has no attack transition: the trigger stays set
        t.Engine.Run(5, Dt);
        Assert.True(anim.IsTriggerSet("Attack"));
        anim.SetBool("Running", false);     // back in Idle, the waiting trigger is used
        t.Engine.Run(2, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));

        // Two seconds let the attack finish and return to Idle, where a trigger left set would
        // start it again.
        t.Engine.Run(40, Dt);
        anim.SetTrigger("Attack");
        // Set and reset happen with no frame between them, so no update sees the trigger.
        anim.ResetTrigger("Attack");
        t.Engine.Run(3, Dt);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Events_call_methods_with_and_without_the_int_argument_in_clip_order()
    {
        using var t = new TestEngine();
        var (anim, _, _, log) = Character();
        anim.SetTrigger("Attack");
        // One frame enters the attack and 20 play its full second, so the closing enablehit(0) is
        // included. The exact comparison also fails if an event fires twice.
        t.Engine.Run(1 + 20, Dt);
        Assert.Equal(new[] { "enablehit(1)", "autoattack", "enablehit(0)" }, log.calls);
    }

    [Fact]
    public void An_event_naming_a_missing_method_warns_once_and_is_skipped()
    {
        using var t = new TestEngine();
        using var log = TestEngine.CaptureLog();
        var c = Controllers.Fighter();
        // The first clip is the idle bob, so the bad event comes up again in each loop and would
        // warn three times if warnings were not limited.
        c.clips[0].events.Add(new AnimationEvent { time = 0.1f, function = "noSuchMethod" });
        var (anim, _, _, events) = Character(c);
        t.Engine.Run(60, Dt); // three loops of the bob
        Assert.Equal(1, log.Count(LogLevel.Warning, "noSuchMethod"));
        // The swing's own events must still arrive after the failed one.
        anim.SetTrigger("Attack");
        t.Engine.Run(25, Dt);
        Assert.Contains("autoattack", events.calls);
    }

    [Fact]
    public void Play_at_normalised_time_one_with_an_immediate_update_shows_the_end_pose()
    {
        using var t = new TestEngine();
        var c = Controllers.Fighter();
        c.layers[0].transitions.RemoveAll(x => x.from == "Attack"); // hold the end like a menu's final state
        var (anim, arm, _, log) = Character(c);
        anim.Play("Base Layer.Attack", 0, 1f);
        // An update of zero seconds applies the jump and the pose without moving time, so the
        // result can be read before any engine frame.
        anim.Update(0f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // A state answers both to its full path with the layer name and to its short name.
        Assert.True(info.IsName("Base Layer.Attack") && info.IsName("Attack"));
        Assert.Equal(1f, info.normalizedTime, 4);
        Assert.Equal(-80f, NormaliseAngle(arm.localEulerAngles.X), 2);
        Assert.Empty(log.calls); // jumping to the end skips the clip's events
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void A_cross_fade_blends_the_pose_and_reports_the_next_state()
    {
        using var t = new TestEngine();
        var c = Controllers.Fighter();
        // The first transition is the one from Idle to Attack.
        c.layers[0].transitions[0].duration = 0.2f;
        var (anim, arm, _, _) = Character(c);
        anim.SetTrigger("Attack");
        t.Engine.Run(3, Dt); // 0.15 s into the fade, 0.1 s of it counted after the trigger frame
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Attack"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        float x = NormaliseAngle(arm.localEulerAngles.X);
        Assert.InRange(x, -30f, -1f); // partly turned towards the swing
        // Four more frames bring the fade to 0.1 + 0.2 = 0.3 s, past its 0.2 s; only then does
        // Attack become the current state.
        t.Engine.Run(4, Dt);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
    }

    [Fact]
    public void An_override_layer_replaces_the_pose_by_its_weight()
    {
        using var t = new TestEngine();
        var c = Controllers.Fighter();
        // A single key at time 0 holds the arm at height 3, so the result depends on the layer's
        // weight and not on the clip's time.
        c.clips.Add(new AnimationClip { name = "Raise", length = 1f, loop = true, tracks = { Controllers.Track("Arm", "localPosition", (0, 0.5f, 3, 0)) } });
        c.layers.Add(new AnimatorControllerLayer { name = "Upper", defaultWeight = 0.5f, states = { Controllers.S("Raise", "Raise") } });
        var (anim, arm, body, _) = Character(c);
        t.Engine.Step(Dt);
        Assert.Equal(2f, arm.localPosition.Y, 3); // halfway from the bound 1 to 3
        // Layer 1 is the added "Upper"; the base layer is 0. At full weight the base pose of the
        // arm no longer shows.
        anim.SetLayerWeight(1, 1f);
        t.Engine.Step(Dt);
        Assert.Equal(3f, arm.localPosition.Y, 3);
        Assert.True(body.localPosition.Y > 0f); // the base layer's bob still moves the body
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Upper.Raise"));
    }

    [Fact]
    public void Time_scale_zero_freezes_normal_animators_but_not_unscaled_ones()
    {
        using var t = new TestEngine();
        var (a, _, _, _) = Character();
        var (b, _, _, _) = Character();
        b.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        t.Engine.Run(10, Dt);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Ten unscaled frames are 0.5 s, half of the one-second idle clip.
        Assert.Equal(0.5f, b.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Unknown_parameters_and_a_missing_controller_warn_once_and_change_nothing()
    {
        using var t = new TestEngine();
        using var log = TestEngine.CaptureLog();
        var (anim, _, _, _) = Character();
        // The second set repeats the mistake but must not repeat the warning.
        anim.SetTrigger("Jump"); anim.SetTrigger("Jump");
        anim.SetFloat("Running", 1f); // wrong kind
        Assert.Equal(0f, anim.GetFloat("Nope"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Jump\" does not exist"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Running\" is a Bool"));
        // Without a controller the calls have nothing to act on; they must not throw, and the
        // state's name stays empty.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.SetBool("Dead", true);
        bare.Play("Idle");
        t.Engine.Step(Dt);
        Assert.Equal("", bare.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Each row breaks one thing in a fresh Fighter and gives the text the error must hold. The
    /// indices rely on Fighter's order: transition 2, for instance, is one that tests Running. Four
    /// key values are ragged because they cannot be split into threes.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> BadControllers => new()
    {
        { "missing clip", c => c.layers[0].states[0].clip = "Yawn", "missing clip \"Yawn\"" },
        { "missing target state", c => c.layers[0].transitions[0].to = "Jump", "missing state \"Jump\"" },
        { "missing source state", c => c.layers[0].transitions[0].from = "Crouch", "missing state \"Crouch\"" },
        { "missing default state", c => c.layers[0].defaultState = "Sleep", "missing state \"Sleep\"" },
        { "missing parameter", c => c.layers[0].transitions[0].conditions[0].parameter = "Slash", "missing parameter \"Slash\"" },
        { "bool tested as a number", c => c.layers[0].transitions[2].conditions[0].mode = "Greater", "\"Running\" with \"Greater\"" },
        { "ragged key values", c => c.clips[0].tracks[0].values = new float[4], "three values per key" },
        { "unknown property", c => c.clips[0].tracks[0].property = "colour", "unknown property \"colour\"" },
    };

    /// <summary>
    /// Validate returns null for a sound controller and otherwise a message, which must also carry
    /// the controller's own name, "Fighter".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_naming_something_missing_is_refused_with_its_name(string row, Action<AnimatorController> breakIt, string expected)
    {
        var c = Controllers.Fighter();
        breakIt(c);
        var error = c.Validate();
        Assert.True(error is not null && error.Contains(expected) && error.Contains("Fighter"), $"{row}: {error}");
    }

    [Fact]
    public void A_controller_reads_from_json_and_refuses_a_bad_one_naming_the_file()
    {
        // Idle has no clip, which is allowed. Swing's two key times go with six values, three per
        // key.
        const string good = """
        {"parameters":[{"name":"Attack","type":"Trigger"}],
         "clips":[{"name":"Swing","length":0.5,"tracks":[{"path":"Arm","property":"localEulerAngles","times":[0,0.5],"values":[0,0,0,-90,0,0]}]}],
         "layers":[{"name":"Base Layer","states":[{"name":"Idle"},{"name":"Swing","clip":"Swing"}],
                    "transitions":[{"from":"Idle","to":"Swing","conditions":[{"parameter":"Attack","mode":"If"}]}]}]}
        """;
        var c = AnimatorController.FromJson(good, "Animators/Test.json");
        // The JSON gives no name, so it comes from the path: the file name without folder and
        // extension.
        Assert.Equal("Test", c.name);
        Assert.Equal("Swing", c.layers[0].states[1].clip);
        // Only the state's reference changes; the clip is still called "Swing", so "Swipe" points
        // to nothing.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(good.Replace("\"clip\":\"Swing\"", "\"clip\":\"Swipe\""), "Animators/Bad.json"));
        Assert.Contains("Animators/Bad.json", e.Message);
        Assert.Contains("\"Swipe\"", e.Message);
        // Text that is not JSON ends in the same exception type as a bad reference, so a caller
        // has one to catch.
        Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson("{ not json", "Animators/Broken.json"));
    }

    /// <summary>
    /// Turns an angle given in 0 to 360 into a signed one, so a backward swing compares as
    /// negative: 280 becomes -80, while 180 and below stay as they are.
    /// </summary>
    private static float NormaliseAngle(float a) => a > 180f ? a - 360f : a;
}
