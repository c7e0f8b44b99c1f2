using System.Numerics;

namespace Bantaro.Platform.Audio;

/// <summary>
/// Plays a clip: from the start with <see cref="Play"/>, looping or once, at a volume; one-shots overlap
/// whatever it plays. Playback runs in real time (the time scale does not slow it) and stands still while
/// <see cref="AudioListener.pause"/> is set, unless the source ignores that pause.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public bool ignoreListenerPause;
    /// <summary>Kept for content; sound here is not placed in space.</summary>
    public float spatialBlend;

    internal AudioSystem.Voice? main;
    internal bool paused;

    /// <summary>The clip started with <see cref="Play"/> is sounding (one-shots do not count).</summary>
    public bool isPlaying => main is { finished: false } && !paused;

    /// <summary>Seconds into the playing clip.</summary>
    public float time
    {
        get => main is { } v && v.clip.frequency > 0 ? (float)(v.position / v.clip.frequency) : 0f;
        set { if (main is { } v) v.position = Math.Clamp(value, 0f, v.clip.length) * (double)v.clip.frequency; }
    }

    protected internal override void OnEnable() { if (playOnAwake && clip is not null) Play(); }
    protected internal override void OnDisable() => StopAll();
    protected internal override void OnDestroy() => StopAll();

    /// <summary>Plays the clip from the start (also when it was already playing).</summary>
    public void Play()
    {
        var sys = Engine.Current.System<AudioSystem>();
        if (main is not null) sys.Remove(main);
        main = null;
        paused = false;
        if (clip is null) return;
        main = sys.Start(this, clip, 1f, oneShot: false);
    }

    public void Stop()
    {
        if (main is not null) Engine.Current.FindSystem<AudioSystem>()?.Remove(main);
        main = null;
        paused = false;
    }

    public void Pause() { if (main is not null) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever the source plays, at its volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Engine.Current.System<AudioSystem>().Start(this, oneShot, volumeScale, oneShot: true);
    }

    /// <summary>Plays a clip once without a source object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        Engine.Current.System<AudioSystem>().Start(null, clip, volume, oneShot: true);
    }

    private void StopAll()
    {
        Engine.Current.FindSystem<AudioSystem>()?.RemoveAll(this);
        main = null;
        paused = false;
    }
}
