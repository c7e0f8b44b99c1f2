using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Items;

/// <summary>Opens an item screen when a preview scene starts, as the menus would.</summary>
public class ItemScreenPreview : Behaviour
{
    /// <summary>"Inventory", "Character" or "Shop".</summary>
    public string screen = "Inventory";
    /// <summary>Marks the loaded record as a started game, which a new record's enabling clears.</summary>
    public bool startedRecord = true;

    protected override void Start()
    {
        if (startedRecord && SaveGame.Instance && SaveGame.Instance!.playerData) SaveGame.Instance.playerData!.IsStarted = true;
        GoldWalletHUD.Create();
        if (screen == "Shop") { ShopScreen.Open(); return; }
        var inv = InventoryScreen.Open();
        if (screen == "Character" && inv.transform.Find("bg/toggroup/Charinfo toggle") is { } t && t.GetComponent<Bantaro.Platform.UI.Toggle>() is { } toggle)
            toggle.isOn = true;
    }
}
