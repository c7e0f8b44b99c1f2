using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>The character's network animator: the owning peer's animator parameters and state go to the other peers.</summary>
public class ClientNetworkAnimation : NetworkAnimator
{
    protected override bool OnIsServerAuthoritative() => false;
}
