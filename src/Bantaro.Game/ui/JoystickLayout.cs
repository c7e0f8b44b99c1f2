using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Json;

namespace Bantaro.Game.UI;

/// <summary>
/// Where the movement pad sits and how big it is, as the player left it in the layout editor; stored in the
/// preferences. Every read is sanitised, so a damaged store gives a usable pad, never an error.
/// </summary>
[Serializable]
public struct JoystickLayout
{
    public const string Key = "Bantaro.JoystickLayout.v1";
    public const float MinSize = 0.7f, MaxSize = 1.6f;
    public const float DefaultInset = 28f;

    public float x;
    public float y;
    public float size;
    public bool custom;

    public static JoystickLayout Default => new() { x = 0f, y = 0f, size = 1f, custom = false };

    public static JoystickLayout Sanitize(JoystickLayout value)
    {
        if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.size)) return Default;
        value.x = Math.Clamp(value.x, 0f, 1f);
        value.y = Math.Clamp(value.y, 0f, 1f);
        value.size = Math.Clamp(value.size, MinSize, MaxSize);
        return value;
    }

    public static JoystickLayout Load()
    {
        if (!PlayerPrefs.HasKey(Key)) return Default;
        return Parse(PlayerPrefs.GetString(Key, ""));
    }

    /// <summary>A stored text as a layout: the default for anything that does not read as one.</summary>
    public static JoystickLayout Parse(string? json)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(json)) return Default;
            return Sanitize(FieldJson.Deserialize<JoystickLayout>(json));
        }
        catch (Exception)
        {
            return Default;
        }
    }

    public void Save()
    {
        this = Sanitize(this);
        PlayerPrefs.SetString(Key, FieldJson.Serialize(this));
        PlayerPrefs.Save();
    }

    /// <summary>The control area: the lower three quarters of the safe area.</summary>
    public static Rect Area(Rect safe) => new(safe.x, safe.y, safe.width, safe.height * 0.75f);

    /// <summary>The pad's square on screen, in pixels, within the safe area.</summary>
    public readonly Rect GetRect(Rect safe)
    {
        var l = Sanitize(this);
        float area = safe.height * 0.75f;
        float side = Math.Clamp(safe.height * 0.24f, 110f, 190f) * l.size;
        side = MathF.Min(side, MathF.Min(safe.width, area));
        float fx = MathF.Max(0f, safe.width - side), fy = MathF.Max(0f, area - side);
        float ox = l.custom ? fx * l.x : MathF.Min(fx, DefaultInset);
        float oy = l.custom ? fy * l.y : MathF.Min(fy, DefaultInset);
        return new Rect(safe.x + ox, safe.y + oy, side, side);
    }

    /// <summary>Places the pad's lower-left corner as near the given screen point as the control area allows.</summary>
    public void Move(System.Numerics.Vector2 lowerLeft, Rect safe)
    {
        float side = GetRect(safe).width;
        float roomX = safe.width - side, roomY = safe.height * 0.75f - side;
        x = roomX > 0 ? Math.Clamp((lowerLeft.X - safe.x) / roomX, 0f, 1f) : 0f;
        y = roomY > 0 ? Math.Clamp((lowerLeft.Y - safe.y) / roomY, 0f, 1f) : 0f;
        custom = true;
    }
}
