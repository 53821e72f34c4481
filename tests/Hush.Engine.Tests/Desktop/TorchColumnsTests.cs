/*
 * Checks the pixel columns that TorchColumns works out for the torch's spill cone and its square
 * shadow map, and the spans that Split cuts from them. Set turns a view, a torch and the map's
 * half angle and depth limits into left and right edges; Split then divides a pixel range or a box
 * into spans marked None, Lit or Shadowed. Two tests pin down cases with the torch at the eye. The
 * other two project random points to a column and work out from the geometry what the torch
 * reaches. Right edges are exclusive throughout.
 */
using System.Numerics;
using Hush.Desktop.Rendering;

namespace Hush.Tests.Desktop;

public class TorchColumnsTests
{
    private const int Width = 1280, Height = 720;

    private static LightSetup Torch(Vector3 position, Vector3 direction) => new()
    {
        TorchOn = true,
        ShadowOn = true,
        TorchPosition = position,
        TorchDirection = direction,
        TorchRange = 18f,
        TorchOuterAngle = 21f,
    };

    private static TorchColumns Columns(in CameraView view, LightSetup torch)
    {
        var columns = new TorchColumns();
        // 21° × 1.15 = 24.15° is the half angle of the shadow map. The random tests repeat it in
        // shadowTan, along with the depth limit of 18, so these values must change together.
        columns.Set(view, Width, Height, torch, 21f * 1.15f, TorchShadow.NearClip, 18f);
        return columns;
    }

    [Fact]
    public void TorchAtTheEye_ShadowColumnCentredInsideTheSpill()
    {
        var columns = Columns(new CameraView(Vector3.Zero, Quaternion.Identity), Torch(Vector3.Zero, Vector3.UnitZ));

        // tan(24.15°) / (tan(32.5°) · 16/9) of the half width either side of the middle.
        Assert.InRange(columns.ShadowRight, 893, 896);
        // 0.448 / 1.133 is about 0.396, or 253 of the 640 pixels in each half, which puts the
        // edges near 386.6 and 893.4. The ranges leave a few pixels of room outwards.
        Assert.InRange(columns.ShadowLeft, 384, 387);
        Assert.True(columns.SpillLeft < columns.ShadowLeft && columns.SpillRight > columns.ShadowRight);
    }

    // Whatever the torch and view do, a point the map or the spill reaches must land in its column.
    [Fact]
    public void EveryPointTheTorchReaches_FallsInItsColumn()
    {
        var random = new Random(11);
        for (int n = 0; n < 300; n++)
        {
            var view = new CameraView(new Vector3(random.NextSingle() * 4f, 1.6f, random.NextSingle() * 4f), CameraView.Look(random.NextSingle() * 360f, random.NextSingle() * 60f - 30f));
            var aim = Vector3.Normalize(view.Forward + 0.3f * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // The torch sits beside and below the eye, so its cone does not project evenly about
            // the middle as it does in the test above.
            var torch = Torch(view.Position + 0.25f * view.Right - 0.2f * view.Up, aim);
            var columns = Columns(view, torch);
            float spill = torch.TorchSpillCos;
            float shadowTan = MathF.Tan(21f * 1.15f * MathF.PI / 180f);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, aim));
            var up = Vector3.Cross(aim, right);
            for (int k = 0; k < 200; k++)
            {
                var p = view.Position + new Vector3(random.NextSingle() * 30f - 15f, random.NextSingle() * 6f - 3f, random.NextSingle() * 30f - 15f);
                var v = Vector3.Transform(p - view.Position, Quaternion.Conjugate(view.Rotation));
                float tanX = MathF.Tan(65f * MathF.PI / 360f) * Width / Height;
                // Points behind the eye, almost at it, or off to the side have no column to check.
                // Height is not tested, because a column runs the whole height of the picture.
                if (v.Z < 0.05f || MathF.Abs(v.X / v.Z) > tanX)
                    continue;
                // Maps -1 to 1 across the view onto 0 to 1280; a point straight ahead lands at
                // 640.
                int x = (int)((v.X / (v.Z * tanX) * 0.5f + 0.5f) * Width);
                var t = p - torch.TorchPosition;
                float along = Vector3.Dot(t, aim);
                bool inSpill = along > TorchShadow.NearClip && t.Length() < torch.TorchRange && Vector3.Dot(Vector3.Normalize(t), aim) > spill;
                // The map is cut by depth along the aim, the spill by straight distance, so a
                // point near depth 18 and off the axis can be in the map yet beyond the torch's
                // range.
                bool inMap = along > TorchShadow.NearClip && along < 18f
                    && MathF.Abs(Vector3.Dot(t, right)) < along * shadowTan && MathF.Abs(Vector3.Dot(t, up)) < along * shadowTan;
                if (inSpill)
                    Assert.InRange(x, columns.SpillLeft, columns.SpillRight - 1);
                if (inMap)
                    Assert.InRange(x, columns.ShadowLeft, columns.ShadowRight - 1);
            }
        }
    }

    // Per box, the cones cut to its depth: still every point of it the torch reaches lies in a span that shades it so.
    [Fact]
    public void ABoxSplit_ShadesEveryPointAsTheTorchReachesIt()
    {
        var random = new Random(3);
        float tanX = MathF.Tan(65f * MathF.PI / 360f) * Width / Height;
        float shadowTan = MathF.Tan(21f * 1.15f * MathF.PI / 180f);
        // Five is the longest result: None, Lit, Shadowed, Lit, None. The buffer is made once,
        // outside the loop, because each stackalloc holds its stack space until the method
        // returns.
        Span<(int Left, int Right, TorchReach Reach)> spans = stackalloc (int, int, TorchReach)[5];
        for (int n = 0; n < 3000; n++)
        {
            var view = new CameraView(Vector3.Zero, CameraView.Look(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f));
            var torch = Torch(0.18f * view.Right - 0.2f * view.Up, Vector3.Normalize(view.Forward - 0.2f * view.Up));
            var columns = Columns(view, torch);
            var aim = Vector3.Normalize(torch.TorchDirection);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, aim));
            var up = Vector3.Cross(aim, right);
            var min = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 4f - 2.5f, random.NextSingle() * 14f - 2f);
            var box = new Hush.Engine.Rendering.Aabb(min, min + new Vector3(random.NextSingle() * 3f, random.NextSingle() * 3f, random.NextSingle() * 3f));
            int count = columns.Split(box, TorchReach.Shadowed, spans);
            for (int k = 0; k < 30; k++)
            {
                var p = Vector3.Lerp(box.Min, box.Max, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
                var v = Vector3.Transform(p, Quaternion.Conjugate(view.Rotation));
                if (v.Z < 0.05f || MathF.Abs(v.X / v.Z) >= tanX)
                    continue;
                int x = (int)((v.X / (v.Z * tanX) * 0.5f + 0.5f) * Width);
                var t = p - torch.TorchPosition;
                float along = Vector3.Dot(t, aim);
                bool inSpill = along > TorchShadow.NearClip && t.Length() < torch.TorchRange && Vector3.Dot(Vector3.Normalize(t), aim) > torch.TorchSpillCos;
                bool inMap = along > TorchShadow.NearClip && along < 18f
                    && MathF.Abs(Vector3.Dot(t, right)) < along * shadowTan && MathF.Abs(Vector3.Dot(t, up)) < along * shadowTan;
                if (!inSpill && !inMap)
                    continue;
                int span = 0;
                // Finds the first span that ends after x; the check on Left below then catches a
                // column that lies before that span or in a gap.
                while (span < count && spans[span].Right <= x)
                    span++;
                Assert.True(span < count && spans[span].Left <= x, $"pixel column {x} of {p} in no span");
                // Reach values are compared by order, so a span may shade more than the point
                // needs but not less: a point in the spill alone may be drawn Shadowed, while one
                // in the map may not be drawn Lit.
                Assert.True(spans[span].Reach >= (inMap ? TorchReach.Shadowed : TorchReach.Lit), $"{p} at column {x} drawn {spans[span].Reach}");
            }
        }
    }

    /// <summary>
    /// The third argument is the highest reach allowed. Capped at Lit, the shadow column turns Lit
    /// and merges with the spill on both sides, so five spans become three. The range 0 to 400 ends
    /// just inside the shadow column, which starts near 386, and so stops at Shadowed.
    /// </summary>
    [Theory]
    [InlineData(0, Width, (int)TorchReach.Shadowed, "None Lit Shadowed Lit None")]
    [InlineData(0, Width, (int)TorchReach.Lit, "None Lit None")]
    [InlineData(500, 700, (int)TorchReach.Shadowed, "Shadowed")]
    [InlineData(0, 400, (int)TorchReach.Shadowed, "None Lit Shadowed")]
    [InlineData(300, 420, (int)TorchReach.Lit, "Lit")]
    public void Split_OneSpanPerVariant_NeighboursMerged(int left, int right, int reach, string expected)
    {
        var columns = Columns(new CameraView(Vector3.Zero, Quaternion.Identity), Torch(Vector3.Zero, Vector3.UnitZ));
        Span<(int Left, int Right, TorchReach Reach)> spans = stackalloc (int, int, TorchReach)[5];

        int count = columns.Split(left, right, (TorchReach)reach, spans);

        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = spans[i].Reach.ToString();
            // Each span starts where the one before it ended, and the last must end at right, so
            // the range is covered with no gap or overlap.
            Assert.Equal(i == 0 ? left : spans[i - 1].Right, spans[i].Left);
        }
        Assert.Equal(expected, string.Join(' ', names));
        Assert.Equal(right, spans[count - 1].Right);
    }
}
