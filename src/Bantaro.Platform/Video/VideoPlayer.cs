using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Video;

/// <summary>
/// Plays a video clip into a render texture, keeping the picture's shape inside it. <see cref="isPlaying"/> turns
/// true when the first frame is shown; <see cref="loopPointReached"/> is raised at the end and
/// <see cref="errorReceived"/> when the clip is missing, the decoder is not installed or the file cannot be
/// decoded; then the player stops. Frames advance in real time. The video's sound is not played.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public delegate void EventHandler(VideoPlayer source);
    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    public VideoClip? clip;
    /// <summary>A file path used when no clip is set.</summary>
    public string url = "";
    public RenderTexture? targetTexture;
    public VideoRenderMode renderMode = VideoRenderMode.RenderTexture;
    public VideoAspectRatio aspectRatio = VideoAspectRatio.FitInside;
    public bool isLooping;
    public bool playOnAwake = true;
    public bool waitForFirstFrame = true;
    public bool skipOnDrop = true;

    public event EventHandler? prepareCompleted;
    public new event EventHandler? started;
    public event EventHandler? loopPointReached;
    public event ErrorEventHandler? errorReceived;

    internal FfmpegDecoder? decoder;
    internal double playTime;
    internal int shown;
    private bool _wantPlay, _playing, _paused, _announced;
    private Texture2D? _own;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isPrepared => decoder is not null;
    public double time => playTime;
    public long frame => shown - 1;
    public float frameRate => FfmpegDecoder.FramesPerSecond;

    /// <summary>Whether the decoder program is installed, so that a clip can play at all.</summary>
    public static bool DecoderInstalled => FfmpegDecoder.Locate() is not null;

    /// <summary>What the picture is drawn into: the target texture, or the player's own texture without one.</summary>
    public Texture? texture => targetTexture is not null ? targetTexture : _own;

    // Playing on start needs something to play; an empty player waits for code to give it a clip.
    protected internal override void Start() { if (playOnAwake && !_wantPlay && (clip is not null || !string.IsNullOrWhiteSpace(url))) Play(); }
    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>Starts decoding without showing; <see cref="prepareCompleted"/> follows when the first frame is ready.</summary>
    public void Prepare()
    {
        if (decoder is null && !Open()) return;
        Engine.Current.System<VideoSystem>().Add(this);
    }

    public void Play()
    {
        if (_wantPlay && decoder is not null) { _paused = false; return; }
        _paused = false;
        if (decoder is null && !Open()) return;
        _wantPlay = true;
        Engine.Current.System<VideoSystem>().Add(this);
    }

    public void Pause() => _paused = true;

    public void Stop()
    {
        _wantPlay = false; _playing = false; _paused = false; _announced = false;
        decoder?.Dispose();
        decoder = null;
        playTime = 0; shown = 0;
        Engine.Current.FindSystem<VideoSystem>()?.Remove(this);
    }

    private bool Open()
    {
        string? path = clip?.FilePath ?? (string.IsNullOrWhiteSpace(url) ? null : url);
        if (path is null) return Fail("no video clip is set");
        if (!File.Exists(path)) return Fail($"the video file {path} is missing");
        int w = targetTexture?.width ?? 640, h = targetTexture?.height ?? 360;
        var d = FfmpegDecoder.Start(path, w, h, aspectRatio != VideoAspectRatio.Stretch, out var error);
        if (d is null) return Fail(error ?? "the video cannot be decoded");
        decoder = d;
        playTime = 0; shown = 0;
        return true;
    }

    private bool Fail(string message)
    {
        Stop();
        Log.Warning($"VideoPlayer on {gameObject.name}: {message}.");
        errorReceived?.Invoke(this, message);
        return false;
    }

    /// <summary>Once a frame: shows the frames that are due and reports the end or a failure.</summary>
    internal void Advance(float realDelta)
    {
        var d = decoder;
        if (d is null) return;
        if (!_announced && (d.HasFrame || d.FramesRead > 0)) { _announced = true; prepareCompleted?.Invoke(this); }
        if (!_wantPlay)
        {
            if (d.Finished && d.FramesRead == 0) Fail(FailureText(d));
            return;
        }
        if (_paused) return;
        if (_playing) playTime += realDelta;
        int due = Math.Max(1, (int)(playTime * FfmpegDecoder.FramesPerSecond) + 1);
        byte[]? latest = null;
        while (shown < due && d.TryTake(out var f)) { latest = f; shown++; if (!skipOnDrop) break; }
        if (latest is not null)
        {
            Present(d, latest);
            if (!_playing) { _playing = true; started?.Invoke(this); }
            return;
        }
        if (!d.Finished) return;
        if (d.FramesRead == 0) { Fail(FailureText(d)); return; }
        var clipDone = this;
        if (isLooping)
        {
            d.Dispose(); decoder = null;
            loopPointReached?.Invoke(clipDone);
            if (_wantPlay && Open()) { _playing = true; }
            return;
        }
        _wantPlay = false; _playing = false;
        d.Dispose(); decoder = null;
        Engine.Current.FindSystem<VideoSystem>()?.Remove(this);
        loopPointReached?.Invoke(clipDone);
    }

    private static string FailureText(FfmpegDecoder d)
    {
        var why = d.ErrorText;
        return string.IsNullOrEmpty(why) ? "the video file cannot be decoded" : "the video file cannot be decoded: " + why.Split('\n')[0];
    }

    private void Present(FfmpegDecoder d, byte[] rgba)
    {
        Texture2D tex;
        if (targetTexture is not null)
        {
            if (targetTexture.CpuFrame is null || targetTexture.CpuFrame.width != d.Width || targetTexture.CpuFrame.height != d.Height)
                targetTexture.CpuFrame = new Texture2D(d.Width, d.Height) { name = name + " frame" };
            tex = targetTexture.CpuFrame;
        }
        else
        {
            if (_own is null || _own.width != d.Width || _own.height != d.Height) _own = new Texture2D(d.Width, d.Height) { name = name + " frame" };
            tex = _own;
        }
        var px = new Color32[d.Width * d.Height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba).CopyTo(px);
        tex.SetPixels32(px);
        tex.Apply();
        targetTexture?.MarkChanged();
    }
}
