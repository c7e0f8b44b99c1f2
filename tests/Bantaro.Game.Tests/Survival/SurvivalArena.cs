using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

/// <summary>A small walkable arena with a still player, a save and a Survival component, made in code.</summary>
internal sealed class SurvivalArena : IDisposable
{
    public TestEngine Run { get; }
    public Engine Engine => Run.Engine;
    public Controller Player { get; }
    public Playerdata Record { get; }
    public SurvivalManager Manager { get; private set; } = null!;
    public MobSO Mob { get; } = Definition(health: 50, damage: 5);

    public SurvivalArena(bool flag = true, bool player = true, int bestKills = 0)
    {
        Run = TestEngine.Start();
        Record = PlayerFixture.Save();
        Record.SurvivalBestKills = bestKills;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        if (player)
        {
            var p = new GameObject("Player") { tag = "Player" };
            Player = p.AddComponent<Controller>();
            Player.enabled = false;   // stands still; only its place matters here
        }
        else Player = null!;
        new GameObject("Navigation").AddComponent<Arc8Navigation>();
        SurvivalManager.StartSurvivalOnLoad = flag;
        Manager = new GameObject("Survival").AddComponent<SurvivalManager>();
        Manager.enemyPrefabs = new[] { Template<Enemy>(Mob, agent: false, name: "Lobo") };
    }

    /// <summary>Lets the session reach its ready card (1.2 s after the player is there).</summary>
    public void ToReady() => Assert.True(Engine.RunUntil(() => Manager.readyPanel!.activeSelf, 200));

    /// <summary>Runs frames of 1/60 s for about that much game time.</summary>
    public void Step(float seconds) => Engine.Run((int)MathF.Round(seconds * 60f));

    public List<Enemy> Spawned() => Manager.spawnedEnemies.Where(e => e).Select(e => e.GetComponent<Enemy>()!).ToList();

    public void Dispose() => Run.Dispose();
}
