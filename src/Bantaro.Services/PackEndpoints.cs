/*
 * Answers two GET routes from the service's PackCatalogSource: the first returns a build's
 * catalog, whose "url" entries lead clients to the second, which sends the pack file itself.
 */
namespace Bantaro.Services;

/// <summary>The chapter-pack catalog and the pack downloads.</summary>
internal static class PackEndpoints
{
    public static void Map(WebApplication app, GameService svc)
    {
        app.MapGet("/api/game/resource-packs", (string? build) =>
        {
            if (string.IsNullOrEmpty(build)) return Results.Json(new { error = "The query parameter \"build\" is missing." }, statusCode: 400);
            var catalog = svc.Packs.Catalog(build, svc.Origin);
            return catalog is null
                ? Results.Json(new { error = "No chapter packs for this build." }, statusCode: 404)
                : Results.Text(catalog.ToJsonString(), "application/json");
        });

        app.MapGet(PackCatalogSource.FilePath, (string? build, string? id) =>
        {
            // A missing parameter skips the lookup and ends in the same 404 as an unlisted pack.
            var file = build is null || id is null ? null : svc.Packs.Find(build, id);
            // Range requests get partial content, so an interrupted download can resume.
            return file is null
                ? Results.Json(new { error = "No such pack." }, statusCode: 404)
                : Results.File(file.Path, "application/octet-stream", file.FileName, enableRangeProcessing: true);
        });
    }
}
