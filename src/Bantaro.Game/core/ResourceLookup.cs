namespace Bantaro.Game.Core;

/// <summary>Resource loading by path for the item model; finds nothing until content loading is in place.</summary>
internal static class ResourceLookup
{
    public static T? Load<T>(string path) where T : class => null;
}
