/*
 * Turns an existing log-out warning object into a styled card while keeping the object and its
 * Warning component. Apply hides the old children, gives the object its own sorted canvas, then
 * builds backdrop, card, title, message and buttons through Label and MakeButton. The new message
 * label is handed to the warning's tmptext, so text written there appears in the card. The child
 * named "Logout dialog" doubles as the mark that the work is done.
 */
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>Rebuilds the log-out dialog once into a card with a title, the message and two buttons.</summary>
public static class LogoutDialogStyle
{
    public const int SortingOrder = 2100;

    public static void Apply(Warning? warning, ButtonStart? controller)
    {
        if (!warning) return;
        var dialog = warning!.gameObject;
        // A second call stops here and changes nothing, so the buttons act only if the controller
        // is passed on the call that builds the card.
        if (dialog.transform.Find("Logout dialog") is not null) return;
        // The old children are hidden before the new panel is added; run later, this loop would
        // switch off the panel as well.
        foreach (var child in dialog.transform.Children()) child.gameObject.SetActive(false);
        var canvas = dialog.GetComponent<Canvas>() ?? dialog.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        if (dialog.GetComponent<GraphicRaycaster>() is null) dialog.AddComponent<GraphicRaycaster>();
        if (dialog.transform is RectTransform drt) UiBuild.Anchor(drt, 0, 0, 1, 1);
        var full = UiBuild.Rect("Logout dialog", dialog.transform);
        UiBuild.Image(full, new Color(0, 0, 0, 0.65f));
        var card = UiBuild.Rect("Card", full, 0.20f, 0.21f, 0.80f, 0.79f);
        UiBuild.Image(card, MenuPalette.Navy);
        var o = card.gameObject.AddComponent<Outline>(); o.effectColor = MenuPalette.Gold; o.effectDistance = new System.Numerics.Vector2(1, -1);
        var title = LocalizedText.Attach(Label(card, "Log out?", 32, 0.07f, 0.76f, 0.93f, 0.93f), "Log out?", "Lalabas na?");
        title.color = MenuPalette.Gold;
        // The message starts empty and, unlike the title and the buttons, gets no LocalizedText,
        // so its language is up to whoever writes tmptext.
        warning.tmptext = Label(card, "", 23, 0.07f, 0.29f, 0.93f, 0.71f);
        var stay = MakeButton(card, "Stay signed in", 0.07f, 0.08f, 0.48f, 0.23f, false);
        // The label is searched for with inactive objects included, so it is found even while the
        // dialog is switched off.
        LocalizedText.Attach(stay.GetComponentInChildren<Text>(true)!, "Stay signed in", "Manatiling nakapasok");
        var leave = MakeButton(card, "Log out", 0.52f, 0.08f, 0.93f, 0.23f, true);
        LocalizedText.Attach(leave.GetComponentInChildren<Text>(true)!, "Log out", "Lumabas");
        if (controller)
        {
            stay.onClick.AddListener(() => controller!.no(dialog));
            leave.onClick.AddListener(() => controller!.logoutYes(dialog));
        }
    }

    private static Text Label(RectTransform parent, string text, float size, float x0, float y0, float x1, float y1)
    {
        var rt = UiBuild.Rect("Label", parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Text>();
        AboutBantaro.Style(t, size);
        t.alignment = TextAlignment.MidlineLeft;
        t.text = text;
        return t;
    }

    private static Button MakeButton(RectTransform parent, string text, float x0, float y0, float x1, float y1, bool primary)
    {
        var rt = UiBuild.Rect(text, parent, x0, y0, x1, y1);
        var img = UiBuild.Image(rt, primary ? MenuPalette.Gold : MenuPalette.ButtonSurface);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(rt, text, 22, 0.04f, 0.05f, 0.96f, 0.95f);
        label.alignment = TextAlignment.Center;
        if (primary) label.color = MenuPalette.CardSurface;
        return b;
    }
}
