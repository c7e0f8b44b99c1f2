using System.Collections;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Http;

namespace Bantaro.Game.Items;

/// <summary>
/// Downloads remote item pictures once per run and keeps them as sprites, so reopening a screen shows a known
/// picture at once. Only successful loads are kept; a failing address is tried again next time.
/// </summary>
public static class RemoteSpriteLoader
{
    [ClearOnReset] private static Dictionary<string, Sprite>? s_cache;

    private static Dictionary<string, Sprite> cache => s_cache ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);

    /// <summary>Whether the address has a picture in the cache (tests and diagnostics).</summary>
    public static bool IsCached(string url) => !string.IsNullOrEmpty(url) && cache.ContainsKey(url);

    /// <summary>
    /// The load routine; run it on a component. An empty or cached address answers in the routine's first step.
    /// The callback comes at most once and never after the running component was switched off.
    /// </summary>
    public static IEnumerator LoadSprite(string? url, Action<Sprite?>? onLoaded)
    {
        if (string.IsNullOrEmpty(url)) { onLoaded?.Invoke(null); yield break; }
        if (cache.TryGetValue(url, out var known)) { onLoaded?.Invoke(known); yield break; }

        using var request = HttpRequest.Get(url).DownloadToTexture();
        yield return request.SendWebRequest();
        if (request.Result == HttpResult.Success && request.Texture is { } texture)
        {
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            cache[url] = sprite;
            onLoaded?.Invoke(sprite);
        }
        else
        {
            Log.Warning("RemoteSpriteLoader: failed to load " + url + " -> " + (request.Error ?? ("HTTP " + request.StatusCode)));
            onLoaded?.Invoke(null);
        }
    }
}
