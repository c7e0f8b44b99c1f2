/*
 * Swaps the HUD and the dialogue panel through three states: talk shows the dialogue, Quest hides
 * both, and Close brings the HUD back. The talked flag stays true from talk or Quest until Close.
 */
using Bantaro.Platform;

#pragma warning disable CS8981 // the game's own lower-case names

namespace Bantaro.Game.Stages;

/// <summary>The scene's dialogue switch: opens the dialogue panel and hides the HUD while a dialogue or a question is open.</summary>
public class TalkNPC : Behaviour
{
    public GameObject? Ui;
    public GameObject? opendia;
    public bool talked;

    [ClearOnReset] public static TalkNPC? talknpc;

    protected override void Awake() => talknpc = this;

    protected override void Start() => TakeHud();

    private void TakeHud()
    {
        // Tried again in talk() because the HUD's static reference may not be set yet when Start
        // runs.
        if (!Ui && Bantaro.Game.UI.UI.managerui) Ui = Bantaro.Game.UI.UI.managerui!.gameObject;
    }

    public void talk()
    {
        talked = true;
        TakeHud();
        if (Ui) Ui!.SetActive(false);
        if (opendia) opendia!.SetActive(true);
    }

    public void Quest()
    {
        talked = true;
        if (opendia) opendia!.SetActive(false);
        if (Ui) Ui!.SetActive(false);
    }

    public void Close()
    {
        talked = false;
        if (Ui) Ui!.SetActive(true);
        if (opendia) opendia!.SetActive(false);
    }
}
