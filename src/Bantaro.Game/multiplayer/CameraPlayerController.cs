using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>A networked placeholder on camera objects; holds nothing.</summary>
public class CameraPlayerController : NetworkBehaviour
{
}
