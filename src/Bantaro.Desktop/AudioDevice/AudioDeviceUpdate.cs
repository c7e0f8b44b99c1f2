using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Desktop.AudioDevice;

/// <summary>
/// Plugs the sound device into each engine the window runs and feeds it once a frame. Opens the device on the
/// first frame; when that fails the engine plays silently with one warning.
/// </summary>
public sealed class AudioDevicePass : IDrawPass, IFramePoll
{
    public int Order => -100;

    private static RaylibAudioDevice? s_device;
    private static bool s_tried;
    private static string? s_reason;

    public void BeforeStep(Engine engine, int width, int height)
    {
        if (!s_tried)
        {
            s_tried = true;
            s_device = RaylibAudioDevice.TryOpen(out s_reason);
        }
        var audio = engine.System<AudioSystem>();
        if (s_device is not null) { if (audio.Device is null) audio.AttachDevice(s_device); }
        else audio.UseSilence(s_reason ?? "no sound device");
    }

    public void Draw(Engine engine, int width, int height) => s_device?.Pump();
}
