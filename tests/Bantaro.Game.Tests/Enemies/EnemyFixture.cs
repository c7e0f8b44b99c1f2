/*
 * Builds enemies and simple players for the tests of this namespace. Definition makes the data
 * asset, Template puts it on an inactive pattern, and Spawn instantiates that pattern; Mob chains
 * the three for a plain Enemy.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>Mobs and players made in code, the way a template would make them.</summary>
internal static class EnemyFixture
{
    public static MobSO Definition(int health = 100, int damage = 5, int defense = 2, int exp = 30, MobSO.Mobtype type = MobSO.Mobtype.melee, string name = "Lobo")
    {
        var mob = DataAsset.CreateInstance<MobSO>();
        mob.Mobname = name;
        mob.health = health;
        mob.damage = damage;
        mob.defense = defense;
        mob.Exp = exp;
        mob.type = type;
        return mob;
    }

    /// <summary>A template with the definition set before the enemy wakes, as content does.</summary>
    public static GameObject Template<T>(MobSO mob, bool agent = true, Action<T>? setUp = null, string name = "Wolf") where T : Enemy
    {
        var t = GameObject.CreateTemplate(name);
        t.tag = "Enemy";
        if (agent) t.AddComponent<AgentBehaviour>();
        var e = t.AddComponent<T>();
        e.mob = mob;
        e.Attackradius = 2f;
        // The caller's set-up runs last, so it can override the attack radius of 2 or the
        // definition itself.
        setUp?.Invoke(e);
        return t;
    }

    /// <summary>
    /// The instance is given the template's name again after instantiation, so that names stay
    /// predictable.
    /// </summary>
    public static T Spawn<T>(GameObject template, Vector3 at) where T : Enemy
    {
        var go = EngineObject.Instantiate(template, at, Quaternion.Identity);
        go.name = template.name;
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// The setUp action works on the template, not on the returned mob, so its values are already
    /// there when the instance is created.
    /// </summary>
    public static Enemy Mob(Vector3 at, MobSO? mob = null, Action<Enemy>? setUp = null, bool agent = true)
        => Spawn<Enemy>(Template(mob ?? Definition(), agent, setUp), at);

    /// <summary>
    /// Only a tag and a collider: enough to be seen and chased, but there is no playerstate to lose
    /// health.
    /// </summary>
    public static GameObject PlayerAt(Vector3 at, float radius = 0.5f, string name = "Player")
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        return go;
    }
}
