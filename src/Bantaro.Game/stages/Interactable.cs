/*
 * Lets the player open the nearest chest in reach and hands its content over after a delay. Each
 * chest measures its distance in Update and competes for the shared activeChest, whose holder
 * shows the button. Interact starts the animation and schedules Remove, which grants the content
 * and destroys the chest.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Animation;

namespace Bantaro.Game.Stages;

/// <summary>A treasure chest: the nearest chest in reach shows its open button; opening grants the whole content 2 s later.</summary>
public class Interactable : Behaviour
{
    public const float GrantDelay = 2f;

    public Animator? openchest;
    public float radius = 3f;
    public Transform? target;
    public GameObject? ShowButton;
    public List<ItemBase> interactables = new();
    public Transform? questTransform;

    [ClearOnReset] public static Interactable? activeChest;

    public bool opened;
    public bool rewarded;

    public bool IsOpened => opened;
    private bool _reportedMissing;

    protected override void Start()
    {
        if (Controller.Player) target = Controller.Player!.transform;
    }

    protected override void Update()
    {
        if (!PlayerProximity.Track(ref target, ref _reportedMissing, "Chest " + name)) return;
        float d = System.Numerics.Vector3.Distance(target.position, transform.position);
        if (d <= radius)
        {
            // A chest farther away than the active one gives way: at 2.5 against 1.8 it returns
            // here, while on a tie it takes over.
            if (activeChest && activeChest != this
                && d > System.Numerics.Vector3.Distance(target.position, activeChest!.transform.position)) return;
            // The old holder's button goes off before the handover, since that chest clears its
            // button in Update only while it is still active.
            if (activeChest && activeChest != this) activeChest!.HideButton();
            activeChest = this;
            if (ShowButton) ShowButton!.SetActive(true);
        }
        else if (activeChest == this)
        {
            HideButton();
            activeChest = null;
        }
    }

    public void Interact()
    {
        if (opened) return;
        // Set before the delay starts, so more presses during the wait schedule no second grant.
        opened = true;
        if (openchest) openchest!.Play("Open");
        Invoke(nameof(Remove), GrantDelay);
    }

    public void Remove()
    {
        if (rewarded) return;
        rewarded = true;
        if (opened && interactables is { Count: > 0 } && ManageTreasure.Instance) ManageTreasure.Instance!.SetTreasure(interactables);
        Destroy(gameObject);
    }

    public void HideButton()
    {
        if (ShowButton) ShowButton!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Frees the shared slot only if this chest holds it, leaving another chest's claim in
        // place.
        if (activeChest == this) activeChest = null;
    }
}
