using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The controls of an arc's details panel on the adventure map.</summary>
[Serializable]
public class Stagesinfo
{
    public Text? heroname;
    public Text? Description;
    public Button? level1;
    public Button? level2;
    public Button? level3;
    public Button? arcadeMode;
}
