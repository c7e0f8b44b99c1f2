namespace Bantaro.Platform.Content;

/// <summary>
/// A string field that names a scene. Content that names a scene that does not exist is reported when it is
/// loaded and by the lint (an error, unless a scene catalog lists it: see <see cref="SceneCatalogAttribute"/>).
/// On a method parameter it marks a button handler whose string argument names a scene.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class SceneNameAttribute : Attribute { }
