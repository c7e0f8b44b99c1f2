using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
#pragma warning disable CS8981 // the pet's shot keeps its lower-case name

namespace Bantaro.Game.Enemies;

/// <summary>A ranged pet's shot: flies to its target without turning and hurts the first enemy it touches.</summary>
public class homing : Behaviour
{
    public float speed = 10f;
    public float rotateSpeed = 5f;
    public float lifetime = 5f;
    public GameObject? hitEffect;
    public Transform? target;
    public bool hasTarget;

    protected override void Start() => Destroy(gameObject, lifetime);

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        if (target)
        {
            var to = target!.position - transform.position;
            transform.position = to.Length() <= step ? target.position : transform.position + Vector3.Normalize(to) * step;
        }
        else transform.position += transform.forward * step;
    }

    public void SetTarget(Collider? enemyCol)
    {
        if (!enemyCol) return;
        target = enemyCol!.transform;
        hasTarget = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!target || !other.CompareTag("Enemy")) return;
        // The damage is the last pet's, which need not be the one that fired.
        var pet = PetScript.instance;
        int amount = pet && pet!.petData ? pet.petData!.damage : 0;
        if (Combatsystem.instance) Combatsystem.instance!.dealdamage(other.gameObject, "Enemy", "Defense", "currenthealth", amount);
        Destroy(gameObject);
    }
}
