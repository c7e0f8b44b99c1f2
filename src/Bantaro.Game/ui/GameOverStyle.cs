/*
 * Covers the owner's panel with a card made in code. Create adds the component to the owner's
 * object, stores the owner and calls Build, which makes the pieces and ends in Refresh. Refresh
 * fills in the texts and picks the buttons, and it runs again when the panel is enabled. Update
 * calls RefreshEnergy every frame, so the countdown and the Try Again button follow the energy
 * manager while the card is up. Language, network state and managers are read afresh on each
 * refresh, and clicks go back to the owner.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The game-over card built over the stage's game-over panel: title, stage line, a message that in an
/// adventure level shows the lives left or the refill countdown, and Home / Try Again.
/// </summary>
public class GameOverStyle : Behaviour
{
    public static readonly Color Gold = Color.FromBytes(209, 167, 83);
    public static readonly Color Cream = Color.FromBytes(249, 239, 216);
    public static readonly Color Navy = Color.FromBytes(30, 43, 67);
    public const int SortingOrder = 3000;

    public GameOver? owner;
    public RectTransform? safeArea;
    public Text? title, context, subtitle;
    public Text? homeText, retryText;
    public Button? retry;
    private RectTransform? _home;
    /// <summary>
    /// Stays false until Build has made the pieces. Enabling can come before that, when
    /// AddComponent turns the component on before Create reaches Build.
    /// </summary>
    private bool _built;

    /// <summary>
    /// Does nothing for a missing owner or one that already carries the component, so repeated
    /// calls leave a single card. The owner is stored before Build because the button handlers use
    /// it.
    /// </summary>
    public static void Create(GameOver owner)
    {
        if (!owner || owner.GetComponent<GameOverStyle>() is not null) return;
        var style = owner.gameObject.AddComponent<GameOverStyle>();
        style.owner = owner;
        style.Build();
    }

    private static bool NetworkGame => NetworkManager.Singleton is { IsListening: true };

    /// <summary>
    /// The existing children are switched off before the backdrop is added; run afterwards, that
    /// loop would hide the new card too. The canvas, scaler and raycaster are reused if the object
    /// already has them.
    /// </summary>
    private void Build()
    {
        var panel = transform;
        for (int i = 0; i < panel.childCount; i++) panel.GetChild(i).gameObject.SetActive(false);
        if (panel is not RectTransform) gameObject.AddComponent<RectTransform>();
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        transform.localScale = Vector3.One;
        var scaler = GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        if (GetComponent<GraphicRaycaster>() is null) gameObject.AddComponent<GraphicRaycaster>();

        var backdrop = UiBuild.Rect("Death backdrop", transform);
        UiBuild.Image(backdrop, new Color(0.015f, 0.025f, 0.055f, 0.94f));
        safeArea = UiBuild.Rect("Safe area", backdrop);
        var card = UiBuild.Rect("Game over card", safeArea, 0.22f, 0.18f, 0.78f, 0.82f);
        UiBuild.Image(card, Navy);
        var edge = card.gameObject.AddComponent<Outline>();
        edge.effectColor = Gold;
        edge.effectDistance = new Vector2(2, -2);
        UiBuild.Image(UiBuild.Rect("Gold accent", card, 0.43f, 0.88f, 0.57f, 0.89f), Gold, raycast: false);
        title = Label(card, "Title", 54, Cream, true, 0.06f, 0.65f, 0.94f, 0.85f);
        context = Label(card, "Stage", 23, Gold, false, 0.08f, 0.54f, 0.92f, 0.64f);
        subtitle = Label(card, "Encouragement", 23, Color.FromBytes(194, 203, 218), false, 0.10f, 0.32f, 0.90f, 0.52f);

        // The owner is tested at click time, not here, because it may have been destroyed by then.
        var home = MakeButton(card, "Home", Color.FromBytes(49, 64, 87), Cream, 0.08f, 0.12f, 0.47f, 0.28f, () => { if (owner) owner!.QuitGame(); });
        _home = (RectTransform)home.transform;
        homeText = home.GetComponentInChildren<Text>(true);
        retry = MakeButton(card, "Restart", Gold, Color.FromBytes(25, 34, 51), 0.53f, 0.12f, 0.92f, 0.28f, () => { if (owner) owner!.RestartGame(); });
        retryText = retry.GetComponentInChildren<Text>(true);
        _built = true;
        Refresh();
    }

    private static Button MakeButton(RectTransform card, string name, Color fill, Color labelColor, float l, float b, float r, float t, Action onClick)
    {
        var rt = UiBuild.Rect(name, card, l, b, r, t);
        var image = UiBuild.Image(rt, fill);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label(rt, "Label", 28, labelColor, true, 0.04f, 0.08f, 0.96f, 0.92f);
        return button;
    }

    private static Text Label(RectTransform parent, string name, float size, Color color, bool bold, float l, float b, float r, float t)
    {
        var label = UiBuild.Label(parent, name, "", size, l, b, r, t);
        label.color = color;
        if (bold) label.fontStyle = FontStyles.Bold;
        return label;
    }

    protected override void OnEnable()
    {
        if (_built) Refresh();
    }

    /// <summary>
    /// The order matters for the subtitle: the general message goes in first, RefreshEnergy may
    /// replace it with the lives text, and a network game has the last word.
    /// </summary>
    public void Refresh()
    {
        bool english = GameLanguage.English;
        bool network = NetworkGame;
        if (title) title!.text = GameOverTexts.Title(english);
        if (subtitle) subtitle!.text = GameOverTexts.Message(english);
        var manager = levelmanager.managelevel;
        // Without a level manager the two zeros are not shown, since StageLine then returns the
        // kind of game before it reads them.
        if (context) context!.text = GameOverTexts.StageLine(english, manager, manager ? manager!.currentArc : 0, manager ? manager!.currentLevel : 0, network);
        if (homeText) homeText!.text = GameOverTexts.Home(english);
        if (retryText) retryText!.text = GameOverTexts.Retry(english);
        if (retry) retry!.gameObject.SetActive(!network);
        RefreshEnergy();
        if (network)
        {
            if (subtitle) subtitle!.text = GameOverTexts.NetworkMessage(english);
            // With Try Again hidden, Home moves to the middle of the card: 0.28 to 0.72 is centred
            // on 0.5.
            if (_home) UiBuild.Anchor(_home!, 0.28f, 0.12f, 0.72f, 0.28f);
        }
    }

    /// <summary>
    /// Leaves the button and subtitle alone outside adventure lives, in a network game or without
    /// an energy manager. The network test also keeps the per-frame call from overwriting the
    /// network message.
    /// </summary>
    public void RefreshEnergy()
    {
        var energy = Energymanager.Instance;
        if (!retry || !Energymanager.UsesAdventureLives || NetworkGame || !energy) return;
        bool english = GameLanguage.English;
        bool canPlay = energy!.CanPlay();
        retry!.interactable = canPlay;
        if (!subtitle) return;
        subtitle!.text = canPlay
            ? GameOverTexts.LivesLeft(english, energy.GetEnergyStatus())
            : GameOverTexts.NoLives(english, energy.GetTimeUntilRefill());
    }

    protected override void Update()
    {
        if (safeArea && Screen.width > 0 && Screen.height > 0)
        {
            // Turns the safe area from pixels into anchor fractions. On a screen 2000 wide, a safe
            // area from x 100 with width 1800 gives 0.05 and 0.95. The size test above avoids
            // dividing by zero.
            var s = Screen.safeArea;
            safeArea!.anchorMin = new Vector2(s.x / Screen.width, s.y / Screen.height);
            safeArea.anchorMax = new Vector2((s.x + s.width) / Screen.width, (s.y + s.height) / Screen.height);
        }
        RefreshEnergy();
    }
}
