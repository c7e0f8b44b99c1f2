using Bantaro.Platform;

#pragma warning disable CS8981 // the game's own lower-case names

namespace Bantaro.Game.UI;

/// <summary>The marker of an arcade level; the quest items already found there are listed on it.</summary>
public class Arcadesystem : Behaviour
{
    [ClearOnReset] public static Arcadesystem? arcadesysteminstance;

    public List<Behaviour> FoundItems = new();

    protected override void Awake() => arcadesysteminstance = this;
}
