/*
 * Gives every component a back reference to its owning object and forwards lookups, tag and
 * messages to it. Attach must run before the forwarding members are used, because they go through
 * gameObject, which throws while the reference is null.
 */
namespace Bantaro.Platform;

/// <summary>A piece of an object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;

    /// <summary>
    /// Sets only the back reference; the object's component list is not changed here. Nothing in
    /// this class clears it again, so a destroyed component can still reach its object.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;
    /// <summary>
    /// Lets callers test for an owner without triggering the exception from gameObject.
    /// </summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>
    /// Once attached, the name is the object's own, so setting it renames the whole object; before
    /// that, the component's own base name is used.
    /// </summary>
    public override string name { get => _gameObject?.name ?? base.name; set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Calls a method by name on every behaviour of this object (see <see cref="GameObject.SendMessage"/>).</summary>
    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);
}
