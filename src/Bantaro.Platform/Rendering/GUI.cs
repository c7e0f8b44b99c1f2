using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// Immediate-mode drawing over the frame: labels given during a frame (from an OnGUI method of a component, or
/// from any callback) are drawn once, on top, in window pixels from the top left.
/// </summary>
public static class GUI
{
    /// <summary>One label of the current frame.</summary>
    public readonly record struct LabelCommand(Rect position, string text, int fontSize, TextAnchor alignment, Color color);

    public static Color color { get => Engine.Current.System<RenderWorld>().guiColor; set => Engine.Current.System<RenderWorld>().guiColor = value; }

    public static void Label(Rect position, string text) => Label(position, text, new GUIStyle());

    public static void Label(Rect position, string text, GUIStyle style)
    {
        var w = Engine.Current.System<RenderWorld>();
        w.labels.Add(new LabelCommand(position, text ?? "", style.fontSize, style.alignment, style.normal.textColor * w.guiColor));
    }

    /// <summary>The labels given so far this frame, in order.</summary>
    public static IReadOnlyList<LabelCommand> Labels => Engine.Current.System<RenderWorld>().labels;
}
