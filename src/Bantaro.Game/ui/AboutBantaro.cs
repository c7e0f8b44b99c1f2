using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>The about panel, here in its scoring-only view: the scoring guide in the player's language.</summary>
public class AboutBantaro : Behaviour
{
    public const string ControllerName = "Scoring guide controller";

    public GameObject? panel;
    public Text? body;

    public static void ShowScoringGuide(Transform? owner)
    {
        if (owner is null) return;
        var found = owner.Find(ControllerName);
        AboutBantaro about;
        if (found is not null && found.GetComponent<AboutBantaro>() is { } existing) about = existing;
        else
        {
            var rt = UiBuild.Rect(ControllerName, owner);
            about = rt.gameObject.AddComponent<AboutBantaro>();
            var panel = UiBuild.Rect("About panel", rt, 0.02f, 0.02f, 0.98f, 0.98f);
            UiBuild.Image(panel, new Color(0.035f, 0.065f, 0.1f, 0.98f));
            about.panel = panel.gameObject;
            about.body = UiBuild.Label(panel, "Text", "", 22, 0.04f, 0.14f, 0.96f, 0.96f);
            about.body.alignment = Bantaro.Platform.Text.TextAlignment.TopLeft;
            about.body.richText = true;
            about.body.enableWordWrapping = true;
            UiBuild.Button(panel, "Close", GameLanguage.Pick("Close", "Isara"), new Color(0.23f, 0.31f, 0.43f, 1f), 22,
                0.4f, 0.02f, 0.6f, 0.11f, () => rt.gameObject.SetActive(false));
        }
        about.body!.text = ScoringGuide.Text(GameLanguage.English);
        about.gameObject.SetActive(true);
        about.transform.SetAsLastSibling();
    }
}
