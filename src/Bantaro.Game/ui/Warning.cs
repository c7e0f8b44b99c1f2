/*
 * Carries a dialog's yes and no presses to listeners added from code; the button methods just
 * raise the events, so closing the dialog takes a separate call to destroythis.
 */
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>A yes/no dialog whose buttons raise two events; the log-out confirmation is built on it.</summary>
public class Warning : Behaviour
{
    public UIEvent? onYesbutton;
    public UIEvent? onNobutton;
    public Text? tmptext;

    protected override void Awake()
    {
        // Keeps an event that already exists, so listeners added before Awake are not lost.
        onYesbutton ??= new UIEvent();
        onNobutton ??= new UIEvent();
    }

    public void warningsign(string text) { if (tmptext) tmptext!.text = text; }
    public void AddYesListener(Action listener) => (onYesbutton ??= new UIEvent()).AddListener(listener);
    /// <summary>
    /// Without an event there is nothing to remove, so none is created here.
    /// </summary>
    public void RemoveYesListener(Action listener) => onYesbutton?.RemoveListener(listener);
    public void AddNoListener(Action listener) => (onNobutton ??= new UIEvent()).AddListener(listener);
    public void RemoveNoListener(Action listener) => onNobutton?.RemoveListener(listener);
    public void buttonyes() => onYesbutton?.Invoke();
    public void buttonno() => onNobutton?.Invoke();
    public void destroythis() => Destroy(gameObject);
}
