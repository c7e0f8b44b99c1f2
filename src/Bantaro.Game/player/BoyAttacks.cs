using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>
/// The boy warrior's kit, driven by his clips' animation events: the weapon's hit box on and off, the slash
/// and the dash. Nothing travels over the network; each peer runs the events of the clips it plays.
/// </summary>
public class BoyAttacks : CharacterKit
{
    public GameObject? projectile;
    public float range = 10f;
    // Sound slots of the template; the kit plays none of them.
    public Asset? skill1AudioClip, skill2AudioClip, autoAttackAudioClip, dashAudioClip;
    public Transform? Spawnpoint;
    public float SlashSpeed = 20f;
    public Controller? cont;
    public Vector3 SpawnPosition;
    public GameObject? project;

    protected override void OnBound(Controller own) => cont = own;

    /// <summary>Animation event: the attack has started.</summary>
    public void autoattack()
    {
        if (cont) cont!.isAttacking = true;
    }

    /// <summary>Animation event: 1 switches the hit box of the character's weapon on, 0 off.</summary>
    public void enableweaponcol(int isEnable)
    {
        Weaponmanagerboy? manager;
        if (!IsNetworked) manager = OwnManager() ?? Weaponmanagerboy.boyweapon;
        else if (IsOwner) manager = OwnManager() ?? Weaponmanagerboy.netboyweap;
        else return;
        if (!manager || !manager!.newweap) return;
        enablecoll(manager.newweap!.GetComponent<BoxCollider>(), isEnable);
    }

    // The manager on this character; the statics would name another character's in some scenes.
    private Weaponmanagerboy? OwnManager()
    {
        var root = cont ? cont!.gameObject : gameObject;
        var m = root.GetComponentInChildren<Weaponmanagerboy>(true);
        return m ? m : null;
    }

    public void enablecoll(BoxCollider? collider, int isEnable)
    {
        if (!collider)
        {
            Log.Info("no collider");
            return;
        }
        if (isEnable == 0)
        {
            collider!.GetComponent<ColliderHandler>()?.EndSwing();
            collider.enabled = false;
        }
        else if (isEnable == 1)
        {
            collider!.GetComponent<ColliderHandler>()?.BeginSwing();
            collider.enabled = true;
        }
    }

    /// <summary>Animation event: launches the slash; it removes itself past the kit's range.</summary>
    public void spawnslash()
    {
        if (!projectile || !Spawnpoint) return;
        project = Instantiate(projectile!, Spawnpoint!.position, Spawnpoint.rotation);
        SpawnPosition = Spawnpoint.position;
        var body = project.GetComponent<Rigidbody>();
        if (body) body!.velocity = transform.forward * SlashSpeed;
        RangeLimit.Attach(project, SpawnPosition, range);
    }

    /// <summary>Animation event of the second skill's clip.</summary>
    public void skill2() => Log.Info("Attacksskill2");
}
