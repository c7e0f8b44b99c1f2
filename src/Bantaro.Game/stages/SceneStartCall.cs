using System.Collections;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>Calls a method of a component on a scene object a moment after the scene starts, for scenes that open on a screen.</summary>
public class SceneStartCall : Behaviour
{
    public GameObject? target;
    public string method = "";
    /// <summary>Seconds of real time before the call.</summary>
    public float delay = 0.1f;

    public IEnumerator StartRoutine()
    {
        yield return new WaitForSecondsRealtime(delay);
        if (!target) yield break;
        foreach (var c in target!.GetComponents<Behaviour>())
            if (MethodInvoker.TryInvoke(c, method, null)) yield break;
        Log.Warning(name + ": no method \"" + method + "\" on " + target.name);
    }
}
