using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

#pragma warning disable CS8981 // the game's own lower-case names

namespace Bantaro.Game.Stages;

/// <summary>A grant toast: the item's sprite and name (or a coin amount) on its rarity colour; it leaves after 2 s of game time.</summary>
public class collected : Behaviour
{
    public const float Lifetime = 2f;

    public Image? img;
    public Image? bg;
    public Text? txt;

    public void Setup(Sprite? Img, int rarity, string? name)
    {
        if (img) img!.sprite = Img;
        if (txt) txt!.text = name ?? "";
        if (bg) bg!.color = ItemReward.getrareritycolor(rarity);
    }

    protected override void OnEnable() => Destroy(gameObject, Lifetime);
}
