namespace Bantaro.Platform.Animation;

/// <summary>
/// A call made when a clip's time passes <see cref="time"/> (seconds): the method <see cref="function"/> on the
/// components of the animator's object, given the int, float or string parameter when it takes one.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
}
