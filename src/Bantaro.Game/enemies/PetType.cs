/*
 * Ground or flying, as stored in a pet's PetsSO definition.
 */
namespace Bantaro.Game.Enemies;

public enum PetType { Ground = 0, Flying = 1 }
