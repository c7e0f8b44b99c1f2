namespace Bantaro.Platform.Audio;

/// <summary>Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.</summary>
public sealed class AudioClip : Asset
{
    private float[] _data;

    private AudioClip(string name, int frames, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's sample rate is 1,000 to 384,000.");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        _data = new float[Math.Max(0, frames) * channels];
    }

    /// <summary>A silent clip of a number of sample frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
        => new(name, lengthSamples, channels, frequency);

    internal static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        var c = new AudioClip(name, 0, channels, frequency) { _data = interleaved };
        return c;
    }

    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _data.Length / channels;
    public float length => samples / (float)frequency;
    public bool loadInBackground => false;

    internal ReadOnlySpan<float> Data => _data;

    /// <summary>Copies samples in from a frame offset; returns false when they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length) return false;
        Array.Copy(data, 0, _data, start, data.Length);
        return true;
    }

    public bool GetData(float[] data, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }
}
