using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>Puts a weapon in the hand of the boy model that the preparation room shows.</summary>
public class Weaponmanagerboypreview : Behaviour
{
    [ClearOnReset] public static Weaponmanagerboypreview? boyweapon;

    public Transform? weaponslot;
    public GameObject? weapon;
    public GameObject? newweap;
    public Playerdata? data;

    protected override void Awake() => boyweapon = this;

    public void instantiateweap(GameObject? template)
    {
        weapon = template;
        if (!template)
        {
            Log.Info("No weapon to instantiate");
            return;
        }
        newweap = Instantiate(template!, weaponslot);
        Log.Info("Weapon instantiated");
    }
}
