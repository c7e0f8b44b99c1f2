/*
 * Runs a separate save-loop program six times on one data folder, kills it at a varying moment and
 * parses player.txt after each kill. It then plants temporary files and boots an engine on the
 * same folder to see which of them are removed. The process id inside a temporary file's name
 * separates an abandoned write from one still in progress. The save-loop program must already be
 * built with the configuration and framework of these tests.
 */
using System.Diagnostics;
using System.Text.Json;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Core;

/// <summary>A program killed while it saves: what it leaves is whole, and the next start clears its temporary files.</summary>
[Collection("Engine")]
public class KillDuringSaveTests
{
    private static string SaveLoopDll()
    {
        // tests/Bantaro.Game.Tests/bin/<Configuration>/net10.0 -> tests/Bantaro.SaveLoop/bin/<Configuration>/net10.0
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // The separator at the end was trimmed first, since GetFileName would return an empty name
        // with it. For bin/Debug/net10.0 this gives net10.0 and the next line Debug.
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        return Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "Bantaro.SaveLoop", "bin", config, tfm, "Bantaro.SaveLoop.dll"));
    }

    [Fact]
    public void Every_kill_leaves_a_whole_newer_save_and_the_next_start_removes_the_dead_writes_files()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-kill-").FullName;
        // The fixed seed repeats the same sequence of delays in each run of the test.
        var rng = new Random(11);
        int killedPid = 0;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(SaveLoopDll());
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            string? first = null;
            // ReadLine blocks, so it runs on its own thread and the Join below can give up after
            // 60 seconds. The loop also ends when the program exits early and its output closes.
            var reader = new Thread(() => { while ((first = p.StandardOutput.ReadLine()) is not null && first != "saving") { } });
            reader.Start();
            Assert.True(reader.Join(TimeSpan.FromSeconds(60)) && first == "saving", "the save loop did not start");
            Thread.Sleep(rng.Next(10, 250));
            p.Kill();
            // Kill only asks for the end. The wait makes sure the process no longer writes when
            // the file is read.
            p.WaitForExit();
            killedPid = p.Id;

            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "player.txt")));
            int gold = saved.RootElement.GetProperty("Gold").GetInt32();
            Assert.Equal(200, saved.RootElement.GetProperty("StageCompleted").GetArrayLength());
            Assert.True(gold >= 1, $"round {round}: gold {gold}");
        }

        // What a kill in the middle of a write leaves, beside a write of a program still running and a file of the player's.
        string dead = Path.Combine(dir, $".player.txt.{killedPid}.{Guid.NewGuid():N}.tmp");
        // Carries the id of the test process itself, which is still running, so the clean-up has
        // to leave it.
        string live = Path.Combine(dir, $".player.txt.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        string own = Path.Combine(dir, ".notes.tmp");
        Directory.CreateDirectory(Path.Combine(dir, "accounts"));
        string deadCopy = Path.Combine(dir, "accounts", $".ABC.json.{killedPid}.{Guid.NewGuid():N}.tmp");
        // All four files get the same broken content, so only their names can decide which ones
        // go.
        foreach (var f in new[] { dead, live, own, deadCopy }) File.WriteAllText(f, "{\"Gold\":");

        TestEngine.Boot(dir);
        Assert.False(File.Exists(dead) || File.Exists(deadCopy));
        Assert.True(File.Exists(live) && File.Exists(own));
        // Also covers whatever the six real kills left behind, in the subfolders too.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories).Except(new[] { live, own }));
        Engine.Current.Quit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
