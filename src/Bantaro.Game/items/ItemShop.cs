/*
 * Fills and lays out a card from parts that may each be missing, in which case the step for that
 * part is skipped. Awake fixes the icon's place once, and setData then supplies the picture, name
 * and rarity colour. The badge methods work apart from setData: they create the band on first use
 * and reuse it later.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>One card of the shop grid: icon, label, rarity frame and an optional SOLD / COMING SOON band.</summary>
public class ItemShop : Behaviour
{
    public Image? itemImage;
    public Image? border;
    public Text? Itemname;
    public Image? rarity;
    public GameObject? statusBadge;
    public Text? statusLabel;

    protected override void Awake()
    {
        if (!itemImage) return;
        itemImage!.preserveAspect = true;
        itemImage.raycastTarget = false;
        var rt = itemImage.rectTransform;
        rt.anchorMin = new Vector2(0.08f, 0.34f);
        rt.anchorMax = new Vector2(0.92f, 0.92f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Zero offsets make the icon fill its anchors exactly: 0.84 of the card's width and 0.58
        // of its height.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    public void setData(Sprite? sprite, string text, int _color)
    {
        // A null sprite also disables the image, which would otherwise show as a plain block.
        if (itemImage) { itemImage!.sprite = sprite; itemImage.enabled = sprite is not null; }
        if (Itemname) Itemname!.text = text;
        if (rarity) rarity!.color = ItemUi.RarityColor(_color);
    }

    public void ShowSoldBadge() => ShowStatusBadge("SOLD", new Color(0.58f, 0.06f, 0.08f, 0.94f));
    public void ShowComingSoonBadge() => ShowStatusBadge("COMING SOON", new Color(0.3f, 0.2f, 0.62f, 0.96f));

    public void ShowStatusBadge(string text, Color color)
    {
        if (!statusBadge)
        {
            var band = UiBuild.Rect("Item Status Badge", transform, 0.08f, 0.43f, 0.92f, 0.62f);
            UiBuild.Image(band, color, raycast: false);
            statusBadge = band.gameObject;
            statusLabel = UiBuild.LineLabel(UiBuild.Rect("Label", band, 0, 0, 1, 1), text, 30, 12, Color.white);
            statusLabel.fontStyle = FontStyles.Bold;
        }
        // Runs for new and existing bands alike, so changing from SOLD to COMING SOON only swaps
        // colour and text. Being last among the siblings keeps the band above the icon it
        // overlaps.
        statusBadge!.SetActive(true);
        if (statusBadge.GetComponent<Image>() is { } img && img) img.color = color;
        if (statusLabel) statusLabel!.text = text;
        statusBadge.transform.SetAsLastSibling();
    }
}
