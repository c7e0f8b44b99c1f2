/*
 * Keeps a list of voices that AudioSource starts and removes, and moves them on in EndFrame. With
 * a device, Advance turns elapsed time into a whole number of stereo frames, lets Mix add each
 * voice that is not held into one shared buffer, and submits that buffer once. Without one,
 * positions move by time alone, so clips still end and loop. A voice that leaves through removal
 * or by ending is marked finished, which is how its source learns that it stopped.
 */
namespace Bantaro.Platform.Audio;

/// <summary>
/// Every sounding clip, advanced once a frame by real time and mixed to the sound device when there is one.
/// Without a device the same state runs silently, after one warning.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    internal sealed class Voice
    {
        public required AudioClip clip;
        public AudioSource? source;
        /// <summary>
        /// Measured in clip frames, not seconds or single samples; the fraction matters because
        /// pitch and rate conversion land between frames.
        /// </summary>
        public double position;
        public float gain;
        public bool oneShot, finished;
    }

    private readonly List<Voice> _voices = new();
    private float[] _mix = Array.Empty<float>();
    private double _frameDebt;
    private bool _warned;
    internal bool paused;
    internal float masterVolume = 1f;

    /// <summary>The device sound goes to; null plays silently.</summary>
    public IAudioDevice? Device { get; private set; }

    /// <summary>Voices sounding now (main clips and one-shots).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// The carried fraction of a frame was counted at the old device's rate, so it is dropped.
    /// </summary>
    public void AttachDevice(IAudioDevice? device) { Device = device; _frameDebt = 0; }

    /// <summary>Marks the run as silent, with the one warning, when the device could not be opened.</summary>
    public void UseSilence(string reason)
    {
        Device = null;
        if (_warned) return;
        _warned = true;
        Log.Warning($"Audio: {reason}; sound plays silently.");
    }

    internal Voice Start(AudioSource? source, AudioClip clip, float gain, bool oneShot)
    {
        if (Device is null) UseSilence("no sound device");
        var v = new Voice { clip = clip, source = source, gain = gain, oneShot = oneShot };
        _voices.Add(v);
        return v;
    }

    internal void Remove(Voice v) { v.finished = true; _voices.Remove(v); }

    internal void RemoveAll(AudioSource s)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].source, s)) { _voices[i].finished = true; _voices.RemoveAt(i); }
    }

    public override void EndFrame() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves every voice on by a stretch of real time, mixing it to the device.</summary>
    internal void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        var device = Device;
        int frames = 0;
        if (device is not null)
        {
            // The fraction of a frame is carried over, or sound would fall behind real time: 484.8
            // frames submits 484 now and leaves 0.8 for the next call.
            _frameDebt += seconds * device.SampleRate;
            frames = (int)_frameDebt;
            _frameDebt -= frames;
            if (_mix.Length < frames * 2) _mix = new float[frames * 2];
            Array.Clear(_mix, 0, frames * 2);
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var src = v.source;
            if (src is not null && !src.IsAlive) { v.finished = true; _voices.RemoveAt(i); continue; }
            // Held voices keep their position and resume there. A voice without a source always
            // obeys the global pause, having no flag to ignore it.
            bool held = src is not null && (src.paused || (paused && !src.ignoreListenerPause));
            if (paused && src is null) held = true;
            if (held) continue;
            // The lower limit keeps the step positive, so a voice moves forward even at zero or
            // negative pitch.
            float pitch = src is null ? 1f : Math.Clamp(src.pitch, 0.05f, 4f);
            bool looping = !v.oneShot && src is not null && src.loop;
            if (device is not null && frames > 0)
            {
                float gain = v.gain * masterVolume * (src is null ? 1f : (src.mute ? 0f : Math.Clamp(src.volume, 0f, 1f)));
                Mix(v, frames, device.SampleRate, pitch, gain, looping);
            }
            else v.position += seconds * v.clip.frequency * pitch;
            int len = v.clip.samples;
            if (v.position >= len)
            {
                // The remainder keeps the overshoot, so loops stay in time: position 1003 in a
                // 1000-frame clip becomes 3. An empty clip ends even when looping.
                if (looping && len > 0) v.position %= len;
                else { v.finished = true; _voices.RemoveAt(i); }
            }
        }
        if (device is not null && frames > 0) device.Submit(_mix.AsSpan(0, frames * 2));
    }

    private void Mix(Voice v, int frames, int rate, float pitch, float gain, bool looping)
    {
        var data = v.clip.Data;
        int ch = v.clip.channels, len = v.clip.samples;
        if (len == 0) { v.position = 1; return; }
        // Clip frames per output frame: a 22050 Hz clip on a 44100 Hz device at pitch 1 steps by
        // 0.5.
        double step = v.clip.frequency / (double)rate * pitch;
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!looping) break;
                pos %= len;
            }
            int i0 = (int)pos;
            // The last frame blends towards the first when looping, which avoids a click at the
            // seam, and otherwise towards itself, so nothing past the end is read.
            int i1 = i0 + 1 < len ? i0 + 1 : (looping ? 0 : i0);
            float k = (float)(pos - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * k;
            // Mono goes to both sides; beyond two channels, only the first two are heard.
            float r = ch > 1 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * k : l;
            _mix[f * 2] += l * gain;
            _mix[f * 2 + 1] += r * gain;
            pos += step;
        }
        v.position = pos;
    }

    public override void Shutdown() { _voices.Clear(); Device = null; }
}
