/*
 * Restyles a question panel's existing images, texts and buttons in one parchment palette, and
 * places the parts of a multiple-choice panel by fractions of its size. Apply does the colouring
 * and turns on text auto-sizing; ArrangeChoices then sets positions and the size limits that
 * auto-sizing works within. Apply has to come first, because it paints every text in Ink and
 * normal weight and would wipe out the heading's look and the colour set by Feedback. Nothing is
 * stored between calls apart from the fixed palette.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>Gives every question panel the look of a parchment scroll in one palette, and lays out multiple-choice panels.</summary>
public static class ScrollQuestionStyle
{
    public static readonly Color Paper = Rgb(246, 234, 208);
    public static readonly Color Ink = Rgb(35, 43, 61);
    public static readonly Color Navy = Rgb(35, 51, 78);
    public static readonly Color Gold = Rgb(180, 139, 68);
    public static readonly Color Muted = Rgb(88, 77, 60);
    public static readonly Color Error = Rgb(151, 45, 40);
    public static readonly Color Slot = Rgb(223, 210, 181);

    /// <summary>
    /// Turns 0-255 channels into the 0-1 floats that Color takes, fully opaque. The f suffix
    /// matters: whole-number division would turn every channel below 255 into 0. For example, 246
    /// becomes about 0.965.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Works in three passes whose order matters: images outside buttons, then all texts, then
    /// buttons. The text pass also reaches button labels and paints them Ink, and the button pass
    /// must follow to turn them to Paper on Navy. Inactive children are included, so parts that are
    /// shown later already match.
    /// </summary>
    public static void Apply(GameObject? root)
    {
        if (!root) return;
        var font = Resources.Load<Font>(UiBuild.FontPath);
        var rootImage = root!.GetComponent<Image>();
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            if (image.GetComponentInParent<Button>(true) is not null) continue;
            if (image.GetComponent<Draggable>() is not null) Surface(image, Navy, Gold);
            else if (image.GetComponent<Dropoff>() is not null) Surface(image, Slot, Gold);
            else if (ReferenceEquals(image, rootImage) || image.color.a > 0f) Surface(image, Paper, Gold);
        }
        foreach (var text in root.GetComponentsInChildren<Text>(true))
        {
            if (font) text.font = font;
            text.color = text.GetComponentInParent<Draggable>(true) is not null ? Paper : Ink;
            text.fontStyle = FontStyles.Normal;
            // Keeps the text from catching pointer hits meant for the button or draggable piece
            // under it.
            text.raycastTarget = false;
            text.enableAutoSizing = true;
            text.enableWordWrapping = true;
        }
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            // The face is painted white because the tint colours below are multiplied with it; a
            // Navy face would darken every state a second time.
            if (button.targetGraphic is Image target) Surface(target, Color.white, Gold);
            button.transition = Selectable.Transition.ColorTint;
            button.colors = new ColorBlock
            {
                normalColor = Navy,
                highlightedColor = Rgb(53, 78, 110),
                pressedColor = Rgb(22, 35, 57),
                selectedColor = Rgb(53, 78, 110),
                disabledColor = Rgb(103, 110, 119),
                colorMultiplier = 1f,
                fadeDuration = 0.12f,
            };
            foreach (var text in button.GetComponentsInChildren<Text>(true))
            {
                text.color = Paper;
                text.fontStyle = FontStyles.Bold;
                text.margin = new Vector4(20, 6, 20, 6);
            }
            foreach (var image in button.GetComponentsInChildren<Image>(true))
            {
                // The face must keep its white base and go on receiving clicks, so only the other
                // images in the button, such as icons, are recoloured and taken out of raycasts.
                if (ReferenceEquals(image, button.targetGraphic)) continue;
                image.color = Paper;
                image.raycastTarget = false;
            }
        }
    }

    public static void Surface(Image? image, Color color, Color border)
    {
        if (!image) return;
        image!.sprite = null;
        image.type = Image.Type.Simple;
        image.color = color;
        // Reuses an outline that is already there, so styling the same image again does not stack
        // borders.
        var outline = image.GetComponent<Outline>() ?? image.gameObject.AddComponent<Outline>();
        outline.effectColor = border;
        outline.effectDistance = new Vector2(2, -2);
    }

    /// <summary>
    /// Fits a rect exactly between the given fractions of its parent, measured from the bottom
    /// left. With the anchors set, zero position and zero size delta leave no margin: bottom 0.59
    /// and top 0.85 on a panel 1000 high give a rect 260 high.
    /// </summary>
    public static void Place(RectTransform? rect, RectTransform? parent, float left, float bottom, float right, float top)
    {
        if (rect is null || parent is null) return;
        rect.SetParent(parent, false);
        rect.anchorMin = new Vector2(left, bottom);
        rect.anchorMax = new Vector2(right, top);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        rect.localScale = Vector3.One;
    }

    /// <summary>The font sizes a panel of this height uses: question, choices, feedback line and heading.</summary>
    public static (float question, float choice, float feedback, float heading) FontSizes(float height)
    {
        // The floor covers a panel with no height yet. At 400 the question gets 25.2 and the
        // choices 19.2, still above the minimum sizes of 22 and 18 set in ArrangeChoices.
        float h = Math.Max(height, 400f);
        return (h * 0.063f, h * 0.048f, h * 0.036f, h * 0.03f);
    }

    /// <summary>Answer row i of n: (bottom, top) as fractions of the panel's height.</summary>
    public static (float bottom, float top) ChoiceRow(int i, int n)
    {
        // Rows run downwards from 0.55, each taking 0.42/n with 0.36/n of it filled. For n = 3
        // they are 0.43-0.55, 0.29-0.41 and 0.15-0.27. The last row stays above 0.13, clear of the
        // feedback line, which ends at 0.105. n must be above zero.
        float top = 0.55f - 0.42f / n * i;
        return (top - 0.36f / n, top);
    }

    /// <summary>
    /// Run it once per panel, since each call creates another heading object. A missing question,
    /// answer list or feedback label only skips its own step.
    /// </summary>
    public static void ArrangeChoices(GameObject? root, Text? question, IReadOnlyList<Button?>? answers, Text? feedback)
    {
        if (!root || root!.transform is not RectTransform panel) return;
        var sizes = FontSizes(panel.rect.height);
        if (question)
        {
            Place(question!.rectTransform, panel, 0.07f, 0.59f, 0.89f, 0.85f);
            question.alignment = TextAlignment.Center;
            question.fontSizeMin = 22;
            question.fontSizeMax = sizes.question;
        }
        int n = answers?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            var button = answers![i];
            // A missing button still counts in n, so its row stays empty and the others keep their
            // places.
            if (!button || button!.transform is not RectTransform br) continue;
            var (bottom, top) = ChoiceRow(i, n);
            Place(br, panel, 0.1f, bottom, 0.9f, top);
            foreach (var text in button.GetComponentsInChildren<Text>(true))
            {
                Place(text.rectTransform, br, 0, 0, 1, 1);
                text.alignment = TextAlignment.Center;
                text.fontSizeMin = 18;
                text.fontSizeMax = sizes.choice;
            }
        }
        if (feedback)
        {
            Place(feedback!.rectTransform, panel, 0.08f, 0.035f, 0.92f, 0.105f);
            feedback.alignment = TextAlignment.Center;
            feedback.fontSizeMax = sizes.feedback;
        }
        // The close button is found by its object name. Its corner starts at 0.92, to the right of
        // both the heading and the question.
        foreach (var button in root.GetComponentsInChildren<Button>(true))
            if (button.name == "Back" && button.transform is RectTransform back) Place(back, panel, 0.92f, 0.88f, 0.98f, 0.98f);

        var heading = new GameObject("Scroll heading") { layer = root.layer };
        var hr = heading.AddComponent<RectTransform>();
        Place(hr, panel, 0.1f, 0.89f, 0.88f, 0.97f);
        var label = heading.AddComponent<Text>();
        if (question && question!.font) label.font = question.font;
        label.text = GameLanguage.Pick("SCROLL CHALLENGE", "HAMON NG BALUMBON");
        label.fontSize = sizes.heading;
        label.fontStyle = FontStyles.Bold;
        label.characterSpacing = 3;
        label.color = Muted;
        label.alignment = TextAlignment.Center;
        label.raycastTarget = false;
    }

    /// <summary>
    /// Sets only the look of the line, not its words. One wrong answer is enough for the error
    /// style; without attempts the line stays muted.
    /// </summary>
    public static void Feedback(Text? label, QuestionAttempts? attempts)
    {
        if (!label) return;
        bool wrong = attempts is not null && attempts.WrongAnswers > 0;
        label!.color = wrong ? Error : Muted;
        label.fontStyle = wrong ? FontStyles.Bold : FontStyles.Normal;
    }
}
