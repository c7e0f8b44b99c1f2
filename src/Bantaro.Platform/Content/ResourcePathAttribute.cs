namespace Bantaro.Platform.Content;

/// <summary>
/// A string field that names a resource of a type, optionally below a folder prefix ("Sprite/" + the value).
/// Content that names a missing resource is reported when it is loaded and by the lint.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResourcePathAttribute : Attribute
{
    public ResourcePathAttribute(Type type, string prefix = "") { Type = type; Prefix = prefix; }
    public Type Type { get; }
    public string Prefix { get; }
}
