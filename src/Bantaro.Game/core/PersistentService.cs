using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// The single-instance rule of the services placed in the start scene: the first one stays for the whole
/// run, and a copy that arrives with a later load of the start scene removes its own object.
/// </summary>
internal static class PersistentService
{
    /// <summary>True when the service may become the instance (and now survives scene loads); false when it is a copy being removed.</summary>
    public static bool Claim(Behaviour service, Behaviour? current)
    {
        if (current && !ReferenceEquals(current, service))
        {
            EngineObject.Destroy(service.gameObject);
            return false;
        }
        EngineObject.DontDestroyOnLoad(service.gameObject);
        return true;
    }
}
