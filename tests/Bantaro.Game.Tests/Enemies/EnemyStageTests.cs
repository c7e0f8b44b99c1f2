/*
 * Plays the EnemyTest scene from real content and checks that its parts work together: navigation
 * mesh, chase, attack clips, projectile, player damage and boss bar. After checking the starting
 * layout, it steps 480 frames one at a time and notes events that last only briefly, then asserts
 * on what was noted. Logged errors are gathered throughout and must be none.
 */
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.Physics;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

[Collection("Engine")]
public class EnemyStageTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void In_the_test_stage_mobs_chase_strike_through_their_clips_and_the_boss_bar_shows_the_boss()
    {
        using var run = TestEngine.Start(Content);
        var errors = new List<string>();
        // The list is locked because a log message may arrive from another thread.
        void Tap(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        // Log.Message is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting during later tests.
        Log.Message += Tap;
        try
        {
            Assert.Null(SceneManager.LoadSceneNow("EnemyTest"));
            run.Engine.Run(2);
            var state = playerstate.instance!;
            float start = state.currenthealth;
            var mobs = EngineObject.FindObjectsOfType<Enemy>();
            Assert.Equal(6, mobs.Length);
            Assert.All(mobs, m => Assert.True(m.agent is { isOnNavMesh: true }, $"{m.name} is off the mesh"));
            var boss = Assert.Single(mobs.OfType<BossEnemy>());
            var wolf = mobs.First(m => m.name == "Wolf1");
            Assert.Equal("Wolf", wolf.mobNameLabel!.text);
            Assert.Equal(Enemy.MobNameType.Wolf, wolf.mobNameType);
            var wolfBox = wolf.transform.Find("HitBox")!.GetComponent<BoxCollider>()!;
            var thrower = mobs.First(m => m.name == "Goblin1").GetComponent<BasicEnemy>()!;

            // These states come and go, so each is latched with |= as the frames pass. Looking
            // only after the last frame could miss a swing or a stone that is already gone.
            bool chased = false, boxOn = false, thrown = false;
            for (int i = 0; i < 60 * 8; i++)
            {
                run.Engine.Run(1);
                // A mob may be destroyed during the run, so each reference is tested before its
                // members are read.
                chased |= mobs.Any(m => m && m.isRunning && m.target);
                boxOn |= wolf && wolfBox.enabled;
                thrown |= thrower && thrower.proj;
            }
            Assert.True(chased, "no mob chased the player");
            Assert.True(boxOn, "the wolf's attack clip never switched its hit box on");
            Assert.True(thrown, "the goblin never threw");
            Assert.True(state.currenthealth < start, "the player was never hurt");

            var bar = EngineObject.FindObjectOfType<Bossstatus>()!;
            Assert.Same(boss, bar.status);
            Assert.Equal(boss.mob!.DisplayName, bar.bossname!.text);
            // The text is built from the boss's present health, so the check does not depend on
            // whether it was hurt.
            Assert.Equal($"{boss.currenthealth}/{boss.maxhealth}", bar.text!.text);
            Assert.Empty(errors);
        }
        finally { Log.Message -= Tap; }
    }
}
