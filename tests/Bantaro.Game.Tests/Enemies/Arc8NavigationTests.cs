/*
 * Builds a small physical level and lets Arc8Navigation make the real navigation mesh from it. The
 * test places actors above, beside and far from the ground, adds the component, and then checks
 * where each actor ended up and what became walkable. Errors are collected from the log, since a
 * failed placement is reported there. Finally it destroys the component and checks that the mesh
 * goes with it.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.Physics;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;

namespace Bantaro.Game.Tests.Enemies;

/// <summary>Stands in for the level's quest item: the placing finds it by its type name.</summary>
public class QuestItem : Behaviour { }

[Collection("Engine")]
public class Arc8NavigationTests
{
    /// <summary>
    /// The position is the centre of the box: the ground at y = -0.5 with height 1 has its top at y
    /// = 0.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (euler is { } e) go.transform.rotation = MathX.Euler(e);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Actors_are_left_out_of_the_build_and_set_down_on_walkable_ground()
    {
        using var run = TestEngine.Start();
        var errors = new List<string>();
        // Log.Message outlives the test, so the handler is removed in the finally block even when
        // an assertion fails.
        void Tap(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Message += Tap;
        try
        {
            Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
            // A steep roof over the mob: too steep to count as ground, so the mob still goes down to the floor.
            Box("Roof", new Vector3(4f, 3f, 0f), new Vector3(3f, 0.2f, 3f), new Vector3(0f, 0f, 60f));
            var mob = Mob(new Vector3(4f, 6f, 0f), agent: false);
            mob.gameObject.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
            var item = new GameObject("Scroll");
            item.AddComponent<QuestItem>();
            item.transform.position = new Vector3(-4f, 2f, 2f);
            var sleeping = Mob(new Vector3(0f, 8f, 5f), agent: false);
            sleeping.gameObject.SetActive(false);
            // The ground reaches only x = 15, so at x = 150 there is nothing to stand on.
            var lost = Mob(new Vector3(150f, 0f, 0f), agent: false);
            lost.gameObject.name = "Lost";

            // Everything must be in place before this line: the build and the placing are checked
            // right after it, with no engine step between.
            var nav = new GameObject("Navigation").AddComponent<Arc8Navigation>();

            Assert.NotNull(nav.surface!.navMeshData);
            Assert.True(MathF.Abs(mob.transform.position.Y) < 0.3f, $"mob at {mob.transform.position}");
            Assert.Equal(4f, mob.transform.position.X, 0.5f);
            // The item comes to rest about 1 unit above the floor, whereas the mob stands on it.
            Assert.True(MathF.Abs(item.transform.position.Y - 1f) < 0.3f, $"item at {item.transform.position}");
            Assert.Equal(new Vector3(0f, 8f, 5f), sleeping.transform.position);
            // An inactive mob is not moved, yet it is still marked to stay out of the build.
            Assert.True(sleeping.GetComponent<NavMeshModifier>()!.ignoreFromBuild);
            Assert.Equal(new Vector3(150f, 0f, 0f), lost.transform.position);
            Assert.Contains(errors, e => e.EndsWith(": no walkable ground near Lost. Check its placement.", StringComparison.Ordinal));

            // The mob's own collider was not built into the mesh: nothing walkable on its head.
            Assert.False(NavMesh.SamplePosition(new Vector3(4f, 2.5f, 0f), out var top, 0.4f, NavMesh.AllAreas) && top.position.Y > 1.5f);

            EngineObject.Destroy(nav.gameObject);
            // The mesh is checked only after a frame has run, so that the destruction has taken
            // effect.
            run.Engine.Run(1);
            Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 2f, NavMesh.AllAreas));
        }
        finally
        {
            Log.Message -= Tap;
        }
    }
}
