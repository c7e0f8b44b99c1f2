/*
 * Places children in a grid of equal cells and reports the size that grid needs. Grid derives
 * columns and rows from the child count, the constraint and the current rectangle;
 * GetTotalPreferred turns them into a size and Arrange into positions, so both use the same shape.
 * Arrange numbers the cells along the start axis, mirrors them for the start corner and hands each
 * child to Place.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>Lays children out in cells of one size, filling rows (or columns) with an optional fixed count.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private (int cols, int rows) Grid(int n, float width, float height)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                // Rounds up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. A count below 1 is
                // taken as 1.
                cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // A row has one gap fewer than it has cells, so one spacing is added to the
                    // room before dividing. Without padding, width 320 with cells of 100 and
                    // spacing 10 gives 330 / 110 = 3; the 0.001 keeps rounding error from losing a
                    // column that fits exactly.
                    cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    // Without this cap, 2 children with room for 5 would be aligned as though
                    // three empty cells stood beside them.
                    cols = Math.Min(cols, n); rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, n); cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    /// <summary>
    /// Cells do not shrink, so the minimum is the preferred size.
    /// </summary>
    public override float GetTotalMin(int axis) => GetTotalPreferred(axis);

    public override float GetTotalPreferred(int axis)
    {
        int n = Children().Count;
        var r = rectTransform.rect;
        var (cols, rows) = Grid(n, r.width, r.height);
        if (axis == 0) return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange()
    {
        var kids = Children();
        var r = rectTransform.rect;
        var (cols, rows) = Grid(kids.Count, r.width, r.height);
        if (cols == 0) return;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X, usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float startX = padding.left + (r.width - padding.horizontal - usedW) * AlignmentOnAxis(0);
        float startY = padding.top + (r.height - padding.vertical - usedH) * AlignmentOnAxis(1);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // With 3 columns, child 4 lands in column 1 of row 1.
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            // Mirrors over the full column count, so an incomplete last row starts from the right
            // edge of the grid too.
            if (startCorner is Corner.UpperRight or Corner.LowerRight) cx = cols - 1 - cx;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) cy = rows - 1 - cy;
            Place(kids[i], startX + cx * (cellSize.X + spacing.X), startY + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
