using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The shop panel as one overlay built in code: header with the wallet badge's place, card grid, details with
/// the Buy button and the local goods from content. <see cref="Open"/> is the way in from the menus.
/// </summary>
public class ShopScreen : Behaviour
{
    public const int SortingOrder = 40;

    /// <summary>The local goods, by resource path under "Items/", in display order.</summary>
    public static readonly string[] LocalGoods =
    {
        "Kalis", "Kampilan", "Panabas", "AklatNgBaybayin", "AklatNgKarunungan", "AntingAnting", "PerlasNgSulu",
        "GintongButuan", "SingsingNgDatu", "AttackCharm", "DefenseCharm", "RegenCharm", "ShieldCharm",
        "HerbalTonic", "StrengthTonic", "ConstitutionTonic", "DexterityTonic",
    };

    [ClearOnReset] public static ShopScreen? instance;

    public Shop? shop;

    public static ShopScreen Open()
    {
        if (!instance)
        {
            var root = new GameObject("Shop screen", typeof(RectTransform));
            UiBuild.OverlayCanvas(root, SortingOrder);
            instance = root.AddComponent<ShopScreen>();
            instance.Build();
        }
        instance!.gameObject.SetActive(true);
        if (instance.shop) instance.shop!.gameObject.SetActive(true);
        return instance;
    }

    public static void Close()
    {
        if (instance) instance!.gameObject.SetActive(false);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    private void Build()
    {
        var root = (RectTransform)transform;
        var panel = UiBuild.Rect("Shop", root, 0, 0, 1, 1);
        panel.gameObject.SetActive(false);
        UiBuild.Image(panel, ScreenParts.Page);
        var header = ScreenParts.Image(panel, "buttons", 0, 0.86f, 1, 1, new Color(0.05f, 0.07f, 0.14f, 1f)).rectTransform;
        Bantaro.Game.UI.LocalizedText.Attach(ScreenParts.Text(header, "Title", "SHOP", 0.14f, 0.1f, 0.5f, 0.9f, 34), "SHOP", "TINDAHAN");
        var back = ScreenParts.Button(header, "Back", "Back", 0.015f, 0.18f, 0.12f, 0.82f, Close);
        if (UiBuild.FirstText(back) is { } backLabel) Bantaro.Game.UI.LocalizedText.Attach(backLabel, "Back", "Bumalik");
        var coins = Bantaro.Game.UI.LocalizedText.Attach(ScreenParts.Text(header, "Text", "Coins:", 0.52f, 0.2f, 0.62f, 0.8f, 22), "Coins:", "Gold:");
        var kwarta = ScreenParts.Text(header, "Gold", "", 0.62f, 0.2f, 0.75f, 0.8f, 22);
        coins.transform.SetParent(kwarta.transform.parent, false);

        var grid = ScreenParts.Scroll(panel, "Grid", 0.015f, 0.03f, 0.68f, 0.69f, out _);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(340, 150);

        var card = UiBuild.Rect("Card", panel, 0, 0, 0, 0);
        card.sizeDelta = new Vector2(340, 150);
        var face = UiBuild.Image(card, ScreenParts.Card);
        card.gameObject.AddComponent<Button>().targetGraphic = face;
        var rarity = ScreenParts.Image(card, "Rarity", 0, 0, 1, 0.04f, Color.white);
        var icon = ScreenParts.Image(card, "Icon", 0, 0, 1, 1, Color.white);
        var name = ScreenParts.Text(card, "Name", "", 0.04f, 0.06f, 0.96f, 0.32f, 22, TextAlignment.Center);
        var shopCard = card.gameObject.AddComponent<ItemShop>();
        shopCard.itemImage = icon;
        shopCard.border = face;
        shopCard.Itemname = name;
        shopCard.rarity = rarity;
        card.gameObject.SetActive(false);

        var details = ScreenParts.Details(panel, "Details", 0.7f, 0.03f, 0.985f, 0.84f, withPrice: true);
        var detailsCard = (RectTransform)details.Container!.transform;
        var buy = ScreenParts.Button(detailsCard, "Buy", "Buy", 0.2f, 0.04f, 0.8f, 0.15f);

        shop = panel.gameObject.AddComponent<Shop>();
        shop.itemShop = shopCard;
        shop.Container = grid;
        shop.description = details;
        shop.kwarta = kwarta;
        shop.Buy = buy;
        foreach (var path in LocalGoods)
            if (Resources.Load<ItemBase>("Items/" + path) is { } def && def) shop.items.Add(def);
    }
}
