using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>The touch screen. On desktop the mouse is its primary touch: position and left-button press.</summary>
public sealed class Touchscreen : InputDevice
{
    public const int MaxTouches = 10;
    public override string layout => "Touchscreen";
    public static Touchscreen current => InputSystem.devices.touchscreen;

    public Vector2Control position { get; }
    public ButtonControl press { get; }
    private readonly Vector2[] _touchPos = new Vector2[MaxTouches];
    private readonly bool[] _touchDown = new bool[MaxTouches];
    private readonly Vector2[] _committedPos = new Vector2[MaxTouches];
    private readonly bool[] _committedDown = new bool[MaxTouches];
    // A touch that went down and up again between two polls still shows down for one poll, where it went down.
    private readonly bool[] _downSincePoll = new bool[MaxTouches];
    private readonly Vector2[] _downAt = new Vector2[MaxTouches];

    internal Touchscreen()
    {
        position = Vector("position", false, "primaryTouch/position");
        press = Button("press", "primaryTouch/press", "primaryTouch/tap");
    }

    /// <summary>Sets a touch (id 0 is the primary touch, which also drives position and press).</summary>
    public void SetTouch(int id, Vector2 screenPosition, bool down)
    {
        if ((uint)id >= MaxTouches) return;
        if (down && !_touchDown[id] && !_committedDown[id]) { _downSincePoll[id] = true; _downAt[id] = screenPosition; }
        _touchPos[id] = screenPosition; _touchDown[id] = down;
        if (id == 0) { position.SetValue(screenPosition); press.SetPressed(down); }
    }

    internal void CommitTouches()
    {
        Array.Copy(_touchPos, _committedPos, MaxTouches);
        Array.Copy(_touchDown, _committedDown, MaxTouches);
        for (int i = 0; i < MaxTouches; i++)
        {
            if (_downSincePoll[i] && !_touchDown[i])
            {
                _committedDown[i] = true;
                _committedPos[i] = _downAt[i];
            }
            _downSincePoll[i] = false;
        }
    }

    /// <summary>Touches down this frame, with their ids and positions.</summary>
    public IEnumerable<(int id, Vector2 position)> activeTouches
    {
        get { for (int i = 0; i < MaxTouches; i++) if (_committedDown[i]) yield return (i, _committedPos[i]); }
    }

    public bool IsTouchDown(int id) => (uint)id < MaxTouches && _committedDown[id];
    public Vector2 TouchPosition(int id) => (uint)id < MaxTouches ? _committedPos[id] : default;
}
