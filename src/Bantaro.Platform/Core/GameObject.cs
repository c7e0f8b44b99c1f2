/*
 * Holds a scene object's state and component list, and calls methods on behaviours by name.
 * Construction builds the transform first, registers the object with the current engine, then adds
 * the remaining components; a template goes through the same steps without registration.
 * Activation changes and newly added behaviours are handed to the engine, which a template never
 * reaches from here. Component lookups scan the list and skip dead entries, while the parent and
 * child searches follow the transform links. Messages go from each live behaviour to a cached
 * reflection lookup, and a returned enumerator is started as a coroutine.
 */
using System.Reflection;

namespace Bantaro.Platform;

/// <summary>
/// An object in a scene (or a template held by content): a name, a tag, a layer, an active flag, a transform
/// and components. Creating one with <c>new</c> puts it in the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private bool _activeSelf = true;
    /// <summary>
    /// Slot 0 belongs to the transform: the constructor adds it first, and AddComponent swaps a
    /// replacement transform into that index.
    /// </summary>
    internal readonly List<Component> components = new();
    internal Scene? scene;
    internal bool isTemplate;
    internal bool markedForDestroy;

    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes) : this(name, false, componentTypes) { }

    internal GameObject(string name, bool template, params Type[] componentTypes)
    {
        this.name = name;
        isTemplate = template;
        // A Transform subtype among the requested types is built directly, and the loop below
        // skips it, so the object starts with one transform. For example, (A, SubTransform, B)
        // gives SubTransform, A, B.
        var transformType = componentTypes.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        transform = (Transform)Activator.CreateInstance(transformType)!;
        transform.Attach(this);
        components.Add(transform);
        // Registration comes after the transform exists and before the other components, so
        // behaviours are announced on an object the engine already knows.
        if (!template) Engine.Current.Register(this);
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>Creates an object held by content rather than a scene: never updated, found or woken.</summary>
    public static GameObject CreateTemplate(string name) => new(name, true);

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // A template counts as inactive whatever its own flag says, so searches that must work
            // on templates test isTemplate separately.
            if (isTemplate || !IsAlive) return false;
            // One inactive ancestor is enough: a child whose own flag is true under a switched-off
            // parent gives false.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsTemplate => isTemplate;
    public Scene? Scene => scene;

    /// <summary>Activates or deactivates; runs enable/disable (and first-activation creation) callbacks at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flag changes, because the engine needs the earlier state to tell a real
        // transition from none. Under an inactive parent the hierarchy state is false both before
        // and after.
        bool was = activeInHierarchy;
        _activeSelf = value;
        if (!isTemplate && IsAlive) Engine.Current.OnActiveChanged(this, was);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has one transform, so a request the current one already satisfies returns
            // it instead of creating another.
            if (type.IsInstanceOfType(transform)) return transform;
            var t = (Transform)Activator.CreateInstance(type)!;
            t.Attach(this);
            // Must run while the transform property still refers to the old instance, which is the
            // source here.
            t.AdoptHierarchy(transform);
            components[0] = t;
            // The old transform is marked dead before the property moves on; in the reverse order
            // the new one would be killed. References still held to the old one then compare equal
            // to null.
            transform.IsAlive = false;
            transform = t;
            return t;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component instance created elsewhere (content loading, cloning).</summary>
    internal void AttachComponent(Component c, bool wake = true)
    {
        c.Attach(this);
        components.Add(c);
        // The engine is told last, when the component is attached and listed, so a lookup made
        // from its callbacks can find it. With wake false, nothing is announced here.
        if (wake && !isTemplate && c is Behaviour b) Engine.Current.OnComponentAdded(b);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, as only a class constraint applies. The first live match in list
        // order wins.
        foreach (var c in components) if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    /// <summary>Finds a component by its type's short name (content and the damage contract look types up by name).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && c.IsAlive) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Exposes the live list, not a copy, so adding a component while enumerating it throws.
    /// </summary>
    public IReadOnlyList<Component> AllComponents => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because their activeInHierarchy is false by definition. The search
        // is depth first, with this object's own components before its children's.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Only the object's own flag is tested, so a start object below an inactive ancestor still
        // yields results, while an inactive child cuts off its whole subtree.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components) if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips rather than stops, since an inactive object can still have an active parent
            // that holds the component.
            if (!includeInactive && !t.gameObject.activeInHierarchy && !isTemplate) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy) list.AddRange(t.gameObject.GetComponents<T>());
        return list.ToArray();
    }

    /// <summary>Calls a method by name, with or without one argument, on every behaviour of this object.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        // Walks a copy because a called method may add components. Liveness is tested at each
        // turn, as an earlier call may have destroyed a later behaviour.
        foreach (var c in components.ToList())
        {
            if (c is not Behaviour b || !b.IsAlive) continue;
            MethodInvoker.TryInvoke(b, method, arg);
        }
    }

    // ---- search ----

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild".</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.FindByNameOrPath(nameOrPath, false);

    /// <summary>Like <see cref="Find"/> but also sees inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string nameOrPath) => Engine.Current.FindByNameOrPath(nameOrPath, true);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindByTag(tag, false, firstOnly: true).FirstOrDefault();
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindByTag(tag, false).ToArray();

    // ---- helpers used by the engine ----

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (scene is null) return;
        // Removal comes first, so the clamp uses the shortened count: with three roots and index
        // 5, two remain and the object goes in at 2, the end. Call it only on a root, because a
        // child would be inserted among the roots as well.
        scene.roots.Remove(this);
        scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), this);
    }

    /// <summary>
    /// Writes the flag without notifying the engine, so no enable or disable callbacks follow.
    /// </summary>
    internal bool ActiveSelfRaw { get => _activeSelf; set => _activeSelf = value; }

    internal IEnumerable<GameObject> SelfAndDescendants()
    {
        // Yields parents before children, lazily. Each child list is copied when reached, so the
        // caller may reparent or remove children during the walk.
        yield return this;
        foreach (var c in transform.children.ToList())
            foreach (var d in c.gameObject.SelfAndDescendants()) yield return d;
    }
}

/// <summary>Calls methods by name, as animation events and messages do.</summary>
public static class MethodInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    /// <summary>
    /// Keyed by runtime type and method name. Empty results are stored too, so a missing method is
    /// searched for only once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo[]> s_cache = new();

    /// <summary>Invokes the named method if the target has one that takes no argument or one argument of a matching kind.</summary>
    public static bool TryInvoke(object target, string method, object? arg)
    {
        MethodInfo[] candidates;
        // The lock covers just the lookup, so the invoked method runs outside it.
        lock (s_cache)
        {
            var key = (target.GetType(), method);
            if (!s_cache.TryGetValue(key, out candidates!))
            {
                candidates = target.GetType().GetMethods(Flags).Where(m => m.Name == method && m.GetParameters().Length <= 1).ToArray();
                s_cache[key] = candidates;
            }
        }
        if (candidates.Length == 0) return false;
        // Overloads are tried in order: one accepting the argument, then a parameterless one,
        // then, for a null argument only, any with one parameter. No numeric conversion happens:
        // an int 5 does not match a float parameter and falls through to the parameterless
        // overload, or to false.
        if (arg is not null)
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg)) { Call(m, target, new[] { arg }); return true; }
            }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { Call(m, target, null); return true; }
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // A value-type parameter cannot take null, so it gets its default: a null argument
            // calls Hit(int) with 0.
            if (ps.Length == 1 && arg is null) { Call(m, target, new[] { ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null }); return true; }
        }
        return false;
    }

    private static void Call(MethodInfo m, object target, object?[]? args)
    {
        try
        {
            var result = m.Invoke(target, args);
            // An iterator method runs nothing until enumerated, so its result is started as a
            // coroutine; on a target that is not a Behaviour the result is dropped.
            if (result is System.Collections.IEnumerator routine && target is Behaviour b) b.StartCoroutine(routine);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Logs the method's own exception instead of the reflection wrapper. TryInvoke still
            // returns true, and SendMessage goes on to the next behaviour.
            Log.Exception(e.InnerException, $"{target.GetType().Name}.{m.Name}");
        }
    }
}
