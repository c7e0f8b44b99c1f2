using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

/// <summary>Keeps a world-space label facing the way the main camera looks.</summary>
public class UIBillboarding : Behaviour
{
    private Camera? _camera;

    protected override void Start() => _camera = Camera.main;

    protected override void Update()
    {
        if (_camera) transform.forward = _camera!.transform.forward;
    }
}
