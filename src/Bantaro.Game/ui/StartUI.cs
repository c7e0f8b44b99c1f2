/*
 * Runs the start scene from splash to menu and keeps its labels, buttons and map markers in step
 * with the save. Start restores time and sound, builds the background view controls, begins the
 * delayed prompt and loads the save. A press goes through isPress, which ends background viewing,
 * enters the menu or opens the nickname form. The static returnScreen carries a stage's wish
 * across the scene load, and EnterMenu consumes it. The splash state lives in splashAvailable,
 * viewingBackground, hiddenSplashObjects and the reveal routine, so changes to the splash should
 * go through HideSplashPrompt, ResetToSplash or ToggleBackground, which keep these consistent.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The front layer of the start scene: the splash with its delayed prompt and background view, the choice
/// between the menus and the sign-in form, the screen a stage asked to come back to, and the adventure map's
/// completion markers.
/// </summary>
public partial class StartUI : Behaviour
{
    public enum ReturnScreen { Splash = 0, ModeSelection = 1, Adventure = 2 }

    public const string MenuScene = "MainMenu";
    public const float SplashPromptDelay = 2.0f;

    /// <summary>The screen to open on the next entry; it belongs to the run, not to the scene.</summary>
    [ClearOnReset] public static ReturnScreen returnScreen;

#pragma warning disable CS8981 // the game's own lower-case type names
    [Serializable]
    public class completelines
    {
        public int arcNumber;
        public RectTransform? marker;
        public RectTransform? nextMarker;
        public GameObject? line;
        public GameObject? flag;
        /// <summary>
        /// Run-time state of RefreshArcFlags, kept out of serialization so that a freshly loaded
        /// scene builds its flags and styling again.
        /// </summary>
        [NonSerialized] public GameObject?[]? difficultyFlags;
        [NonSerialized] public bool markerStyled;
    }
#pragma warning restore CS8981

    /// <summary>
    /// The splash prompt object. In expressions Text means this field; in type positions it means
    /// the label type aliased above.
    /// </summary>
    public GameObject? Text;
    public GameObject? Menu;
    public GameObject? settings;
    public GameObject? LB;
    public Text? IDfield;
    public Button? resume;
    public Button? Multiplayer;
    public GameObject? shop;
    public List<completelines> lines = new();

    internal Playerdata? data;
    /// <summary>
    /// The ID label's text from the scene, kept because Update overwrites the label once there is
    /// an id.
    /// </summary>
    private string? idPlaceholderText;
    private Routine? splashRevealRoutine;
    internal Button? backgroundToggle;
    internal Button? backgroundTapSurface;
    internal bool viewingBackground;
    /// <summary>
    /// False once the splash has been left; ToggleBackground then does nothing until ResetToSplash.
    /// </summary>
    internal bool splashAvailable = true;
    /// <summary>
    /// Holds just the objects that ToggleBackground itself switched off, so that restoring doesn't
    /// show things that were hidden before.
    /// </summary>
    private readonly List<GameObject> hiddenSplashObjects = new();

    /// <summary>The one way back from a stage: normal time and audio, then the start scene.</summary>
    public static void ReturnToMenu(ReturnScreen screen)
    {
        // Set before the load, because the new scene's Start reads it to decide whether to skip
        // the splash.
        returnScreen = screen;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (!SceneManager.CanLoadScene(MenuScene)) { Log.Warning("StartUI: the start scene \"" + MenuScene + "\" is not in this build."); return; }
        SceneManager.LoadScene(MenuScene);
    }

    public static void ResetReturnScreen() => returnScreen = ReturnScreen.Splash;

    protected override void Start()
    {
        // However the scene was reached (a stage's own loader, a lobby back button), the menus run at normal speed
        // with sound on; a paused stage must not leave the start scene frozen or silent.
        Time.timeScale = 1f;
        AudioListener.pause = false;

        if (ListHandler.Instance) Destroy(ListHandler.Instance!.gameObject);
        // Must be read before the first Update, which may replace the text with an id.
        if (IDfield) idPlaceholderText = IDfield!.text;
        CreateBackgroundToggle();
        if (Text)
        {
            Text!.SetActive(false);
            splashRevealRoutine = StartCoroutine(RevealSplash());
        }
        var save = SaveGame.Instance;
        data = save ? save!.LoadData() : null;
        // Comes after the prompt routine has started, so that HideSplashPrompt can stop it;
        // started later, it would bring the prompt up over the menu.
        if (returnScreen != ReturnScreen.Splash) isPress();
        // Without a save the scene still works: Update picks up a record as soon as the save
        // service has one, and LateUpdate refreshes the markers.
        if (data is null) { Log.Info("No data in UIstart"); return; }
        // The points go only to the account the save belongs to; the save service checks that before it writes.
        if (string.IsNullOrEmpty(data._id)) StartCoroutine(save!.PostExistingJsonData());
        else StartCoroutine(save!.PatchPlayerData(data._id, data.Points));
        RefreshCompletionIndicators();
    }

    private IEnumerator RevealSplash()
    {
        yield return new WaitForSeconds(SplashPromptDelay);
        // Cleared once the wait is over, so that later code doesn't stop a finished routine.
        splashRevealRoutine = null;
        if (Text) Text!.SetActive(true);
    }

    protected override void Update()
    {
        // Filled only while empty; a record already held here is not exchanged for a newer one.
        if (data is null && SaveGame.Instance) data = SaveGame.Instance!.playerData;
        if (IDfield)
        {
            // The label takes the account id if there is one, then the placeholder in the player's
            // language, then the text remembered by Start.
            if (data is not null && !string.IsNullOrEmpty(data._id)) IDfield!.text = "ID: " + data._id;
            else if (IDfield!.GetComponent<LocalizedText>() is { } placeholder) IDfield.text = GameLanguage.Pick(placeholder.englishText, placeholder.tagalogText);
            else if (idPlaceholderText is not null) IDfield.text = idPlaceholderText;
        }
        if (data is not null)
        {
            // Resume and multiplayer need a started game. With no record they keep their current
            // state.
            if (resume) resume!.interactable = data.IsStarted;
            if (Multiplayer) Multiplayer!.interactable = data.IsStarted;
        }
    }

    /// <summary>
    /// Repeated each frame, so that a level completed in the record, or a map just opened, shows
    /// without a separate call.
    /// </summary>
    protected override void LateUpdate() => RefreshCompletionIndicators();

    /// <summary>Whether the live record may open the menus without signing in.</summary>
    public static bool SaveBelongsHere(Playerdata? record, string? signedInUid)
    {
        if (record is null) return false;
        // A record with id "a" passes only while "a" is signed in. A record without an id passes
        // if its game has started, so offline progress opens the menu, while a fresh one leads to
        // the form.
        if (!string.IsNullOrEmpty(signedInUid) && string.Equals(record._id, signedInUid, StringComparison.Ordinal)) return true;
        return record.IsStarted && string.IsNullOrEmpty(record._id);
    }

    public void isPress()
    {
        // While the background is in view, a press just brings the splash back; the next one
        // starts the game.
        if (viewingBackground) { ToggleBackground(); return; }
        var record = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        string? uid = FirebaseManager.Instance ? FirebaseManager.Instance!.CurrentUid : null;
        if (SaveBelongsHere(record, uid)) { EnterMenu(); return; }
        HideSplashPrompt();
        // The search includes inactive objects, since the form may be switched off until it is
        // needed.
        var form = FindObjectOfType<InputNickname>(true);
        if (form is not null) form.Open();
    }

    public void EnterMenu()
    {
        HideSplashPrompt();
        if (Menu) Menu!.SetActive(true);
        if (settings) settings!.SetActive(true);
        if (LB) LB!.SetActive(true);
        // An ordinary entry stops here; only a return from a stage selects a particular screen.
        if (returnScreen == ReturnScreen.Splash) return;
        var controller = FindObjectOfType<ButtonStart>(true);
        if (controller is not null) controller.ShowReturnScreen(returnScreen == ReturnScreen.Adventure);
        // Used up here, so that the next entry doesn't jump to the same screen again.
        returnScreen = ReturnScreen.Splash;
    }

    public void HideSplashPrompt()
    {
        splashAvailable = false;
        // If the splash is left during background viewing, the objects hidden for it are brought
        // back and the tap surface is switched off.
        RestoreSplashObjects();
        if (backgroundToggle) backgroundToggle!.gameObject.SetActive(false);
        // A reveal still waiting would otherwise show the prompt after the splash has gone.
        if (splashRevealRoutine is not null) { StopCoroutine(splashRevealRoutine); splashRevealRoutine = null; }
        if (Text) Text!.SetActive(false);
    }

    public void ResetToSplash()
    {
        splashAvailable = true;
        RestoreSplashObjects();
        if (backgroundToggle) backgroundToggle!.gameObject.SetActive(true);
        returnScreen = ReturnScreen.Splash;
        // The prompt is shown at once here, without the delay of the first entry, so a waiting
        // reveal is dropped.
        if (splashRevealRoutine is not null) { StopCoroutine(splashRevealRoutine); splashRevealRoutine = null; }
        if (Text) Text!.SetActive(true);
        if (Menu) Menu!.SetActive(false);
        if (settings) settings!.SetActive(false);
        if (LB) LB!.SetActive(false);
    }

    public void OpenShop() { if (shop) shop!.SetActive(true); }
    public void CloseShop() { if (shop) shop!.SetActive(false); }

    public void CreateBackgroundToggle()
    {
        // The controls go on the prompt's canvas, so without a prompt there is nowhere to put
        // them.
        if (!Text) return;
        var canvas = Text!.GetComponentInParent<Canvas>(true);
        if (canvas is null) return;
        var parent = canvas.transform;

        var toggleRt = UiBuild.Rect("Background view toggle", parent);
        toggleRt.anchorMin = toggleRt.anchorMax = toggleRt.pivot = new Vector2(1, 0);
        toggleRt.sizeDelta = new Vector2(58, 58);
        toggleRt.anchoredPosition = new Vector2(-24, 24);
        // An invisible image gives the button its 58 by 58 touch area, as the eye icon itself
        // takes no pointers. The eye is still the target graphic, so the press tint shows on it.
        UiBuild.Image(toggleRt, new Color(0, 0, 0, 0));
        var toggle = toggleRt.gameObject.AddComponent<Button>();
        var eyeRt = UiBuild.Rect("View background eye", toggleRt);
        var eye = eyeRt.gameObject.AddComponent<BackgroundViewIcon>();
        eye.color = new Color(1, 1, 1, 1);
        eye.raycastTarget = false;
        toggle.targetGraphic = eye;
        var colors = toggle.colors;
        colors.highlightedColor = new Color(1.18f, 1.18f, 1.18f, 1);
        colors.pressedColor = new Color(0.78f, 0.78f, 0.78f, 1);
        colors.selectedColor = new Color(1, 1, 1, 1);
        toggle.colors = colors;
        toggle.onClick.AddListener(ToggleBackground);
        toggleRt.gameObject.SetActive(splashAvailable);
        backgroundToggle = toggle;

        var catcherRt = UiBuild.Rect("Tap anywhere to restore start", parent);
        UiBuild.Image(catcherRt, new Color(0, 0, 0, 0));
        var catcher = catcherRt.gameObject.AddComponent<Button>();
        catcher.transition = Selectable.Transition.None;
        catcher.navigation = new Navigation { mode = Navigation.Mode.None };
        // The tap surface can end background viewing but not begin it.
        catcher.onClick.AddListener(() => { if (viewingBackground) ToggleBackground(); });
        catcherRt.gameObject.SetActive(false);
        backgroundTapSurface = catcher;
    }

    public void ToggleBackground()
    {
        if (!splashAvailable) return;
        // The pending reveal would put the prompt over the bare background. Coming back shows the
        // prompt directly, even if the delay had not run out.
        if (splashRevealRoutine is not null) { StopCoroutine(splashRevealRoutine); splashRevealRoutine = null; }
        viewingBackground = !viewingBackground;
        if (viewingBackground)
        {
            if (IDfield && IDfield!.gameObject.activeSelf) hiddenSplashObjects.Add(IDfield.gameObject);
            foreach (var b in FindObjectsOfType<Button>())
            {
                if (!b.gameObject.activeInHierarchy) continue;
                var label = b.GetComponentsInChildren<Text>(false).FirstOrDefault();
                // The button is recognised by its first visible label, trimmed and compared
                // exactly, so changing or translating that caption would leave it on screen.
                if (label is not null && label.text.Trim() == "Cheat") hiddenSplashObjects.Add(b.gameObject);
            }
            foreach (var go in hiddenSplashObjects) go.SetActive(false);
        }
        else RestoreSplashObjects();
        if (Text) Text!.SetActive(!viewingBackground);
        if (backgroundToggle) backgroundToggle!.gameObject.SetActive(!viewingBackground);
        if (backgroundTapSurface)
        {
            // Moved to the end of its siblings so that it lies above UI added since it was created
            // and receives the tap.
            backgroundTapSurface!.transform.SetAsLastSibling();
            backgroundTapSurface.gameObject.SetActive(viewingBackground);
        }
    }

    public void RestoreSplashObjects()
    {
        // Objects destroyed in the meantime are skipped. Clearing the list makes a repeated call
        // harmless and lets the next viewing collect afresh.
        foreach (var go in hiddenSplashObjects) if (go) go.SetActive(true);
        hiddenSplashObjects.Clear();
        viewingBackground = false;
        if (backgroundTapSurface) backgroundTapSurface!.gameObject.SetActive(false);
    }
}
