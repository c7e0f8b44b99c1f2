using Bantaro.Platform;

namespace Bantaro.Game.Multiplayer;

/// <summary>Placed in the lobby scene; holds nothing.</summary>
public class ManageNetowprk : Behaviour
{
}
