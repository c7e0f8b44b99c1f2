namespace Bantaro.Game.Core;

/// <summary>A findable item: a collected paper or one torn piece of it.</summary>
public class Finadables : ItemBase
{
    public const string RestoredPrefix = "restored-paper:";
    public const int MinParts = 2, MaxParts = 100;

    public string? paperGroup;
    public string? paperTitle;
    /// <summary>The paper's title in Filipino; empty means the same as <see cref="paperTitle"/>.</summary>
    public string? paperTitleTL;
    public int paperPart;
    public int paperParts;
    /// <summary>Where the facts of this text were checked (author, title, year, page); never shown to the player.</summary>
    public string[] sources = Array.Empty<string>();

    /// <summary>
    /// The pieces of <paramref name="latest"/>'s paper in piece order once every one of them is among the collected
    /// items; none while a piece is missing or when the pieces disagree (other counts, numbers out of range, the
    /// same number twice), so a badly made paper stays in pieces rather than being joined wrongly.
    /// </summary>
    public static Finadables[]? CompletePaperParts(IReadOnlyList<ItemBase?>? collected, Finadables? latest)
    {
        if (latest is null || string.IsNullOrEmpty(latest.paperGroup)) return null;
        int n = latest.paperParts;
        if (n < MinParts || n > MaxParts || latest.paperPart <= 0) return null;
        var slots = new Finadables?[n];
        if (collected is not null)
        {
            foreach (var entry in collected)
            {
                if (entry is not Finadables piece || !string.Equals(piece.paperGroup, latest.paperGroup, StringComparison.Ordinal)) continue;
                if (piece.paperParts != n || piece.paperPart < 1 || piece.paperPart > piece.paperParts) return null;
                if (slots[piece.paperPart - 1] is not null) return null;
                slots[piece.paperPart - 1] = piece;
            }
        }
        if (slots.Any(s => s is null)) return null;
        return slots!;
    }

    /// <summary>One whole paper made from its pieces: the first piece's title and look, the texts joined in order.</summary>
    public static Finadables RestorePaper(IReadOnlyList<Finadables> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0) throw new ArgumentException("A paper needs its pieces.", nameof(parts));
        var first = parts[0];
        var paper = CreateInstance<Finadables>();
        paper.name = first.paperTitle ?? "";
        paper.ItemID = RestoredPrefix + first.paperGroup;
        paper.Itemname = first.paperTitle;
        paper.ItemnameTL = first.paperTitleTL;
        paper.sprite = first.sprite;
        paper.SpritePath = first.SpritePath;
        paper.rarity = first.rarity;
        paper.DescriptionEN = string.Join("\n\n", parts.Select(p => p.DescriptionEN ?? ""));
        paper.DescriptionTL = string.Join("\n\n", parts.Select(p => p.DescriptionTL ?? ""));
        return paper;
    }
}
