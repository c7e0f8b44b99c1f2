using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// Connects the button or toggle on its object to a method of a scene component by name, with one optional
/// argument: the scene's stand-in for handlers chosen in the editor. A toggle passes itself when no argument is given.
/// Stage content made with the level generators names it by its former name, SceneButton (a button, no argument).
/// </summary>
[ContentAlias("SceneButton")]
public class ClickBinding : Behaviour
{
    /// <summary>The object whose first component with the named method (or the object itself) is called.</summary>
    public GameObject? target;
    [MethodName(nameof(target), ObjectMethods = true)] public string method = "";
    public GameObject? objectArgument;
    public string stringArgument = "";
    public int intArgument;
    public bool boolArgument;
    public ArgumentKind argument;

    public enum ArgumentKind { None, Object, String, Int, Bool, Toggle }

    private bool bound;

    protected override void Awake() => Bind();

    /// <summary>
    /// Connects every binding of the loaded scenes, also those on objects that start hidden (a hidden object
    /// gets no creation callback, yet its toggle can be flipped from code).
    /// </summary>
    public static void BindAll()
    {
        foreach (var b in FindObjectsOfType<ClickBinding>(true)) b.Bind();
    }

    public void Bind()
    {
        if (bound) return;
        bound = true;
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(Fire);
        else if (GetComponent<Toggle>() is { } toggle) toggle.onValueChanged.AddListener(_ => Fire());
    }

    public void Fire()
    {
        if (!target || string.IsNullOrEmpty(method)) return;
        object? arg = argument switch
        {
            ArgumentKind.Object => objectArgument,
            ArgumentKind.String => stringArgument,
            ArgumentKind.Int => intArgument,
            ArgumentKind.Bool => boolArgument,
            ArgumentKind.Toggle => GetComponent<Toggle>(),
            _ => null,
        };
        foreach (var c in target!.GetComponents<Component>())
            if (c.GetType().GetMethods().Any(m => m.Name == method) && MethodInvoker.TryInvoke(c, method, arg)) return;
        if (MethodInvoker.TryInvoke(target, method, arg)) return;
        Log.Warning("ClickBinding: " + target.name + " has no method " + method + " for " + gameObject.name + ".");
    }
}
