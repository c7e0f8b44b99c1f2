using System.Diagnostics;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.Tests.Window;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Video;

namespace Bantaro.Game.Tests.Hud;

/// <summary>The intro of an arc's first level, passed over with its skip button for tests about the level behind it.</summary>
internal static class IntroVideo
{
    public static void Skip(Engine engine)
    {
        engine.Run(1);
        foreach (var intro in EngineObject.FindObjectsOfType<VideoManager>()) intro.skip();
        engine.Run(1);
    }

    /// <summary>Skips the calling test (reported as skipped) when the decoder program is not installed here.</summary>
    public static void RequireDecoder()
    {
        if (!VideoPlayer.DecoderInstalled) throw new SkipTestException("ffmpeg is not installed, so no intro video can play here");
    }
}

[Collection("Engine")]
public class IntroVideoTests
{
    /// <summary>
    /// Every arc's catalogue entry names its shipped clip (small, 640x360, 6 to 10 s, with its music), and exactly
    /// the arc's first level holds the overlay, which brings the character in when it ends.
    /// </summary>
    [Fact]
    public void Each_arc_s_first_level_and_only_it_plays_the_arc_s_own_clip()
    {
        using var run = new Core.GameRun();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var catalogue = Resources.Load<StageSO>("Data/ArcCatalogue")!;
        Assert.Equal(Enumerable.Range(1, 10), catalogue.Stages.Select(s => s.Arcnumber));
        foreach (var arc in catalogue.Stages)
        {
            Assert.Equal($"Arc{arc.Arcnumber}Intro", arc.videopath);
            Assert.Equal(arc.videopath, arc.video!.name); // the catalogue's clip and its resource name agree
            var clip = Path.Combine(content, "Resources", "Video", arc.videopath + ".mp4");
            Assert.InRange(new FileInfo(clip).Length, 50_000, 500_000);
            if (VideoPlayer.DecoderInstalled) AssertClipShape(clip);
            foreach (var (scene, first) in new[] { (arc.lvl1SceneName!, true), (arc.lvl2SceneName!, false), (arc.lvl3SceneName!, false) })
            {
                Content.ChapterPackFiles.OpenPackOf(scene);
                Assert.Null(SceneManager.LoadSceneNow(scene));
                var intro = EngineObject.FindObjectsOfType<VideoManager>(true);
                if (!first) { Assert.Empty(intro); continue; }
                var overlay = Assert.Single(intro);
                Assert.Same(GameObject.FindIncludingInactive("Player"), overlay.game);
                Assert.False(overlay.game!.activeSelf, $"{scene}: the character's object is on before the intro ends");
                Assert.NotNull(overlay.GetComponent<VideoPlayer>()!.targetTexture);
            }
        }
    }

    private static void AssertClipShape(string clip)
    {
        var psi = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_type,width,height:format=duration", "-of", "default=noprint_wrappers=1", clip })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var info = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Contains("width=640", info);
        Assert.Contains("height=360", info);
        Assert.Contains("codec_type=audio", info);
        var duration = double.Parse(info.Split('\n').First(l => l.StartsWith("duration=", StringComparison.Ordinal))[9..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(duration, 6, 10);
    }

    [SkippableFact]
    public void A_clip_that_stops_feeding_frames_gives_way_to_the_level_after_fifteen_seconds_of_real_time_even_while_paused()
    {
        IntroVideo.RequireDecoder();
        var content = Directory.CreateTempSubdirectory("bantaro-intro-").FullName;
        var fifo = Path.Combine(content, "Resources", "Video", "Stalled.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        using (var mk = Process.Start("mkfifo", new[] { fifo })) mk.WaitForExit();
        if (!File.Exists(fifo)) throw new SkipTestException("mkfifo is not available here");
        // The file's first bytes, then nothing more while the writer holds it open: the decoder waits for ever.
        var head = File.ReadAllBytes(Path.Combine(WindowRun.RepoRoot(), "content", "Resources", "Video", "Arc1Intro.mp4"))[..2048];
        using var release = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            try
            {
                using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
                w.Write(head);
                w.Flush();
                release.Wait(TimeSpan.FromSeconds(60));
            }
            catch (IOException) { } // the decoder was stopped
        }) { IsBackground = true };
        writer.Start();
        var warnings = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); }
        Log.Message += Listen;
        try
        {
            using var run = TestEngine.Start(content);
            PlayerFixture.Save();
            var catalogue = DataAsset.CreateInstance<StageSO>();
            catalogue.Stages.Add(new Stage { Arcnumber = 1, lvl1SceneName = run.Engine.ActiveScene.name, videopath = "Stalled" });
            SaveGame.Instance!.stageSo = catalogue;
            var game = new GameObject("Game");
            game.SetActive(false);
            var overlay = new GameObject("Intro");
            overlay.AddComponent<VideoPlayer>().playOnAwake = false;
            var intro = overlay.AddComponent<VideoManager>();
            intro.game = game;

            run.Engine.Step(0.02f);
            Assert.Equal("Stalled", intro.video);
            Assert.NotNull(intro.videoPlayer!.clip);
            Time.timeScale = 0f; // the player paused: the watchdog counts real time all the same
            // the clock is the engine's real time, stepped here a quarter second a frame
            while (Time.unscaledTime < 14.5f) run.Engine.Step(0.25f);
            Assert.False(intro.finished);
            Assert.True(VideoManager.IsPresenting);
            Assert.False(game.activeSelf);
            while (Time.unscaledTime < 15.3f) run.Engine.Step(0.25f);
            Assert.True(intro.finished);
            Assert.True(game.activeSelf);
            Assert.False(VideoManager.IsPresenting);
            lock (warnings) Assert.Single(warnings, w => w == "Intro video did not start; continuing to gameplay.");
            Assert.Equal(0, run.Engine.System<VideoSystem>().Playing); // the decoder was stopped with the intro
        }
        finally
        {
            Log.Message -= Listen;
            release.Set();
            writer.Join(TimeSpan.FromSeconds(5));
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
    }
}
