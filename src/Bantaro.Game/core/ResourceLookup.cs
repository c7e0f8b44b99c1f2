using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>Forwards to <see cref="Resources.Load{T}"/>; code written before resources existed still calls it. New code calls Resources directly.</summary>
internal static class ResourceLookup
{
    public static T? Load<T>(string path) where T : EngineObject => Resources.Load<T>(path);
}
