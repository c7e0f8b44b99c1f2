/*
 * Feeds the Animator on its own object with movement flags and one-shot triggers. Awake and
 * OnNetworkSpawn publish the instance in two statics, and Controller picks one by whether a
 * network manager exists. Update pulls the walk and run flags from Controller.Player in single
 * play and from Controller.LocalPlayer in network play.
 */
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>
/// The player code's only way to the character's animator: attack, skill and dodge triggers, the death flag,
/// and the walk and run flags copied from the controller every frame.
/// </summary>
public class AnimatorManager : NetworkBehaviour
{
    [ClearOnReset] public static AnimatorManager? animatorManager;
    [ClearOnReset] public static AnimatorManager? netanims;

    public Animator? animator;
    public bool Owner;

    /// <summary>
    /// The last instance to wake holds this static; netanims is set just for the copy this peer
    /// owns.
    /// </summary>
    protected override void Awake() => animatorManager = this;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        Log.Info(animator ? "not null animator" : "Animator not detected");
    }

    public override void OnNetworkSpawn()
    {
        // Ownership is read once at spawn, so in network play Update writes no flags before that.
        Owner = IsOwner;
        if (Owner) netanims = this;
    }

    protected override void Update()
    {
        if (!animator) return;
        if (!NetworkManager.Singleton)
        {
            var player = Controller.Player;
            if (!player)
            {
                Log.Debug("Player controller is null");
                return;
            }
            animator!.SetBool("Walk", player!.isWalking);
            animator.SetBool("Running", player.isRunning);
            return;
        }
        // LocalPlayer is this peer's own character, so without this check other players' copies
        // would mimic its walking.
        if (!Owner) return;
        Log.Debug("Not owner Id: " + NetworkManager.Singleton!.LocalClientId);
        var local = Controller.LocalPlayer;
        if (!local) return;
        animator!.SetBool("Walk", local!.isWalking);
        animator.SetBool("Running", local.isRunning);
    }

    private void Trigger(string name)
    {
        if (animator) animator!.SetTrigger(name);
    }

    public void AA() => Trigger("Attack");
    public void S1() => Trigger("skill1");
    public void S2() => Trigger("skill2");
    public void S3() => Trigger("skill3");
    public void Dodge() => Trigger("Dodge");
    public void hurt() => Trigger("Hurt");

    public void isdead()
    {
        // A bool rather than a trigger, so the death state holds; nothing in this class sets it
        // back.
        if (animator) animator!.SetBool("Dead", true);
    }
}
