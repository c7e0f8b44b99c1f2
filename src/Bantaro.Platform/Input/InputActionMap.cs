/*
 * Owns the actions of one group, keeps their names unique and passes Enable and Disable on to each
 * in order of adding. The group has no enabled flag of its own: the state is worked out from the
 * actions, which can also be switched one by one.
 */
namespace Bantaro.Platform.Input;

/// <summary>A named group of actions enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    public InputActionMap(string name, string? id = null) { this.name = name; this.id = id ?? Guid.NewGuid().ToString(); }

    public string name { get; }
    public string id { get; }
    public InputActionAsset? asset { get; internal set; }
    public IReadOnlyList<InputAction> actions => _actions;
    /// <summary>
    /// An empty map is not enabled. Adding an action to an enabled map turns this false, since new
    /// actions start disabled.
    /// </summary>
    public bool enabled => _actions.Count > 0 && _actions.All(a => a.enabled);
    public IEnumerable<InputBinding> bindings => _actions.SelectMany(a => a.bindings);

    public InputAction AddAction(string actionName, InputActionType type = InputActionType.Value, string? binding = null, string? expectedControlType = null, string? id = null, bool initialStateCheck = false)
    {
        if (_actions.Any(a => string.Equals(a.name, actionName, StringComparison.OrdinalIgnoreCase)))
            throw new FormatException($"the map \"{name}\" has two actions named \"{actionName}\"");
        var a = new InputAction(actionName, type, expectedControlType, id, initialStateCheck) { actionMap = this };
        // Bound before it joins the list, so an unknown path throws and leaves the map unchanged.
        if (binding is not null) a.AddBinding(binding);
        _actions.Add(a);
        return a;
    }

    /// <summary>An action by name (case does not matter) or id.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (string.Equals(a.name, nameOrId, StringComparison.OrdinalIgnoreCase) || a.id == nameOrId) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action \"{nameOrId}\" in the map \"{name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>
    /// Throws ArgumentException for an unknown name, so the result is never null.
    /// </summary>
    public InputAction this[string actionName] => FindAction(actionName, true)!;

    public void Enable() { foreach (var a in _actions) a.Enable(); }
    public void Disable() { foreach (var a in _actions) a.Disable(); }
}
