using Bantaro.Platform;
using Bantaro.Platform.Content;

namespace Bantaro.Game.Player;

/// <summary>
/// Marks a template under "Prefabs/" as a weapon that may be put in a character's hand. The server spawns only
/// templates that carry it, whatever name a peer's record holds.
/// </summary>
public class WeaponModel : Behaviour
{
    /// <summary>Which character's hand it is made for: 0 the boy, 1 the girl.</summary>
    public int character;

    /// <summary>Whether the template at "Prefabs/" + name is a weapon for that character.</summary>
    public static bool IsKnown(string name, int character)
    {
        if (!WeaponSpawnRules.IsPlainName(name)) return false;
        var template = Resources.Load<GameObject>("Prefabs/" + name);
        var model = template ? template!.GetComponent<WeaponModel>() : null;
        return model is not null && model.character == character;
    }
}
