/*
 * Shows one stat string, looking up the label among the row's children, inactive ones included,
 * when none was assigned, and restyling it on each call.
 */
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>One row of a stats list.</summary>
public class Itemstats : Behaviour
{
    public Text? text;

    public void settext(string stat)
    {
        transform.localScale = System.Numerics.Vector3.One;
        text ??= GetComponentInChildren<Text>(true);
        if (!text) return;
        // Only a label on a child object is stretched over the row; one on the row itself keeps
        // the row's placement.
        if (text!.transform != transform) UiBuild.Place(text.transform, 0, 0, 1, 1);
        var t = UiBuild.LineLabel(text.rectTransform, stat, 20, 12, new Color(0.96f, 0.93f, 0.83f, 1f), TextAlignment.Left);
        t.text = stat;
    }
}
