using System.Numerics;

namespace Bantaro.Platform.Content;

/// <summary>
/// An object as content describes it: every value optional, so a spec can stand for a whole object or for the
/// few values an instance or a derived template changes. Components and children keep their file order.
/// </summary>
public sealed class ObjectSpec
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
    public List<ComponentSpec> Components = new();
    public List<ObjectSpec> Children = new();
    /// <summary>Where this object was written.</summary>
    public SpecSource Source;

    /// <summary>Reference scopes whose root is this object (the templates merged into it).</summary>
    internal List<ReferenceScope> RootedScopes = new();

    public ObjectSpec ShallowCopy()
    {
        var c = (ObjectSpec)MemberwiseClone();
        c.Components = new List<ComponentSpec>(Components);
        c.Children = new List<ObjectSpec>(Children);
        c.RootedScopes = new List<ReferenceScope>(RootedScopes);
        return c;
    }

    public override string ToString() => Name ?? Template ?? "(object)";
}

/// <summary>A component as content describes it: a type name, an enabled flag and field values by name.</summary>
public sealed class ComponentSpec
{
    public string TypeName = "";
    /// <summary>The type the name stands for, once looked up.</summary>
    public Type? Type;
    public bool? Enabled;
    /// <summary>In an override: take the matching component out of the template.</summary>
    public bool Remove;
    public List<FieldSpec> Fields = new();
    public SpecSource Source;

    public ComponentSpec ShallowCopy()
    {
        var c = (ComponentSpec)MemberwiseClone();
        c.Fields = new List<FieldSpec>(Fields);
        return c;
    }

    /// <summary>Two entries stand for the same component type (by the type found, else by the name written).</summary>
    public bool SameTypeAs(ComponentSpec other)
        => Type is not null && other.Type is not null ? Type == other.Type : string.Equals(TypeName, other.TypeName, StringComparison.Ordinal);

    public override string ToString() => TypeName;
}

/// <summary>One field value by name, with the place it was written and the objects its paths are relative to.</summary>
public sealed class FieldSpec
{
    public string Key = "";
    public System.Text.Json.Nodes.JsonNode? Value;
    public SpecSource Source;
    internal ReferenceScope? Scope;
}

/// <summary>A file and a JSON path inside it.</summary>
public readonly record struct SpecSource(string File, string Path)
{
    public override string ToString() => $"{File}: {Path}";
}
