/*
 * Builds the leaderboard's object tree in code and stores the parts that the fetching and painting
 * methods use. Show reuses or creates a panel and opens it, while Create builds one that stays
 * hidden. Both rely on EnsureBuilt, which Awake and OnEnable call too and which does its work
 * once. Enabling the object then adds the mode buttons, binds the search box and starts the first
 * fetch.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Online;

/// <summary>
/// The panel's own objects. A scene may place the bare component on a panel object (it builds its content
/// there when it wakes, and showing the object opens it); screens made in code call <see cref="Create"/> once
/// (or <see cref="Show"/>) and open and close it with <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public partial class LeaderboardPanel
{
    /// <summary>
    /// Create names the object with this and Show finds it by the same name, which is how a second
    /// Show reuses the first panel.
    /// </summary>
    public const string ObjectName = "LeaderboardPanel";
    private static readonly Color PanelColor = new(0.03f, 0.05f, 0.11f, 0.97f);
    private static readonly Color RowColor = new(0.1f, 0.14f, 0.26f, 0.95f);

    /// <summary>Shows the panel (enabling it starts a Top 5 fetch).</summary>
    public void Open() => gameObject.SetActive(true);

    /// <summary>Hides the panel; a reply still on its way is thrown away.</summary>
    public void Close() => gameObject.SetActive(false);

    /// <summary>Opens the panel under the canvas, building it there the first time.</summary>
    public static LeaderboardPanel Show(Transform canvas)
    {
        // Builds a new panel both when no child has the name and when that child lacks the
        // component. Moving it to the last sibling draws it over the rest of the canvas.
        var panel = canvas.Find(ObjectName)?.GetComponent<LeaderboardPanel>() ?? Create(canvas);
        panel.transform.SetAsLastSibling();
        panel.Open();
        return panel;
    }

    /// <summary>Builds the panel hidden under the canvas, every control bound.</summary>
    public static LeaderboardPanel Create(Transform canvas)
    {
        var root = UiBuild.Rect(ObjectName, canvas, 0.12f, 0.06f, 0.88f, 0.94f);
        // Switched off before the component is added, so Awake and OnEnable do not run yet and no
        // fetch starts. That is why EnsureBuilt is called by hand below.
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<LeaderboardPanel>();
        panel.EnsureBuilt();
        return panel;
    }

    /// <summary>Builds the controls under the panel's own object unless they are there already.</summary>
    internal void EnsureBuilt()
    {
        // Container doubles as the "already built" mark, so repeated calls are harmless and a
        // container assigned in the scene suppresses the build. Without a RectTransform nothing is
        // built.
        if (Container || transform is not RectTransform root) return;
        var panel = this;
        UiBuild.Image(root, PanelColor);

        LocalizedText.Attach(UiBuild.Label(root, "Title", "LEADERBOARD", 40, 0.05f, 0.89f, 0.8f, 0.98f), "LEADERBOARD", "MGA NANGUNGUNA");
        UiBuild.Button(root, "Close Button", "X", new Color(0.78f, 0.2f, 0.2f, 1f), 28, 0.92f, 0.9f, 0.98f, 0.98f, panel.Close);

        var tabs = UiBuild.Rect("Tabs", root, 0.03f, 0.79f, 0.97f, 0.87f);
        // The three tabs overlap at full width here. BuildModeButtons later adds two copies of Top
        // 5 in front and gives the five buttons equal shares; Top 5, then at index 2, spans 0.4 to
        // 0.6.
        var top5 = UiBuild.Button(tabs, "Top 5", "Top 5", UnselectedTabColor, 24, 0, 0, 1, 1, panel.ShowTop5);
        var top20 = UiBuild.Button(tabs, "Top 20", "Top 20", UnselectedTabColor, 24, 0, 0, 1, 1, panel.ShowTop20);
        var all = UiBuild.Button(tabs, "All", "All", UnselectedTabColor, 24, 0, 0, 1, 1, panel.ShowAll);
        LocalizedText.Attach(all.GetComponentInChildren<Text>(true)!, "All", "Lahat");
        panel.top5ButtonImage = top5.GetComponent<Image>();
        panel.top20ButtonImage = top20.GetComponent<Image>();
        panel.allButtonImage = all.GetComponent<Image>();

        // No listener is added here; BindSearch does that when the panel is enabled.
        panel.searchInput = UiBuild.Input(root, "Search", "Search by name", 24, 0.03f, 0.7f, 0.78f, 0.77f);
        if (panel.searchInput && panel.searchInput!.placeholder is Text hint) LocalizedText.Attach(hint, "Search by name", "Maghanap ayon sa pangalan");
        var refresh = UiBuild.Button(root, "Refresh Button", "Refresh", new Color(0.16f, 0.27f, 0.48f, 1f), 24, 0.8f, 0.7f, 0.97f, 0.77f, panel.Refresh);
        LocalizedText.Attach(refresh.GetComponentInChildren<Text>(true)!, "Refresh", "Kunin muli");

        var header = UiBuild.Rect("Header", root, 0.03f, 0.63f, 0.97f, 0.69f);
        // These column edges match the cells in RowTemplate, and the header is as wide as the
        // scroll view. Change them together or the titles drift off their columns.
        HeaderLabel(header, "Rank", 0f, 0.15f, "Ranggo");
        HeaderLabel(header, "Player", 0.16f, 0.7f, "Manlalaro");
        HeaderLabel(header, "Score", 0.71f, 1f, "Puntos");

        var view = UiBuild.Rect("Scroll View", root, 0.03f, 0.03f, 0.97f, 0.62f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchored to the top edge with a top pivot, so the list grows downwards as rows are
        // added.
        var content = UiBuild.Rect("Content", view, 0, 1, 1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // Rows keep their own preferred height instead of stretching. The fitter sizes the content
        // to match: five rows of 44 with four gaps of 6 make 244.
        layout.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        panel.Container = content;

        // Kept under the root, not in Container, because ClearRows destroys every child of
        // Container and would take the template with it.
        panel.Placeholder = RowTemplate(root);
        var loading = LocalizedText.Attach(UiBuild.Label(root, "Loading", "Loading...", 28, 0.3f, 0.3f, 0.7f, 0.4f), "Loading...", "Kinukuha...");
        loading.gameObject.SetActive(false);
        panel.loadingIndicator = loading.gameObject;
    }

    private static void HeaderLabel(Transform parent, string text, float xMin, float xMax, string filipino)
    {
        var t = LocalizedText.Attach(UiBuild.Label(parent, text, text, 22, xMin, 0, xMax, 1), text, filipino);
        t.color = new Color(0.75f, 0.8f, 0.9f, 1f);
        t.fontStyle = FontStyles.Bold;
    }

    /// <summary>
    /// Builds the inactive row that ShowRows copies and switches on for each entry. The cell and
    /// label names form the paths it looks up, such as "Image (1)/Playername"; a renamed part would
    /// stay blank without an error.
    /// </summary>
    private static GameObject RowTemplate(Transform root)
    {
        var row = UiBuild.Rect("Placeholder", root, 0, 0, 1, 0);
        row.gameObject.SetActive(false);
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.minHeight = element.preferredHeight = 44;
        RowCell(row, "Image", "Place", 0f, 0.15f);
        RowCell(row, "Image (1)", "Playername", 0.16f, 0.7f);
        RowCell(row, "Image (2)", "Points", 0.71f, 1f);
        return row.gameObject;
    }

    private static void RowCell(Transform row, string cell, string label, float xMin, float xMax)
    {
        var rt = UiBuild.Rect(cell, row, xMin, 0, xMax, 1);
        UiBuild.Image(rt, RowColor, raycast: false);
        var text = UiBuild.Label(rt, label, "", 24, 0.04f, 0.1f, 0.96f, 0.9f);
        // Names arrive already escaped for rich text, so the label has to parse it to show them as
        // typed.
        text.richText = true;
    }
}
