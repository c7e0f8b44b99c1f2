namespace Bantaro.Platform.Cloud;

/// <summary>
/// What a game client may read and write. A signed-in player writes only its own players document and may
/// remove, never add, its pending gold credits; roles, configuration and shop items are read-only. Other
/// players' documents show only the leaderboard fields (also to a leaderboard query before sign-in), and a
/// look-up by user name (also before sign-in) shows only the user name and e-mail address that sign-in needs.
/// </summary>
internal static class CloudAccessRules
{
    public const string Players = "players", PlayerRoles = "playerRoles", AdminConfig = "adminConfig", ShopItems = "shopItems";
    public const string PendingGoldCredits = "pendingGoldCredits", Username = "username", Email = "email";

    private static readonly string[] s_publicPlayerFields = { Username, "points", "survivalBestKills" };
    private static readonly string[] s_lookupFields = { Username, Email };

    public static void CheckWrite(string? uid, CloudDatabase.PendingWrite w)
    {
        if (uid is null) throw Denied($"Sign in before writing to {w.Doc}.");
        if (w.Doc.Collection != Players || w.Doc.Id != uid)
        {
            if (w.Doc.Collection == PlayerRoles) throw Denied("Roles are changed only by an administrator.");
            throw Denied($"A player may write only its own document players/{{its id}}; the write to {w.Doc} was refused.");
        }
        if (w.Fields.TryGetValue(PendingGoldCredits, out var v) && !ReferenceEquals(v, FieldValue.Delete))
            throw Denied("Pending gold credits are added only by the web service; the game may only remove them.");
    }

    public static DocumentSnapshot FilterRead(string? uid, DocumentSnapshot snap)
    {
        var doc = snap.Reference;
        switch (doc.Collection)
        {
            case AdminConfig:
            case ShopItems:
                return snap;
            case PlayerRoles:
                if (uid is not null && doc.Id == uid) return snap;
                throw Denied("A player may read only its own role document.");
            case Players:
                if (uid is not null && doc.Id == uid) return snap;
                if (uid is null) throw Denied("Sign in before reading player documents.");
                return Project(snap, s_publicPlayerFields);
            default:
                throw Denied($"The collection \"{doc.Collection}\" is not open to the game.");
        }
    }

    /// <summary>Checks a query and says how to show each document of its answer.</summary>
    public static Func<DocumentSnapshot, DocumentSnapshot> CheckQuery(string? uid, CloudQuery q)
    {
        switch (q.Collection)
        {
            case AdminConfig:
            case ShopItems:
                return s => s;
            case Players:
                if (q.WhereField == Username && q.OrderField is null)
                    return s => uid is not null && s.Id == uid ? s : Project(s, s_lookupFields);
                foreach (var f in new[] { q.WhereField, q.OrderField })
                    if (f is not null && Array.IndexOf(s_publicPlayerFields, f) < 0)
                        throw Denied($"Player documents can be filtered and ordered only by {string.Join(", ", s_publicPlayerFields)}.");
                return s => s.Id == uid ? s : Project(s, s_publicPlayerFields);
            default:
                throw Denied($"The collection \"{q.Collection}\" is not open to the game.");
        }
    }

    private static DocumentSnapshot Project(DocumentSnapshot s, string[] fields)
    {
        if (!s.Exists) return s;
        var d = new Dictionary<string, object?>();
        foreach (var f in fields) if (s.Data.TryGetValue(f, out var v)) d[f] = v;
        return new DocumentSnapshot(s.Reference, d);
    }

    private static CloudException Denied(string message) => new(CloudErrorCode.PermissionDenied, "Permission denied: " + message);
}
