using Bantaro.Game.Core;

namespace Bantaro.Game.Enemies;

/// <summary>A pet's definition: its kind, how it attacks and what each hit or shot deals.</summary>
public class PetsSO : ItemBase
{
    public PetType petType;
    public PetAttackType petAttackType;
    public int damage;
    public float attackSpeed;
}
