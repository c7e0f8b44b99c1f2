/*
 * Exercises the menus' widgets on small hand-built objects, with no shipped scene loaded. xUnit
 * makes a new instance of the class for each test, so a test gets its own GameRun, which Dispose
 * ends. The usual path is to build a canvas and a widget with the helpers, call the widget's entry
 * point or press its button, then read the resulting components, texts or vertices. Meshes are
 * taken straight from the graphic, without drawing a frame. Several tests make the same call
 * twice, because building a widget again must not add to it.
 */
using System.Numerics;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Menus;

/// <summary>The menus' small widgets: torn paper, live labels, the yes/no dialog, icons, form styling, the music player.</summary>
[Collection("Engine")]
public class MenuWidgetTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static RectTransform Canvas()
    {
        var root = new GameObject("Canvas", typeof(RectTransform));
        UiBuild.OverlayCanvas(root, 0);
        return (RectTransform)root.transform;
    }

    /// <summary>
    /// The sprite matters here: without one the torn paper effect leaves the mesh unchanged, as the
    /// end of the torn paper test shows.
    /// </summary>
    private static Image PaperImage(RectTransform parent)
    {
        var rt = UiBuild.Rect("Paper", parent, 0.2f, 0.2f, 0.6f, 0.8f);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Sprite.Create(new Texture2D(30, 90));
        return img;
    }

    /// <summary>
    /// Gets the vertices a graphic would send to the screen. OnPopulateMesh is not public, so it is
    /// called by reflection; the mesh effects on the same object then alter the result in component
    /// order, and the vertices are copied out in index order. The tests rely on that order when
    /// they pick vertices by number.
    /// </summary>
    private static List<UIVertex> Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        g.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(g, new object[] { vh });
        foreach (var effect in g.GetComponents<BaseMeshEffect>()) effect.ModifyMesh(vh);
        var list = new List<UIVertex>();
        for (int i = 0; i < vh.currentVertCount; i++) { var v = default(UIVertex); vh.PopulateUIVertex(ref v, i); list.Add(v); }
        return list;
    }

    /// <summary>
    /// Part numbers are held between 0 and 3, so 7 becomes 3 and -2 becomes 0. Part 0 means the
    /// whole sheet: asking for it on a plain image adds no component, and on an image that already
    /// has one it gives back the four-corner quad.
    /// </summary>
    [Fact]
    public void Torn_paper_parts_clamp_share_their_tear_lines_and_part_zero_adds_nothing()
    {
        var img = PaperImage(Canvas());
        TornPaperMesh.SetPart(img, 0);
        Assert.Null(img.GetComponent<TornPaperMesh>());
        TornPaperMesh.SetPart(img, 7);
        var effect = img.GetComponent<TornPaperMesh>()!;
        Assert.Equal(3, effect.part);
        TornPaperMesh.SetPart(img, -2);
        Assert.Equal(0, effect.part);
        Assert.Equal(4, Mesh(img).Count); // whole image again

        effect.part = 1;
        var top = Mesh(img);
        effect.part = 2;
        var middle = Mesh(img);
        // A torn part has 33 columns of two vertices, 66 in total. In column c, vertex 2c lies on
        // the lower edge and 2c + 1 on the upper one, which is how the checks below address them.
        Assert.Equal(66, top.Count);
        // Neighbouring parts must use equal texture coordinates along their common tear, or the
        // pieces would show a gap or a repeated strip when laid together.
        for (int c = 0; c < TornPaperMesh.Columns; c++)
            Assert.Equal(top[2 * c].uv0, middle[2 * c + 1].uv0); // part 1's lower edge is part 2's upper edge
        Assert.All(Enumerable.Range(0, 33), c => Assert.Equal(1f, top[2 * c + 1].uv0.Y, 4)); // the sheet's straight top
        img.sprite = null;
        Assert.Equal(4, Mesh(img).Count); // no sprite: drawn unchanged
    }

    /// <summary>
    /// A label changes at once when the language switches while it is active. An inactive one keeps
    /// its old text and picks up the language when it is activated, so both moments are checked.
    /// </summary>
    [Fact]
    public void A_live_label_follows_the_switch_and_a_hidden_one_catches_up_when_shown()
    {
        var canvas = Canvas();
        Text Make(string n)
        {
            var t = UiBuild.Rect(n, canvas).gameObject.AddComponent<Text>();
            var l = t.gameObject.AddComponent<LocalizedText>();
            l.englishText = "Close"; l.tagalogText = "Isara";
            l.Refresh();
            return t;
        }
        var shown = Make("A");
        var hidden = Make("B");
        Assert.Equal("Close", shown.text); // no preference yet: English
        hidden.gameObject.SetActive(false);
        // The toggle has no listener of its own here. It is set to off first and then handed to
        // Languageselect, which reads off as Filipino.
        var toggle = new GameObject("Language", typeof(RectTransform)).AddComponent<Toggle>();
        toggle.isOn = false;
        new GameObject("Menu").AddComponent<ButtonStart>().Languageselect(toggle);
        Assert.Equal("Isara", shown.text);
        Assert.Equal("Close", hidden.text);
        hidden.gameObject.SetActive(true);
        Assert.Equal("Isara", hidden.text);
    }

    /// <summary>
    /// Two presses while the listener is attached give a count of 2. The yes press after the
    /// removal and the no press must leave it there.
    /// </summary>
    [Fact]
    public void The_yes_no_dialog_runs_a_code_listener_on_every_press_until_it_is_removed()
    {
        var w = new GameObject("Dialog").AddComponent<Warning>();
        int yes = 0;
        void OnYes() => yes++;
        w.AddYesListener(OnYes);
        w.buttonyes(); w.buttonyes();
        w.RemoveYesListener(OnYes);
        w.buttonyes();
        w.buttonno();
        Assert.Equal(2, yes);
    }

    /// <summary>
    /// Configure runs twice to show that it finds the icon it made before. The button's own image
    /// is switched off, and the icon becomes the target graphic so that the button's state colours
    /// reach the visible drawing.
    /// </summary>
    [Fact]
    public void The_multiplayer_icon_is_added_once_and_takes_over_the_buttons_tint()
    {
        var rt = UiBuild.Rect("Multiplayer", Canvas());
        var image = rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = image;
        MultiplayerModeIcon.Configure(b);
        MultiplayerModeIcon.Configure(b);
        Assert.Single(b.GetComponentsInChildren<MultiplayerModeIcon>(true));
        Assert.False(image.enabled);
        Assert.IsType<MultiplayerModeIcon>(b.targetGraphic);
        Assert.Equal(0, rt.GetChild(0).GetSiblingIndex());
        // Each disc takes 49 vertices, so three take 147; the two bodies add 8, which makes 155.
        Assert.Equal(49 * 3 + 8, Mesh((Graphic)b.targetGraphic!).Count); // three discs and two bodies
    }

    /// <summary>
    /// Makes an input field with separate text and placeholder children, the parts that the form
    /// styling and the eye icon work on.
    /// </summary>
    private static InputField Field(Transform parent, string name)
    {
        var rt = UiBuild.Rect(name, parent);
        rt.gameObject.AddComponent<Image>();
        var f = rt.gameObject.AddComponent<InputField>();
        f.textComponent = UiBuild.Rect("Text", rt).gameObject.AddComponent<Text>();
        f.placeholder = UiBuild.Rect("Placeholder", rt).gameObject.AddComponent<Text>();
        return f;
    }

    [Fact]
    public void A_form_is_styled_once_keeps_only_its_fields_and_its_eye_shows_and_hides_the_password()
    {
        var form = UiBuild.Rect("Signup", Canvas()).gameObject;
        var old = UiBuild.Rect("Decoration", form.transform).gameObject;
        var user = Field(form.transform, "User");
        var pass = Field(form.transform, "Pass");
        var confirm = Field(form.transform, "Confirm");
        int submits = 0;
        // The first slot is null on purpose: Build has to cope with a missing field and still
        // place and label the others.
        AuthFormStyle.Build(form, true, new InputField?[] { null, user, pass, confirm }, null, () => submits++, () => { });
        int children = form.transform.childCount;
        // A second Build must add no children. The single submit counted at the end also shows
        // that it did not attach a second listener to the button.
        AuthFormStyle.Build(form, true, new InputField?[] { null, user, pass, confirm }, null, () => submits++, () => { });
        Assert.Equal(children, form.transform.childCount);
        Assert.False(old.activeSelf);
        Assert.Equal("Email address", form.transform.Find("Field label 0")!.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(0.08f, 0.56f), ((RectTransform)user.transform).anchorMin);
        Assert.Equal(InputField.InputType.Standard, user.inputType);
        Assert.Equal(InputField.InputType.Password, pass.inputType);
        var eye = pass.transform.Find("Password visibility")!.GetComponent<Button>()!;
        Pointer.Press(eye);
        Assert.Equal(InputField.InputType.Standard, pass.inputType);
        Pointer.Press(eye);
        Assert.Equal(InputField.InputType.Password, pass.inputType);
        // Leaves the password readable before the form is hidden. Otherwise the check after
        // showing it again would pass without the form masking anything.
        Pointer.Press(eye);
        form.SetActive(false); form.SetActive(true); // showing the form again masks every password
        Assert.Equal(InputField.InputType.Password, pass.inputType);
        Pointer.Press(form.transform.Find("Create account")!.GetComponent<Button>()!);
        Assert.Equal(1, submits);
    }

    [Fact]
    public void The_eye_draws_a_slash_only_while_masked_and_keeps_thin_strokes_visible()
    {
        // With its anchors at one point, the rect's size is just sizeDelta, so the icon is 4 by 4
        // units and its strokes are thin enough to reach the minimum width.
        var rt = UiBuild.Rect("Eye", Canvas(), 0.5f, 0.5f, 0.5f, 0.5f);
        rt.sizeDelta = new Vector2(4, 4);
        var icon = rt.gameObject.AddComponent<PasswordEyeIcon>();
        var field = Field(rt.parent!, "Field");
        icon.field = field;
        field.inputType = InputField.InputType.Password;
        var masked = Mesh(icon);
        field.inputType = InputField.InputType.Standard;
        var open = Mesh(icon);
        // The slash is one extra quad of 4 vertices. The open eye has 32 * 3 * 4 = 384, so the
        // masked one has 388.
        Assert.Equal(open.Count + 4, masked.Count);
        Assert.Equal(32 * 3 * 4, open.Count);
        // The first two vertices lie across a stroke, so their distance is its width. It must stay
        // at 1.7 even at this small icon size.
        float width = Vector3.Distance(open[0].position, open[1].position);
        Assert.Equal(1.7f, width, 3);
    }

    [Fact]
    public void One_music_player_survives_a_second_copy_and_a_silent_stage_stops_the_menu_music()
    {
        // The object stays inactive until both sources are assigned, so that the player's start-up
        // code finds them in place when the object is activated.
        AudioManager Make()
        {
            var go = new GameObject("AudioManager");
            go.SetActive(false);
            var m = go.AddComponent<AudioManager>();
            m.MusicSource = go.AddComponent<AudioSource>();
            m.SFXSource = go.AddComponent<AudioSource>();
            m.MusicSource.playOnAwake = false;
            go.SetActive(true);
            return m;
        }
        var first = Make();
        var second = Make();
        // The surplus copy is gone after a frame has run. A destroyed object converts to false,
        // which is what the check on the second player uses.
        _run.Engine.Run(1);
        Assert.Same(first, AudioManager.instance);
        Assert.False(second);
        // 4410 samples at 44100 Hz last 0.1 s. The two frames run at the end are shorter than
        // that, so the music has to be stopped by the stage and cannot simply have run out.
        var clip = AudioClip.Create("tone", 4410, 1, 44100, false);
        first.PlayMusic(clip);
        Assert.True(first.MusicSource!.isPlaying);
        // The music setting is turned off before the stage's AudioPlayer exists, so the stage
        // starts silent and must also stop the menu clip that is still playing.
        PlayerPrefs.SetInt(ButtonStart.MusicKey, 0);
        new GameObject("Stage music").AddComponent<AudioPlayer>().bgmClip = clip;
        _run.Engine.Run(2);
        Assert.False(first.MusicSource.isPlaying);
    }

    /// <summary>
    /// The Create calls look for a child named "Settings bg". A panel without it gets no component,
    /// and a panel with it gets one block of each kind even after two rounds. The old child of the
    /// background is hidden, not kept beside the new layout.
    /// </summary>
    [Fact]
    public void About_and_verification_blocks_and_the_settings_layout_are_built_once_and_only_with_a_settings_background()
    {
        var bare = UiBuild.Rect("Bare", Canvas()).gameObject;
        AboutBantaro.Create(bare);
        EmailVerificationSettings.Create(bare);
        Assert.Null(bare.GetComponent<AboutBantaro>());
        Assert.Null(bare.GetComponent<EmailVerificationSettings>());

        var panel = UiBuild.Rect("Settings", Canvas()).gameObject;
        var bg = UiBuild.Rect("Settings bg", panel.transform);
        var stray = UiBuild.Rect("Old toggle", bg).gameObject;
        for (int i = 0; i < 2; i++)
        {
            AboutBantaro.Create(panel);
            EmailVerificationSettings.Create(panel);
            SettingsPanelStyle.Create(panel);
        }
        Assert.Single(bg.Children(), c => c.gameObject.name == "About Bantaro");
        Assert.Single(bg.Children(), c => c.gameObject.name == "Account email");
        Assert.Single(panel.GetComponentsInChildren<RectTransform>(true), r => r.gameObject.name == "Account card");
        Assert.False(stray.activeSelf);
        Pointer.Press(bg.Find("About Bantaro")!.GetComponent<Button>()!);
        var card = GameObject.Find("About Bantaro panel")!;
        Assert.Equal(2000, card.GetComponent<Canvas>()!.sortingOrder);
        Assert.Contains("Learn through adventure", card.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "About text").text);
        // The card's own active flag is read, so it must have been switched off itself and not
        // merely be hidden by a parent.
        panel.SetActive(false); // closing the settings closes the card
        Assert.False(card.activeSelf);
    }

    /// <summary>
    /// The controller is counted among the children of the results, but the card is searched for
    /// across the scene with inactive objects included, so a hidden duplicate would be found too.
    /// </summary>
    [Fact]
    public void The_scoring_guide_is_one_controller_and_one_card_however_often_it_is_asked_for()
    {
        var results = UiBuild.Rect("Results", Canvas());
        AboutBantaro.ShowScoringGuide(results);
        AboutBantaro.ShowScoringGuide(results);
        Assert.Single(results.Children(), c => c.gameObject.name == AboutBantaro.ControllerName);
        var cards = EngineObject.FindObjectsOfType<Canvas>(true).Where(c => c.gameObject.name == "About Bantaro panel").ToList();
        Assert.Single(cards);
        var texts = cards[0].GetComponentsInChildren<Text>(true);
        Assert.Equal("SCORING GUIDE", texts.Single(t => t.gameObject.name == "Title").text);
        Assert.Equal(ScoringGuide.Text(true), texts.Single(t => t.gameObject.name == "About text").text);
    }
}
