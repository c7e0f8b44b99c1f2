namespace Bantaro.Platform.Content;

/// <summary>
/// A string field that names a scene. Content that names a scene that does not exist is reported when it is
/// loaded and by the lint (a warning: the scene may come in a pack later).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNameAttribute : Attribute { }
