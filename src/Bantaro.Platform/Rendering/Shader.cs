namespace Bantaro.Platform.Rendering;

/// <summary>
/// How the back end shades a material, by name ("Lit" takes the directional light, "Unlit" does not), and the
/// colour properties a new material made from it starts with.
/// </summary>
public sealed class Shader : Asset
{
    public IReadOnlyList<string> ColorProperties { get; }
    public bool Lit { get; }

    public Shader(string name, bool lit, params string[] colorProperties)
    {
        this.name = name;
        Lit = lit;
        ColorProperties = colorProperties;
    }

    private static readonly Dictionary<string, Shader> s_builtIn = new(StringComparer.Ordinal);

    /// <summary>A built-in shader by name; unknown names give a lit shader of that name with "_Color".</summary>
    public static Shader Find(string name)
    {
        lock (s_builtIn)
        {
            if (s_builtIn.TryGetValue(name, out var s) && s.IsAlive) return s;
            bool unlit = name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || name.Contains("Particle", StringComparison.OrdinalIgnoreCase);
            s = name switch
            {
                "Lit" or "Universal Render Pipeline/Lit" => new Shader(name, true, "_BaseColor"),
                "Standard" => new Shader(name, true, "_Color"),
                _ when name.Contains("Particle", StringComparison.OrdinalIgnoreCase) => new Shader(name, false, "_TintColor"),
                _ => new Shader(name, !unlit, "_Color"),
            };
            s_builtIn[name] = s;
            return s;
        }
    }
}
