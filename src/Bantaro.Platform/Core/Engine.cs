using System.Diagnostics;
using System.Reflection;

namespace Bantaro.Platform;

/// <summary>
/// The one engine of the process: objects, components, routines, time and the frame. The desktop program
/// steps it from its window loop; tests and headless runs step it directly with a fixed delta.
/// </summary>
public sealed partial class Engine
{
    private static Engine? s_current;
    private static readonly object s_startLock = new();

    /// <summary>The running engine; one is started on first use when nobody started one.</summary>
    public static Engine Current => s_current ?? Start();

    public static bool HasCurrent => s_current is not null;

    /// <summary>Starts a fresh engine, ending the previous one and clearing every static marked <see cref="ClearOnResetAttribute"/>.</summary>
    public static Engine Start(EngineOptions? options = null)
    {
        lock (s_startLock)
        {
            var old = s_current;
            old?.Shutdown();
            StaticsReset.ClearAll();
            s_current = new Engine(options ?? new EngineOptions());
            s_current.Init();
            return s_current;
        }
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroy = new();
    private readonly List<TimedCall> _timedCalls = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<Behaviour> _batch = new();
    // Copies the frame loops walk, remade only when the lists change, so callbacks may add or destroy freely.
    private Behaviour[] _behaviourSnapshot = [];
    private bool _behavioursChanged;
    private EngineSystem[] _systemSnapshot = [];
    private int _batchDepth;
    private int _dead; // behaviours and objects destroyed since the lists were last compacted
    private double _fixedAccumulator;

    internal float deltaTime, unscaledDeltaTime, fixedDeltaTime = 0.02f, timeScale = 1f;
    internal double gameTime, unscaledTime, levelLoadTime;
    internal int frameCount;
    internal bool inFixedStep;

    public EngineOptions Options { get; }
    public string DataDir { get; }
    public string ContentRoot { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; } = new();
    public Scene ActiveScene { get; private set; }
    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene KeptScene { get; } = new("DontDestroyOnLoad");
    public bool IsShutDown { get; private set; }
    /// <summary>Set while the engine destroys a whole scene, so components can tell a scene change from a plain destroy.</summary>
    public bool IsUnloadingScene { get; private set; }
    public double RealTime => _clock.Elapsed.TotalSeconds;

    /// <summary>Raised after a scene has been made active and its objects created.</summary>
    public event Action<Scene>? SceneActivated;

    private Engine(EngineOptions options)
    {
        Options = options;
        DataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataDir());
        ContentRoot = Path.GetFullPath(options.ContentRoot ?? EngineOptions.DefaultContentRoot());
        Routines = new RoutineRunner(this);
        ActiveScene = new Scene("Untitled");
    }

    private void Init()
    {
        try { Directory.CreateDirectory(DataDir); }
        catch (Exception e) { Log.Warning($"Engine: cannot create the data folder {DataDir}: {e.Message}"); }
        if (Options.LogToFile) Log.OpenFile(Path.Combine(DataDir, "bantaro.log"));
        AtomicFile.RemoveLeftovers(DataDir);
    }

    private void Shutdown()
    {
        if (IsShutDown) return;
        foreach (var s in _systems.ToList())
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.Shutdown"); }
        }
        IsShutDown = true;
        // Saves still on their way to the disk are finished before the run ends.
        if (!BackgroundWrites.WaitForAll(TimeSpan.FromSeconds(10))) Log.Error("Engine: a save was still being written when the run ended.");
        Routines.Clear();
        foreach (var go in _objects)
        {
            go.IsAlive = false;
            foreach (var c in go.components) c.IsAlive = false;
        }
        _objects.Clear();
        _behaviours.Clear();
        _behavioursChanged = true;
        if (ReferenceEquals(s_current, this)) Log.OpenFile(null);
    }

    /// <summary>Ends the run: quit callbacks, then shutdown of every system.</summary>
    public void Quit()
    {
        foreach (var b in _behaviours.ToList()) if (b.IsAlive && b.awoken) Safe(b, "OnApplicationQuit", () => b.OnApplicationQuit());
        Shutdown();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    // ---- systems ----

    /// <summary>The engine's system of a type, created on first use.</summary>
    public T System<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        _systemsByType[system.GetType()] = system;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemSnapshot = _systems.ToArray();
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame: poll, fixed steps, first-frame and every-frame callbacks, routines, after-frame
    /// callbacks, then destruction and scene loads. The draw pass is the back end's.
    /// </summary>
    public void Step(float realDelta)
    {
        if (IsShutDown) return;
        frameCount++;
        unscaledDeltaTime = Math.Clamp(realDelta, 0f, 0.25f);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        gameTime += deltaTime;

        // 1. poll
        MainThread.Drain();
        RunSystems("Poll", static (s, _) => s.Poll());

        // 2. fixed steps
        _fixedAccumulator += deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fixedDeltaTime - 1e-9 && steps < 8)
        {
            _fixedAccumulator -= fixedDeltaTime;
            steps++;
            inFixedStep = true;
            try
            {
                RunEveryFrame(Overrides.Fixed);
                RunSystems("FixedStep", static (s, dt) => s.FixedStep(dt), fixedDeltaTime);
            }
            finally { inFixedStep = false; }
        }
        if (steps == 8) _fixedAccumulator = 0;

        // 3. first-frame callbacks, then every-frame callbacks
        RunPendingStarts();
        RunEveryFrame(Overrides.UpdateFlag);

        // 4. routines and timed calls
        Routines.Tick();
        RunTimedCalls();
        RunSystems("AfterUpdate", static (s, _) => s.AfterUpdate());

        // 5. after-frame callbacks
        RunEveryFrame(Overrides.Late);
        RunSystems("AfterLateUpdate", static (s, _) => s.AfterLateUpdate());
        Routines.Tick(endOfFrame: true);

        // 6. destruction and scene loads
        ProcessDestroys();
        RunPendingSceneLoad();
        RunSystems("EndFrame", static (s, _) => s.EndFrame());
        CompactBehaviours();
    }

    /// <summary>Steps n frames of a fixed delta (tests and headless runs).</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames && !IsShutDown; i++) Step(delta);
    }

    /// <summary>Steps frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames && !IsShutDown; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    private Behaviour[] SnapshotBehaviours()
    {
        if (_behavioursChanged)
        {
            _behaviourSnapshot = _behaviours.ToArray();
            _behavioursChanged = false;
        }
        return _behaviourSnapshot;
    }

    private void TrackBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        _behavioursChanged = true;
    }

    /// <summary>One every-frame callback on each started, live, active behaviour whose type overrides it.</summary>
    private void RunEveryFrame(int flag)
    {
        foreach (var b in SnapshotBehaviours())
        {
            // The override test comes first: it is a field read, the active test walks up the hierarchy.
            if (!Overrides.Has(b, flag) || !b.IsAlive || !b.started || !b.isActiveAndEnabled) continue;
            try
            {
                if (flag == Overrides.UpdateFlag) b.Update();
                else if (flag == Overrides.Fixed) b.FixedUpdate();
                else b.LateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{(flag == Overrides.UpdateFlag ? "Update" : flag == Overrides.Fixed ? "FixedUpdate" : "LateUpdate")}");
            }
        }
    }

    private void RunSystems(string what, Action<EngineSystem, float> call, float arg = 0f)
    {
        foreach (var s in _systemSnapshot)
        {
            try { call(s, arg); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.{what}"); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var b in batch)
        {
            // One that is not active and enabled now comes back through its enable callback, which queues it again.
            if (!b.IsAlive || b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            Safe(b, "Start", () =>
            {
                var m = Overrides.StartRoutine(b);
                if (m is not null) b.StartCoroutine((System.Collections.IEnumerator)m.Invoke(b, null)!);
                else b.Start();
            });
        }
    }

    private void CompactBehaviours()
    {
        if (_dead == 0 || (_dead < 64 && _dead * 4 < _behaviours.Count + _objects.Count)) return;
        _behaviours.RemoveAll(b => !b.IsAlive);
        _behavioursChanged = true;
        _objects.RemoveAll(o => !o.IsAlive);
        _pendingStart.RemoveAll(b => !b.IsAlive);
        _dead = 0;
    }

    internal static void Safe(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{what}"); }
    }

    // ---- application events ----

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Raised on the main thread when the game window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        foreach (var b in SnapshotBehaviours()) if (b.IsAlive && b.isActiveAndEnabled) Safe(b, "OnApplicationFocus", () => b.OnApplicationFocus(focused));
    }

    public void SetPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in SnapshotBehaviours()) if (b.IsAlive && b.isActiveAndEnabled) Safe(b, "OnApplicationPause", () => b.OnApplicationPause(paused));
    }

    /// <summary>The every-frame callbacks a type overrides, found once per type.</summary>
    private static class Overrides
    {
        public const int UpdateFlag = 1, Fixed = 2, Late = 4;
        private static readonly Dictionary<Type, int> s_flags = new();
        private static readonly Dictionary<Type, MethodInfo?> s_startRoutine = new();

        public static bool Has(Behaviour b, int flag)
        {
            int f = b.frameCallbacks;
            if (f < 0) b.frameCallbacks = f = Get(b.GetType());
            return (f & flag) != 0;
        }

        private static int Get(Type t)
        {
            lock (s_flags)
            {
                if (s_flags.TryGetValue(t, out var f)) return f;
                f = 0;
                if (Declared(t, "Update")) f |= UpdateFlag;
                if (Declared(t, "FixedUpdate")) f |= Fixed;
                if (Declared(t, "LateUpdate")) f |= Late;
                s_flags[t] = f;
                return f;
            }
        }

        private static bool Declared(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }

        /// <summary>A first-frame callback written as a routine: a method "StartRoutine" is not needed; an IEnumerator Start() is.</summary>
        public static MethodInfo? StartRoutine(Behaviour b)
        {
            var t = b.GetType();
            lock (s_startRoutine)
            {
                if (!s_startRoutine.TryGetValue(t, out var m))
                {
                    m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                        .FirstOrDefault(x => x.Name == "StartRoutine" && x.GetParameters().Length == 0 && typeof(System.Collections.IEnumerator).IsAssignableFrom(x.ReturnType));
                    s_startRoutine[t] = m;
                }
                return m;
            }
        }
    }
}
