using System.Collections;
using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>
/// For the HUD test stages: opens one of the stage's screens a few frames after the stage starts, so a window
/// run can show it (the pause card, the skills card, the game-over card, the layout editor or the big map).
/// </summary>
public class HudShowcase : Behaviour
{
    public enum Screen { None, Pause, SkillsCard, GameOver, JoystickEditor, BigMap }

    public Screen show;
    public int afterFrames = 10;

    private IEnumerator StartRoutine()
    {
        for (int i = 0; i < afterFrames; i++) yield return null;
        switch (show)
        {
            case Screen.Pause:
                FindObjectOfType<Buttons>()?.Pausegame();
                break;
            case Screen.SkillsCard:
                if (FindObjectOfType<Player.PassiveSkillHold>(true) is { } hold && hold.Details)
                {
                    hold.Details!.SetActive(true);
                    hold.revealed = true;
                }
                break;
            case Screen.GameOver:
                if (UI.managerui && UI.managerui!.gameoverpanel) UI.managerui.gameoverpanel!.SetActive(true);
                break;
            case Screen.JoystickEditor:
                JoystickEditor.Open(null, true);
                break;
            case Screen.BigMap:
                FindObjectOfType<MinimapController>()?.openbigmap();
                break;
        }
    }
}
