/*
 * Draws an eye out of short strokes and crosses it out while the linked field masks its text.
 * Update polls the field's input type and requests a new mesh when it changes, so code that
 * toggles the field need not tell the icon. OnPopulateMesh reads the field again when it draws.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Online;

/// <summary>The password field's eye: open while the password is readable, crossed out while it is masked.</summary>
public class PasswordEyeIcon : MaskableGraphic
{
    public InputField? field;
    public bool hidden;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!field) return;
        // Masking on each enable means a password left readable is hidden again when the icon
        // comes back.
        field!.inputType = InputField.InputType.Password;
        field.ForceLabelUpdate();
    }

    protected override void Update()
    {
        bool masked = field && field!.inputType == InputField.InputType.Password;
        if (masked != hidden) { hidden = masked; SetVerticesDirty(); }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = GetPixelAdjustedRect();
        float cx = rect.center.X, cy = rect.center.Y;
        // Sizes follow the shorter side: a 40 by 30 rect gives r = 12.6, where 0.11 * r is about
        // 1.39, so the 1.7 minimum keeps the line visible.
        float r = 0.42f * MathF.Min(rect.width, rect.height);
        float w = MathF.Max(0.11f * r, 1.7f);
        for (int i = 0; i < 32; i++)
        {
            float t0 = i / 32f, t1 = (i + 1) / 32f;
            // The sine is 0 at both ends and peaks at 0.55 * r in the middle, so the upper lid and
            // its mirrored lower one meet at the corners.
            float Lid(float t) => 0.55f * r * MathF.Sin(MathF.PI * t);
            MeshShapes.Stroke(vh, new Vector2(cx + r * (2 * t0 - 1), cy + Lid(t0)), new Vector2(cx + r * (2 * t1 - 1), cy + Lid(t1)), w, color);
            MeshShapes.Stroke(vh, new Vector2(cx + r * (2 * t0 - 1), cy - Lid(t0)), new Vector2(cx + r * (2 * t1 - 1), cy - Lid(t1)), w, color);
            MeshShapes.Stroke(vh, new Vector2(cx + 0.26f * r * MathF.Cos(2 * MathF.PI * t0), cy + 0.26f * r * MathF.Sin(2 * MathF.PI * t0)),
                new Vector2(cx + 0.26f * r * MathF.Cos(2 * MathF.PI * t1), cy + 0.26f * r * MathF.Sin(2 * MathF.PI * t1)), w, color);
        }
        if (field && field!.inputType == InputField.InputType.Password)
            MeshShapes.Stroke(vh, new Vector2(cx - 0.85f * r, cy + 0.85f * r), new Vector2(cx + 0.85f * r, cy - 0.85f * r), 1.25f * w, color);
    }
}
