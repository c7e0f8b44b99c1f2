namespace Bantaro.Platform.Cloud;

/// <summary>
/// The reads and writes of one transaction. Reads come first; the writes are applied together at commit,
/// or not at all when the function throws.
/// </summary>
public interface ICloudTransaction
{
    DocumentSnapshot Get(DocumentRef doc);
    /// <summary>Replaces the document, or with <paramref name="merge"/> sets only the given top-level fields.</summary>
    void Set(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false);
    /// <summary>Sets (or with <see cref="FieldValue.Delete"/> removes) top-level fields; the commit fails when the document is missing.</summary>
    void Update(DocumentRef doc, IReadOnlyDictionary<string, object?> fields);
    void Update(DocumentRef doc, string field, object? value);
}
