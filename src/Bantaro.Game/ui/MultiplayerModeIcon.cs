/*
 * Draws a round badge with two darker figures, each a small disc above a trapezium. Configure adds
 * the icon to a button once and makes it the button's target graphic, so state tints reach it.
 * OnPopulateMesh sizes every shape as a fraction of the shorter side, which keeps the badge round
 * in any rectangle.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>The Multiplayer button's two-person icon, drawn in code and tinted by the button.</summary>
public class MultiplayerModeIcon : MaskableGraphic
{
    public static void Configure(Button? button)
    {
        if (!button) return;
        if (button!.GetComponentsInChildren<MultiplayerModeIcon>(true).Length > 0) return;
        var rt = UiBuild.Rect("Multiplayer Icon", button.transform);
        rt.SetAsFirstSibling();
        var icon = rt.gameObject.AddComponent<MultiplayerModeIcon>();
        // The button's own image is hidden so that only the icon shows.
        if (button.GetComponent<Image>() is { } own) own.enabled = false;
        button.targetGraphic = icon;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var c = r.center;
        float m = MathF.Min(r.width, r.height);
        var col = color;
        // Scaled from the current tint, so the figures dim and fade along with the badge; a white
        // tint gives 0.07, 0.1, 0.16.
        var dark = new Color(0.07f * col.r, 0.1f * col.g, 0.16f * col.b, col.a);
        MeshShapes.Disk(vh, c, 0.5f * m, col, 48, false);
        MeshShapes.Disk(vh, new Vector2(c.X - 0.16f * m, c.Y + 0.13f * m), 0.105f * m, dark, 48, false);
        MeshShapes.Disk(vh, new Vector2(c.X + 0.16f * m, c.Y + 0.13f * m), 0.105f * m, dark, 48, false);
        Body(vh, c.X - 0.16f * m, c.Y - 0.12f * m, m, dark);
        Body(vh, c.X + 0.16f * m, c.Y - 0.12f * m, m, dark);
    }

    /// <summary>
    /// For m = 100 the base is 24 wide, the top 18 and the height 20, with corners in the outline
    /// order Quad needs.
    /// </summary>
    private static void Body(VertexHelper vh, float x, float y, float m, Color color) =>
        MeshShapes.Quad(vh, new Vector2(x - 0.12f * m, y - 0.1f * m), new Vector2(x - 0.09f * m, y + 0.1f * m),
            new Vector2(x + 0.09f * m, y + 0.1f * m), new Vector2(x + 0.12f * m, y - 0.1f * m), color);
}
