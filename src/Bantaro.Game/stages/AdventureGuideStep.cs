using System.Globalization;

namespace Bantaro.Game.Stages;

/// <summary>The next thing to do in a story level and how to word it.</summary>
public readonly record struct AdventureGuideStep(AdventureGuideKind Kind, int Number)
{
    /// <summary>
    /// Questions come before quest items, quest items before the open portal, the portal before chests and chests
    /// before enemies; enemies still standing keep the portal step back but not the chest step.
    /// </summary>
    public static AdventureGuideStep Select(int questions, int totalQuestions, int items, int totalItems, int enemies, int chests, int totalChests, bool portalOpen)
    {
        if (questions > 0) return new(AdventureGuideKind.Scroll, Math.Max(1, totalQuestions - questions + 1));
        if (items > 0) return new(AdventureGuideKind.Item, Math.Max(1, totalItems - items + 1));
        if (enemies <= 0 && portalOpen) return new(AdventureGuideKind.Portal, 0);
        if (chests > 0) return new(AdventureGuideKind.Chest, Math.Max(1, totalChests - chests + 1));
        if (enemies <= 0) return default;
        return new(AdventureGuideKind.Enemy, 0);
    }

    public string Message(bool english)
    {
        string n = Number.ToString(CultureInfo.InvariantCulture);
        bool first = Number == 1;
        return Kind switch
        {
            AdventureGuideKind.Scroll when first => english ? "Find the first scroll and answer its question." : "Hanapin ang unang balumbon at sagutin ang tanong.",
            AdventureGuideKind.Scroll => english ? "Find scroll " + n + " and answer its question." : "Hanapin ang balumbon " + n + " at sagutin ang tanong.",
            AdventureGuideKind.Item when first => english ? "Find the first quest item on the map." : "Hanapin ang unang gamit para sa misyon sa mapa.",
            AdventureGuideKind.Item => english ? "Find the next quest item on the map." : "Hanapin ang susunod na gamit para sa misyon sa mapa.",
            AdventureGuideKind.Chest when first => english ? "Find and open the first chest for supplies." : "Hanapin at buksan ang unang baul para sa mga kagamitan.",
            AdventureGuideKind.Chest => english ? "Find and open the next chest for supplies." : "Hanapin at buksan ang susunod na baul para sa mga kagamitan.",
            AdventureGuideKind.Enemy => english ? "Defeat the remaining enemies." : "Talunin ang mga natitirang kalaban.",
            AdventureGuideKind.Portal => english ? "The portal is open! Head to the portal." : "Bukas na ang portal! Pumunta sa portal.",
            _ => "",
        };
    }
}
