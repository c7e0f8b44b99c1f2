/*
 * Checks the path from marked-up text to placed glyphs: RichText.Parse turns a string into styled
 * characters, and TextLayout places them in a box according to TextSettings. The tests cover tags,
 * line spacing, wrapping, automatic size, overflow modes, missing characters, alignment and speed.
 * They read positions from the layout's glyphs, where y grows upwards and marks the baseline. Most
 * compare with the font's own metrics or with a second layout instead of fixed coordinates.
 */
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;

namespace Bantaro.Platform.Tests.Text;

public class TextLayoutTests
{
    private static readonly Font Regular = Font.Load(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "LiberationSans-Regular.ttf"))!;

    /// <summary>
    /// Builds new settings on each call, so a test can change what it gets without touching another
    /// test.
    /// </summary>
    private static TextSettings S(float size = 20f, bool wrap = true, TextOverflow overflow = TextOverflow.Overflow) =>
        new() { font = Regular, fontSize = size, wordWrap = wrap, overflow = overflow };

    /// <summary>
    /// Each row gives the input, the characters that should remain visible, and whether the last of
    /// them is bold and italic. Malformed values such as zz or abc% leave the whole tag in the
    /// text.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b>", "Hi", true, false)]
    [InlineData("<i>x</i>", "x", false, true)]
    [InlineData("<color=#FF0000>r</color>", "r", false, false)]
    [InlineData("<size=10>s</size>", "s", false, false)]
    [InlineData("<nobr>a b</nobr>", "a b", false, false)]
    [InlineData("<line-height=80%>l</line-height>", "l", false, false)]
    [InlineData("<unknown>t", "<unknown>t", false, false)]
    [InlineData("<color=zz>t", "<color=zz>t", false, false)]
    [InlineData("a < b", "a < b", false, false)]
    [InlineData("<size=abc%>t", "<size=abc%>t", false, false)]
    public void Rich_text_tags_are_applied_and_unknown_ones_stay_literal(string input, string visible, bool bold, bool italic)
    {
        var list = new List<StyledChar>();
        RichText.Parse(input, true, list);
        Assert.Equal(visible, string.Concat(list.Select(c => char.ConvertFromUtf32(c.codepoint))));
        Assert.Equal(bold, list[^1].bold);
        Assert.Equal(italic, list[^1].italic);
    }

    [Fact]
    public void Rich_text_values_nest_and_close_and_off_means_literal()
    {
        var list = new List<StyledChar>();
        // The visible characters are a to f at indexes 0 to 5. The c at index 2 comes after the
        // inner close, so it must have the outer colour again, and d at index 3 has none. The last
        // size tag is never closed and still applies.
        RichText.Parse("<color=#00FF0080>a<color=#FF0000>b</color>c</color>d<size=50%>e</size><size=12>f", true, list);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), list[0].color);
        Assert.Equal(Color.red, list[1].color);
        Assert.Equal(list[0].color, list[2].color);
        Assert.False(list[3].hasColor);
        // A percentage is kept as a factor in sizeScale, a plain number as an absolute size.
        Assert.Equal(0.5f, list[4].sizeScale);
        Assert.Equal(12f, list[5].size);

        RichText.Parse("<b>x</b>", false, list);
        // With tags off, the eight characters of the input stay as they are. The list held six
        // before, so a count of 8 also shows that Parse empties it first.
        Assert.Equal(8, list.Count);
        Assert.Equal("Status: OK", RichText.Strip("<b>Status:</b> <color=#65DCEB>OK</color>"));
        // A name cut inside a surrogate pair keeps its half instead of failing; whole pairs stay whole.
        Assert.Equal("Ana\uD83D", RichText.Strip("<b>Ana\uD83D</b>"));
        Assert.Equal("x\uD83D\uDE00", RichText.Strip("x\uD83D\uDE00"));
    }

    [Theory]
    [InlineData("<size=10>ARC</size>\n01", 28f)]   // a small caption over a big number (the map's arc markers)
    [InlineData("small\n<size=200%>BIG</size>", 14f)]
    public void A_line_set_larger_than_the_one_above_clears_it(string text, float size)
    {
        var layout = new TextLayout().Layout(text, S(size, wrap: false), new Rect(0, 0, 300, 300));
        var lines = layout.glyphs.GroupBy(g => g.line).OrderBy(g => g.Key).ToList();
        Assert.Equal(2, lines.Count);
        // The descender is negative, so adding it goes down from the baseline. Each glyph uses its
        // own size, since a line may mix sizes.
        float upperBottom = lines[0].Min(g => g.y + Regular.descender * g.size);
        float lowerTop = lines[1].Max(g => g.y + Regular.ascender * g.size);
        Assert.True(lowerTop <= upperBottom + 0.01f, $"the lower line reaches {lowerTop}, above the upper line's bottom {upperBottom}");

        // lines of one size keep their spacing
        var even = new TextLayout().Layout("a\nb", S(20, wrap: false), new Rect(0, 0, 300, 300)).glyphs;
        // Line a lies above line b, so its y is larger; the gap is one line height at size 20.
        Assert.Equal(Regular.lineHeight * 20, even[0].y - even[1].y, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_nobr_keeps_words_together()
    {
        var layout = new TextLayout();
        layout.Layout("one two three four five six", S(), new Rect(0, 0, 120, 200));
        Assert.True(layout.lineCount > 1);
        // The half unit of slack allows for rounding.
        foreach (var g in layout.glyphs) Assert.True(g.x + g.advance <= 120.5f, $"glyph {(char)g.codepoint} overflows");

        layout.Layout("alpha <nobr>beta gamma</nobr>", new TextSettings { font = Regular, fontSize = 20 }, new Rect(0, 0, 110, 200));
        var lines = layout.glyphs.GroupBy(g => g.line).ToList();
        // The text has one b, in beta, and one g, in gamma, so comparing their lines shows whether
        // the two words stayed together.
        var betaLine = layout.glyphs.First(g => g.codepoint == 'b').line;
        Assert.Equal(betaLine, layout.glyphs.Last(g => g.codepoint == 'g').line);
    }

    [Theory]
    // text, box width, box height, min, max, expected result (fits the max / shrinks / stays at min)
    [InlineData("OK", 200f, 60f, 12f, 30f, "max")]
    [InlineData("NOT YET AVAILABLE", 200f, 60f, 18f, 30f, "between")]
    [InlineData("A rather long message that cannot possibly fit into this small box at all", 80f, 20f, 13f, 20f, "min")]
    public void Auto_size_picks_the_largest_size_that_fits(string text, float w, float h, float min, float max, string expected)
    {
        var s = new TextSettings { font = Regular, fontSize = max, autoSize = true, fontSizeMin = min, fontSizeMax = max, wordWrap = true };
        var layout = new TextLayout().Layout(text, s, new Rect(0, 0, w, h));
        switch (expected)
        {
            case "max": Assert.Equal(max, layout.usedFontSize); break;
            // The minimum is a floor: the layout stops there even when the text still does not
            // fit.
            case "min": Assert.Equal(min, layout.usedFontSize); break;
            default:
                // The exact size depends on the font's metrics, so the row is checked from both
                // sides: the chosen size fits, and half a unit more overflows. The search
                // therefore has to be finer than 0.5.
                Assert.InRange(layout.usedFontSize, min + 0.01f, max - 0.01f);
                Assert.False(layout.isOverflowing);
                // A little larger would not fit any more.
                var bigger = new TextSettings { font = Regular, fontSize = layout.usedFontSize + 0.5f, wordWrap = true };
                Assert.True(new TextLayout().Layout(text, bigger, new Rect(0, 0, w, h)).isOverflowing);
                break;
        }
    }

    [Fact]
    public void Ellipsis_truncate_and_pages_handle_overflow()
    {
        const string text = "line one\nline two\nline three\nline four";
        // At size 20 this box is too low for all four lines, which forces each overflow mode to
        // act.
        var box = new Rect(0, 0, 300, 50);
        var ell = new TextLayout().Layout(text, S(overflow: TextOverflow.Ellipsis), box);
        // 0x2026 is the ellipsis character, which must come last.
        Assert.Equal(0x2026, ell.glyphs[^1].codepoint);
        Assert.True(ell.visibleLineCount < 4);

        // Here the width overflows instead of the height, and the ellipsis itself has to fit
        // within the 100 units.
        var cut = new TextLayout().Layout("A very long single line without wrapping at all", S(wrap: false, overflow: TextOverflow.Ellipsis), new Rect(0, 0, 100, 40));
        Assert.Equal(0x2026, cut.glyphs[^1].codepoint);
        Assert.True(cut.glyphs[^1].x + cut.glyphs[^1].advance <= 100.5f);

        var trunc = new TextLayout().Layout(text, S(overflow: TextOverflow.Truncate), box);
        Assert.DoesNotContain(trunc.glyphs, g => g.codepoint == 0x2026);
        // Both modes keep the same lines and differ only in how the text ends.
        Assert.Equal(ell.visibleLineCount, trunc.visibleLineCount);

        var s = S(overflow: TextOverflow.Page);
        var pages = new TextLayout().Layout(text, s, box);
        Assert.True(pages.pageCount >= 2);
        // Pages count from 1, so the page count is also the number of the last page. The letter f
        // occurs only in "four", which makes it a marker for that page.
        s.page = pages.pageCount;
        var last = new TextLayout().Layout(text, s, box);
        Assert.Contains(last.glyphs, g => g.codepoint == 'f'); // "four" is on the last page
        Assert.DoesNotContain(pages.glyphs, g => g.codepoint == 'f');
        s.page = 99; // out of range shows the last page
        Assert.Equal(last.glyphs.Count, new TextLayout().Layout(text, s, box).glyphs.Count);
    }

    [Fact]
    public void Special_glyphs_resolve_and_unknown_ones_become_boxes()
    {
        var layout = new TextLayout().Layout("− × ↻ ‹ › ñ Ñ Ng ng Á á É é", S(), new Rect(0, 0, 600, 100));
        Assert.DoesNotContain(layout.glyphs, g => g.missing);
        Assert.Contains(layout.glyphs, g => g.codepoint == 0x21BB && !ReferenceEquals(g.font, Regular)); // from the fallback face

        // U+0378 and U+0379 are unassigned in Unicode, so fonts have no glyph for them. Their
        // boxes need a width, or the neighbouring letters would overlap them.
        var boxes = new TextLayout().Layout("a\u0378b\u0379", S(), new Rect(0, 0, 600, 100));
        Assert.Equal(2, boxes.glyphs.Count(g => g.missing));
        Assert.True(boxes.glyphs.All(g => g.advance > 0));
    }

    [Fact]
    public void Alignment_margins_and_preferred_size()
    {
        var s = S(); s.alignment = TextAlignment.Center;
        var centred = new TextLayout().Layout("Hi", s, new Rect(0, 0, 200, 100));
        // The middle of the text runs from the left edge of the first glyph to the right edge of
        // the last; in a box 200 wide it should be near 100.
        float mid = (centred.glyphs[0].x + centred.glyphs[^1].x + centred.glyphs[^1].advance) / 2f;
        Assert.InRange(mid, 99f, 101f);
        // The third margin value is the right side and the fourth the bottom: the text should end
        // near 200 - 10 = 190 and its lowest point lie near 5.
        s.alignment = TextAlignment.BottomRight; s.margin = new System.Numerics.Vector4(0, 0, 10, 5);
        var br = new TextLayout().Layout("Hi", s, new Rect(0, 0, 200, 100));
        Assert.InRange(br.glyphs[^1].x + br.glyphs[^1].advance, 189f, 190.5f);
        Assert.InRange(br.renderedMin.Y, 4.9f, 5.1f);

        var pref = new TextLayout().Preferred("Hello world", S(), 1000f);
        var narrow = new TextLayout().Preferred("Hello world", S(), 60f);
        // The preferred width ignores the limit passed in; only the height reflects wrapping, here
        // at 60 units.
        Assert.Equal(pref.X, narrow.X);
        Assert.True(narrow.Y > pref.Y * 1.5f);
        // Doubling the font size doubles the width, within two decimals.
        Assert.Equal(new TextLayout().Preferred("Hello world", S(size: 40), 1000f).X, pref.X * 2f, 2);
    }

    [Fact]
    public void Relayout_of_two_thousand_characters_is_fast()
    {
        // The phrase has 32 characters, so 63 copies make 2016, enough to cut 2000 from.
        var text = string.Concat(Enumerable.Repeat("Ang kasaysayan ng Pilipinas × ñ ", 63))[..2000];
        var layout = new TextLayout();
        var s = S(14);
        // One pass before the clock starts keeps first-use costs, such as compiling the code, out
        // of the figure.
        layout.Layout(text, s, new Rect(0, 0, 600, 2000));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The size alternates between 14 and 14.5, so no timed pass has the same settings as the
        // timed pass before it and a kept result could not be mistaken for speed.
        for (int i = 0; i < 20; i++) { s.fontSize = 14 + (i % 2) * 0.5f; layout.Layout(text, s, new Rect(0, 0, 600, 2000)); }
        // Only a guard against a pathological slowdown (a machine busy with other builds runs several times
        // slower); the bench checks the real figure of 0.5 ms.
        Assert.True(sw.Elapsed.TotalMilliseconds / 20 < 50, $"{sw.Elapsed.TotalMilliseconds / 20:F3} ms");
    }
}
