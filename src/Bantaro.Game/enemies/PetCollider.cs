/*
 * Turns a trigger contact with an enemy into one damage call, then ignores contacts until a
 * coroutine clears the flag. The flag belongs to the pet, not the enemy, so a second enemy touched
 * 0.2 s after the first takes nothing.
 */
using System.Collections;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A melee pet's hit box: one hit per 0.4 s on an enemy it touches.</summary>
public class PetCollider : Behaviour
{
    public PetScript? pet;
    public bool Alreadyhit;

    private const float ResetSeconds = 0.4f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alreadyhit && other.CompareTag("Enemy"))
        {
            Alreadyhit = true;
            // Without a pet or its data the amount is 0, but the pause still starts.
            int amount = pet && pet!.petData ? pet.petData!.damage : 0;
            if (Combatsystem.instance) Combatsystem.instance!.dealdamage(other.gameObject, "Enemy", "Defense", "currenthealth", amount);
            Log.Info("Hit Enemy");
            StartCoroutine(ResetCollisionFlag());
        }
        else Log.Info("not Hit Enemy");
    }

    public IEnumerator ResetCollisionFlag()
    {
        yield return new WaitForSeconds(ResetSeconds);
        Alreadyhit = false;
    }
}
