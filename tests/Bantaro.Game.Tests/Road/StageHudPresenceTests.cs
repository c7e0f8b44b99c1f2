/*
 * Checks that the stages a player can enter come up with a working combat HUD and that pausing
 * behaves. `Stages` builds the list of scenes for the theory; each case opens the scene's pack,
 * loads it, skips the intro, then inspects the HUD and sends real key presses through `Press`. A
 * second test walks the inventory and shop screens on level 1-1, where the pause card has to step
 * aside and come back. Time scale is the shared evidence of pausing: 0 while paused, 1 while
 * playing.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Items;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Road;

using UI = Bantaro.Game.UI.UI;

/// <summary>Every stage a player can enter has its combat HUD, and the pause key opens and closes its pause card.</summary>
[Collection("Engine")]
public class StageHudPresenceTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The sorted set drops a scene named twice and gives the cases a fixed order. A catalogue name
    /// counts only if it is non-empty and can either be loaded directly or be found in a shipped
    /// chapter pack, so levels not yet built make no failing case.
    /// </summary>
    public static IEnumerable<object[]> Stages()
    {
        var catalogue = Resources.Load<StageSO>("Data/ArcCatalogue");
        var scenes = new SortedSet<string>(StringComparer.Ordinal) { "Multiplayer" };
        foreach (var s in SurvivalSampleMenu.SurvivalArenaScenes) scenes.Add(s);
        foreach (var stage in catalogue?.Stages ?? new())
            foreach (var name in new[] { stage.lvl1SceneName, stage.lvl2SceneName, stage.lvl3SceneName })
                if (!string.IsNullOrEmpty(name) && (SceneManager.CanLoadScene(name) || Content.ChapterPackFiles.Shipped.Find(name) is not null)) scenes.Add(name);
        return scenes.Select(s => new object[] { s });
    }

    /// <summary>
    /// Press and release each get their own frame, so the game sees a full key stroke; a second
    /// call then counts as a new press and not as one long hold.
    /// </summary>
    private void Press(ButtonControl key)
    {
        key.SetPressed(true, this);
        _run.Engine.Run(1);
        key.SetPressed(false, this);
        _run.Engine.Run(1);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_has_its_HUD_and_the_pause_key_pauses_and_resumes(string scene)
    {
        Content.ChapterPackFiles.OpenPackOf(scene);
        Assert.Null(SceneManager.LoadSceneNow(scene));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _run.Engine.Run(5);
        var hud = UI.managerui;
        Assert.True(hud, $"{scene} has no HUD");
        foreach (var part in new[] { "Attack", "Skill1", "Skill2", "Dodge", "Movement", "Statuses/Health", "Statuses/Experience", "PauseButton" })
            Assert.True(hud!.transform.Find(part) is { } t && t.gameObject.activeInHierarchy, $"{scene}: the HUD has no {part}");
        var buttons = hud!.GetComponent<Buttons>()!;
        Assert.NotNull(buttons.Pausemenu);
        // A stage without a portal skips this check, since its results card has nothing to reach.
        if (EngineObject.FindObjectOfType<Portal>() is { } portal)
            foreach (var (name, method) in new[] { ("Home", "returnhome"), ("Continue", "ActivatePortal") })
            {
                // the results card's ways on reach the level's portal
                var bound = GameObject.FindIncludingInactive("Dialogue/Complete/Panel/" + name)!.GetComponent<ClickBinding>()!;
                Assert.Equal((portal.gameObject.name, method), (bound.target?.name, bound.method));
            }

        var escape = Keyboard.current.escapeKey;
        Press(escape);
        Assert.True(buttons.Pausemenu!.activeSelf, $"{scene}: the pause key did not pause");
        Assert.Equal(0f, Time.timeScale);
        Press(escape);
        Assert.False(buttons.Pausemenu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_inventory_and_the_shop_open_over_the_paused_stage_and_the_pause_card_returns_when_they_close()
    {
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        _run.Engine.Run(5);
        var hud = UI.managerui!;
        var buttons = hud.GetComponent<Buttons>()!;
        // Paths start at the HUD's own transform, so a renamed or moved button fails here on the
        // null lookup.
        void Tap(string path) => Pointer.Press(hud.transform.Find(path)!.GetComponent<Button>()!);

        Pointer.Press(GameObject.Find("Intro/Skip")!); // the stage opens on its intro, which covers the HUD until skipped
        Tap("InventoryButton");
        Assert.True(InventoryScreen.instance!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(buttons.Pausemenu!.activeSelf);
        Press(Keyboard.current.escapeKey); // the pause key leaves the screen over the card alone
        Assert.Equal(0f, Time.timeScale);
        // The card is expected back only after frames have run, hence the two frames between
        // closing and checking.
        InventoryScreen.Close();
        _run.Engine.Run(2);
        Assert.True(buttons.Pausemenu.activeSelf);

        Tap("Pause menu/Pause card/Shopbutton");
        Assert.True(ShopScreen.instance!.gameObject.activeSelf);
        Assert.False(buttons.Pausemenu.activeSelf);
        ShopScreen.Close();
        _run.Engine.Run(2);
        Assert.True(buttons.Pausemenu.activeSelf);
        Press(Keyboard.current.escapeKey);
        Assert.Equal(1f, Time.timeScale);
    }
}
