using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// The single-instance rule of the services placed in the start scene: the first one stays for the whole
/// run, and a copy that arrives with a later scene removes itself. A copy that shares its object with a
/// scene's own components (a level's services object: its level manager, quests, opening conversation)
/// removes only itself, so those components still run in the scene that brought them.
/// </summary>
internal static class PersistentService
{
    /// <summary>True when the service may become the instance (and now survives scene loads); false when it is a copy being removed.</summary>
    public static bool Claim(Behaviour service, Behaviour? current)
    {
        if (current && !ReferenceEquals(current, service))
        {
            if (SharesItsObject(service)) EngineObject.Destroy(service);
            else EngineObject.Destroy(service.gameObject);
            return false;
        }
        EngineObject.DontDestroyOnLoad(service.gameObject);
        return true;
    }

    private static bool SharesItsObject(Behaviour service) =>
        service.gameObject.GetComponents<Component>().Any(c => c is not Transform && !ReferenceEquals(c, service));
}
