/*
 * Runs the account forms from scene start to menu entry. Start launches SetUp, which builds both
 * forms and keeps the panel unseen until the gateway is ready or the wait runs out, then leaves it
 * open only if Open was called. Each submit button validates its fields, shows the overlay, raises
 * authRequestInProgress and starts a coroutine that waits on SaveGame. That coroutine lowers the
 * flag and then closes the panel, switches form or shows an error. A separate nickname path,
 * ValidateInput, stores a name without touching the flag.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>
/// The start scene's account panel: the login and sign-up forms, their checks, the loading overlay, and the
/// hand-off to the menus after a successful sign-in.
/// </summary>
public class InputNickname : Behaviour
{
    /// <summary>
    /// Upper limit on SetUp's wait, counted by adding Time.deltaTime each frame. When it is reached
    /// the panel appears even though the gateway has not finished.
    /// </summary>
    public const float GatewayWaitSeconds = 30f;

    public InputField? loginusername;
    public InputField? loginpassword;
    public InputField? signupusername;
    public InputField? signuppassword;
    public InputField? signupconfirmpass;
    public InputField? inputField;
    public InputField? signupemail;
    public Text? loginErrorText;
    public Text? signupErrorText;
    public Button? resume;
    public Button? Multiplayer;
    public string Nickname = "";
    public SaveGame? savegame;
    public GameObject? Login;
    public GameObject? Signup;
    public Playerdata? loaddata;
    public GameObject? loadingScreen;
    public Text? loadingText;
    /// <summary>
    /// Handle of the running dot animation, null once the overlay is hidden. It lets a new overlay
    /// stop the old loop, so two loops never write the label together.
    /// </summary>
    private Routine? dotAnimation;
    public string loadingMessage = "Loading";
    /// <summary>
    /// True from a passed validation until the coroutine has its result. Login and sign-up share
    /// it, so neither can start while the other is waiting.
    /// </summary>
    public bool authRequestInProgress;
    internal bool setUpDone;
    /// <summary>
    /// Set by Open, cleared by Disable and HideLoadingScreen, and read once at the end of SetUp.
    /// Any new way of closing the panel must clear it too, or a SetUp still waiting would leave the
    /// panel open.
    /// </summary>
    private bool openRequested;

    /// <summary>
    /// Shows the panel. A tap that comes while set-up still waits for the gateway is kept: set-up then leaves
    /// the panel open instead of switching it off under the player.
    /// </summary>
    public void Open()
    {
        openRequested = true;
        gameObject.SetActive(true);
    }

    protected override void Start() => StartCoroutine(SetUp());

    private IEnumerator SetUp()
    {
        ForgotPasswordPanel.Create(Login);
        AuthFormStyle.Build(Login, false, new[] { loginusername, loginpassword }, loginErrorText, loginbuts, signup);
        AuthFormStyle.Build(Signup, true, new[] { signupemail, signupusername, signuppassword, signupconfirmpass }, signupErrorText, Signupbuts, login);
        savegame = SaveGame.Instance;
        loaddata = savegame ? savegame!.LoadData() : null;
        if (NetworkManager.Singleton) Destroy(NetworkManager.Singleton!.gameObject);
        // The canvas group makes the panel invisible and untouchable without switching off the
        // object that runs this coroutine.
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0; group.interactable = false; group.blocksRaycasts = false;
        var gateway = FirebaseManager.Instance;
        float waited = 0;
        // With no gateway the loop is skipped and the panel is ready at once.
        while (gateway && !gateway!.InitializationComplete && waited < GatewayWaitSeconds)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        group.alpha = 1; group.interactable = true; group.blocksRaycasts = true;
        // Sets the masking on the three password fields; the forced label update redraws text that
        // is already in them.
        foreach (var f in new[] { loginpassword, signuppassword, signupconfirmpass })
            if (f) { f!.inputType = InputField.InputType.Password; f.asteriskChar = '*'; f.ForceLabelUpdate(); }
        setUpDone = true;
        // True only when the signed-in uid equals the _id of the record loaded before the wait.
        // The empty check keeps a signed-out gateway from matching a record whose _id is empty
        // too.
        bool own = gateway && !string.IsNullOrEmpty(gateway!.CurrentUid) && loaddata is not null && loaddata._id == gateway.CurrentUid;
        if (!openRequested) gameObject.SetActive(false);
        if (own && savegame)
        {
            savegame!.StartLiveGoldSync();
            savegame.StartLiveCheatEligibilitySync();
        }
    }

    protected override void OnDisable()
    {
        if (!savegame) return;
        var record = savegame!.playerData;
        // Closing the panel without a started record disables both menu buttons. This method never
        // enables them again, and it changes nothing while savegame is still unset.
        if (record is null || !record.IsStarted)
        {
            if (resume) resume!.interactable = false;
            if (Multiplayer) Multiplayer!.interactable = false;
        }
    }

    /// <summary>
    /// Only swaps the visible form; Signupbuts is what submits. Errors on both forms are cleared,
    /// so an old message is not there when the player switches back.
    /// </summary>
    public void signup() { ClearErrors(); if (Signup) Signup!.SetActive(true); if (Login) Login!.SetActive(false); }
    public void login() { ClearErrors(); if (Login) Login!.SetActive(true); if (Signup) Signup!.SetActive(false); }
    public void Disable() { openRequested = false; gameObject.SetActive(false); }

    public void ClearErrors()
    {
        if (loginErrorText) loginErrorText!.text = "";
        if (signupErrorText) signupErrorText!.text = "";
    }

    /// <summary>
    /// The label gets the text passed through AuthValidation.Shown, while the log gets the message
    /// unchanged.
    /// </summary>
    public void ShowLoginError(string message) { if (loginErrorText) loginErrorText!.text = AuthValidation.Shown(message); Log.Warning(message); }
    public void ShowSignupError(string message) { if (signupErrorText) signupErrorText!.text = AuthValidation.Shown(message); Log.Warning(message); }

    public void loginbuts()
    {
        Log.Info("Login button pressed");
        if (authRequestInProgress) return;
        string username = loginusername ? loginusername!.text : "";
        string password = loginpassword ? loginpassword!.text : "";
        // A null result means the input is acceptable; otherwise the result is the message to
        // show, and no overlay or request is started.
        var problem = AuthValidation.Login(username, password, Reachability.Online);
        if (problem is not null) { ShowLoginError(problem); return; }
        ClearErrors();
        ShowLoadingScreen();
        Log.Info("Connected to wifi");
        // Must come before StartCoroutine, which runs the routine up to its first yield. With no
        // SaveGame the login routine finishes inside that call and clears the flag; setting it
        // afterwards would leave it true and block both buttons.
        authRequestInProgress = true;
        StartCoroutine(Loginandhideloadingscreen(username, password));
    }

    public void Signupbuts()
    {
        Log.Info("Signup button pressed");
        if (authRequestInProgress) return;
        string email = signupemail ? signupemail!.text : "";
        string password = signuppassword ? signuppassword!.text : "";
        string confirm = signupconfirmpass ? signupconfirmpass!.text : "";
        string username = signupusername ? signupusername!.text : "";
        var problem = AuthValidation.Signup(signupemail, email, username, password, confirm, Reachability.Online);
        if (problem is not null) { ShowSignupError(problem); return; }
        ClearErrors();
        ShowLoadingScreen();
        Log.Info("Connected to wifi");
        // Raised before the coroutine starts for the same reason as in loginbuts: the routine can
        // end, and clear the flag, before StartCoroutine returns.
        authRequestInProgress = true;
        StartCoroutine(Signinandhideloadingscreen(email, username, password));
    }

    private IEnumerator Loginandhideloadingscreen(string username, string password)
    {
        // An iterator cannot have out parameters, so the SaveGame callbacks hand their result back
        // through these captured locals.
        bool ok = true; string? error = "";
        var save = savegame ? savegame : SaveGame.Instance;
        if (save) yield return save!.LoginFirebaseByUsername(username, password, (r, m) => { ok = r; error = m; });
        else { ok = false; error = SaveGame.LoginUnavailableMessage; }
        if (!ok)
        {
            // A failure hides only the overlay, so the form stays open with its text and the error
            // is visible.
            HideLoadingOverlayOnly();
            ShowLoginError(string.IsNullOrEmpty(error) ? AuthValidation.LoginFailed : error!);
            authRequestInProgress = false;
            yield break;
        }
        var gateway = FirebaseManager.Instance;
        // The sync is skipped for an unverified email or when a cloud save time is already known.
        // A verified account with no such time is synced first; an unverified one goes straight to
        // the menu. A skipped sync leaves syncOk true and so counts as success.
        bool skip = gateway && (!gateway!.IsEmailVerified || gateway.LastCloudSaveUtc.HasValue);
        bool syncOk = true; string? syncError = "";
        if (!skip && save)
        {
            SetLoadingMessage(GameLanguage.Pick("Syncing, please wait", "Itinatabi, sandali lang"));
            yield return save!.SyncNow((r, m) => { syncOk = r; syncError = m; });
        }
        authRequestInProgress = false;
        if (syncOk)
        {
            // This switches the panel off, but the rest of the branch still runs because no yield
            // follows. The search includes inactive objects, so a hidden StartUI is found as well.
            HideLoadingScreen();
            var start = FindObjectOfType<StartUI>(true);
            if (start is not null) start.EnterMenu();
        }
        else
        {
            // The sign-in itself worked, but the menu is not entered. Pressing login again repeats
            // both the sign-in and the sync check.
            HideLoadingOverlayOnly();
            ShowLoginError(GameLanguage.Pick("Cloud sync failed: ", "Hindi naitabi sa cloud: ") + (string.IsNullOrEmpty(syncError) ? GameLanguage.Pick("unknown error", "hindi alam na mali") : syncError)
                + GameLanguage.Pick(". Please try again.", ". Subukang muli."));
        }
    }

    public static (string title, string message) AccountCreatedNotice(bool english) => english
        ? ("Account created!", "Check your inbox and spam folder for the verification link to enable cloud saves.\n\nYou can sign in now. No email? Go to Settings > Resend verification.")
        : ("Nagawa na ang account!", "Tingnan ang iyong email, pati ang spam, para sa mensahe ng beripikasyon upang makapagtabi sa cloud.\n\nMaaari ka nang pumasok. Walang dumating na email? Pumunta sa Mga Setting > Ipadala muli.");

    private IEnumerator Signinandhideloadingscreen(string email, string username, string password)
    {
        bool ok = true; string? error = "";
        var save = savegame ? savegame : SaveGame.Instance;
        if (save) yield return save!.SignupFirebase(email, username, password, (r, m) => { ok = r; error = m; });
        else { ok = false; error = SaveGame.SignupUnavailableMessage; }
        authRequestInProgress = false;
        if (ok)
        {
            // Sign-up does not enter the menu. The login form comes up with the new username
            // filled in and the password fields emptied, so the player signs in from there.
            HideLoadingScreen2();
            if (loginusername) loginusername!.text = username;
            if (loginpassword) loginpassword!.text = "";
            if (signuppassword) signuppassword!.text = "";
            if (signupconfirmpass) signupconfirmpass!.text = "";
            var (title, message) = AccountCreatedNotice(GameLanguage.English);
            NotYetAvailablePanel.ShowNotice(title, message);
        }
        else
        {
            HideLoadingOverlayOnly();
            ShowSignupError(string.IsNullOrEmpty(error) ? AuthValidation.SignupFailed : error!);
        }
    }

    public void ShowLoadingScreen()
    {
        // Set before the animation starts, because its first step writes loadingMessage to the
        // label at once.
        loadingMessage = GameLanguage.Pick("Loading", "Sandali lang");
        if (loadingScreen) loadingScreen!.SetActive(true);
        if (dotAnimation is not null) StopCoroutine(dotAnimation);
        dotAnimation = StartCoroutine(AnimateLoadingText());
    }

    public void SetLoadingMessage(string message)
    {
        // Both writes are needed: the label changes now, and the animation reads the field on its
        // next tick, up to half a second later. Setting the label alone would bring the old
        // message back.
        loadingMessage = message;
        if (loadingText) loadingText!.text = message;
    }

    private IEnumerator AnimateLoadingText()
    {
        int n = 0;
        while (true)
        {
            if (loadingText) loadingText!.text = loadingMessage + new string('.', n);
            // The count runs 0, 1, 2, 3 and back to 0, so "Loading" gains up to three dots and
            // starts over every two seconds. The loop ends only when the routine is stopped.
            n = (n + 1) % 4;
            yield return new WaitForSeconds(0.5f);
        }
    }

    public void HideLoadingOverlayOnly()
    {
        if (dotAnimation is not null) { StopCoroutine(dotAnimation); dotAnimation = null; }
        if (loadingScreen) loadingScreen!.SetActive(false);
        if (loadingText) loadingText!.text = GameLanguage.Pick("Loading", "Sandali lang");
    }

    /// <summary>
    /// Closes the whole panel along with the overlay; HideLoadingOverlayOnly leaves the form on
    /// screen.
    /// </summary>
    public void HideLoadingScreen() { HideLoadingOverlayOnly(); openRequested = false; gameObject.SetActive(false); }

    public void HideLoadingScreen2()
    {
        HideLoadingOverlayOnly();
        if (Login) Login!.SetActive(true);
        if (Signup) Signup!.SetActive(false);
    }

    /// <summary>
    /// An empty nickname does nothing. Online with a SaveGame the name is posted with zero points
    /// and the panel closes after the reply; otherwise it is saved locally, if a SaveGame exists,
    /// and the panel closes at once.
    /// </summary>
    public void ValidateInput()
    {
        Nickname = inputField ? inputField!.text : "";
        if (string.IsNullOrEmpty(Nickname)) return;
        ShowLoadingScreen();
        var save = savegame ? savegame : SaveGame.Instance;
        if (Reachability.Online && save) StartCoroutine(PostAndHideLoadingScreen(Nickname, 0));
        else { if (save) save!.SaveData(Nickname, 0); HideLoadingScreen(); }
    }

    public IEnumerator PostAndHideLoadingScreen(string name, int points)
    {
        var save = savegame ? savegame : SaveGame.Instance;
        if (save) yield return save!.PostPlayerData(name, points);
        HideLoadingScreen();
    }

    public static void TogglePasswordVisibility(InputField? field)
    {
        if (!field) return;
        field!.inputType = field.inputType == InputField.InputType.Password ? InputField.InputType.Standard : InputField.InputType.Password;
        field.asteriskChar = '*';
        field.ForceLabelUpdate();
        // Read after the flip, so it describes the new state: a white pupil means hidden text, a
        // blue one means readable text. A field without a "Password Toggle" child still changes
        // its masking and only lacks the icon update.
        bool masked = field.inputType == InputField.InputType.Password;
        var toggle = field.transform.Find("Password Toggle");
        if (toggle is null) return;
        var t = toggle.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (t is not null) t.text = "";
        var pupil = toggle.Find("Eye Outer/Eye Pupil");
        if (pupil is not null && pupil.GetComponent<Image>() is { } img) img.color = masked ? new Color(1, 1, 1, 1) : new Color(0.15f, 0.85f, 1, 1);
    }

    public void ToggleLoginPassword() => TogglePasswordVisibility(loginpassword);
    public void ToggleSignupPassword() => TogglePasswordVisibility(signuppassword);
    public void ToggleSignupConfirmPassword() => TogglePasswordVisibility(signupconfirmpass);
}
