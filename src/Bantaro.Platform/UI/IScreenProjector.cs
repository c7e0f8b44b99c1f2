using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>
/// What the UI needs of a camera: world points to screen pixels (x right, y up from the bottom, z the depth in
/// front of the camera) and screen pixels to a ray. The rendering layer's camera provides it.
/// </summary>
public interface IScreenProjector
{
    Vector3 WorldToScreenPoint(Vector3 world);
    /// <summary>Origin and unit direction of the ray through a screen point.</summary>
    (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen);
}
