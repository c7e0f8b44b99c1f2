using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Bantaro.Platform.Content;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Video;

namespace Bantaro.Platform.Audio;

/// <summary>
/// Resource loaders for sound, video and render textures: ".wav" and ".ogg" clips, video files (decoded
/// when played), and ".json" files holding <c>{"renderTexture": {"width": 256, "height": 256, "depth": 16}}</c>.
/// Animator controllers and materials are data assets and need no loader of their own.
/// </summary>
public static class MediaLoaders
{
#pragma warning disable CA2255 // registering content loaders as the platform loads is what this is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
            ResourceLoaders.Register(ext, typeof(AudioClip), f => AudioDecoders.Decode(f.ReadAllBytes(), f.FullPath));
        foreach (var ext in VideoClip.Extensions)
            ResourceLoaders.Register(ext, typeof(VideoClip), f => new VideoClip(f.FullPath));
        ResourceLoaders.Register(".json", typeof(RenderTexture), LoadRenderTexture, f => IsRenderTexture(f) ? typeof(RenderTexture) : null);
    }

    private static bool IsRenderTexture(ResourceFile f) => f.Json is JsonObject o && o.ContainsKey("renderTexture");

    private static RenderTexture? LoadRenderTexture(ResourceFile f)
    {
        if (!IsRenderTexture(f)) return null;
        var spec = f.Json!["renderTexture"] as JsonObject ?? throw new InvalidDataException($"{f.DisplayPath}: \"renderTexture\" must be an object.");
        int Size(string key, int fallback, int max)
        {
            var node = spec[key];
            if (node is null) return fallback;
            if (node is not JsonValue v || !v.TryGetValue<double>(out var d) || d != Math.Floor(d) || d < 1 || d > max)
                throw new InvalidDataException($"{f.DisplayPath}: \"renderTexture.{key}\" must be a whole number from 1 to {max}.");
            return (int)d;
        }
        return new RenderTexture(Size("width", 256, 8192), Size("height", 256, 8192), Size("depth", 16, 32)) { name = f.Name };
    }
}
