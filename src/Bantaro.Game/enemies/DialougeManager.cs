using Bantaro.Platform;


namespace Bantaro.Game.Enemies;

/// <summary>An empty component some scenes still carry; it does nothing.</summary>
public class DialougeManager : Behaviour
{
}
