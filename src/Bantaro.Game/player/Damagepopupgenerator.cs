using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Player;

/// <summary>Shows each hit's number above the target for a second: red for hits taken, white or yellow for hits dealt.</summary>
public class Damagepopupgenerator : Behaviour
{
    public const float Height = 3f;
    public const float Lifetime = 1f;
    public const float DefaultCritFontSize = 5f;

    [ClearOnReset] public static Damagepopupgenerator? Instance;

    /// <summary>The pop-up: a world-space object with a text among its children.</summary>
    public GameObject? popup;
    /// <summary>
    /// The size of a critical hit's number. It is in the pop-up's own text units, so a pop-up scaled down to draw
    /// crisp glyphs sets it to match its scale.
    /// </summary>
    public float critFontSize = DefaultCritFontSize;

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    /// <summary>A hit on the player, or a pet's hit: red.</summary>
    public void Showdamage(Vector3 position, string text)
    {
        var label = Spawn(position);
        if (label is null) return;
        label.text = text;
        label.color = new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>A player's hit: yellow and small for a critical hit, else white at the template's size.</summary>
    public void Showdamage(Vector3 position, string text, bool critted)
    {
        var label = Spawn(position);
        if (label is null) return;
        label.text = text;
        if (critted)
        {
            label.color = Color.FromBytes(255, 235, 4, 255);
            label.fontSize = critFontSize;
        }
        else label.color = Color.FromBytes(255, 255, 255, 255);
    }

    private Text? Spawn(Vector3 position)
    {
        if (!popup) return null;
        var copy = Instantiate(popup!, position + new Vector3(0f, Height, 0f), Quaternion.Identity);
        Destroy(copy, Lifetime);
        var label = copy.GetComponentInChildren<Text>(true);
        // A copy's text starts from the text's defaults, so the template's size is carried over by hand.
        var model = popup!.GetComponentInChildren<Text>(true);
        if (label && model) label!.fontSize = model!.fontSize;
        return label;
    }
}
