using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// The single-instance rule of the services placed in the start scene: the first one stays for the whole
/// run, and a copy that arrives with a later scene removes itself: its whole object when the object is only the
/// service's, else the service alone, so a stage's own scripts placed beside it (combat, level manager) stay.
/// </summary>
internal static class PersistentService
{
    /// <summary>True when the service may become the instance (and now survives scene loads); false when it is a copy being removed.</summary>
    public static bool Claim(Behaviour service, Behaviour? current)
    {
        if (current && !ReferenceEquals(current, service))
        {
            if (OnlyHolds(service)) EngineObject.Destroy(service.gameObject);
            else EngineObject.Destroy(service);
            return false;
        }
        EngineObject.DontDestroyOnLoad(service.gameObject);
        return true;
    }

    private static bool OnlyHolds(Behaviour service)
    {
        foreach (var c in service.gameObject.GetComponents<Component>())
            if (!ReferenceEquals(c, service) && c is not Transform) return false;
        return true;
    }
}
