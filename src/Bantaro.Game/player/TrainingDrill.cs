using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// A scripted run of presses for the test stage: at each listed second of game time the player's controller
/// gets the named press ("AA", "Skill1", "Skill2", "Skill3", "Dodge"), as the HUD buttons would give it.
/// </summary>
public class TrainingDrill : Behaviour
{
    public float[] times = Array.Empty<float>();
    public string[] moves = Array.Empty<string>();

    private float _clock;
    private int _next;

    protected override void Update()
    {
        _clock += Time.deltaTime;
        var player = Controller.Player;
        while (_next < times.Length && _next < moves.Length && _clock >= times[_next])
        {
            if (player) Press(player!, moves[_next]);
            _next++;
        }
    }

    private static void Press(Controller player, string move)
    {
        switch (move)
        {
            case "AA": player.AA(); break;
            case "Skill1": player.Skill1(); break;
            case "Skill2": player.Skill2(); break;
            case "Skill3": player.Skill3(); break;
            case "Dodge": player.onSprint(); break;
            default: Log.Warning($"TrainingDrill: no press named \"{move}\"."); break;
        }
    }
}
