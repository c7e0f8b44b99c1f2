/*
 * Picks the follow offsets that PetScript.Start gives a pet.
 */
namespace Bantaro.Game.Enemies;

public enum PetAttackType { Range = 0, Melee = 1 }
