/*
 * Runs the gold purchase overlay as a set of screens rebuilt inside one body area: choices,
 * package list, and failure buttons. Show checks the address and creates the shared instance on
 * first use; Load then fetches the catalog, Select marks a package, and Buy starts Checkout, which
 * gets a login token, asks the service for a payment token and passes that to the payment session.
 * Coroutines receive the generation number at their start and drop their result if it has changed,
 * because ClearBody and Hide raise it. The account noted in Show must stay signed in, or the panel
 * closes itself.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Http;
using Bantaro.Platform.Json;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The overlay in which the player buys gold: the website in the system browser, or an in-game checkout
/// through the game's web service and the payment session. The panel never changes the gold itself; paid
/// gold arrives later as pending credits in the cloud.
/// </summary>
public class GoldTopUpPanel : Behaviour
{
    /// <summary>
    /// configured decides whether buying is possible, while sandbox here only changes the status
    /// text; the checkout uses the sandbox flag of its own reply. packages may be null or contain
    /// unusable entries, so code goes through IsValid.
    /// </summary>
    [Serializable] public class Catalog { public bool configured; public bool sandbox; public int projectId; public List<Package>? packages; }
    [Serializable] public class Package { public string? id; public string? name; public string? displayPrice; public int gold; }
    [Serializable] public class CheckoutRequest { public string? packageId; }
    [Serializable] public class CheckoutResponse { public string? token; public int projectId; public bool sandbox; public string? error; }

    public const int SortingOrder = 250;
    public const string EndpointPath = "/api/game/top-up";
    public static readonly Color Navy = new(0.075f, 0.1f, 0.21f, 1f);
    public static readonly Color Gold = new(0.84f, 0.67f, 0.35f, 1f);
    public static readonly Color ButtonColor = new(0.22f, 0.28f, 0.42f, 1f);

    [ClearOnReset] public static GoldTopUpPanel? instance;

    public Canvas? canvas;
    public RectTransform? safeArea, card, body;
    public GameObject? overlay;
    public Text? status, wallet;
    public Button? close, purchase;
    /// <summary>
    /// Holds buttons for valid packages only, in catalog order, so an index here is not an index
    /// into the catalog.
    /// </summary>
    public List<Button> packages = new();
    public Catalog? catalog;
    public Package? selected;
    public string websiteUrl = "";
    public string endpoint = "";
    /// <summary>
    /// The uid at the moment the panel was opened; replies and results for another account are
    /// discarded.
    /// </summary>
    public string? accountUid;
    /// <summary>
    /// Raised whenever a screen is replaced or the panel is hidden, which makes running coroutines
    /// stale.
    /// </summary>
    public int generation;
    /// <summary>
    /// True from Buy until Finish, Hide or ClearBody; it blocks a second purchase, a change of
    /// selection and reopening through Show.
    /// </summary>
    public bool busy;
    /// <summary>
    /// Kept only so that the running request can be aborted. The coroutine that made it disposes of
    /// it.
    /// </summary>
    public HttpRequest? activeRequest;

    /// <summary>Opens the panel on its choices; only an absolute https website address (or http on this machine) opens it.</summary>
    public static void Show(string? websiteUrl)
    {
        // A refused address leaves the screen as it was, without a message.
        if (!TryEndpoint(websiteUrl, out var site, out var endpoint)) return;
        if (!instance)
        {
            var root = new GameObject("Gold top-up", typeof(RectTransform));
            // The object outlives scene changes, so later calls reuse the same instance and its
            // built controls.
            DontDestroyOnLoad(root);
            instance = root.AddComponent<GoldTopUpPanel>();
            instance.Build();
        }
        var p = instance!;
        // Reopening now would clear the body and make the running checkout stale, so its result
        // would be lost.
        if (p.busy) return;
        p.websiteUrl = site;
        p.endpoint = endpoint;
        p.accountUid = CurrentUid();
        p.overlay!.SetActive(true);
        p.ShowChoices();
    }

    /// <summary>The normalised website address and the service's top-up address on the same scheme, host and port.</summary>
    public static bool TryEndpoint(string? websiteUrl, out string site, out string endpoint)
    {
        // Both outputs are set before the checks, so a caller that gets false sees empty strings.
        site = endpoint = "";
        // Plain http is taken only from this machine: the program's own local service.
        if (!Uri.TryCreate(websiteUrl?.Trim(), UriKind.Absolute, out var uri) || !websiteUrl!.Contains("://") || HttpAddressPolicy.Check(uri) is not null) return false;
        site = uri.AbsoluteUri;
        // Only scheme, host and port are kept; a path or query in the website address does not
        // reach the service address.
        endpoint = uri.GetLeftPart(UriPartial.Authority) + EndpointPath;
        return true;
    }

    /// <summary>
    /// A package needs an id to be ordered and a positive amount of gold; a missing price does not
    /// rule it out.
    /// </summary>
    public static bool IsValid(Package? p) => p is not null && !string.IsNullOrWhiteSpace(p.id) && p.gold > 0;

    /// <summary>The record read from a JSON text, or none when the text is not valid JSON.</summary>
    public static T? Parse<T>(string? json) where T : class, new()
    {
        // Blank text and malformed JSON both end as null, which the callers treat like a failed
        // request. Other exceptions are not caught.
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return FieldJson.Deserialize<T>(json!); }
        catch (JsonFormatException) { return null; }
    }

    /// <summary>
    /// Grouping follows the player's culture: 12500 reads as 12,500 in US English.
    /// </summary>
    public static string PackageCaption(Package p) => p.gold.ToString("N0", CultureInfo.CurrentCulture) + " Gold  -  " + p.displayPrice;

    public static bool English => ItemUi.English;
    public static string T(string en, string tl) => English ? en : tl;

    // ---- screens ----

    public void ShowChoices()
    {
        ClearBody();
        Text(Child("Prompt", body!, 0, 0.76f, 1, 1), T("Where would you like to top up?", "Saan mo gustong mag-top up?"), 26);
        ButtonIn(body!, "In game", T("IN-GAME TOP-UP", "TOP-UP SA LARO"), 0.12f, 0.43f, 0.88f, 0.66f, Load);
        ButtonIn(body!, "Website", T("WEBSITE TOP-UP", "TOP-UP SA WEBSITE"), 0.12f, 0.1f, 0.88f, 0.33f, OpenWebsite);
        SetStatus(T("In-game uses your game account. On the website, sign in with the same account to receive Gold here.",
            "Gamit ng in-game ang account mo sa laro. Sa website, gamitin ang parehong account para matanggap ang Gold dito."));
    }

    public void Load()
    {
        ClearBody();
        SetStatus(T("Loading Gold packages...", "Kinukuha ang mga Gold package..."));
        // The number is read after ClearBody has raised it, so this load counts as the current
        // one; one read earlier would be stale at once.
        StartCoroutine(LoadCatalog(generation));
    }

    public IEnumerator LoadCatalog(int requestGeneration)
    {
        var request = HttpRequest.Get(endpoint);
        request.TimeoutSeconds = 20;
        // A redirect is not followed, so the catalog comes from the checked address or not at all.
        request.RedirectLimit = 0;
        activeRequest = request;
        yield return request.SendWebRequest();
        // A newer request may already be stored here, and clearing that would make it impossible
        // to abort.
        if (ReferenceEquals(activeRequest, request)) activeRequest = null;
        // The player has left this screen while waiting, so the reply must not touch the new one.
        if (requestGeneration != generation) { request.Dispose(); yield break; }
        // Status and text are read before Dispose releases the request.
        long statusCode = request.StatusCode;
        catalog = request.Result == HttpResult.Success ? Parse<Catalog>(request.Text) : null;
        request.Dispose();
        // Null and empty lists take the failure path; a list with only invalid entries gets past
        // this and is caught in BuildPackages.
        if (catalog?.packages is { Count: > 0 }) { BuildPackages(); yield break; }
        string text = statusCode == 404
            ? T("In-game top-up is unavailable on the server. Please use Website top-up.", "Hindi available sa server ang in-game top-up. Gamitin ang Website top-up.")
            : T("Gold packages are unavailable right now. Please try again shortly.", "Hindi makuha ang mga Gold package. Subukan muli mamaya.");
        SetStatus(text);
        FailureButtons();
        Notify(T("PACKAGES UNAVAILABLE", "HINDI MAKUHA ANG MGA PACKAGE"), text);
    }

    private void BuildPackages()
    {
        var list = Child("Package list", body!, 0, 0.27f, 1, 1);
        UiBuild.Image(list, new Color(0.1f, 0.14f, 0.27f, 1f));
        list.gameObject.AddComponent<RectMask2D>();
        var rows = Child("Rows", list, 0, 1, 1, 1);
        // With the pivot at the top edge the content grows downwards from the top of the list as
        // its height is set.
        rows.pivot = new Vector2(0.5f, 1);
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 28;
        scroll.viewport = list;
        scroll.content = rows;
        int i = 0;
        foreach (var p in catalog!.packages!)
        {
            // i advances only for valid packages, so a skipped one leaves no gap between the rows.
            if (!IsValid(p)) continue;
            var row = ButtonIn(rows, "Package " + i, PackageCaption(p), 0, 1, 1, 1, () => Select(p));
            var rt = (RectTransform)row.transform;
            rt.pivot = new Vector2(0.5f, 1);
            // Rows are 52 high at a pitch of 60, starting 4 below the top: row 2 spans -124 to
            // -176, inside the content height of 180 that three rows give.
            rt.offsetMin = new Vector2(8, -(4 + 60 * i) - 52);
            rt.offsetMax = new Vector2(-8, -(4 + 60 * i));
            packages.Add(row);
            i++;
        }
        rows.sizeDelta = new Vector2(0, i * 60);
        if (i == 0)
        {
            // Nothing usable was found, so the empty list is removed before the retry and back
            // buttons take its place.
            ClearBody();
            FailureButtons();
            Notify(T("PACKAGES UNAVAILABLE", "HINDI MAKUHA ANG MGA PACKAGE"),
                T("No valid Gold packages are available. Please try again later.", "Walang available na Gold package. Subukan muli mamaya."));
            return;
        }
        ButtonIn(body!, "Back", T("BACK", "BUMALIK"), 0, 0, 0.23f, 0.19f, ShowChoices);
        purchase = ButtonIn(body!, "Buy", T("SELECT A PACKAGE", "PUMILI NG PACKAGE"), 0.27f, 0, 1, 0.19f, Buy);
        // Buying stays off until Select has set a package.
        purchase.interactable = false;
        if (!catalog.configured)
        {
            string text = T("Gold purchases are not available yet.", "Hindi pa available ang pagbili ng Gold.");
            SetStatus(text);
            Notify(T("TOP-UP UNAVAILABLE", "HINDI AVAILABLE ANG TOP-UP"), text);
        }
        else if (catalog.sandbox) SetStatus(T("TEST CHECKOUT: sandbox purchases do not add live Gold.", "TEST CHECKOUT: walang live Gold na idadagdag ang sandbox purchase."));
        else SetStatus(T("Choose a package. Xsolla checkout opens inside the game.", "Pumili ng package. Magbubukas ang Xsolla checkout sa loob ng laro."));
    }

    public void Select(Package item)
    {
        if (busy || catalog?.packages is null) return;
        selected = item;
        int row = 0;
        // Counts rows exactly as BuildPackages did, so row matches the button index: with valid,
        // invalid, valid entries the third entry is row 1.
        foreach (var p in catalog.packages)
        {
            if (!IsValid(p)) continue;
            if (row < packages.Count && packages[row]) UiBuild.SetColors(packages[row], ReferenceEquals(p, item) ? Gold : ButtonColor);
            row++;
        }
        if (purchase)
        {
            UiBuild.SetText(UiBuild.FirstText(purchase), T("BUY ", "BILHIN ") + item.gold.ToString("N0", CultureInfo.CurrentCulture) + " Gold - " + item.displayPrice);
            // An unconfigured shop still lets the player look at packages but keeps the buy button
            // off.
            purchase!.interactable = catalog.configured;
        }
    }

    public void Buy()
    {
        // Repeats the conditions behind the button's state, so a direct call cannot start a second
        // or an unconfigured purchase.
        if (busy || selected is null || catalog is not { configured: true }) return;
        if (string.IsNullOrEmpty(accountUid) || !FirebaseManager.Instance)
        {
            string text = T("Sign in to the game to buy Gold.", "Mag-sign in sa laro para bumili ng Gold.");
            SetStatus(text);
            Notify(T("SIGN IN REQUIRED", "KAILANGANG MAG-SIGN IN"), text);
            return;
        }
        busy = true;
        // Freezes the package and navigation buttons while the checkout runs. The close button
        // lies outside the body and remains usable, so the player can still leave.
        SetBodyButtons(false);
        if (close) close!.interactable = true;
        SetStatus(T("Preparing secure checkout...", "Inihahanda ang secure checkout..."));
        StartCoroutine(Checkout(generation, selected.id!));
    }

    public IEnumerator Checkout(int requestGeneration, string packageId)
    {
        string? token = null;
        var gateway = FirebaseManager.Instance;
        // The token comes back through the callback, so it is read only after the nested coroutine
        // has ended; without a gateway it stays null and ends in the login message.
        if (gateway) yield return StartCoroutine(gateway!.GetTopUpIdToken(t => token = t));
        if (requestGeneration != generation) yield break;
        // Checked again after each wait, since the account can change in between and the purchase
        // must not continue under another one.
        if (!IsCurrentAccount()) { Hide(); yield break; }
        if (string.IsNullOrEmpty(token))
        {
            Finish(false, T("Could not verify your login. Check your connection and sign in again.", "Hindi makumpirma ang login. Suriin ang koneksyon at mag-sign in muli."));
            yield break;
        }

        // The ID token goes in the header only, and a redirect is refused so it never reaches another host.
        var request = HttpRequest.PostJson(endpoint, FieldJson.Serialize(new CheckoutRequest { packageId = packageId }));
        request.SetRequestHeader("Authorization", "Bearer " + token);
        token = null;
        request.TimeoutSeconds = 30;
        request.RedirectLimit = 0;
        activeRequest = request;
        yield return request.SendWebRequest();
        if (ReferenceEquals(activeRequest, request)) activeRequest = null;
        if (requestGeneration != generation) { request.Dispose(); yield break; }
        // A connection error is reported as 0, so the message does not depend on a status code
        // that never came from the server.
        int statusCode = request.Result == HttpResult.ConnectionError ? 0 : (int)request.StatusCode;
        var reply = request.Result == HttpResult.Success ? Parse<CheckoutResponse>(request.Text) : null;
        request.Dispose();
        if (!IsCurrentAccount()) { Hide(); yield break; }

        // A usable reply needs a token and a positive project id, which the payment session also
        // demands; anything else ends with a message for the status code.
        if (reply is not null && !string.IsNullOrEmpty(reply.token) && reply.projectId > 0)
        {
            SetStatus(T("Complete your payment in Xsolla. Gold arrives after payment confirmation.", "Tapusin ang bayad sa Xsolla. Darating ang Gold pagkatapos makumpirma ang bayad."));
            // The pay page is served from the same scheme, host and port as the top-up service.
            var origin = new Uri(endpoint).GetLeftPart(UriPartial.Authority);
            // Waits for the whole payment session. The result arrives through the callback, which
            // carries the generation this checkout started with.
            yield return StartCoroutine(GoldTopUpCheckout.Open(packageId, reply.token, reply.projectId, reply.sandbox, accountUid,
                result => OnCheckoutClosed(requestGeneration, result), origin));
            yield break;
        }
        Finish(false, TopUpErrors.Message(statusCode, English));
    }

    private void OnCheckoutClosed(int requestGeneration, GoldTopUpCheckout.Result result)
    {
        // A result that arrives after the panel was closed or rebuilt, or for another account,
        // changes nothing on screen.
        if (requestGeneration != generation || !IsCurrentAccount()) return;
        var message = TopUpErrors.CheckoutMessage(result, English);
        // Only results that point to a problem get the support code; finishing, cancelling and an
        // account change need none.
        if (result is not (GoldTopUpCheckout.Result.Completed or GoldTopUpCheckout.Result.Cancelled or GoldTopUpCheckout.Result.AccountChanged)
            && !string.IsNullOrEmpty(GoldTopUpCheckout.LastDiagnosticCode))
            message += "\n" + T("Support code: ", "Code para sa suporta: ") + GoldTopUpCheckout.LastDiagnosticCode;
        Finish(result == GoldTopUpCheckout.Result.Completed, message);
    }

    public void Finish(bool completed, string? message)
    {
        busy = false;
        if (close) close!.interactable = true;
        // This switches on all body buttons, the buy button included, so the next line must follow
        // it to apply the buy button's own conditions.
        SetBodyButtons(true);
        if (purchase) purchase!.interactable = selected is not null && catalog is { configured: true };
        message ??= completed
            ? T("Checkout finished. Confirmed payments sync automatically; sandbox purchases do not add live Gold.", "Tapos na ang checkout. Awtomatikong magsi-sync ang kumpirmadong bayad; walang live Gold ang sandbox.")
            : T("Checkout was canceled or could not finish. If you already paid, wait for confirmation before trying again.", "Nakansela o hindi natapos ang checkout. Kung nakabayad ka na, hintayin ang kumpirmasyon bago ulitin.");
        Notify(completed ? T("CHECKOUT FINISHED", "TAPOS NA ANG CHECKOUT") : T("TOP-UP NOTICE", "ABISO SA TOP-UP"), message);
    }

    /// <summary>
    /// Shows the message twice on purpose: the notice can be dismissed while the status line keeps
    /// the text.
    /// </summary>
    public void Notify(string title, string message)
    {
        SetStatus(message);
        NotYetAvailablePanel.ShowNotice(title, message);
    }

    /// <summary>
    /// Raises the generation before aborting, so a coroutine woken by the abort already finds
    /// itself stale and leaves quietly.
    /// </summary>
    public void Hide()
    {
        generation++;
        AbortRequest();
        busy = false;
        if (overlay) overlay!.SetActive(false);
    }

    public void ClearBody()
    {
        generation++;
        AbortRequest();
        // Runs backwards because detaching a child shortens the list. Hiding and detaching take
        // effect at once, so old buttons are out of the body before the next screen is built,
        // whenever Destroy removes them.
        if (body)
            for (int i = body!.childCount - 1; i >= 0; i--)
            {
                var c = body.GetChild(i).gameObject;
                c.SetActive(false);
                c.transform.SetParent(null, false);
                Destroy(c);
            }
        packages.Clear();
        purchase = null;
        selected = null;
        busy = false;
        if (close) close!.interactable = true;
    }

    public void AbortRequest()
    {
        // The field is cleared before Abort, so code that runs because of the abort no longer
        // finds an active request.
        var r = activeRequest;
        activeRequest = null;
        r?.Abort();
    }

    /// <summary>
    /// Being signed out does not count as a match, even when the panel was also opened signed out.
    /// </summary>
    public bool IsCurrentAccount() => FirebaseManager.Instance && !string.IsNullOrEmpty(accountUid) && accountUid == CurrentUid();

    private static string? CurrentUid() => FirebaseManager.Instance ? FirebaseManager.Instance!.CurrentUid : null;

    private void OpenWebsite()
    {
        if (!string.IsNullOrEmpty(websiteUrl)) GoldTopUpCheckout.OpenInBrowser(websiteUrl);
    }

    protected override void Update()
    {
        if (!overlay || !overlay!.activeSelf) return;
        var safe = Screen.safeArea;
        // At least 1, so a window reported with no size cannot cause a division by zero.
        float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
        if (safeArea)
        {
            // Turns pixels into screen fractions: a safe area 1800 wide starting at 100 on a
            // screen 2000 wide gives 0.05 to 0.95.
            safeArea!.anchorMin = new Vector2(safe.x / w, safe.y / h);
            safeArea.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
        }
        if (card && canvas)
        {
            float f = MathF.Max(0.0001f, canvas!.scaleFactor);
            // Shrinks the 760 by 590 card to fit 94 percent of the safe area and never enlarges
            // it. At 1000 by 600 pixels and canvas factor 1 the ratios are 1.24 and 0.96, so the
            // card is scaled by 0.96.
            float s = MathF.Min(1, MathF.Min(safe.width * 0.94f / (f * 760), safe.height * 0.94f / (f * 590)));
            card!.localScale = new Vector3(s, s, 1);
        }
        var data = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        string line = data ? data!.name + "  |  Gold " + data.Gold.ToString("N0", CultureInfo.CurrentCulture) : "";
        // The line is rebuilt each frame while the panel is open but assigned only when it
        // differs.
        if (wallet && wallet!.text != line) wallet.text = line;
        // Opened without an account, the panel stays up as long as there is still none; signing in
        // then counts as a change and closes it.
        if (CurrentUid() != accountUid)
        {
            Hide();
            NotYetAvailablePanel.ShowNotice(T("ACCOUNT CHANGED", "NAGBAGO ANG ACCOUNT"),
                T("Top-up was closed because your account changed. Open it again after signing in.", "Isinara ang top-up dahil nagbago ang account. Buksan muli pagkatapos mag-sign in."));
        }
    }

    protected override void OnDestroy() => AbortRequest();

    // ---- building ----

    private void Build()
    {
        canvas = UiBuild.OverlayCanvas(gameObject, SortingOrder);
        var root = (RectTransform)transform;
        var backdrop = Child("Backdrop", root, 0, 0, 1, 1);
        UiBuild.Image(backdrop, new Color(0, 0, 0, 0.8f));
        overlay = backdrop.gameObject;
        safeArea = Child("Safe area", backdrop, 0, 0, 1, 1);
        card = Child("Card", safeArea, 0.5f, 0.5f, 0.5f, 0.5f);
        // The same size is written into the scale calculation in Update, so the two must be
        // changed together.
        card.sizeDelta = new Vector2(760, 590);
        UiBuild.Image(card, Navy);
        var title = Text(Child("Title", card, 0.05f, 0.87f, 0.72f, 0.96f), "TOP UP GOLD", 30);
        title.color = Gold;
        title.alignment = TextAlignment.Left;
        close = ButtonIn(card, "Close", T("CLOSE", "ISARA"), 0.78f, 0.88f, 0.95f, 0.96f, Hide);
        wallet = Text(Child("Wallet", card, 0.05f, 0.79f, 0.95f, 0.87f), "", 19);
        body = Child("Content", card, 0.05f, 0.21f, 0.95f, 0.77f);
        status = Text(Child("Status", card, 0.05f, 0.035f, 0.95f, 0.19f), "", 18);
        status.enableWordWrapping = true;
        // The overlay starts hidden, and Show activates it once the address and account are
        // stored.
        backdrop.gameObject.SetActive(false);
    }

    private void SetStatus(string text) { if (status) status!.text = text; }

    private void FailureButtons()
    {
        ButtonIn(body!, "Retry", T("RETRY", "ULITIN"), 0.15f, 0.45f, 0.85f, 0.65f, Load);
        ButtonIn(body!, "Back", T("BACK", "BUMALIK"), 0.15f, 0.15f, 0.85f, 0.35f, ShowChoices);
    }

    private void SetBodyButtons(bool on)
    {
        if (!body) return;
        foreach (var b in body!.GetComponentsInChildren<Button>()) b.interactable = on;
    }

    private static RectTransform Child(string name, RectTransform parent, float x0, float y0, float x1, float y1) => UiBuild.Rect(name, parent, x0, y0, x1, y1);

    private static Text Text(RectTransform rt, string text, float size)
    {
        var t = UiBuild.LineLabel(rt, text, size, 12, Color.white);
        // Names, prices and messages from outside the code pass through these labels, so markup in
        // them is shown as plain characters.
        t.richText = false;
        return t;
    }

    private static Button ButtonIn(RectTransform parent, string name, string caption, float x0, float y0, float x1, float y1, Action click)
    {
        var b = UiBuild.TintButton(parent, name, caption, x0, y0, x1, y1, ButtonColor, click);
        var c = b.colors;
        c.disabledColor = new Color(0.16f, 0.18f, 0.23f, 1f);
        b.colors = c;
        // Relies on the tint button having a child named Label; without it the offsets below would
        // fail on null.
        var label = (RectTransform)b.transform.Find("Label")!;
        label.offsetMin = new Vector2(10, 5);
        label.offsetMax = new Vector2(-10, -5);
        UiBuild.FirstText(b)!.richText = false;
        return b;
    }
}
