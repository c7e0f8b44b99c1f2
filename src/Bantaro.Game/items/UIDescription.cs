/*
 * Fills an item details panel from the values passed to the ShowDescription overloads and clears
 * it through ResetDescription. The overloads with a price build two tab buttons on first use,
 * store the info and stats texts, and let the tabs swap them in the one description text; the
 * plain overload writes that text directly. ConfigureScrollReader rearranges the same widgets into
 * a paper card, and from then on a non-null readerPanel is the switch for reader behaviour in the
 * plain overload, SetReaderPaperPart, StylePaperIcon and LateUpdate. Showing and configuring run
 * EnsureInitialized first, so either may come before Awake.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The item details panel of every item screen: icon, name and description, and for the shop a price with an
/// INFO / STATS tab pair. The found-papers view turns it once into a parchment reader. It only shows what it
/// is given and never touches the player record.
/// </summary>
public class UIDescription : Behaviour
{
    public static readonly Color ActiveTab = new(0.39f, 0.35f, 0.72f, 1f);
    public static readonly Color InactiveTab = new(0.2f, 0.22f, 0.27f, 1f);
    public const string RestoredPaperPrefix = "restored-paper:";
    public const string ParchmentSprite = "Sprite/Parchment";

    public GameObject? Container;
    public Image? ItemImage;
    public Image? backgroundimage;
    public Text? Itemname;
    public Text? description;
    public Text? priceText;
    /// <summary>
    /// statsui and descriptionui are swapped by the toggles wired in Start; the INFO / STATS
    /// buttons leave them alone and change the text of description instead.
    /// </summary>
    public GameObject? statsui;
    public GameObject? descriptionui;
    public List<Toggle> toggle = new();

    /// <summary>
    /// The two texts behind the tabs. They must be set before ShowInfoTab or ShowStatsTab runs,
    /// because those methods read them rather than taking arguments.
    /// </summary>
    public string currentInfo = "";
    public string currentStats = "";
    public Button? infoTabButton;
    public Button? statsTabButton;
    public bool initialized;
    public RectTransform? readerOverlay;
    /// <summary>
    /// Non-null only after ConfigureScrollReader found both an overlay and a Container; the other
    /// methods test it to tell reader mode from the ordinary panel.
    /// </summary>
    public RectTransform? readerPanel;
    public ScrollRect? readerScroll;
    /// <summary>
    /// Read by FitReader on each fit, so it has to be updated before the card is measured again.
    /// </summary>
    public bool readerIsFragment;

    public GameObject? DetailsContainer => Container;

    protected override void Awake() => EnsureInitialized();

    protected override void Start()
    {
        foreach (var t in toggle)
        {
            if (!t) continue;
            // The name is captured once here, so renaming a toggle's object after Start does not
            // change which panel it opens.
            var name = t.gameObject.name;
            t.onValueChanged.AddListener(on =>
            {
                // A toggle group raises the event for the toggle going off as well. Only the one
                // going on acts, and it sets both panels itself.
                if (!on) return;
                if (name == "Description") { SetActive(descriptionui, true); SetActive(statsui, false); }
                else if (name == "Stats") { SetActive(statsui, true); SetActive(descriptionui, false); }
            });
        }
    }

    private void EnsureInitialized()
    {
        // The flag is set before the reset and checked on each call, so an Awake that runs after
        // the first ShowDescription does not hide and empty the panel just filled.
        if (initialized) return;
        initialized = true;
        ResetDescription();
        if (ItemImage) ItemImage!.preserveAspect = true;
    }

    /// <summary>The shop form: price, rarity tint and the INFO / STATS tabs.</summary>
    public void ShowDescription(Sprite? Itemimage, string? Itemname, string? itemdescription, int price, int rararity, string? itemStats)
    {
        EnsureInitialized();
        SetActive(Container, true);
        // Must precede the use of statsTabButton below, since the first call is what creates it.
        EnsureTabs();
        ShowIcon(Itemimage);
        if (this.Itemname) this.Itemname!.text = Itemname ?? "";
        // Blank text gets a fallback here, while blank stats hide the STATS tab two lines on, so
        // its own fallback text shows only if ShowStatsTab is called directly.
        currentInfo = string.IsNullOrWhiteSpace(itemdescription) ? "No information available." : itemdescription!;
        currentStats = itemStats ?? "";
        if (statsTabButton) statsTabButton!.gameObject.SetActive(!string.IsNullOrWhiteSpace(currentStats));
        // Each item opens on INFO, even if STATS was selected for the previous one; this call also
        // writes currentInfo to the screen.
        ShowInfoTab();
        if (priceText) priceText!.text = price.ToString(CultureInfo.InvariantCulture);
        if (backgroundimage) backgroundimage!.color = ItemUi.RarityColor(rararity);
    }

    public void ShowDescription(Sprite? Itemimage, string? Itemname, string? itemdescription, int price, int rararity)
        => ShowDescription(Itemimage, Itemname, itemdescription, price, rararity, null);

    /// <summary>The plain form of the inventory and the found-papers views.</summary>
    public void ShowDescription(Sprite? Itemimage, string? Itemname, string? itemdescription, int rararity)
    {
        EnsureInitialized();
        SetActive(Container, true);
        ShowIcon(Itemimage);
        if (this.Itemname) this.Itemname!.text = Itemname ?? "";
        if (description) description!.text = itemdescription ?? "";
        // In reader mode the card keeps its parchment look, so the rarity is ignored; the card is
        // fitted before scrolling because its size decides how the text wraps.
        if (readerPanel)
        {
            FitReader();
            ScrollToTop();
        }
        else if (backgroundimage) backgroundimage!.color = ItemUi.RarityColor(rararity);
    }

    public void ResetDescription()
    {
        // The tab buttons are children of Container and disappear with it. Tabs and reader layout
        // are kept, so the next ShowDescription reuses them.
        SetActive(Container, false);
        if (ItemImage) ItemImage!.gameObject.SetActive(false);
        if (Itemname) Itemname!.text = "";
        if (description) description!.text = "";
        currentInfo = "";
        currentStats = "";
    }

    public void CloseDescription() => ResetDescription();

    public void ShowInfoTab()
    {
        // Both tabs write to the same text object, so the colour is set again on each switch along
        // with the content.
        if (description) { description!.color = Color.white; description.text = currentInfo; }
        Tint(infoTabButton, ActiveTab);
        Tint(statsTabButton, InactiveTab);
        ScrollToTop();
    }

    public void ShowStatsTab()
    {
        if (description)
        {
            description!.color = Color.white;
            description.text = string.IsNullOrWhiteSpace(currentStats) ? "No stats available for this item." : FormatStatsForGameUI(currentStats);
        }
        Tint(statsTabButton, ActiveTab);
        Tint(infoTabButton, InactiveTab);
        ScrollToTop();
    }

    /// <summary>The rich-text form of a stats text: one line per stat, a short capitalised label and the value in yellow.</summary>
    public static string FormatStatsForGameUI(string? rawStats)
    {
        // "Damage: 12" becomes the label DMG with 12 in yellow. Null input yields just the opening
        // and closing line-height tags.
        var sb = new StringBuilder("<line-height=132%>");
        foreach (var raw in (rawStats ?? "").Split('\n', '\r'))
        {
            // Splitting on both characters turns "\r\n" into an extra empty piece, which is
            // dropped here.
            if (raw.Length == 0) continue;
            var line = raw.Trim();
            // Only the first colon separates, so "Time: 1:30" keeps "1:30" as its value. A line
            // without a colon is all label and gets no value part.
            int colon = line.IndexOf(':');
            string label = colon < 0 ? line : line[..colon].Trim();
            string value = colon < 0 ? "" : line[(colon + 1)..].Trim();
            sb.Append("<nobr><color=#B9B2FFFF><b>> </b></color><color=#FFFFFFFF><size=76%><b>")
              .Append(ShortStatLabel(label).ToUpperInvariant())
              .Append("</b></size></color>");
            if (value.Length > 0) sb.Append("  <color=#FFE36EFF><b>").Append(value).Append("</b></color>");
            sb.Append("</nobr>\n");
        }
        return sb.Append("</line-height>").ToString();
    }

    /// <summary>
    /// Matching ignores case and outer spaces; an unknown label comes back as it was passed, and
    /// null as an empty string. FormatStatsForGameUI upper-cases the result, so "Move SPD" appears
    /// as "MOVE SPD".
    /// </summary>
    public static string ShortStatLabel(string? label) => (label ?? "").Trim().ToLowerInvariant() switch
    {
        "damage" => "DMG",
        "health" => "HP",
        "defense" => "DEF",
        "move speed" => "Move SPD",
        "critical damage" => "Crit DMG",
        "critical rate" => "Crit Rate",
        "category" => "Class",
        _ => label ?? "",
    };

    /// <summary>Whether a paper is one third of a three-piece sheet.</summary>
    public static bool IsFragment(Finadables? item) =>
        item is not null && !string.IsNullOrEmpty(item.paperGroup) && item.paperParts == 3 && item.paperPart is >= 1 and <= 3;

    // ---- the paper reader ----

    public void ConfigureScrollReader(GameObject? overlay)
    {
        // Runs first because it hides Container and clears the texts; a later first call would do
        // that to a configured reader.
        EnsureInitialized();
        readerOverlay = overlay ? overlay!.transform as RectTransform : null;
        readerPanel = Container ? Container!.transform as RectTransform : null;
        // Both fields are cleared together, so a half-found setup leaves the panel in its ordinary
        // mode.
        if (!readerOverlay || !readerPanel) { readerOverlay = null; readerPanel = null; return; }

        readerOverlay!.localScale = Vector3.One;
        if (overlay!.GetComponent<Canvas>() is { } canvas && canvas)
        {
            canvas.sortingOrder = 100;
            if (overlay.GetComponent<CanvasScaler>() is { } scaler && scaler)
            {
                scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = new Vector2(1280, 720);
                scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
                scaler.matchWidthOrHeight = 0.5f;
            }
        }
        // The card moves under the overlay first; icon, name, scroll area and buttons are then
        // parented to the card and placed as fractions of it.
        Fit(readerPanel, readerOverlay, 0, 0, 1, 1);
        if (readerPanel!.GetComponent<Image>() is { } card && card)
        {
            if (!card.sprite) card.sprite = Resources.Load<Sprite>(ParchmentSprite);
            card.color = Color.white;
            card.type = Image.Type.Simple;
        }
        if (backgroundimage) backgroundimage!.gameObject.SetActive(false);
        // Inactive parents are included because Container may still be hidden at this point.
        readerScroll = description ? description!.GetComponentInParent<ScrollRect>(true) : null;

        if (ItemImage) { Fit(ItemImage!.rectTransform, readerPanel, 0.22f, 0.77f, 0.32f, 0.91f); ItemImage.preserveAspect = true; }
        if (Itemname) Fit(Itemname!.rectTransform, readerPanel, 0.34f, 0.77f, 0.77f, 0.91f);
        ReaderStyle(Itemname, 30);
        ReaderStyle(description, 24);
        // ReaderStyle has just switched auto sizing off and aligned the text top left, so the
        // title's own settings must come after it: it shrinks from 30 down to 18 when the name is
        // long.
        if (Itemname)
        {
            Itemname!.alignment = TextAlignment.Left;
            Itemname.enableAutoSizing = true;
            Itemname.fontSizeMin = 18;
            Itemname.fontSizeMax = 30;
        }
        if (readerScroll)
        {
            var scroll = readerScroll!;
            Fit((RectTransform)scroll.transform, readerPanel, 0.23f, 0.16f, 0.77f, 0.74f);
            scroll.horizontal = false;
            scroll.vertical = true;
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.scrollSensitivity = 30;
            // The bars are hidden through these references before the references are cleared; in
            // the other order there would be nothing left to hide.
            if (scroll.verticalScrollbar) scroll.verticalScrollbar!.gameObject.SetActive(false);
            if (scroll.horizontalScrollbar) scroll.horizontalScrollbar!.gameObject.SetActive(false);
            scroll.verticalScrollbar = null;
            scroll.horizontalScrollbar = null;
            if (scroll.GetComponent<Image>() is { } bg && bg) bg.color = new Color(0, 0, 0, 0);
            var viewport = scroll.viewport;
            if (viewport) Fit(viewport, (RectTransform)scroll.transform, 0, 0, 1, 1);
            if (description && viewport)
            {
                var d = description!.rectTransform;
                // The description becomes the scroll content itself: stretched along the
                // viewport's top edge with its pivot there, and as tall as its text through the
                // fitter, so long text grows downwards.
                Fit(d, viewport!, 0, 1, 1, 1);
                d.pivot = new Vector2(0.5f, 1);
                // Safe to hide the old content only now that the description has been moved out of
                // it to the viewport; before that, the text would vanish with it.
                if (scroll.content && scroll.content != d) scroll.content!.gameObject.SetActive(false);
                scroll.content = d;
                var fitter = d.GetComponent<ContentSizeFitter>() ?? d.gameObject.AddComponent<ContentSizeFitter>();
                fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
                fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            }
        }
        foreach (var b in overlay.GetComponentsInChildren<Button>(true))
        {
            // Buttons already on the card keep their place; those elsewhere in the overlay move to
            // its upper right corner and are drawn last, above the other children.
            if (b.transform.IsChildOf(readerPanel)) continue;
            Fit((RectTransform)b.transform, readerPanel, 0.87f, 0.84f, 0.94f, 0.94f);
            if (b.image) b.image!.preserveAspect = true;
            b.transform.SetAsLastSibling();
        }
        // Runs after all the re-parenting, so that the pieces to keep are already direct children
        // of the card. Anything else is hidden unless it has a button on it or below it.
        for (int i = 0; i < readerPanel.childCount; i++)
        {
            var c = readerPanel.GetChild(i);
            bool keep = (ItemImage && c == ItemImage!.transform) || (Itemname && c == Itemname!.transform)
                || (readerScroll && c == readerScroll!.transform) || c.GetComponentInChildren<Button>(true) is not null;
            if (!keep) c.gameObject.SetActive(false);
        }
        readerPanel.SetAsLastSibling();
    }

    public void SetReaderPaperPart(Finadables? item)
    {
        // Does nothing until ConfigureScrollReader has succeeded. A ShowDescription call made
        // afterwards sets the icon's sprite again and so undoes the parchment chosen by
        // StylePaperIcon.
        if (!readerPanel || readerPanel!.GetComponent<Image>() is not { } card || !card) return;
        readerIsFragment = IsFragment(item);
        // Part 0 stands for a whole sheet. IsFragment is true only for a non-null item, which
        // makes the item access valid.
        TornPaperMesh.SetPart(card, readerIsFragment ? item!.paperPart : 0);
        StylePaperIcon(ItemImage, item);
        // A fragment's header sits lower, at 0.72 to 0.85 of the card height instead of 0.77 to
        // 0.91, and the scroll area's top drops from 0.74 to 0.69 to stay below it.
        float top = readerIsFragment ? 0.85f : 0.91f, bottom = readerIsFragment ? 0.72f : 0.77f;
        if (ItemImage) Fit(ItemImage!.rectTransform, readerPanel, 0.22f, bottom, 0.32f, top);
        if (Itemname) Fit(Itemname!.rectTransform, readerPanel, 0.34f, bottom, 0.77f, top);
        if (readerScroll) Fit((RectTransform)readerScroll!.transform, readerPanel, 0.23f, 0.16f, 0.77f, readerIsFragment ? 0.69f : 0.74f);
        FitReader();
    }

    public void StylePaperIcon(Image? icon, Finadables? item)
    {
        // The reader card supplies the sprite, so icons can be styled only after the reader is
        // configured.
        if (!icon || !readerPanel) return;
        bool fragment = IsFragment(item);
        bool restored = item?.ItemID is { } id && id.StartsWith(RestoredPaperPrefix, StringComparison.Ordinal);
        if ((fragment || restored) && readerPanel!.GetComponent<Image>() is { } card && card) icon!.sprite = card.sprite;
        // Called for whole papers too, with part 0, so an icon reused after a fragment does not
        // keep that fragment's part number.
        TornPaperMesh.SetPart(icon, fragment ? item!.paperPart : 0);
    }

    /// <summary>The reader card's size for a safe area and canvas scale: 92 % of the width up to 940, 94 % (80 % for a fragment) of the height.</summary>
    public static Vector2 ReaderSize(Rect safeArea, float scale, bool fragment)
    {
        // The floor prevents division by zero. A 1280 x 720 safe area at scale 1 gives 1177.6
        // wide, capped to 940, and 676.8 high, or 576 for a fragment.
        scale = MathF.Max(0.01f, scale);
        return new Vector2(MathF.Min(safeArea.width / scale * 0.92f, 940f), safeArea.height / scale * (fragment ? 0.80f : 0.94f));
    }

    protected override void LateUpdate()
    {
        // Refits each frame while visible, which follows changes of safe area or canvas scale;
        // sizes or positions set on the card elsewhere are overwritten.
        if (readerPanel && readerPanel!.gameObject.activeInHierarchy) FitReader();
    }

    private void FitReader()
    {
        if (!readerPanel) return;
        var canvas = readerOverlay ? readerOverlay!.GetComponent<Canvas>() : null;
        float scale = canvas ? MathF.Max(0.01f, canvas!.scaleFactor) : 1f;
        var safe = Screen.safeArea;
        var size = ReaderSize(safe, scale, readerIsFragment);
        var p = readerPanel!;
        p.anchorMin = p.anchorMax = new Vector2(0.5f, 0.5f);
        p.sizeDelta = size;
        // Offset of the safe area's centre from the screen's centre, in pixels, then divided into
        // canvas units. On a 2400 x 1080 screen with a safe area from x = 100 to 2400, it is (50,
        // 0); at scale 2 the card moves 25 units right.
        var centre = new Vector2(safe.x + safe.width / 2, safe.y + safe.height / 2) - new Vector2(Screen.width / 2f, Screen.height / 2f);
        p.anchoredPosition = centre / scale;
    }

    // ---- pieces ----

    private void EnsureTabs()
    {
        // Once both buttons exist the layout below is not repeated, so later calls cost nothing.
        if (infoTabButton && statsTabButton) return;
        if (!Container) return;
        if (ItemImage)
        {
            var rt = ItemImage!.rectTransform;
            // Puts the icon in the band from 0.76 to 0.99 of the panel height, clear of the tab
            // row at 0.685 to 0.745. Its horizontal anchors are kept, and the zero offsets make it
            // fill the anchored area.
            rt.anchorMin = new Vector2(rt.anchorMin.X, 0.76f);
            rt.anchorMax = new Vector2(rt.anchorMax.X, 0.99f);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        if (Itemname)
        {
            Itemname!.enableAutoSizing = true;
            Itemname.fontSizeMin = 13;
            Itemname.fontSizeMax = 24;
            Itemname.maxVisibleLines = 2;
            Itemname.overflowMode = TextOverflow.Ellipsis;
            Itemname.lineSpacing = -8;
        }
        var parent = (RectTransform)Container!.transform;
        infoTabButton = TabButton(parent, "Info Tab", "INFO", 0.08f, 0.48f, ShowInfoTab);
        statsTabButton = TabButton(parent, "Stats Tab", "STATS", 0.52f, 0.92f, ShowStatsTab);
    }

    private static Button TabButton(RectTransform parent, string name, string caption, float x0, float x1, Action click)
    {
        var rt = UiBuild.Rect(name, parent, x0, 0.685f, x1, 0.745f);
        // Starts in the inactive colour; the ShowInfoTab call that follows EnsureTabs picks the
        // active one.
        var img = UiBuild.Image(rt, InactiveTab);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = UiBuild.LineLabel(UiBuild.Rect("Label", rt, 0, 0, 1, 1), caption, 18, 18, Color.white);
        label.enableAutoSizing = false;
        label.fontStyle = FontStyles.Bold;
        b.onClick.AddListener(click);
        return b;
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (!ItemImage) return;
        // ResetDescription switches the icon's object off, so it must be switched on again for
        // each item.
        ItemImage!.gameObject.SetActive(true);
        ItemImage.sprite = sprite;
    }

    private static void Tint(Button? b, Color c) { if (b && b!.image) b.image!.color = c; }

    private void ScrollToTop()
    {
        if (!description) return;
        var scroll = description!.GetComponentInParent<ScrollRect>(true);
        if (!scroll) return;
        // The layout is brought up to date first so that the position applies to the height of the
        // new text, not the previous one. Position 1 is the top.
        Canvas.ForceUpdateCanvases();
        scroll!.verticalNormalizedPosition = 1;
    }

    private static void ReaderStyle(Text? t, float size)
    {
        if (!t) return;
        // Replaces the text's font and gives it dark brown ink, readable on the parchment; callers
        // that need other sizing or alignment set it afterwards.
        t!.font = Font.LoadResource(UiBuild.FontPath);
        t.color = new Color(48 / 255f, 35 / 255f, 22 / 255f, 1f);
        t.fontStyle = FontStyles.Normal;
        t.enableAutoSizing = false;
        t.fontSize = size;
        t.enableWordWrapping = true;
        t.overflowMode = TextOverflow.Overflow;
        t.alignment = TextAlignment.TopLeft;
        t.margin = new Vector4(4, 4, 12, 4);
    }

    private static void Fit(RectTransform? rt, RectTransform? parent, float x0, float y0, float x1, float y1)
    {
        if (!rt || !parent) return;
        // Re-parents as well as places: the fractions are measured from the new parent's lower
        // left corner, and the former world position is not kept.
        rt!.SetParent(parent, false);
        CharacterPanelLayout.Place(rt, x0, y0, x1, y1);
    }

    private static void SetActive(GameObject? go, bool on) { if (go) go!.SetActive(on); }
}
