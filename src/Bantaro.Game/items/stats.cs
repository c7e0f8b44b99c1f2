/*
 * Turns an item's figures into lines of text and shows them as rows under `parent` in a scroll
 * view. Weapon, Ring, Pendant and Consumable each hand a finished list of lines to Fill, which
 * clears the old rows and then clones the `itemstats` template once per line. Clearing also
 * reapplies the scroll view's layout, as enabling the component does, so the layout holds
 * whichever comes first.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

#pragma warning disable CS8981 // the game's own lower-case type names
namespace Bantaro.Game.Items;

/// <summary>The scrolling list of an item's stats, one row per stat.</summary>
public class stats : Behaviour
{
    public Itemstats? itemstats;
    public RectTransform? parent;
    public bool configuringLayout;

    public static List<string> WeaponLines(double cdamage, double crate, int damage)
    {
        var lines = new List<string> { "Attack: " + damage };
        AddCritical(lines, cdamage, crate);
        return lines;
    }

    /// <summary>
    /// Unlike a weapon, a ring leaves out a zero attack, so RingLines(0, 0, 0) gives an empty list
    /// where WeaponLines gives "Attack: 0".
    /// </summary>
    public static List<string> RingLines(double cdamage, double crate, int damage)
    {
        var lines = new List<string>();
        if (damage != 0) lines.Add("Attack: " + damage);
        AddCritical(lines, cdamage, crate);
        return lines;
    }

    public static List<string> PendantLines(int defense, int maxhealth)
    {
        var lines = new List<string>();
        if (defense != 0) lines.Add("Defense: " + defense);
        if (maxhealth != 0) lines.Add("Max health: " + maxhealth);
        return lines;
    }

    private static void AddCritical(List<string> lines, double cdamage, double crate)
    {
        if (cdamage != 0) lines.Add("Critical Damage: " + ItemUi.Percent(cdamage));
        if (crate != 0) lines.Add("Critical Rate: " + ItemUi.Percent(crate));
    }

    public void Weapon(double cdamage, double crate, int damage) => Fill(WeaponLines(cdamage, crate, damage));
    public void Ring(double cdamage, double crate, int damage) => Fill(RingLines(cdamage, crate, damage));
    public void Pendant(int defense, int maxhealth) => Fill(PendantLines(defense, maxhealth));
    public void Consumable(int Value) => Fill(new List<string> { "Consumable Value: " + Value });

    /// <summary>The texts of the rows now shown, in order.</summary>
    public List<string> Rows()
    {
        var rows = new List<string>();
        if (!parent) return rows;
        foreach (var row in parent!.GetComponentsInChildren<Itemstats>())
            if (row.text) rows.Add(row.text!.text);
        return rows;
    }

    private void Fill(List<string> lines)
    {
        // Clearing comes before the check below, so a missing template leaves an empty list rather
        // than the previous item's rows.
        DestroyAllItems();
        if (!itemstats || !parent) return;
        foreach (var line in lines)
        {
            var row = Instantiate(itemstats!, parent!);
            row.gameObject.SetActive(true);
            row.settext(line);
        }
    }

    public void DestroyAllItems()
    {
        ConfigureScroll();
        if (!parent) return;
        // Returns the list to its top for the next item and keeps its horizontal position.
        parent!.anchoredPosition = new Vector2(parent.anchoredPosition.X, 0);
        // Counts down because detaching a child shifts the later ones: going up through three
        // rows, removing index 0 would move the second row there and skip it.
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var c = parent.GetChild(i).gameObject;
            c.SetActive(false);
            // Detaching takes the row out of `parent` at once, so neither Rows nor the new layout
            // counts it, whenever the destruction itself happens.
            c.transform.SetParent(null, false);
            Destroy(c);
        }
    }

    protected override void OnEnable()
    {
        ConfigureScroll();
        // Leftover scrolling is stopped first so that it can't carry the list away from the top,
        // which is position 1.
        if (GetComponent<ScrollRect>() is { } s && s) { s.StopMovement(); s.verticalNormalizedPosition = 1; }
    }

    public void ConfigureScroll()
    {
        // The flag turns away a call that arrives while the settings below are still being
        // applied.
        if (configuringLayout || !parent || GetComponent<ScrollRect>() is not { } scroll || !scroll || !scroll.viewport) return;
        configuringLayout = true;
        try
        {
            scroll.content = parent;
            scroll.horizontal = false;
            scroll.vertical = true;
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.scrollSensitivity = 24;
            scroll.inertia = true;
            scroll.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;
            var vp = scroll.viewport!;
            vp.localScale = Vector3.One;
            vp.anchorMin = Vector2.Zero;
            vp.anchorMax = Vector2.One;
            vp.pivot = new Vector2(0.5f, 0.5f);
            vp.offsetMin = Vector2.Zero;
            vp.offsetMax = new Vector2(-18, 0);
            var content = parent!;
            content.localScale = Vector3.One;
            // Read before the anchors move, because the rectangle's height depends on them; with
            // both vertical anchors at 1, sizeDelta.Y is the height itself, so writing it back
            // keeps the size.
            float height = content.rect.height;
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, height);
            // Read after the viewport's offsets are set, so the 18 units kept free at the right
            // are already taken off.
            float width = vp.rect.width;
            if (content.GetComponent<GridLayoutGroup>() is { } grid && grid)
            {
                grid.enabled = true;
                grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                grid.constraintCount = 1;
                grid.startCorner = GridLayoutGroup.Corner.UpperLeft;
                grid.padding = new RectOffset(10, 10, 8, 8);
                grid.spacing = new Vector2(0, 6);
                // The 20 is the left and right padding of 10 each: a viewport 318 wide gives cells
                // of 298. The lower bound of 1 keeps the width positive in a viewport of 20 or
                // less.
                grid.cellSize = new Vector2(MathF.Max(1, width - 20), 38);
            }
            var fitter = content.GetComponent<ContentSizeFitter>() ?? content.gameObject.AddComponent<ContentSizeFitter>();
            fitter.enabled = true;
            fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            if (GetComponent<Image>() is { } img && img) img.raycastTarget = true;
        }
        finally { configuringLayout = false; }
    }
}
