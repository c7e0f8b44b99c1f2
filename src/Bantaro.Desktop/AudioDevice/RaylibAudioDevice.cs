using Bantaro.Platform.Audio;
using Raylib_cs;

namespace Bantaro.Desktop.AudioDevice;

/// <summary>
/// The sound card through raylib: the platform's mix is queued in a short ring and fed to one raylib audio
/// stream whenever it has played a buffer. The ring is capped so the sound never lags far behind the game.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int Rate = 48000;
    private const int BufferFrames = 1024;
    private const int MaxQueuedFrames = Rate / 5;

    private readonly AudioStream _stream;
    private readonly float[] _ring = new float[MaxQueuedFrames * 2 * 2];
    private readonly float[] _chunk = new float[BufferFrames * 2];
    private int _read, _count;

    private RaylibAudioDevice(AudioStream stream) { _stream = stream; }

    public int SampleRate => Rate;

    /// <summary>Opens the sound device, or returns null with the reason.</summary>
    public static RaylibAudioDevice? TryOpen(out string? reason)
    {
        reason = null;
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) { reason = "no sound device could be opened"; return null; }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream)) { reason = "the sound device refused a stream"; return null; }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            reason = "the sound library is missing (" + e.Message + ")";
            return null;
        }
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (_count >= MaxQueuedFrames) { _read = (_read + 1) % (_ring.Length / 2); _count--; }
            int w = (_read + _count) % (_ring.Length / 2);
            _ring[w * 2] = Math.Clamp(stereo[f * 2], -1f, 1f);
            _ring[w * 2 + 1] = Math.Clamp(stereo[f * 2 + 1], -1f, 1f);
            _count++;
        }
    }

    /// <summary>Hands raylib the next buffers it has room for; silence fills a short ring.</summary>
    public unsafe void Pump()
    {
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            int cap = _ring.Length / 2;
            for (int f = 0; f < BufferFrames; f++)
            {
                if (_count > 0)
                {
                    _chunk[f * 2] = _ring[_read * 2]; _chunk[f * 2 + 1] = _ring[_read * 2 + 1];
                    _read = (_read + 1) % cap; _count--;
                }
                else { _chunk[f * 2] = 0; _chunk[f * 2 + 1] = 0; }
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }
}
