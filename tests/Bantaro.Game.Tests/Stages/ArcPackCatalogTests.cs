/*
 * Checks the catalogue helpers that map scenes to arcs and packs, and the bookkeeping that avoids
 * hashing a pack file on every use. A full check hashes the file and writes a small ".verified"
 * stamp beside it; the quick check only compares that stamp with the file's size, write time and
 * catalogue entry. `Pack` gives each test a real file and a matching entry in a temporary folder,
 * which the tests then spoil in one way at a time.
 */
using System.Security.Cryptography;
using System.Text;
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Stages;

public class ArcPackCatalogTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("bantaro-packs-");
    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Folder and extension are dropped first, then the name must be arc 1 to 10, a dash, level 1
    /// to 3 and an optional "(1)". Anything else gives 0, including a trailing space, null, and an
    /// arc number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("3-2", 3)]
    [InlineData("10-1(1)", 10)]
    [InlineData("Assets/Scenes/Arc4/4-3.unity", 4)]
    [InlineData("1-1", 1)]
    [InlineData("11-1", 0)]
    [InlineData("0-1", 0)]
    [InlineData("3-4", 0)]
    [InlineData("3-2(2)", 0)]
    [InlineData("3-2 ", 0)]
    [InlineData("Level3-2", 0)]
    [InlineData("MainMenu", 0)]
    [InlineData("99999999999-1", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ArcForScene_reads_only_the_arc_level_form(string? scene, int arc)
    {
        Assert.Equal(arc, ArcPackCatalog.ArcForScene(scene));
    }

    [Fact]
    public void Find_matches_file_names_ignoring_case_and_skips_packs_without_scenes()
    {
        var first = new ArcPackEntry { id = "no-scenes" };
        var second = new ArcPackEntry { id = "arcs-2-6", scenes = new[] { "Assets/Scenes/2-1.unity", "Assets/Scenes/2-2.unity" } };
        var third = new ArcPackEntry { id = "again", scenes = new[] { "2-1" } };
        var catalog = new ArcPackCatalog { packs = new[] { first, second, third } };

        // Both `second` and `third` list 2-1, and the earlier one in the array wins. `first` has a
        // null scene list and must be passed over without an error.
        Assert.Same(second, catalog.Find("2-1"));
        // The inner replace leaves just "2-2.UNITY", so this covers an extension in another letter
        // case.
        Assert.Same(second, catalog.Find("scenes/2-2.UNITY".Replace("scenes/", "")));
        // The folder differs from the listed one, yet only the file name is compared.
        Assert.Same(second, catalog.Find("Assets/Other/2-2"));
        Assert.Null(catalog.Find("2-3"));
        Assert.Null(new ArcPackCatalog().Find("2-1"));
    }

    [Fact]
    public void A_new_catalog_carries_the_built_in_schema_and_platform()
    {
        var c = new ArcPackCatalog();
        Assert.Equal((2, "", "Android", "", (ArcPackEntry[]?)null), (c.schema, c.buildId, c.platform, c.appVersion, c.packs));
    }

    /// <summary>
    /// Names the file after its own hash and fills the entry from the same bytes, so the pair
    /// starts out consistent. The default content is 10 bytes long, which is the size the stamp
    /// test expects.
    /// </summary>
    private (string path, ArcPackEntry pack) Pack(string content = "pack bytes")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        string sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
        string path = Path.Combine(_dir.FullName, sha + ".bundle");
        File.WriteAllBytes(path, bytes);
        // A fixed time with a fraction of a second shows that the stamp keeps full ticks; rounding
        // to seconds would break the exact comparison.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(6789));
        return (path, new ArcPackEntry { id = "p", sha256 = sha, bytes = bytes.Length });
    }

    [Fact]
    public void The_stamp_is_four_lines_without_a_final_line_feed()
    {
        var (path, pack) = Pack();
        ArcPackCatalog.RememberVerifiedFile(path, pack);

        byte[] stamp = File.ReadAllBytes(path + ".verified");
        long ticks = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(6789).Ticks;
        // Comparing raw bytes pins the format: "1", the hash, the size and the write time in
        // ticks, joined by single line feeds, with no byte order mark and no line feed at the end.
        Assert.Equal(Encoding.UTF8.GetBytes($"1\n{pack.sha256}\n10\n{ticks}"), stamp);
        Assert.True(ArcPackCatalog.HasVerifiedFile(path, pack));
    }

    [Fact]
    public void Verification_hashes_once_and_then_the_stamp_is_trusted()
    {
        var (path, pack) = Pack();
        // The file is intact, but without a stamp the quick check says no; it never falls back to
        // hashing.
        Assert.False(ArcPackCatalog.HasVerifiedFile(path, pack));

        Assert.True(ArcPackCatalog.VerifySavedFile(path, pack));

        Assert.True(ArcPackCatalog.HasVerifiedFile(path, pack));
        ArcPackCatalog.ForgetVerifiedFile(path);
        Assert.False(File.Exists(path + ".verified"));
        Assert.False(ArcPackCatalog.HasVerifiedFile(path, pack));
        ArcPackCatalog.ForgetVerifiedFile(path); // nothing to forget is fine
    }

    // Each case spoils a verified pack one way; the quick check must stop trusting it.
    [Theory]
    [InlineData("touched")]
    [InlineData("trailing line feed")]
    [InlineData("byte order mark")]
    [InlineData("other catalog hash")]
    [InlineData("other size")]
    [InlineData("file gone")]
    public void A_stamp_that_no_longer_fits_is_not_trusted(string change)
    {
        var (path, pack) = Pack();
        Assert.True(ArcPackCatalog.VerifySavedFile(path, pack));
        string stampPath = path + ".verified";

        // The first case changes the pack file's time, the next two the stamp, the two after that
        // the catalogue entry, and the last removes the pack while its stamp stays behind.
        switch (change)
        {
            case "touched": File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1)); break;
            case "trailing line feed": File.AppendAllText(stampPath, "\n"); break;
            case "byte order mark": File.WriteAllBytes(stampPath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(stampPath)).ToArray()); break;
            case "other catalog hash": pack = new ArcPackEntry { sha256 = new string('0', 64), bytes = pack.bytes }; break;
            case "other size": pack = new ArcPackEntry { sha256 = pack.sha256, bytes = pack.bytes + 1 }; break;
            case "file gone": File.Delete(path); break;
        }

        Assert.False(ArcPackCatalog.HasVerifiedFile(path, pack));
    }

    [Fact]
    public void A_touched_pack_passes_the_full_check_again_and_gets_a_fresh_stamp()
    {
        var (path, pack) = Pack();
        Assert.True(ArcPackCatalog.VerifySavedFile(path, pack));
        // Only the time changes, so the quick check fails while the content still hashes
        // correctly. The full check can therefore pass and write a stamp with the new time.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddMinutes(5));
        Assert.False(ArcPackCatalog.HasVerifiedFile(path, pack));

        Assert.True(ArcPackCatalog.VerifySavedFile(path, pack));

        Assert.True(ArcPackCatalog.HasVerifiedFile(path, pack));
    }

    [Theory]
    [InlineData("upper-case hash")]
    [InlineData("wrong content, same size")]
    [InlineData("wrong size")]
    [InlineData("missing")]
    public void The_full_check_fails_and_writes_no_stamp(string change)
    {
        var (path, pack) = Pack();
        switch (change)
        {
            // The hash is compared by exact letter case, so the same digits in capitals do not
            // match.
            case "upper-case hash": pack.sha256 = pack.sha256!.ToUpperInvariant(); break;
            // "pack bytez" is also 10 bytes, so the size check passes and only the hash can tell
            // the difference.
            case "wrong content, same size": File.WriteAllText(path, "pack bytez"); break;
            case "wrong size": pack.bytes = 11; break;
            case "missing": File.Delete(path); break;
        }

        Assert.False(ArcPackCatalog.VerifySavedFile(path, pack));
        Assert.False(File.Exists(path + ".verified"));
    }

    [Fact]
    public void Remember_writes_nothing_for_a_file_of_the_wrong_size()
    {
        var (path, pack) = Pack();
        // The entry now says 3 bytes while the file has 10. The second call names a file that does
        // not exist; it too must return quietly without a stamp.
        pack.bytes = 3;
        ArcPackCatalog.RememberVerifiedFile(path, pack);
        ArcPackCatalog.RememberVerifiedFile(Path.Combine(_dir.FullName, "none.bundle"), pack);
        Assert.Empty(_dir.GetFiles("*.verified"));
    }

    [Fact]
    public void HashFile_is_lower_case_hex_and_read_errors_reach_the_caller()
    {
        var (path, pack) = Pack();
        Assert.Equal(pack.sha256, ArcPackCatalog.HashFile(path));
        // `ThrowsAny` also accepts derived types, which matters because a missing file raises
        // `FileNotFoundException`, a kind of `IOException`.
        Assert.ThrowsAny<IOException>(() => ArcPackCatalog.HashFile(Path.Combine(_dir.FullName, "none.bundle")));
    }
}
