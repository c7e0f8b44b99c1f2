using System.Reflection;

namespace Bantaro.Platform.Json;

/// <summary>One serialised member of a type: a field, or (for content components only) a settable property.</summary>
public sealed class JsonMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal JsonMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; IsReference = JsonMembers.IsReferenceType(Type); }
    internal JsonMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; IsReference = JsonMembers.IsReferenceType(Type); }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>Holds engine objects (an object, a component, an asset, or a list of them): content references, not record data.</summary>
    public bool IsReference { get; }
    public bool IsProperty => _property is not null;

    private System.Attribute[]? _attributes;

    /// <summary>An attribute on the field or property, or null.</summary>
    public T? Attribute<T>() where T : System.Attribute
    {
        _attributes ??= System.Attribute.GetCustomAttributes((MemberInfo?)_field ?? _property!, inherit: true);
        foreach (var a in _attributes) if (a is T t) return t;
        return null;
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
