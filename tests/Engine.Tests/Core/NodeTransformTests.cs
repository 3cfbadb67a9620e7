/*
 * Sets a world position and rotation on a node below two transformed parents and checks that its
 * world matrix shows the same pose, which requires the parents' transforms to be taken out of the
 * stored local values.
 */
using System.Numerics;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class NodeTransformTests : EngineTest
{
    // A chain of two turned and moved parents (turns about x, y and z in degrees), and a world pose to set on their child.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 0f)]
    [InlineData(30f, -50f, 10f, 0f, 45f, 0f)]
    [InlineData(120f, 35f, -70f, -15f, 80f, 160f)]
    public void AWorldPoseSetOnAChildIsTheOneItsWorldMatrixShows(float pitch, float yaw, float roll, float childPitch, float childYaw, float childRoll)
    {
        var grand = World.CurrentScene.AddRoot(new Node("grand") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Turn(pitch, yaw, roll) });
        var parent = new Node("parent", grand) { LocalPosition = new Vector3(-4, 0, 1), LocalAngleZ = 25 };
        var child = new Node("child", parent);
        var rotation = Turn(childPitch, childYaw, childRoll);

        // Position is set before rotation, so the matrix check also shows that turning the child
        // afterwards leaves its place alone.
        child.Position = new Vector3(0.5f, -1, 6);
        child.Rotation = rotation;

        // System.Numerics multiplies row vectors, so the rotation stands on the left and is
        // applied first.
        var expected = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(0.5f, -1, 6);
        var world = child.WorldMatrix;
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
            Assert.Equal(expected[row, column], world[row, column], 4);
        // A quaternion and its negative describe the same turn, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(child.Rotation, rotation)) > 0.99999f, $"read back {child.Rotation}, set {rotation}");
    }

    private static Quaternion Turn(float pitch, float yaw, float roll)
    {
        // CreateFromYawPitchRoll wants radians and yaw first, unlike this method's order of pitch,
        // yaw, roll.
        const float degrees = MathF.PI / 180;
        return Quaternion.CreateFromYawPitchRoll(yaw * degrees, pitch * degrees, roll * degrees);
    }
}
