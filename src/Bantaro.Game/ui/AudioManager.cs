using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Game.UI;

/// <summary>The one music player of the run: a music source and a sound-effect source, kept across scenes.</summary>
public class AudioManager : Behaviour
{
    [ClearOnReset] public static AudioManager? instance;

    public AudioSource? MusicSource;
    public AudioSource? SFXSource;

    protected override void Awake()
    {
        if (instance) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void PlayMusic(AudioClip? clip)
    {
        if (!MusicSource) return;
        MusicSource!.clip = clip;
        MusicSource.Stop();
        if (clip is not null) MusicSource.Play();
    }

    public void StopMusic() { if (MusicSource) MusicSource!.Stop(); }

    public void PlaySFX(AudioClip? clip) { if (SFXSource && clip is not null) SFXSource!.PlayOneShot(clip); }
}
