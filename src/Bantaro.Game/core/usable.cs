using Bantaro.Game.Player;
using Bantaro.Platform;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Core;

/// <summary>
/// A buff item definition. It resolves its buff by name instead of its sprite and template, because the
/// buff is what the player controller applies.
/// </summary>
public class usable : ItemBase
{
    public BuffSO? buff;
    public string? buffname;

    public override void OnEnable()
    {
        if (!buff && !string.IsNullOrEmpty(buffname)) buff = Resources.Load<BuffSO>("Buff/" + buffname);
    }

    public override void OnBeforeSerialize()
    {
        buffname = buff ? buff!.name : null;
    }

    public override void OnAfterDeserialize() { }
}
