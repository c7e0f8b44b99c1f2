namespace Bantaro.Platform.Audio;

/// <summary>Where mixed sound goes: interleaved stereo float samples at the device's rate, handed over once a frame.</summary>
public interface IAudioDevice
{
    int SampleRate { get; }
    /// <summary>Queues the next stretch of sound; called on the main thread.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}
