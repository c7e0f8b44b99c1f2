/*
 * Rearranges an existing settings panel into a two-card layout, reusing its account controls and
 * hiding its old toggles behind new buttons. Create adds the component once per panel and runs
 * Build, which finds the old parts, moves the kept ones under the background and adds labels and
 * buttons around them. The hidden toggles still hold the music, sound and language choices: the
 * new buttons flip them, and Update copies their state into the value labels. Update also watches
 * the e-mail verification state and moves the account rows when it changes. Positions are
 * fractions of the parent, with y rising from the bottom.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// Rebuilds the editor's settings panel into two cards: sound and language on the left, the account and cloud
/// save on the right, and a bottom row with About, Edit Controls and Log out, in the player's language.
/// </summary>
public class SettingsPanelStyle : Behaviour
{
    public static readonly Color Navy = MenuPalette.Navy;
    public static readonly Color Gold = MenuPalette.Gold;
    public static readonly Color Cream = MenuPalette.Cream;

    /// <summary>
    /// Object names that are looked up exactly and serve as keys of accountControls. Build hides
    /// direct children of the background whose name is not listed, so a new account control must be
    /// added here and given a Place call.
    /// </summary>
    public static readonly string[] KeptControls =
        { "Account email", "Verification badge", "Resend verification", "Check status", "Email notice", "SyncNowButton", "SyncStatusText", "About Bantaro", "log out" };

    public Toggle? music;
    public Toggle? sfx;
    public Toggle? language;
    public Text? musicValue;
    public Text? sfxValue;
    public Text? languageValue;
    public Text? antiAliasingValue;
    internal Dictionary<string, RectTransform>? accountControls;
    /// <summary>
    /// Null until the first Update, so that the first comparison differs from both true and false
    /// and the rows are laid out for the real state.
    /// </summary>
    internal bool? accountVerified;

    /// <summary>Edit Controls: the joystick layout editor with the HUD mock-up, over this card.</summary>
    internal static void OpenControlsEditor(GameObject panel) => JoystickEditor.Open(panel, true);

    public static void Create(GameObject? settings)
    {
        // The component itself marks the panel as done, so calling Create again changes nothing.
        if (!settings || settings!.GetComponent<SettingsPanelStyle>() is not null) return;
        settings.AddComponent<SettingsPanelStyle>().Build();
    }

    private void Build()
    {
        var panel = gameObject;
        // Where several objects share the name, the last in hierarchy order is used. Without one,
        // Build leaves the panel as it was, the fields stay null and Update's checks skip them.
        var bg = panel.GetComponentsInChildren<RectTransform>(true).LastOrDefault(r => r.gameObject.name == "Settings bg");
        if (bg is null) return;
        var toggles = panel.GetComponentsInChildren<Toggle>(true);
        // The toggles are looked up before they are hidden. They stay referenced while inactive,
        // since Flip and Update work on them directly.
        music = toggles.FirstOrDefault(t => t.gameObject.name == "Music");
        sfx = toggles.FirstOrDefault(t => t.gameObject.name == "SFX");
        language = toggles.FirstOrDefault(t => t.gameObject.name == "Language");
        accountControls = new Dictionary<string, RectTransform>();
        foreach (var rt in panel.GetComponentsInChildren<RectTransform>(true))
            if (KeptControls.Contains(rt.gameObject.name)) accountControls[rt.gameObject.name] = rt;
        // The kept controls move directly under the background before the hiding loops run; left
        // inside an old group, they would vanish with it.
        foreach (var rt in accountControls.Values) rt.SetParent(bg, false);
        // The background must be a direct child of the panel, or hiding the panel's other children
        // could hide it too.
        if (bg.parent != panel.transform) bg.SetParent(panel.transform, false);
        foreach (Transform child in panel.transform.Children()) if (child != bg) child.gameObject.SetActive(false);
        foreach (Transform child in bg.Children()) if (!KeptControls.Contains(child.gameObject.name)) child.gameObject.SetActive(false);

        if (panel.transform is RectTransform prt) UiBuild.Anchor(prt, 0.10f, 0.06f, 0.90f, 0.94f);
        UiBuild.Anchor(bg, 0, 0, 1, 1);
        bg.gameObject.SetActive(true);
        if (panel.transform is RectTransform) Surface(panel, Navy);
        Surface(bg.gameObject, Navy);
        var outline = bg.gameObject.GetComponent<Outline>() ?? bg.gameObject.AddComponent<Outline>();
        outline.effectColor = Gold; outline.effectDistance = new Vector2(2, -2);

        Label(bg, "Settings", 34, 0.05f, 0.875f, 0.70f, 0.97f, "Mga Setting");
        // MakeButton gives its buttons one shared object name, so this one is renamed to be told
        // apart.
        MakeButton(bg, "X", 0.89f, 0.88f, 0.97f, 0.97f, () => panel.SetActive(false)).gameObject.name = "Close settings";
        var right = UiBuild.Rect("Account card", bg, 0.46f, 0.16f, 0.955f, 0.85f);
        UiBuild.Image(right, MenuPalette.CardSurface);
        var left = UiBuild.Rect("Preferences card", bg, 0.045f, 0.16f, 0.44f, 0.85f);
        UiBuild.Image(left, MenuPalette.CardSurface);
        // Later siblings draw on top. The kept controls and the title were parented before the
        // cards, so the cards are sent to the back: right first, then left, which ends as left 0
        // and right 1.
        right.SetAsFirstSibling();
        left.SetAsFirstSibling();
        Label(bg, "SOUND & LANGUAGE", 19, 0.07f, 0.76f, 0.42f, 0.83f, "TUNOG AT WIKA").color = Gold;
        Label(bg, "Music", 23, 0.07f, 0.63f, 0.27f, 0.72f, "Musika");
        Label(bg, "Sound effects", 22, 0.07f, 0.50f, 0.27f, 0.59f, "Mga epekto ng tunog");
        // "ON" and "English" are starting texts; Update replaces them with the toggles' real
        // state.
        musicValue = ValueLabel(MakeButton(bg, "ON", 0.29f, 0.63f, 0.415f, 0.72f, () => Flip(music)));
        sfxValue = ValueLabel(MakeButton(bg, "ON", 0.29f, 0.50f, 0.415f, 0.59f, () => Flip(sfx)));
        Label(bg, "Language", 22, 0.07f, 0.39f, 0.40f, 0.45f, "Wika");
        languageValue = ValueLabel(MakeButton(bg, "English", 0.07f, 0.30f, 0.415f, 0.38f, () => Flip(language)));
        // The anti-aliasing row sits above the bottom row, which the desktop's window row takes.
        Label(bg, "Anti-aliasing", 20, 0.07f, 0.235f, 0.27f, 0.29f, "Pagpapakinis ng gilid");
        // The click reads the current sample count and stores the one NextAntiAliasing returns;
        // the label follows through Update.
        antiAliasingValue = ValueLabel(MakeButton(bg, AntiAliasingText(QualitySettings.antiAliasing), 0.29f, 0.235f, 0.415f, 0.29f,
            () => QualitySettings.antiAliasing = QualitySettings.NextAntiAliasing(QualitySettings.antiAliasing)));
        Label(bg, "ACCOUNT & CLOUD SAVE", 19, 0.49f, 0.76f, 0.93f, 0.83f, "ACCOUNT AT TALA SA CLOUD").color = Gold;
        Place("Account email", 0.49f, 0.68f, 0.93f, 0.75f);
        Place("Verification badge", 0.49f, 0.61f, 0.93f, 0.67f);
        Place("Resend verification", 0.49f, 0.54f, 0.745f, 0.625f);
        Place("Check status", 0.76f, 0.54f, 0.93f, 0.625f);
        // A provisional layout for an unverified account. accountVerified stays null, so the next
        // Update places the rows again for the real state.
        PlaceAccountRows(false);
        Place("About Bantaro", 0.05f, 0.035f, 0.32f, 0.13f);
        MakeButton(bg, "Edit Controls", 0.35f, 0.035f, 0.65f, 0.13f, () => OpenControlsEditor(panel), "Ayusin ang mga kontrol");
        Place("log out", 0.70f, 0.035f, 0.95f, 0.13f);

        // Gives the kept buttons one flat look. The sync button's gold and the log-out label come
        // after this loop, which would otherwise overwrite the gold and restyle the new label.
        foreach (var rt in accountControls.Values)
        {
            if (rt.gameObject.GetComponent<Button>() is { } b)
            {
                var img = rt.gameObject.GetComponent<Image>() ?? rt.gameObject.AddComponent<Image>();
                img.sprite = null; img.color = MenuPalette.ButtonSurface;
                b.targetGraphic = img;
            }
            foreach (var t in rt.GetComponentsInChildren<Text>(true)) TextStyle(t, 20);
        }
        if (accountControls.TryGetValue("SyncNowButton", out var sync))
        {
            var img = sync.gameObject.GetComponent<Image>() ?? sync.gameObject.AddComponent<Image>();
            img.color = Gold;
            if (sync.gameObject.GetComponent<Button>() is { } b)
            {
                var colors = ColorBlock.defaultColorBlock;
                // Full alpha keeps the disabled sync button solid: the gold darkens instead of
                // turning see-through.
                colors.disabledColor = new Color(0.7f, 0.7f, 0.7f, 1);
                b.colors = colors;
            }
            foreach (var t in sync.GetComponentsInChildren<Text>(true)) t.color = Navy;
        }
        if (accountControls.TryGetValue("log out", out var logout))
        {
            // The old caption is hidden before the translated one is added, or the new label would
            // be switched off as well.
            foreach (Transform c in logout.Children()) c.gameObject.SetActive(false);
            Label(logout, "Log out", 22, 0.04f, 0.04f, 0.96f, 0.96f, "Lumabas");
        }
    }

    private void Place(string name, float x0, float y0, float x1, float y1)
    {
        // A control the panel lacks is skipped. One that exists is also activated, so placing it
        // shows it even if it was hidden before.
        if (accountControls is null || !accountControls.TryGetValue(name, out var rt)) return;
        UiBuild.Anchor(rt, x0, y0, x1, y1);
        rt.gameObject.SetActive(true);
    }

    private void PlaceAccountRows(bool verified)
    {
        // Unverified, the notice ends at 0.525, just below the resend row that starts at 0.54.
        // Verified, the rows move up and the sync button grows from 0.09 to 0.11 of the height.
        if (verified)
        {
            Place("Email notice", 0.50f, 0.46f, 0.92f, 0.58f);
            Place("SyncNowButton", 0.51f, 0.32f, 0.91f, 0.43f);
            Place("SyncStatusText", 0.49f, 0.175f, 0.93f, 0.29f);
        }
        else
        {
            Place("Email notice", 0.50f, 0.38f, 0.92f, 0.525f);
            Place("SyncNowButton", 0.51f, 0.28f, 0.91f, 0.37f);
            Place("SyncStatusText", 0.49f, 0.175f, 0.93f, 0.275f);
        }
    }

    protected override void Update()
    {
        // A missing FirebaseManager counts as unverified.
        bool verified = FirebaseManager.Instance && FirebaseManager.Instance!.IsEmailVerified;
        // The rows are placed only on a change, so a row that is hidden elsewhere is not switched
        // back on each frame.
        if (accountControls is not null && accountVerified != verified)
        {
            accountVerified = verified;
            PlaceAccountRows(verified);
        }
        // The labels are read back from the toggles instead of being set by the click, so a change
        // made elsewhere shows too. A missing toggle reads as OFF, and a missing language toggle
        // as Filipino.
        if (musicValue) musicValue!.text = OnOff(music && music!.isOn);
        if (sfxValue) sfxValue!.text = OnOff(sfx && sfx!.isOn);
        if (languageValue) languageValue!.text = language && language!.isOn ? "English" : "Filipino";
        if (antiAliasingValue) antiAliasingValue!.text = AntiAliasingText(QualitySettings.antiAliasing);
    }

    /// <summary>
    /// The language is picked at each call, so the words change on the next Update after a switch.
    /// </summary>
    private static string OnOff(bool on) => on ? GameLanguage.Pick("ON", "BUKAS") : GameLanguage.Pick("OFF", "SARADO");
    /// <summary>"OFF", "2x" or "4x".</summary>
    internal static string AntiAliasingText(int samples) => samples < 2 ? GameLanguage.Pick("OFF", "SARADO") : samples + "x";

    /// <summary>
    /// Works on a hidden toggle as well; a missing one is ignored.
    /// </summary>
    private static void Flip(Toggle? toggle) { if (toggle) toggle!.isOn = !toggle.isOn; }

    private static void Surface(GameObject go, Color color)
    {
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        // Clearing the sprite and the image type leaves a plain rectangle of the given colour,
        // whatever artwork the object had.
        img.sprite = null;
        img.type = Image.Type.Simple;
        img.color = color;
    }

    internal static void TextStyle(Text t, float size)
    {
        AboutBantaro.Style(t, size);
        // Set after the shared style, so the settings text is not bold or italic whatever that
        // style chose.
        t.fontStyle = Bantaro.Platform.Text.FontStyles.Normal;
    }

    // A label named by its English text; with a Filipino text it shows the player's language.
    internal static Text Label(RectTransform parent, string text, float size, float x0, float y0, float x1, float y1, string? filipino = null)
    {
        var rt = UiBuild.Rect(text, parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Text>();
        TextStyle(t, size);
        t.text = text;
        // Value labels pass no Filipino text, because Update writes their words itself.
        if (filipino is not null) LocalizedText.Attach(t, text, filipino);
        return t;
    }

    internal static Button MakeButton(RectTransform parent, string text, float x0, float y0, float x1, float y1, Action click, string? filipino = null)
    {
        var rt = UiBuild.Rect("Settings action", parent, x0, y0, x1, y1);
        var img = UiBuild.Image(rt, MenuPalette.ButtonSurface);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(click);
        Label(rt, text, 22, 0.03f, 0.04f, 0.97f, 0.96f, filipino);
        return b;
    }

    /// <summary>
    /// Relies on MakeButton having added a label; a button without any text would throw here.
    /// </summary>
    internal static Text ValueLabel(Button b) => b.GetComponentsInChildren<Text>(true)[0];
}
