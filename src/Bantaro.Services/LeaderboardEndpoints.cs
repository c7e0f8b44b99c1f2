using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>
/// The older leaderboard service under /lb/: a posted player record is stored and sent back with the id
/// the service gave it (member "_id"); GET lists the best records by "Points". A new record also gets a
/// secret (member "_key", kept only as its hash) sent back once with it: a later post replaces the record
/// only when it carries that secret or comes from the signed-in account that created it. A post whose id it
/// cannot prove is stored as a new record, as one with an unknown id always was.
/// </summary>
internal static class LeaderboardEndpoints
{
    public const string Collection = "lbRecords";
    public const string KeyMember = "_key";
    private static readonly JsonSerializerOptions s_asWritten = new() { PropertyNamingPolicy = null };

    public static void Map(WebApplication app, GameService svc)
    {
        app.MapPost("/lb/", async (HttpContext ctx) =>
        {
            var (body, error) = await GameService.ReadJsonObject(ctx.Request);
            if (error is not null) return Results.Json(new { error }, statusCode: 400);
            var record = JsonNode.Parse(body.GetRawText())!.AsObject();
            string? id = record["_id"] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;
            string? key = record[KeyMember] is JsonValue k && k.TryGetValue<string>(out var ks) && ks.Length > 0 ? ks : null;
            record.Remove(KeyMember);
            string name = record["name"] is JsonValue n && n.TryGetValue<string>(out var ns) ? ns : "";
            long points = 0;
            if (record["Points"] is JsonNode p)
            {
                if (p is not JsonValue pv || pv.GetValueKind() != JsonValueKind.Number || !pv.TryGetValue<int>(out var pi))
                    return Results.Json(new { error = $"\"Points\" must be a whole number from {int.MinValue} to {int.MaxValue}." }, statusCode: 400);
                points = pi;
            }
            var caller = svc.Authenticate(ctx.Request)?.UserId;
            var (stored, newKey) = svc.Db.RunTransaction(t =>
            {
                string? fresh = null;
                var existing = id is null ? null : t.Get(new DocumentRef(Collection, Safe(id)));
                if (existing is null || !existing.Exists || !Owns(existing, key, caller))
                {
                    id = CloudDatabase.NewId(24);
                    fresh = CloudDatabase.NewId(32);
                }
                record["_id"] = id;
                var json = record.ToJsonString();
                var fields = new Dictionary<string, object?> { ["json"] = json, ["name"] = name, ["Points"] = points };
                if (fresh is not null)
                {
                    fields["keyHash"] = Hash(fresh);
                    if (caller is not null) fields["owner"] = caller;
                }
                else
                {
                    fields["keyHash"] = existing!.GetValue("keyHash");
                    if (existing.GetValue("owner") is string owner) fields["owner"] = owner;
                }
                t.Set(new DocumentRef(Collection, id!), fields);
                return (json, fresh);
            });
            if (newKey is null && key is null) return Results.Text(stored, "application/json");
            // The secret goes back with the record, so a client that keeps the reply can prove it next time.
            var reply = JsonNode.Parse(stored)!.AsObject();
            reply[KeyMember] = newKey ?? key;
            return Results.Text(reply.ToJsonString(), "application/json");
        });

        app.MapGet("/lb/", (int? limit) =>
        {
            var rows = svc.Db.Query(new CloudQuery(Collection).OrderByDescending("Points").WithLimit(Math.Clamp(limit ?? 100, 1, 500)));
            return Results.Json(rows.Select(r => new { _id = r.Id, name = r.GetValue("name") as string ?? "", Points = r.GetValue("Points") as long? ?? 0 }), s_asWritten);
        });
    }

    // Records stored before secrets existed have neither; nobody can prove them, so a post makes a new one.
    private static bool Owns(DocumentSnapshot record, string? key, string? caller)
    {
        if (caller is not null && record.GetValue("owner") is string owner && owner == caller) return true;
        if (key is null || record.GetValue("keyHash") is not string hash) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(key)), Encoding.ASCII.GetBytes(hash));
    }

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    // An id that cannot be a document name is simply unknown.
    private static string Safe(string id) => id.Length > 100 || id.Contains('/') || id is "." or ".." ? "-" : id;
}
