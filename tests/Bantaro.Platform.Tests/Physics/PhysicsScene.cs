/*
 * Builds the colliders and movers that the physics tests place in their scenes, and logs trigger
 * callbacks for them. Each builder makes a new object, positions it, adds one component and
 * returns that component, so a test can go on to adjust it or reach its object. An engine should
 * already be running, as the tests start one first.
 */
using System.Numerics;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Vector3 center, Vector3 size, Quaternion? rotation = null, string name = "box", bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        // With no rotation given, the object keeps the one it was created with.
        if (rotation is { } r) go.transform.rotation = r;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(Vector3 center, float radius, string name = "sphere", bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>A mover whose capsule bottom is at the given point.</summary>
    public static CharacterController Mover(Vector3 feet, string name = "mover")
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Raises the capsule's centre 1 unit above the object's position, so the transform marks
        // the feet. Radius and height stay at their defaults, and tests count on both.
        cc.center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>
    /// Centred half its thickness below zero, so the walking surface is at y = 0.
    /// </summary>
    public static BoxCollider Floor(float size = 40f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), name: "floor");
}

/// <summary>Records trigger callbacks as "name:Kind:other".</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Entries hold the kind and the other collider's name, such as "Enter:walker", in the order
    /// the callbacks arrive; the logging object's own name is not included.
    /// </summary>
    public List<string> Lines = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"Enter:{other.name}");
    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"Stay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"Exit:{other.name}");
}
