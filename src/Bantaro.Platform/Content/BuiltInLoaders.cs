/*
 * Registers a loader for each pairing of file extension and resulting type. Several loaders share
 * ".json", so the template and data asset ones inspect the file and return null when it is not
 * theirs. The content system is looked up when a loader runs, not during Register. A sprite is
 * built on the texture loaded from the same resource path.
 */
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Json;
using StbImageSharp;

namespace Bantaro.Platform.Content;

/// <summary>The loaders content has from the start: templates, data assets, text and PNG images.</summary>
internal static class BuiltInLoaders
{
    public static void Register()
    {
        ResourceLoaders.Register(".json", typeof(GameObject),
            f => ContentLibrary.IsTemplate(f) ? Content.LoadTemplate(f) : null,
            f => ContentLibrary.IsTemplate(f) ? typeof(GameObject) : null);
        ResourceLoaders.Register(".json", typeof(DataAsset),
            f => ContentLibrary.IsDataAsset(f) ? Content.LoadDataAsset(f) : null,
            DataAssetType);
        foreach (var ext in new[] { ".json", ".txt", ".bytes", ".csv" })
            ResourceLoaders.Register(ext, typeof(TextAsset), f => new TextAsset(f.ReadAllBytes()));
        ResourceLoaders.Register(".png", typeof(Texture2D), LoadTexture);
        ResourceLoaders.Register(".png", typeof(Sprite), LoadSprite);
    }

    private static ContentSystem Content => Engine.Current.System<ContentSystem>();

    private static Type? DataAssetType(ResourceFile f)
    {
        if (!ContentLibrary.IsDataAsset(f)) return null;
        // A missing or non-string "asset" becomes an empty name here instead of an exception.
        var name = f.Json!["asset"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        return TypeRegistry.Find(name, typeof(DataAsset), out _);
    }

    private static EngineObject LoadTexture(ResourceFile f)
    {
        ImageResult img;
        // Four channels are requested whatever the PNG holds, which the pixel loop below relies
        // on. Decoder failures are rethrown with the file's path, except running out of memory,
        // which passes through.
        try { img = ImageResult.FromMemory(f.ReadAllBytes(), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"{f.DisplayPath} is not a readable PNG: {e.Message}"); }
        if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"{f.DisplayPath} has no pixels");
        var tex = new Texture2D(img.Width, img.Height) { name = f.Name };
        var px = new Color32[img.Width * img.Height];
        // The file's first row is the top one; textures count rows from the bottom.
        for (int y = 0; y < img.Height; y++)
        {
            // For an image 2 wide and 3 high, y = 0 gives (3 - 1 - 0) * 2 * 4 = 16, the first byte
            // of the file's last row.
            int src = (img.Height - 1 - y) * img.Width * 4;
            for (int x = 0; x < img.Width; x++, src += 4)
                px[y * img.Width + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static EngineObject? LoadSprite(ResourceFile f)
    {
        var tex = Content.Load(f.ResourcePath, typeof(Texture2D), quiet: true) as Texture2D;
        if (tex is null) return null;
        var settings = new SpriteSettings();
        // The sidecar is optional; without one the initial values of SpriteSettings apply. A
        // format error in it is reported against the sidecar's own path, relative to the content
        // root, not against the image.
        if (f.Sibling(ContentLibrary.SidecarSuffix) is { } sidecar)
        {
            try { FieldJson.Populate(File.ReadAllText(sidecar), settings); }
            catch (JsonFormatException e) { throw e.InFile(Path.GetRelativePath(Content.Library.Root, sidecar)); }
        }
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), settings.pivot, settings.pixelsPerUnit, settings.border);
        sprite.name = f.Name;
        return sprite;
    }
}
