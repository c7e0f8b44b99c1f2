/*
 * Drives the lifecycle of objects and behaviours: registration, waking, enabling, moving between
 * scenes, timed calls, search and destruction. A new behaviour goes through OnComponentAdded to
 * Wake, at once or when the outermost construction scope closes, and RefreshEnabled then keeps
 * OnEnable and OnDisable paired through the enabledCalled flag. Destroy only queues;
 * ProcessDestroys later passes the queue to DestroyNow, which runs the callbacks and clears
 * IsAlive. Callbacks can re-enter this code, so state flags are set before each call and many
 * loops walk a snapshot.
 */
namespace Bantaro.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// One scheduled call, held both in the host's invokes and in the engine's list. Taking it out
    /// of the host's list cancels it; RunTimedCalls then drops the engine's entry.
    /// </summary>
    internal sealed class TimedCall
    {
        public required Behaviour Host;
        public required string Method;
        /// <summary>
        /// When null, Method is looked up by name on the host instead.
        /// </summary>
        public Action? Action;
        public double Due;
        /// <summary>
        /// Seconds of game time between repeats; zero or less means the call runs once.
        /// </summary>
        public float Rate;
    }

    // ---- registration and creation callbacks ----

    internal void Register(GameObject go)
    {
        // New objects start as roots of the active scene; OnReparented takes them off the root
        // list when they gain a parent.
        _objects.Add(go);
        go.scene = ActiveScene;
        ActiveScene.roots.Add(go);
    }

    /// <summary>
    /// Defers creation callbacks of components added until the returned scope ends, then runs them in the
    /// order the components were added (scene loads and instantiation build whole hierarchies first).
    /// </summary>
    public IDisposable BeginConstruction()
    {
        // A counter, so scopes can nest and only the outermost one wakes the batch.
        _batchDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope : IDisposable
    {
        private Engine? _engine;
        public ConstructionScope(Engine e) { _engine = e; }
        public void Dispose()
        {
            // Forgetting the engine makes a second Dispose harmless; otherwise the depth would
            // drop twice.
            var e = _engine; _engine = null;
            if (e is null) return;
            if (--e._batchDepth > 0) return;
            // Copied and cleared before waking, because an Awake may open a new scope and refill
            // the batch. Behaviours added outside a scope at this point wake immediately.
            var list = e._batch.ToArray();
            e._batch.Clear();
            foreach (var b in list) if (b.IsAlive) e.Wake(b);
        }
    }

    internal void OnComponentAdded(Behaviour b)
    {
        TrackBehaviour(b);
        if (_batchDepth > 0) _batch.Add(b);
        else Wake(b);
    }

    /// <summary>Registers components that were attached without waking (cloning, content) and wakes them.</summary>
    internal void AdoptBehaviours(IEnumerable<Behaviour> list)
    {
        // Inside a construction scope this only queues them, so Awake waits until the whole
        // hierarchy is in place.
        foreach (var b in list) OnComponentAdded(b);
    }

    private void Wake(Behaviour b)
    {
        // A behaviour on an inactive object stays asleep here; OnActiveChanged wakes it when the
        // object first becomes active.
        if (!b.IsAlive || b.awoken || !b.gameObject.activeInHierarchy) return;
        // Set before the callback so that a nested activation cannot run Awake twice.
        b.awoken = true;
        Safe(b, "Awake", () => b.Awake());
        // Awake may have destroyed its own behaviour, which must then get neither a start nor
        // OnEnable.
        if (!b.IsAlive) return;
        _pendingStart.Add(b);
        RefreshEnabled(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.IsAlive) return;
        if (!b.awoken)
        {
            // The enabled flag is not checked, so a disabled behaviour still gets Awake; only
            // OnEnable is held back.
            if (b.gameObject.activeInHierarchy && _batchDepth == 0) Wake(b);
            return;
        }
        bool should = b.enabled && b.gameObject.activeInHierarchy && !b.gameObject.markedForDestroyOrDead();
        if (should && !b.enabledCalled)
        {
            // Flag first: if OnEnable leads to a nested refresh that disables the behaviour, that
            // refresh sees it as enabled and calls OnDisable.
            b.enabledCalled = true;
            Safe(b, "OnEnable", () => b.OnEnable());
            // Wake has normally added it already, so the check prevents a double entry.
            if (!b.started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else if (!should && b.enabledCalled)
        {
            b.enabledCalled = false;
            Routines.StopAll(b);
            Safe(b, "OnDisable", () => b.OnDisable());
        }
    }

    internal void OnActiveChanged(GameObject go, bool wasActive)
    {
        bool now = go.activeInHierarchy;
        // Compares effective activity, which the caller must read before its change. Switching on
        // a child under an inactive parent changes nothing and ends here.
        if (now == wasActive) return;
        // Snapshots, since callbacks may add, remove or reparent objects and components.
        foreach (var o in go.SelfAndDescendants().ToList())
            foreach (var c in o.components.ToList())
                if (c is Behaviour b && b.IsAlive)
                {
                    // While a scope is open, sleeping behaviours are left to the batch.
                    if (!b.awoken) { if (now && _batchDepth == 0) Wake(b); }
                    else RefreshEnabled(b);
                }
    }

    internal void OnReparented(GameObject go, bool wasActive)
    {
        if (go.isTemplate) return;
        var parent = go.transform.parent;
        // A detached object keeps its own scene, while a child takes its parent's.
        var newScene = parent is null ? (go.scene ?? ActiveScene) : parent.gameObject.scene;
        if (parent is null)
        {
            // The check keeps an object that is already a root from being listed twice.
            if (!(go.scene?.roots.Contains(go) ?? false)) (go.scene ?? ActiveScene).roots.Add(go);
        }
        else go.scene?.roots.Remove(go);
        if (!ReferenceEquals(newScene, go.scene)) foreach (var d in go.SelfAndDescendants()) d.scene = newScene;
        // Runs last, so callbacks already see the new scene and root lists.
        OnActiveChanged(go, wasActive);
    }

    // ---- destruction ----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || !obj.IsAlive) return;
        // Not marked yet, so searches still find the object until it falls due: a delay of 2 at
        // game time 10 waits for 12.
        if (delay > 0f) { _delayedDestroy.Add((obj, gameTime + delay)); return; }
        if (obj is GameObject go)
        {
            // Keeps an object from being queued twice. Components carry no such mark, but
            // DestroyNow ignores a repeat because it is dead by then.
            if (go.markedForDestroy) return;
            go.markedForDestroy = true;
        }
        if (obj is Transform) { Log.Warning("Engine: a transform cannot be destroyed on its own; destroy its object."); return; }
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform: Log.Warning("Engine: a transform cannot be destroyed on its own; destroy its object."); break;
            case Component c: DestroyComponent(c); break;
            // Other engine objects, such as data assets, just go dead without callbacks.
            default: obj.IsAlive = false; break;
        }
    }

    private void ProcessDestroys()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].due <= gameTime)
            {
                var o = _delayedDestroy[i].obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(o, 0f);
            }
        }
        // Repeats until empty, because OnDisable and OnDestroy may queue further objects; those go
        // in the same pass.
        while (_destroyQueue.Count > 0)
        {
            var list = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in list) DestroyNow(o);
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (!go.IsAlive) return;
        go.markedForDestroy = true;
        var all = go.SelfAndDescendants().ToList();
        // Disable callbacks first (deepest objects last, like deactivation), then destroy callbacks.
        foreach (var o in all)
            foreach (var c in o.components.ToList())
                if (c is Behaviour b && b.IsAlive && b.enabledCalled)
                {
                    b.enabledCalled = false;
                    Routines.StopAll(b);
                    Safe(b, "OnDisable", () => b.OnDisable());
                }
        // Behaviours that never woke get no OnDestroy. Everything is still alive during both
        // callback rounds, so callbacks can reach their neighbours.
        foreach (var o in all)
            foreach (var c in o.components.ToList())
                if (c is Behaviour b && b.IsAlive && b.awoken && !b.destroyCalled)
                {
                    b.destroyCalled = true;
                    Routines.StopAll(b);
                    // Also cancels the timed calls, which RunTimedCalls checks against this list.
                    b.invokes.Clear();
                    Safe(b, "OnDestroy", () => b.OnDestroy());
                }
        // Only the top object is unlinked; its descendants die with their links to each other
        // intact.
        if (go.transform.parent is { } p) p.children.Remove(go.transform);
        go.scene?.roots.Remove(go);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                // Counts behaviours and objects, but not plain components.
                if (c is Behaviour) _dead++;
                c.IsAlive = false;
            }
            o.IsAlive = false;
            _dead++;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledCalled) { b.enabledCalled = false; Routines.StopAll(b); Safe(b, "OnDisable", () => b.OnDisable()); }
            if (b.awoken && !b.destroyCalled) { b.destroyCalled = true; b.invokes.Clear(); Safe(b, "OnDestroy", () => b.OnDestroy()); }
            _dead++;
        }
        // Removed only after the callbacks, so OnDestroy can still find the component on its
        // object.
        if (c.IsAttached) c.gameObject.components.Remove(c);
        c.IsAlive = false;
    }

    internal void KeepAcrossLoads(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || !go.IsAlive || go.isTemplate) return;
        // Only roots can move between scenes, so keeping a child keeps its whole hierarchy.
        var root = go.transform.root.gameObject;
        if (ReferenceEquals(root.scene, KeptScene)) return;
        root.scene?.roots.Remove(root);
        foreach (var d in root.SelfAndDescendants()) d.scene = KeptScene;
        KeptScene.roots.Add(root);
    }

    // ---- timed calls ----

    internal void AddTimedCall(Behaviour host, string method, Action? action, float delay, float rate)
    {
        // A negative delay counts as zero, so the call is due at once.
        var call = new TimedCall { Host = host, Method = method, Action = action, Due = gameTime + Math.Max(0f, delay), Rate = rate };
        host.invokes.Add(call);
        _timedCalls.Add(call);
    }

    private void RunTimedCalls()
    {
        if (_timedCalls.Count == 0) return;
        // Works on a snapshot, so calls added by a callback wait for the next run.
        foreach (var call in _timedCalls.ToArray())
        {
            var host = call.Host;
            if (!host.IsAlive || !host.invokes.Contains(call)) { _timedCalls.Remove(call); continue; }
            if (call.Due > gameTime) continue;
            // Advances from the old due time, not from now, so repeats do not drift. Each run
            // fires a call once at most: due 1.0, rate 0.5, time 2.2 fires once and leaves 1.5 for
            // the next run. One-shot calls are removed before they run, so a callback can schedule
            // itself again.
            if (call.Rate > 0f) call.Due += call.Rate;
            else { _timedCalls.Remove(call); host.invokes.Remove(call); }
            if (call.Action is not null) Safe(host, call.Method, call.Action);
            else if (!MethodInvoker.TryInvoke(host, call.Method, null)) Log.Warning($"{host.GetType().Name}: no method {call.Method} to invoke.");
        }
    }

    // ---- search ----

    /// <summary>Every live scene object (not templates), in creation order.</summary>
    public IEnumerable<GameObject> AllObjects => _objects.Where(o => o.IsAlive);

    /// <summary>Objects the engine still holds, destroyed ones not yet compacted away included.</summary>
    internal int TrackedObjectCount => _objects.Count;

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (!go.IsAlive || go.markedForDestroy) continue;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
            {
                // Without includeInactive, disabled behaviours are skipped; components that are
                // not behaviours have no enabled flag and pass.
                if (c is T t && c.IsAlive && (includeInactive || c is not Behaviour { enabled: false })) return t;
            }
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (!go.IsAlive || go.markedForDestroy) continue;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && c.IsAlive && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        }
        return list;
    }

    internal GameObject? FindByNameOrPath(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.TrimStart('/');
        if (path.Contains('/'))
        {
            // "/Level/Door/Handle" looks for a root named Level, then Door/Handle below it. Roots
            // sharing the name are tried in turn until one has the path.
            int slash = path.IndexOf('/');
            var rootName = path[..slash];
            foreach (var scene in LoadedScenes())
                foreach (var root in scene.roots)
                {
                    if (!root.IsAlive || root.name != rootName) continue;
                    var t = root.transform.Find(path[(slash + 1)..]);
                    if (t is not null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
                }
            return null;
        }
        // A name without an inner slash matches objects at any depth, in creation order.
        foreach (var go in _objects)
            if (go.IsAlive && !go.markedForDestroy && go.name == path && (includeInactive || go.activeInHierarchy)) return go;
        return null;
    }

    /// <summary>Tagged objects in creation order; with <paramref name="firstOnly"/> the search stops at the first.</summary>
    internal List<GameObject> FindByTag(string tag, bool includeInactive, bool firstOnly = false)
    {
        var list = new List<GameObject>(firstOnly ? 1 : 4);
        foreach (var go in _objects)
        {
            if (!go.IsAlive || go.markedForDestroy || go.tag != tag || !(includeInactive || go.activeInHierarchy)) continue;
            list.Add(go);
            if (firstOnly) break;
        }
        return list;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        // The active scene comes first, so path lookups prefer it over kept objects.
        yield return ActiveScene;
        yield return KeptScene;
    }

    // ---- scenes ----

    private Func<bool>? _pendingSceneLoad;

    /// <summary>Queues work that replaces the scene at the end of this frame (step 6).</summary>
    public void QueueSceneLoad(Func<bool> load) => _pendingSceneLoad = load;

    private void RunPendingSceneLoad()
    {
        var load = _pendingSceneLoad;
        if (load is null) return;
        // Cleared before the call, so a load that queues another one is not overwritten.
        _pendingSceneLoad = null;
        try { load(); }
        catch (Exception e) { Log.Exception(e, "Engine scene load"); }
    }

    /// <summary>
    /// Destroys every object of the active scene (kept objects stay), makes a new empty active scene and
    /// returns it; the caller fills it and then calls <see cref="ActivateScene"/>.
    /// </summary>
    public Scene ReplaceActiveScene(string name, string source = "")
    {
        var old = ActiveScene;
        IsUnloadingScene = true;
        try
        {
            // DestroyObject removes each root from this list, hence the copy.
            foreach (var root in old.roots.ToList()) DestroyObject(root);
        }
        finally { IsUnloadingScene = false; }
        old.isLoaded = false;
        // Drops entries that died with the scene; live ones, such as kept objects, stay queued.
        _destroyQueue.RemoveAll(o => !o.IsAlive);
        ActiveScene = new Scene(name) { Source = source };
        levelLoadTime = gameTime;
        return ActiveScene;
    }

    /// <summary>Announces a filled scene as loaded.</summary>
    public void ActivateScene(Scene scene) => SceneActivated?.Invoke(scene);
}

internal static class GameObjectStateExtensions
{
    /// <summary>
    /// Reads IsAlive alone, so an object that is only marked still gives false until DestroyObject
    /// finishes with it.
    /// </summary>
    public static bool markedForDestroyOrDead(this GameObject go) => !go.IsAlive;
}
