using Bantaro.Platform.Physics;

namespace Bantaro.Platform;

public abstract partial class Behaviour
{
    /// <summary>Runs in the physics step when another collider starts touching a trigger on this object (or this object's collider enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Runs in each physics step while the contact lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>Runs in the physics step when the contact ends, or when either side is disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
