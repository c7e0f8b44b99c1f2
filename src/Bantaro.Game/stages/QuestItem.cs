/*
 * Lets the player pick up quest items one at a time, in the order the QuestManager keeps. Update
 * shows the button when the item is current and the player is within radius, and LateUpdate
 * switches renderers and colliders when the item's turn starts or ends. PickUp marks the item
 * taken, hands it to the systems that are present, tells the manager and destroys the object.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Stages;

/// <summary>
/// A collectable quest item with its proximity pick-up button. Only the level's current item is visible and
/// can be touched; the others wait, invisible, for their turn.
/// </summary>
public class QuestItem : Behaviour
{
    public ItemBase? item;
    public float radius = 3f;
    public Transform? target;
    private bool _reportedMissing;
    public GameObject? button;
    public bool pickedUp;
    public int scrollOrder;

    public Renderer[] visuals = Array.Empty<Renderer>();
    public Collider[] colliders = Array.Empty<Collider>();
    public bool[] visualEnabled = Array.Empty<bool>();
    public bool[] colliderEnabled = Array.Empty<bool>();
    /// <summary>
    /// Null until the first LateUpdate, so that pass applies the state whether or not the item is
    /// current.
    /// </summary>
    public bool? visible;

    public bool PickedUp => pickedUp;

    /// <summary>
    /// A nonzero scrollOrder wins; otherwise the last number in the item's name counts, so "Scroll
    /// 2" gives 2, and no item gives 0.
    /// </summary>
    public int ScrollOrder => scrollOrder != 0 ? scrollOrder : item ? QuestManager.OrderFromName(item!.name) : 0;

    public bool IsCurrentScroll
    {
        get
        {
            if (pickedUp) return false;
            var manager = QuestManager.questManagerinstance;
            // With no manager in the level, an item not yet picked up counts as current.
            return !manager || manager!.IsCurrentItem(this);
        }
    }

    protected override void Awake()
    {
        visuals = GetComponentsInChildren<Renderer>(true);
        colliders = GetComponentsInChildren<Collider>(true);
        // The initial enabled flags are kept so that a part disabled in the level stays off when
        // the item's turn comes.
        visualEnabled = visuals.Select(r => r.enabled).ToArray();
        colliderEnabled = colliders.Select(c => c.enabled).ToArray();
    }

    protected override void Start()
    {
        Log.Info(item ? item!.Itemname ?? "" : "");
        if (Controller.Player) target = Controller.Player!.transform;
    }

    protected override void Update()
    {
        if (!IsCurrentScroll)
        {
            if (button) button!.SetActive(false);
            return;
        }
        if (!PlayerProximity.Track(ref target, ref _reportedMissing, "Quest item " + name)) return;
        if (button) button!.SetActive(System.Numerics.Vector3.Distance(target.position, transform.position) <= radius);
    }

    protected override void LateUpdate()
    {
        bool current = IsCurrentScroll;
        if (visible == current) return;
        visible = current;
        for (int i = 0; i < visuals.Length; i++)
            if (visuals[i]) visuals[i].enabled = current && visualEnabled[i];
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i]) colliders[i].enabled = current && colliderEnabled[i];
        if (!current && button) button!.SetActive(false);
    }

    public void PickUp()
    {
        if (!IsCurrentScroll) return;
        // Set before the manager is told: IsCurrentItem skips picked-up entries, so the next item
        // is current from here on.
        pickedUp = true;
        if (item)
        {
            if (Arcadesystem.arcadesysteminstance) Arcadesystem.arcadesysteminstance!.FoundItems.Add(this);
            if (ManageTreasure.Instance) ManageTreasure.Instance!.SetTreasure(item!);
            if (FindSystem.Instance) FindSystem.Instance!.founditem(this);
        }
        var manager = QuestManager.questManagerinstance;
        if (manager) manager!.ItemCollected();
        if (button) button!.SetActive(false);
        Destroy(gameObject);
    }
}
