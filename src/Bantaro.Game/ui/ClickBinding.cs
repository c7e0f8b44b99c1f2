using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// Connects the button or toggle on its object to a method of a scene component by name, with one optional
/// argument: the scene's stand-in for handlers chosen in the editor. A toggle passes itself when no argument is given.
/// </summary>
public class ClickBinding : Behaviour
{
    public Component? target;
    public string method = "";
    public GameObject? objectArgument;
    public string stringArgument = "";
    public int intArgument;
    public bool boolArgument;
    public ArgumentKind argument;

    public enum ArgumentKind { None, Object, String, Int, Bool, Toggle }

    protected override void Awake()
    {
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
        if (!MethodInvoker.TryInvoke(target!, method, arg))
            Log.Warning("ClickBinding: " + target!.GetType().Name + " has no method " + method + " for " + gameObject.name + ".");
    }
}
