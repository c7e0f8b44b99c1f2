/*
 * Decides whether the admin button can be seen and clicked, from a global switch and the account's
 * right held by FirebaseManager. Start hides the button, then a coroutine waits for the gateway,
 * fetches both values and subscribes to later changes. The callbacks and Update all lead to
 * RecomputeVisibility, which combines the two values and hands the result to ApplyVisibility.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Online;

/// <summary>
/// Shows the admin button only while the game-wide switch is on and the gateway says the signed-in account
/// is eligible. The rule is applied every frame, so signing out or losing the right hides the button at once.
/// </summary>
public class AdminButtonGate : Behaviour
{
    public const float InitWaitTimeoutSeconds = 10f;

    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Starts false, so the check in Update keeps the button hidden until ResolveVisibility has
    /// stored a result.
    /// </summary>
    public bool lastGlobalShow;

    private FirebaseManager? subscribed;

    /// <summary>True while the button is shown.</summary>
    public bool Visible => canvasGroup && canvasGroup!.interactable;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        ApplyVisibility(false);
        StartCoroutine(ResolveVisibility());
    }

    public IEnumerator ResolveVisibility()
    {
        var gateway = FirebaseManager.Instance;
        float waited = 0f;
        // Unscaled time keeps the limit at 10 real seconds even when the game's time scale is
        // zero.
        while (gateway && !gateway!.InitializationComplete && waited < InitWaitTimeoutSeconds)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        if (this == null) yield break;

        bool? global = null;
        if (gateway) yield return gateway!.FetchShowCheatButton(v => global = v);
        // With no gateway, or a fetch that delivered no value, the local AdminPanel setting
        // decides.
        lastGlobalShow = global ?? AdminPanel.ShowAdminButton;
        if (gateway) yield return gateway!.FetchCanUseCheatButton(null);
        if (this == null) yield break;
        RecomputeVisibility();

        if (!gateway) yield break;
        gateway!.StartListeningShowCheatButton(OnGlobalSwitchChanged);
        gateway.OnCanUseCheatButtonChanged += OnAccountEligibilityChanged;
        subscribed = gateway;
    }

    private void OnGlobalSwitchChanged(bool show)
    {
        lastGlobalShow = show;
        if (this != null) RecomputeVisibility();
    }

    protected override void Update()
    {
        if (canvasGroup) RecomputeVisibility();
    }

    public void RecomputeVisibility()
    {
        var gateway = FirebaseManager.Instance;
        ApplyVisibility(lastGlobalShow && gateway && gateway!.CanUseCheatButton);
    }

    public void ApplyVisibility(bool show)
    {
        // Hiding works through the canvas group and leaves the object active; deactivating it
        // would stop Update and the coroutine that bring the button back.
        if (!canvasGroup) return;
        canvasGroup!.alpha = show ? 1f : 0f;
        canvasGroup.interactable = show;
        canvasGroup.blocksRaycasts = show;
    }

    public void OnAccountEligibilityChanged(bool eligible) => RecomputeVisibility();

    protected override void OnDestroy()
    {
        // Set only after both subscriptions are made, with no yield in between, so null means
        // there is nothing to undo.
        if (!subscribed) return;
        subscribed!.StopListeningShowCheatButton();
        subscribed.OnCanUseCheatButtonChanged -= OnAccountEligibilityChanged;
        subscribed = null;
    }
}
