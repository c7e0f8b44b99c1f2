using System.Numerics;

namespace Bantaro.Platform.Content;

/// <summary>
/// An object as content describes it: every value optional, so a description can stand for a whole object or for the
/// few values an instance or a derived template changes. Components and children keep their file order.
/// </summary>
public sealed class ObjectDef
{
    public string? Name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    /// <summary>The template this object starts from (a resource path); cleared once it has been merged in.</summary>
    public string? Template;
    /// <summary>In an override: take the matching child out of the template.</summary>
    public bool Remove;
    public List<ComponentDef> Components = new();
    public List<ObjectDef> Children = new();
    /// <summary>Where this object was written.</summary>
    public ContentPlace Source;

    /// <summary>Reference scopes whose root is this object (the templates merged into it).</summary>
    internal List<ReferenceScope> RootedScopes = new();

    public ObjectDef ShallowCopy()
    {
        var c = (ObjectDef)MemberwiseClone();
        c.Components = new List<ComponentDef>(Components);
        c.Children = new List<ObjectDef>(Children);
        c.RootedScopes = new List<ReferenceScope>(RootedScopes);
        return c;
    }

    public override string ToString() => Name ?? Template ?? "(object)";
}
