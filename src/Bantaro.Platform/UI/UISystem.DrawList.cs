/*
 * Turns the layers gathered by Collect into one list of screen-space triangles. BuildDrawList
 * first resolves the clip rectangles, then takes each layer's items in order: PrepareMesh rebuilds
 * and transforms a graphic's vertices if something changed, and Append tints them, copies them to
 * the shared buffers and merges them into the last command where it can. Collect must have run
 * first, since layer order, item order and clip indices come from it, and drawing order is simply
 * the order of appending.
 */
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// The draw list: each layer's graphics turned into meshes and quads, tinted, faded and clipped, back to front.
/// </summary>
public sealed partial class UISystem
{
    private void BuildDrawList()
    {
        _drawList.Clear();
        // One forward pass is enough because Walk adds a parent clip before its children, so the
        // parent's screen rectangle is already final. A parent spanning 0 to 100 and a child
        // spanning 50 to 150 leave 50 to 100.
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            c.screen = ScreenRect(c.rect, c.padding);
            c.valid = true;
            if (c.parent >= 0) c.screen = c.screen.Intersect(_clips[c.parent].screen);
            _clips[i] = c;
        }
        foreach (var layer in _layers)
        {
            foreach (ref var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layer.items))
            {
                var g = item.graphic;
                if (!g.IsAlive) continue;
                // Runs before the alpha test so that invisible items, such as a hidden mask
                // graphic that still takes hits, keep their matrices and screen bounds current.
                PrepareMesh(g, layer);
                if (item.alpha <= 0f) continue;
                Rect clipRect = default; bool clipped = false;
                if (item.clip >= 0) { clipRect = _clips[item.clip].screen; clipped = true; }
                // Text that clips to its own rectangle narrows any inherited clip. World layers
                // are left out because ScreenRect applies no camera projection.
                if (g is Text txt && txt.ClipToRect && !layer.world)
                {
                    var own = ScreenRect(g.rectTransform, default);
                    clipRect = clipped ? clipRect.Intersect(own) : own;
                    clipped = true;
                }
                if (clipped && (clipRect.width <= 0 || clipRect.height <= 0)) continue;
                Append(g, item.alpha, clipRect, clipped);
            }
        }
    }

    /// <summary>
    /// Box around the four transformed corners, all of them needed because a rotated rectangle
    /// reaches past two opposite ones: a 100 by 100 square turned 45 degrees gives a box about 141
    /// wide. Padding insets left, bottom, right and top, in local units before the transform.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt, Vector4 padding)
    {
        var r = rt.rect;
        r = Rect.MinMax(r.x + padding.X, r.y + padding.Y, r.xMax - padding.Z, r.yMax - padding.W);
        var m = rt.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private void PrepareMesh(Graphic g, Layer layer)
    {
        var rt = g.rectTransform;
        if (g is Text t)
        {
            // Layout comes first because it can mark the mesh dirty; the stale test then catches
            // atlas or scale changes that leave the layout as it was.
            t.EnsureLayout();
            if (t.MeshStale()) g.meshDirty = true;
        }
        if (g.builtRectVersion != rt.rectVersion) g.meshDirty = true;
        if (g.meshDirty) g.Rebuild();
        // Vertices are reused while mesh, transform and rectangle versions all match. World layers
        // are projected again each time, since the camera can move without changing any of these
        // versions.
        if (g.worldMeshVersion == g.meshVersion && g.worldVersion == rt.version && g.worldRectVersion == rt.rectVersion && !layer.world) return;
        g.worldMeshVersion = g.meshVersion; g.worldVersion = rt.version; g.worldRectVersion = rt.rectVersion;
        var m = rt.localToWorldMatrix;
        g.worldMatrix = m;
        Matrix4x4.Invert(m, out g.worldInverse);
        g.screenBounds = ScreenRect(rt, default);
        var src = g.mesh.Vertices;
        // The array is kept at the exact vertex count because the snapping loop and Append take
        // its length as the count.
        if (g.worldVerts.Length != src.Count) g.worldVerts = new UIVertex[src.Count];
        var dst = g.worldVerts;
        var cam = layer.camera;
        // World points go to the camera in one multiply (model and view combined), then onto the screen.
        var toCamera = layer.world && cam is not null ? m * layer.projection.ToCamera : m;
        for (int i = 0; i < src.Count; i++)
        {
            var v = src[i];
            var w = Vector3.Transform(v.position, toCamera);
            if (layer.world)
            {
                // Without a camera, or behind it, a world graphic is not drawn this frame.
                w = cam is null ? new Vector3(float.NaN) : layer.projection.CameraToScreen(w);
                // A NaN depth fails this comparison and stays NaN, so both cases reach Append with
                // the marker it looks for.
                if (w.Z <= 0f) w = new Vector3(float.NaN);
            }
            v.position = w;
            dst[i] = v;
        }
        // Glyph quads land on whole pixels, so text drawn 1:1 from the atlas stays sharp.
        if (g is Text && !layer.world && src.Count % 4 == 0 && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && !HasEffects(g))
        {
            // Each group of four vertices is one glyph quad and moves by its first corner's
            // offset, which keeps its size: a corner at (10.3, 20.6) shifts all four by (-0.3,
            // 0.4). An enabled mesh effect could break that grouping, so such text is not snapped.
            for (int i = 0; i + 3 < dst.Length; i += 4)
            {
                var p = dst[i].position;
                float dx = MathF.Round(p.X) - p.X, dy = MathF.Round(p.Y) - p.Y;
                for (int k = 0; k < 4; k++) dst[i + k].position += new Vector3(dx, dy, 0);
            }
        }
    }

    private static bool HasEffects(Graphic g)
    {
        var components = g.gameObject.AllComponents;
        for (int i = 0; i < components.Count; i++) if (components[i] is BaseMeshEffect fx && fx.enabled) return true;
        return false;
    }

    private void Append(Graphic g, float alpha, Rect clip, bool clipped)
    {
        var verts = g.worldVerts;
        var idx = g.mesh.Indices;
        if (verts.Length == 0 || idx.Count == 0) return;
        // A single NaN vertex drops the whole graphic, so a label partly behind the camera
        // vanishes instead of drawing broken triangles.
        foreach (var v in verts) if (float.IsNaN(v.position.X)) return;
        var tex = g.mainTexture;
        var dl = _drawList;
        // Must come before the writes below, as growing replaces the buffer arrays.
        dl.EnsureCapacity(verts.Length, idx.Count);
        int baseV = dl.vertexCount;
        var tint = g.canvasRendererColor;
        tint.a *= alpha;
        bool plain = tint == Color.white;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            if (!plain)
            {
                var c = v.color;
                v.color = new Color32(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
            }
            dl.vertices[baseV + i] = v;
        }
        dl.vertexCount += verts.Length;
        int start = dl.indexCount;
        // Mesh indices count from the graphic's own first vertex, so they are shifted: index 2
        // with baseV 400 becomes 402.
        for (int i = 0; i < idx.Count; i++) dl.indices[start + i] = baseV + idx[i];
        dl.indexCount += idx.Count;
        var cmds = dl.commands;
        if (cmds.Count > 0)
        {
            var last = cmds[^1];
            // Only the last command may be extended, which keeps back-to-front order; texture and
            // clip must match and the indices must follow on directly.
            if (ReferenceEquals(last.texture, tex) && last.clipped == clipped && (!clipped || last.clip == clip) && last.indexStart + last.indexCount == start)
            {
                last.indexCount += idx.Count;
                // The command is a struct, so the changed copy has to be written back.
                cmds[^1] = last;
                return;
            }
        }
        cmds.Add(new UIDrawCommand { texture = tex, indexStart = start, indexCount = idx.Count, clip = clip, clipped = clipped });
    }

    /// <summary>
    /// Clamps before the cast, which would otherwise wrap: 255 times 1.2 rounds to 306 and gives
    /// 255, not 50.
    /// </summary>
    private static byte Mul(byte c, float k) => (byte)Math.Clamp((int)MathF.Round(c * k), 0, 255);
}
