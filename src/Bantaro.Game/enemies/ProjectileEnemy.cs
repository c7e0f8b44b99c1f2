using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A thrown projectile: the first player it touches takes the thrower's unscaled damage.</summary>
public class ProjectileEnemy : Behaviour
{
    public MobSO? data;

    public void Setdata(MobSO mobdata) => data = mobdata;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        if (data) Combatsystem.instance?.dealdamage(other.gameObject, "playerstate", "defense", "currenthealth", (float)data!.damage);
        Destroy(gameObject);
    }
}
