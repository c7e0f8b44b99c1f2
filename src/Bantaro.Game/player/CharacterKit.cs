using System.Collections;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>
/// What the two attack kits share: binding to their own character, the dash, and ending an attack. A kit
/// always moves and flags the character it sits on, never whichever controller woke last.
/// </summary>
public abstract class CharacterKit : NetworkBehaviour
{
    public float dashSpeed = 10f;
    public float dashDuration = 0.2f;
    public float dashCooldown = 1f;
    public bool isDashing;
    public bool canDash = true;
    public Vector3 dashDirection;
    public CharacterController? Mover;

    /// <summary>The character's own controller, bound at start.</summary>
    protected Controller? Own { get; private set; }

    protected bool IsNetworked => NetworkManager.Singleton;

    protected override void Start() => Bind();

    protected void Bind()
    {
        Own = GetComponentInParent<Controller>();
        if (!Own)
        {
            Log.Error("Player not found");
            return;
        }
        Mover = Own!.GetComponent<CharacterController>();
        OnBound(Own);
    }

    protected virtual void OnBound(Controller own) { }

    protected void SetAttacking(bool value)
    {
        if (Own) Own!.isAttacking = value;
    }

    /// <summary>Animation event: the attack is over.</summary>
    public void enablemovements() => SetAttacking(false);

    /// <summary>Animation event: dashes forward when a dash may start.</summary>
    public void dodge()
    {
        if (canDash && !isDashing) StartCoroutine(PerformDash());
    }

    public IEnumerator PerformDash()
    {
        isDashing = true;
        canDash = false;
        dashDirection = transform.forward;
        float start = Time.time;
        while (Time.time < start + dashDuration)
        {
            if (Mover) Mover!.Move(dashDirection * (dashSpeed * Time.deltaTime));
            yield return null;
        }
        isDashing = false;
        yield return new WaitForSeconds(dashCooldown);
        canDash = true;
    }
}
