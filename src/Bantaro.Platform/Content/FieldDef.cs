namespace Bantaro.Platform.Content;

/// <summary>One field value by name, with the place it was written and the objects its paths are relative to.</summary>
public sealed class FieldDef
{
    public string Key = "";
    public System.Text.Json.Nodes.JsonNode? Value;
    public ContentPlace Source;
    internal ReferenceScope? Scope;
}
