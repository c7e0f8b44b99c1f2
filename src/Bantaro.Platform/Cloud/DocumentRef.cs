/*
 * Addresses a document by two names that the constructor checks, so ToString yields a path that
 * Parse can read back. As with any struct, the default value skips the constructor and holds null
 * in both.
 */
namespace Bantaro.Platform.Cloud;

/// <summary>A document address: collection name and document id.</summary>
public readonly record struct DocumentRef
{
    public string Collection { get; }
    public string Id { get; }

    public DocumentRef(string collection, string id)
    {
        Collection = Check(collection, nameof(collection));
        Id = Check(id, nameof(id));
    }

    /// <summary>"collection/id".</summary>
    public static DocumentRef Parse(string path)
    {
        // A null path splits into one part and is refused like "a/b/c"; "a/" has two parts and
        // fails later in Check as an empty id.
        var parts = (path ?? "").Split('/');
        if (parts.Length != 2) throw new CloudException(CloudErrorCode.InvalidArgument, $"A document path has the form collection/id: \"{path}\".");
        return new DocumentRef(parts[0], parts[1]);
    }

    internal static string Check(string name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new CloudException(CloudErrorCode.InvalidArgument, $"The {what} name is empty.");
        if (name.Length > 1500) throw new CloudException(CloudErrorCode.InvalidArgument, $"The {what} name is longer than 1500 characters.");
        if (name.Contains('/') || name == "." || name == "..") throw new CloudException(CloudErrorCode.InvalidArgument, $"The {what} name \"{name}\" is not allowed.");
        return name;
    }

    public override string ToString() => $"{Collection}/{Id}";
}
