/*
 * Draws the labels of the RenderWorld system as screen text, measuring each one first so that its
 * alignment can place it inside its rectangle; without that system nothing is drawn.
 */
using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Raylib_cs;

namespace Bantaro.Desktop.Render3D;

/// <summary>Draws the frame's immediate-mode labels on top of everything else.</summary>
public sealed class ImmediateGuiPass : IDrawPass
{
    public void Draw(Engine engine, int width, int height)
    {
        var world = engine.FindSystem<RenderWorld>();
        if (world is null) return;
        foreach (var l in world.Labels)
        {
            int size = Math.Max(1, l.fontSize);
            int tw = Raylib.MeasureText(l.text, size);
            float x = l.position.x, y = l.position.y;
            // The alignment number is read as a grid of three columns and three rows: 5 gives
            // column 2 and row 1, so right-aligned and vertically centred.
            int col = (int)l.alignment % 3, row = (int)l.alignment / 3;
            if (col == 1) x += (l.position.width - tw) / 2f; else if (col == 2) x += l.position.width - tw;
            if (row == 1) y += (l.position.height - size) / 2f; else if (row == 2) y += l.position.height - size;
            Raylib.DrawText(l.text, (int)x, (int)y, size, Render3DPass.C(l.color));
        }
    }
}
