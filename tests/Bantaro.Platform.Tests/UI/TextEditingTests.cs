/*
 * Drives an input field through simulated keys, typed text, clipboard and pointer, then compares
 * its text, selection, caret and clipboard with what is expected. A nested helper builds a focused
 * field on a fresh engine and turns short step strings into device input. The table-driven test
 * runs those strings step by step, while the pointer test works out screen points from the label's
 * glyphs. Input takes effect only when a frame runs, so the helpers step the engine after feeding
 * it.
 */
using System.Numerics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Platform.Tests.UI;

/// <summary>Editing a text field as on a desktop, keys and pointer fed through the input devices.</summary>
[Collection("Engine")]
public class TextEditingTests
{
    private sealed class Field
    {
        public readonly UiFixture f = new();
        public readonly InputField field;
        public readonly MemoryClipboard clipboard = new();

        public Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0, string text = "")
        {
            // The current clipboard is static, so each field installs its own in-memory one and no
            // text carries over from an earlier case.
            Clipboard.current = clipboard;
            var canvas = UiFixture.Canvas();
            var bg = UiFixture.Image(canvas.transform, "Field", 0.3f, 0.45f, 0.7f, 0.55f);
            field = bg.gameObject.AddComponent<InputField>();
            var label = UiFixture.Rect(bg.transform, "Text", 0, 0, 1, 1).gameObject.AddComponent<UText>();
            label.fontSize = 24;
            field.textComponent = label;
            // Content type and limit are set before the text, so the start text is assigned under
            // the rules of the case.
            field.contentType = type;
            field.characterLimit = limit;
            field.text = text;
            f.Frame();
            // The click focuses the field and leaves the caret at the end of the text. Rows such
            // as "12" plus a paste giving "12345" rely on that.
            f.Click(UiFixture.Centre(bg.rectTransform));
        }

        /// <summary>Keys like "ctrl+a", "shift+left", "backspace", pressed and released as a player does.</summary>
        public void Keys(string chord)
        {
            // All keys of a chord go down in the same frame and come up in the next, so "ctrl+a"
            // is seen as A with Ctrl held and no modifier leaks into the following step.
            var keys = chord.Split('+').Select(Parse).ToArray();
            foreach (var k in keys) Keyboard.current.SetKey(k, true);
            f.Frame();
            foreach (var k in keys) Keyboard.current.SetKey(k, false);
            f.Frame();
        }

        public void Type(string s) { Keyboard.current.AddText(s); f.Frame(); }

        /// <summary>
        /// Only the short names need mapping; the rest must match a Key member, ignoring case, or
        /// Enum.Parse throws.
        /// </summary>
        private static Key Parse(string name) => name switch
        {
            "ctrl" => Key.LeftCtrl, "shift" => Key.LeftShift, "left" => Key.LeftArrow, "right" => Key.RightArrow,
            _ => Enum.Parse<Key>(name, true),
        };
    }

    /// <summary>
    /// Steps are separated by "|", so typed or pasted text cannot contain that character. In the
    /// limit row, "abcdef" leaves room for 2 of 8 characters, so XYZ pasted at caret 1 gives
    /// "aXYbcdef". In the cut row, ctrl+right stops at 6, after "Andres", and two shift+left steps
    /// select "es".
    /// </summary>
    public static TheoryData<string, InputField.ContentType, int, string, string, string, string> Edits => new()
    {
        // name, content, limit, start text, what the player does (keys; "type:" and "paste:" lines), text after, clipboard after
        { "select all and copy", InputField.ContentType.Standard, 0, "Lapu-Lapu", "ctrl+a|ctrl+c", "Lapu-Lapu", "Lapu-Lapu" },
        { "typing replaces the selection", InputField.ContentType.Standard, 0, "Rizal 1896", "shift+home|type:Bonifacio", "Bonifacio", "" },
        { "shift and arrows select, cut takes it out", InputField.ContentType.Standard, 0, "Andres Bonifacio", "home|ctrl+right|shift+left|shift+left|ctrl+x", "Andr Bonifacio", "es" },
        { "backspace and delete remove the selection", InputField.ContentType.Standard, 0, "Mabini", "shift+left|shift+left|backspace|home|shift+right|delete", "abi", "" },
        { "pasting an address with its newline into a one-line field", InputField.ContentType.EmailAddress, 0, "", "paste:maria.clara@example.com\n", "maria.clara@example.com", "maria.clara@example.com\n" },
        { "paste obeys the limit as typing does, keeping the tail", InputField.ContentType.Standard, 8, "abcdef", "home|right|paste:XYZ", "aXYbcdef", "XYZ" },
        { "paste obeys the content type", InputField.ContentType.IntegerNumber, 0, "12", "paste:3 4-5x", "12345", "3 4-5x" },
        { "a second @ is refused wherever it lands", InputField.ContentType.EmailAddress, 0, "ana@x.ph", "home|type:@", "ana@x.ph", "" },
        { "a password is never copied", InputField.ContentType.Password, 0, "kalayaan1898", "ctrl+a|ctrl+c", "kalayaan1898", "earlier" },
        { "a password is never cut", InputField.ContentType.Password, 0, "kalayaan1898", "ctrl+a|ctrl+x", "kalayaan1898", "earlier" },
        { "letters the font may lack arrive whole", InputField.ContentType.Standard, 0, "", "type:Señor Pérez ✓", "Señor Pérez ✓", "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_field_edits_like_a_desktop_field(string name, InputField.ContentType type, int limit, string start, string steps, string expected, string clipboard)
    {
        var t = new Field(type, limit, start);
        t.clipboard.SetText(clipboard == "earlier" ? "earlier" : "");
        foreach (var step in steps.Split('|'))
        {
            // A paste step overwrites the clipboard first, so the expected clipboard is the raw
            // text, even where the field filters or shortens it.
            if (step.StartsWith("type:", StringComparison.Ordinal)) t.Type(step[5..]);
            else if (step.StartsWith("paste:", StringComparison.Ordinal)) { t.clipboard.SetText(step[6..]); t.Keys("ctrl+v"); }
            else t.Keys(step);
        }
        Assert.True(expected == t.field.text, $"{name}: text {t.field.text}");
        Assert.True(clipboard == t.clipboard.GetText(), $"{name}: clipboard {t.clipboard.GetText()}");
    }

    [Fact]
    public void The_pointer_places_the_caret_drags_a_selection_and_a_double_press_takes_a_word()
    {
        var t = new Field(text: "Gabriela Silang");
        var label = t.field.textComponent!;
        var glyphs = label.glyphs;
        // The index must name a character that has a glyph. For 9, the "S", one space precedes it,
        // so glyph 8 is used; 15, the end of the text, would run past the 14 glyphs.
        Vector2 At(int i)
        {
            // the screen point between character i-1 and i, on the text's line (spaces place no glyph)
            var g = glyphs[i - t.field.text[..i].Count(c => c == ' ')];
            var local = new Vector3(g.x, label.rectTransform.rect.center.Y, 0);
            var w = Vector3.Transform(local, label.rectTransform.localToWorldMatrix);
            return new Vector2(w.X, w.Y);
        }
        t.f.Pointer(At(9), true);
        t.f.Pointer(At(9), false);
        Assert.Equal(9, t.field.caretPosition);
        Assert.False(t.field.hasSelection);

        // drag from "S" to "l": the selection follows the pointer
        t.f.Pointer(At(9), true);
        t.f.Pointer(At(9) + new Vector2(30, 0), true);
        // The selection runs from 9 up to but not including 13, which is "Sila", and must outlast
        // the release.
        t.f.Pointer(At(13), true);
        t.f.Pointer(At(13), false);
        Assert.Equal("Sila", t.field.selectedText);

        // a quick second press selects the word under the pointer, which typing then replaces
        t.f.Pointer(At(2), true);
        t.f.Pointer(At(2), false);
        // This press comes two frames after the first, about 0.03 seconds of engine time, which
        // counts as a double press.
        t.f.Pointer(At(2), true);
        t.f.Pointer(At(2), false);
        Assert.Equal("Gabriela", t.field.selectedText);
        t.Type("Melchora");
        Assert.Equal("Melchora Silang", t.field.text);
    }
}
