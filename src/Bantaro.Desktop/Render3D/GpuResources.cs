using System.Runtime.CompilerServices;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Raylib_cs;
using PMesh = Bantaro.Platform.Rendering.Mesh;
using RTexture2D = Raylib_cs.Texture2D;
using Texture2D = Bantaro.Platform.Graphics.Texture2D;

namespace Bantaro.Desktop.Render3D;

/// <summary>
/// GPU copies of platform meshes, textures and render textures, uploaded on first use and again when their
/// version changes, and released when the platform object is gone. Other passes (canvases showing a camera's
/// or a video's picture) get textures here. Every texture is stored bottom row first, as texture coordinates
/// run: drawn in 2D it needs a source rectangle of negative height.
/// </summary>
public static class GpuResources
{
    private sealed class MeshEntry { public Raylib_cs.Mesh gpu; public int version; }
    private sealed class TexEntry { public RTexture2D gpu; public int version; public int w, h; }
    private sealed class TargetEntry { public RenderTexture2D gpu; public int version; public int w, h; }

    private static readonly ConditionalWeakTable<PMesh, MeshEntry> s_meshes = new();
    private static readonly Dictionary<Texture2D, TexEntry> s_textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<RenderTexture, TargetEntry> s_targets = new(ReferenceEqualityComparer.Instance);

    internal static unsafe Raylib_cs.Mesh Mesh(PMesh mesh)
    {
        if (s_meshes.TryGetValue(mesh, out var e) && e.version == mesh.Version) return e.gpu;
        if (e is not null) Raylib.UnloadMesh(e.gpu);
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.UV; var tris = mesh.Triangles;
        var m = new Raylib_cs.Mesh(v.Length, tris.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var mv = m.VerticesAs<System.Numerics.Vector3>(); var mn = m.NormalsAs<System.Numerics.Vector3>();
        var mt = m.TexCoordsAs<System.Numerics.Vector2>(); var mi = m.IndicesAs<ushort>();
        // The world is left-handed; the GPU side is right-handed, so z is mirrored in every model matrix
        // instead of here: vertices upload as they are.
        for (int i = 0; i < v.Length; i++)
        {
            mv[i] = v[i];
            mn[i] = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            mt[i] = i < uv.Length ? uv[i] : default;
        }
        for (int i = 0; i < tris.Length; i++) mi[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        s_meshes.AddOrUpdate(mesh, new MeshEntry { gpu = m, version = mesh.Version });
        return m;
    }

    /// <summary>The GPU texture showing a platform texture now (a picture, a camera's target or a video frame), or false.</summary>
    public static bool TryGetTexture(Texture texture, out RTexture2D gpu)
    {
        gpu = default;
        if (texture is null || !texture.IsAlive) return false;
        if (texture is Texture2D t2) { gpu = Upload(t2); return true; }
        if (texture is RenderTexture rt)
        {
            var target = Target(rt);
            if (rt.CpuFrame is { } frame && frame.width == rt.width && frame.height == rt.height && s_targets.TryGetValue(rt, out var te) && te.version != rt.Version)
            {
                Raylib.UpdateTexture(target.Texture, frame.Pixels.ToArray());
                te.version = rt.Version;
            }
            gpu = target.Texture;
            return true;
        }
        return false;
    }

    internal static RTexture2D Upload(Texture2D tex)
    {
        if (s_textures.TryGetValue(tex, out var e) && e.version == tex.Version && e.w == tex.width && e.h == tex.height) return e.gpu;
        if (e is null || e.w != tex.width || e.h != tex.height)
        {
            if (e is not null) Raylib.UnloadTexture(e.gpu);
            var img = Raylib.GenImageColor(tex.width, tex.height, Raylib_cs.Color.White);
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            e = new TexEntry { gpu = gpu, w = tex.width, h = tex.height, version = int.MinValue };
            s_textures[tex] = e;
        }
        unsafe
        {
            fixed (Color32* px = tex.Pixels) Raylib.UpdateTexture(e.gpu, px);
        }
        Raylib.SetTextureFilter(e.gpu, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.gpu, tex.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.version = tex.Version;
        return e.gpu;
    }

    /// <summary>The GPU render target of a render texture, made (or remade at a new size) on demand.</summary>
    internal static RenderTexture2D Target(RenderTexture rt)
    {
        if (s_targets.TryGetValue(rt, out var e) && e.w == rt.width && e.h == rt.height) return e.gpu;
        if (e is not null) Raylib.UnloadRenderTexture(e.gpu);
        var gpu = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        s_targets[rt] = new TargetEntry { gpu = gpu, w = rt.width, h = rt.height, version = int.MinValue };
        if (!rt.IsCreated) rt.Create();
        return gpu;
    }

    /// <summary>Releases what belongs to destroyed textures and render textures that were released.</summary>
    internal static void Collect()
    {
        foreach (var (t, e) in s_textures.ToList())
            if (!t.IsAlive) { Raylib.UnloadTexture(e.gpu); s_textures.Remove(t); }
        foreach (var (rt, e) in s_targets.ToList())
            if (!rt.IsAlive || !rt.IsCreated) { Raylib.UnloadRenderTexture(e.gpu); s_targets.Remove(rt); }
    }
}
