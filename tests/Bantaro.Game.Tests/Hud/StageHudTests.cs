/*
 * Checks the in-level HUD component UI and the Buttons behind it: what the HUD builds from the
 * saved character, and what restart, home and loss of focus do. Hud saves a character, wires a
 * small HUD by hand and switches it on; an engine step then lets it build the passive toggle and
 * its details card. The other tests call Buttons directly and read the result from statics such as
 * Time.timeScale and NotYetAvailablePanel.instance.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using static Bantaro.Game.Tests.Hud.HudFixture;

namespace Bantaro.Game.Tests.Hud;

using UI = Bantaro.Game.UI.UI;

/// <summary>
/// The HUD singleton, time scale, stored preferences and clock override are static, so these tests
/// must not run beside others that use the engine.
/// </summary>
[Collection("Engine")]
public class StageHudTests
{
    /// <summary>
    /// The shipped resources, needed by tests that expect a usable item's picture to load by its
    /// path.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The record must be saved before the HUD wakes, because the HUD takes the character type and
    /// the equipped item from it. Null for the sprite means nothing is equipped.
    /// </summary>
    private static (UI hud, GameObject canvas) Hud(string? usableSprite, CharacterInfo.CharacterType character = CharacterInfo.CharacterType.Boy)
    {
        var record = PlayerFixture.Save(character: character);
        record.CharacterInfo.UsableEquipped = usableSprite is null ? null : new UsableData { SpritePath = usableSprite };
        var canvas = Canvas();
        var potion = Button("Potion", canvas.transform, "<Gamepad>/buttonWest", new Vector2(-120, 300));
        var usable = new GameObject("Usable", typeof(RectTransform)).AddComponent<Image>();
        usable.transform.SetParent(potion.transform, false);
        // The canvas stays off while the fields are filled, since adding a component to an active
        // object would wake it with the fields still empty.
        canvas.SetActive(false);
        var hud = canvas.AddComponent<UI>();
        hud.skill1 = Button("Skill1", canvas.transform, "<Gamepad>/buttonEast", new Vector2(-290, 90));
        hud.potion = potion;
        hud.usable = usable;
        hud.AA1 = new GameObject("AA1", typeof(RectTransform)).AddComponent<Image>();
        hud.AA1B = Sprite.Create(new Texture2D(2, 2));
        hud.AA1G = Sprite.Create(new Texture2D(2, 2));
        canvas.SetActive(true);
        return (hud, canvas);
    }

    [Fact]
    public void With_a_usable_item_the_passive_toggle_sits_130_above_the_potion_button()
    {
        using var run = TestEngine.Start(Content);
        var (hud, canvas) = Hud("HerbalTonic");
        run.Engine.Step(0.02f);
        // The toggle is built beside the potion button, under the same parent, so both anchored
        // positions can be compared directly: 300 + 130 = 430.
        var toggle = (RectTransform)hud.potion!.transform.parent!.Find(UI.ToggleName)!;
        Assert.Equal(new Vector2(-120, 430), toggle.anchoredPosition);
        Assert.Equal(new Vector2(100, 100), toggle.sizeDelta);
        Assert.True(hud.potion.activeSelf);
        Assert.True(hud.usable!.gameObject.activeSelf);
        Assert.NotNull(hud.usable.sprite);
        Assert.Same(hud.AA1B, hud.AA1!.sprite);
        var card = canvas.transform.Find(UI.CardName)!;
        Assert.False(card.gameObject.activeSelf);
        // The card starts hidden and is handed to the hold component, which is what gives the
        // player access to it.
        Assert.Same(card.gameObject, toggle.GetComponent<PassiveSkillHold>()!.Details);
        Assert.StartsWith("<color=#FFD166><b>PASSIVE - Warrior's Resolve", card.GetComponentInChildren<Text>(true)!.text);
    }

    /// <summary>
    /// A path that names no existing picture counts the same as having no picture. With the potion
    /// button hidden there is nothing to sit above, so the toggle takes the button's own position
    /// instead of the one 130 higher.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchPicture")]
    public void Without_a_usable_picture_the_icon_and_the_potion_button_hide_and_the_toggle_takes_its_place(string path)
    {
        using var run = TestEngine.Start(Content);
        var (hud, _) = Hud(path, CharacterInfo.CharacterType.Girl);
        run.Engine.Step(0.02f);
        var toggle = (RectTransform)hud.potion!.transform.parent!.Find(UI.ToggleName)!;
        Assert.Equal(new Vector2(-120, 300), toggle.anchoredPosition);
        Assert.False(hud.potion.activeSelf);
        Assert.False(hud.usable!.gameObject.activeSelf);
        Assert.Same(hud.AA1G, hud.AA1!.sprite);
        Assert.NotNull(toggle.Find("Passive Artwork")!.GetComponent<Outline>()); // the girl's glow
    }

    [Fact]
    public void A_second_HUD_removes_itself_and_leaves_the_joystick_alone()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        var first = Canvas();
        var pad = Rect("Movement", first.transform, Vector2.Zero, new Vector2(180, 180));
        var stick = Rect("Stick", pad.transform, Vector2.Zero, new Vector2(80, 80)).AddComponent<OnScreenStick>();
        stick.controlPath = TouchJoystick.StickPath;
        // Bound to the right stick, so the upgrade has to leave it active; the stock stick with
        // the movement path is the one switched off.
        var other = Rect("Other", pad.transform, Vector2.Zero, new Vector2(80, 80)).AddComponent<OnScreenStick>();
        other.controlPath = "<Gamepad>/rightStick";
        var hud = first.AddComponent<UI>();
        Assert.Same(hud, UI.managerui);
        Assert.NotNull(pad.GetComponent<TouchJoystick>());
        Assert.False(stick.gameObject.activeSelf);
        Assert.True(other.gameObject.activeSelf);

        var second = Canvas("HUD 2");
        second.AddComponent<UI>();
        run.Engine.Step(0.02f);
        // A destroyed object compares equal to null although the variable still holds a reference,
        // so Assert.Null would not do here.
        Assert.True(second == null);
        Assert.Same(hud, UI.managerui);
        // The second HUD must not upgrade the pad again, or two components would answer the same
        // touches.
        Assert.Single(first.GetComponentsInChildren<TouchJoystick>(true));
        UI.managerui!.CreatePassiveSkillIndicator(false); // no skill button: nothing is built
        Assert.Null(first.transform.Find(UI.ToggleName));
    }

    [Fact]
    public void Restart_without_a_life_in_an_adventure_level_shows_the_notice_and_loads_nothing()
    {
        using var run = TestEngine.Start();
        // The clock is frozen and the last refill time set to the same instant, so no waiting time
        // has passed and the energy stays at 0.
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Energymanager.ClockOverride = () => now;
        PlayerPrefs.SetInt(Energymanager.ENERGY_KEY, 0);
        PlayerPrefs.SetString(Energymanager.LAST_TIME_KEY, now.ToString("o"));
        new GameObject("Energy").AddComponent<Energymanager>();
        // A levelmanager in the scene is what makes this an adventure level, where a restart costs
        // a life.
        new GameObject("Level").AddComponent<levelmanager>();
        // An unusual scale, so that both a pause and a reset to 1 would be noticed when the
        // restart is refused.
        Time.timeScale = 0.5f;
        Buttons.RestartCurrentStage();
        var notice = NotYetAvailablePanel.instance!;
        Assert.Equal(("NO ENERGY", Buttons.NoEnergyMessageEN), (notice.titleText!.text, notice.messageText!.text));
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(ArcPackLoader.instance);

        // The same panel is used again and its text follows the language setting read at the time
        // of the call.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        Buttons.RestartCurrentStage();
        Assert.Equal("WALANG ENERHIYA", notice.titleText.text);
    }

    /// <summary>
    /// Both values are static and outlive a scene change. Left alone, the home screen would stand
    /// still and the next level could begin as a survival run.
    /// </summary>
    [Fact]
    public void Going_home_restores_time_and_clears_the_survival_start()
    {
        using var run = TestEngine.Start();
        Time.timeScale = 0f;
        Bantaro.Game.Enemies.SurvivalManager.StartSurvivalOnLoad = true;
        Buttons.NavigateHome();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Bantaro.Game.Enemies.SurvivalManager.StartSurvivalOnLoad);
        Assert.Equal(StartUI.ReturnScreen.Adventure, StartUI.returnScreen);
    }

    [Fact]
    public void Losing_focus_pauses_and_shows_the_pause_card()
    {
        using var run = TestEngine.Start();
        var menu = new GameObject("Pause menu");
        menu.SetActive(false);
        var buttons = new GameObject("Buttons").AddComponent<Buttons>();
        buttons.Pausemenu = menu;
        run.Engine.Step(0.02f);
        // Focus is taken away through the engine, so the test covers the message reaching Buttons
        // as well as the pause itself.
        run.Engine.SetFocus(false);
        Assert.True(buttons.Paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(menu.activeSelf);
        buttons.Resumegame();
        Assert.Equal((false, 1f, false), (buttons.Paused, Time.timeScale, menu.activeSelf));
    }

    /// <summary>
    /// The saved character is a girl with a tonic, yet the boy's picture and no item appear. That
    /// shows the HUD reads the network record, and not the save, once a NetworkManager exists.
    /// </summary>
    [Fact]
    public void With_a_network_manager_but_no_roster_the_empty_record_passes_on_client_zero_and_shows_the_boy()
    {
        using var run = TestEngine.Start(Content);
        new GameObject("Network").AddComponent<Bantaro.Platform.Net.NetworkManager>();
        var (hud, _) = Hud("HerbalTonic", CharacterInfo.CharacterType.Girl);
        run.Engine.Step(0.02f);
        // Client 7 is unknown, so the lookup answers with an empty record, whose id is 0, instead
        // of throwing.
        Assert.Equal(0UL, hud.Getnetworkdata(7).ClientId);
        Assert.Same(hud.AA1B, hud.AA1!.sprite); // the roster's empty record is a boy
        Assert.False(hud.usable!.gameObject.activeSelf); // records from the network carry no usable picture
        Assert.NotNull(hud.potion!.transform.parent!.Find(UI.ToggleName));
    }
}
