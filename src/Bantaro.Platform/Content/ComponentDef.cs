namespace Bantaro.Platform.Content;

/// <summary>A component as content describes it: a type name, an enabled flag and field values by name.</summary>
public sealed class ComponentDef
{
    public string TypeName = "";
    /// <summary>The type the name stands for, once looked up.</summary>
    public Type? Type;
    public bool? Enabled;
    /// <summary>In an override: take the matching component out of the template.</summary>
    public bool Remove;
    public List<FieldDef> Fields = new();
    public ContentPlace Source;

    public ComponentDef ShallowCopy()
    {
        var c = (ComponentDef)MemberwiseClone();
        c.Fields = new List<FieldDef>(Fields);
        return c;
    }

    /// <summary>Two entries stand for the same component type (by the type found, else by the name written).</summary>
    public bool SameTypeAs(ComponentDef other)
        => Type is not null && other.Type is not null ? Type == other.Type : string.Equals(TypeName, other.TypeName, StringComparison.Ordinal);

    public override string ToString() => TypeName;
}
