/*
 * Checks sound playback through engine sources, and the decoding of WAV and Ogg bytes. The
 * playback tests start an engine, make sources with constant-level clips and move time on by hand
 * with Run or Step, so expected positions are simply frames times step. Just one of them attaches
 * FakeDevice to inspect the mixed samples; the others play without a device. The decoder tests
 * call AudioDecoders directly and need no engine; damaged input is built byte by byte by Wav and
 * Truncated.
 */
using Bantaro.Platform.Audio;
using Bantaro.Platform.Tests.Animation;

namespace Bantaro.Platform.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because state such as
/// AudioListener.pause is static.
/// </summary>
[Collection("Engine")]
public class AudioTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// At 1000 Hz one millisecond is one frame, which keeps the expected sample counts easy to
        /// work out.
        /// </summary>
        public int SampleRate => 1000;
        public readonly List<float> Got = new();
        /// <summary>
        /// The span is valid only during the call, so its samples are copied.
        /// </summary>
        public void Submit(ReadOnlySpan<float> stereo) => Got.AddRange(stereo.ToArray());
    }

    /// <summary>A mono clip of a constant level.</summary>
    private static AudioClip Tone(float seconds, float level = 0.25f, int rate = 1000)
    {
        // The clip is mono, so samples and floats are the same count: 0.5 s at 1000 Hz gives 500.
        var c = AudioClip.Create("tone", (int)(seconds * rate), 1, rate);
        c.SetData(Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 0);
        return c;
    }

    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        // Switched off before the clip is set, so that sound starts only on an explicit Play or
        // PlayOneShot.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Without_a_device_sources_play_stop_and_end_silently_after_one_warning()
    {
        using var t = new TestEngine();
        using var log = TestEngine.CaptureLog();
        var s = Source(Tone(0.5f));
        s.Play();
        s.PlayOneShot(Tone(0.2f));
        Assert.True(s.isPlaying);
        t.Engine.Run(20, 0.02f); // 0.4 s
        Assert.True(s.isPlaying);
        // Ten more frames bring the total to 0.6 s, past the end of the 0.5 s clip.
        t.Engine.Run(10, 0.02f);
        Assert.False(s.isPlaying);
        s.Play(); s.Stop();
        Assert.False(s.isPlaying);
        // Three starts were made, two Play and one PlayOneShot, but the warning comes once.
        Assert.Equal(1, log.Count(LogLevel.Warning, "sound plays silently"));
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_a_loop_keeps_playing()
    {
        using var t = new TestEngine();
        var s = Source(Tone(0.5f));
        s.Play();
        t.Engine.Run(10, 0.02f);
        Assert.Equal(0.2f, s.time, 2);
        s.Play();
        Assert.Equal(0f, s.time);
        s.loop = true;
        t.Engine.Run(60, 0.02f); // 1.2 s of a 0.5 s clip
        Assert.True(s.isPlaying);
        // 1.2 s less two full passes of 0.5 s leaves 0.2 s into the third.
        Assert.Equal(0.2f, s.time, 2);
    }

    [Fact]
    public void One_shots_overlap_and_mix_with_the_volume()
    {
        using var t = new TestEngine();
        using var log = TestEngine.CaptureLog();
        var dev = new FakeDevice();
        t.Engine.System<AudioSystem>().AttachDevice(dev);
        var s = Source();
        s.volume = 0.5f;
        var blip = Tone(1f, 0.25f);
        s.PlayOneShot(blip);
        s.PlayOneShot(blip);
        // Voices are counted as soon as PlayOneShot returns, before the engine takes a step.
        Assert.Equal(2, t.Engine.System<AudioSystem>().VoiceCount);
        t.Engine.Step(0.1f);
        Assert.Equal(200, dev.Got.Count); // 100 stereo frames at 1 kHz
        Assert.All(dev.Got, v => Assert.Equal(0.25f, v, 4)); // two overlapping 0.25 at half volume
        Assert.False(s.isPlaying); // one-shots are not the source's clip
        Assert.Equal(0, log.Count(LogLevel.Warning, "silently"));
    }

    [Fact]
    public void The_global_pause_holds_sources_unless_they_ignore_it()
    {
        using var t = new TestEngine();
        var held = Source(Tone(1f));
        var free = Source(Tone(1f));
        free.ignoreListenerPause = true;
        held.Play(); free.Play();
        AudioListener.pause = true;
        t.Engine.Run(10, 0.02f);
        // Held was started before the pause, yet its position has not moved from 0.
        Assert.Equal(0f, held.time);
        Assert.Equal(0.2f, free.time, 2);
        AudioListener.pause = false;
        t.Engine.Run(5, 0.02f);
        // Only the five frames after the pause count, 5 x 0.02 = 0.1 s; the paused time is not
        // caught up.
        Assert.Equal(0.1f, held.time, 2);
    }

    [Fact]
    public void A_disabled_source_stops_and_a_source_set_to_play_on_awake_starts_when_enabled()
    {
        using var t = new TestEngine();
        var go = new GameObject("Music");
        // The object is inactive while the component is set up, so the clip and loop flag are in
        // place before activation starts the sound. playOnAwake is left at its default here.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Tone(1f);
        s.loop = true;
        go.SetActive(true);
        Assert.True(s.isPlaying);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Disabling must free the voice in the mixer as well as clear isPlaying.
        Assert.Equal(0, t.Engine.System<AudioSystem>().VoiceCount);
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not riff", "JUNKJUNKJUNKJUNK"u8.ToArray() },
        { "no data chunk", Wav(withData: false) },
        { "chunk past the end", Truncated() },
        { "12-bit samples", Wav(bits: 12) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_wav_is_refused_with_a_clear_error(string row, byte[] file)
    {
        // The row name becomes the file name, such as Sounds/no_data_chunk.wav, so the next check
        // proves that the error names the file.
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoders.Decode(file, "Sounds/" + row.Replace(' ', '_') + ".wav"));
        Assert.Contains(row.Replace(' ', '_'), e.Message);
    }

    [Fact]
    public void Wav_and_ogg_decode_or_fail_without_crashing()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioDecoders.Decode(AudioDecoders.EncodeWav16(samples, 2, 22050), "Sounds/click.wav");
        // Six interleaved floats in two channels make 3 samples per channel, and the clip name is
        // the file name without folder or extension.
        Assert.Equal(("click", 2, 22050, 3), (clip.name, clip.channels, clip.frequency, clip.samples));
        var back = new float[6];
        clip.GetData(back, 0);
        // Going through 16 bits rounds the values, so they are compared to three decimals.
        for (int i = 0; i < 6; i++) Assert.Equal(samples[i], back[i], 3);
        // The text starts with the Ogg signature, so the decoder must also fail cleanly beyond the
        // first four bytes.
        Assert.Throws<InvalidDataException>(() => AudioDecoders.Decode("OggS but not really a vorbis stream"u8.ToArray(), "Music/theme.ogg"));
        Assert.Throws<InvalidDataException>(() => AudioDecoders.Decode(new byte[10], "Music/theme.mp3"));
    }

    [Video.FfmpegFact] // ffmpeg makes the real Ogg file
    public void An_ogg_vorbis_file_decodes_to_its_length_and_rate()
    {
        var ffmpeg = Bantaro.Platform.Video.FfmpegDecoder.Locate()!;
        var file = Path.Combine(Path.GetTempPath(), $"bantaro-tone-{Guid.NewGuid():N}.ogg");
        var psi = new System.Diagnostics.ProcessStartInfo(ffmpeg) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=22050:duration=0.5", "-ac", "2", "-c:a", "libvorbis", file })
            psi.ArgumentList.Add(a);
        // Standard error is read to its end before the wait, since ffmpeg could block on a full
        // pipe. If ffmpeg exits with an error, for instance because it lacks the libvorbis
        // encoder, the test ends here without checking anything.
        using (var p = System.Diagnostics.Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); if (p.ExitCode != 0) return; }
        try
        {
            var clip = AudioDecoders.Decode(File.ReadAllBytes(file), file);
            Assert.Equal((2, 22050), (clip.channels, clip.frequency));
            Assert.InRange(clip.length, 0.45f, 0.55f);
            // samples counts per channel, so the stereo buffer needs twice as many floats.
            var data = new float[clip.samples * 2];
            clip.GetData(data, 0);
            Assert.InRange(data.Max(), 0.05f, 1.01f); // a real tone (the generator makes it an eighth of full scale), not silence
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Writes a PCM header for mono at 8000 Hz, where 16000 bytes per second is 8000 x 2. The data
    /// chunk holds 4 zero bytes, two silent 16-bit samples. Each caller spoils one thing: it drops
    /// the data chunk or changes the bit depth.
    /// </summary>
    private static byte[] Wav(bool withData = true, short bits = 16)
    {
        var ms = new MemoryStream(); var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write(bits);
        if (withData) { w.Write("data"u8); w.Write(4); w.Write(0); }
        return ms.ToArray();
    }

    private static byte[] Truncated()
    {
        var b = Wav(withData: false).ToList();
        // The LIST chunk claims 1000 bytes but only 4 follow, so a reader that trusts the size
        // would run past the end.
        b.AddRange("LIST"u8.ToArray()); b.AddRange(BitConverter.GetBytes(1000)); b.AddRange(new byte[4]);
        return b.ToArray();
    }
}
