/*
 * Checks that a plane primitive created from code can be hit by rays across its 10 x 10 face and
 * not beyond it.
 */
using System.Numerics;
using Bantaro.Platform.Rendering;
using static Bantaro.Platform.Tests.Physics.PhysicsScene;

namespace Bantaro.Platform.Tests.Physics;

using Physics = Bantaro.Platform.Physics.Physics;

[Collection("Engine")]
public class PrimitiveColliderTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.8f, -4.8f, true)]   // near the corner of the 10 x 10 plane
    [InlineData(5.3f, 0f, false)]     // just past its edge
    public void A_plane_made_in_code_is_solid_over_its_whole_face(float x, float z, bool hits)
    {
        using var t = new TestEngine();
        Primitives.Create(PrimitiveType.Plane);
        // No engine frame runs here, so the new object's transform is passed to physics by hand
        // before the query.
        Physics.SyncTransforms();
        bool hit = Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var info, 20f);
        Assert.Equal(hits, hit);
        if (hits) Assert.InRange(info.point.Y, -0.05f, 0.05f);
    }
}
