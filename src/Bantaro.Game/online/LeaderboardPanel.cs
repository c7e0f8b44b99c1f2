using System.Collections;
using System.Globalization;
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>
/// The start scene's two boards (Adventure points, Survival best kills) read through the cloud gateway. Replies
/// are cached per board and length while the panel is open; a reply that arrives after a newer request began,
/// or after the panel closed, is dropped so fast tab switches never show an older list.
/// </summary>
public partial class LeaderboardPanel : Behaviour
{
    public const int DefaultLimit = 5;
    public const int Top20Limit = 20;
    public const int AllLimit = 500;
    private const int SurvivalKeyOffset = 1000;

    public static readonly Color SelectedTabColor = new(0.85f, 0.6f, 0.15f, 1f);
    public static readonly Color UnselectedTabColor = new(0.16f, 0.2f, 0.4f, 1f);

    public GameObject? Placeholder;
    public RectTransform? Container;
    public GameObject? loadingIndicator;
    public Image? top5ButtonImage;
    public Image? top20ButtonImage;
    public Image? allButtonImage;
    public InputField? searchInput;

    [NonSerialized] public int currentLimit = DefaultLimit;
    [NonSerialized] public string currentSearch = "";
    [NonSerialized] public bool survival;

    private int requestVersion;
    private Image? adventureModeImage;
    private Image? survivalModeImage;
    private readonly Dictionary<int, List<FirebaseManager.LeaderboardEntry>> firebaseCache = new();
    private InputField? boundSearch;

    /// <summary>The request counter; only the reply of the request holding the newest value is shown.</summary>
    public int RequestVersion => requestVersion;

    /// <summary>Whether a list is cached under a key (see <see cref="CacheKey"/>).</summary>
    public bool IsCached(int key) => firebaseCache.ContainsKey(key);

    public Image? AdventureModeImage => adventureModeImage;
    public Image? SurvivalModeImage => survivalModeImage;

    protected override void Awake() => EnsureBuilt();

    protected override void OnEnable()
    {
        EnsureBuilt();
        BindSearch();
        BuildModeButtons();
        firebaseCache.Clear();
        currentLimit = DefaultLimit;
        UpdateTabColours();
        StartCoroutine(FetchAndShow(DefaultLimit, false));
    }

    protected override void OnDisable() => requestVersion++;

    protected override void OnDestroy()
    {
        if (boundSearch) boundSearch!.onValueChanged.RemoveListener(OnSearchChanged);
    }

    private void BindSearch()
    {
        if (boundSearch || !searchInput) return;
        boundSearch = searchInput;
        boundSearch!.onValueChanged.AddListener(OnSearchChanged);
    }

    public void ShowTop5() => Refetch(DefaultLimit);
    public void ShowTop20() => Refetch(Top20Limit);
    public void ShowAll() => Refetch(AllLimit);

    /// <summary>Asks again for the current length; every cached list is dropped first.</summary>
    public void Refresh() => Refetch(currentLimit, true);

    public void OnSearchChanged(string? query)
    {
        currentSearch = (query ?? "").Trim();
        if (isActiveAndEnabled) StartCoroutine(FetchAndShow(currentLimit, false));
    }

    public void ShowAdventure() => SetBoard(false);
    public void ShowSurvival() => SetBoard(true);

    private void SetBoard(bool survivalBoard)
    {
        survival = survivalBoard;
        Refetch(currentLimit);
    }

    public void Refetch(int limit, bool force = false)
    {
        currentSearch = "";
        currentLimit = limit;
        if (searchInput) searchInput!.SetTextWithoutNotify("");
        UpdateTabColours();
        if (isActiveAndEnabled) StartCoroutine(FetchAndShow(currentLimit, force));
    }

    /// <summary>The cache slot of a list: the number fetched, moved up by 1000 on the Survival board.</summary>
    public static int CacheKey(int fetched, bool survivalBoard) => fetched + (survivalBoard ? SurvivalKeyOffset : 0);

    /// <summary>How a score reads in a row.</summary>
    public static string ScoreText(int points, bool survivalBoard) =>
        points.ToString(CultureInfo.InvariantCulture) + (survivalBoard ? " kills" : "");

    /// <summary>
    /// The rows to show with their overall places: every entry without a search, otherwise the entries whose
    /// name contains the search in any letter case. Names arrive escaped for rich text, so the search is
    /// compared in the same escaped form.
    /// </summary>
    public static List<(int place, FirebaseManager.LeaderboardEntry entry)> RowsFor(IReadOnlyList<FirebaseManager.LeaderboardEntry> list, string search)
    {
        var rows = new List<(int, FirebaseManager.LeaderboardEntry)>();
        string needle = FirebaseManager.EscapeRichText(search);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (search.Length > 0 && (e.username is null || e.username.IndexOf(needle, StringComparison.OrdinalIgnoreCase) < 0)) continue;
            rows.Add((i + 1, e));
        }
        return rows;
    }

    private IEnumerator FetchAndShow(int limit, bool force)
    {
        int version = ++requestVersion;
        if (force) firebaseCache.Clear();
        ClearRows();
        if (loadingIndicator) loadingIndicator!.SetActive(true);
        bool searching = currentSearch.Length > 0;
        string search = currentSearch;
        bool board = survival;
        int number = searching ? AllLimit : limit;
        int key = CacheKey(number, board);

        var gateway = FirebaseManager.Instance;
        if (!gateway)
        {
            Log.Error("LeaderboardPanel: FirebaseManager not present in scene.");
            if (loadingIndicator) loadingIndicator!.SetActive(false);
            yield break;
        }

        if (!firebaseCache.TryGetValue(key, out var list))
        {
            List<FirebaseManager.LeaderboardEntry>? reply = null;
            yield return gateway!.FetchLeaderboard(number, r => reply = r, board);
            if (version != requestVersion) yield break;
            if (reply is not null) firebaseCache[key] = reply;
            list = reply;
        }

        if (list is not null) ShowRows(RowsFor(list, search), board);
        if (loadingIndicator) loadingIndicator!.SetActive(false);
    }

    private void ClearRows()
    {
        if (!Container) return;
        // Removal waits for the end of the frame; switched off now, old rows never share a frame or the layout with new ones.
        for (int i = Container!.childCount - 1; i >= 0; i--)
        {
            var row = Container.GetChild(i).gameObject;
            row.SetActive(false);
            Destroy(row);
        }
    }

    private void ShowRows(List<(int place, FirebaseManager.LeaderboardEntry entry)> rows, bool board)
    {
        if (!Container || !Placeholder) return;
        foreach (var (place, entry) in rows)
        {
            var row = Instantiate(Placeholder!, Container!, false);
            row.SetActive(true);
            SetRowText(row.transform, "Image/Place", place.ToString(CultureInfo.InvariantCulture));
            SetRowText(row.transform, "Image (1)/Playername", entry.username ?? "");
            SetRowText(row.transform, "Image (2)/Points", ScoreText(entry.points, board));
        }
    }

    private static void SetRowText(Transform row, string path, string value)
    {
        var t = row.Find(path)?.GetComponent<Text>();
        if (t) t!.text = value;
    }

    /// <summary>Makes the Adventure and Survival buttons from the Top 5 button, once, and lays the row out.</summary>
    private void BuildModeButtons()
    {
        if (adventureModeImage || !top5ButtonImage) return;
        var source = top5ButtonImage!.gameObject;
        var parent = source.transform.parent;
        adventureModeImage = MakeModeButton(source, parent, "Adventure", "Pakikipagsapalaran", ShowAdventure);
        survivalModeImage = MakeModeButton(source, parent, "Survival", "Pananatiling Buhay", ShowSurvival);
        adventureModeImage.transform.SetSiblingIndex(0);
        survivalModeImage.transform.SetSiblingIndex(1);
        if (parent is null) return;
        var buttons = parent.GetComponentsInChildren<Button>(true).Where(b => b.transform.parent == parent).ToList();
        int n = buttons.Count;
        for (int i = 0; i < n; i++)
        {
            if (buttons[i].transform is not RectTransform rt) continue;
            rt.anchorMin = new Vector2((float)i / n, 0f);
            rt.anchorMax = new Vector2((float)(i + 1) / n, 1f);
            rt.offsetMin = new Vector2(3f, 0f);
            rt.offsetMax = new Vector2(-3f, 0f);
        }
    }

    private static Image MakeModeButton(GameObject source, Transform? parent, string caption, string filipino, Action onClick)
    {
        var copy = Instantiate(source, parent, false);
        copy.name = caption + " leaderboard";
        var label = copy.GetComponentInChildren<Text>(true);
        if (label)
        {
            LocalizedText.Attach(label!, caption, filipino);
            label!.enableAutoSizing = true;
            label.fontSizeMin = 10;
            // a long mode name ("Pakikipagsapalaran") shrinks to one line instead of breaking inside the word
            label.enableWordWrapping = false;
        }
        var button = copy.GetComponent<Button>();
        if (button)
        {
            button!.onClick = new Button.ButtonClickedEvent();
            button.onClick.AddListener(onClick);
        }
        return copy.GetComponent<Image>()!;
    }

    private void UpdateTabColours()
    {
        Paint(adventureModeImage, !survival);
        Paint(survivalModeImage, survival);
        Paint(top5ButtonImage, currentLimit == DefaultLimit);
        Paint(top20ButtonImage, currentLimit == Top20Limit);
        Paint(allButtonImage, currentLimit == AllLimit);
    }

    private static void Paint(Image? image, bool selected)
    {
        if (!image) return;
        var colour = selected ? SelectedTabColor : UnselectedTabColor;
        image!.color = colour;
        var button = image.GetComponent<Button>();
        if (!button) return;
        var colours = button!.colors;
        colours.normalColor = colour;
        button.colors = colours;
    }
}
