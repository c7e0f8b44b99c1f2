/*
 * Holds the menu colours as read-only fields built by Rgb, which divides each 0-255 channel by
 * 255, so 51 becomes 0.2; alpha defaults to 255, fully opaque.
 */
using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>The menus' shared colours (0-255 values given as fractions).</summary>
public static class MenuPalette
{
    public static readonly Color Navy = Rgb(30, 43, 67);
    public static readonly Color Gold = Rgb(209, 167, 83);
    public static readonly Color Cream = Rgb(249, 239, 216);
    public static readonly Color CardSurface = Rgb(23, 34, 54);
    public static readonly Color ButtonSurface = Rgb(56, 73, 98);

    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
