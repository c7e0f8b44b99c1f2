/*
 * Creates and moves the mage's attack effects along two paths: without a network the event method
 * instantiates the effect and starts its coroutine; with one it sends a server RPC, and the server
 * instantiates, spawns and animates it. Steps of a skill share their objects through fields, so
 * InitialSkill1 has to set initial_skill1 before the pillar's rise can arm it, and
 * InitialSkill2ScaleUp sets the charge that the end of the beam removes. On the server the pillar
 * and the beam start moving at a network tick after their spawn. Separately, Update keeps the HUD
 * buttons locked during skills.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Animation;

namespace Bantaro.Game.Player;

/// <summary>
/// The girl mage's kit, driven by her clips' animation events: the basic projectile, the skill-1 pillar with
/// its damage zone, the skill-2 charge and beam, and the dash. In network play the owner asks the server, which
/// creates and runs the effects.
/// </summary>
public class GirlAttacks : CharacterKit
{
    /// <summary>
    /// Lifetime limit for a shot made on the server, which is given a range of 0; a local shot is
    /// limited by range instead.
    /// </summary>
    public const float ServerProjectileLifetime = 0.7f;

    public GameObject? projectile;
    /// <summary>
    /// Running count behind the third-hit rule, advanced by reference in RegisterBasicAttackHit, so
    /// it has to outlive the single projectile.
    /// </summary>
    public int basicAttackHits;
    public GameObject? Ult;
    public GameObject? initialskill2;
    public GameObject? Beamobj;
    public GameObject? initialskill1;
    public Controller? controller;
    // Sound slots of the template; the kit plays none of them.
    public Asset? skill1AudioClip, skill2AudioClip, autoAttackAudioClip, dashAudioClip;
    public Animator? animator;
    public ulong id;
    public Transform? ultspawnpoint;
    public Transform? spawnpoint;
    /// <summary>
    /// Place of the skill-1 zone and end point of the pillar's rise; without it neither runs.
    /// </summary>
    public Transform? pointb;
    public Transform? skill1point;
    public Vector3 SpawnPosition;
    public float speed;
    public float UltSpeed;
    public Vector3 initialSkill2StartScale = new(0.1f);
    public Vector3 Skill2StartScale = new(0.1f);
    public Vector3 initialSkill2EndScale = Vector3.One;
    public Vector3 Skill2EndScale = Vector3.One;
    public float initialSkill2ScaleDuration = 0.5f;
    public float Skill2ScaleDuration = 0.5f;
    public float Skill2ScaleDown = 0.5f;
    /// <summary>
    /// Seconds the beam stays at full size between growing and shrinking.
    /// </summary>
    public float retract;
    public float Skill1speed;
    public GameObject? project;
    public GameObject? UltObject;
    public GameObject? initial_skill2;
    public GameObject? beam_obj;
    public GameObject? initial_skill1;
    public float range = 5f;

    protected override void Start()
    {
        Bind();
        animator = GetComponent<Animator>();
    }

    protected override void OnBound(Controller own) => controller = own;

    /// <summary>
    /// Kept so that the pillar's coroutine, which starts from a tick and not inside an RPC, can
    /// still credit the zone to the owning client.
    /// </summary>
    public override void OnNetworkSpawn() => id = OwnerClientId;

    /// <summary>The third-hit rule: the multiplier for a projectile that has just made its first hit.</summary>
    public float RegisterBasicAttackHit() => CharacterPassiveRules.NextBasicAttackMultiplier(ref basicAttackHits);

    // ---- basic attack ----

    public void autoattack()
    {
        if (!spawnpoint) return;
        if (IsNetworked)
        {
            // The owner test keeps other clients' copies of this character from requesting a shot
            // of their own when the same event runs there.
            if (IsOwner) CallServerRpc(nameof(shootServerRpc), spawnpoint!.position, spawnpoint.rotation);
            return;
        }
        project = Instantiate(projectile!, spawnpoint!.position, spawnpoint.rotation);
        var shot = project.GetComponent<Projectile>();
        // Points the projectile back at this kit, which holds the hit count for the third-hit
        // multiplier.
        if (shot) shot!.BasicAttackSource = this;
        SpawnPosition = spawnpoint.position;
        var body = project.GetComponent<Rigidbody>();
        if (body) body!.velocity = spawnpoint.forward * speed;
        RangeLimit.Attach(project, SpawnPosition, range);
    }

    [ServerRpc]
    public void shootServerRpc(Vector3 position, Quaternion rotation)
    {
        if (!projectile) return;
        var shot = Instantiate(projectile!, position, rotation);
        var no = shot.GetComponent<NetworkObject>();
        no?.Spawn(true);
        var p = shot.GetComponent<Projectile>();
        if (p)
        {
            // The owner comes from the RPC's sender, not from an argument, so the shot is credited
            // to the client that made the call.
            p!.OwnerId = RpcSenderClientId;
            p.BasicAttackSource = this;
        }
        var body = shot.GetComponent<Rigidbody>();
        // Rebuilds the forward direction from the rotation received: with no rotation and a speed
        // of 10 the velocity is (0, 0, 10).
        if (body) body!.velocity = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
        // Remove is passed as the callback so that a spawned shot leaves through a despawn.
        RangeLimit.Attach(shot, position, 0f, ServerProjectileLifetime, Remove);
    }

    // ---- skill 1: zone and pillar ----

    public void InitialSkill1()
    {
        if (!pointb) return;
        if (IsNetworked)
        {
            // Rotation goes before position here, the reverse of shootServerRpc; the call is made
            // by name, so the order must follow the RPC's signature.
            CallServerRpc(nameof(InitialSkill1ServerRpc), pointb!.rotation, pointb.position);
            return;
        }
        if (!initialskill1) return;
        initial_skill1 = Instantiate(initialskill1!, pointb!);
        var box = initial_skill1.GetComponent<BoxCollider>();
        // The zone starts with its collider off, and Rise turns it on once the pillar is close to
        // the end point.
        if (box) box!.enabled = false;
        Log.Info("Disabled boxCollider");
    }

    [ServerRpc]
    public void InitialSkill1ServerRpc(Quaternion rotation, Vector3 position)
    {
        if (!initialskill1) return;
        initial_skill1 = Instantiate(initialskill1!, position, rotation);
        initial_skill1.GetComponent<NetworkObject>()?.Spawn(true);
        var box = initial_skill1.GetComponent<BoxCollider>();
        if (box) box!.enabled = false;
        Log.Info("Disabled boxCollider");
    }

    public void skill1()
    {
        if (IsNetworked)
        {
            if (IsOwner && ultspawnpoint) CallServerRpc(nameof(Skill1ServerRpc), ultspawnpoint!.rotation, ultspawnpoint.position);
            return;
        }
        if (!Ult || !ultspawnpoint) return;
        UltObject = Instantiate(Ult!, ultspawnpoint!.position, ultspawnpoint.rotation);
        StartCoroutine(RiseFromGround());
    }

    [ServerRpc]
    public void Skill1ServerRpc(Quaternion rotation, Vector3 position)
    {
        if (!Ult) return;
        UltObject = Instantiate(Ult!, position, rotation);
        UltObject.GetComponent<NetworkObject>()?.Spawn(true);
        Log.Info("Spawned UltObject on server");
        // The rise is put off to the network tick, and the handler takes itself off the event when
        // it runs.
        NetworkManager!.NetworkTickSystem.Tick += StartSkill1AfterTick;
    }

    public void StartSkill1AfterTick()
    {
        // Without this the handler would start another rise on each later tick.
        if (NetworkManager is { } m) m.NetworkTickSystem.Tick -= StartSkill1AfterTick;
        StartCoroutine(RiseFromGround(id));
    }

    public IEnumerator RiseFromGround() => Rise(null);

    public IEnumerator RiseFromGround(ulong owner) => Rise(owner);

    /// <summary>
    /// Shared by both paths: a null owner means local play and leaves the zone's OwnerId untouched.
    /// </summary>
    private IEnumerator Rise(ulong? owner)
    {
        if (!UltObject || !pointb) yield break;
        // The end point is read once, so the pillar keeps its goal even if the character moves
        // during the rise.
        var end = pointb!.position;
        UltObject!.transform.position = SkillMotion.PillarStart(end);
        // Set after the early exit above, so a rise that cannot start does not leave the attacking
        // flag on.
        SetAttacking(true);
        // Also ends when the pillar is destroyed midway, after which the flag is still cleared and
        // the zone removed.
        while (UltObject && Vector3.Distance(UltObject!.transform.position, end) > SkillMotion.PillarArrived)
        {
            UltObject.transform.position = SkillMotion.Rise(UltObject.transform.position, end, UltSpeed, Time.deltaTime);
            // Tested after the move, so the step that brings the pillar to its end is checked
            // before the loop stops.
            if (Vector3.Distance(UltObject.transform.position, end) <= SkillMotion.ZoneArmDistance && initial_skill1)
            {
                var box = initial_skill1!.GetComponent<BoxCollider>();
                if (box) box!.enabled = true;
                if (owner is { } o && initial_skill1.GetComponent<UltScript>() is { } zone) zone.OwnerId = o;
            }
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);
        // The flag covers the whole rise plus the 0.2 second hold.
        SetAttacking(false);
        Remove(UltObject);
        Remove(initial_skill1);
    }

    // ---- skill 2: charge and beam ----

    public void InitialSkill2ScaleUp()
    {
        if (!skill1point) return;
        if (IsNetworked)
        {
            // The owner asks for the charge effect too, so the beam's removal finds one on the server.
            if (IsOwner) CallServerRpc(nameof(InitialSkill2ScaleUpServerRpc), skill1point!.position, skill1point.rotation);
            return;
        }
        if (!initialskill2) return;
        initial_skill2 = Instantiate(initialskill2!, skill1point!.position, skill1point.rotation);
        StartCoroutine(ScaleUpInitialSkill2());
    }

    [ServerRpc]
    public void InitialSkill2ScaleUpServerRpc(Vector3 position, Quaternion rotation)
    {
        if (!initialskill2) return;
        initial_skill2 = Instantiate(initialskill2!, position, rotation);
        initial_skill2.GetComponent<NetworkObject>()?.Spawn(true);
        StartCoroutine(ScaleUpInitialSkill2());
    }

    public IEnumerator ScaleUpInitialSkill2()
    {
        yield return Grow(() => initial_skill2, initialSkill2StartScale, initialSkill2EndScale, initialSkill2ScaleDuration);
    }

    public void skill2()
    {
        if (IsNetworked)
        {
            if (IsOwner && skill1point) CallServerRpc(nameof(BeamServerRpc), skill1point!.position, skill1point.rotation);
            return;
        }
        if (!Beamobj || !skill1point) return;
        beam_obj = Instantiate(Beamobj!, skill1point!.position, skill1point.rotation);
        StartCoroutine(Beam());
    }

    [ServerRpc]
    public void BeamServerRpc(Vector3 position, Quaternion rotation)
    {
        if (!Beamobj) return;
        beam_obj = Instantiate(Beamobj!, position, rotation);
        beam_obj.GetComponent<NetworkObject>()?.Spawn(true);
        var handler = beam_obj.GetComponent<beamhandler>();
        // Set here while the RPC's sender is at hand, because Beam starts later from a tick.
        if (handler) handler!.OwnerId = RpcSenderClientId;
        NetworkManager!.NetworkTickSystem.Tick += StartBeamAfterTick;
    }

    public void StartBeamAfterTick()
    {
        if (NetworkManager is { } m) m.NetworkTickSystem.Tick -= StartBeamAfterTick;
        StartCoroutine(Beam());
    }

    public IEnumerator Beam()
    {
        // Growth has to finish before the hold begins. With both scale durations at 0.5 and
        // retract at 1, the beam lasts about 2 seconds in total.
        yield return Grow(() => beam_obj, Skill2StartScale, Skill2EndScale, Skill2ScaleDuration);
        yield return new WaitForSeconds(retract);
        StartCoroutine(BeamReverse());
    }

    public IEnumerator BeamReverse()
    {
        yield return Grow(() => beam_obj, Skill2EndScale, Skill2StartScale, Skill2ScaleDown);
        Remove(beam_obj);
        // The charge effect stays up through the whole beam and is removed together with it;
        // ScaleUpInitialSkill2 does not remove it.
        Remove(initial_skill2);
    }

    /// <summary>
    /// Takes a function instead of an object so the field is read again on each frame, and a target
    /// that has gone is skipped. With a duration of 0.5 and frames of 0.25 seconds, it sets the
    /// scale at t = 0 and 0.25, then leaves the loop at 0.5.
    /// </summary>
    private static IEnumerator Grow(Func<GameObject?> target, Vector3 from, Vector3 to, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            var go = target();
            if (go) go!.transform.localScale = SkillMotion.Scale(from, to, t, duration);
            t += Time.deltaTime;
            yield return null;
        }
        // Writes the exact end scale, since the last t inside the loop is below the duration. A
        // duration of 0 skips the loop and lands here at once.
        var last = target();
        if (last) last!.transform.localScale = to;
    }

    // Network effects leave through the network; local ones are destroyed.
    private void Remove(GameObject? go)
    {
        if (!go) return;
        var no = go!.GetComponent<NetworkObject>();
        // Despawning is for the server and for objects still spawned; an effect without a
        // NetworkObject, or one not spawned, is destroyed directly.
        if (IsNetworked && IsServer && no && no!.IsSpawned) no.Despawn(true);
        else Destroy(go);
    }

    /// <summary>Animation event that does nothing; clips use it as a marker.</summary>
    public void noevent() { }

    // ---- per frame ----

    protected override void Update()
    {
        // Copies of the character owned by other clients stop here, so their animations do not
        // lock this player's buttons.
        if (IsNetworked && !IsOwner) return;
        whateverthisis();
    }

    /// <summary>Locks the skill, item and dodge buttons while a skill animation plays or is about to.</summary>
    public void whateverthisis()
    {
        if (!controller || !animator) return;
        var c = controller!;
        // The next state is checked as well, so the lock begins during the blend into a skill and
        // not after it.
        bool inSkill = IsSkillState(animator!.GetCurrentAnimatorStateInfo(0)) || IsSkillState(animator.GetNextAnimatorStateInfo(0));
        // A button is locked by the shared skill flag or by its own cooldown: outside a skill, a
        // dodge on cooldown locks Dodge and leaves S1 to its own flag.
        Lock(c.Dodge, c.Dodge_Panel, inSkill || c.isDodgeOnCooldown);
        Lock(c.S1, c.S1_Panel, inSkill || c.isSkill1OnCooldown);
        Lock(c.S2, c.S2_Panel, inSkill || c.isSkill2OnCooldown);
        // The potion button takes its cooldown from isSkill3OnCooldown.
        Lock(c.potion, c.potion_Panel, inSkill || c.isSkill3OnCooldown);
    }

    /// <summary>
    /// These names must match the animator's states exactly; renaming a state there would stop the
    /// lock without an error.
    /// </summary>
    private static bool IsSkillState(AnimatorStateInfo s) => s.IsName("1st skill") || s.IsName("2nd skill");

    /// <summary>
    /// Writes both states on each call, so a change made elsewhere to the button or panel lasts
    /// until the next Update that gets this far.
    /// </summary>
    private static void Lock(Behaviour? button, GameObject? panel, bool locked)
    {
        if (button) button!.enabled = !locked;
        if (panel) panel!.SetActive(locked);
    }
}
