using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Desktop.AudioDevice;

/// <summary>
/// Plugs the sound device into each engine the window runs and feeds it once a frame. Opens the device on the
/// first frame; when that fails the engine plays silently with one warning.
/// </summary>
public sealed class AudioDeviceUpdate
{
    private static RaylibAudioDevice? s_device;
    private static bool s_tried;
    private static string? s_reason;

    /// <summary>Before each engine step: the engine has the device (or silence) before anything plays.</summary>
    public void BeforeStep(Engine engine)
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

    /// <summary>After each engine step: streams what the step started or keeps playing to the device.</summary>
    public void AfterStep() => s_device?.Pump();
}
