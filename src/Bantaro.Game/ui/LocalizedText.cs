using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>A label that shows its English or Filipino text and follows the language switch while enabled.</summary>
public class LocalizedText : Behaviour
{
    public string englishText = "";
    public string tagalogText = "";
    public Text? label;

    protected override void OnEnable()
    {
        if (!label) label = GetComponent<Text>();
        Refresh();
        ButtonStart.OnLanguageChanged += Refresh;
    }

    protected override void OnDisable() => ButtonStart.OnLanguageChanged -= Refresh;

    public void Refresh()
    {
        if (!label) return;
        Canvas.ForceUpdateCanvases();
        label!.text = GameLanguage.Pick(englishText, tagalogText);
        label.ForceMeshUpdate();
    }
}
