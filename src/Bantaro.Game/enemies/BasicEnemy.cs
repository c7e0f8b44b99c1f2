using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>The animation events of a mob's attack clips: the melee hit box switch and the projectile throw.</summary>
public class BasicEnemy : NetworkBehaviour
{
    public Animator? animator;
    public Collider? col;
    public GameObject? Projectile;
    public Transform? spawnpoint;
    public Vector3 SpawnPosition;
    public int speed = 10;
    public Enemy? enemy;
    public GameObject? proj;

    protected override void Start()
    {
        enemy ??= GetComponent<Enemy>();
        animator ??= GetComponent<Animator>();
    }

    /// <summary>Animation event: 0 switches the hit box off, 1 on, anything else leaves it.</summary>
    public void enablehit(int enable)
    {
        if (!col) return;
        if (enable == 0) col!.enabled = false;
        else if (enable == 1) col!.enabled = true;
    }

    /// <summary>Animation event: throws one projectile from the spawn point along its forward direction.</summary>
    public void throwproj()
    {
        if (!Projectile || !spawnpoint) return;
        SpawnPosition = spawnpoint!.position;
        proj = Instantiate(Projectile!, spawnpoint.position, spawnpoint.rotation);
        var body = proj.GetComponent<Rigidbody>();
        if (body) body!.linearVelocity = spawnpoint.forward * speed;
        var p = proj.GetComponent<ProjectileEnemy>();
        if (p && enemy) p!.data = enemy!.mob;
    }

    protected override void Update()
    {
        if (!proj || !enemy) return;
        if (Vector3.Distance(proj!.transform.position, SpawnPosition) > enemy!.Attackradius)
        {
            Destroy(proj);
            proj = null;
            Log.Debug("Destroyed");
        }
    }
}
