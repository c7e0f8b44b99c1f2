using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>The persistent notice box: a title, a message and "OK". Showing it never fails for the caller.</summary>
public class NotYetAvailablePanel : Behaviour
{
    public const int SortingOrder = 32761;

    [ClearOnReset] private static NotYetAvailablePanel? s_box;

    public GameObject? overlay;
    public Text? title;
    public Text? message;
    public Button? dismiss;

    /// <summary>The last notice shown in this run, for the log and for tests.</summary>
    [ClearOnReset] public static (string title, string message)? LastNotice { get; private set; }

    public static void ShowNotice(string title, string message)
    {
        LastNotice = (title ?? "", message ?? "");
        try
        {
            var box = s_box ? s_box! : Create();
            box.title!.text = title ?? "";
            box.message!.text = message ?? "";
            UiBuild.ButtonLabel(box.dismiss)!.text = "OK";
            box.overlay!.SetActive(true);
            box.overlay.transform.SetAsLastSibling();
        }
        catch (Exception e)
        {
            Log.Warning("Notice could not be shown (" + e.GetType().Name + "): " + title);
        }
    }

    private static NotYetAvailablePanel Create()
    {
        var root = new GameObject("Notice box");
        DontDestroyOnLoad(root);
        UiBuild.OverlayCanvas(root, SortingOrder);
        var box = root.AddComponent<NotYetAvailablePanel>();
        var shade = UiBuild.Rect("Notice", root.transform);
        UiBuild.Image(shade, new Color(0f, 0f, 0f, 0.6f));
        var panel = UiBuild.Rect("Panel", shade, 0.25f, 0.3f, 0.75f, 0.7f);
        UiBuild.Image(panel, new Color(0.075f, 0.105f, 0.17f, 1f));
        box.overlay = shade.gameObject;
        box.title = UiBuild.Label(panel, "Title", "", 32, 0.05f, 0.75f, 0.95f, 0.95f);
        box.message = UiBuild.Label(panel, "Message", "", 24, 0.06f, 0.3f, 0.94f, 0.72f);
        box.dismiss = UiBuild.Button(panel, "OK", "OK", new Color(0.23f, 0.31f, 0.43f, 1f), 25, 0.35f, 0.06f, 0.65f, 0.24f,
            () => box.overlay!.SetActive(false));
        s_box = box;
        return box;
    }
}
