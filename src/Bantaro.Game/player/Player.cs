using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>A simple character definition for model test scenes; it has no behaviour.</summary>
public class Player : DataAsset
{
    public int health;
    public float agility;
    public float exp;
    public Weapons? Weapon;
}
