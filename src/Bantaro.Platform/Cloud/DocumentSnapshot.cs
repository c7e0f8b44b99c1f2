namespace Bantaro.Platform.Cloud;

/// <summary>
/// A document as read: whether it exists and its fields. Values are string, long, double, bool,
/// DateTime (UTC), IReadOnlyList&lt;object?&gt;, IReadOnlyDictionary&lt;string, object?&gt; or null.
/// </summary>
public sealed class DocumentSnapshot
{
    private static readonly IReadOnlyDictionary<string, object?> s_empty = new Dictionary<string, object?>();

    public DocumentRef Reference { get; }
    public string Id => Reference.Id;
    public bool Exists { get; }
    /// <summary>The fields; empty when the document does not exist.</summary>
    public IReadOnlyDictionary<string, object?> Data { get; }

    internal DocumentSnapshot(DocumentRef reference, IReadOnlyDictionary<string, object?>? data)
    {
        Reference = reference;
        Exists = data is not null;
        Data = data ?? s_empty;
    }

    public bool ContainsField(string field) => Data.ContainsKey(field);

    public object? GetValue(string field) => Data.TryGetValue(field, out var v) ? v : null;

    /// <summary>A copy of the fields as a mutable map.</summary>
    public Dictionary<string, object?> ToDictionary() => new(Data);
}
