using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The item details panel as far as the arcade gallery needs it: a picture, a name, a description and the
/// rarity. The inventory's full panel takes its place.
/// </summary>
public class UIDescription : Behaviour
{
    public Image? image;
    public Text? itemName;
    public Text? description;
    public int rarity;

    public void ResetDescription()
    {
        if (image) image!.sprite = null;
        if (itemName) itemName!.text = "";
        if (description) description!.text = "";
        rarity = 0;
    }

    public void ShowDescription(Sprite? picture, string? name, string? text, int itemRarity)
    {
        if (image) image!.sprite = picture;
        if (itemName) itemName!.text = name ?? "";
        if (description) description!.text = text ?? "";
        rarity = itemRarity;
    }
}
