namespace Bantaro.Platform;

/// <summary>
/// Base of everything the engine owns: objects, components and assets. A destroyed instance compares equal
/// to null (and converts to false), so statics that point at a dead scene object read as empty.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId);
    private string _name = "";

    /// <summary>Display name. Never null.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True until the engine has actually destroyed this instance.</summary>
    public bool IsAlive { get; internal set; } = true;

    public int GetInstanceID() => _id;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || !a.IsAlive;
        bool bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;
    public override int GetHashCode() => _id;
    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- statics in the familiar shape: creation, destruction and search ----

    /// <summary>Marks an object or component for destruction at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Engine.Current.Destroy(obj, delay);

    /// <summary>Destroys at once, running the disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Engine.Current.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, parent, true);

    /// <summary>Instantiates under a parent; keeps the template's local layout unless worldPositionStays.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent, worldPositionStays);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.FindFirst<T>(includeInactive);

    public static T? FindAnyObjectByType<T>(bool includeInactive = false) where T : class
        => Engine.Current.FindFirst<T>(includeInactive);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => Engine.Current.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.FindAll<T>(includeInactive).ToArray();

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => Engine.Current.FindAll<T>(includeInactive).ToArray();
}

/// <summary>Marks a private field as content: set from scene files and copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// A static field or event that belongs to one engine run. Starting a fresh engine sets it back to its default,
/// so tests never see the previous run's instances or subscribers.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Property)]
public sealed class ClearOnResetAttribute : Attribute { }
