/*
 * Checks which catalogue replies from the server the pack loader accepts. Each case feeds
 * `AcceptRemote` a reply that differs from the built-in catalogue in one respect, or is not JSON
 * at all, and expects either an entry or null.
 */
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Stages;

public class ArcPackAcceptanceTests
{
    private const string Hash = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    private static readonly ArcPackEntry Pack = new() { id = "arcs-2-6", sha256 = Hash, bytes = 1234, scenes = new[] { "2-1" } };
    private static readonly ArcPackCatalog BuiltIn = new() { schema = 2, buildId = "b1", platform = "Android", packs = new[] { Pack } };

    /// <summary>
    /// The defaults agree with `BuiltIn` and `Pack` in every field, so a case that overrides one
    /// argument fails for that reason alone.
    /// </summary>
    private static string Reply(string build = "b1", string platform = "Android", int schema = 2, string id = "arcs-2-6",
        string sha = Hash, long bytes = 1234, string url = "https://cdn.example/p.bundle") =>
        $"{{\"schema\":{schema},\"buildId\":\"{build}\",\"platform\":\"{platform}\",\"packs\":[{{\"id\":\"{id}\",\"bytes\":{bytes},\"sha256\":\"{sha}\",\"url\":\"{url}\"}}]}}";

    /// <summary>
    /// Plain http passes only for the loopback address; a relative URL or another scheme is
    /// refused. Unreadable or empty replies must give null and not throw, since an exception would
    /// fail the case.
    /// </summary>
    public static TheoryData<string, string, bool> Cases() => new()
    {
        { "matching", Reply(), true },
        { "other build", Reply(build: "b2"), false },
        { "other schema", Reply(schema: 3), false },
        { "other platform", Reply(platform: "iOS"), false },
        { "other id", Reply(id: "arcs-7-10"), false },
        { "other hash", Reply(sha: Hash.Replace('a', 'b')), false },
        { "other size", Reply(bytes: 1235), false },
        { "plain http", Reply(url: "http://cdn.example/p.bundle"), false },
        { "relative", Reply(url: "/p.bundle"), false },
        { "plain http to this machine", Reply(url: "http://127.0.0.1:5080/p.bundle"), true },
        { "ftp", Reply(url: "ftp://cdn.example/p.bundle"), false },
        { "not json", "<html>", false },
        { "empty", "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_expected_pack_over_https_is_accepted(string name, string reply, bool accepted)
    {
        // Null means refused. The case name is passed as the message, so a failure says which
        // reply was judged wrongly.
        Assert.True(accepted == (ArcPackLoader.AcceptRemote(BuiltIn, Pack, reply) is not null), name);
    }
}
