using Bantaro.Game.Core;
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

    /// <summary>
    /// Gives a label made in code its two texts: it shows the one of the player's language now and follows the
    /// language switch from then on.
    /// </summary>
    public static Text Attach(Text label, string english, string filipino)
    {
        var l = label.gameObject.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        l.label = label;
        l.englishText = english;
        l.tagalogText = filipino;
        label.text = GameLanguage.Pick(english, filipino);
        return label;
    }

    public void Refresh()
    {
        if (!label) return;
        Canvas.ForceUpdateCanvases();
        label!.text = GameLanguage.Pick(englishText, tagalogText);
        label.ForceMeshUpdate();
    }
}
