using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Player;

/// <summary>A timed buff granted by a buff item; each kind decides what applying and removing it does.</summary>
public abstract class BuffSO : DataAsset
{
    public string? buffName;
    public Sprite? icon;
    public float duration = 5f;

    public abstract void Apply(Playerdata player);
    public abstract void Remove(Playerdata player);
}
