using System.Globalization;
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// Everything around the shop's card grid: a search field and category buttons that filter the cards, the
/// grid's sizing, a close button for the details, and the shop's own notice popup.
/// </summary>
public class ShopBrowserUI : Behaviour
{
    public sealed class Card
    {
        public GameObject? Object;
        public string Name = "";
        public string Category = "Other";
    }

    public static readonly Color Panel = new(0.075f, 0.09f, 0.12f, 0.96f);
    public static readonly Color Purple = new(0.39f, 0.35f, 0.72f, 1f);
    public static readonly Color Muted = new(0.2f, 0.22f, 0.27f, 1f);
    public static readonly string[] Categories = { "All", "Weapons", "Gear", "Consumables" };
    // The tabs' labels in Filipino; the English names stay the category keys.
    private static readonly string[] CategoriesTL = { "Lahat", "Sandata", "Palamuti", "Gamit" };

    public List<Card> cards = new();
    public List<Button> categoryButtons = new();
    public RectTransform? content;
    public ScrollRect? itemScroll;
    public GridLayoutGroup? itemGrid;
    public UIDescription? description;
    public InputField? search;
    public string activeCategory = "All";
    public bool built;
    public GameObject? noticeOverlay;
    public Text? noticeTitle, noticeMessage;

    public static string NormalizeCategory(string? category)
    {
        if (string.IsNullOrWhiteSpace(category)) return "Other";
        var c = category.Trim().ToLowerInvariant();
        if (c.Contains("weapon")) return "Weapons";
        if (c.Contains("gear") || c.Contains("artifact")) return "Gear";
        if (c.Contains("consum") || c.Contains("potion")) return "Consumables";
        if (c.Contains("usable")) return "Usables";
        if (c.Contains("find")) return "Findables";
        return char.ToUpperInvariant(c[0]) + c[1..];
    }

    /// <summary>Whether a card shows under a category and a query (the query already trimmed and lower-cased).</summary>
    public static bool Matches(Card card, string category, string query) =>
        (category == "All" || card.Category == category) && (query.Length == 0 || card.Name.Contains(query, StringComparison.Ordinal));

    /// <summary>The grid content's height: enough rows for the visible cards, at least the viewport's height.</summary>
    public static float ContentHeight(int visible, int columns, float cellHeight, float top, float bottom, float spacingY, float viewport)
    {
        columns = Math.Max(1, columns);
        int rows = Math.Max(1, (visible + columns - 1) / columns);
        return MathF.Max(cellHeight * rows + top + bottom + spacingY * (rows - 1), viewport);
    }

    public void Configure(RectTransform? itemContent, UIDescription? itemDescription)
    {
        content = itemContent;
        description = itemDescription;
        if (!built) BuildToolbar();
        if (content) FitGrid();
    }

    public void Register(GameObject card, string? itemName, string? category)
    {
        cards.Add(new Card { Object = card, Name = (itemName ?? "").ToLowerInvariant(), Category = NormalizeCategory(category) });
        ApplyFilters();
    }

    public void ShowNotice(string title, string message)
    {
        if (!noticeOverlay) BuildNotice();
        UiBuild.SetText(noticeTitle, title);
        UiBuild.SetText(noticeMessage, message);
        noticeOverlay!.SetActive(true);
        noticeOverlay.transform.SetAsLastSibling();
    }

    public void ClearItems()
    {
        cards.Clear();
        if (noticeOverlay) noticeOverlay!.SetActive(false);
        if (search) search!.SetTextWithoutNotify("");
        activeCategory = "All";
        Recolour();
    }

    public void SelectCategory(string category)
    {
        activeCategory = category;
        Recolour();
        ApplyFilters();
    }

    public void ApplyFilters()
    {
        string query = search ? (search!.text ?? "").Trim().ToLowerInvariant() : "";
        foreach (var card in cards)
            if (card.Object) card.Object!.SetActive(Matches(card, activeCategory, query));
        RebuildContentSize();
    }

    private void RebuildContentSize()
    {
        if (!content || !content!.gameObject.activeInHierarchy) return;
        int visible = cards.Count(c => c.Object && c.Object!.activeSelf);
        if (itemGrid)
        {
            var g = itemGrid!;
            float viewport = itemScroll && itemScroll!.viewport ? itemScroll.viewport!.rect.height : 0;
            int columns = g.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? g.constraintCount : 1;
            float h = ContentHeight(visible, columns, g.cellSize.Y, g.padding.top, g.padding.bottom, g.spacing.Y, viewport);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Canvas.ForceUpdateCanvases();
        if (itemScroll && cards.Count == 1) itemScroll!.verticalNormalizedPosition = 1;
    }

    private void Recolour()
    {
        foreach (var b in categoryButtons)
            if (b && b.image) b.image!.color = b.gameObject.name == activeCategory ? Purple : Muted;
    }

    private void FitGrid()
    {
        itemScroll = content!.GetComponentInParent<ScrollRect>(true);
        if (itemScroll)
        {
            var s = itemScroll!;
            s.content = content;
            s.horizontal = false;
            s.vertical = true;
            s.inertia = true;
            s.movementType = ScrollRect.MovementType.Clamped;
            s.scrollSensitivity = 36;
            var rt = (RectTransform)s.transform;
            rt.anchorMax = new Vector2(rt.anchorMax.X, 0.69f);
            rt.offsetMax = Vector2.Zero;
            if (s.verticalScrollbar is { } bar && bar)
            {
                var brt = (RectTransform)bar.transform;
                brt.sizeDelta = new Vector2(12, brt.sizeDelta.Y);
                if (bar.GetComponent<Image>() is { } bi && bi) bi.color = new Color(0, 0, 0, 0.22f);
                if (bar.handleRect && bar.handleRect!.GetComponent<Image>() is { } hi && hi) hi.color = new Color(0.62f, 0.6f, 0.78f, 0.8f);
            }
        }
        itemGrid = content.GetComponent<GridLayoutGroup>();
        if (itemGrid)
        {
            var g = itemGrid!;
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 2;
            g.childAlignment = TextAnchor.UpperCenter;
            g.padding = new RectOffset(28, 28, 18, 18);
            g.spacing = new Vector2(34, 24);
        }
        if (content.GetComponent<ContentSizeFitter>() is { } f && f) f.enabled = false;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
    }

    private void BuildToolbar()
    {
        built = true;
        var bar = UiBuild.Rect("Shop Toolbar", transform, 0.015f, 0.7f, 0.68f, 0.84f);
        UiBuild.Image(bar, Panel);
        bar.SetAsLastSibling();
        var box = UiBuild.Rect("Search", bar, 0.02f, 0.55f, 0.98f, 0.94f);
        UiBuild.Image(box, new Color(0.12f, 0.14f, 0.18f, 1f));
        var area = UiBuild.Rect("Text Area", box, 0, 0, 1, 1);
        area.offsetMin = new Vector2(16, 2);
        area.offsetMax = new Vector2(-12, -2);
        area.gameObject.AddComponent<RectMask2D>();
        var text = UiBuild.LineLabel(area, "", 20, 20, Color.white, TextAlignment.Left);
        text.enableAutoSizing = false;
        var placeholder = UiBuild.LineLabel(UiBuild.Rect("Placeholder", area, 0, 0, 1, 1), "Search items...", 20, 20, new Color(1, 1, 1, 0.45f), TextAlignment.Left);
        Bantaro.Game.UI.LocalizedText.Attach(placeholder, "Search items...", "Maghanap ng item...");
        placeholder.enableAutoSizing = false;
        search = box.gameObject.AddComponent<InputField>();
        search.textComponent = text;
        search.placeholder = placeholder;
        search.caretColor = Color.white;
        search.customCaretColor = true;
        search.onValueChanged.AddListener(_ => ApplyFilters());
        for (int i = 0; i < Categories.Length; i++)
        {
            string cat = Categories[i];
            var b = UiBuild.TintButton(bar, cat, cat, 0.245f * i + 0.02f, 0.08f, 0.245f * (i + 1), 0.45f, Muted, () => SelectCategory(cat), 16);
            Plain(b, Muted);
            if (UiBuild.FirstText(b) is { } label) Bantaro.Game.UI.LocalizedText.Attach(label, cat, CategoriesTL[i]);
            categoryButtons.Add(b);
        }
        Recolour();
        BuildCloseButton();
    }

    private void BuildCloseButton()
    {
        if (!description || !description!.Container) return;
        var container = description.Container!.transform;
        var existing = container.Find("Close Details");
        if (existing is not null && existing) return;
        var b = UiBuild.TintButton((RectTransform)container, "Close Details", "\u00d7", 1, 1, 1, 1, Muted, description.CloseDescription, 30);
        var rt = (RectTransform)b.transform;
        rt.pivot = Vector2.One;
        rt.sizeDelta = new Vector2(44, 44);
        rt.anchoredPosition = new Vector2(-12, -12);
        Plain(b, Muted);
        rt.SetAsLastSibling();
    }

    // These buttons carry their colour on the image, so the tint stays neutral.
    private static void Plain(Button b, Color color)
    {
        b.colors = ColorBlock.defaultColorBlock;
        b.image!.color = color;
    }

    private void BuildNotice()
    {
        var overlay = UiBuild.Rect("Shop Notice Overlay", transform, 0, 0, 1, 1);
        UiBuild.Image(overlay, new Color(0, 0, 0, 0.72f));
        noticeOverlay = overlay.gameObject;
        var card = UiBuild.Rect("Notice Card", overlay, 0.25f, 0.28f, 0.75f, 0.7f);
        UiBuild.Image(card, new Color(0.075f, 0.065f, 0.2f, 1f));
        noticeTitle = UiBuild.LineLabel(UiBuild.Rect("Title", card, 0.06f, 0.68f, 0.94f, 0.92f), "NOT ENOUGH GOLD", 28, 28, new Color(1, 0.82f, 0.28f, 1));
        noticeTitle.enableAutoSizing = false;
        noticeTitle.fontStyle = FontStyles.Bold;
        noticeMessage = UiBuild.LineLabel(UiBuild.Rect("Message", card, 0.08f, 0.32f, 0.92f, 0.68f), "", 20, 13, Color.white);
        noticeMessage.enableWordWrapping = true;
        var ok = UiBuild.TintButton(card, "OK", "OK", 0.3f, 0.08f, 0.7f, 0.29f, Purple, () => noticeOverlay!.SetActive(false), 16);
        Plain(ok, Purple);
        overlay.SetAsLastSibling();
        noticeOverlay.SetActive(false);
    }
}
