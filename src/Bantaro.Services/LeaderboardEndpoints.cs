using System.Text.Json;
using System.Text.Json.Nodes;
using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>
/// The older leaderboard service under /lb/: a posted player record is stored and sent back with the id
/// the service gave it (member "_id"); GET lists the best records by "Points".
/// </summary>
internal static class LeaderboardEndpoints
{
    public const string Collection = "lbRecords";
    private static readonly JsonSerializerOptions s_asWritten = new() { PropertyNamingPolicy = null };

    public static void Map(WebApplication app, GameService svc)
    {
        app.MapPost("/lb/", async (HttpContext ctx) =>
        {
            var (body, error) = await GameService.ReadJsonObject(ctx.Request);
            if (error is not null) return Results.Json(new { error }, statusCode: 400);
            var record = JsonNode.Parse(body.GetRawText())!.AsObject();
            string? id = record["_id"] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;
            string name = record["name"] is JsonValue n && n.TryGetValue<string>(out var ns) ? ns : "";
            long points = record["Points"] is JsonValue p && p.TryGetValue<long>(out var pl) ? pl : 0;
            var stored = svc.Db.RunTransaction(t =>
            {
                // Only an id this service gave out is kept; anything else gets a fresh one.
                if (id is null || !t.Get(new DocumentRef(Collection, Safe(id))).Exists) id = CloudDatabase.NewId(24);
                record["_id"] = id;
                var json = record.ToJsonString();
                t.Set(new DocumentRef(Collection, id), new Dictionary<string, object?> { ["json"] = json, ["name"] = name, ["Points"] = points });
                return json;
            });
            return Results.Text(stored, "application/json");
        });

        app.MapGet("/lb/", (int? limit) =>
        {
            var rows = svc.Db.Query(new CloudQuery(Collection).OrderByDescending("Points").WithLimit(Math.Clamp(limit ?? 100, 1, 500)));
            return Results.Json(rows.Select(r => new { _id = r.Id, name = r.GetValue("name") as string ?? "", Points = r.GetValue("Points") as long? ?? 0 }), s_asWritten);
        });
    }

    // An id that cannot be a document name is simply unknown.
    private static string Safe(string id) => id.Length > 100 || id.Contains('/') || id is "." or ".." ? "-" : id;
}
