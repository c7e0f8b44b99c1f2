using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The in-game HUD of a stage: the pieces the player's controller and health wire to. The first HUD of a scene
/// is the one; a later one removes itself.
/// </summary>
public class UI : Behaviour
{
    [ClearOnReset] public static UI? managerui;

    /// <summary>The on-screen buttons of skill 1, skill 2, the usable item and the dodge.</summary>
    public GameObject? skill1, skill2, potion, dodge;
    /// <summary>The cooldown texts over skill 1, skill 2 and the usable item; any may be missing.</summary>
    public Text? skill1CooldownText, skill2CooldownText, Potion;
    /// <summary>The cooldown overlays over skill 1, skill 2, the usable item and the dodge.</summary>
    public GameObject? panel1, panel2, panel3, panel4;
    public GameObject? AAsprite;
    public GameObject? gameoverpanel;
    public GameObject? statuses;

    protected override void Awake()
    {
        if (managerui && managerui != this)
        {
            Destroy(this);
            return;
        }
        managerui = this;
    }
}
