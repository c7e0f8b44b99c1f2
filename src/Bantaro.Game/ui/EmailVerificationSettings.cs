/*
 * Builds an e-mail verification block inside an existing settings panel and keeps it in step with
 * the account state held by FirebaseManager. Create moves the panel's rows to free a band, adds
 * the component and wires its two buttons to Check. Update polls the gateway, rewrites the texts
 * and button states, and calls Check itself when a refresh is due. Check starts the gateway's
 * coroutine; its outcome comes back through the gateway properties that Update reads, not through
 * a callback.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The settings' account block: e-mail, verified badge, resend with its cool-down, a status check, and a notice
/// line. Checks the account at once when the settings open and then every 30 s of real time.
/// </summary>
public class EmailVerificationSettings : Behaviour
{
    public const float RefreshInterval = 30f;
    public static readonly Color TextColor = MenuPalette.Rgb(249, 239, 216);
    public static readonly Color ButtonColor = MenuPalette.Rgb(85, 66, 31);
    public static readonly Color VerifiedColor = MenuPalette.Rgb(139, 220, 174);
    public static readonly Color UnverifiedColor = MenuPalette.Rgb(209, 167, 83);

    public Text? account;
    public Text? message;
    public Text? resendLabel;
    public Text? badge;
    public Button? resend;
    public Button? refresh;
    internal string? displayedUid;
    /// <summary>
    /// Due time on the Time.realtimeSinceStartup clock, in seconds; 0 means a check is due at once.
    /// </summary>
    internal float nextRefresh;
    /// <summary>
    /// Kind of the last request Check started: true for a resend, false for a status check. Notice
    /// uses it while the gateway is busy.
    /// </summary>
    internal bool sending;

    public static void Create(GameObject? settings)
    {
        // The component itself marks a panel as done, so a second call adds no second set of rows
        // and listeners.
        if (!settings || settings!.GetComponent<EmailVerificationSettings>() is not null) return;
        var bg = settings.GetComponentsInChildren<RectTransform>(true).LastOrDefault(r => r.gameObject.name == "Settings bg");
        if (bg is null) return;
        var block = settings.AddComponent<EmailVerificationSettings>();
        void Row(string n, float b, float t)
        {
            // Looks among direct children of the background; a panel without the named row is left
            // as it is.
            var row = bg.Children().FirstOrDefault(c => c.gameObject.name == n) as RectTransform;
            if (row is null) return;
            row.anchorMin = new Vector2(row.anchorMin.X, b);
            row.anchorMax = new Vector2(row.anchorMax.X, t);
            // Zero offsets make the row fill its anchor rectangle exactly; the horizontal anchors
            // stay, so Language and log out can share one band.
            row.offsetMin = row.offsetMax = Vector2.Zero;
        }
        // These fractions leave 0.405 to 0.71 of the height free between SyncNowButton and SFX,
        // where the new widgets go. Changing one band means checking its neighbours.
        Row("Music", 0.82f, 0.92f); Row("SFX", 0.71f, 0.81f); Row("SyncNowButton", 0.32f, 0.40f);
        Row("SyncStatusText", 0.255f, 0.32f); Row("About Bantaro", 0.16f, 0.245f); Row("Language", 0.025f, 0.13f); Row("log out", 0.025f, 0.13f);
        block.account = Line(bg, "Account email", 0.05f, 0.61f, 0.95f, 0.71f);
        // Shows the address literally, so characters that look like markup are not interpreted.
        block.account.richText = false;
        block.badge = Line(bg, "Verification badge", 0.55f, 0.60f, 0.87f, 0.66f);
        block.resend = MakeButton(bg, "Resend verification", 0.09f, 0.51f, 0.57f, 0.60f, out block.resendLabel);
        block.refresh = MakeButton(bg, "Check status", 0.60f, 0.51f, 0.91f, 0.60f, out _);
        block.message = Line(bg, "Email notice", 0.05f, 0.405f, 0.95f, 0.505f);
        block.resend.onClick.AddListener(() => block.Check(true));
        block.refresh.onClick.AddListener(() => block.Check(false));
    }

    private static Text Line(RectTransform parent, string name, float x0, float y0, float x1, float y1)
    {
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Text>();
        AboutBantaro.Style(t, 22);
        t.fontSizeMin = 12;
        t.color = TextColor;
        t.text = "";
        return t;
    }

    private static Button MakeButton(RectTransform parent, string name, float x0, float y0, float x1, float y1, out Text label)
    {
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var img = UiBuild.Image(rt, ButtonColor);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        label = Line(rt, "Label", 0.03f, 0.05f, 0.97f, 0.95f);
        label.text = name;
        return b;
    }

    protected override void OnEnable() => nextRefresh = 0;
    protected override void OnApplicationFocus(bool focus) { if (focus) nextRefresh = 0; }

    /// <summary>
    /// Takes seconds: 65 gives 65 / 60 = 1 and 65 % 60 = 5, shown as "Resend in 1:05". Zero or less
    /// gives the plain label.
    /// </summary>
    public static string ResendText(int cooldown, bool english) =>
        cooldown <= 0 ? (english ? "Resend verification" : "Ipadala muli") : string.Format(english ? "Resend in {0}:{1:00}" : "Ipadala muli sa {0}:{1:00}", cooldown / 60, cooldown % 60);

    public static string Notice(bool busy, bool sending, bool verified, string? gatewayMessage, bool english)
    {
        if (busy) return sending ? (english ? "Sending verification..." : "Ipinapadala ang beripikasyon...") : (english ? "Checking email..." : "Sinusuri ang email...");
        // The gateway's success sentence is matched character for character and swapped for a
        // localised hint. If its wording changes there, the raw text is shown instead.
        if (verified && (string.IsNullOrEmpty(gatewayMessage) || gatewayMessage == "Email verified. Cloud sync is available."))
            return english ? "Save your progress to your account." : "Itabi ang iyong progreso sa iyong account.";
        if (!string.IsNullOrEmpty(gatewayMessage)) return gatewayMessage!;
        return verified ? (english ? "Cloud sync is available." : "Maaari nang magtabi sa cloud.")
            : (english ? "Verify your email to enable cloud sync." : "Beripikahin ang iyong email upang makapagtabi sa cloud.");
    }

    protected override void Update()
    {
        var gateway = FirebaseManager.Instance;
        // Create sets account after adding the component, so a null here means the block is not
        // built yet.
        if (!account || !gateway) return;
        string? uid = gateway!.CurrentUid;
        bool verified = gateway.IsEmailVerified;
        // A change of user makes a check due at once instead of waiting out the previous account's
        // interval.
        if (displayedUid != uid) { displayedUid = uid; nextRefresh = 0; }
        bool signedIn = !string.IsNullOrEmpty(uid);
        // While the gateway is busy the check stays due and starts on the first idle frame.
        if (signedIn && Time.realtimeSinceStartup >= nextRefresh && !gateway.VerificationBusy) Check(false);
        bool english = GameLanguage.English;
        account!.text = signedIn ? gateway.CurrentEmail : (english ? "Sign in to view your email" : "Pumasok para makita ang iyong email");
        if (badge)
        {
            badge!.text = !signedIn ? "" : verified ? (english ? "EMAIL VERIFIED" : "BERIPIKADO") : (english ? "VERIFICATION NEEDED" : "HINDI PA BERIPIKADO");
            badge.color = verified ? VerifiedColor : UnverifiedColor;
        }
        int cooldown = gateway.VerificationCooldown;
        if (resendLabel) resendLabel!.text = ResendText(cooldown, english);
        bool showButtons = signedIn && !verified;
        if (resend) resend!.gameObject.SetActive(showButtons);
        if (refresh) refresh!.gameObject.SetActive(showButtons);
        bool busy = gateway.VerificationBusy;
        if (signedIn)
        {
            if (resend) resend!.interactable = cooldown == 0 && !busy;
            if (refresh) refresh!.interactable = !busy;
            if (message) message!.text = Notice(busy, sending, verified, gateway.VerificationMessage, english);
        }
        else
        {
            if (resend) resend!.interactable = false;
            if (refresh) refresh!.interactable = false;
            // Clears the notice so the previous account's message does not remain after sign-out.
            if (message) message!.text = "";
        }
    }

    public void Check(bool send)
    {
        var gateway = FirebaseManager.Instance;
        // A request during a running one is dropped, not queued, and sending keeps describing the
        // running one.
        if (!gateway || gateway!.VerificationBusy) return;
        sending = send;
        // Manual presses also push back the automatic check: one at 100 s makes the next due at
        // 130 s.
        nextRefresh = Time.realtimeSinceStartup + RefreshInterval;
        gateway.StartCoroutine(gateway.RefreshEmailVerification(send));
    }
}
