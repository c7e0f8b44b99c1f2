using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>
/// The Filipino titles and descriptions of the arcs, kept beside the arc catalogue (whose file form has one text
/// of each): the map reads an arc's texts through <see cref="Title"/> and <see cref="Description"/>, which pick
/// the player's language. A Filipino text carried by the catalogue entry itself (a downloaded catalogue may have
/// one) comes first, then this asset's, then the English text.
/// </summary>
public class ArcCatalogueTL : DataAsset
{
    public const string TextsPath = "Data/ArcCatalogueTL";

    public List<ArcTextTL> Arcs = new();

    public static string Title(Stage entry) => Pick(entry, entry.stagename, entry.stagenameTL, t => t.stagename);

    public static string Description(Stage entry) => Pick(entry, entry.Description, entry.DescriptionTL, t => t.Description);

    private static string Pick(Stage entry, string? english, string? onEntry, Func<ArcTextTL, string?> filipino)
    {
        if (GameLanguage.English) return english ?? "";
        if (!string.IsNullOrWhiteSpace(onEntry)) return onEntry!;
        var texts = Resources.Load<ArcCatalogueTL>(TextsPath);
        var tl = texts ? texts!.Arcs.FirstOrDefault(a => a is not null && a.Arcnumber == entry.Arcnumber) : null;
        var text = tl is null ? null : filipino(tl);
        return string.IsNullOrWhiteSpace(text) ? english ?? "" : text;
    }
}

/// <summary>One arc's Filipino texts, matched to the catalogue's entry by arc number.</summary>
[Serializable]
public class ArcTextTL
{
    public int Arcnumber;
    public string? stagename;
    public string? Description;
    /// <summary>The standard histories the arc's texts were checked against; never shown.</summary>
    public List<string> sources = new();
}
