/*
 * Plain nested records without behaviour: the player at the top, the character inside it, and the
 * equipped items inside the character.
 */
namespace Bantaro.Game.Multiplayer;

/// <summary>The keys of the save that the preparation room reads; other keys are ignored.</summary>
public class DataWrapper
{
    public ulong ClientId;
    public string? _id;
    public string? name;
    public int Points;
    public DataWrapperCharacterInfo? CharacterInfo;
    public int Level;
    public int Exp;
    public int Gold;
    public int MaxExp;
    public int upgradepoints;
}

public class DataWrapperCharacterInfo
{
    /// <summary>
    /// These figures stand beside the equipped items' own values; nothing here adds the two
    /// together.
    /// </summary>
    public int Character;
    public int Health;
    public int defense;
    public int Attack;
    public float AttackSpeed;
    public float CritRate;
    public float CritDamage;
    public int Str;
    public int Cons;
    public int Dex;
    /// <summary>
    /// Each of the four equipment slots can be null, so test a slot before reading its fields.
    /// </summary>
    public DataWrapperWeapon? weaponequiped;
    public DataWrapperPendant? PendantEquiped;
    public DataWrapperRing? RingEquiped;
    public DataWrapperUsable? UsableEquipped;
}

public class DataWrapperWeapon
{
    public string? prefabPath;
    public string? Itemname;
    public string? type;
    public int damage;
    /// <summary>
    /// Double here but float in the character record, so moving a value there needs a cast. The
    /// ring spells the same pair in lower case.
    /// </summary>
    public double CritRate;
    public double CritDamage;
}

public class DataWrapperPendant
{
    public string? Itemname;
    public int defense;
    public int health;
}

public class DataWrapperRing
{
    public string? Itemname;
    public int damage;
    public double critrate;
    public double critdamage;
}

public class DataWrapperUsable
{
    public string? Itemname;
    public string? buffname;
}
