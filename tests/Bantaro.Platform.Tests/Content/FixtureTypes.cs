/*
 * Component, asset and record types that the content tests load, copy and inspect. Content files
 * refer to them by class and field name, so renaming a class, field or enum member means changing
 * the JSON in the tests and the sample too. Field initialisers count as well, since they are the
 * values left when content gives none.
 */
using Bantaro.Platform.Content;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Tests.Content;

public enum FixtureMode { Walk = 0, Run = 1 }

/// <summary>
/// A plain class rather than a component, so it is filled in place as a nested record of
/// FixtureMover.
/// </summary>
public class FixtureStats
{
    public int health;
    public int defense = 7;
}

public class FixtureMover : Behaviour
{
    public float speed;
    public GameObject? target;
    public GameObject? self;
    public Transform? hand;
    public Sprite? icon;
    public FixtureWeapon? weapon;
    public FixtureStats stats = new();
    public List<int> waypoints = new();
    public FixtureMode mode;
    [SceneName] public string nextScene = "";
    [ResourcePath(typeof(Sprite), "Sprite/")] public string iconName = "";

    public void Jump() { }
    public void Travel([SceneName] string scene) { }
}

/// <summary>A button handler bound by name, with one string argument.</summary>
public class FixtureButton : Behaviour
{
    public GameObject? target;
    [MethodName(nameof(target))] public string method = "";
    public string argument = "";
}

/// <summary>
/// Content whose type key says FixtureOldMarker still builds this class, without a warning.
/// </summary>
[ContentAlias("FixtureOldMarker")]
public class FixtureMarker : Component
{
    public string label = "";
}

/// <summary>Writes its lifecycle callbacks, tagged with its id, into one shared list.</summary>
public class FixtureRecorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a scene or an engine; a test clears the list just before the step
    /// it measures.
    /// </summary>
    public static readonly List<string> Events = new();
    public string id = "";

    protected internal override void Awake() => Events.Add(id + ".Awake");
    protected internal override void OnEnable() => Events.Add(id + ".OnEnable");
    protected internal override void Start() => Events.Add(id + ".Start");
    protected internal override void OnDisable() => Events.Add(id + ".OnDisable");
    protected internal override void OnDestroy() => Events.Add(id + ".OnDestroy");
}

public class FixtureWeapon : DataAsset
{
    public string ItemID = "";
    public int damage;
    public double CritRate;
    public Sprite? icon;
    public GameObject? model;
    public int enableCount;
    /// <summary>
    /// Goes up on each call, so a value of 1 proves that the asset was enabled exactly once.
    /// </summary>
    public override void OnEnable() => enableCount++;
}
