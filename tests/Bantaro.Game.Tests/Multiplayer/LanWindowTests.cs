using System.Net;
using System.Net.Sockets;
using Bantaro.Game.Tests.Window;

namespace Bantaro.Game.Tests.Multiplayer;

/// <summary>
/// Two programs on one machine play a LAN match, started by the flags and by the lobby's buttons: each reaches
/// the preparation room with its player's own save, the host starts, both reach the match.
/// </summary>
[Collection("Engine")] // two heavy window runs at once: kept apart from the timed engine tests
public class LanWindowTests
{
    private const int Port = 7777;

    public static TheoryData<string, string, string, string[], string[]> Roads => new()
    {
        { "flags", "HostFlags.script", "JoinFlags.script", new[] { "--host" }, new[] { "--join", "127.0.0.1" } },
        { "lobby", "HostLobby.script", "JoinLobby.script", Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Host_and_joiner_reach_the_room_with_their_own_records_and_then_the_match(string road, string hostScript, string joinScript, string[] hostFlags, string[] joinFlags)
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var dir = Directory.CreateTempSubdirectory("bantaro-lan-" + road + "-").FullName;
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        string Data(string who, string name, int character)
        {
            var d = Path.Combine(dir, who);
            Directory.CreateDirectory(d);
            // The flags' players have played before on this machine: a started game of their own. The lobby's
            // players make theirs by signing up.
            if (road == "flags")
                File.WriteAllText(Path.Combine(d, "player.txt"),
                    "{\"_id\":\"\",\"name\":\"" + name + "\",\"IsStarted\":true,\"Level\":3,\"CharacterInfo\":{\"Character\":" + character + "}}");
            return d;
        }
        // The lobby's players sign in first (with a new account each, named as their save), as the menus require.
        string Script(string file, string name, bool girl)
        {
            var s = Path.Combine(dir, file);
            var signIn = File.ReadAllText(WindowRun.Fixture("Multiplayer/SignIn.part")).Replace("NAME", name)
                .Replace("CHARACTER", girl ? "click MainCanvas/CharacterSelect/Panel/Choices/To girl Toggle\nwait 0.3" : "");
            File.WriteAllText(s, File.ReadAllText(WindowRun.Fixture("Multiplayer/" + file)).Replace("# SIGNIN", signIn).Replace("SHOTS", shots));
            return s;
        }

        using var host = WindowRun.Start("host.png", hostFlags.Concat(new[] { "--data-dir", Data("host", "Amihan", 0), "--script", Script(hostScript, "Amihan", false) }).ToArray());
        Assert.True(host.WaitForOutput("spawned connected", 90_000), "the host never reached the room\n" + host.Output);
        using var join = WindowRun.Start("join.png", joinFlags.Concat(new[] { "--data-dir", Data("join", "Bagwis", 1), "--script", Script(joinScript, "Bagwis", true) }).ToArray());
        bool hostDone = host.WaitForExit(150_000), joinDone = join.WaitForExit(60_000);
        Console.WriteLine("screenshots in " + shots);
        string both = "--- host\n" + host.Output + "\n--- joiner\n" + join.Output;
        Assert.True(hostDone && joinDone, "a program did not finish\n" + both);
        Assert.True(host.ExitCode == 0 && join.ExitCode == 0, both);
        Assert.DoesNotContain("[ERROR] Script:", both);
        // the room got the players' saves, not a built-in test record
        Assert.Contains("submitted host Amihan", host.Output);
        Assert.Contains("SubmitPlayerDataServerRpc from 1. newData.name=Bagwis", host.Output);
        Assert.Contains("Requesting server to add player data.", join.Output);
        // the match: one player object per client, and the joiner was still connected when it got there
        Assert.Equal(2, CountOf(host.Output, "Object hashcode is"));
        Assert.DoesNotContain("client 1 disconnected", host.Output[..host.Output.IndexOf("Object hashcode is", StringComparison.Ordinal)]);
        foreach (var s in new[] { "host-room", "host-match", "join-room", "join-match" })
            Assert.True(File.Exists(Path.Combine(shots, s + ".png")), s + " was not taken\n" + both);
    }

    [Fact]
    public void Hosting_on_a_taken_port_tells_the_player_and_stays_in_the_lobby()
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var dir = Directory.CreateTempSubdirectory("bantaro-lan-taken-").FullName;
        var script = Path.Combine(dir, "taken.script");
        File.WriteAllText(script, File.ReadAllText(WindowRun.Fixture("Multiplayer/HostTakenPort.script")).Replace("SHOTS", dir));
        using var squatter = new UdpClient(new IPEndPoint(IPAddress.Any, Port));
        using var host = WindowRun.Start("last.png", "--host", "--script", script);
        Assert.True(host.WaitForExit(90_000), host.Output);
        Console.WriteLine("screenshot in " + dir);
        Assert.True(host.ExitCode == 0, host.Output);
        Assert.DoesNotContain("[ERROR] Script:", host.Output);
        Assert.Contains("cannot listen on port 7777", host.Output);
        Assert.DoesNotContain("spawned connected", host.Output);
        Assert.True(File.Exists(Path.Combine(dir, "taken-port.png")));
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
