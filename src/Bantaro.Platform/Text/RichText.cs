/*
 * Parse walks the text once and keeps running style state: counters for bold, italic and nobr, and
 * stacks for colour, size and line height. TryApplyTag changes that state when it recognises a
 * tag; otherwise it returns false with the state untouched, and Parse emits the '<' as an ordinary
 * character. Each emitted StyledChar is a snapshot of the state at that point, so later stages
 * need no knowledge of tags. Output positions count code points, not UTF-16 units, so they drift
 * from string indexes after a surrogate pair. Strip runs the same parse and joins the characters
 * again.
 */
using System.Globalization;

namespace Bantaro.Platform.Text;

/// <summary>
/// Turns a text with the supported tags into styled characters: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;,
/// &lt;size=N|N%&gt;, &lt;line-height=N%&gt;, &lt;nobr&gt; and their closing forms. A tag it does not know, or one with
/// a bad value, stays in the text as typed, so nothing the player wrote disappears.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.627f, 0.125f, 0.941f), ["grey"] = Color.gray, ["gray"] = Color.gray,
    };

    /// <summary>Parses into <paramref name="output"/> (cleared first). With rich text off every character is literal.</summary>
    public static void Parse(string? text, bool richText, List<StyledChar> output, FontStyles baseStyle = FontStyles.Normal)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // The base style starts the counters at 1, so a closing tag can switch it off: in a bold
        // text "a</b>c" gives a bold a and a regular c. Counting also makes nested tags work, as
        // the inner </b> of two only drops the count from 2 to 1.
        int bold = (baseStyle & FontStyles.Bold) != 0 ? 1 : 0, italic = (baseStyle & FontStyles.Italic) != 0 ? 1 : 0, nobr = 0;
        var colors = new List<Color>();
        var sizes = new List<(float abs, float scale)>();
        var heights = new List<float>();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A missing '>' gives -1 and "<>" gives i + 1, and both fail the first test. In "a
                // < b <i>" the first '<' pairs with the only '>', is refused as a tag and stays
                // literal; the scan then moves on one character and still finds <i>.
                if (close > i + 1 && TryApplyTag(text.AsSpan(i + 1, close - i - 1), ref bold, ref italic, ref nobr, colors, sizes, heights))
                {
                    // The loop's own increment then steps past the '>'.
                    i = close;
                    continue;
                }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            var sc = new StyledChar
            {
                codepoint = cp,
                bold = bold > 0,
                italic = italic > 0,
                noBreak = nobr > 0,
                sizeScale = 1f,
                lineHeight = heights.Count > 0 ? heights[^1] : 0f,
            };
            if (colors.Count > 0) { sc.color = colors[^1]; sc.hasColor = true; }
            // The innermost size replaces the outer one rather than multiplying it: 50% inside 50%
            // gives a scale of 0.5, not 0.25.
            if (sizes.Count > 0) { sc.size = sizes[^1].abs; sc.sizeScale = sizes[^1].scale; }
            output.Add(sc);
        }
    }

    /// <summary>
    /// Returns true when the tag is to be dropped from the text. A closing tag with nothing to
    /// close also returns true, so a stray &lt;/i&gt; vanishes without effect.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, ref int nobr,
        List<Color> colors, List<(float, float)> sizes, List<float> heights)
    {
        bool closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(eq + 1)..].Trim());
        if (closing)
        {
            if (eq >= 0) return false;
            if (Is(name, "b")) { if (bold > 0) bold--; return true; }
            if (Is(name, "i")) { if (italic > 0) italic--; return true; }
            if (Is(name, "nobr")) { if (nobr > 0) nobr--; return true; }
            if (Is(name, "color")) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
            if (Is(name, "size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
            if (Is(name, "line-height")) { if (heights.Count > 0) heights.RemoveAt(heights.Count - 1); return true; }
            return false;
        }
        if (eq < 0)
        {
            if (Is(name, "b")) { bold++; return true; }
            if (Is(name, "i")) { italic++; return true; }
            if (Is(name, "nobr")) { nobr++; return true; }
            return false;
        }
        if (Is(name, "color"))
        {
            var v = value.ToString();
            if (v.StartsWith('#') && Color.TryParseHtml(v, out var c)) { colors.Add(c); return true; }
            if (s_named.TryGetValue(v, out c)) { colors.Add(c); return true; }
            return false;
        }
        if (Is(name, "size"))
        {
            if (value.EndsWith("%"))
            {
                if (!TryNumber(value[..^1], out var pct) || pct <= 0) return false;
                // An absolute size of 0 tells the layout to use the text size times the scale, so
                // "50%" is stored as (0, 0.5) and "20px" as (20, 1).
                sizes.Add((0f, pct / 100f));
                return true;
            }
            var num = value.EndsWith("px") ? value[..^2] : value;
            if (!TryNumber(num, out var abs) || abs <= 0) return false;
            sizes.Add((abs, 1f));
            return true;
        }
        if (Is(name, "line-height"))
        {
            // Only the percent form is accepted; "line-height=20" stays in the text.
            if (!value.EndsWith("%") || !TryNumber(value[..^1], out var pct) || pct < 0) return false;
            heights.Add(pct / 100f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length test keeps a lone quote mark from being taken as both its opening and closing
    /// quote.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The invariant culture makes "1.5" parse alike on every machine. NaN has to be refused here,
    /// because it would pass the callers' "&lt;= 0" tests.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>The text with every recognised tag removed (what the player reads).</summary>
    public static string Strip(string? text)
    {
        var list = new List<StyledChar>();
        Parse(text, true, list);
        var sb = new System.Text.StringBuilder(list.Count);
        // A lone surrogate is kept as the one unit it was, not turned into a code point.
        foreach (var c in list)
        {
            // ConvertFromUtf32 throws for surrogate values, so these must take the plain cast.
            if (c.codepoint < 0x10000) sb.Append((char)c.codepoint);
            else sb.Append(char.ConvertFromUtf32(c.codepoint));
        }
        return sb.ToString();
    }
}
