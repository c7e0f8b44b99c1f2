/*
 * Lets a player request a password reset mail from the login form. Create attaches the panel and
 * its link to the form, and the first Show builds the overlay. The send button starts SendReset,
 * which posts the address and passes the answer to Interpret for a message and a waiting time. The
 * busy flag and nextSend are the shared state: SendReset sets them, and Update turns them into the
 * button's state and label every frame. Disabling the panel stops a running request and hides the
 * overlay.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Http;
using Bantaro.Platform.Json;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>
/// The login form's "Forgot password?" link and its overlay: posts the address to the game web service, which
/// mails a reset link. A sent link starts a 240 s cool-down; a refusal for too many requests waits as told.
/// </summary>
public class ForgotPasswordPanel : Behaviour
{
    public const string Path = "/api/auth/forgot-password";
    public const float Cooldown = 240f;
    public const int SortingOrder = 2500;
    public const string Prompt = "Enter the email used when you registered.";
    public const string InvalidEmail = "Enter a valid email address.";
    public const string Sending = "Sending reset link...";
    public const string Sent = "If an account uses this email, a reset link has been sent. Check your inbox and spam folder, then return here to log in.";
    public const string Failed = "Unable to send the reset link. Check your connection and try again.";
    public const string TooMany = "Please wait before requesting another reset link.";

    private static readonly Regex s_email = new(@"^[^\s@]+@[^\s@]+\.[^\s@]+$", RegexOptions.CultureInvariant);

    /// <summary>The game web service's origin: a setting (empty means the local service).</summary>
    public static string Origin => GameSettings.ServiceBaseUrl;

    public class ResetRequest { public string email = ""; }
    /// <summary>
    /// The member names are those of the service's JSON. The wait is in milliseconds, while the
    /// rest of the panel counts in seconds.
    /// </summary>
    public class ResetResponse { public bool success; public long retryAfterMs; }

    public GameObject? overlay;
    public InputField? email;
    public Text? feedback;
    public Text? sendLabel;
    public Button? send;
    /// <summary>
    /// True from the moment a valid address is sent until ReleaseRequest; it locks the button and
    /// the address field.
    /// </summary>
    internal bool busy;
    /// <summary>
    /// The time on the Now clock from which sending is allowed again. It starts at 0, so the first
    /// request need not wait.
    /// </summary>
    internal float nextSend;
    /// <summary>
    /// Kept outside the routine so that OnDisable can abort the request.
    /// </summary>
    internal HttpRequest? activeRequest;
    private Routine? sendRoutine;

    /// <summary>Seconds of real time; replaced by tests.</summary>
    internal Func<float> Now = () => Time.realtimeSinceStartup;

    public static bool IsValidEmail(string? text) => text is not null && s_email.IsMatch(text);

    /// <summary>What a finished request means: the message, and the wait before the next one (null keeps it).</summary>
    public static (string message, float? wait) Interpret(bool transportOk, long status, string? body)
    {
        ResetResponse? reply = null;
        if (!string.IsNullOrWhiteSpace(body))
        {
            // A body that cannot be parsed counts as no reply at all, rather than as a half-filled
            // one.
            try { reply = new ResetResponse(); FieldJson.Populate(body!, reply); }
            catch (Exception) { reply = null; }
        }
        // Success needs all three: a completed transfer, a status below 400 and a body that says
        // so. A 200 with an empty body is therefore a failure.
        if (transportOk && status < 400 && reply is { success: true }) return (Sent, Cooldown);
        // Other failures set no wait, so the player can try again at once.
        if (status != 429) return (Failed, null);
        // A stated wait of 45000 ms gives 45 s. A reply that names none reads 0 and is raised to 1
        // s, and a missing or unreadable reply falls back to the full cool-down.
        float wait = reply is null ? Cooldown : MathF.Max(1f, reply.retryAfterMs / 1000f);
        return (TooMany, wait);
    }

    /// <summary>
    /// Adds the link and the panel to the login form. A missing form, or one that already has the
    /// panel, is left alone, so repeated calls do not add a second link.
    /// </summary>
    public static void Create(GameObject? login)
    {
        if (!login || login!.GetComponent<ForgotPasswordPanel>() is not null) return;
        if (login.transform is RectTransform rt) AuthFormStyle.Place(rt, 0.31f, 0.16f, 0.69f, 0.78f);
        // The panel sits on the login form's own object, so hiding the form also triggers
        // OnDisable here.
        var panel = login.AddComponent<ForgotPasswordPanel>();
        var link = AuthFormStyle.Rect(login.transform, "Forgot password?", 0.16f, 0.015f, 0.84f, 0.11f);
        var img = link.gameObject.AddComponent<Image>();
        img.color = MenuPalette.Rgb(85, 66, 31);
        var b = link.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = AuthFormStyle.Label(link, "Forgot password?", "Forgot password?", 0, 0, 1, 1, 28, MenuPalette.Cream, TextAlignment.Center);
        t.fontSizeMin = 14;
        b.onClick.AddListener(panel.Show);
    }

    /// <summary>
    /// Builds the overlay on first use and reuses it later. Reopening brings back the prompt but
    /// keeps the typed address and any running cool-down.
    /// </summary>
    public void Show()
    {
        if (!overlay) Build();
        overlay!.SetActive(true);
        if (feedback) feedback!.text = Shown(Prompt);
    }

    private void Build()
    {
        // The overlay is created without a parent, so it does not vanish with the login form;
        // OnDisable and OnDestroy have to take care of it.
        var root = new GameObject("Forgot password");
        UiBuild.OverlayCanvas(root, SortingOrder);
        overlay = root;
        var bg = AuthFormStyle.Rect(root.transform, "Background", 0, 0, 1, 1);
        bg.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.85f);
        var s = Screen.safeArea;
        // Turns the safe area's pixels into fractions of the screen: a left edge at 100 on a
        // screen 2000 wide becomes 0.05.
        var safe = AuthFormStyle.Rect(bg, "Safe area", s.x / Screen.width, s.y / Screen.height, s.xMax / Screen.width, s.yMax / Screen.height);
        var card = AuthFormStyle.Rect(safe, "Card", 0.16f, 0.15f, 0.84f, 0.85f);
        card.gameObject.AddComponent<Image>().color = MenuPalette.Navy;
        LocalizedText.Attach(Label(card, "Reset your password", 0.08f, 0.80f, 0.80f, 0.94f), "Reset your password", "Palitan ang iyong password");
        LocalizedText.Attach(Label(card, "Registered email address", 0.08f, 0.66f, 0.92f, 0.78f), "Registered email address", "Email na nakarehistro");
        var box = AuthFormStyle.Rect(card, "Email", 0.10f, 0.49f, 0.90f, 0.65f);
        var boxImg = box.gameObject.AddComponent<Image>();
        boxImg.color = MenuPalette.Cream;
        var viewport = AuthFormStyle.Rect(box, "Viewport", 0.03f, 0.06f, 0.97f, 0.94f);
        // Clips an address that is longer than the box.
        viewport.gameObject.AddComponent<RectMask2D>();
        var typed = Label(viewport, "", 0, 0, 1, 1);
        // With rich text off, anything resembling a tag shows as typed.
        typed.color = new Color(0, 0, 0, 1); typed.alignment = TextAlignment.Left; typed.richText = false;
        var ph = Label(viewport, AuthFormStyle.EmailPlaceholder, 0, 0, 1, 1);
        ph.color = new Color(0.5f, 0.5f, 0.5f, 1); ph.alignment = TextAlignment.Left;
        email = box.gameObject.AddComponent<InputField>();
        email.textComponent = typed;
        email.placeholder = ph;
        email.targetGraphic = boxImg;
        email.contentType = InputField.ContentType.EmailAddress;
        email.characterLimit = 254;
        feedback = Label(card, "", 0.08f, 0.27f, 0.92f, 0.47f);
        send = MakeButton(card, "Send reset link", 0.22f, 0.08f, 0.78f, 0.23f, MenuPalette.Gold, out var sl);
        send.gameObject.AddComponent<SubmitAction>(); // Enter in the card sends
        sendLabel = sl;
        sendLabel.color = MenuPalette.Rgb(25, 34, 51);
        // Tests the state again at the click, since Update refreshes the button only once a frame.
        // The routine is kept so that OnDisable can stop it.
        send.onClick.AddListener(() => { if (!busy && Now() >= nextSend) sendRoutine = StartCoroutine(SendReset()); });
        // Closing only hides the overlay. The routine runs on this panel, so a request under way
        // goes on and its cool-down still applies.
        MakeButton(card, "Close password reset", 0.86f, 0.82f, 0.96f, 0.96f, MenuPalette.ButtonSurface, out var x).onClick.AddListener(() => overlay!.SetActive(false));
        // MakeButton uses the object's name as its label, so the long name is replaced here.
        x.text = "X";
    }

    /// <summary>A message of this panel in the player's language.</summary>
    public static string Shown(string message) => message switch
    {
        Prompt => GameLanguage.Pick(Prompt, "Ilagay ang email na ginamit mo sa pagrehistro."),
        InvalidEmail => GameLanguage.Pick(InvalidEmail, "Maglagay ng tamang email."),
        Sending => GameLanguage.Pick(Sending, "Ipinapadala ang link sa pagpapalit..."),
        Sent => GameLanguage.Pick(Sent, "Kung may account na gumagamit ng email na ito, naipadala na ang link sa pagpapalit. Tingnan ang iyong email, pati ang spam, saka bumalik dito upang pumasok."),
        Failed => GameLanguage.Pick(Failed, "Hindi maipadala ang link sa pagpapalit. Tingnan ang iyong koneksiyon at subukang muli."),
        TooMany => GameLanguage.Pick(TooMany, "Maghintay muna bago humingi ng panibagong link sa pagpapalit."),
        _ => message,
    };

    private static Text Label(RectTransform parent, string text, float x0, float y0, float x1, float y1)
    {
        var t = AuthFormStyle.Label(parent, "Label", text, x0, y0, x1, y1, 28, MenuPalette.Cream, TextAlignment.Center);
        t.fontSizeMin = 14;
        return t;
    }

    /// <summary>
    /// Builds a coloured button whose label first shows the object's name; the label is handed out
    /// so that the caller can change it.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, float x0, float y0, float x1, float y1, Color color, out Text label)
    {
        var rt = AuthFormStyle.Rect(parent, name, x0, y0, x1, y1);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        label = Label(rt, name, 0.03f, 0.05f, 0.97f, 0.95f);
        return b;
    }

    /// <summary>
    /// Sends one reset request and shows its outcome. An invalid address ends the routine before
    /// busy is set, so it costs no request and no cool-down.
    /// </summary>
    public IEnumerator SendReset()
    {
        string address = (email ? email!.text : "").Trim();
        if (!IsValidEmail(address)) { if (feedback) feedback!.text = Shown(InvalidEmail); yield break; }
        busy = true;
        if (feedback) feedback!.text = Shown(Sending);
        try
        {
            var request = HttpRequest.PostJson(Origin + Path, FieldJson.Serialize(new ResetRequest { email = address }));
            request.SetRequestHeader("Origin", Origin);
            request.TimeoutSeconds = 20;
            activeRequest = request;
            request.SendWebRequest();
            yield return request;
            var (message, wait) = Interpret(request.Result == HttpResult.Success, request.StatusCode, request.Text);
            // The wait counts from the arrival of the answer, not from the click. A null wait
            // leaves nextSend as it was.
            if (wait is { } w) nextSend = Now() + w;
            if (feedback) feedback!.text = Shown(message);
        }
        finally { ReleaseRequest(); }
    }

    /// <summary>
    /// Ends the current request and unlocks the form. It serves both the end of SendReset and
    /// OnDisable, and the null check lets it run again when no request is left.
    /// </summary>
    private void ReleaseRequest()
    {
        if (activeRequest is not null) { activeRequest.Abort(); activeRequest.Dispose(); }
        activeRequest = null;
        busy = false;
    }

    protected override void Update()
    {
        if (!send) return;
        // Rounds up, so the button stays locked through the last fraction of a second: 0.3 s left
        // still counts as 1.
        int remaining = (int)MathF.Ceiling(MathF.Max(0, nextSend - Now()));
        send!.interactable = remaining == 0 && !busy;
        if (email) email!.interactable = !busy;
        // The countdown shows minutes and two-digit seconds: 125 s left reads 2:05.
        if (sendLabel) sendLabel!.text = busy ? GameLanguage.Pick("Sending...", "Ipinapadala...")
            : remaining > 0 ? string.Format(GameLanguage.Pick("Retry in {0}:{1:00}", "Subukang muli sa {0}:{1:00}"), remaining / 60, remaining % 60)
            : GameLanguage.Pick("Send reset link", "Ipadala ang link sa pagpapalit");
    }

    /// <summary>
    /// Stops the routine before releasing its request, so it cannot resume and read a disposed one.
    /// nextSend is kept, so hiding and showing the login form does not shorten the cool-down.
    /// </summary>
    protected override void OnDisable()
    {
        if (sendRoutine is not null) { StopCoroutine(sendRoutine); sendRoutine = null; }
        ReleaseRequest();
        if (overlay) overlay!.SetActive(false);
    }

    protected override void OnDestroy() { if (overlay) Destroy(overlay); }
}
