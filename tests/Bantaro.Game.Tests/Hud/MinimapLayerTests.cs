/*
 * Loads a real level and compares the sorting orders of its canvases, where the higher number
 * draws on top. The map has to lie above the HUD, and below the results card, pause menu, game
 * over card and notice panel.
 */
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Hud;

/// <summary>Where a level's map sits among its canvases.</summary>
[Collection("Engine")]
public class MinimapLayerTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_map_draws_over_the_controls_and_under_the_results_card_and_every_dimming_screen()
    {
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        _run.Engine.Run(3);
        // Nested canvases are resolved to their root, whose order is the one compared; inactive
        // parents are included because some of these screens start hidden.
        int Order(GameObject go) => go.GetComponentInParent<Canvas>(true)!.rootCanvas.sortingOrder;
        int map = Order(EngineObject.FindObjectOfType<MinimapController>(true)!.gameObject);
        // The direct lookup can miss a card that is switched off, so the fallback searches
        // inactive objects by name.
        var complete = GameObject.Find("Dialogue/Complete") ?? EngineObject.FindObjectsOfType<RectTransform>(true).First(r => r.gameObject.name == "Complete").gameObject;
        Assert.True(map < Order(complete), $"map {map}, results card {Order(complete)}");
        Assert.True(map > Order(GameObject.Find("HUD")!), "the map's button stays reachable over the controls' canvas");
        foreach (int dimming in new[] { PauseMenuStyle.SortingOrder, GameOverStyle.SortingOrder, NotYetAvailablePanel.SortingOrder })
            Assert.True(map < dimming);
    }
}
