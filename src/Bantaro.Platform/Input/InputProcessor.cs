/*
 * Parses the processor text of a binding and applies the result to a reading. ParseList splits the
 * text into items, ParseOne checks each name and its parameters, and the action runs Process in
 * list order at every read, so Scale before Clamp differs from Clamp before Scale.
 */
using System.Globalization;
using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>A value processor of a binding, parsed from "Name(param=value,...)".</summary>
public sealed class InputProcessor
{
    public string name { get; }
    private readonly Dictionary<string, float> _params;

    private InputProcessor(string name, Dictionary<string, float> ps) { this.name = name; _params = ps; }

    private float P(string key, float fallback) => _params.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>
    /// Clamp limits each axis separately, from 0 to 1 by default, so negative axes become 0 unless
    /// min is given.
    /// </summary>
    public Vector2 Process(Vector2 v) => name.ToLowerInvariant() switch
    {
        "scalevector2" => new Vector2(v.X * P("x", 1f), v.Y * P("y", 1f)),
        "scale" => v * P("factor", 1f),
        "invert" => -v,
        "invertvector2" => new Vector2(P("invertx", 1f) != 0 ? -v.X : v.X, P("inverty", 1f) != 0 ? -v.Y : v.Y),
        "normalizevector2" => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero,
        "clamp" => Vector2.Clamp(v, new Vector2(P("min", 0f)), new Vector2(P("max", 1f))),
        "stickdeadzone" => Deadzone(v, P("min", 0.125f), P("max", 0.925f)),
        _ => v,
    };

    private static Vector2 Deadzone(Vector2 v, float min, float max)
    {
        float m = v.Length();
        // Leaves before the division by m below, which a zero vector would break.
        if (m < min || m <= 1e-6f) return Vector2.Zero;
        // Rescales so that output starts at 0 at the edge of the zone. With 0.125 and 0.925, a
        // length of 0.525 gives 0.4 / 0.8 = 0.5, in the same direction.
        float scaled = Math.Clamp((m - min) / MathF.Max(1e-6f, max - min), 0f, 1f);
        return v / m * scaled;
    }

    /// <summary>
    /// Keep in step with the switch in Process: a name missing here is refused, and one listed
    /// without a case there changes nothing.
    /// </summary>
    private static readonly HashSet<string> s_known = new(StringComparer.OrdinalIgnoreCase)
        { "ScaleVector2", "Scale", "Invert", "InvertVector2", "NormalizeVector2", "Clamp", "StickDeadzone" };

    /// <summary>Parses a processor list; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static List<InputProcessor> ParseList(string? text)
    {
        var list = new List<InputProcessor>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        int depth = 0, start = 0;
        // Runs one step past the end, where an imagined comma closes the last item. Commas inside
        // parentheses have depth 1 and do not split, so "Scale(factor=2),Invert" gives two items.
        for (int i = 0; i <= text.Length; i++)
        {
            char c = i < text.Length ? text[i] : ',';
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if ((c == ',' || c == ';') && depth == 0)
            {
                var item = text[start..i].Trim();
                if (item.Length > 0) list.Add(ParseOne(item));
                start = i + 1;
            }
        }
        if (depth != 0) throw new FormatException($"unbalanced parentheses in processors \"{text}\"");
        return list;
    }

    private static InputProcessor ParseOne(string item)
    {
        int open = item.IndexOf('(');
        var name = (open < 0 ? item : item[..open]).Trim();
        if (!s_known.Contains(name)) throw new FormatException($"unknown processor \"{name}\"");
        var ps = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
        if (open >= 0)
        {
            if (!item.EndsWith(')')) throw new FormatException($"processor \"{item}\" lacks its closing parenthesis");
            foreach (var part in item[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
                if (kv.Length != 2 || kv[0].Length == 0) throw new FormatException($"processor \"{name}\" has a bad parameter \"{part}\"");
                float v;
                // Switches are stored as numbers: InvertVector2(invertY=false) stores 0, which
                // keeps Y as it is. The invariant culture makes 0.5 read alike in every locale.
                if (bool.TryParse(kv[1], out var b)) v = b ? 1f : 0f;
                else if (!float.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out v) || !float.IsFinite(v))
                    throw new FormatException($"processor \"{name}\" has a bad value \"{kv[1]}\" for {kv[0]}");
                // A repeated parameter overwrites the earlier one, whatever its case.
                ps[kv[0]] = v;
            }
        }
        return new InputProcessor(name, ps);
    }
}
