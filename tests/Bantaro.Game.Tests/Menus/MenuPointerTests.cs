/*
 * Plays the menu scenes and the word-tile level by setting touch and key state, stepping the
 * engine, then reading the scene objects. Objects are looked up by path, a screen point is worked
 * out from their corners, and the tap and key helpers run frames between changes, because input
 * has no effect until a frame reads it. Tests write the language setting and the player file
 * before they load the scene that is to show them. Both classes sit in the Engine collection, so
 * xUnit does not run them in parallel with each other.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Menus;

/// <summary>
/// The shipped menus played headless through the pointer and the keyboard, as a player would: each press lands
/// on a point inside the widget, so a button that is covered, empty or wired to the wrong handler shows here.
/// </summary>
[Collection("Engine")]
public class MenuPointerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own run and
    /// Dispose ends it before the next one starts.
    /// </summary>
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Inactive objects are found too, since panels are looked up before they open. A wrong path
    /// throws with the path in the message instead of failing later on a null.
    /// </summary>
    private static GameObject Obj(string path) => GameObject.FindIncludingInactive(path) ?? throw new InvalidOperationException("no " + path);
    /// <summary>
    /// False covers both a hidden object and a missing one. activeInHierarchy also turns false when
    /// a parent is switched off, so a child of a closed panel counts as not shown.
    /// </summary>
    private static bool Shown(string path) => GameObject.FindIncludingInactive(path) is { } go && go.activeInHierarchy;

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the rectangle
    /// whatever its pivot. No camera is passed to the conversion.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return RectTransformUtility.WorldToScreenPoint(null, (c[0] + c[2]) / 2);
    }

    /// <summary>
    /// Takes corner 0 as the minimum and corner 2 as the maximum, with world x and y used directly
    /// as screen units. A rotated or mirrored rectangle would not fit this form.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>A press and release at a point, two frames down, as a tap of the mouse.</summary>
    private void TapAt(Vector2 p)
    {
        // The pointer first rests on the point for a frame without pressing, so the press begins
        // there and not as a jump from the last position. The frames after the release let the
        // click handlers run before the caller asserts.
        var touch = Touchscreen.current;
        touch.SetTouch(0, p, false);
        _run.Engine.Run(1);
        touch.SetTouch(0, p, true);
        _run.Engine.Run(2);
        touch.SetTouch(0, p, false);
        _run.Engine.Run(2);
    }

    /// <summary>
    /// Only the position of the object is used. Whatever lies on top at that point receives the
    /// press, and a hidden object is not refused here, so callers check the result of the tap.
    /// </summary>
    private void Tap(string path) => TapAt(Centre((RectTransform)Obj(path).transform));

    // Arc 1's statue, opened as a player does: walk up to it with the movement keys (seen from the camera) until
    // its info button shows, then tap the button. Returns the statue's panel.
    private GameObject OpenStatue()
    {
        var statue = Obj("Statues/Rajah Kiling").transform;
        const string button = "Gallery UI/Rajah Kiling Info Button";
        // Kept as a list so that all four keys can be released after the walk, whichever of them
        // were held last.
        var keys = new[] { Key.W, Key.A, Key.S, Key.D };
        // The limit of 1200 frames ends the walk when the button does not appear; the assert after
        // the loop then reports it. Direction is worked out anew each frame because player and
        // camera both move.
        for (int f = 0; f < 1200 && !Shown(button); f++)
        {
            var from = Controller.Player!.transform.position;
            var way = statue.position - from;
            // Height is dropped so that a statue standing higher or lower than the player does not
            // add to the distance to walk.
            way = new Vector3(way.X, 0, way.Z);
            var forward = Camera.main ? Camera.main!.transform.forward : Vector3.UnitZ;
            // Flattening the camera direction shortens it when the camera looks down, so it is
            // normalised again; otherwise the distances below would come out too small.
            forward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
            // A quarter turn of forward on the ground plane: forward (0, 0, 1) gives right (1, 0,
            // 0).
            var right = new Vector3(forward.Z, 0, -forward.X);
            // Splits the way into camera axes. With forward (0, 0, 1) and a way of (2, 0, 5),
            // ahead is 5 and side is 2, so W and D are held together.
            float ahead = Vector3.Dot(way, forward), side = Vector3.Dot(way, right);
            // The band of 0.3 on either side of zero releases both keys of an axis, which keeps
            // the player from switching to and fro once lined up.
            Keyboard.current.SetKey(Key.W, ahead > 0.3f);
            Keyboard.current.SetKey(Key.S, ahead < -0.3f);
            Keyboard.current.SetKey(Key.D, side > 0.3f);
            Keyboard.current.SetKey(Key.A, side < -0.3f);
            _run.Engine.Run(1);
        }
        // Keys stay down until they are cleared, so without this the player would walk on while
        // the button is tapped.
        foreach (var k in keys) Keyboard.current.SetKey(k, false);
        _run.Engine.Run(2);
        Assert.True(Shown(button), "the statue's info button never showed as the player walked up to it");
        Tap(button);
        var info = Obj("Gallery UI/Info Rajah Kiling");
        Assert.True(info.activeInHierarchy, "the info button did not open the statue's panel");
        return info;
    }

    /// <summary>
    /// Down for one frame and then up, so two calls in a row count as two separate key presses.
    /// </summary>
    private void Press(Key key)
    {
        Keyboard.current.SetKey(key, true);
        _run.Engine.Run(1);
        Keyboard.current.SetKey(key, false);
        _run.Engine.Run(2);
    }

    /// <summary>The start scene with a started game on this device, past the splash: the main menu.</summary>
    private void OpenMenu(int language = 0, string? save = null)
    {
        // Language and save are written before the scene loads, so that its setup reads them.
        PlayerPrefs.SetInt(GameLanguage.Key, language);
        // The default save has an empty id and is started, which counts as this device's own game
        // with nobody signed in. The menu therefore opens instead of the sign-in form.
        File.WriteAllText(_run.PlayerFile, save ?? "{\"_id\":\"\",\"IsStarted\":true}");
        Screen.SetSize(1280, 720);
        // LoadSceneNow gives null on success, so anything else it returns shows up in the failure
        // message.
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        // Setup spreads over several frames, so the wait follows its flag and gives up after 600.
        // The further 130 frames, a little over two seconds at 60 a second, pass before the splash
        // is tapped.
        _run.Engine.RunUntil(() => EngineObject.FindObjectOfType<InputNickname>(true)!.setUpDone, 600);
        _run.Engine.Run(130);
        Tap("MainCanvas/StartButton");
        Assert.True(Shown("MainCanvas/Menu"), "the tap on the splash opens the menu");
    }

    [Fact]
    public void The_achievements_button_opens_its_own_panel_only_and_the_leaderboards_button_the_leaderboard()
    {
        OpenMenu();
        const string records = "MainCanvas/Menu/Records/";
        // The captions are read from the Text under each button, because the object names alone
        // would not show what the player sees.
        var captions = new[] { "Leaderboards", AchievementMenu.ButtonName }.Select(b => Obj(records + b).GetComponentInChildren<Text>()!.text).ToArray();
        Assert.Equal(new[] { "Leaderboards", "Achievements" }, captions);
        // With overlapping rectangles a tap on the centre of one button could reach the other.
        Assert.False(ScreenRect((RectTransform)Obj(records + "Leaderboards").transform).Overlaps(ScreenRect((RectTransform)Obj(records + AchievementMenu.ButtonName).transform)));

        // Both panels are checked after each tap, so a button that opens the wrong panel, or both,
        // fails. The first panel is closed in between to let the second tap reach the menu.
        Tap(records + AchievementMenu.ButtonName);
        Assert.True(Shown("MainCanvas/AchievementPanel"));
        Assert.False(Shown("MainCanvas/Leaderboard_panel"));
        Tap("MainCanvas/AchievementPanel/Close");
        Assert.False(Shown("MainCanvas/AchievementPanel"));

        Tap(records + "Leaderboards");
        Assert.True(Shown("MainCanvas/Leaderboard_panel"));
        Assert.False(Shown("MainCanvas/AchievementPanel"));
    }

    [Fact]
    public void The_multiplayer_row_keeps_a_background_and_its_icon_beside_the_caption_and_a_tap_on_the_caption_opens_the_lobby()
    {
        OpenMenu();
        var row = (RectTransform)Obj("MainCanvas/Menu/Multiplayer row").transform;
        Assert.True(row.gameObject.GetComponent<Image>() is { enabled: true } plate && plate.color.a > 0.5f, "the row has a visible plate");
        var icon = (RectTransform)Obj("MainCanvas/Menu/Multiplayer row/Multiplayer").GetComponentInChildren<MultiplayerModeIcon>()!.transform;
        var caption = Obj("MainCanvas/Menu/Multiplayer row/Multiplayer/Label").GetComponent<Text>()!;
        Assert.Equal("Multiplayer", caption.text);
        var (i, c) = (ScreenRect(icon), ScreenRect(caption.rectTransform));
        // The icon has to end where the caption begins, with half a unit allowed for rounding.
        Assert.True(i.xMax <= c.x + 0.5f, $"icon {i} covers caption {c}");
        // Tests a point one unit inside the right end of the caption at half its height, the place
        // where a long caption would leave the row first.
        Assert.True(ScreenRect(row).Contains(new Vector2(c.xMax - 1, c.center.Y)), "the caption stays inside the row");

        // The press goes to the caption and not to the middle of the button, so a label that
        // swallowed the press would fail. The extra frames give the scene change time to finish.
        TapAt(Centre(caption.rectTransform));
        _run.Engine.Run(3);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
    }

    // The drawn glyphs of a label, in screen coordinates.
    private static List<Vector2> Glyphs(Text t)
    {
        // OnPopulateMesh is not public, so it is called by reflection on the label's actual type.
        // This yields the vertices as drawn, which can reach beyond the label's rectangle.
        var vh = new VertexHelper();
        t.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(t, new object[] { vh });
        var points = new List<Vector2>();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            var v = default(UIVertex);
            vh.PopulateUIVertex(ref v, i);
            // Mesh positions are local to the label; the transform brings them into the same space
            // as ScreenRect, so the two can be compared.
            var w = t.transform.TransformPoint(v.position);
            points.Add(new Vector2(w.X, w.Y));
        }
        return points;
    }

    [Fact]
    public void On_the_map_a_locked_level_shows_a_padlock_and_the_locked_difficulties_stay_inside_their_buttons()
    {
        // One save sets up both locks: level 1 done opens level 2 but not level 3, and its highest
        // difficulty of 0 opens Normal but not Hard.
        OpenMenu(save: "{\"_id\":\"\",\"IsStarted\":true,\"StageCompleted\":[{\"Arcnumber\":1,\"level1\":true,\"level1HighestDifficultyCompleted\":0}]}");
        Tap("MainCanvas/Menu/Resume");
        Tap("MainCanvas/ArcStage/ModeSelection/Adventure");
        Tap("MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map/Arc 1");
        const string details = "MainCanvas/ArcStage/AdventureSelection/ArcDetails/";
        // The padlock is expected on level 3 alone, so levels 1 and 2 give false.
        Assert.Equal(new[] { false, false, true }, new[] { 1, 2, 3 }.Select(l => Shown(details + "Level " + l + "/" + StageManager.LockName)));
        var padlock = (RectTransform)Obj(details + "Level 3/" + StageManager.LockName).transform;
        // An Image without a sprite can still be active, so being shown does not prove that a
        // padlock is drawn.
        Assert.NotNull(padlock.GetComponent<Image>()!.sprite);

        Tap(details + "Level 1");
        foreach (var option in new[] { "NormalButton", "HardButton" })
        {
            var button = ScreenRect((RectTransform)Obj("DifficultySelectPopup/Card/" + option).transform);
            var text = Obj("DifficultySelectPopup/Card/" + option + "/Text").GetComponent<Text>()!;
            // The overflow flag and the vertex check complement each other: the first covers text
            // too long for its label, the second a label that is itself too large for the button.
            Assert.False(text.isTextOverflowing, option);
            // Each vertex must keep 4 units from the sides and 2 from the top and bottom. A button
            // from x 100 to 300 allows glyphs from 104 to 296.
            foreach (var p in Glyphs(text))
                Assert.True(p.X >= button.x + 4 && p.X <= button.xMax - 4 && p.Y >= button.y + 2 && p.Y <= button.yMax - 2, $"{option}: \"{text.text}\" reaches {p}, outside {button}");
        }
        Assert.Contains("Locked", Obj("DifficultySelectPopup/Card/HardButton/Text").GetComponent<Text>()!.text);
        Assert.DoesNotContain("Locked", Obj("DifficultySelectPopup/Card/NormalButton/Text").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_gallery_goes_back_to_the_menu_by_its_button_and_by_escape_and_escape_closes_an_open_statue_first()
    {
        // All three levels of arc 1 are completed, which the second half needs for the statue.
        // This scene is loaded directly, without the splash.
        File.WriteAllText(_run.PlayerFile, "{\"StageCompleted\":[{\"Arcnumber\":1,\"level1\":true,\"level2\":true,\"level3\":true}]}");
        Screen.SetSize(1280, 720);
        Assert.Null(SceneManager.LoadSceneNow(AchievementMenu.GalleryScene));
        _run.Engine.Run(5);
        Tap("Gallery UI/Back");
        _run.Engine.Run(3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);

        // The Back button has left the gallery, so it is loaded again for the keyboard half.
        Assert.Null(SceneManager.LoadSceneNow(AchievementMenu.GalleryScene));
        _run.Engine.Run(5);
        var info = OpenStatue();
        // The first Escape may close only the panel, so the scene name is checked as well; the
        // second, with no panel open, leaves the gallery.
        Press(Key.Escape);
        Assert.False(info.activeInHierarchy);
        Assert.Equal(AchievementMenu.GalleryScene, SceneManager.GetActiveScene().name);
        Press(Key.Escape);
        _run.Engine.Run(3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }

    // Words that only English uses. Names (of the game, heroes, places, keys, languages) are not in it, nor the
    // loan words Filipino writes as they are (account, email, password, cloud).
    private static readonly Regex EnglishWord = new(
        @"\b(the|and|your|you|with|for|this|that|are|is|to|of|Settings|Music|Sound|effects|Language|Close|Back|Level|Rewards|Submit|Reset|" +
        @"Username|address|Welcome|Sign|Log|Create|Sync|Now|About|Edit|Controls|ON|OFF|Loading|Choose|Locked|" +
        @"Achievements|Leaderboards|Multiplayer|Survival|Adventure|Arcade|Resume|New|Game|Next|Search|Score|Player|Yes|Cancel|Continue|Home|Start|Tap|" +
        @"View|Unlocked|Statue|Easy|Normal|Hard|Difficulty|Arc|Enter|here|Forgot|Begin|hero|map|mode|Tutorial|How|play|Verified|Not|signed|in|Last|synced|never|Retry|Send|link)\b",
        RegexOptions.IgnoreCase);

    /// <summary>
    /// Text counts as shown only when it is active, enabled, not blank and more than 5% opaque,
    /// which leaves out labels that are faded away.
    /// </summary>
    private static IEnumerable<string> ShownTexts() =>
        EngineObject.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && t.color.a > 0.05f && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text);

    /// <summary>
    /// Finds are gathered over all screens instead of failing at the first, so a single run lists
    /// every leftover. Being static, the list outlives a test instance and has to be cleared at the
    /// start.
    /// </summary>
    private static readonly List<string> Leftovers = new();

    private static void Scan(string screen)
    {
        foreach (var text in ShownTexts())
        {
            // Markup goes first so that words inside a tag are not reported. A space replaces each
            // tag, so words on its two sides do not run together: "Tap<br>here" becomes "Tap
            // here".
            var plain = Regex.Replace(text, "<[^>]+>", " ");
            foreach (Match m in EnglishWord.Matches(plain)) Leftovers.Add($"{screen}: \"{m.Value}\" in \"{plain}\"");
        }
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so half a second is 30 frames and a tiny
    /// positive time still runs one.
    /// </summary>
    private void Seconds(float s) => _run.Engine.Run((int)MathF.Ceiling(s * 60));

    [Fact]
    public void In_Filipino_the_menu_screens_show_no_English()
    {
        Leftovers.Clear();
        Screen.SetSize(1280, 720);
        // No player file is written for this first load, and the walk goes through the sign-in and
        // sign-up forms. Those screens have to be scanned before OpenMenu writes a started save.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        _run.Engine.RunUntil(() => EngineObject.FindObjectOfType<InputNickname>(true)!.setUpDone, 600);
        Seconds(2.2f);
        Scan("splash");
        Tap("MainCanvas/StartButton");
        Scan("sign-in");
        Tap("MainCanvas/AccountPanel/Login/New here? Create an account");
        Scan("sign-up");

        // Loads the scene afresh with a started save, so the account forms just opened do not
        // stand in the way.
        OpenMenu(1);
        Scan("menu");
        Tap("MainCanvas/Settings button");
        Scan("settings");
        Tap("MainCanvas/SettingsPanel/Settings bg/About Bantaro");
        Seconds(0.5f);
        Scan("about");
        Tap("About Bantaro panel/Dimmer/Safe area/Card/Close about");
        Tap("MainCanvas/SettingsPanel/Settings bg/Close settings");
        Tap("MainCanvas/Menu/Tutorial");
        // The page is scanned before Next is tapped, so page 1 is read as it opens and the fifth
        // tap comes after the last scan.
        for (int page = 0; page < 5; page++) { Scan("how to play " + (page + 1)); Tap("MainCanvas/TutorialPanel/Next"); }
        Tap("MainCanvas/TutorialPanel/Close");
        Tap("MainCanvas/Menu/Records/" + AchievementMenu.ButtonName);
        Scan("achievements");
        Tap("MainCanvas/AchievementPanel/Close");
        Tap("MainCanvas/Menu/Records/Leaderboards");
        Seconds(0.5f);
        Scan("leaderboards");
        // The leaderboard panel is still open and would cover the menu; loading the scene again
        // gives a clean start, at the cost of passing the splash once more.
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        _run.Engine.Run(130);
        Tap("MainCanvas/StartButton");
        Tap("MainCanvas/Menu/New Game");
        Seconds(0.5f);
        Scan("start over or character");
        // The dialog comes only in some states. When it does, the scan above has covered it and
        // the character screen gets a scan of its own after Yes.
        if (Shown("MainCanvas/StartOverDialog")) { Tap("MainCanvas/StartOverDialog/Card/Yes"); Seconds(0.5f); Scan("character"); }
        Tap("MainCanvas/CharacterSelect/Panel/Choices/To girl Toggle");
        Scan("character girl");
        Tap("MainCanvas/CharacterSelect/Panel/Confirm");
        Seconds(0.3f);
        Scan("modes");
        Tap("MainCanvas/ArcStage/ModeSelection/Adventure");
        Seconds(0.3f);
        Scan("map");
        Tap("MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map/Arc 1");
        Seconds(0.3f);
        Scan("arc 1");
        Tap("MainCanvas/ArcStage/AdventureSelection/ArcDetails/Level 1");
        Scan("difficulty");
        Tap("DifficultySelectPopup/Card/InfoButton");
        Scan("difficulty explained");

        // arc 1 finished, so its statue stands in the gallery
        File.WriteAllText(_run.PlayerFile, "{\"StageCompleted\":[{\"Arcnumber\":1,\"level1\":true,\"level2\":true,\"level3\":true}]}");
        Assert.Null(SceneManager.LoadSceneNow(AchievementMenu.GalleryScene));
        _run.Engine.Run(5);
        Scan("gallery");
        OpenStatue();
        Scan("statue");
        // These scenes are loaded directly one after another, with a second each for their texts
        // to appear.
        foreach (var level in new[] { "LevelQuestion", "LevelWordTiles", "LevelSummary" })
        {
            Assert.Null(SceneManager.LoadSceneNow(level));
            Seconds(1f);
            Scan(level);
        }

        // The joined list is the failure message, one line per word found, with its screen and the
        // full text.
        Assert.True(Leftovers.Count == 0, string.Join("\n", Leftovers));
    }
}

/// <summary>The word-tile panel of a level played through the pointer: taps, drags and the submit button.</summary>
[Collection("Engine")]
public class WordTilePointerTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static Vector2 Centre(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return RectTransformUtility.WorldToScreenPoint(null, (c[0] + c[2]) / 2);
    }

    /// <summary>
    /// Sets the touch state and runs the frames that let the engine see it, so every call is at
    /// least one step of a gesture.
    /// </summary>
    private void Pointer(Vector2 p, bool down, int frames = 1)
    {
        Touchscreen.current.SetTouch(0, p, down);
        _run.Engine.Run(frames);
    }

    private void Tap(Transform t) { var p = Centre(t); Pointer(p, false); Pointer(p, true, 2); Pointer(p, false, 2); }

    private void Drag(Transform from, Transform to)
    {
        // Both ends are fixed before the press, since the dragged tile moves with the pointer and
        // its centre would change on the way.
        Vector2 a = Centre(from), b = Centre(to);
        Pointer(a, false); Pointer(a, true);
        // Eight held steps make the movement a drag and not a jump. From x 100 to x 900 the
        // pointer advances 100 a frame, and the last step lies exactly on the target before the
        // release.
        for (int k = 1; k <= 8; k++) Pointer(Vector2.Lerp(a, b, k / 8f), true);
        Pointer(b, false, 2);
    }

    private Transform Panel()
    {
        Screen.SetSize(1280, 720);
        Assert.Null(SceneManager.LoadSceneNow("LevelWordTiles"));
        // The two components become available in the course of the first frames, so both are
        // awaited, for 300 frames at most, before tiles and slots are read.
        _run.Engine.RunUntil(() => DropoffSystem.instance && DragandDrop.instance, 300);
        _run.Engine.Run(3);
        return DropoffSystem.instance!.transform;
    }

    private static string Word(Transform panel, int tile) => panel.Find("Tile" + tile + "/ItemText")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Takes each number in turn as the first and puts it before every order of the rest. An empty
    /// list yields one empty order, not none, or the recursion would end with nothing. {0, 1, 2}
    /// gives 0 1 2, then 0 2 1, six in all; four tiles give 24. The numbers must differ, because
    /// the filter removes by value.
    /// </summary>
    private static IEnumerable<int[]> Orders(int[] left) =>
        left.Length == 0 ? new[] { Array.Empty<int>() } : left.SelectMany(i => Orders(left.Where(j => j != i).ToArray()).Select(rest => rest.Prepend(i).ToArray()));

    /// <summary>The order of the shown tiles that spells the answer, found as a player would by trying.</summary>
    private static int[] RightOrder(Transform panel, string answer) =>
        Orders(new[] { 0, 1, 2, 3 }).First(o => WordTiles.Matches(o.Select(i => Word(panel, i)), answer));

    [Fact]
    public void Tapping_tiles_fills_the_slots_in_order_and_a_wrong_order_is_put_back_for_another_try()
    {
        var panel = Panel();
        var system = DropoffSystem.instance!;
        var question = DragandDrop.instance!.quest!;
        int[] order = RightOrder(panel, question.CorrectAnswer!);
        // Reversing four places moves every tile: 2 0 3 1 becomes 1 3 0 2. With four different
        // words that cannot spell the answer.
        int[] wrong = order.Reverse().ToArray();
        Assert.Equal("Drag each tile to a slot, or tap a tile to put it in the first free slot.", panel.Find("Hint")!.GetComponent<Text>()!.text);

        foreach (int i in wrong) Tap(panel.Find("Tile" + i)!);
        // The tile tapped first must lie on Slot0, the next on Slot1 and so on. Tiles and slots
        // share the panel as parent, so their anchored positions can be compared directly.
        for (int s = 0; s < 4; s++)
            Assert.Equal(((RectTransform)panel.Find("Slot" + s)!).anchoredPosition, ((RectTransform)panel.Find("Tile" + wrong[s])!).anchoredPosition);
        Tap(panel.Find("Submit")!);
        Assert.Equal(1, system.attempts!.WrongAnswers);
        // A wrong answer has to free every slot, or the second round of taps would find no room.
        Assert.All(Enumerable.Range(0, 4), s => Assert.True(panel.Find("Slot" + s)!.GetComponent<Dropoff>()!.IsFree));

        foreach (int i in order) Tap(panel.Find("Tile" + i)!);
        // Checked before Submit, so a failure here points to the placing of tiles and not to the
        // judging of the answer.
        Assert.Equal(order.Select(i => Word(panel, i)), system.resulttext);
        Tap(panel.Find("Submit")!);
        Assert.True(system.attempts.Answered);
    }

    [Fact]
    public void A_tile_dragged_to_a_free_slot_stays_there_and_one_dropped_on_a_taken_slot_goes_back()
    {
        var panel = Panel();
        var first = (RectTransform)panel.Find("Tile1")!;
        var second = (RectTransform)panel.Find("Tile2")!;
        // Remembered before any drag, as the place to which the refused tile must return.
        var start = second.anchoredPosition;
        Drag(first, panel.Find("Slot3")!);
        Assert.Equal(((RectTransform)panel.Find("Slot3")!).anchoredPosition, first.anchoredPosition);
        Drag(second, panel.Find("Slot3")!);
        Assert.Equal(start, second.anchoredPosition);
        // The word of Tile1 is expected in the first entry although the tile lies on Slot3, so an
        // index in resulttext is not a slot number. The refused tile leaves no entry.
        Assert.Equal(new[] { Word(panel, 1), "", "", "" }, DropoffSystem.instance!.resulttext);
        Tap(second); // a tap after a drag still places the tile, on the first free slot
        Assert.Equal(((RectTransform)panel.Find("Slot0")!).anchoredPosition, second.anchoredPosition);
    }

    [Fact]
    public void In_Filipino_a_question_shows_its_Filipino_choices_and_tiles_and_takes_the_Filipino_order()
    {
        // Set before Panel loads the scene, so the tiles are built in Filipino.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        var panel = Panel();
        var tiles = DragandDrop.instance!.quest!;
        Assert.True(tiles.choicesTL is { Length: 4 } && tiles.CorrectAnswerTL is not null, "the level's word-tile question has its Filipino tiles");
        // Tile i carries choice i, so the Filipino list is shown in its stored order.
        Assert.Equal(tiles.choicesTL, Enumerable.Range(0, 4).Select(i => Word(panel, i)));
        // Guards the check above: if both lists were equal, it would pass with the English tiles
        // too.
        Assert.NotEqual(tiles.choices, tiles.choicesTL);
        foreach (int i in RightOrder(panel, tiles.CorrectAnswerTL!)) Tap(panel.Find("Tile" + i)!);
        Tap(panel.Find("Submit")!);
        Assert.True(DropoffSystem.instance!.attempts!.Answered);
        // Answered alone would also hold after a failed try; no wrong answers means that the first
        // submission was accepted.
        Assert.Equal(0, DropoffSystem.instance.attempts.WrongAnswers);

        // Filipino tiles without a Filipino answer could never be solved: the English pair stays.
        tiles.CorrectAnswerTL = null;
        Assert.Equal((tiles.choices, tiles.CorrectAnswer), DragandDrop.Shown(tiles));

        var mcq = Resources.Load<QuestionandAnswer>("Questions/1-1/Leader")!;
        mcq.choicesTL = new[] { "Datu", "Gobernador-heneral", "Alkalde mayor" };
        // Assert.Same asks for the very array that was passed in, so the method has to choose
        // between the two and not build a new one.
        Assert.Same(mcq.choicesTL, GameLanguage.PickOrEnglish(mcq.choices, mcq.choicesTL));
        Assert.Same(mcq.choices, GameLanguage.PickOrEnglish(mcq.choices, new[] { "Datu" })); // a list that does not match stays out
        // With the setting back to English the same two lists give the English one, although no
        // scene is loaded in between.
        PlayerPrefs.SetInt(GameLanguage.Key, 0);
        Assert.Same(mcq.choices, GameLanguage.PickOrEnglish(mcq.choices, mcq.choicesTL));
    }
}
