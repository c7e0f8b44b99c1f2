/*
 * Runs the start scene without a window and checks which screens, save data and settings result
 * from the player's actions. A test usually writes a save file and sets the return screen, calls
 * Open to load the scene and run a few frames, then calls the menu's methods or presses its
 * buttons. Results are read from objects found by path, from SaveGame and from the file. The order
 * matters, because the scene picks its first screen while starting up. A few tests build a single
 * panel or pop-up instead. A second class checks the points report at start-up with a gateway that
 * records calls.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Menus;

/// <summary>The shipped start scene, headless: return screens, the splash, new game, start over, log-out, settings.</summary>
[Collection("Engine")]
public class StartSceneTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Call this before Open: the scene reads the save while it starts.
    /// </summary>
    private void Save(string json) => File.WriteAllText(_run.PlayerFile, json);
    /// <summary>
    /// Finds inactive objects too and throws with the path when nothing is there, so a renamed
    /// object fails loudly instead of passing as a hidden one.
    /// </summary>
    private static GameObject Obj(string path) => GameObject.FindIncludingInactive(path) ?? throw new InvalidOperationException("no " + path);
    /// <summary>
    /// Looks at the whole chain of parents, so a panel that is on inside a closed screen counts as
    /// not shown.
    /// </summary>
    private static bool Shown(string path) => Obj(path).activeInHierarchy;
    /// <summary>
    /// Looked up again at each use, because loading a scene replaces its objects and a stored
    /// reference would go stale.
    /// </summary>
    private StartUI Start => EngineObject.FindObjectOfType<StartUI>(true)!;
    private ButtonStart Menu => EngineObject.FindObjectOfType<ButtonStart>(true)!;

    /// <summary>
    /// LoadSceneNow gives null when the load worked, otherwise the error, which the assertion then
    /// prints. The frames that follow let the scene's start-up code run before a test looks at it.
    /// </summary>
    private void Open(int frames = 3)
    {
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        _run.Engine.Run(frames);
    }

    /// <summary>
    /// Turns game time into frames at 60 per second, rounded up so that the wait is not cut short:
    /// 2.1 s becomes 126 frames.
    /// </summary>
    private void Seconds(float s) => _run.Engine.Run((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// An empty _id marks a save made on this device without an account, so no sign-in is asked
    /// for. The return screen is used up by the visit and goes back to Splash, or the next load
    /// would open the map again.
    /// </summary>
    [Fact]
    public void Coming_back_for_the_map_with_this_devices_save_opens_the_map_at_normal_speed_and_never_shows_the_prompt()
    {
        Save("{\"_id\":\"\",\"IsStarted\":true}");
        // reached by a loader that left the stage paused and silent
        Time.timeScale = 0f;
        AudioListener.pause = true;
        StartUI.returnScreen = StartUI.ReturnScreen.Adventure;
        Open();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(Shown("MainCanvas/ArcStage/AdventureSelection"));
        Assert.False(Shown("MainCanvas/ArcStage/ModeSelection"));
        Assert.False(Shown("MainCanvas/Menu"));
        Assert.Equal(StartUI.ReturnScreen.Splash, StartUI.returnScreen);
        // Waits past the two seconds after which the splash would reveal its prompt, to show that
        // no reveal was left pending behind the map.
        Seconds(3);
        Assert.False(Shown("MainCanvas/TapPrompt"));
    }

    /// <summary>
    /// Covers the leaving side: ReturnToMenu itself is called with time stopped and sound paused,
    /// and both must be normal once the start scene is active.
    /// </summary>
    [Fact]
    public void Return_to_menu_from_a_paused_stage_restores_time_and_audio_and_loads_the_start_scene()
    {
        Time.timeScale = 0f;
        AudioListener.pause = true;
        StartUI.ReturnToMenu(StartUI.ReturnScreen.ModeSelection);
        _run.Engine.Run(3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// The save names an account and nobody is signed in, so the request for the modes has to wait.
    /// It stays in returnScreen while the form is open and is carried out and cleared by EnterMenu.
    /// </summary>
    [Fact]
    public void Coming_back_for_the_modes_with_another_accounts_save_opens_the_sign_in_form_then_the_modes()
    {
        Save("{\"_id\":\"someone-else\",\"IsStarted\":true}");
        StartUI.returnScreen = StartUI.ReturnScreen.ModeSelection;
        Open();
        // Waits for the form's set-up, for at most 600 frames, and then two more, so that a set-up
        // which closed its own panel at the end would be caught.
        _run.Engine.RunUntil(() => EngineObject.FindObjectOfType<InputNickname>(true)!.setUpDone, 600);
        _run.Engine.Run(2);
        Assert.True(Shown("MainCanvas/AccountPanel"), "the sign-in form stays open after its set-up");
        Assert.Equal(StartUI.ReturnScreen.ModeSelection, StartUI.returnScreen);
        Start.EnterMenu(); // what a successful sign-in does
        Assert.True(Shown("MainCanvas/ArcStage/ModeSelection"));
        Assert.False(Shown("MainCanvas/ArcStage/AdventureSelection"));
        Assert.Equal(StartUI.ReturnScreen.Splash, StartUI.returnScreen);
    }

    /// <summary>
    /// The tap leads to the menu when the save is a started game without an account id. With no
    /// save, or with an id that matches no signed-in user, it leads to the account panel.
    /// </summary>
    [Theory]
    [InlineData(null, "MainCanvas/AccountPanel")]                                 // no save file
    [InlineData("{\"_id\":\"\",\"IsStarted\":true}", "MainCanvas/Menu")]          // a started game without an id
    [InlineData("{\"_id\":\"abc\",\"IsStarted\":true}", "MainCanvas/AccountPanel")] // an account's save, nobody signed in
    public void A_tap_on_the_splash_opens_the_menus_only_for_a_save_that_belongs_here(string? save, string opens)
    {
        if (save is not null) Save(save);
        Open();
        _run.Engine.RunUntil(() => EngineObject.FindObjectOfType<InputNickname>(true)!.setUpDone, 600);
        // The prompt appears two seconds into the splash; the extra tenth keeps the check clear of
        // the exact frame.
        Seconds(2.1f);
        Assert.True(Shown("MainCanvas/TapPrompt"));
        Start.isPress();
        _run.Engine.Run(2);
        Assert.True(Shown(opens));
        Assert.False(Shown("MainCanvas/TapPrompt"));
    }

    /// <summary>
    /// Entering the background view hides the start texts and drops the timed reveal, so three
    /// seconds later there is still no prompt. The first tap then brings the texts and the prompt
    /// back without opening the menu; it would take another tap to do that.
    /// </summary>
    [Fact]
    public void The_eye_within_the_first_two_seconds_cancels_the_reveal_and_leaving_the_view_shows_the_prompt_at_once()
    {
        Open();
        Assert.False(Shown("MainCanvas/TapPrompt"));
        Start.ToggleBackground();
        Assert.False(Shown("MainCanvas/IDText"));
        Assert.True(Shown("MainCanvas/Tap anywhere to restore start"));
        Seconds(3);
        Assert.False(Shown("MainCanvas/TapPrompt"));
        Start.isPress(); // a tap while viewing only leaves the view
        Assert.True(Shown("MainCanvas/TapPrompt"));
        Assert.True(Shown("MainCanvas/IDText"));
        Assert.False(Shown("MainCanvas/Tap anywhere to restore start"));
        Assert.False(Shown("MainCanvas/Menu"));
    }

    /// <summary>
    /// Arc 1 has a best difficulty of 2 and shows the Easy, Medium and Hard flags, but its third
    /// level is open, so its line stays hidden. Arc 4 has a best of 0, shows Easy without Medium,
    /// and has its line because its three levels are done. The records are out of order on purpose:
    /// they are matched by Arcnumber, not by position.
    /// </summary>
    [Fact]
    public void Arc_flags_follow_the_completion_records_and_the_line_needs_all_three_levels_and_a_next_marker()
    {
        Save("{\"_id\":\"\",\"IsStarted\":true,\"StageCompleted\":[" +
             "{\"Arcnumber\":1,\"level1\":true,\"level2\":true,\"level3\":false,\"level1HighestDifficultyCompleted\":2,\"level2HighestDifficultyCompleted\":2}," +
             "{\"Arcnumber\":4,\"level1\":true,\"level2\":true,\"level3\":true,\"level1HighestDifficultyCompleted\":0}," +
             "{\"Arcnumber\":2,\"level1\":true,\"level2\":true,\"level3\":true}]}");
        StartUI.returnScreen = StartUI.ReturnScreen.Adventure;
        Open(4);
        const string map = "MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map";
        bool Flag(int arc, string which) => Shown($"{map}/Arc {arc}/Arc {arc} - {which} completed");
        Assert.True(Flag(1, "Easy") && Flag(1, "Medium") && Flag(1, "Hard"));
        Assert.False(Shown($"{map}/Line 1"));
        Assert.True(Flag(4, "Easy"));
        Assert.False(Flag(4, "Medium"));
        Assert.True(Shown($"{map}/Line 4"));
        Assert.Contains("07", Obj($"{map}/Arc 7").GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(StartUI.ArcMarkerText(7), Obj($"{map}/Arc 7").GetComponentInChildren<Text>(true)!.text);
    }

    /// <summary>
    /// Creating a character resets the record to its starting values, so the 900 gold becomes 0,
    /// while the 42 points are kept because they outlive a game.
    /// </summary>
    [Fact]
    public void A_new_game_with_the_girl_equips_a_copy_of_her_weapon_that_shares_its_inventory_entrys_id()
    {
        Save("{\"_id\":\"\",\"IsStarted\":false,\"Gold\":900,\"Points\":42}");
        Open();
        Menu.openCharacterSelect(Obj("MainCanvas/StartOverDialog"));
        var girl = Obj("MainCanvas/CharacterSelect/Panel/Choices/To girl Toggle").GetComponent<Toggle>()!;
        // Setting isOn runs the toggle's listener just as a tap would, which sets the menu's girl
        // flag and changes the name shown.
        girl.isOn = true;
        Assert.True(Menu.girl);
        Assert.Equal("Mirela", Obj("MainCanvas/CharacterSelect/Panel/Name").GetComponent<Text>()!.text);
        Menu.Finalbut(Obj("MainCanvas/ArcStage"));
        var r = SaveGame.Instance!.playerData!;
        Assert.Equal(CharacterInfo.CharacterType.Girl, r.CharacterInfo.Character);
        Assert.Single(r.CharacterInfo.inventoryweap);
        // The equipped weapon is tied to its inventory entry by ItemID, so the two ids have to
        // agree.
        Assert.Equal(r.CharacterInfo.inventoryweap[0].ItemID, r.CharacterInfo.weaponequiped!.ItemID);
        Assert.Equal((100, 500, 50), (r.CharacterInfo.Attack, r.CharacterInfo.Health, r.CharacterInfo.defense));
        Assert.Equal((1, 0, 0, 100, true, 42), (r.Level, r.Exp, r.Gold, r.MaxExp, r.IsStarted, r.Points));
        Assert.True(Shown("MainCanvas/ArcStage"));
        Assert.False(Shown("MainCanvas/CharacterSelect"));
        // No frame has run since Finalbut, so the file must have been written within that call.
        Assert.Contains("\"IsStarted\":true", File.ReadAllText(_run.PlayerFile));
    }

    /// <summary>
    /// A started game gets the confirmation dialog first. Saying yes puts level, gold and character
    /// values back to their starting state and reopens the levels, but keeps the points and the
    /// best difficulty reached. Defense, for example, drops from 80 to 32.
    /// </summary>
    [Fact]
    public void Starting_over_clears_progress_keeps_the_best_difficulties_and_opens_the_character_choice()
    {
        Save("{\"_id\":\"\",\"IsStarted\":true,\"Level\":7,\"Gold\":300,\"Points\":55,\"CharacterInfo\":{\"defense\":80,\"Str\":4," +
             "\"inventoryweap\":[{\"ItemID\":\"w1\"}],\"weaponequiped\":{\"ItemID\":\"w1\"}},\"StageCompleted\":[{\"Arcnumber\":1,\"level1\":true,\"level2\":true,\"level1HighestDifficultyCompleted\":2}]}");
        Open();
        Menu.openCharacterSelect(Obj("MainCanvas/StartOverDialog"));
        Assert.True(Shown("MainCanvas/StartOverDialog"));
        Menu.yes(Obj("MainCanvas/StartOverDialog"));
        var r = SaveGame.Instance!.playerData!;
        Assert.False(r.IsStarted);
        Assert.Equal((1, 0, 100), (r.Level, r.Gold, r.MaxExp));
        Assert.Equal(55, r.Points);
        Assert.Empty(r.CharacterInfo.inventoryweap);
        // Empty hands may be stored as null or as a weapon with a blank id, and both are accepted.
        Assert.True(r.CharacterInfo.weaponequiped is null || string.IsNullOrEmpty(r.CharacterInfo.weaponequiped.ItemID));
        Assert.Equal((32, 0), (r.CharacterInfo.defense, r.CharacterInfo.Str));
        Assert.False(r.StageCompleted[0].level1 || r.StageCompleted[0].level2);
        Assert.Equal(2, r.StageCompleted[0].level1HighestDifficultyCompleted);
        Assert.True(Shown("MainCanvas/CharacterSelect"));
        Assert.False(Shown("MainCanvas/StartOverDialog"));
        // the next new-game request opens the character screen directly
        Menu.ExitCharacterSelect(Obj("MainCanvas/CharacterSelect"));
        Menu.openCharacterSelect(Obj("MainCanvas/StartOverDialog"));
        Assert.True(Shown("MainCanvas/CharacterSelect"));
        Assert.False(Shown("MainCanvas/StartOverDialog"));
    }

    /// <summary>
    /// The three cases cover the ways the backup can end. The save must outlive the wait in each of
    /// them and be deleted afterwards, and the notice appears in the two cases where the backup did
    /// not succeed.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // the backup fails
    [InlineData(true, false)]  // the backup never answers: the log-out goes on after its 8 s
    [InlineData(false, true)]  // the backup succeeds
    public void Log_out_waits_for_its_backup_before_deleting_the_save_and_tells_the_player_when_it_did_not_make_it(bool timesOut, bool succeeds)
    {
        var gateway = _run.AddGateway("u1");
        // Holds the gateway's reply back until Complete is called, so the state during the wait
        // can be examined.
        gateway.AnswerAtOnce = false;
        Save("{\"_id\":\"u1\",\"IsStarted\":true}");
        Open();
        var dialog = Obj("MainCanvas/LogoutDialog");
        Menu.confirmLogout(dialog);
        // No sync has succeeded in this run, so the dialog warns about unsynced progress before
        // asking.
        Assert.Equal(ButtonStart.UnsyncedLogoutMessage, dialog.GetComponent<Warning>()!.tmptext!.text);
        Menu.logoutYes(dialog);
        _run.Engine.Run(5);
        Assert.Single(gateway.Backups);
        Assert.True(File.Exists(_run.PlayerFile), "the save stays until the backup has answered");
        Assert.False(dialog.activeSelf);
        // 8.2 s is 492 frames, just past the 8 s limit, after which the log-out stops waiting.
        if (timesOut) Seconds(8.2f);
        else { gateway.Complete(succeeds, succeeds ? "ok" : "boom"); _run.Engine.Run(3); }
        Assert.False(File.Exists(_run.PlayerFile));
        Assert.True(Shown("MainCanvas/TapPrompt"));
        // The record in memory is blank as well, so the old account's id cannot remain in use
        // after its file is gone.
        Assert.Equal("", SaveGame.Instance!.playerData!._id);
        // The panel may not exist when there was nothing to report, so a missing instance or
        // overlay counts as no notice.
        bool notice = NotYetAvailablePanel.instance is not null && NotYetAvailablePanel.instance.overlay is not null && NotYetAvailablePanel.instance.overlay.activeInHierarchy;
        Assert.Equal(!succeeds, notice);
    }

    /// <summary>
    /// While the reply is held back, the settings are dimmed to 0.6 and take no input, which
    /// prevents a second press during a sync. The reply must undo this even when it is a failure.
    /// </summary>
    [Fact]
    public void Sync_now_locks_the_settings_shows_the_spinner_and_reports_a_failure_without_a_message_as_unknown()
    {
        var gateway = _run.AddGateway("u1");
        gateway.AnswerAtOnce = false;
        Save("{\"_id\":\"u1\",\"IsStarted\":true}");
        Open();
        var panel = Obj("MainCanvas/SettingsPanel");
        panel.SetActive(true);
        _run.Engine.Run(1);
        Menu.SyncNow();
        _run.Engine.Run(2);
        var status = Obj("MainCanvas/SettingsPanel/Settings bg/SyncStatusText").GetComponent<Text>()!;
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.Equal("Syncing...", status.text);
        Assert.Equal((false, 0.6f), (group.interactable, group.alpha));
        Assert.True(Shown("MainCanvas/SettingsPanel/Settings bg/SyncNowButton/LoadingSpinner"));
        // An empty message would leave the status line ending after the colon, so the menu puts
        // "unknown error" in its place.
        gateway.Complete(false, "");
        _run.Engine.Run(2);
        Assert.Equal("Sync failed: unknown error", status.text);
        Assert.Equal((true, 1f), (group.interactable, group.alpha));
        Assert.False(Shown("MainCanvas/SettingsPanel/Settings bg/SyncNowButton/LoadingSpinner"));
    }

    /// <summary>
    /// Uses the real button in the shipped scene, so it covers the button's wiring as well as the
    /// scene change, which is checked some frames after the press.
    /// </summary>
    [Fact]
    public void The_multiplayer_button_of_a_started_game_opens_the_lobby()
    {
        Save("{\"_id\":\"\",\"IsStarted\":true}");
        Open();
        Start.isPress();
        _run.Engine.Run(2);
        var button = Obj("MainCanvas/Menu/Multiplayer row/Multiplayer").GetComponent<Button>()!;
        Assert.True(button.interactable);
        Assert.NotNull(button.GetComponentInChildren<MultiplayerModeIcon>(true));
        Pointer.Press(button);
        _run.Engine.Run(3);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Opening the dialog, cancelling and opening it again must reuse the same content. The message
    /// depends on the sync before it: after a success it says that progress is synced.
    /// </summary>
    [Fact]
    public void Logout_dialog_is_built_once_and_says_synced_after_a_good_sync()
    {
        var gateway = _run.AddGateway("u1");
        Save("{\"_id\":\"u1\",\"IsStarted\":true}");
        Open();
        bool done = false;
        // done takes the value of ok, so a failed sync leaves it false and the wait below ends at
        // its limit of 60 frames.
        SaveGame.Instance!.StartCoroutine(SaveGame.Instance.SyncNow((ok, _) => done = ok));
        _run.Engine.RunUntil(() => done, 60);
        var dialog = Obj("MainCanvas/LogoutDialog");
        Menu.confirmLogout(dialog);
        Menu.no(dialog);
        Menu.confirmLogout(dialog);
        Assert.Single(dialog.transform.Children(), c => c.gameObject.name == "Logout dialog");
        Assert.Equal(ButtonStart.SyncedLogoutMessage, dialog.GetComponent<Warning>()!.tmptext!.text);
        // The order 2100 puts this dialog above the About card, which is drawn at 2000.
        Assert.Equal(2100, dialog.GetComponent<Canvas>()!.sortingOrder);
    }

    /// <summary>
    /// The label of the button names the current language, so it is found by the text "English" and
    /// must read "Filipino" after the press. The subtitle shows that labels outside the settings
    /// follow too.
    /// </summary>
    [Fact]
    public void The_language_button_of_the_settings_writes_the_preference_and_raises_the_change_once()
    {
        Open();
        var panel = Obj("MainCanvas/SettingsPanel");
        SettingsPanelStyle.Create(panel);
        Assert.Single(panel.GetComponentsInChildren<RectTransform>(true), r => r.gameObject.name == "Preferences card");
        Menu.settingsopen(panel);
        _run.Engine.Run(2);
        var button = panel.GetComponentsInChildren<Button>(true).Single(b => b.GetComponentInChildren<Text>(true)?.text == "English");
        int raised = 0; int seen = -1;
        // Reads the preference inside the handler. Seeing 1 there proves that it is stored before
        // the event is raised, which listeners depend on when they look the language up.
        void OnChange() { raised++; seen = PlayerPrefs.GetInt("language", -1); }
        ButtonStart.OnLanguageChanged += OnChange;
        try
        {
            Pointer.Press(button);
            _run.Engine.Run(2);
        }
        finally { ButtonStart.OnLanguageChanged -= OnChange; }
        // One call, with the preference already at 1, which stands for Filipino.
        Assert.Equal((1, 1), (raised, seen));
        Assert.Equal("Filipino", button.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("Isang paglalakbay sa kasaysayan ng Pilipinas", Obj("MainCanvas/Subtitle").GetComponent<Text>()!.text);
        Assert.False(Obj("MainCanvas/SettingsPanel/Settings bg/Music").activeSelf, "the old toggles are hidden");
    }

    /// <summary>
    /// Three presses go from OFF to 2x, 4x and back to OFF, storing 2, 4 and 0. The label and the
    /// stored number are compared together so that they cannot drift apart.
    /// </summary>
    [Fact]
    public void The_anti_aliasing_button_steps_through_off_2x_and_4x_and_keeps_the_choice()
    {
        Open();
        var panel = Obj("MainCanvas/SettingsPanel");
        SettingsPanelStyle.Create(panel);
        Menu.settingsopen(panel);
        _run.Engine.Run(2);
        var label = panel.GetComponent<SettingsPanelStyle>()!.antiAliasingValue!;
        var button = label.GetComponentInParent<Button>()!;
        Assert.Equal("OFF", label.text); // the default of a machine that draws in software
        var seen = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            Pointer.Press(button);
            _run.Engine.Run(1);
            seen.Add((label.text, PlayerPrefs.GetInt(QualitySettings.AntiAliasingKey, -1)));
        }
        Assert.Equal(new[] { ("2x", 2), ("4x", 4), ("OFF", 0) }, seen);
        // A fourth press stores 2. The default is then raised to 4, and the setting must still
        // read 2.
        Pointer.Press(button);
        try
        {
            QualitySettings.defaultAntiAliasing = 4; // the player's choice wins over the machine's default
            Assert.Equal(2, QualitySettings.antiAliasing);
        }
        finally { QualitySettings.defaultAntiAliasing = 0; }
        // The getter, not just the button, has to handle values outside the list: a stored 8 is
        // read as 4.
        PlayerPrefs.SetInt(QualitySettings.AntiAliasingKey, 8); // a hand-edited file: the nearest choice
        Assert.Equal(4, QualitySettings.antiAliasing);
    }

    [Fact]
    public void Turning_a_region_on_shows_only_its_panel_and_turning_it_off_changes_nothing()
    {
        StartUI.returnScreen = StartUI.ReturnScreen.Adventure;
        Save("{\"_id\":\"\",\"IsStarted\":true}");
        Open();
        const string regions = "MainCanvas/ArcStage/AdventureSelection";
        // Goes through the tab's own listener, which closes the Luzon map and opens the chosen
        // one.
        Obj(regions + "/Tabs/bisaya").GetComponent<Toggle>()!.isOn = true;
        Assert.Equal((false, true, false), (Shown(regions + "/Regions/Luzon map"), Shown(regions + "/Regions/bisaya map"), Shown(regions + "/Regions/dds map")));
        // When one tab goes on, another goes off and reports that as well. This call plays such an
        // off report, which must leave the open region alone.
        ButtonStart.RegionToggled(Obj(regions + "/Tabs/dds").GetComponent<Toggle>()!, false, Menu.selectionarc);
        Assert.True(Shown(regions + "/Regions/bisaya map"));
    }

    /// <summary>
    /// Follows the path from an arc's marker to its details, the difficulty pop-up and the energy
    /// check. Level 1 of arc 1 is open on a new save, level 2 waits for level 1, and arc 2 waits
    /// for arc 1.
    /// </summary>
    [Fact]
    public void Level_1_of_arc_1_goes_through_the_difficulty_choice_and_without_a_life_shows_the_energy_line_for_a_second()
    {
        StartUI.returnScreen = StartUI.ReturnScreen.Adventure;
        Save("{\"_id\":\"\",\"IsStarted\":true}");
        Open();
        var sm = Obj("MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map").GetComponent<StageManager>()!;
        sm.Stagebuttons(2);
        var details = "MainCanvas/ArcStage/AdventureSelection/ArcDetails";
        Assert.True(Shown(details));
        Assert.False(Obj(details + "/Level 1").GetComponent<Button>()!.interactable, "arc 2 waits for arc 1");
        sm.Stagebuttons(1);
        Assert.StartsWith("ARC 1 The Age of the Barangays", Obj(details + "/Title").GetComponent<Text>()!.text);
        Assert.True(Obj(details + "/Level 1").GetComponent<Button>()!.interactable);
        Assert.False(Obj(details + "/Level 2").GetComponent<Button>()!.interactable);
        while (Energymanager.Instance!.CanPlay()) Energymanager.Instance.UseEnergy();
        // The energy has been used up by now, yet the pop-up still opens, because energy is
        // checked after a difficulty is chosen.
        Pointer.Press(Obj(details + "/Level 1").GetComponent<Button>()!);
        var popup = Obj("DifficultySelectPopup");
        Assert.False(Obj("DifficultySelectPopup/Card/NormalButton").GetComponent<Button>()!.interactable);
        Assert.Equal("Normal (Locked - Beat this level on Easy first)", Obj("DifficultySelectPopup/Card/NormalButton/Text").GetComponent<Text>()!.text);
        Pointer.Press(Obj("DifficultySelectPopup/Card/EasyButton").GetComponent<Button>()!);
        _run.Engine.Run(2);
        // The reference was taken while the pop-up was open; a destroyed object converts to false.
        Assert.False(popup);
        // The choice is stored even though the level is then refused for lack of energy, and the
        // scene does not change.
        Assert.Equal(0, DifficultyManager.CurrentDifficulty);
        Assert.True(Shown(details + "/EnergyCheck"));
        Assert.Equal("Not enough energy to proceed.", Obj(details + "/EnergyCheck").GetComponent<Text>()!.text);
        // The line is shown for one second; 1.1 s is 66 frames and passes that.
        Seconds(1.1f);
        Assert.False(Shown(details + "/EnergyCheck"));
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        sm.CloseArcDetails();
        Assert.False(Shown(details));
    }

    /// <summary>
    /// Difficulty starts at 1 so that both outcomes can be told apart: closing leaves it at 1,
    /// while choosing sets it to 2.
    /// </summary>
    [Fact]
    public void The_difficulty_pop_ups_close_button_enters_nothing_and_a_choice_is_stored_before_the_level_is_entered()
    {
        DifficultyManager.CurrentDifficulty = 1;
        int entered = 0, seen = -1;
        DifficultySelectPopup.Show(1, 1, () => entered++);
        Pointer.Press(Obj("DifficultySelectPopup/Card/CloseButton").GetComponent<Button>()!);
        _run.Engine.Run(1);
        Assert.Equal((0, 1), (entered, DifficultyManager.CurrentDifficulty));
        var root = DifficultySelectPopup.Show(1, 1, () => { entered++; seen = DifficultyManager.CurrentDifficulty; });
        // Choose runs the callback it is given, not the one passed to Show, so the count ends at
        // 1. The callback sees 2, which shows that the difficulty is stored before the level is
        // entered, where it is needed.
        DifficultySelectPopup.Choose(root, 2, () => { entered++; seen = DifficultyManager.CurrentDifficulty; });
        Assert.Equal((1, 2), (entered, seen));
    }

    /// <summary>
    /// The panel is built inactive, so its start-up code runs after its parts are assigned. With no
    /// pages it must clear the old text, and the arrow methods must leave the index at 0 even when
    /// called directly.
    /// </summary>
    [Fact]
    public void A_tutorial_without_pages_shows_nothing_and_both_arrows_stay_off()
    {
        var go = new GameObject("Tutorial", typeof(RectTransform));
        go.SetActive(false);
        var t = go.AddComponent<Tutorialpanel>();
        t.textdes = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        t.textdes.text = "old";
        t.img = new GameObject("Img", typeof(RectTransform)).AddComponent<Image>();
        t.leftbtn = new GameObject("L", typeof(RectTransform)).AddComponent<Button>();
        t.rightbtn = new GameObject("R", typeof(RectTransform)).AddComponent<Button>();
        go.SetActive(true);
        _run.Engine.Run(2);
        Assert.Equal("", t.textdes.text);
        Assert.False(t.leftbtn.interactable);
        Assert.False(t.rightbtn.interactable);
        t.moveright();
        t.moveleft();
        Assert.Equal(0, t.index);
    }

    [Fact]
    public void The_shipped_tutorial_pages_through_and_a_single_page_disables_both_arrows()
    {
        Open();
        var panel = Obj("MainCanvas/TutorialPanel");
        panel.SetActive(true);
        var t = panel.GetComponent<Tutorialpanel>()!;
        _run.Engine.Run(1);
        Assert.False(t.leftbtn!.interactable);
        Assert.True(t.rightbtn!.interactable);
        // The index is compared with the last page, so a move beyond it must be ignored and may
        // not push the index past the list.
        for (int i = 0; i < 6; i++) t.moveright();
        _run.Engine.Run(1);
        Assert.Equal(t.TutorialList.Count - 1, t.index);
        Assert.False(t.rightbtn.interactable);
        // Keeps just the first page. Switching the panel off and on then makes it set its arrows
        // again for the shorter list.
        t.TutorialList.RemoveRange(1, t.TutorialList.Count - 1);
        panel.SetActive(false); panel.SetActive(true);
        _run.Engine.Run(1);
        Assert.False(t.leftbtn.interactable || t.rightbtn.interactable);
    }
}

/// <summary>A signed-in gateway that counts the points reports it is asked for.</summary>
internal sealed class PointsGateway : FirebaseManager
{
    /// <summary>
    /// The account the gateway claims is signed in; null means nobody is.
    /// </summary>
    public string? Uid;
    /// <summary>
    /// The point totals in the order they were reported, so a repeated report would show up as a
    /// second entry.
    /// </summary>
    public readonly List<int> Patches = new();
    public override string? CurrentUid => Uid;

    /// <summary>
    /// Replaces the real initialization: it marks itself complete and ends at once, so the tests
    /// contact no service.
    /// </summary>
    protected override System.Collections.IEnumerator InitializeFirebase()
    {
        InitializationComplete = true;
        yield break;
    }

    /// <summary>
    /// Notes the points and answers with success in the same step. The callback may be null when
    /// the caller does not want the answer.
    /// </summary>
    public override System.Collections.IEnumerator PatchPoints(int points, Action<bool, string>? onComplete)
    {
        Patches.Add(points);
        onComplete?.Invoke(true, "ok");
        yield break;
    }
}

/// <summary>
/// Kept in the same collection as the other engine tests, which xUnit therefore does not run in
/// parallel with these.
/// </summary>
[Collection("Engine")]
public class StartScenePointsTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "xyz", false)]   // another account is signed in: its document is left alone
    [InlineData("abc", null, false)]
    public void The_start_up_points_report_goes_only_to_the_account_the_save_belongs_to(string saveId, string? signedIn, bool reported)
    {
        // The gateway is made ready, with its user set, before the scene is loaded, because the
        // report is sent during start-up.
        var gateway = new GameObject("Gateway").AddComponent<PointsGateway>();
        gateway.ready = true;
        gateway.Uid = signedIn;
        File.WriteAllText(_run.PlayerFile, "{\"_id\":\"" + saveId + "\",\"Points\":77,\"IsStarted\":true}");
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        _run.Engine.Run(5);
        // The exact list is compared: [77] when the save's id equals the signed-in id, and an
        // empty list for another account or none. A second report within the five frames would
        // fail as well.
        Assert.Equal(reported ? new[] { 77 } : Array.Empty<int>(), gateway.Patches);
    }
}
