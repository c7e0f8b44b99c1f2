using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Player;

/// <summary>A stand-in enemy: the damage contract finds it by its type name and its fields by theirs.</summary>
public class Enemy : Behaviour
{
    public float currenthealth = 100f;
    public int Defense;
}

/// <summary>The pieces a player test needs: the save service with a live record, and helpers to make a character.</summary>
internal static class PlayerFixture
{
    public static Playerdata Save(int attack = 20, int health = 200, int defense = 0, CharacterInfo.CharacterType character = CharacterInfo.CharacterType.Boy)
    {
        var record = DataAsset.CreateInstance<Playerdata>();
        record.CharacterInfo.Character = character;
        record.CharacterInfo.Attack = attack;
        record.CharacterInfo.Health = health;
        record.CharacterInfo.defense = defense;
        var save = new GameObject("Save_load").AddComponent<SaveGame>();
        save.playerData = record;
        return record;
    }

    public static Combatsystem Combat() => new GameObject("Combat").AddComponent<Combatsystem>();

    public static Enemy Enemy(float health = 100f, int defense = 0, string name = "Wolf")
    {
        var go = new GameObject(name) { tag = "Enemy" };
        var e = go.AddComponent<Enemy>();
        e.currenthealth = health;
        e.Defense = defense;
        return e;
    }
}
