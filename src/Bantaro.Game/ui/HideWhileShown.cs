using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>Hides the listed objects while its own object is shown (a screen that lets the 3D view through).</summary>
public class HideWhileShown : Behaviour
{
    public List<GameObject> targets = new();
    private readonly List<GameObject> hidden = new();

    protected override void OnEnable()
    {
        foreach (var t in targets) if (t && t.activeSelf) { t.SetActive(false); hidden.Add(t); }
    }

    protected override void OnDisable()
    {
        foreach (var t in hidden) if (t) t.SetActive(true);
        hidden.Clear();
    }
}
