namespace Bantaro.Platform.Input;

/// <summary>The mouse: position in screen pixels (y up from the bottom), per-frame delta, buttons and wheel.</summary>
public sealed class Mouse : InputDevice
{
    public override string layout => "Mouse";
    public static Mouse current => InputSystem.devices.mouse;

    public Vector2Control position { get; }
    public Vector2Control delta { get; }
    public Vector2Control scroll { get; }
    public ButtonControl leftButton { get; }
    public ButtonControl rightButton { get; }
    public ButtonControl middleButton { get; }

    internal Mouse()
    {
        position = Vector("position", false);
        delta = Vector("delta", false);
        scroll = Vector("scroll", false);
        leftButton = Button("leftButton", "press");
        rightButton = Button("rightButton");
        middleButton = Button("middleButton");
    }
}
