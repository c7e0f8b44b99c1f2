/*
 * Floats the player's gold over whichever registered header is on screen and opens the top-up
 * panel from its plus button. Create makes one overlay that outlives scene changes, and Awake
 * builds the badge in it, hidden. After that two loops share the work: the Poll coroutine rewrites
 * the number and the safe-area anchors only when they have changed, while LateUpdate decides in
 * each frame whether the badge shows and where it sits. Screens take part by handing over their
 * header through SetShopHeader or SetInventoryHeader, and both loops read the record afresh from
 * SaveGame.Instance.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The gold balance that floats in the header of the shop or of the inventory, with a "+" that opens the
/// top-up. One persistent overlay for the run; the screens only say which header is theirs.
/// </summary>
public class GoldWalletHUD : Behaviour
{
    /// <summary>
    /// Higher than InventoryScreen's 40, so the badge is drawn over that screen's header.
    /// </summary>
    public const int SortingOrder = 100;
    public const float PollSeconds = 0.25f;
    /// <summary>
    /// Horizontal places as fractions of the header's width, counted from its left edge in
    /// LateUpdate.
    /// </summary>
    public const float ShopAnchor = 0.919f;
    public const float InventoryAnchor = 0.82f;

    [ClearOnReset] public static GoldWalletHUD? instance;
    [ClearOnReset] private static RectTransform? inventoryHeader;
    [ClearOnReset] private static RectTransform? shopHeader;

    public RectTransform? safeArea;
    public GameObject? badge;
    public Text? balance;
    public Button? topUp;
    /// <summary>
    /// A start value that no real balance is expected to match, so the first poll writes the text
    /// even when the gold is 0.
    /// </summary>
    public int lastGold = int.MinValue;
    public Rect lastSafeArea;
    /// <summary>
    /// These start at zero, so the first poll on a real screen counts as a change and sets the
    /// anchors.
    /// </summary>
    public int lastWidth, lastHeight;
    public string topUpUrl = "";

    /// <summary>Creates the badge once per run; later calls do nothing.</summary>
    public static void Create()
    {
        if (instance) return;
        var root = new GameObject("Gold Wallet HUD", typeof(RectTransform));
        UiBuild.OverlayCanvas(root, SortingOrder);
        instance = root.AddComponent<GoldWalletHUD>();
        DontDestroyOnLoad(root);
    }

    public static void SetShopHeader(RectTransform? header) => shopHeader = header;
    public static void SetInventoryHeader(RectTransform? header) => inventoryHeader = header;

    /// <summary>The balance text: "Gold", two spaces and the gold with the culture's thousands separators.</summary>
    public static string BalanceText(int gold) => "Gold  " + gold.ToString("N0", CultureInfo.CurrentCulture);

    protected override void Awake()
    {
        UiBuild.OverlayCanvas(gameObject, SortingOrder);
        var url = Resources.Load<TextAsset>("GoldTopUpUrl");
        topUpUrl = GameSettings.ResolveServiceAddress(url ? url!.text : null);

        safeArea = UiBuild.Rect("Safe area", transform, 0, 0, 1, 1);
        var b = UiBuild.Rect("Gold balance", safeArea, 0, 1, 0, 1);
        // Pivot, anchors and position given here last only until LateUpdate places the badge; the
        // 200 by 40 size is what stays.
        b.pivot = new Vector2(0, 1);
        b.sizeDelta = new Vector2(200, 40);
        b.anchoredPosition = new Vector2(180, -4);
        UiBuild.Image(b, new Color(0.1f, 0.14f, 0.29f, 0.98f), raycast: false);
        badge = b.gameObject;
        var text = UiBuild.Rect("Balance", b, 0, 0, 1, 1);
        text.offsetMin = new Vector2(12, 4);
        // The 56 units kept free on the right make room for the plus button, which spans from 48
        // to 4 units off that edge.
        text.offsetMax = new Vector2(-56, -4);
        balance = UiBuild.LineLabel(text, "", 20, 10, new Color(1f, 0.82f, 0.4f, 1f), TextAlignment.Left);

        var plus = UiBuild.Rect("Top up Gold", b, 1, 0, 1, 1);
        plus.pivot = new Vector2(1, 0.5f);
        plus.offsetMin = new Vector2(-48, 3);
        plus.offsetMax = new Vector2(-4, -3);
        var img = UiBuild.Image(plus, Color.white);
        topUp = plus.gameObject.AddComponent<Button>();
        topUp.targetGraphic = img;
        var c = topUp.colors;
        c.normalColor = new Color(0.76f, 0.59f, 0.29f, 1f);
        c.highlightedColor = c.selectedColor = new Color(0.93f, 0.76f, 0.42f, 1f);
        c.pressedColor = new Color(0.58f, 0.43f, 0.19f, 1f);
        c.colorMultiplier = 1;
        topUp.colors = c;
        // A path names a page of the game's service, which is there once the program has started it.
        topUp.interactable = GoldTopUpPanel.TryEndpoint(topUpUrl, out _, out _) || (url ? (url!.text ?? "").Trim().StartsWith('/') : false);
        topUp.onClick.AddListener(OpenTopUp);
        UiBuild.LineLabel(UiBuild.Rect("Plus", plus, 0, 0, 1, 1), "+", 28, 10, new Color(0.1f, 0.14f, 0.29f, 1f));

        // Hidden until LateUpdate finds an active header and a started game.
        badge.SetActive(false);
    }

    protected override void Start() => StartCoroutine(Poll());

    // The address is resolved again on use: the local service may have started after this badge was built.
    public void OpenTopUp()
    {
        var url = Resources.Load<TextAsset>("GoldTopUpUrl");
        topUpUrl = GameSettings.ResolveServiceAddress(url ? url!.text : null);
        GoldTopUpPanel.Show(topUpUrl);
    }

    private IEnumerator Poll()
    {
        // Waits in real time, so the balance keeps up even while game time is paused.
        var wait = new WaitForSecondsRealtime(PollSeconds);
        while (true)
        {
            PollOnce();
            yield return wait;
        }
    }

    /// <summary>Writes the balance when the gold changed and re-fits the safe area when the screen changed.</summary>
    public void PollOnce()
    {
        // Without a record the old text and lastGold stay as they are, and the screen check below
        // still runs.
        var data = Record();
        if (data && data!.Gold != lastGold)
        {
            lastGold = data.Gold;
            if (balance) balance!.text = BalanceText(lastGold);
        }
        var safe = Screen.safeArea;
        if (safe != lastSafeArea || Screen.width != lastWidth || Screen.height != lastHeight)
        {
            lastSafeArea = safe;
            lastWidth = Screen.width;
            lastHeight = Screen.height;
            // At least 1, so a screen reporting zero size cannot cause a division by zero.
            float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
            if (safeArea)
            {
                // Pixels become anchor fractions: on a screen 2000 wide, a safe area starting at
                // 100 and 1800 wide gives anchors 0.05 and 0.95.
                safeArea!.anchorMin = new Vector2(safe.x / w, safe.y / h);
                safeArea.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
            }
        }
    }

    /// <summary>
    /// Runs after the frame's Update calls, so a header moved there is followed without lagging a
    /// frame behind.
    /// </summary>
    protected override void LateUpdate()
    {
        // The shop header wins when both are active; the inventory header is used only when the
        // shop's is missing or hidden.
        bool onShop = shopHeader && shopHeader!.gameObject.activeInHierarchy;
        var header = onShop ? shopHeader : inventoryHeader;
        var data = Record();
        bool visible = header && header!.gameObject.activeInHierarchy && data && data!.IsStarted;
        if (badge && badge!.activeSelf != visible) badge.SetActive(visible);
        if (!visible || !badge || !safeArea) return;

        var r = header!.rect;
        // The rect's x is relative to the pivot. For a header 1000 wide with a centred pivot, x is
        // -500, so the shop point is -500 + 919 = 419 and the inventory point is -500 + 820 = 320.
        var local = new Vector3(r.x + (onShop ? ShopAnchor : InventoryAnchor) * r.width, r.y + r.height / 2, 0);
        var world = header.TransformPoint(local);
        var headerCanvas = header.GetComponentInParent<Canvas>();
        // An overlay canvas is projected with no camera; in the other render modes the canvas
        // camera is needed to get the right screen point.
        var cam = headerCanvas && headerCanvas!.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay ? headerCanvas.rootCanvas.worldCamera : null;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        // When the conversion fails, the badge keeps its last position for this frame.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(safeArea!, screen, null, out var point)) return;
        var rt = (RectTransform)badge!.transform;
        // The converted point is measured from the safe area's pivot, so anchoring there lets it
        // serve directly as the anchored position.
        rt.anchorMin = rt.anchorMax = safeArea!.pivot;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // In the shop the point marks a limit on the right: a badge 200 wide moves left by 112,
        // which leaves its right edge 12 units short of the point. In the inventory the badge is
        // centred on the point.
        if (onShop) point.X -= rt.rect.width / 2 + 12;
        rt.anchoredPosition = point;
    }

    private static Playerdata? Record() => SaveGame.Instance ? SaveGame.Instance!.playerData : null;
}
