using Bantaro.Platform.Rendering;
using Raylib_cs;

namespace Bantaro.Desktop.Render3D;

/// <summary>Draws texture overlays (a camera's or a video's picture) over the 3D view.</summary>
internal static class OverlayDrawing
{
    public static void DrawOverlays(RenderWorld world, int width, int height)
    {
        foreach (var o in world.Overlays)
        {
            if (!o.IsAlive || !o.isActiveAndEnabled || o.texture is null) continue;
            if (!GpuResources.TryGetTexture(o.texture, out var tex)) continue;
            var a = o.area;
            var dest = new Rectangle(a.x * width, a.y * height, a.width * width, a.height * height);
            if (o.border > 0)
                Raylib.DrawRectangleRec(new Rectangle(dest.X - o.border, dest.Y - o.border, dest.Width + o.border * 2, dest.Height + o.border * 2), Render3DPass.C(o.borderColor));
            // Textures are stored bottom row first: a negative source height shows them upright.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, System.Numerics.Vector2.Zero, 0f, Render3DPass.C(o.tint));
        }
    }
}
