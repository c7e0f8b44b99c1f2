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
