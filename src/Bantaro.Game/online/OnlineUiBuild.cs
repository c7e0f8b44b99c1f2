/*
 * Builds a single-line input field in code from the UiBuild helpers, placed by anchor fractions of
 * its parent. Input stacks a background, a text label and a hint label on one rect, then hands all
 * three to the InputField component, which works through those references.
 */
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>The few widgets the cloud screens build in code beyond <see cref="UiBuild"/>: a single-line input field.</summary>
internal static class OnlineUiBuild
{
    public static readonly Color FieldColor = new(0.93f, 0.94f, 0.97f, 1f);

    /// <summary>A single-line field with its text and placeholder children, filling the anchor fractions.</summary>
    public static InputField Input(Transform parent, string name, string placeholder, float size, float xMin = 0, float yMin = 0, float xMax = 1, float yMax = 1)
    {
        var rt = UiBuild.Rect(name, parent, xMin, yMin, xMax, yMax);
        var bg = UiBuild.Image(rt, FieldColor);
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.lineType = InputField.LineType.SingleLine;
        // The text is inset by 4 % at the sides and 8 % at top and bottom; the hint below uses the
        // same box, so typing starts where the hint stood.
        var text = UiBuild.Label(rt, "Text", "", size, 0.04f, 0.08f, 0.96f, 0.92f);
        text.color = new Color(0.08f, 0.1f, 0.16f, 1f);
        text.alignment = TextAlignment.Left;
        // With rich text off, typed tags show as plain characters instead of styling the field.
        text.richText = false;
        var hint = UiBuild.Label(rt, "Placeholder", placeholder, size, 0.04f, 0.08f, 0.96f, 0.92f);
        hint.color = new Color(0.35f, 0.38f, 0.45f, 1f);
        hint.alignment = TextAlignment.Left;
        hint.fontStyle = FontStyles.Italic;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// Passing true searches inactive children too, so a label on a hidden panel is still found.
    /// </summary>
    public static Text? FirstText(GameObject go) => go.GetComponentInChildren<Text>(true);
}
