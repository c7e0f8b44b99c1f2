using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Tests.Play;

/// <summary>The follow camera turns behind the way the player walks and comes in front of what would hide him.</summary>
[Collection("Engine")]
public class CameraFollowTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(0f, 90f, 10f, 10f)]      // a step toward the heading
    [InlineData(0f, 5f, 10f, 5f)]        // no overshoot
    [InlineData(170f, -170f, 30f, 190f)] // the short way round, across the wrap
    [InlineData(0f, -170f, 10f, 0f)]     // walking toward the camera leaves it
    public void The_camera_swings_toward_the_heading_the_short_way(float current, float heading, float step, float expected)
        => Assert.Equal(expected, OrbitalFollow.RecenterStep(current, heading, step, 135f), 3);

    [Fact]
    public void Walking_sideways_in_1_1_turns_the_camera_after_the_player()
    {
        PlayerHands.NewCharacter(_run, CharacterInfo.CharacterType.Boy);
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        _run.Engine.Run(3);
        var orbit = Controller.Player!.GetComponentInChildren<OrbitalFollow>()!;
        float start = orbit.HorizontalAxis.Value;
        new PlayerHands(_run.Engine).Hold(Key.D, 3f);
        // The player walks to the camera's right all along, so the view keeps turning after him.
        Assert.True(MathF.Abs(MathX.DeltaAngle(start, orbit.HorizontalAxis.Value)) > 45f,
            $"the camera stayed at {orbit.HorizontalAxis.Value} (from {start}) while the player walked to the side");
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("villager")]
    public void Something_between_the_camera_and_the_player_brings_the_camera_in_front_of_it(string blocker)
    {
        var player = new GameObject("Player");
        var rig = new GameObject("CameraRig");
        var orbit = rig.AddComponent<OrbitalFollow>();
        orbit.target = player.transform;
        orbit.radius = 6f;
        orbit.HorizontalAxis.Value = 0f;
        orbit.VerticalAxis.Value = 0f;
        var thing = new GameObject(blocker);
        thing.transform.position = new Vector3(0f, 1.2f, -3f);
        if (blocker == "wall") thing.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, 0.4f);
        else
        {
            thing.tag = "NPC";
            thing.AddComponent<MeshFilter>().primitive = "Cube";
            thing.AddComponent<MeshRenderer>();
        }
        _run.Engine.Run(2);
        float distance = Vector3.Distance(rig.transform.position, new Vector3(0f, orbit.lookHeight, 0f));
        Assert.InRange(distance, 1.4f, 2.8f);
    }
}
