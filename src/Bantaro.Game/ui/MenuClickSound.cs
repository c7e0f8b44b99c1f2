using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>Gives every button and toggle under its object the menus' click, played when sound effects are on.</summary>
public class MenuClickSound : Behaviour
{
    public AudioClip? click;

    protected override void Start()
    {
        foreach (var b in GetComponentsInChildren<Button>(true)) b.onClick.AddListener(Play);
        foreach (var t in GetComponentsInChildren<Toggle>(true)) t.onValueChanged.AddListener(on => { if (on) Play(); });
    }

    private void Play()
    {
        if (ButtonStart.SfxOn && AudioManager.instance) AudioManager.instance!.PlaySFX(click);
    }
}
