using System.Collections;
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A mob's attack hit box: a player it touches takes the mob's damage, at most once per reset time.</summary>
public class EnemyCollider : NetworkBehaviour
{
    public Enemy? enemy;
    public bool Alreadyhit;
    /// <summary>Replicated: the hit lock in network play, owned by the server.</summary>
    public NetworkVariable<bool> networkAlreadyhit = new(false);
    public float attackcolliderresettime = 0.5f;
    public Vector3 normalHitboxSize = new(2.5f, 2f, 2.5f);
    public Vector3 bossHitboxSize = new(5f, 4f, 5f);
    public float hitboxCenterY = 1f;

    private Routine? _serverRelease;

    protected override void Awake()
    {
        if (!enemy) enemy = GetComponentInParent<Enemy>();
        if (!enemy) Log.Error("EnemyCollider requires an Enemy component on this object or a parent.");
        var col = GetComponent<Collider>();
        if (!col)
        {
            Log.Error("EnemyCollider requires a Collider component on the same object.");
            return;
        }
        if (!col!.isTrigger) Log.Warning("Enemy attack hit box should be a trigger collider.");
        if (col is BoxCollider box && enemy)
        {
            box.size = enemy is BossEnemy ? bossHitboxSize : normalHitboxSize;
            box.center = new Vector3(box.center.X, hitboxCenterY, box.center.Z);
            box.isTrigger = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!enemy) return;
        if (NetworkManager.Singleton)
        {
            if (networkAlreadyhit.Value || !other.gameObject.CompareTag("Player"))
            {
                Log.Debug("not Hit Enemy(Network)");
                return;
            }
            CallServerRpc(nameof(changecollisionflagServerRpc), true);
            Deal(other.gameObject);
            Log.Debug("Hit Enemy(Network)");
            StartCoroutine(ReleaseNetwork());
            return;
        }
        if (!Alreadyhit && other.gameObject.CompareTag("Player"))
        {
            Alreadyhit = true;
            Deal(other.gameObject);
            Log.Debug("Hit Enemy");
            StartCoroutine(ReleaseLocal());
            return;
        }
        Log.Debug("not Hit Enemy");
    }

    private void Deal(GameObject player)
        => Combatsystem.instance?.dealdamage(player, "playerstate", "defense", "currenthealth", (float)enemy!.damage);

    private IEnumerator ReleaseLocal()
    {
        yield return new WaitForSeconds(attackcolliderresettime);
        Alreadyhit = false;
    }

    private IEnumerator ReleaseNetwork()
    {
        yield return new WaitForSeconds(attackcolliderresettime);
        CallServerRpc(nameof(changecollisionflagServerRpc), false);
    }

    /// <summary>
    /// A peer's request to take or release the hit lock. The server owns the lock: any peer may take it, but it
    /// is released only by the server, a reset time after it was last taken, so no client can hold it for good.
    /// </summary>
    [ServerRpc(RequireOwnership = false)]
    public void changecollisionflagServerRpc(bool val)
    {
        var m = NetworkManager;
        if (m is null) return;
        bool fromServer = RpcSenderClientId == m.LocalClientId;
        if (!val)
        {
            if (fromServer) networkAlreadyhit.Value = false;
            return;
        }
        networkAlreadyhit.Value = true;
        if (_serverRelease is not null) StopCoroutine(_serverRelease);
        _serverRelease = StartCoroutine(ServerRelease());
    }

    private IEnumerator ServerRelease()
    {
        yield return new WaitForSeconds(attackcolliderresettime);
        _serverRelease = null;
        networkAlreadyhit.Value = false;
    }
}
