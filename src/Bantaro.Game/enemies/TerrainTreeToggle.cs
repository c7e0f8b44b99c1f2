using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Thins the scene's fog while enabled (and would stop terrain trees and foliage from drawing: the stages are
/// built from shapes and have no terrain, so only the fog changes).
/// </summary>
public class TerrainTreeToggle : Behaviour
{
    public const float EnabledFogDensity = 0.0001f;
    public const float DisabledFogDensity = 0.0005f;

    protected override void OnEnable() => RenderSettings.fogDensity = EnabledFogDensity;

    protected override void OnDisable() => RenderSettings.fogDensity = DisabledFogDensity;
}
