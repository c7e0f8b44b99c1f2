/*
 * Runs the admin command load-content in-process on a temporary folder, then opens the folder's
 * database to see what was stored. The command opens the store by itself, so a test closes its own
 * database before calling it. No engine is involved.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Online;

public class ContentLoadCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bantaro-admin-").FullName;
    /// <summary>
    /// A file still in use must not fail a test that has already passed, so the folder is then left
    /// behind.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private int Load(string json)
    {
        var file = Path.Combine(_dir, "content.json");
        File.WriteAllText(file, json);
        // Returns the command's exit code: 0 after a load, 2 for a file it refuses. The printed
        // output is dropped.
        return AdminCommand.Run(new[] { "--data-dir", _dir, "load-content", file }, new StringWriter());
    }

    [Fact]
    public void Loading_sets_the_named_fields_with_their_types_and_keeps_the_rest()
    {
        using (var db = CloudDatabase.OpenFolder(_dir))
            db.Set(new DocumentRef("adminConfig", "flags"), new Dictionary<string, object?> { ["showCheatButton"] = true, ["bossNameArc1"] = "Old" });

        // A key may name one document (adminConfig/flags) or a collection holding documents by id
        // (shopItems). showCheatButton is left out so that its old value must survive.
        Assert.Equal(0, Load("""{"adminConfig/flags": {"bossNameArc1": "Datu", "mobCountArc1Level1": 12, "mobChaseDistanceArc1": 12.0}, "shopItems": {"x": {"active": true, "price": 5, "critRate": 0.0}}}"""));

        using var check = CloudDatabase.OpenFolder(_dir);
        var flags = check.Get(new DocumentRef("adminConfig", "flags"));
        // The unboxing casts tell 12 from 12.0: the first must be stored as long, the second as
        // double.
        Assert.Equal((true, "Datu", 12L, 12.0), ((bool)flags.GetValue("showCheatButton")!, (string)flags.GetValue("bossNameArc1")!, (long)flags.GetValue("mobCountArc1Level1")!, (double)flags.GetValue("mobChaseDistanceArc1")!));
        var item = check.Get(new DocumentRef("shopItems", "x"));
        Assert.Equal((true, 5L, 0.0), ((bool)item.GetValue("active")!, (long)item.GetValue("price")!, (double)item.GetValue("critRate")!));
    }

    /// <summary>
    /// The first two rows begin with a valid flags entry followed by something refused: a players
    /// key, then an item that is a number. The third is cut off.
    /// </summary>
    [Theory]
    [InlineData("""{"adminConfig/flags": {"a": 1}, "players": {}}""")]
    [InlineData("""{"adminConfig/flags": {"a": 1}, "shopItems": {"x": 3}}""")]
    [InlineData("""{"adminConfig/flags": """)]
    public void A_file_that_does_not_read_whole_changes_nothing(string json)
    {
        Assert.Equal(2, Load(json));
        using var db = CloudDatabase.OpenFolder(_dir);
        // The valid entry is missing too, so nothing is written until the whole file has been
        // accepted.
        Assert.False(db.Get(new DocumentRef("adminConfig", "flags")).Exists);
    }

    [Fact]
    public void Without_a_file_the_default_content_beside_the_program_is_loaded_whatever_the_working_folder()
    {
        Assert.True(Path.IsPathRooted(AdminCommand.DefaultContentFile) && File.Exists(AdminCommand.DefaultContentFile), AdminCommand.DefaultContentFile);
        var output = new StringWriter();
        Assert.Equal(0, AdminCommand.Run(new[] { "--data-dir", _dir, "load-content" }, output));
        using var db = CloudDatabase.OpenFolder(_dir);
        Assert.False(string.IsNullOrEmpty(db.Get(new DocumentRef("adminConfig", "flags")).GetValue("bossNameArc1") as string));
        Assert.NotEmpty(db.ListCollection("shopItems"));
    }
}
