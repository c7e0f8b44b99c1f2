using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Items;

/// <summary>The icon of an inventory record: its sprite resource when it names one, else its remote picture.</summary>
public static class ItemIconResolver
{
    public static void Resolve(Behaviour? host, ItemData? item, Action<Sprite?>? onResolved)
    {
        if (item is not null && !string.IsNullOrEmpty(item.SpritePath))
        {
            onResolved?.Invoke(Resources.Load<Sprite>("Sprite/" + item.SpritePath));
            return;
        }
        if (item is not null && !string.IsNullOrEmpty(item.ImageUrl) && host && host!.isActiveAndEnabled)
        {
            host.StartCoroutine(RemoteSpriteLoader.LoadSprite(item.ImageUrl, onResolved));
            return;
        }
        onResolved?.Invoke(null);
    }
}
