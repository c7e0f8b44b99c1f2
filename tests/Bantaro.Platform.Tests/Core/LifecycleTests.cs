/*
 * Checks the order in which the engine calls a behaviour's callbacks, and when destroyed objects
 * stop being found, compared as present or counted. Probe appends to one static list, and each row
 * of Rows pairs a scenario with the exact sequence that list must hold afterwards.
 * Callbacks_run_in_order starts a fresh engine, clears the list, runs the scenario and compares
 * the two. The other tests assert on lookups, equality and counts directly. The list is shared by
 * the process, so these tests rely on the "Engine" collection, whose tests xUnit does not run in
 * parallel with each other.
 */
namespace Bantaro.Platform.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>Writes "name.Callback" into a shared list.</summary>
    public class Probe : Behaviour
    {
        /// <summary>
        /// Shared by all probes, so callbacks of several objects fall into one order, and a
        /// scenario can add its own markers ("returned", "marked") between them. It outlives a test
        /// and has to be cleared before use.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Read at each callback. AddComponent runs Awake and OnEnable before the caller can set
        /// it, so those two are logged as "p" unless a construction scope holds them back.
        /// </summary>
        public string id = "p";
        /// <summary>
        /// Hooks run after the probe's own entry, so whatever a hook sets off is logged behind it.
        /// </summary>
        public Action<Probe>? onAwake, onUpdate;
        protected internal override void Awake() { Log.Add(id + ".Awake"); onAwake?.Invoke(this); }
        protected internal override void OnEnable() => Log.Add(id + ".OnEnable");
        protected internal override void Start() => Log.Add(id + ".Start");
        protected internal override void Update() { Log.Add(id + ".Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(id + ".OnDestroy");
    }

    // Each row: what a test does, then the callbacks expected, in order.
    public static TheoryData<string, Action<Engine>, string[]> Rows => new()
    {
        {
            "creation runs Awake and OnEnable at once; Start waits for the frame, then Update and LateUpdate",
            e => { var go = new GameObject("a"); go.AddComponent<Probe>(); Probe.Log.Add("returned"); e.Step(1 / 60f); },
            new[] { "p.Awake", "p.OnEnable", "returned", "p.Start", "p.Update", "p.LateUpdate" }
        },
        {
            "an object created inactive wakes when first activated",
            e => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<Probe>(); Probe.Log.Add("added"); go.SetActive(true); },
            new[] { "added", "p.Awake", "p.OnEnable" }
        },
        {
            "disabling runs OnDisable at once; enabling OnEnable; Start still comes once",
            e => { var p = new GameObject("a").AddComponent<Probe>(); p.enabled = false; p.enabled = true; e.Step(1 / 60f); e.Step(1 / 60f); },
            new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }
        },
        {
            "destroy is deferred to the end of the frame: OnDisable then OnDestroy",
            e => { var p = new GameObject("a").AddComponent<Probe>(); e.Step(1 / 60f); Probe.Log.Clear(); EngineObject.Destroy(p.gameObject); Probe.Log.Add("marked"); e.Step(1 / 60f); e.Step(1 / 60f); },
            new[] { "marked", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }
        },
        {
            "a destroyed child goes with its parent; every OnDisable before any OnDestroy",
            e =>
            {
                var parent = new GameObject("parent"); var a = parent.AddComponent<Probe>(); a.id = "parent";
                var child = new GameObject("child"); child.transform.SetParent(parent.transform, false); var b = child.AddComponent<Probe>(); b.id = "child";
                // Drops the Awake and OnEnable entries, which were logged under "p" before the ids
                // were set.
                Probe.Log.Clear();
                // The callbacks run inside this call, so no frame is stepped. The whole tree is
                // disabled first, parent before child, and then destroyed in the same order.
                EngineObject.DestroyImmediate(parent);
            },
            new[] { "parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy" }
        },
        {
            "a component destroyed at once in another's Update gets no further callbacks that frame",
            e =>
            {
                var a = new GameObject("a").AddComponent<Probe>(); a.id = "a";
                var b = new GameObject("b").AddComponent<Probe>(); b.id = "b";
                // Runs inside a's Update, when b has started but not yet updated. So b.OnDisable
                // and b.OnDestroy land between a.Update and a.LateUpdate, and b.Update never
                // appears.
                a.onUpdate = _ => EngineObject.DestroyImmediate(b);
                Probe.Log.Clear();
                e.Step(1 / 60f);
            },
            new[] { "a.Start", "b.Start", "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" }
        },
        {
            "a component disabled before its first frame starts in the frame after it is enabled, however much later",
            e =>
            {
                var p = new GameObject("a").AddComponent<Probe>(); p.enabled = false;
                // Three frames add nothing to the log: a disabled component gets neither Start nor
                // Update, and its pending Start is kept.
                e.Run(3);
                Probe.Log.Add("enabling");
                p.enabled = true;
                e.Step(1 / 60f);
            },
            new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "enabling", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }
        },
        {
            "a component created inside construction wakes when the construction ends",
            e =>
            {
                // While this scope is open AddComponent does not run Awake, so the ids set below
                // are in place for the first entries and "built" comes before them. Closing it
                // wakes the components in creation order, each with its OnEnable before the next
                // one's Awake.
                using (e.BeginConstruction())
                {
                    var a = new GameObject("a").AddComponent<Probe>(); a.id = "a";
                    var b = new GameObject("b").AddComponent<Probe>(); b.id = "b";
                    Probe.Log.Add("built");
                }
                e.Step(1 / 60f);
            },
            new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "a component created in Start of another starts in the next frame",
            e =>
            {
                new GameObject("first").AddComponent<Spawner>();
                // Runs Spawner.Start. The new probe wakes at once inside it but gets no Start or
                // Update in this frame; otherwise p.Update would be logged twice by the end.
                e.Step(1 / 60f);
                e.Step(1 / 60f);
            },
            new[] { "spawner.Start", "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }
        },
    };

    /// <summary>
    /// Logs only its Start, so the expected sequence has no other entry from the spawner.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        protected internal override void Start() { Probe.Log.Add("spawner.Start"); new GameObject("spawned").AddComponent<Probe>(); }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Callbacks_run_in_order(string rule, Action<Engine> act, string[] expected)
    {
        using var t = new TestEngine();
        Probe.Log.Clear();
        act(t.Engine);
        // SequenceEqual also compares lengths, so one callback too many fails as well as a missing
        // or misplaced one.
        Assert.True(expected.SequenceEqual(Probe.Log), $"{rule}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", Probe.Log)}");
    }

    [Fact]
    public void A_destroyed_object_or_component_compares_equal_to_none()
    {
        using var t = new TestEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // These references never become null themselves. After the destroy it is the type's own
        // equality that makes them equal to null, which is why Equals can still be called on held
        // below.
        GameObject? held = go;
        Probe? heldProbe = p;
        EngineObject.Destroy(go);
        Assert.True(held != null); // still there until the end of the frame
        t.Engine.Step(1 / 60f);
        Assert.True(held == null);
        Assert.True(heldProbe == null);
        Assert.False(held);
        Assert.True(held!.Equals(null));
        Assert.Null(GameObject.Find("a"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());

        // Destroying only the component must leave its object alive and findable.
        var c = new GameObject("b").AddComponent<Probe>();
        EngineObject.Destroy(c);
        t.Engine.Step(1 / 60f);
        Assert.True(c == null);
        Assert.True(GameObject.Find("b") != null);
    }

    [Fact]
    public void Destroyed_plain_objects_leave_the_engine_lists()
    {
        using var t = new TestEngine();
        new GameObject("player").AddComponent<Probe>();
        // The shots are given no behaviour, so this covers objects that have no callbacks of their
        // own to run. Of 501 objects created, only the player may still be counted.
        for (int i = 0; i < 500; i++) EngineObject.Destroy(new GameObject("shot"));
        t.Engine.Step(1 / 60f);
        t.Engine.Step(1 / 60f);
        Assert.Equal(1, t.Engine.TrackedObjectCount);
    }

    [Fact]
    public void Finding_by_tag_skips_inactive_and_destroyed_objects_and_keeps_creation_order()
    {
        using var t = new TestEngine();
        var hidden = new GameObject("hidden") { tag = "Enemy" };
        hidden.SetActive(false);
        var gone = new GameObject("gone") { tag = "Enemy" };
        // No frame is stepped after this, so the object is only marked. Tag searches must skip it
        // already, although a marked object still compares unequal to null until the frame ends.
        EngineObject.Destroy(gone);
        var a = new GameObject("a") { tag = "Enemy" };
        new GameObject("player") { tag = "Player" };
        var b = new GameObject("b") { tag = "Enemy" };
        // The hidden and destroyed enemies were created earlier, so getting a here shows that both
        // were passed over.
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Boss"));
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_time()
    {
        using var t = new TestEngine();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Time.timeScale = 0f;
        // Sixty frames at scale 0 add no game time, though they would be a full second at scale 1,
        // twice the delay.
        t.Engine.Run(60);
        Assert.True(go != null);
        Time.timeScale = 1f;
        // 29 frames at 1/60 s make about 0.483 s, just short of 0.5 s. The three further frames
        // bring it to about 0.533 s, which leaves room for rounding and for removal at the end of
        // a frame.
        t.Engine.Run(29);
        Assert.True(go != null);
        t.Engine.Run(3);
        Assert.True(go == null);
    }
}
