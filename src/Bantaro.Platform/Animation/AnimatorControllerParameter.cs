namespace Bantaro.Platform.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter of a controller as content writes it: a name, a kind ("Float", "Int", "Bool", "Trigger") and a default.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    /// <summary>"Float", "Int", "Bool" or "Trigger".</summary>
    public string type = "Float";
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    internal AnimatorControllerParameterType kind;
}
