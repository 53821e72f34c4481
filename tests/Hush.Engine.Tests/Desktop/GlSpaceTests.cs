/*
 * Checks the change from engine space to the renderer's space by taking one point along two
 * routes, moved then converted and converted then moved, which must meet. It also fixes the signs
 * of yaw and pitch for the camera's forward direction.
 */
using System.Numerics;
using Hush.Desktop.Rendering;

namespace Hush.Tests.Desktop;

public class GlSpaceTests
{
    [Fact]
    public void Transform_MovesMirroredVerticesWhereTheEngineWouldPutThem()
    {
        // Unequal scales, three different angles and an offset keep a swapped axis or sign from
        // going unnoticed.
        var world = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var local = new Vector3(0.3f, -0.2f, 0.9f);

        var expected = GlSpace.Point(Vector3.Transform(local, world));
        // raylib multiplies column vectors, so the row-vector form of its matrix is the transpose.
        var actual = Vector3.Transform(GlSpace.Point(local), Matrix4x4.Transpose(GlSpace.Transform(world)));

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 30f, 0f, -0.5f, 0.866f)]
    [InlineData(-90f, 45f, -0.707f, -0.707f, 0f)]
    public void Look_TurnsRightWithYawAndDownWithPitch(float yaw, float pitch, float x, float y, float z)
    {
        var forward = new CameraView(Vector3.Zero, CameraView.Look(yaw, pitch)).Forward;
        // The expected values are rounded, such as 0.866 for the cosine of 30 degrees, hence the
        // wide tolerance.
        Assert.True(Vector3.Distance(forward, new Vector3(x, y, z)) < 0.01f, $"forward {forward}");
    }
}
