using Bantaro.Desktop.DesktopInput;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Raylib_cs;
using PTexture = Bantaro.Platform.Graphics.Texture;
using RTexture = Raylib_cs.Texture2D;

namespace Bantaro.Desktop.UiPass;

/// <summary>
/// Draws the canvases: renders the UI system's draw list (laid out headless in the engine) as textured
/// triangles, clipped where masks ask. Also feeds the screen size and the input devices before each step.
/// </summary>
public sealed class UiPass : Passes.IDrawPass, IFramePoll, IDisposable
{
    public void BeforeStep(Engine engine, int width, int height)
    {
        Screen.SetSize(width, height);
        DesktopInputFeed.Poll(height);
    }

    public void Draw(Engine engine, int width, int height)
    {
        var ui = engine.FindSystem<UISystem>();
        if (ui is null) return;
        var dl = ui.drawList;
        if (dl.commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect current = default;
        foreach (var cmd in dl.commands)
        {
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != current))
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.clipped;
                current = cmd.clip;
                if (scissor)
                {
                    int x = (int)MathF.Floor(cmd.clip.x), y = (int)MathF.Floor(height - cmd.clip.yMax);
                    int w = (int)MathF.Ceiling(cmd.clip.xMax) - x, h = (int)MathF.Ceiling(height - cmd.clip.y) - y;
                    Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
                }
            }
            var tex = Upload(cmd.texture);
            DrawTriangles(dl, cmd, tex.Id, height);
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    // rlgl keeps a texture only for quad batches (starting a triangle batch resets it), so each triangle goes
    // out as a quad whose last corner repeats.
    private static void DrawTriangles(UIDrawList dl, UIDrawCommand cmd, uint textureId, int height)
    {
        const int Chunk = 3 * 500;
        for (int start = 0; start < cmd.indexCount; start += Chunk)
        {
            int n = Math.Min(Chunk, cmd.indexCount - start);
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i + 2 < n; i += 3)
            {
                int at = cmd.indexStart + start + i;
                Vertex(dl.vertices[dl.indices[at]], height);
                Vertex(dl.vertices[dl.indices[at + 1]], height);
                Vertex(dl.vertices[dl.indices[at + 2]], height);
                Vertex(dl.vertices[dl.indices[at + 2]], height);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(UIVertex v, int height)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        // Texture rows are uploaded bottom row first, so v counts from the first row uploaded.
        Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    // Canvases and cameras share one set of GPU textures, so a raw image can show a camera's render texture.
    private static RTexture Upload(PTexture texture)
        => Bantaro.Desktop.Render3D.GpuResources.TryGetTexture(texture, out var gpu) ? gpu
            : Bantaro.Desktop.Render3D.GpuResources.Upload(Bantaro.Platform.Graphics.Texture2D.whiteTexture);

    public void Dispose() { }
}
