using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Enemies;

/// <summary>The multiplayer stage's wave spawner, as far as a mob's death needs it: the count of wave mobs alive.</summary>
public class EnemySpawnerMultiplayer : NetworkBehaviour
{
    [ClearOnReset] public static EnemySpawnerMultiplayer? Instance;

    public List<GameObject> enemylist = new();
    public int enemycount;

    protected override void Awake() => Instance = this;
}
