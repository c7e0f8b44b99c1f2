/*
 * Checks how fonts are loaded: what the default font and the fallbacks cover, which bytes are
 * refused, and which font a textual reference ends up as. Font.FromBytes answers bad data with
 * null, while Font.FromReference answers a bad reference with the default font. The reference
 * tests need a running engine, so they sit in the Engine collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using Bantaro.Platform.Text;

namespace Bantaro.Platform.Tests.Text;

public class FontTests
{
    [Fact]
    public void The_default_font_is_liberation_sans_with_its_bold_face()
    {
        var f = Font.Default;
        Assert.Equal("LiberationSans-Regular", f.name);
        Assert.True(f.hasBoldFace);
        Assert.Equal("LiberationSans-Bold", f.bold.name);
        // 0x2212 is the minus sign and 0xD7 the multiplication sign. The clockwise arrow 0x21BB is
        // looked for in the fallbacks.
        Assert.True(f.HasCharacter('ñ') && f.HasCharacter(0x2212) && f.HasCharacter(0xD7));
        Assert.Contains(Font.Fallbacks, fb => fb.HasCharacter(0x21BB));
    }

    [Fact]
    public void Bytes_that_are_not_a_font_give_none()
    {
        Assert.Null(Font.FromBytes(new byte[] { 1, 2, 3 }, "junk"));
        Assert.Null(Font.FromBytes(new byte[4096], "zeros"));
        // A font cut short must be refused before the rasteriser reads past its end.
        var real = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "LiberationSans-Regular.ttf"));
        Assert.Null(Font.FromBytes(real[..(real.Length / 2)], "cut"));
        // The uncut bytes must load, which shows that the cut alone caused the refusal above.
        Assert.NotNull(Font.FromBytes(real, "whole"));
    }
}

[Collection("Engine")]
public class FontReferenceTests
{
    [Theory]
    [InlineData("Fonts/LiberationSans-Regular.ttf", "LiberationSans-Regular")]
    [InlineData("Fonts/LiberationSans-Bold.ttf", "LiberationSans-Bold")]
    [InlineData("../../../../etc/passwd", "LiberationSans-Regular")] // outside the content: default font
    [InlineData("/etc/hostname", "LiberationSans-Regular")]
    [InlineData("Fonts/Missing.ttf", "LiberationSans-Regular")]
    [InlineData("Fonts/LICENSE-LiberationSans.txt", "LiberationSans-Regular")] // not a font
    [InlineData("", "LiberationSans-Regular")]
    public void Font_references_resolve_inside_the_content_or_fall_back(string reference, string expected)
    {
        // References resolve against the running engine's content root.
        _ = new Bantaro.Platform.Tests.UI.UiFixture();
        Assert.Equal(expected, Font.FromReference(reference, "test").name);
    }
}
