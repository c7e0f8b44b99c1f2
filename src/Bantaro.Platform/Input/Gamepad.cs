/*
 * Builds the pad's controls once, in the constructor, and registers each under the names that
 * binding paths use. The InputDevice helpers create a control, store it under its name and aliases
 * and return it for the property, so a path lookup and a property give the same object. The shared
 * instance comes from InputSystem.devices, which creates the devices on first use.
 */
namespace Bantaro.Platform.Input;

/// <summary>
/// The gamepad the actions read. It is virtual: on-screen sticks and buttons, the keyboard (desktop) and a
/// real pad where one is connected all feed the same controls.
/// </summary>
public sealed class Gamepad : InputDevice
{
    public override string layout => "Gamepad";
    public static Gamepad current => InputSystem.devices.gamepad;

    public Vector2Control leftStick { get; }
    public Vector2Control rightStick { get; }
    public Vector2Control dpad { get; }
    public ButtonControl buttonSouth { get; }
    public ButtonControl buttonEast { get; }
    public ButtonControl buttonWest { get; }
    public ButtonControl buttonNorth { get; }
    public ButtonControl leftShoulder { get; }
    public ButtonControl rightShoulder { get; }
    public ButtonControl leftTrigger { get; }
    public ButtonControl rightTrigger { get; }
    public ButtonControl startButton { get; }
    public ButtonControl selectButton { get; }
    public ButtonControl leftStickButton { get; }
    public ButtonControl rightStickButton { get; }

    internal Gamepad()
    {
        leftStick = Vector("leftStick", true);
        rightStick = Vector("rightStick", true);
        dpad = Vector("dpad", true);
        // Names after the first are aliases: buttonSouth, a and cross all look up this one
        // control.
        buttonSouth = Button("buttonSouth", "a", "cross");
        buttonEast = Button("buttonEast", "b", "circle");
        buttonWest = Button("buttonWest", "x", "square");
        buttonNorth = Button("buttonNorth", "y", "triangle");
        leftShoulder = Button("leftShoulder");
        rightShoulder = Button("rightShoulder");
        leftTrigger = Button("leftTrigger");
        rightTrigger = Button("rightTrigger");
        // The path name differs from the property here: a binding asks for start, not startButton.
        startButton = Button("start");
        selectButton = Button("select");
        leftStickButton = Button("leftStickPress");
        rightStickButton = Button("rightStickPress");
    }
}
