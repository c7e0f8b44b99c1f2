using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Stages;

/// <summary>The level-complete loot: each time it is shown it rolls every candidate by its drop chance and lists the winners.</summary>
public class Reward : Behaviour
{
    public List<ItemBase> items = new();
    public Transform? rewardUI;
    public GameObject? itemui;

    /// <summary>The random source of the rolls; tests replace it.</summary>
    [ClearOnReset] internal static Func<double>? Roll;

    protected override void OnEnable() => DropMultipleLoot();

    public void DropMultipleLoot() => DropLoot(items, itemui, rewardUI);

    /// <summary>Rolls each candidate in order: it drops when a uniform number in [0, 1] is below its chance in percent.</summary>
    internal static List<ItemBase> DropLoot(List<ItemBase>? candidates, GameObject? rowTemplate, Transform? rowParent)
    {
        var dropped = new List<ItemBase>();
        if (candidates is null) return dropped;
        foreach (var candidate in candidates)
        {
            if (!candidate) continue;
            double r = Roll?.Invoke() ?? Random.Shared.NextDouble();
            if (r >= candidate.dropchance / 100.0) continue;
            dropped.Add(candidate);
            if (ManageTreasure.Instance) ManageTreasure.Instance!.SetTreasure(new List<ItemBase> { candidate });
            Log.Info("Dropped: " + candidate.Itemname);
            AddRow(rowTemplate, rowParent, dropped.Count - 1, candidate.name, ManageTreasure.LoadSprite(candidate.SpritePath), candidate.rarity);
        }
        // A roll that found nothing says so, rather than leaving the rewards heading over an empty space.
        if (dropped.Count == 0) AddRow(rowTemplate, rowParent, 0, GameLanguage.Pick(NothingEN, NothingTL), null, 1);
        return dropped;
    }

    public const string NothingEN = "No item this time", NothingTL = "Walang item ngayon";

    public const float RowStep = 48f;

    // The rows stack downwards from the top of the list, one row height apart.
    private static void AddRow(GameObject? rowTemplate, Transform? rowParent, int index, string? name, Sprite? sprite, int rarity)
    {
        if (!rowTemplate) return;
        var row = rowParent is not null ? Instantiate(rowTemplate!, rowParent, false) : Instantiate(rowTemplate!);
        row.SetActive(true);
        if (row.transform is RectTransform rt) rt.anchoredPosition -= new System.Numerics.Vector2(0, RowStep * index);
        var ui = row.GetComponent<ItemReward>();
        if (!ui) return;
        ui!.Setup(name, sprite, rarity);
        if (ui.Image) ui.Image!.enabled = sprite; // no blank square beside a row without an item picture
    }
}
