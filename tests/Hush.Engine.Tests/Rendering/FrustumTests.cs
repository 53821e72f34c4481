using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down +z with a 90 degree view, square picture, clip 0.1 to 50.
    private static readonly Frustum View = Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 90f, 1f, 0.1f, 50f);

    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(9f, 0f, 10f, true)] // just inside the right edge (45 degrees)
    [InlineData(11f, 0f, 10f, false)] // just outside it
    [InlineData(0f, -11f, 10f, false)] // below the bottom edge
    [InlineData(0f, 0f, 60f, false)] // beyond the far plane
    [InlineData(0f, 0f, 0.05f, false)] // before the near plane
    public void Point_IsInsideOnlyWithinAllSixPlanes(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, View.Contains(new Vector3(x, y, z)));

    [Fact]
    public void Box_StraddlingAnEdge_Intersects()
    {
        Assert.True(View.Intersects(new Aabb(new Vector3(9f, -1f, 9f), new Vector3(13f, 1f, 11f))));
        Assert.False(View.Intersects(new Aabb(new Vector3(12f, -1f, 9f), new Vector3(14f, 1f, 11f))));
    }

    [Fact]
    public void TurnedCamera_SeesWhatIsNowInFront()
    {
        // Yawed 90 degrees right, the camera looks down +x.
        var turned = Frustum.FromCamera(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 60f, 16f / 9f, 0.1f, 50f);
        Assert.True(turned.Contains(new Vector3(10f, 0f, 0f)));
        Assert.False(turned.Contains(new Vector3(0f, 0f, 10f)));
    }

    [Fact]
    public void BadLens_IsRefusedByName()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 180f, 1f, 0.1f, 10f));
        Assert.Equal("fieldOfView", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 60f, 1f, 5f, 1f));
    }
}
