/*
 * Tests a video player inside a running test engine, from the errors raised before any decoding to
 * full playback of clips generated on the spot. Each test builds a player, attaches a set of event
 * counters before calling Play or Prepare, steps the engine, then compares the totals. The error
 * cases need no decoder program, while those that generate a clip or feed a broken file are
 * skipped where it is absent. Decoding runs in the background, so those tests step the engine in a
 * loop bounded by wall time.
 */
using System.Diagnostics;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Tests.Animation;
using Bantaro.Platform.Video;

namespace Bantaro.Platform.Tests.Video;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because one test changes the static decoder program name.
/// </summary>
[Collection("Engine")]
public class VideoPlayerTests
{
    /// <summary>
    /// Counts events from construction on, so it must be created before Play: some errors are
    /// raised inside that call.
    /// </summary>
    private sealed class Watch
    {
        public int Ends, Starts, Prepared;
        public readonly List<string> Errors = new();
        public bool SawPlaying;
        public Watch(VideoPlayer p)
        {
            p.loopPointReached += _ => Ends++;
            p.started += _ => Starts++;
            p.prepareCompleted += _ => Prepared++;
            p.errorReceived += (_, m) => Errors.Add(m);
        }
    }

    private static VideoPlayer Player(VideoClip? clip, RenderTexture? target = null)
    {
        var go = new GameObject("Intro");
        var p = go.AddComponent<VideoPlayer>();
        p.playOnAwake = false;
        p.clip = clip;
        p.targetTexture = target;
        return p;
    }

    [Fact]
    public void A_missing_clip_or_file_raises_the_error_at_once()
    {
        using var t = new TestEngine();
        var none = Player(null);
        var w1 = new Watch(none);
        none.Play();
        Assert.Single(w1.Errors);
        Assert.False(none.isPlaying);

        var gone = Player(new VideoClip(Path.Combine(t.DataDir, "Video", "intro.mp4")));
        var w2 = new Watch(gone);
        gone.Play();
        Assert.Contains("missing", Assert.Single(w2.Errors));
        // Further steps would expose a start or end event arriving after the error.
        t.Engine.Run(5);
        Assert.Equal(0, w2.Ends + w2.Starts);
    }

    [Fact]
    public void Without_the_decoder_program_the_error_comes_at_once()
    {
        using var t = new TestEngine();
        var file = Path.Combine(t.DataDir, "clip.mp4");
        // The file has to exist, or the missing-file error would come first; its content is
        // irrelevant because no decoder can start.
        File.WriteAllBytes(file, new byte[64]);
        var old = FfmpegDecoder.ProgramName;
        FfmpegDecoder.ProgramName = Path.Combine(t.DataDir, "no-such-ffmpeg");
        try
        {
            var p = Player(new VideoClip(file));
            var w = new Watch(p);
            p.Play();
            Assert.Contains("not installed", Assert.Single(w.Errors));
            Assert.False(p.isPlaying);
        }
        finally { FfmpegDecoder.ProgramName = old; }
    }

    [FfmpegFact]
    public void A_clip_plays_fitted_inside_its_target_and_ends_once()
    {
        using var t = new TestEngine();
        var file = MakeClip(t.DataDir, "64x48", 0.4);
        var target = new RenderTexture(80, 40);
        var p = Player(new VideoClip(file), target);
        var w = new Watch(p);
        p.Play();
        Assert.False(p.isPlaying); // not until the first frame is shown
        // Playing is sampled before each step, since it is false again once the end is reached.
        Spin(t, () => { w.SawPlaying |= p.isPlaying; return w.Ends > 0 || w.Errors.Count > 0; });
        Assert.Empty(w.Errors);
        Assert.Equal((1, 1, 1), (w.Prepared, w.Starts, w.Ends));
        Assert.True(w.SawPlaying);
        Assert.False(p.isPlaying);
        var frame = target.CpuFrame!;
        Assert.Equal((80, 40), (frame.width, frame.height));
        // 4:3 inside 2:1 leaves black bars at the sides and picture in the middle.
        Assert.True(frame.GetPixel(2, 20).maxColorComponent < 0.05f);
        // Fitted to height 40, a 64x48 picture is about 53 wide, leaving bars of about 13 columns:
        // x = 2 falls in a bar, x = 40 in the white picture.
        Assert.True(frame.GetPixel(40, 20).maxColorComponent > 0.5f);
    }

    [FfmpegFact]
    public void A_file_that_cannot_be_decoded_raises_the_error_and_never_the_end()
    {
        using var t = new TestEngine();
        var file = Path.Combine(t.DataDir, "broken.mp4");
        // The cast wraps at 256, giving the same meaningless bytes on each run.
        File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        var p = Player(new VideoClip(file), new RenderTexture(32, 32));
        var w = new Watch(p);
        p.Play();
        Spin(t, () => w.Ends > 0 || w.Errors.Count > 0);
        Assert.Single(w.Errors);
        Assert.Equal(0, w.Ends);
    }

    [FfmpegFact]
    public void Prepare_reports_the_first_frame_without_playing()
    {
        using var t = new TestEngine();
        var p = Player(new VideoClip(MakeClip(t.DataDir, "32x32", 0.5)), new RenderTexture(32, 32));
        var w = new Watch(p);
        p.Prepare();
        Spin(t, () => w.Prepared > 0);
        Assert.Equal((1, 0), (w.Prepared, w.Starts));
        Assert.False(p.isPlaying);
        p.Play();
        Spin(t, () => w.Ends > 0);
        // The counts are totals, so Prepared still being 1 shows that Play did not announce
        // preparation again.
        Assert.Equal((1, 1, 1), (w.Prepared, w.Starts, w.Ends));
    }

    [FfmpegFact]
    public void Stop_before_the_end_raises_nothing()
    {
        using var t = new TestEngine();
        // Two seconds leaves ample clip unplayed when Stop is called.
        var p = Player(new VideoClip(MakeClip(t.DataDir, "32x32", 2.0)), new RenderTexture(32, 32));
        var w = new Watch(p);
        p.Play();
        Spin(t, () => p.isPlaying);
        p.Stop();
        t.Engine.Run(10);
        Assert.Equal((1, 0, 0), (w.Starts, w.Ends, w.Errors.Count));
        Assert.Equal(0, t.Engine.System<VideoSystem>().Playing);
    }

    /// <summary>Steps the engine while the decoder works in the background, up to 20 s of wall time.</summary>
    private static void Spin(TestEngine t, Func<bool> done)
    {
        // Running out of time does not throw; the caller's asserts must catch it.
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Engine.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Needs the decoder program, so call it only from an FfmpegFact. The name depends on size
    /// alone: a second clip of that size in the same directory overwrites the first.
    /// </summary>
    private static string MakeClip(string dir, string size, double seconds)
    {
        var file = Path.Combine(dir, $"clip-{size}.mkv");
        var psi = new ProcessStartInfo(FfmpegDecoder.Locate()!) { RedirectStandardError = true, UseShellExecute = false };
        // The invariant culture keeps the decimal point in 0.4 on machines that write a comma, and
        // ffv1 is lossless.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=white:s={size}:r=30:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "-c:v", "ffv1", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained before waiting, because a full error pipe would block the child and the wait
        // would never return.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return file;
    }
}
