using Bantaro.Platform.Rendering;
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>A graphic under a screen point: what was hit, where, and in which canvas order.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Camera? eventCamera;
    public Vector2 screenPosition;
    public int sortingOrder;
    /// <summary>Draw position in its canvas: higher is nearer the viewer.</summary>
    public int depth;
    public bool isValid => gameObject is not null && gameObject.IsAlive;
    public void Clear() => this = default;
}
