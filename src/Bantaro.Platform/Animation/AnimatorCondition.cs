namespace Bantaro.Platform.Animation;

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One condition of a transition: a parameter, a mode ("If", "IfNot", "Greater", "Less", "Equals", "NotEqual") and a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public string mode = "If";
    public float threshold;

    internal AnimatorConditionMode kind;
    internal int index;
}
