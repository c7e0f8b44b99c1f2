/*
 * Loads a complete stage scene from the content folder and checks that its HUD is connected to the
 * player, once for each character. It then presses the pause and back buttons and follows the time
 * scale and the menu. Parts are looked up by object name, so renaming one in the template breaks
 * this test.
 */
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Hud;

using UI = Bantaro.Game.UI.UI;

[Collection("Engine")]
public class HudStageTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("HudTestBoy", false)]
    [InlineData("HudTestGirl", true)]
    public void The_stage_HUD_template_comes_up_wired_to_the_player_and_its_pause_button_pauses(string scene, bool girl)
    {
        using var run = TestEngine.Start(Content);
        // The load returns null when it succeeds.
        Assert.Null(SceneManager.LoadSceneNow(scene));
        run.Engine.Run(3, 0.02f);
        var hud = UI.managerui!;
        Assert.NotNull(hud.GetComponentInChildren<TouchJoystick>(true));
        var toggle = hud.transform.Find(UI.ToggleName)!;
        Assert.NotNull(toggle.GetComponent<PassiveSkillHold>()!.Details);
        // Only the opening of the text is compared, colour tags included, so the description after
        // the title may change freely.
        Assert.StartsWith(girl ? "<color=#FFD166><b>PASSIVE - Arcane Rhythm" : "<color=#FFD166><b>PASSIVE - Warrior's Resolve",
            hud.transform.Find(UI.CardName)!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("500/500", Status.instance!.text!.text);
        Assert.NotNull(EngineObject.FindObjectOfType<MinimapController>());

        Pointer.Press(hud.transform.Find("PauseButton")!.GetComponent<Button>()!);
        var pause = hud.transform.Find("Pause menu")!;
        // Pausing works through the global time scale, and the back button must set it to 1 again.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.gameObject.activeSelf);
        Pointer.Press(pause.Find("Pause card/back")!.GetComponent<Button>()!);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.gameObject.activeSelf);
    }
}
