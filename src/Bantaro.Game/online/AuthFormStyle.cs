/*
 * Rebuilds a form in place: it keeps the input fields, the error text and the forgotten-password
 * link, hides the other children, then adds a title, labels and buttons. Build is the entry point
 * and does its work once per form, using the title child as its mark. Place positions everything
 * by fractions of the parent's size, so the layout scales with the form. Rect creates a placed
 * child, Label and Action build on it, and StyleField prepares each input, adding the
 * show-password button where needed.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>Turns an editor-made login or sign-up form into the game's navy card with labels, placeholders and eyes.</summary>
public static class AuthFormStyle
{
    public static readonly Color Navy = MenuPalette.Navy;
    public static readonly Color Gold = MenuPalette.Gold;
    public static readonly Color Cream = MenuPalette.Cream;
    public static readonly Color Subtitle = MenuPalette.Rgb(192, 204, 222);
    public static readonly Color ErrorColor = MenuPalette.Rgb(255, 167, 155);
    public static readonly Color Typed = MenuPalette.Rgb(25, 34, 51);
    public static readonly Color PlaceholderColor = MenuPalette.Rgb(105, 108, 113);
    /// <summary>
    /// Fully transparent, for images that serve as a button's click area without being seen.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    public const string EmailPlaceholder = "juan.delacruz@example.com";

    /// <summary>
    /// Read by position together with the placeholders below, so the caller's login fields must
    /// come as username, then password.
    /// </summary>
    private static readonly (string en, string tl)[] LoginLabels = { ("Username", "Pangalan ng manlalaro"), ("Password", "Password") };
    private static readonly (string en, string tl)[] LoginPlaceholders = { ("Enter your username", "Ilagay ang iyong pangalan ng manlalaro"), ("Enter your password", "Ilagay ang iyong password") };
    /// <summary>
    /// The order is email, username, password, confirmation. Build treats index 2 and up as
    /// passwords, so reordering these means changing that test too.
    /// </summary>
    private static readonly (string en, string tl)[] SignupLabels = { ("Email address", "Email"), ("Username", "Pangalan ng manlalaro"), ("Password", "Password"), ("Confirm password", "Ulitin ang password") };
    private static readonly (string en, string tl)[] SignupPlaceholders =
        { (EmailPlaceholder, EmailPlaceholder), ("Choose a username", "Pumili ng pangalan ng manlalaro"), ("At least 6 characters", "Hindi bababa sa 6 na titik"), ("Enter your password again", "Ilagay muli ang iyong password") };

    public static void Build(GameObject? form, bool signup, IReadOnlyList<InputField?> fields, Text? error, Action submit, Action switchForm)
    {
        // The title added further down marks a form as built. Without this test a second call
        // would stack another set of labels and buttons on the first.
        if (!form || form!.transform.Find("Auth title") is not null) return;
        var rt = form.transform as RectTransform;
        // Both cards span 44% of the parent's width; sign-up takes 91% of its height for four
        // fields, login 76% for two.
        if (rt is not null) { if (signup) Place(rt, 0.28f, 0.045f, 0.72f, 0.955f); else Place(rt, 0.28f, 0.12f, 0.72f, 0.88f); }
        var keep = new HashSet<Transform>();
        // Fields may sit inside containers that are about to be hidden, so they are first moved
        // directly under the form and noted as kept. Their old position does not matter, since
        // they are placed again below.
        foreach (var f in fields) if (f) { f!.transform.SetParent(form.transform, false); keep.Add(f.transform); }
        if (error) { error!.transform.SetParent(form.transform, false); keep.Add(error.transform); }
        // Only a direct child with this exact name is found; a form without one goes on without
        // the link.
        var forgot = form.transform.Find("Forgot password?");
        if (forgot is not null) keep.Add(forgot);
        // Must run before any new child is created, or the new ones would be hidden as well. The
        // old children are switched off, not destroyed, so references to them stay usable.
        foreach (var child in form.transform.Children()) if (!keep.Contains(child)) child.gameObject.SetActive(false);
        var img = form.GetComponent<Image>() ?? form.AddComponent<Image>();
        // As a raycast target, the card takes clicks that miss its controls instead of letting
        // them through to what lies behind.
        img.sprite = null; img.color = Navy; img.raycastTarget = true;
        var outline = form.GetComponent<Outline>() ?? form.AddComponent<Outline>();
        outline.effectColor = Gold; outline.effectDistance = new Vector2(2, -2);

        LocalizedText.Attach(Label(form.transform, "Auth title", "", 0.08f, 0.875f, 0.92f, 0.96f, 34, Cream, TextAlignment.Center),
            signup ? "Create your account" : "Welcome back", signup ? "Gumawa ng iyong account" : "Maligayang pagbabalik");
        LocalizedText.Attach(Label(form.transform, "Auth subtitle", "", 0.08f, 0.825f, 0.92f, 0.875f, 20, Subtitle, TextAlignment.Center),
            signup ? "Begin your Bantaro adventure." : "Log in to continue your adventure.",
            signup ? "Simulan ang iyong paglalakbay sa Bantaro." : "Pumasok upang ituloy ang iyong paglalakbay.");
        var labels = signup ? SignupLabels : LoginLabels;
        var placeholders = signup ? SignupPlaceholders : LoginPlaceholders;
        // Stops at the shorter list, so surplus fields get no label or styling.
        for (int i = 0; i < fields.Count && i < labels.Length; i++)
        {
            // Sign-up bottoms run 0.70, 0.56, 0.42, 0.28 and login's 0.60, 0.38. Each label takes
            // the 0.038 above its field: the last sign-up field ends at 0.36 and its label at
            // 0.398, clear of the field above at 0.42.
            float bottom = signup ? 0.70f - 0.14f * i : 0.60f - 0.22f * i;
            float top = bottom + (signup ? 0.08f : 0.105f);
            LocalizedText.Attach(Label(form.transform, "Field label " + i, "", 0.08f, top, 0.92f, top + 0.038f, 18, Cream, TextAlignment.Left), labels[i].en, labels[i].tl);
            bool password = signup ? i >= 2 : i == 1;
            // A null field is skipped, but its label has already been made and its row stays
            // reserved.
            if (fields[i]) StyleField(fields[i]!, bottom, top, placeholders[i].en, password);
            // Follows StyleField, which writes the English placeholder, so the localized text has
            // the last word.
            if (fields[i] && fields[i]!.placeholder is Text ph) LocalizedText.Attach(ph, placeholders[i].en, placeholders[i].tl);
        }
        if (error)
        {
            // Fits the gap between the last field and the main button: 0.205 to 0.28 on sign-up,
            // 0.295 to 0.38 on login.
            if (signup) Place(error!.rectTransform, 0.08f, 0.215f, 0.92f, 0.272f); else Place(error!.rectTransform, 0.08f, 0.30f, 0.92f, 0.373f);
            Typography(error, 18, ErrorColor);
            // Emptied but left active, so a message shows as soon as its text is set.
            error.text = "";
            error.gameObject.SetActive(true);
        }
        var primary = signup ? Action(form.transform, "Create account", 0.08f, 0.12f, 0.92f, 0.205f, true, "Gumawa ng account")
                             : Action(form.transform, "Log in", 0.08f, 0.20f, 0.92f, 0.295f, true, "Pumasok");
        primary.onClick.AddListener(submit);
        primary.gameObject.AddComponent<SubmitAction>(); // Enter in the form presses it
        // Login's button sits higher than sign-up's, leaving 0.015 to 0.095 free for the
        // forgotten-password link.
        var secondary = signup ? Action(form.transform, "Already registered? Log in", 0.08f, 0.025f, 0.92f, 0.105f, false, "May account na? Pumasok")
                               : Action(form.transform, "New here? Create an account", 0.08f, 0.10f, 0.92f, 0.19f, false, "Bago ka rito? Gumawa ng account");
        secondary.onClick.AddListener(switchForm);
        if (forgot is RectTransform frt)
        {
            Place(frt, 0.18f, 0.015f, 0.82f, 0.095f);
            if (frt.gameObject.GetComponent<Image>() is { } fi) { fi.sprite = null; fi.color = Clear; }
            foreach (var t in frt.GetComponentsInChildren<Text>(true)) LocalizedText.Attach(t, "Forgot password?", "Nakalimutan ang password?");
            foreach (var t in frt.GetComponentsInChildren<Text>(true)) Typography(t, 21, Gold);
        }
    }

    /// <summary>
    /// Takes the edges as left, bottom, right, top, each a fraction of the parent. Zero offsets pin
    /// the rectangle exactly to its anchors: 0.08 to 0.92 in a parent 500 wide covers 40 to 460.
    /// Resetting the scale drops any scaling the object had before.
    /// </summary>
    public static void Place(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.anchorMin = new Vector2(left, bottom);
        rt.anchorMax = new Vector2(right, top);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.localScale = Vector3.One;
    }

    public static RectTransform Rect(Transform parent, string name, float left, float bottom, float right, float top)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // A new object starts on the default layer, so it takes its parent's to be drawn and hit
        // by the same cameras.
        go.layer = parent.gameObject.layer;
        Place(rt, left, bottom, right, top);
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, float left, float bottom, float right, float top, float size, Color color, TextAlignment alignment)
    {
        var t = Rect(parent, name, left, bottom, right, top).gameObject.AddComponent<Text>();
        t.text = text;
        Typography(t, size, color);
        // Set after Typography, so this alignment holds whatever the shared style chose.
        t.alignment = alignment;
        return t;
    }

    public static void Typography(Text t, float size, Color color)
    {
        AboutBantaro.Style(t, size);
        // Style and colour follow the shared styling so that these values win.
        t.fontStyle = FontStyles.Normal;
        t.color = color;
    }

    /// <summary>A button named by its English text, its label in the player's language.</summary>
    public static Button Action(Transform parent, string text, float left, float bottom, float right, float top, bool primary, string? filipino = null)
    {
        // The English text is also the object's name, whatever language the label shows. Without a
        // Filipino text the label stays as given.
        var rt = Rect(parent, text, left, bottom, right, top);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = primary ? Gold : Clear;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(rt, "Label", text, 0.03f, 0.06f, 0.97f, 0.94f, primary ? 25 : 21, primary ? Navy : Cream, TextAlignment.Center);
        if (filipino is not null) LocalizedText.Attach(label, text, filipino);
        return b;
    }

    public static void StyleField(InputField field, float bottom, float top, string placeholder, bool password)
    {
        field.gameObject.SetActive(true);
        Place((RectTransform)field.transform, 0.08f, bottom, 0.92f, top);
        if (field.GetComponent<Image>() is { } img) { img.sprite = null; img.type = Image.Type.Simple; img.color = Cream; field.targetGraphic = img; }
        foreach (var s in field.GetComponents<Shadow>()) s.enabled = false;
        // Password text ends at 0.82 because the eye button starts at 0.84; other fields use
        // nearly the full width.
        float r = password ? 0.82f : 0.965f;
        if (field.textComponent)
        {
            StyleLegacy(field.textComponent!, Typed);
            Place(field.textComponent!.rectTransform, 0.035f, 0.08f, r, 0.92f);
        }
        if (field.placeholder is Text ph)
        {
            ph.text = placeholder;
            StyleLegacy(ph, PlaceholderColor);
            Place(ph.rectTransform, 0.035f, 0.08f, r, 0.92f);
        }
        if (!password) return;
        field.inputType = InputField.InputType.Password;
        field.asteriskChar = '*';
        // Redraws the text already in the field, so characters present before the type changed are
        // masked too.
        field.ForceLabelUpdate();
        // Hides the form's earlier toggle so that the field does not show two.
        if (field.transform.Find("Password Toggle") is { } old) old.gameObject.SetActive(false);
        var vis = Rect(field.transform, "Password visibility", 0.84f, 0, 1, 1);
        var vimg = vis.gameObject.AddComponent<Image>();
        vimg.color = Clear;
        var button = vis.gameObject.AddComponent<Button>();
        button.targetGraphic = vimg;
        var eyeRt = Rect(vis, "Eye icon", 0.15f, 0.15f, 0.85f, 0.85f);
        var eye = eyeRt.gameObject.AddComponent<PasswordEyeIcon>();
        eye.color = Navy;
        eye.field = field;
        // Leaves clicks to the button's transparent image, which is larger than the icon.
        eye.raycastTarget = false;
        button.onClick.AddListener(() =>
        {
            // Flips between masked and plain. The label must be redrawn for the new type, and the
            // icon is marked for redrawing only after the type has changed.
            field.inputType = field.inputType == InputField.InputType.Password ? InputField.InputType.Standard : InputField.InputType.Password;
            field.ForceLabelUpdate();
            eye.SetVerticesDirty();
        });
    }

    public static void StyleLegacy(Text t, Color color)
    {
        t.font = null;
        t.fontSize = 23; t.fontSizeMax = 23; t.fontSizeMin = 15;
        // Text starts from 23 and shrinks to no less than 15 when it is too long for the field.
        t.enableAutoSizing = true;
        t.fontStyle = FontStyles.Normal;
        t.alignment = TextAlignment.Left;
        t.color = color;
        // With markup off, typed characters such as "<b>" appear as they are instead of being read
        // as tags.
        t.richText = false;
        foreach (var s in t.GetComponents<Shadow>()) s.enabled = false;
    }
}
