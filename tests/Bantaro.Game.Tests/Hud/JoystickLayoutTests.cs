/*
 * Pins down how JoystickLayout turns a stored position and size into a pad rectangle. GetRect is
 * checked for the size limits, Parse for damaged input, and Move for keeping the pad inside its
 * area; the editor's size label is checked last. The layout cases are plain calculations on
 * values, so no engine is started.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Tests.Hud;

public class JoystickLayoutTests
{
    /// <summary>
    /// The side is 0.24 of the safe height, held between 110 and 190, then multiplied by size and
    /// capped. At 300x200 and size 1.6 that gives 110 x 1.6 = 176, cut to 0.75 x 200 = 150; with no
    /// height left over, the bottom margin falls from 28 to 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 172.8f, 28f, 28f)]   // 0.24 H
    [InlineData(800, 400, 1f, 110f, 28f, 28f)]      // held at 110
    [InlineData(2400, 1080, 1f, 190f, 28f, 28f)]    // held at 190
    [InlineData(1280, 720, 1.6f, 276.48f, 28f, 28f)]
    [InlineData(300, 200, 1.6f, 150f, 28f, 0f)]     // capped by 75 % of the safe height, no room above
    [InlineData(150, 720, 1.6f, 150f, 0f, 28f)]     // capped by the safe width
    public void Default_pad_sits_28_pixels_in_from_the_safe_corner(float w, float h, float size, float side, float left, float bottom)
    {
        var layout = JoystickLayout.Default with { size = size };
        var r = layout.GetRect(new Rect(0, 0, w, h));
        Assert.Equal((side, side, left, bottom), (MathF.Round(r.width, 2), MathF.Round(r.height, 2), r.x, r.y));
    }

    /// <summary>
    /// Out-of-range numbers are clamped and the layout stays custom, while a value of the wrong
    /// type discards everything for the default. An empty object is still valid JSON, so it ends at
    /// the smallest size, 0.7, not at the default 1.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":0.5,\"y\":0.25,\"size\":1.2,\"custom\":true}", 0.5f, 0.25f, 1.2f, true)]
    [InlineData("{\"x\":0.5,\"y\":0.5,\"size\":5,\"custom\":true}", 0.5f, 0.5f, 1.6f, true)]
    [InlineData("{\"x\":-1,\"y\":2,\"size\":1,\"custom\":true}", 0f, 1f, 1f, true)]
    [InlineData("{}", 0f, 0f, 0.7f, false)]
    [InlineData("{\"x\":\"left\",\"y\":0,\"size\":1,\"custom\":true}", 0f, 0f, 1f, false)]
    [InlineData("{\"x\":\"NaN\",\"y\":0,\"size\":1,\"custom\":true}", 0f, 0f, 1f, false)]
    [InlineData("not json", 0f, 0f, 1f, false)]
    [InlineData("", 0f, 0f, 1f, false)]
    public void Stored_layouts_read_sanitised_or_as_the_default(string json, float x, float y, float size, bool custom)
    {
        var l = JoystickLayout.Parse(json);
        Assert.Equal((x, y, size, custom), (l.x, l.y, l.size, l.custom));
    }

    [Fact]
    public void Moving_places_the_pad_within_the_control_area_and_marks_it_custom()
    {
        // The left edge at 100 shows that positions count from the safe area and not from the
        // screen.
        var safe = new Rect(100, 0, 1180, 720);
        var layout = JoystickLayout.Default;
        layout.Move(new Vector2(5000, 5000), safe);
        var r = layout.GetRect(safe);
        Assert.True(layout.custom);
        Assert.Equal((1f, 1f), (layout.x, layout.y));
        Assert.Equal(safe.x + safe.width, r.x + r.width, 3);
        Assert.Equal(720 * 0.75f, r.y + r.height, 3); // never into the toolbar band
        layout.Move(new Vector2(-50, -50), safe);
        Assert.Equal((100f, 0f), (layout.GetRect(safe).x, layout.GetRect(safe).y));
    }

    /// <summary>
    /// Halves round to the even number: 112.5 becomes 112 but 113.5 becomes 114.
    /// </summary>
    [Theory]
    [InlineData(0.7f, "SIZE 70%")]
    [InlineData(1.6f, "SIZE 160%")]
    [InlineData(1.125f, "SIZE 112%")]
    [InlineData(1.135f, "SIZE 114%")]
    public void Size_read_out_is_a_whole_percentage(float size, string text) => Assert.Equal(text, JoystickEditor.SizeText(size));
}
