namespace Bantaro.Platform.Content;

/// <summary>
/// A former type name that content may still write for this component or data asset: the loader and the lint
/// find the type by the alias as by its own name, so files written before a rename or a merge load unchanged.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ContentAliasAttribute : Attribute
{
    public ContentAliasAttribute(string name) => Name = name;

    /// <summary>The name as content writes it.</summary>
    public string Name { get; }
}
