/*
 * Compares the chapter packs in the repository with their source folders and with the built-in
 * catalog, then fetches them from a local service the way the game would. The two tests read the
 * repository's content folder, so a stale pack or catalog shows up there. The internal helpers
 * read the copy beside the test build instead, and let other tests open the pack that holds a
 * given scene.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Bantaro.Game.Stages;
using Bantaro.Platform.Json;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Content;

/// <summary>The chapter packs that ship (tools/make_chapter_packs.py): built from their sources, and served.</summary>
public class ChapterPackFiles
{
    private static string ContentDir => Path.Combine(LevelFiles.Repository, "content");
    private static string PacksDir => Path.Combine(ContentDir, "StreamingAssets", "ChapterPacks");
    private static ArcPackCatalog BuiltIn => FieldJson.Deserialize<ArcPackCatalog>(File.ReadAllText(Path.Combine(ContentDir, "Resources", "ArcPackCatalog.json")));

    /// <summary>A level of a chapter pack loads from the shipped pack, as it does for a player who downloaded it.</summary>
    internal static void OpenPackOf(string scene)
    {
        var pack = Shipped.Find(scene);
        // A scene that no pack lists needs nothing opened, so callers may pass any scene name.
        if (pack is null) return;
        var file = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", "ChapterPacks", pack.fileName!);
        Assert.True(Bantaro.Platform.Content.ScenePack.TryOpen(file, out _, out var error), error);
    }

    /// <summary>The built-in catalog the tests were built with.</summary>
    internal static ArcPackCatalog Shipped => FieldJson.Deserialize<ArcPackCatalog>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "ArcPackCatalog.json")));

    [Fact]
    public void Every_pack_holds_its_sources_and_the_catalog_names_its_size_and_hash()
    {
        const string rebuild = "; run python3 tools/make_chapter_packs.py and commit the result";
        var catalog = BuiltIn;
        Assert.NotNull(catalog.packs);
        var sourceFolders = Directory.GetDirectories(Path.Combine(ContentDir, "Packs")).Select(Path.GetFileName).Order().ToList();
        // Both sides are sorted because neither the folder listing nor the catalog has to come in
        // id order.
        Assert.Equal(sourceFolders, catalog.packs!.Select(p => p.id).Order().ToList());
        foreach (var pack in catalog.packs!)
        {
            var zip = Path.Combine(PacksDir, pack.fileName!);
            var bytes = File.ReadAllBytes(zip);
            // Size and hash are taken from the same bytes. The hash is compared as lower-case hex,
            // so a catalog entry in capitals would fail.
            Assert.True(bytes.Length == pack.bytes && Convert.ToHexStringLower(SHA256.HashData(bytes)) == pack.sha256, $"{pack.id}: the catalog's size or hash is not the pack's" + rebuild);

            var sources = Directory.GetFiles(Path.Combine(ContentDir, "Packs", pack.id!), "*.json").ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
            // The catalog's scenes are not sorted here, so they must already be listed in ordinal
            // order.
            Assert.Equal(sources.Keys.Order(StringComparer.Ordinal), pack.scenes!);
            using var archive = ZipFile.OpenRead(zip);
            // Entries may come in any order, but FullName must equal the bare file name, so a
            // scene inside a folder of the archive fails.
            Assert.Equal(sources.Keys.Order(StringComparer.Ordinal), archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            foreach (var entry in archive.Entries)
            {
                using var reader = new StreamReader(entry.Open());
                Assert.True(reader.ReadToEnd() == sources[entry.FullName], $"{pack.id}: {entry.FullName} differs from its source" + rebuild);
            }
            // A packed scene is downloaded, never also built in.
            foreach (var scene in pack.scenes!)
                Assert.False(File.Exists(Path.Combine(ContentDir, "Scenes", scene)), $"{scene} is both built in and in {pack.id}");
            // Find returns one pack per scene, so a scene listed in two packs fails for one of
            // them.
            foreach (var scene in pack.scenes!) Assert.Same(pack, catalog.Find(scene));
        }
    }

    [Fact]
    public async Task The_local_service_offers_each_shipped_pack_as_the_game_accepts_it()
    {
        var data = Directory.CreateTempSubdirectory("bantaro-packs-");
        try
        {
            // Declared inside the try block, the service is disposed before the finally block
            // deletes its data folder.
            using var service = LocalServiceHost.Start(data.FullName, packsDir: PacksDir);
            using var http = new HttpClient();
            var catalog = BuiltIn;
            var reply = await http.GetStringAsync(service.BaseUrl + ArcPackLoader.EndpointPath + Uri.EscapeDataString(catalog.buildId!));
            foreach (var pack in catalog.packs!)
            {
                // The reply is judged against the built-in catalog and pack; a null result means
                // the offer was not accepted.
                var offered = ArcPackLoader.AcceptRemote(catalog, pack, reply);
                Assert.NotNull(offered);
                var body = await http.GetByteArrayAsync(offered!.url);
                // The downloaded bytes are hashed against the built-in entry, not against what the
                // service says of them.
                Assert.Equal(pack.sha256, Convert.ToHexStringLower(SHA256.HashData(body)));
            }
        }
        finally { data.Delete(true); }
    }
}
