namespace Bantaro.Platform.Content;

/// <summary>
/// A string field that names a method of a component on the object another field of the same component points
/// at (a button's handler). Content that names a method no component there has is refused at load and by the lint.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MethodNameAttribute : Attribute
{
    public MethodNameAttribute(string targetField) { TargetField = targetField; }

    /// <summary>The field (of the same component) that holds the object whose components have the method.</summary>
    public string TargetField { get; }

    /// <summary>Whether the object's own methods count too, besides its components'.</summary>
    public bool ObjectMethods { get; init; }
}
