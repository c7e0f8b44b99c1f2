using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests;

/// <summary>
/// Presses a widget as a player does: at the middle of its rectangle on screen, as a touch down and up over
/// frames. The press fails the test when no player could make it: the widget hidden, not laid out, off screen,
/// or covered at that point by another widget that would take the press.
/// </summary>
internal static class Pointer
{
    private static readonly List<RaycastResult> Hits = new();

    public static void Press(Component? widget) => Press((widget ?? throw new ArgumentNullException(nameof(widget), "no widget to press")).gameObject);

    public static void Press(GameObject widget)
    {
        var engine = Engine.Current;
        Assert.True(widget.activeInHierarchy, $"'{widget.name}' is hidden, so a player cannot press it");
        engine.Run(1);
        var at = Where(widget);
        var ui = engine.System<UISystem>();
        ui.RaycastAll(at, Hits);
        var target = Hits.Count > 0 ? ExecuteEvents.GetEventHandler<IPointerClickHandler>(Hits[0].gameObject) : null;
        if (target != widget)
        {
            string what = Hits.Count == 0 ? "nothing hittable" : $"'{Path(Hits[0].gameObject!)}'" + (target is null ? " (which takes no press)" : $" (pressing '{Path(target)}')");
            Assert.Fail($"'{Path(widget)}' cannot be pressed at its middle {at}: the pointer there meets {what}");
        }
        var touch = Touchscreen.current;
        touch.SetTouch(0, at, false);
        engine.Run(1);
        touch.SetTouch(0, at, true);
        engine.Run(2);
        touch.SetTouch(0, at, false);
        engine.Run(2);
    }

    // The middle of the widget's laid-out rectangle in screen pixels; fails when it has no area or lies off screen.
    private static Vector2 Where(GameObject widget)
    {
        Assert.True(widget.transform is RectTransform, $"'{widget.name}' is not a screen widget");
        var rt = (RectTransform)widget.transform;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var at = RectTransformUtility.WorldToScreenPoint(null, (c[0] + c[2]) / 2);
        Assert.True(MathF.Abs(c[2].X - c[0].X) >= 1 && MathF.Abs(c[2].Y - c[0].Y) >= 1, $"'{Path(widget)}' has no area on screen (not laid out)");
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X <= Screen.width && at.Y <= Screen.height, $"'{Path(widget)}' lies off screen at {at}");
        return at;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
