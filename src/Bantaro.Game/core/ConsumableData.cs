/*
 * Adds a rarity, copied from the definition or shop entry, to the common item fields.
 */
namespace Bantaro.Game.Core;

[Serializable]
public class ConsumableData : ItemData
{
    public int rarity;
}
