/*
 * Computes the factor that turns canvas units into screen pixels. Property setters, enabling and
 * disabling go through Refresh, which calls DriveRoot on the Canvas of the same object; DriveRoot
 * then asks an enabled scaler for ComputeScaleFactor at the current screen size. The rule itself
 * is the static Compute, which works from its arguments alone.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>Sets a root canvas's scale factor: constant, or from the screen size against a reference size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private Vector2 _reference = new(1280f, 720f);
    private ScreenMatchMode _match = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchValue;
    private float _scaleFactor = 1f;

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Refresh(); } }
    public Vector2 referenceResolution { get => _reference; set { _reference = value; Refresh(); } }
    public ScreenMatchMode screenMatchMode { get => _match; set { _match = value; Refresh(); } }
    /// <summary>0 matches the width, 1 the height, between them a weighted mix (on a log scale).</summary>
    public float matchWidthOrHeight { get => _matchValue; set { _matchValue = Math.Clamp(value, 0f, 1f); Refresh(); } }
    /// <summary>The factor in constant-pixel-size mode.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = MathF.Max(0.01f, value); Refresh(); } }
    public float referencePixelsPerUnit = 100f;
    /// <summary>
    /// Used only in constant-physical-size mode. As a plain field it takes effect at the next
    /// DriveRoot, not on assignment.
    /// </summary>
    public float physicalUnitDpi = 96f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
        => Compute(_mode, _reference, _match, _matchValue, _scaleFactor, screenWidth, screenHeight, Screen.dpi, physicalUnitDpi);

    /// <summary>The scale rule on its own, for tests and tools.</summary>
    public static float Compute(ScaleMode mode, Vector2 reference, ScreenMatchMode match, float matchValue, float constant,
        int screenWidth, int screenHeight, float dpi = 96f, float unitDpi = 96f)
    {
        switch (mode)
        {
            case ScaleMode.ConstantPixelSize: return constant;
            case ScaleMode.ConstantPhysicalSize: return dpi / MathF.Max(1f, unitDpi);
        }
        // Sizes below 1 are raised to 1, so the ratios and their logarithms never meet a zero.
        float rw = MathF.Max(1f, reference.X), rh = MathF.Max(1f, reference.Y);
        float sw = MathF.Max(1f, screenWidth), sh = MathF.Max(1f, screenHeight);
        switch (match)
        {
            // The smaller ratio keeps the whole reference area on screen: 1920 by 720 against 1280
            // by 720 gives 1 here and 1.5 with Shrink.
            case ScreenMatchMode.Expand: return MathF.Min(sw / rw, sh / rh);
            case ScreenMatchMode.Shrink: return MathF.Max(sw / rw, sh / rh);
            default:
                // Mixing logarithms lets doubling and halving cancel out: ratios 2 and 0.5 at
                // match 0.5 give 2^0 = 1, where a plain average would give 1.25.
                float lw = MathF.Log2(sw / rw), lh = MathF.Log2(sh / rh);
                return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchValue, 0f, 1f));
        }
    }

    protected internal override void OnEnable() => Refresh();
    /// <summary>
    /// DriveRoot skips a scaler whose enabled is false, so the canvas then keeps its last factor
    /// instead of returning to 1.
    /// </summary>
    protected internal override void OnDisable() => Refresh();

    private void Refresh()
    {
        // Values set before the component is attached are only stored; OnEnable applies them
        // later.
        if (!IsAlive || !IsAttached) return;
        GetComponent<Canvas>()?.DriveRoot();
    }
}
