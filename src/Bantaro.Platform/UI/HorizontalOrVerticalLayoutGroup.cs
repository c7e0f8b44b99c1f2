/*
 * Stacks children along a main axis chosen by the subclass and measures the room they need. Total
 * answers size queries, adding sizes along the main axis and taking the largest across it. Arrange
 * starts from the preferred sizes, gives spare room to the children, to equal slots or to the
 * alignment, then walks along placing each child. Both rely on ChildSize, which asks the child's
 * layout for a size the group controls and otherwise reads its rectangle.
 */
namespace Bantaro.Platform.UI;

/// <summary>Lays children out in a row or a column, with spacing, padding, alignment and optional size control.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool childScaleWidth, childScaleHeight;
    public bool reverseArrangement;

    /// <summary>
    /// Must be 0 for horizontal or 1 for vertical, as Arrange takes 1 minus it for the cross axis.
    /// </summary>
    protected abstract int MainAxis { get; }

    public override float GetTotalMin(int axis) => Total(axis, false);
    public override float GetTotalPreferred(int axis) => Total(axis, true);

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildSize(RectTransform c, int axis, bool preferred)
    {
        // A size the group does not control is the child's present one, so its minimum and
        // preferred sizes come out equal.
        if (!Controls(axis)) return axis == 0 ? c.rect.width : c.rect.height;
        return preferred ? LayoutUtility.GetPreferredSize(c, axis) : LayoutUtility.GetMinSize(c, axis);
    }

    private float Total(int axis, bool preferred)
    {
        var kids = Children();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (axis == MainAxis)
        {
            float sum = 0f;
            foreach (var c in kids) sum += ChildSize(c, axis, preferred);
            // The Max stops an empty group from counting -1 gaps; it reports its padding alone.
            return sum + spacing * Math.Max(0, kids.Count - 1) + pad;
        }
        float max = 0f;
        foreach (var c in kids) max = MathF.Max(max, ChildSize(c, axis, preferred));
        return max + pad;
    }

    internal override void Arrange()
    {
        var kids = Children();
        if (reverseArrangement) kids.Reverse();
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float innerCross = (cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        var sizes = new float[kids.Count];
        float total = 0f, flexTotal = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = ChildSize(kids[i], main, true);
            total += sizes[i];
            float flex = Controls(main) ? LayoutUtility.GetFlexibleSize(kids[i], main) : 0f;
            // Forced expansion gives each child a weight of at least 1, so children with no
            // flexible size share the spare room as well.
            if (Expands(main)) flex = MathF.Max(flex, 1f);
            flexTotal += flex;
        }
        total += spacing * Math.Max(0, kids.Count - 1);
        // Negative when the children overflow. Nothing is shrunk then: they start at the padding
        // and run past the far end.
        float leftover = innerMain - total;
        if (leftover > 0 && flexTotal > 0 && Controls(main))
        {
            for (int i = 0; i < kids.Count; i++)
            {
                // Must weigh children exactly as the loop that built flexTotal, or the shares will
                // not add up to the leftover. With 300 spare, weights 1 and 2 get 100 and 200.
                float flex = MathF.Max(LayoutUtility.GetFlexibleSize(kids[i], main), Expands(main) ? 1f : 0f);
                sizes[i] += leftover * flex / flexTotal;
            }
            // The sizes have absorbed the spare room, so none is left for slots or alignment.
            leftover = 0;
        }
        float pos = (main == 0 ? padding.left : padding.top);
        // Expanding children that keep their own size each get an equal slot and sit in it by the alignment.
        float extra = 0f;
        if (leftover > 0)
        {
            // With 60 spare and 3 children, each slot is 20 longer than its child.
            if (Expands(main) && !Controls(main) && kids.Count > 0) extra = leftover / kids.Count;
            else pos += leftover * AlignmentOnAxis(main);
        }
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            // A controlled child fills the cross axis if it expands or is flexible, and otherwise
            // takes its preferred size up to the inner size. An uncontrolled one keeps its size,
            // even if larger.
            float crossSize = Controls(cross)
                ? (Expands(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0 ? innerCross : MathF.Min(innerCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.rect.width : c.rect.height);
            float crossPos = (cross == 0 ? padding.left : padding.top) + (innerCross - crossSize) * AlignmentOnAxis(cross);
            float mainSize = Controls(main) ? sizes[i] : (main == 0 ? c.rect.width : c.rect.height);
            float at = pos + extra * AlignmentOnAxis(main);
            if (main == 0) Place(c, at, crossPos, mainSize, crossSize);
            else Place(c, crossPos, at, crossSize, mainSize);
            // Advances from the slot's start, not from the aligned position, so the shift within
            // one slot does not push the next child.
            pos += mainSize + extra + spacing;
        }
    }
}
