namespace Bantaro.Platform.Cloud;

/// <summary>The document database as the game sees it; the access rules of the signed-in account apply.</summary>
public interface ICloudDocuments
{
    Task<DocumentSnapshot> GetAsync(DocumentRef doc);
    /// <summary>Replaces the document, or with <paramref name="merge"/> sets only the given top-level fields.</summary>
    Task SetAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false);
    /// <summary>Sets (or with <see cref="FieldValue.Delete"/> removes) one field; fails when the document is missing.</summary>
    Task UpdateAsync(DocumentRef doc, string field, object? value);
    Task UpdateAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields);
    Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(CloudQuery query);
    /// <summary>Reads then writes atomically; the body sees only what it reads through the transaction.</summary>
    Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, T> body);
    /// <summary>
    /// Live snapshots of one document on the main thread: the current state at once (also when missing),
    /// then one per change, including this client's own writes and other processes' writes.
    /// </summary>
    ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot> onSnapshot);
}
