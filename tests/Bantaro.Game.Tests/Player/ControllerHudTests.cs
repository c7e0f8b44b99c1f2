/*
 * Builds a small HUD and a player, then checks how the controller drives the cooldown overlays and
 * how on-screen buttons reach it. Stage saves a record, wires buttons and panels into the UI
 * component, and creates the player last, so that the HUD is complete when the controller runs its
 * first frame. The tests then call skills directly or press controls, step the engine, and read
 * the overlay text, the panel and the cooldown flags. Overlays are refreshed by frames, so a step
 * must come between an action and its check.
 */
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Player;

using UI = Bantaro.Game.UI.UI;

[Collection("Engine")]
public class ControllerHudTests
{
    /// <summary>
    /// Starts inactive, so a panel found active later was switched on during the test.
    /// </summary>
    private static GameObject Panel(string name, GameObject canvas)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<Image>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The control path names the gamepad control the button stands for; a press on the button acts
    /// as a press of that control.
    /// </summary>
    private static GameObject Button(string name, string path, GameObject canvas)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<OnScreenButton>().controlPath = path;
        return go;
    }

    private static (Controller player, UI hud) Stage()
    {
        PlayerFixture.Save();
        var canvas = new GameObject("HUD", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var hud = canvas.AddComponent<UI>();
        hud.skill1 = Button("Skill1", "<Gamepad>/buttonEast", canvas);
        hud.skill2 = Button("Skill2", "<Gamepad>/buttonNorth", canvas);
        hud.potion = Button("Potion", "<Gamepad>/buttonWest", canvas);
        hud.dodge = Button("Dodge", "<Gamepad>/rightShoulder", canvas);
        hud.panel1 = Panel("Panel1", canvas);
        hud.panel2 = Panel("Panel2", canvas);
        hud.panel3 = Panel("Panel3", canvas);
        hud.panel4 = Panel("Panel4", canvas);
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<Controller>();
        // The controller is never handed the HUD; after this one frame it has its overlay texts
        // and button references.
        Engine.Current.Step(1f / 60f);
        return (player, hud);
    }

    [Fact]
    public void Missing_overlay_texts_are_created_on_their_panels()
    {
        using var run = TestEngine.Start();
        var (player, hud) = Stage();
        // Stage adds no Text at all, so whatever is found here was created on the controller's
        // side.
        Assert.NotNull(player.skill1CooldownText);
        Assert.Equal("Skill 1 Cooldown", player.skill1CooldownText!.name);
        Assert.Same(hud.panel1!.transform, player.skill1CooldownText.transform.parent);
        Assert.Equal(28f, player.skill1CooldownText.fontSize);
        Assert.Equal("Skill 3 Cooldown", player.skill3CooldownText!.name);
    }

    [Fact]
    public void A_skill_counts_its_overlay_down_keeps_its_button_off_and_gives_it_back_at_the_end()
    {
        using var run = TestEngine.Start();
        var (player, hud) = Stage();
        player.Skill1();
        // Ends the attack but not the cooldown. With the attack still on, the overlay would show
        // WAIT at the end of the countdown instead of clearing.
        player.EndAttack();
        // Half a second of the 5 s is gone. The 4.5 s left round up to "5", and the fill is 4.5 /
        // 5 = 0.9.
        run.Engine.Run(2, 0.25f);
        Assert.Equal("5", player.skill1CooldownText!.text);
        Assert.True(hud.panel1!.activeSelf);
        Assert.False(player.S1!.enabled);
        Assert.Equal(0.9f, hud.panel1.GetComponent<Image>()!.fillAmount, 2);
        // These 22 frames bring the total to 4.9 s, so about 0.1 s is left and the text still
        // reads "1", not "0". The two frames after them pass the end.
        run.Engine.Run(4, 0.2f);
        run.Engine.Run(18, 0.2f);
        Assert.Equal("1", player.skill1CooldownText.text);
        run.Engine.Run(2, 0.2f);
        Assert.Equal("", player.skill1CooldownText.text);
        Assert.False(hud.panel1.activeSelf);
        Assert.True(player.S1.enabled);
        Assert.False(player.isSkill1OnCooldown);
    }

    [Fact]
    public void A_skill_pressed_during_an_attack_is_refused_and_shows_wait_until_the_attack_ends()
    {
        using var run = TestEngine.Start();
        var (player, hud) = Stage();
        player.AA();
        // Refused because AA has begun an attack: no cooldown starts, yet the overlay shows WAIT
        // on an active panel for as long as the attack lasts.
        player.Skill2();
        run.Engine.Step(1f / 60f);
        Assert.False(player.isSkill2OnCooldown);
        Assert.Equal("WAIT", player.skill2CooldownText!.text);
        Assert.True(hud.panel2!.activeSelf);
        player.EndAttack();
        run.Engine.Step(1f / 60f);
        Assert.Equal("", player.skill2CooldownText.text);
        Assert.False(hud.panel2.activeSelf);
    }

    [Fact]
    public void The_hud_buttons_reach_the_controller_through_the_virtual_gamepad()
    {
        using var run = TestEngine.Start();
        var (player, hud) = Stage();
        // The press goes through the on-screen button, so this covers the path from the HUD
        // through the gamepad to the dodge.
        hud.dodge!.GetComponent<OnScreenButton>()!.OnPointerDown(new PointerEventData());
        run.Engine.Step(1f / 60f);
        Assert.True(player.isDodgeOnCooldown);
        hud.dodge.GetComponent<OnScreenButton>()!.OnPointerUp(new PointerEventData());
        // Releases the dodge control before the attack is tried; the left shoulder is then set on
        // the gamepad directly, without a HUD button.
        InputSystem.devices.gamepad.rightShoulder.SetPressed(false);
        InputSystem.devices.gamepad.leftShoulder.SetPressed(true);
        run.Engine.Step(1f / 60f);
        Assert.True(player.isAttacking);
    }
}
