using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>Puts a book in the hand of the girl model that the preparation room shows; a new one replaces the old.</summary>
public class Weaponmanagergirlpreview : Behaviour
{
    [ClearOnReset] public static Weaponmanagergirlpreview? girlweapon;

    public Transform? weaponslot;
    public GameObject? weapon;
    public GameObject? newweap;

    protected override void Awake() => girlweapon = this;

    public void instantiateweap(GameObject? template)
    {
        if (newweap) Destroy(newweap);
        weapon = template;
        newweap = template ? Instantiate(template!, weaponslot) : null;
    }
}
