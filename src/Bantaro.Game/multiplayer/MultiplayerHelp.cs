/*
 * Builds an overlay canvas in code, with a help button and a hidden three-page panel, and keeps
 * both inside the screen's safe area. Ensure returns the living instance or creates one and runs
 * Build, which stores the widgets in the public fields. The buttons only change page and call
 * ShowPage, which clamps the number and redraws everything that depends on it. Button captions are
 * chosen once in Build, while page texts are chosen on each ShowPage, so a language change reaches
 * only the latter without a rebuild.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The "HOW TO PLAY" button of the lobby and the preparation room and its three-page guide to local
/// multiplayer, built in code once per scene.
/// </summary>
public class MultiplayerHelp : Behaviour
{
    public const int SortingOrder = 300;
    /// <summary>
    /// Has to equal the number of entries in Pages: ShowPage clamps with this value and then
    /// indexes the array, so a larger value would run past its end and a smaller one would hide the
    /// last pages.
    /// </summary>
    public const int PageCount = 3;
    private const string FontPath = "Fonts & Materials/LiberationSans SDF";
    private static readonly Color ButtonColor = new(0.17f, 0.23f, 0.36f, 1f);

    [ClearOnReset] public static MultiplayerHelp? instance;

    public RectTransform? safeArea;
    public GameObject? panel;
    public Text? title;
    public Text? instructions;
    public Text? pageLabel;
    public Button? previous;
    public Button? next;
    /// <summary>
    /// Zero-based. The button handlers may step it one outside the range, as ShowPage brings it
    /// back before using it.
    /// </summary>
    public int page;

    private static readonly (string En, string Tl, string TextEn, string TextTl)[] Pages =
    {
        ("1. CONNECT YOUR DEVICES", "1. IKONEKTA ANG MGA DEVICE",
            "Use the same game version on every device.\n\nConnect everyone to the same Wi-Fi or one phone's hotspot. Mobile data alone does not connect you to the host.\n\nYour saved character and equipped weapon are used in multiplayer. Check them before entering the lobby.",
            "Gamitin ang parehong bersyon ng laro sa lahat ng device.\n\nIkonekta ang lahat sa parehong Wi-Fi o hotspot ng isang phone. Hindi sapat ang mobile data lang para kumonekta sa host.\n\nGagamitin ang naka-save mong karakter at sandata. Suriin ang mga ito bago pumasok sa lobby."),
        ("2. CREATE OR JOIN A LOBBY", "2. GUMAWA O SUMALI SA LOBBY",
            "HOST: Tap CREATE LOBBY. Share your phone's local IPv4 address, shown in its Wi-Fi/network settings.\n\nFRIENDS: Enter that address in Host address, then tap JOIN LOBBY. This is an address such as 192.168.1.5, not a room code.\n\nCannot join? Check the address and Wi-Fi connection. Guest Wi-Fi may block devices from connecting to each other.",
            "HOST: Pindutin ang CREATE LOBBY. Ibigay ang lokal na IPv4 address ng phone mula sa Wi-Fi/network settings nito.\n\nMGA KAIBIGAN: Ilagay iyon sa Host address at pindutin ang JOIN LOBBY. Halimbawa: 192.168.1.5. Hindi ito room code.\n\nHindi makasali? Suriin ang address at Wi-Fi. Maaaring harangin ng guest Wi-Fi ang koneksyon sa ibang device."),
        ("3. GET READY AND PLAY", "3. MAGHANDA AT MAGLARO",
            "Wait until everyone's name and character appear in the waiting area.\n\nOnly the host can tap START GAME. Other players wait for the host; they do not need to press Ready.\n\nUse the movement joystick and combat buttons during the match. Watch the match timer.\n\nUse the back arrow to leave the lobby. Keep the host connected while playing.",
            "Hintaying lumabas ang pangalan at karakter ng bawat manlalaro sa waiting area.\n\nAng host lang ang pipindot ng START GAME. Maghintay ang iba; hindi kailangang pindutin ang Ready.\n\nGamitin ang joystick at mga pindutan ng atake. Bantayan ang oras ng laban.\n\nGamitin ang back arrow para umalis sa lobby. Panatilihing konektado ang host habang naglalaro."),
    };

    public bool English => GameLanguage.English;

    public string T(string en, string tl) => English ? en : tl;

    /// <summary>Builds the overlay of this scene unless it has one.</summary>
    public static MultiplayerHelp Ensure()
    {
        // Both the component and its game object have to be alive; a reference left over from a
        // destroyed overlay leads to a new build.
        if (instance && instance!.gameObject.IsAlive) return instance;
        var go = new GameObject("Multiplayer help", typeof(RectTransform));
        var help = go.AddComponent<MultiplayerHelp>();
        instance = help;
        help.Build();
        return help;
    }

    private void Build()
    {
        UiBuild.OverlayCanvas(gameObject, SortingOrder);

        // Parent of all the visible parts, so Update can move the whole overlay by changing the
        // anchors of this one rectangle.
        var safe = Child("Safe area", gameObject, 0, 0, 1, 1);
        safeArea = (RectTransform)safe.transform;
        MakeButton("Help", safe, 0.76f, 0.88f, 0.98f, 0.98f, T("HOW TO PLAY", "PAANO MAGLARO"), () =>
        {
            // Reset and redrawn before the panel is shown, so the guide opens on its first page
            // wherever it was closed.
            page = 0;
            ShowPage();
            if (panel) panel!.SetActive(true);
        });

        panel = Child("Help overlay", safe, 0, 0, 1, 1);
        panel.AddComponent<Image>().color = new Color(0.025f, 0.035f, 0.07f, 0.98f);
        title = Label(Child("Title", panel, 0.06f, 0.79f, 0.78f, 0.93f), 32);
        title.color = new Color(1f, 0.82f, 0.35f, 1f);
        MakeButton("Close", panel, 0.8f, 0.82f, 0.95f, 0.94f, T("CLOSE", "ISARA"), () => panel!.SetActive(false));
        instructions = Label(Child("Instructions", panel, 0.07f, 0.24f, 0.93f, 0.76f), 27);
        instructions.alignment = TextAlignment.TopLeft;
        // On the first page this would give -1, which ShowPage turns back into 0.
        previous = MakeButton("Previous", panel, 0.07f, 0.07f, 0.31f, 0.19f, T("BACK", "BUMALIK"), () => { page--; ShowPage(); });
        pageLabel = Label(Child("Page", panel, 0.4f, 0.07f, 0.6f, 0.19f), 24);
        next = MakeButton("Next", panel, 0.69f, 0.07f, 0.93f, 0.19f, T("NEXT", "SUSUNOD"), () => { page++; ShowPage(); });
        // Starts hidden, and its texts stay unset until the help button calls ShowPage for the
        // first time.
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!safeArea) return;
        var area = Screen.safeArea;
        // A width or height below 2 is replaced by 1, which keeps the divisions below from
        // dividing by zero.
        float w = Screen.width < 2 ? 1 : Screen.width;
        float h = Screen.height < 2 ? 1 : Screen.height;
        // Turns the safe area from pixels into fractions of the screen. On a 2000 x 1000 screen
        // with an area at x 100, y 0, 1800 wide and 1000 high, the anchors become (0.05, 0) and
        // (0.95, 1). It is worked out again on each update, so a rotation or resize is followed.
        safeArea!.anchorMin = new Vector2(area.x / w, area.y / h);
        safeArea.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }

    public void ShowPage()
    {
        // A page of 3 becomes 2, which shows "3 / 3" and disables the next button; the index into
        // Pages below relies on this clamp.
        page = Math.Clamp(page, 0, PageCount - 1);
        if (pageLabel) pageLabel!.text = (page + 1) + " / " + PageCount;
        if (previous) previous!.interactable = page > 0;
        if (next) next!.interactable = page < PageCount - 1;
        var p = Pages[page];
        if (title) title!.text = T(p.En, p.Tl);
        if (instructions) instructions!.text = T(p.TextEn, p.TextTl);
    }

    /// <summary>
    /// Creates a rectangle placed purely by fractions of its parent: with zero offsets the edges
    /// lie exactly on the anchors. The help button's 0.76 to 0.98 thus covers 22% of the safe
    /// area's width at any resolution.
    /// </summary>
    private static GameObject Child(string name, GameObject parent, float minX, float minY, float maxX, float maxY)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// The given size is the upper limit: auto sizing may shrink a long text down to 14 to fit its
    /// box. Text is centred unless the caller changes it, as Build does for the instructions.
    /// </summary>
    private static Text Label(GameObject go, float size)
    {
        var label = go.AddComponent<Text>();
        label.font = Resources.Load<Font>(FontPath);
        label.fontSize = size;
        label.fontSizeMax = size;
        label.fontSizeMin = 14;
        label.enableAutoSizing = true;
        label.enableWordWrapping = true;
        label.alignment = TextAlignment.Center;
        label.color = Color.white;
        // Labels lie on top of their buttons, so they must not catch the taps meant for the button
        // below.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// The image is both the visible background and the graphic the button tints; the caption is a
    /// child label inset by a few percent on each side.
    /// </summary>
    private static Button MakeButton(string name, GameObject parent, float minX, float minY, float maxX, float maxY, string text, Action onClick)
    {
        var go = Child(name, parent, minX, minY, maxX, maxY);
        var image = go.AddComponent<Image>();
        image.color = ButtonColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        Label(Child("Label", go, 0.04f, 0.06f, 0.96f, 0.94f), 23).text = text;
        return button;
    }
}
