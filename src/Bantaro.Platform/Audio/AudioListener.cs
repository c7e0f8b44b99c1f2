namespace Bantaro.Platform.Audio;

/// <summary>The ears of the scene, and the global audio controls: a pause of all sound and a master volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Holds every source that does not ignore the pause (the payment window sets it; returning to the menus clears it).</summary>
    public static bool pause
    {
        get => Engine.Current.System<AudioSystem>().paused;
        set => Engine.Current.System<AudioSystem>().paused = value;
    }

    public static float volume
    {
        get => Engine.Current.System<AudioSystem>().masterVolume;
        set => Engine.Current.System<AudioSystem>().masterVolume = Math.Clamp(value, 0f, 1f);
    }
}
