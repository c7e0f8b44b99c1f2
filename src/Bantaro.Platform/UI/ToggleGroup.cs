/*
 * Tracks the registered toggles and, when one turns on, switches the others off through their own
 * setters, which consult IsOnlyOn before they agree.
 */
namespace Bantaro.Platform.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false one always stays on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff;

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.isOn && _toggles.Count(x => x.isOn) == 1 && _toggles.Contains(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Loops over a copy, because listeners raised by a toggle going off can register or
        // unregister toggles and so change the list.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn)
            {
                if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Lifted during the loop, or the last toggle on would refuse to go off in Set.
        bool old = allowSwitchOff; allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}
