using System.Collections.Concurrent;
using System.Diagnostics;

namespace Bantaro.Platform.Video;

/// <summary>
/// Decodes a video file with the system's ffmpeg program into RGBA frames of a fixed size and rate, bottom row
/// first, read on a background thread into a short queue. The program is started with an argument list, never
/// through a shell, so a file name cannot be read as a command.
/// </summary>
internal sealed class FfmpegDecoder : IDisposable
{
    public const int FramesPerSecond = 30;

    /// <summary>The program to run; a test or a setting may point it elsewhere.</summary>
    internal static string ProgramName = "ffmpeg";

    private readonly Process _process;
    private readonly BlockingCollection<byte[]> _frames = new(boundedCapacity: 4);
    private readonly Thread _reader;
    private readonly System.Text.StringBuilder _errors = new();
    private volatile bool _disposed;

    public int Width { get; }
    public int Height { get; }
    public int FramesRead { get; private set; }
    /// <summary>The program has ended and every frame was taken.</summary>
    public bool Finished => _frames.IsAddingCompleted && _frames.Count == 0;
    public int? ExitCode { get; private set; }
    public string ErrorText { get { lock (_errors) return _errors.ToString().Trim(); } }

    private FfmpegDecoder(Process p, int w, int h)
    {
        _process = p; Width = w; Height = h;
        _reader = new Thread(ReadFrames) { IsBackground = true, Name = "video decode" };
    }

    /// <summary>Finds the program on the search path, or null.</summary>
    internal static string? Locate()
    {
        if (Path.IsPathRooted(ProgramName)) return File.Exists(ProgramName) ? ProgramName : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, ProgramName);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Starts decoding; returns null and the reason when that cannot start.</summary>
    public static FfmpegDecoder? Start(string file, int width, int height, bool fitInside, out string? error)
    {
        error = null;
        var program = Locate();
        if (program is null) { error = "the ffmpeg program is not installed"; return null; }
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            UseShellExecute = false, CreateNoWindow = true,
        };
        string scale = fitInside
            ? $"scale={width}:{height}:force_original_aspect_ratio=decrease,pad={width}:{height}:(ow-iw)/2:(oh-ih)/2:color=black"
            : $"scale={width}:{height}";
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", file, "-an", "-vf", scale + ",vflip,fps=" + FramesPerSecond, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1" })
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { error = "ffmpeg could not be started: " + e.Message; return null; }
        var d = new FfmpegDecoder(p, width, height);
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (d._errors) if (d._errors.Length < 4000) d._errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        d._reader.Start();
        return d;
    }

    private void ReadFrames()
    {
        int size = Width * Height * 4;
        var stream = _process.StandardOutput.BaseStream;
        try
        {
            while (!_disposed)
            {
                var buf = new byte[size];
                int got = 0;
                while (got < size)
                {
                    int n = stream.Read(buf, got, size - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < size) break;
                FramesRead++;
                _frames.Add(buf);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            try { if (!_disposed) { _process.WaitForExit(); ExitCode = _process.ExitCode; } } catch (InvalidOperationException) { }
            _frames.CompleteAdding();
        }
    }

    public bool TryTake(out byte[] frame) => _frames.TryTake(out frame!);

    /// <summary>A decoded frame waits to be shown.</summary>
    public bool HasFrame => _frames.Count > 0;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        while (_frames.TryTake(out _)) { }
        _process.Dispose();
    }
}
