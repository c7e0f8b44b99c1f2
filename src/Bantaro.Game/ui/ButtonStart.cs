/*
 * Handles the start scene's buttons and toggles by switching panels, storing preferences and
 * passing work to the save service, the audio player and the cloud gateway. OnEnable restores the
 * settings toggles from the stored preferences, and Start adds the extra menus and makes the boy
 * the default character. The boy and girl flags carry the choice from the toggles to Finalbut,
 * which creates the character. Language changes are announced through a static event that other
 * panels listen to. Cloud work runs in coroutines that update the status line when they finish.
 */
using System.Collections;
using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The controller behind every menu of the start scene: mode buttons, region maps, character choice, new game
/// and start over, settings with cloud sync and log-out, and the language switch.
/// </summary>
public partial class ButtonStart : Behaviour
{
    public const string MusicKey = "music";
    public const string SfxKey = "SFX";

    public GameObject? Menu;
    public Button? startButton;
    public StartUI? startUI;
    public GameObject? buttons;
    public GameObject? settingspan;
    public GameObject? charsel;
    public GameObject? arcstage;
    public GameObject? modeSelection;
    public GameObject? adventureSelection;
    public List<Toggle> togglesarc = new();
    public List<Toggle> togglesarcade = new();
    public List<GameObject> selectionarc = new();
    public List<GameObject> selectionarcade = new();
    public GameObject? Boy;
    public GameObject? Girl;
    public new Text? name;
    public Text? Description;
    public Weapons? weaponboy;
    public Weapons? weapongirl;
    public Toggle? boyCharacterToggle;
    public Toggle? girlCharacterToggle;
    public SaveGame? saveGame;
    public AudioClip? MainMenu;
    public Sprite? achievementIcon;
    public Toggle? languageToggle;
    public Toggle? musicTog;
    public Toggle? SFXtog;
    public GameObject? eng;
    public GameObject? fil;
    public GameObject? toggleoffmusic;
    public GameObject? toggleoffSFX;
    public Text? syncStatusText;

    /// <summary>
    /// After Start exactly one of these two is true. The select handlers change both together, and
    /// Finalbut looks only at girl, treating everything else as the boy.
    /// </summary>
    public bool boy;
    public bool girl;
    internal Text? syncButtonLabel;
    internal GameObject? syncSpinner;
    /// <summary>
    /// Held while a status refresh runs, so reopening the settings does not start a second one.
    /// </summary>
    internal bool syncTimeRefreshInProgress;

    /// <summary>
    /// Raised after the new language is stored. The event is static, so a listener has to
    /// unsubscribe when it is disabled or destroyed.
    /// </summary>
    [ClearOnReset] public static event Action? OnLanguageChanged;

    /// <summary>Music and sound are on until the player turns them off; every reader uses this one default.</summary>
    public static bool MusicOn => PlayerPrefs.GetInt(MusicKey, 1) == 1;
    public static bool SfxOn => PlayerPrefs.GetInt(SfxKey, 1) == 1;

    // After a return from a stage the scene's own save service gives way to the persistent one.
    private SaveGame? Save => SaveGame.Instance ? SaveGame.Instance : (saveGame ? saveGame : null);

    protected override void Awake() => ClickBinding.BindAll();

    protected override void OnEnable()
    {
        if (FirebaseManager.Instance)
        {
            // Removed first so that enabling the menu repeatedly leaves one subscription.
            FirebaseManager.OnGameContentNamesChanged -= RefreshSelectedCharacterText;
            FirebaseManager.OnGameContentNamesChanged += RefreshSelectedCharacterText;
        }
        // The three toggles are restored together: if one is missing, none is set and the menu
        // music is neither started nor stopped here.
        if (languageToggle && musicTog && SFXtog)
        {
            bool english = GameLanguage.English;
            // Set without notifying here and below, because the toggles' handlers would write the
            // preferences again and, for the language, announce a change that did not happen.
            languageToggle!.SetIsOnWithoutNotify(english);
            if (eng) eng!.SetActive(english);
            if (fil) fil!.SetActive(!english);
            if (MusicOn)
            {
                musicTog!.SetIsOnWithoutNotify(true);
                if (toggleoffmusic) toggleoffmusic!.SetActive(false);
                if (AudioManager.instance) AudioManager.instance!.PlayMusic(MainMenu);
            }
            else
            {
                if (toggleoffmusic) toggleoffmusic!.SetActive(true);
                musicTog!.SetIsOnWithoutNotify(false);
                if (AudioManager.instance) AudioManager.instance!.StopMusic();
            }
            bool sfx = SfxOn;
            if (toggleoffSFX) toggleoffSFX!.SetActive(!sfx);
            SFXtog!.SetIsOnWithoutNotify(sfx);
        }
        ShowLastSyncTime();
    }

    protected override void OnDisable()
    {
        // The event is static and would otherwise keep calling a menu whose scene has been
        // unloaded.
        FirebaseManager.OnGameContentNamesChanged -= RefreshSelectedCharacterText;
    }

    protected override void Start()
    {
        PrepareSyncLoadingUI();
        if (settingspan)
        {
            // The added settings parts go in here, once per start of the scene, and only if a
            // settings panel is assigned.
            AboutBantaro.Create(settingspan);
            EmailVerificationSettings.Create(settingspan);
            SettingsPanelStyle.Create(settingspan);
            WindowSettings.Create(settingspan);
        }
        ShowLastSyncTime();
        // Includes inactive buttons, as most menus are closed at this point. The lookups below go
        // by exact object name, so renaming a button in the scene silently drops its extra menu or
        // icon.
        var all = FindObjectsOfType<Button>(true);
        var lb = all.FirstOrDefault(b => b.gameObject.name == "Leaderboards");
        if (lb is not null) AchievementMenu.Create(lb, achievementIcon);
        var survival = all.FirstOrDefault(b => b.gameObject.name == "Survival");
        if (survival is not null) SurvivalSampleMenu.Create(survival);
        var multiplayer = all.FirstOrDefault(b => b.gameObject.name == "Multiplayer");
        if (multiplayer is not null) MultiplayerModeIcon.Configure(multiplayer);
        if (startButton) startButton!.onClick.AddListener(menu);
        if (Boy) Boy!.SetActive(true);
        // Sets the default choice. The flag has to be set before a content change arrives, because
        // RefreshSelectedCharacterText does nothing to the description while neither flag is set.
        boy = true;
        boytext();
        RefreshCharacterChoiceLabels();
        // Each toggle passes itself and its own set of panels, so the adventure and arcade maps
        // share one handler without affecting each other.
        foreach (var t in togglesarc) if (t) { var tog = t; tog.onValueChanged.AddListener(on => RegionToggled(tog, on, selectionarc)); }
        foreach (var t in togglesarcade) if (t) { var tog = t; tog.onValueChanged.AddListener(on => RegionToggled(tog, on, selectionarcade)); }
    }

    /// <summary>
    /// Shows the panel of the region just switched on and hides the others. The position in the
    /// list matters: "bisaya" gives index 1, so panel 1 is shown and panels 0 and 2 are hidden.
    /// </summary>
    public static void RegionToggled(Toggle toggle, bool on, IReadOnlyList<GameObject> panels)
    {
        // Switching region also turns the previous toggle off; only the one turned on decides what
        // is shown.
        if (!on) return;
        StageManager.ResetRegionDetails(panels);
        int index = toggle.gameObject.name switch { "Luzon" => 0, "bisaya" => 1, "dds" => 2, _ => -1 };
        // With an unknown toggle name the region details have been reset, but the panels stay as
        // they were.
        if (index < 0) return;
        for (int i = 0; i < panels.Count && i < 3; i++) if (panels[i]) panels[i].SetActive(i == index);
    }

    // ---- simple handlers bound by scene buttons ----

    public void menu() { if (startUI) startUI!.isPress(); else FindObjectOfType<StartUI>(true)?.isPress(); }
    public void Leaderboard(GameObject panel) { if (settingspan) settingspan!.SetActive(false); if (panel) panel.SetActive(true); }
    public void Exit(GameObject panel) { if (panel) panel.SetActive(false); }
    public void backtomenu() { if (Menu) Menu!.SetActive(true); if (arcstage) arcstage!.SetActive(false); }

    /// <summary>
    /// Opens the stage screen directly, on the adventure maps or on the mode buttons, with the main
    /// menu hidden.
    /// </summary>
    public void ShowReturnScreen(bool adventure)
    {
        if (Menu) Menu!.SetActive(false);
        if (modeSelection) modeSelection!.SetActive(!adventure);
        if (adventureSelection) adventureSelection!.SetActive(adventure);
        if (arcstage) arcstage!.SetActive(true);
    }

    public void openCharacterSelect(GameObject startOverDialog)
    {
        var record = Save ? Save!.playerData : null;
        // No save record, or one without a started game, leads straight to the character choice. A
        // started game first asks for confirmation, and yes() then does the reset.
        if (record is null || !record.IsStarted)
        {
            if (Menu) Menu!.SetActive(false);
            if (charsel) charsel!.SetActive(true);
        }
        else if (startOverDialog) startOverDialog.SetActive(true);
    }

    public void ExitCharacterSelect(GameObject selection) { if (Menu) Menu!.SetActive(true); if (selection) selection.SetActive(false); }
    public void warning(GameObject dialog) { if (dialog) dialog.SetActive(true); }
    public void no(GameObject dialog) { Log.Info("no"); if (dialog) dialog.SetActive(false); }
    public void settingsclose(GameObject panel) { if (panel) panel.SetActive(false); }
    public void savesettings(GameObject panel) { if (panel) panel.SetActive(false); }

    public void Resume(GameObject stageSelection)
    {
        if (Menu) Menu!.SetActive(false);
        if (stageSelection) stageSelection.SetActive(true);
        // Destroys a network manager that is still alive, so it is not carried along into the
        // stages.
        if (NetworkManager.Singleton) Destroy(NetworkManager.Singleton!.gameObject);
    }

    public void testmultiplayer([Bantaro.Platform.Content.SceneName] string sceneName) { if (!string.IsNullOrEmpty(sceneName)) SceneManager.LoadScene(sceneName); }

    // ---- character choice ----

    public void selectboy(Toggle toggle)
    {
        // Ignores the event from the toggle being switched off; the girl's toggle handles that
        // change.
        if (!toggle || !toggle.isOn) return;
        Log.Info("Boy");
        if (Boy) Boy!.SetActive(true);
        if (Girl) Girl!.SetActive(false);
        girl = false; boy = true;
        boytext();
    }

    /// <summary>
    /// Mirror of selectboy: swaps the models and both flags, then rewrites the name and
    /// description.
    /// </summary>
    public void selectgirl(Toggle toggle)
    {
        if (!toggle || !toggle.isOn) return;
        Log.Info("Girl");
        if (Girl) Girl!.SetActive(true);
        if (Boy) Boy!.SetActive(false);
        boy = false; girl = true;
        girltext();
    }

    /// <summary>
    /// Takes the name from the gateway when there is one and from the built-in default otherwise,
    /// so the menu has names without a cloud connection.
    /// </summary>
    public static string CharacterName(bool isBoy) =>
        FirebaseManager.Instance ? FirebaseManager.Instance!.GetCharacterName(isBoy)
        : isBoy ? FirebaseManager.DefaultBoyCharacterName : FirebaseManager.DefaultGirlCharacterName;

    public static string BoyDescription(string n, bool english) => english
        ? n + ", a warrior from Pangasinan, wields Kalasag, a powerful ancestral machete, to defend his homeland from ancient evil."
        : "Si " + n + ", isang mandirigma mula sa Pangasinan, ay gumagamit ng Kalasag, isang makapangyarihang katutubong itak, upang ipagtanggol ang kanyang bayan mula sa sinaunang kasamaan.";

    public static string GirlDescription(string n, bool english) => english
        ? n + ", a mage from Cavite, wields book magic through her enchanted grimoire to cast powerful spells and protect her homeland from dark forces."
        : "Si " + n + ", isang salamangkero mula sa Cavite, ay gumagamit ng mahika ng libro sa pamamagitan ng kanyang enchanted grimoire upang mag-cast ng makapangyarihang mga spell at protektahan ang kanyang bayan mula sa madilim na mga puwersa.";

    /// <summary>
    /// Reads the name and language afresh on each call, which is why it is run again after either
    /// changes. It does not touch the boy and girl flags.
    /// </summary>
    public void boytext()
    {
        string n = CharacterName(true);
        if (name) name!.text = n;
        if (Description) Description!.text = BoyDescription(n, GameLanguage.English);
    }

    public void girltext()
    {
        string n = CharacterName(false);
        if (name) name!.text = n;
        if (Description) Description!.text = GirlDescription(n, GameLanguage.English);
    }

    public void RefreshCharacterChoiceLabels()
    {
        // Searches the scene only while a toggle is unassigned and keeps what it finds, so later
        // refreshes skip the search. An assigned toggle is not replaced.
        if (!boyCharacterToggle || !girlCharacterToggle)
        {
            foreach (var t in FindObjectsOfType<Toggle>(true))
            {
                if (!boyCharacterToggle && t.gameObject.name == "To boy Toggle") boyCharacterToggle = t;
                if (!girlCharacterToggle && t.gameObject.name == "To girl Toggle") girlCharacterToggle = t;
            }
        }
        SetCharacterChoiceLabel(boyCharacterToggle, CharacterName(true));
        SetCharacterChoiceLabel(girlCharacterToggle, CharacterName(false));
    }

    public static void SetCharacterChoiceLabel(Toggle? toggle, string characterName)
    {
        if (!toggle) return;
        // Takes the first text below the toggle, hidden ones included, so another text placed
        // ahead of the label would receive the name instead.
        var label = toggle!.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (label is not null) label.text = characterName;
    }

    /// <summary>
    /// Runs when remote names arrive and after a language change. Both toggle labels are renewed,
    /// but only the chosen character's description is rewritten.
    /// </summary>
    public void RefreshSelectedCharacterText()
    {
        RefreshCharacterChoiceLabels();
        if (girl) girltext();
        else if (boy) boytext();
    }

    // ---- new game and start over ----

    public void Finalbut(GameObject stageSelection)
    {
        var save = Save;
        if (!save) return;
        // Weapon and character type are picked by the same flag and have to stay in step.
        var weapon = girl ? weapongirl : weaponboy;
        // Checked before the character is created, so a missing weapon leaves the save untouched
        // and the selection screen open.
        if (weapon is null) { Log.Warning("ButtonStart: no starting weapon is set for the chosen character."); return; }
        // A refused creation stops here, and the player stays on the character screen.
        if (!save!.CreateCharacter(girl ? CharacterInfo.CharacterType.Girl : CharacterInfo.CharacterType.Boy, weapon)) return;
        Log.Info(Bantaro.Platform.Json.FieldJson.Serialize(save.playerData!));
        if (stageSelection) stageSelection.SetActive(true);
        if (charsel) charsel!.SetActive(false);
    }

    /// <summary>
    /// Confirms starting over. The dialog closes and the character choice opens only once the save
    /// service reports that the reset succeeded; otherwise the screen stays as it is.
    /// </summary>
    public void yes(GameObject startOverDialog)
    {
        var save = Save;
        if (!save || !save!.ResetForNewGame()) return;
        if (startOverDialog) startOverDialog.SetActive(false);
        if (Menu) Menu!.SetActive(false);
        if (charsel) charsel!.SetActive(true);
    }

    // ---- settings toggles and language ----

    public void music(Toggle toggle)
    {
        // A missing toggle counts as off, and the same holds for the sound and language handlers.
        bool on = toggle && toggle.isOn;
        if (toggleoffmusic) toggleoffmusic!.SetActive(!on);
        PlayerPrefs.SetInt(MusicKey, on ? 1 : 0);
        PlayerPrefs.Save();
        // The preference is already stored by now, so without an audio player the choice still
        // applies the next time the menu or a stage starts its music.
        if (!AudioManager.instance) return;
        if (on) AudioManager.instance!.PlayMusic(MainMenu);
        else AudioManager.instance!.StopMusic();
    }

    /// <summary>
    /// Only stores the choice and updates the icon. No audio call is needed, because AudioPlayer
    /// reads SfxOn before each sound.
    /// </summary>
    public void SFX(Toggle toggle)
    {
        bool on = toggle && toggle.isOn;
        if (toggleoffSFX) toggleoffSFX!.SetActive(!on);
        PlayerPrefs.SetInt(SfxKey, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void Languageselect(Toggle toggle)
    {
        bool english = toggle && toggle.isOn;
        // Stored as 0 for English and 1 for Filipino.
        int value = english ? 0 : 1;
        if (eng) eng!.SetActive(english);
        Log.Info(english ? "English selected" : "Filipino selected");
        if (fil) fil!.SetActive(value == 1);
        PlayerPrefs.SetInt(GameLanguage.Key, value);
        PlayerPrefs.Save();
        // Fired only after the preference is written, since listeners such as
        // AboutBantaro.RewriteTexts read the language again while handling it.
        OnLanguageChanged?.Invoke();
        // This menu does not listen to its own event, so its texts are refreshed directly.
        RefreshSelectedCharacterText();
    }

    // ---- cloud sync status ----

    public static string SyncStatusLine(FirebaseManager? gateway, CultureInfo? culture = null)
    {
        // The checks run from the most basic obstacle onwards: not signed in, email not verified,
        // never saved. The first that applies is shown, so an unverified account sees the
        // verification text even if a save time exists.
        if (gateway is null || !gateway || string.IsNullOrEmpty(gateway.CurrentUid)) return GameLanguage.Pick("Sign in to view sync status", "Pumasok para makita ang pagtatabi sa cloud");
        if (!gateway.IsEmailVerified) return GameLanguage.Pick("Verify your email to enable cloud sync.", "Beripikahin ang iyong email upang makapagtabi sa cloud.");
        if (gateway.LastCloudSaveUtc is not { } when) return GameLanguage.Pick("Not synced yet", "Wala pang naitabi sa cloud");
        // Marking the value as UTC makes ToLocalTime apply the zone offset whatever kind it
        // carries: at UTC+8, 20:05 shows as 4:05 AM on the next day.
        return GameLanguage.Pick("Last synced: ", "Huling naitabi: ") + DateTime.SpecifyKind(when, DateTimeKind.Utc).ToLocalTime().ToString("MMM d, yyyy h:mm tt", culture ?? CultureInfo.CurrentCulture);
    }

    public void ShowLastSyncTime()
    {
        if (!syncStatusText) return;
        syncStatusText!.text = SyncStatusLine(FirebaseManager.Instance);
    }

    public void settingsopen(GameObject settings)
    {
        // The leaderboard gives way to the settings, just as Leaderboard closes the settings, so
        // the two panels are not open together.
        var lb = GameObject.Find("Leaderboard_panel");
        if (lb) lb!.SetActive(false);
        if (settings) settings.SetActive(true);
        StartCoroutine(RefreshSyncTime());
    }

    /// <summary>
    /// Asks the gateway for the cloud record so that the line shows a current save time. If a
    /// refresh is already running or nobody is signed in, it shows what is known and ends at once.
    /// </summary>
    internal IEnumerator RefreshSyncTime()
    {
        var gateway = FirebaseManager.Instance;
        if (syncTimeRefreshInProgress || !gateway || string.IsNullOrEmpty(gateway!.CurrentUid)) { ShowLastSyncTime(); yield break; }
        syncTimeRefreshInProgress = true;
        try
        {
            if (syncStatusText) syncStatusText!.text = GameLanguage.Pick("Checking cloud sync...", "Sinusuri ang tala sa cloud...");
            bool called = false;
            // The callback's values are ignored; it only proves that the request finished. The
            // line is rewritten below in either case, so "Checking" does not stay on screen.
            yield return gateway.RestoreFromCloud((_, _) => called = true);
            if (!called) Log.Warning("Settings: cloud sync status refresh did not complete.");
        }
        finally { syncTimeRefreshInProgress = false; }
        ShowLastSyncTime();
    }

    public void SyncNow()
    {
        var save = Save;
        if (!save) return;
        StartCoroutine(SyncNowRoutine(save!));
    }

    /// <summary>
    /// Shows progress, locks the settings, waits for the save service and then reports the result.
    /// The lock keeps the sync button from starting a second run meanwhile.
    /// </summary>
    private IEnumerator SyncNowRoutine(SaveGame save)
    {
        if (syncStatusText) syncStatusText!.text = GameLanguage.Pick("Syncing...", "Itinatabi...");
        SetSyncLoading(true);
        SetSettingsInteractable(false);
        // These defaults stand for failure: if the callback never runs, the line reads "Sync
        // failed: unknown error".
        bool ok = false; string? message = null;
        yield return save.SyncNow((r, m) => { ok = r; message = m; });
        if (ok) ShowLastSyncTime();
        else if (syncStatusText) syncStatusText!.text = GameLanguage.Pick("Sync failed: ", "Hindi naitabi: ") + (string.IsNullOrEmpty(message) ? GameLanguage.Pick("unknown error", "hindi alam na mali") : message);
        SetSyncLoading(false);
        SetSettingsInteractable(true);
    }

    public void PrepareSyncLoadingUI()
    {
        // The sync button is looked up beside the status text, under the same parent and by name.
        // If either is missing, syncing still works, only without a spinner.
        if (!syncStatusText || syncStatusText!.transform.parent is null) return;
        var buttonT = syncStatusText.transform.parent.Find("SyncNowButton");
        if (buttonT is null) return;
        // Picked before a spinner is added, because the spinner carries a text of its own below
        // the same button.
        syncButtonLabel = buttonT.GetComponentsInChildren<Text>(true).FirstOrDefault();
        var spinner = buttonT.Find("LoadingSpinner");
        // An existing spinner is reused, so calling this again does not add another.
        if (spinner is null)
        {
            var rt = UiBuild.Rect("LoadingSpinner", buttonT);
            rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.anchoredPosition = System.Numerics.Vector2.Zero;
            rt.sizeDelta = new System.Numerics.Vector2(40, 40);
            var t = rt.gameObject.AddComponent<Text>();
            t.text = "↻";
            t.alignment = Bantaro.Platform.Text.TextAlignment.Center;
            t.color = Color.white;
            t.fontSize = 30;
            t.raycastTarget = false;
            rt.gameObject.AddComponent<SpinnerRotator>();
            spinner = rt;
        }
        syncSpinner = spinner.gameObject;
        // Hidden until SetSyncLoading swaps it with the label.
        syncSpinner.SetActive(false);
    }

    public void SetSyncLoading(bool loading)
    {
        // Tries the setup again if Start could not find the button; the null checks below cover
        // the case where it is still missing.
        if (!syncSpinner) PrepareSyncLoadingUI();
        if (syncButtonLabel) syncButtonLabel!.gameObject.SetActive(!loading);
        if (syncSpinner) syncSpinner!.SetActive(loading);
    }

    public void SetSettingsInteractable(bool interactable)
    {
        if (!settingspan) return;
        // The group is added on first use, so the panel does not have to carry one in the scene.
        var group = settingspan!.GetComponent<CanvasGroup>() ?? settingspan.AddComponent<CanvasGroup>();
        group.interactable = interactable;
        // Stays true while the panel is locked, so taps on the dimmed settings do not fall through
        // to the menu behind them.
        group.blocksRaycasts = true;
        group.alpha = interactable ? 1f : 0.6f;
    }
}
