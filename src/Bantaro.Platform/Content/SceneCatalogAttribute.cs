namespace Bantaro.Platform.Content;

/// <summary>
/// Names a JSON resource that lists scenes shipped apart from the build ({"packs": [{"scenes": ["..."]}]}): such a
/// scene counts as known to fields that name scenes, though its pack is not here yet.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class SceneCatalogAttribute : Attribute
{
    public SceneCatalogAttribute(string resourcePath) { ResourcePath = resourcePath; }

    public string ResourcePath { get; }
}
