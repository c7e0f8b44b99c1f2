/*
 * Checks that a follower keeps its offset and relative turn while its target moves and rotates,
 * and stays put once the target is destroyed. Poses are read only after an engine frame has run,
 * since that is when the follower is moved.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Enemies;

[Collection("Engine")]
public class FollowScriptTests
{
    [Fact]
    public void A_follower_keeps_its_pose_in_the_target_s_frame()
    {
        using var run = TestEngine.Start();
        var target = new GameObject("Hand");
        target.transform.position = new Vector3(2f, 1f, 3f);
        target.transform.rotation = MathX.Euler(0f, 90f, 0f);
        var weapon = new GameObject("Weapon");
        weapon.transform.position = target.transform.position + target.transform.right;   // 1 m to the hand's right
        var follow = weapon.AddComponent<FollowScript>();
        // The weapon is placed before this call, because its pose against the hand at this point
        // is the one later frames must reproduce.
        follow.SetTargetTransform(target.transform);

        run.Engine.Run(1);
        Assert.True(Vector3.Distance(target.transform.position + target.transform.right, weapon.transform.position) < 1e-4f);

        target.transform.rotation = Quaternion.Identity;
        target.transform.position = new Vector3(-5f, 0f, 0f);
        run.Engine.Run(1);
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 0f), weapon.transform.position) < 1e-4f);
        // The weapon began unturned against a hand at 90 degrees, a relative turn of -90, which is
        // its world rotation once the hand is back at identity.
        Assert.True(MathX.Angle(MathX.Euler(0f, -90f, 0f), weapon.transform.rotation) < 0.01f);   // still turned the same against the hand

        EngineObject.Destroy(target);
        run.Engine.Run(1);
        // One frame passes after the destruction before the pose is noted, then another shows that
        // it holds.
        var at = weapon.transform.position;
        run.Engine.Run(1);
        Assert.Equal(at, weapon.transform.position);
    }
}
