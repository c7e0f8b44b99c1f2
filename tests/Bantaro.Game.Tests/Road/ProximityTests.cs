using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Road;

/// <summary>The level's chests find the player made after them, and a missing player is logged once, not every frame.</summary>
[Collection("Engine")]
public class ProximityTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly List<string> _lines = new();
    private void Listen(LogLevel level, string line) { lock (_lines) _lines.Add(line); }

    public ProximityTests() => Log.Message += Listen;
    public void Dispose() { Log.Message -= Listen; _run.Dispose(); }

    [Fact]
    public void A_chest_shows_its_open_button_to_the_player_made_after_it_and_a_missing_player_is_logged_once()
    {
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _run.Engine.Run(5);
        var chest = EngineObject.FindObjectOfType<Interactable>()!;
        var player = Controller.Player!;
        Assert.NotNull(player);
        Assert.False(chest.ShowButton!.activeSelf);

        player.transform.position = chest.transform.position + new System.Numerics.Vector3(1.5f, 0, 0);
        _run.Engine.Run(3);
        Assert.True(chest.ShowButton.activeSelf, "the chest never saw the player");

        // The player dies (its object goes): each object says so once however many frames pass, and finds the next player.
        _lines.Clear();
        EngineObject.Destroy(player.gameObject);
        _run.Engine.Run(120);
        var missing = _lines.Where(l => l.Contains("no player in the scene", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(missing);
        Assert.Equal(missing.Count, missing.Distinct().Count());
    }
}
