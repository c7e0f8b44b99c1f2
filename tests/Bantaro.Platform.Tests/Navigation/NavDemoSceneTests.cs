/*
 * Loads the NavDemo scene from the content folder beside the test binaries, runs the engine, and
 * checks that its eight agents end up on the navigation mesh near the target.
 */
using System.Numerics;
using Bantaro.Platform.Content;
using Bantaro.Platform.Navigation;

namespace Bantaro.Platform.Tests.Navigation;

[Collection("Engine")]
public class NavDemoSceneTests
{
    [Fact]
    public void The_demo_scene_builds_at_start_and_its_agents_walk_around_the_walls_to_the_target()
    {
        using var t = new TestEngine(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Null(SceneManager.LoadSceneNow("NavDemo"));
        var agents = EngineObject.FindObjectsOfType<NavMeshAgent>();
        Assert.Equal(8, agents.Length);
        var target = GameObject.Find("Target")!.transform.position;
        // Gives the agents 720 frames to arrive.
        t.Engine.Run(60 * 12);
        foreach (var a in agents)
        {
            Assert.True(a.isOnNavMesh, a.name);
            // Height is dropped, so only the distance along the ground counts towards the limit of
            // 6.
            var flat = new Vector3(a.transform.position.X - target.X, 0, a.transform.position.Z - target.Z);
            Assert.True(flat.Length() < 6f, $"{a.name} is still {flat.Length()} m away at {a.transform.position} ({a.pathStatus}, {a.remainingDistance} m left)");
        }
    }
}
