/*
 * Keeps a running kill total and writes it to a HUD text, with the static Instance pointing at
 * whichever copy woke last.
 */
using Bantaro.Platform;
#pragma warning disable CS8981 // the HUD piece keeps its lower-case name
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>The multiplayer HUD's count of kills credited to this client.</summary>
public class killcount : Behaviour
{
    [ClearOnReset] public static killcount? Instance;

    public Text? count;
    public int killCount;

    protected override void Awake() => Instance = this;

    public void AddKill()
    {
        killCount++;
        Log.Info("Kill added");
        UpdateUI();
    }

    public void UpdateUI()
    {
        // With no text assigned the total still grows, and a later redraw shows it whole.
        if (count) count!.text = killCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
