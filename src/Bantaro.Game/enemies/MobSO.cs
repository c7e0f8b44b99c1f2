using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>The definition of one kind of mob: its name, stats, attack kind and the experience it grants.</summary>
public class MobSO : DataAsset
{
    public enum Mobtype { Rangetype = 0, melee = 1 }

    public string Mobname = "";
    /// <summary>The Filipino name; empty means the same as <see cref="Mobname"/>.</summary>
    public string MobnameTL = "";
    /// <summary>The arc whose remote mob name and chase distance apply (1..10; 0 or less: none).</summary>
    public int nameArc;
    public int health;
    public int damage;
    public int defense;
    public Mobtype type = Mobtype.melee;
    public int Exp;
    /// <summary>Health on Easy in story play; 0 means the usual Easy share of <see cref="health"/>.</summary>
    public int easyHealth;
    /// <summary>Damage a blow on Easy in story play; 0 means the usual Easy share of <see cref="damage"/>.</summary>
    public int easyDamage;

    /// <summary>The local name in the player's language.</summary>
    public string LocalName => GameLanguage.PickOrEnglish(Mobname, MobnameTL);

    /// <summary>The remote name of the mob for its arc when the gateway has one, else the local name.</summary>
    public string DisplayName => FirebaseManager.Instance is { } gateway && gateway ? gateway.GetMobDisplayName(nameArc, LocalName) : LocalName;
}
