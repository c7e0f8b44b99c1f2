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
    /// <summary>Touches the first item of the opened screen, to show its details.</summary>
    public bool touchFirst;

    protected override void Start()
    {
        if (startedRecord && SaveGame.Instance && SaveGame.Instance!.playerData) SaveGame.Instance.playerData!.IsStarted = true;
        GoldWalletHUD.Create();
        if (screen == "Shop")
        {
            var shop = ShopScreen.Open().shop;
            if (touchFirst && shop && shop!.Container!.childCount > 0) Touch(shop.Container.GetChild(shop.Container.childCount - 1));
            return;
        }
        var inv = InventoryScreen.Open();
        if (screen == "Character" && inv.transform.Find("bg/toggroup/Charinfo toggle") is { } t && t.GetComponent<Bantaro.Platform.UI.Toggle>() is { } toggle)
            toggle.isOn = true;
        else if (touchFirst && InventoryScript.Invscript is { } script && script.Container && script.Container!.childCount > 0) Touch(script.Container.GetChild(1));
    }

    private static void Touch(Transform cell) => cell.GetComponent<Bantaro.Platform.UI.Button>()?.onClick.Invoke();
}
