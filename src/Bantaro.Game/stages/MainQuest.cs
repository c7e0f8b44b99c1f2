using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>A marker for the scene's main objective objects; it has no behaviour of its own.</summary>
public class MainQuest : Behaviour
{
}
