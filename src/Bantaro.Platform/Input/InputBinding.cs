namespace Bantaro.Platform.Input;

/// <summary>A binding of an action to a control path, with its processors. Null fields in a mask match anything.</summary>
public struct InputBinding
{
    public string? id;
    public string? name;
    public string? path;
    public string? processors;
    public string? interactions;
    public string? groups;
    public string? action;
    public bool isComposite;
    public bool isPartOfComposite;

    public InputBinding(string path, string? action = null, string? processors = null) : this()
    {
        this.path = path; this.action = action; this.processors = processors;
    }

    /// <summary>Whether a binding matches this one used as a mask (only the mask's set fields count).</summary>
    public bool Matches(InputBinding other)
    {
        static bool Eq(string? mask, string? v) => mask is null || string.Equals(mask, v, StringComparison.OrdinalIgnoreCase);
        return Eq(id, other.id) && Eq(name, other.name) && Eq(path, other.path) && Eq(groups, other.groups) && Eq(action, other.action);
    }

    public override string ToString() => $"{action}:{path}";
}
