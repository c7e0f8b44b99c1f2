using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Game.UI;

/// <summary>A stage's music and button sounds, played through the shared player when the preferences allow.</summary>
public class AudioPlayer : Behaviour
{
    public AudioClip? bgmClip;

    protected override void Start()
    {
        var player = AudioManager.instance;
        if (!player) return;
        if (ButtonStart.MusicOn) player!.PlayMusic(bgmClip);
        else player!.StopMusic();
    }

    public void PlaySFX(AudioClip? SFXClip)
    {
        if (ButtonStart.SfxOn && AudioManager.instance) AudioManager.instance!.PlaySFX(SFXClip);
    }
}
