using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

/// <summary>Hides its object's renderer at start (markers that only matter in the editor).</summary>
public class DisableRenderer : Behaviour
{
    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r) r!.enabled = false;
    }
}
