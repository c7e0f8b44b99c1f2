using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A debugging aid: logs every enemy within range each frame.</summary>
public class PlayerGizmo : Behaviour
{
    public float range = 20f;

    protected override void Update()
    {
        foreach (var c in Physics.OverlapSphere(transform.position, range))
            if (c.CompareTag("Enemy")) Log.Info("Enemy detected: " + c.gameObject.name);
    }
}
