using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Stages;

/// <summary>Binds the button on its object to a method of a component on a scene object, for buttons made in content.</summary>
public class SceneButton : Behaviour
{
    public GameObject? target;
    [MethodName(nameof(target))] public string method = "";

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        button.onClick.AddListener(Call);
    }

    public void Call()
    {
        if (!target) return;
        foreach (var c in target!.GetComponents<Behaviour>())
            if (MethodInvoker.TryInvoke(c, method, null)) return;
        Log.Warning(name + ": no method \"" + method + "\" on " + target.name);
    }
}
