namespace Bantaro.Platform.Cloud;

/// <summary>Markers written in place of a field's value: replaced or acted on by the store at commit.</summary>
public sealed class FieldValue
{
    private readonly string _kind;
    private FieldValue(string kind) { _kind = kind; }

    /// <summary>Replaced by the store's own commit time.</summary>
    public static FieldValue ServerTimestamp { get; } = new("serverTimestamp");

    /// <summary>Removes the field (in a merge or an update).</summary>
    public static FieldValue Delete { get; } = new("delete");

    public override string ToString() => _kind;
}
