using Bantaro.Platform.Content;

namespace Bantaro.Platform;

/// <summary>
/// Content under content/Resources/ by path without extension ("Sprite/armor", "Prefabs/StageMinimap").
/// The same path gives the same instance for the whole engine run. A path that would leave the content root is
/// refused; a missing resource gives null with a warning; a damaged file gives null with an error naming it.
/// Built in: .json templates ({"object": ...}, loaded as template objects to <c>Instantiate</c>), data assets
/// ({"asset": type, "fields": ...}) and other .json as text; .txt, .csv, .bytes as <see cref="TextAsset"/>;
/// .png as a Texture2D or a Sprite. More kinds come through <see cref="RegisterLoader"/>.
/// </summary>
public static class Resources
{
    private static ContentSystem Content => Engine.Current.System<ContentSystem>();

    public static T? Load<T>(string path) where T : EngineObject => Content.Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => Content.Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type) => Content.Load(path, type);

    /// <summary>Everything in a folder and its subfolders that loads as T, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject => Content.LoadAll<T>(folder).ToArray();

    /// <summary>Adds a loader for an extension (see <see cref="ResourceLoaders.Register"/>).</summary>
    public static void RegisterLoader(string extension, Type produces, Func<ResourceFile, EngineObject?> load, Func<ResourceFile, Type?>? probe = null)
        => ResourceLoaders.Register(extension, produces, load, probe);
}
