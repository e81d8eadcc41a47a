/*
 * Checks the camera mathematics: view and projection matrices, the distance seen, the volume that
 * culls boxes, and the test for mirrored transforms. The screen tests share one camera, 2 m up and
 * looking along +Z, and go through ToScreen, which projects a world point and divides by W.
 */
using System.Numerics;
using Branchline.Desktop.Rendering;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Rendering;

public sealed class ViewMathTests
{
    private static readonly Matrix4x4 s_view = ViewMath.View(new Vector3(0, 2, 0), Quaternion.Identity);
    private static readonly Matrix4x4 s_projection = ViewMath.Perspective(60f, 16f / 9f, 0.5f, 200f);

    private static Vector3 ToScreen(Vector3 world)
    {
        // Vectors are rows here, so the view matrix comes first in the product.
        var clip = Vector4.Transform(new Vector4(world, 1), s_view * s_projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void The_camera_sees_forward_with_right_on_the_right_and_up_at_the_top()
    {
        var ahead = ToScreen(new Vector3(0, 2, 10));
        var right = ToScreen(new Vector3(3, 2, 10));
        var above = ToScreen(new Vector3(0, 5, 10));

        Assert.Equal(0f, ahead.X, 4);
        Assert.True(right.X > 0.1f);
        Assert.True(above.Y > 0.1f);
        // Depth runs from −1 at the near plane to 1 at the far plane, the range GL uses by
        // default.
        Assert.Equal(-1f, ToScreen(new Vector3(0, 2, 0.5f)).Z, 3);
        Assert.Equal(1f, ToScreen(new Vector3(0, 2, 200f)).Z, 3);
    }

    [Theory]
    [InlineData(500f, 900f, 500f)]
    [InlineData(500f, 260f, 260f)]
    [InlineData(500f, 0f, 500f)]
    [InlineData(500f, float.NaN, 500f)]
    [InlineData(500f, 0.2f, 1.3f)]
    public void The_camera_sees_to_its_draw_distance_or_the_end_of_the_fog_whichever_is_nearer(float drawDistance, float fogEnd, float seen)
    {
        // A fog end of 0 or NaN counts as no fog. One nearer than the near plane gives 1.3, which
        // is 1 beyond it, so the range never turns inside out.
        Assert.Equal(seen, ViewMath.SeenDistance(drawDistance, fogEnd, near: 0.3f), 4);
    }

    [Fact]
    public void A_face_wound_for_the_engine_reaches_the_screen_counter_clockwise()
    {
        // A wall facing the camera (normal −Z), wound so that Cross(b − a, c − a) points away from the normal.
        var (a, b, c) = (new Vector3(-1, 1, 10), new Vector3(1, 1, 10), new Vector3(1, 3, 10));
        Assert.True(Vector3.Cross(b - a, c - a).Z > 0);

        var (sa, sb, sc) = (ToScreen(a), ToScreen(b), ToScreen(c));
        // Twice the triangle's area, positive when it runs counter-clockwise with Y up. Here a, b
        // and c land near (-0.10, -0.17), (0.10, -0.17) and (0.10, 0.17), giving about 0.07.
        var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
        Assert.True(signedArea > 0, "front faces must be counter-clockwise on screen, as GL expects");
    }

    [Theory]
    [InlineData(0, 2, 20, true)]
    [InlineData(0, 2, -5, false)]
    [InlineData(60, 2, 20, false)]
    [InlineData(-60, 2, 20, false)]
    [InlineData(0, 40, 20, false)]
    [InlineData(0, 2, 260, false)]
    [InlineData(11, 2, 20, true)]
    public void The_view_volume_keeps_what_is_in_front_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        var frustum = Frustum.FromViewProjection(s_view * s_projection);
        // At 20 m the view reaches about 20.5 m to each side and 11.5 m up, so a box at x = 11 is
        // in, while those at x = 60 or 40 m up are out.
        var box = new Bounds(new Vector3(x, y, z) - Vector3.One, new Vector3(x, y, z) + Vector3.One);

        Assert.Equal(visible, frustum.Intersects(box));
    }

    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(-1, 1, 1, true)]
    [InlineData(-1, -1, 1, false)]
    [InlineData(-1, -1, -1, true)]
    public void Mirroring_is_told_by_the_sign_of_the_scale(float x, float y, float z, bool mirrored)
    {
        // Rotation and translation leave the determinant's sign alone, so only an odd number of
        // negative scales mirrors.
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 0, 0);

        Assert.Equal(mirrored, ViewMath.Mirrors(m));
    }
}
