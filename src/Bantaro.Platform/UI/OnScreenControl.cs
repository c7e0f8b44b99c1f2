using System.Numerics;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>An on-screen control that feeds a control of the virtual gamepad (or another device) by its path.</summary>
public abstract class OnScreenControl : Behaviour
{
    private string _controlPath = "";
    private InputControl? _control;

    /// <summary>The control fed, such as "&lt;Gamepad&gt;/buttonEast"; an unknown path feeds nothing (with a warning).</summary>
    public string controlPath
    {
        get => _controlPath;
        set
        {
            SentDefaultValueToControl();
            _controlPath = value ?? "";
            _control = InputSystem.devices.FindControl(_controlPath);
            if (_control is null && _controlPath.Length > 0) Log.Warning($"{GetType().Name}: no control \"{_controlPath}\".");
        }
    }

    public InputControl? control => _control;

    protected void SendValueToControl(float value)
    {
        if (_control is ButtonControl b) b.SetValue(value, this);
        else if (_control is Vector2Control v) v.SetValue(new Vector2(value, 0), this);
    }

    protected void SendValueToControl(Vector2 value)
    {
        if (_control is Vector2Control v) v.SetValue(value, this);
        else if (_control is ButtonControl b) b.SetValue(value.Length(), this);
    }

    protected void SentDefaultValueToControl()
    {
        if (_control is ButtonControl b) b.SetValue(0f, this);
        else if (_control is Vector2Control v) v.SetValue(Vector2.Zero, this);
    }

    protected internal override void OnDisable() => SentDefaultValueToControl();
}
