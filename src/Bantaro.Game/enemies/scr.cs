using Bantaro.Platform;
#pragma warning disable CS8981 // kept under its scene name

namespace Bantaro.Game.Enemies;

/// <summary>An empty component some scenes still carry; it does nothing.</summary>
public class scr : Behaviour
{
}
