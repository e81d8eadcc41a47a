/*
 * Checks the meshes that Extrusion sweeps from a Profile along PathFrames, on shapes simple enough
 * to work out by hand. A straight bar pins down bounds, counts, V coordinates and facing; a
 * quarter circle shows that the frames turn the profile with the path; the last test covers input
 * too short to sweep.
 */
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content.Tests.Art;

public sealed class ExtrusionTests
{
    /// <summary>
    /// Points run from the origin along +Z: five at 2.5 m reach z = 10.
    /// </summary>
    private static PathFrame[] Straight(int count, float step) =>
        PathFrame.AlongPoints([.. Enumerable.Range(0, count).Select(i => new Vector3(0, 0, i * step))], Axes.Up);

    [Fact]
    public void A_rectangle_swept_along_a_straight_path_is_a_bar_with_outward_faces_and_v_in_metres()
    {
        var mesh = Extrusion.Along(Profile.Rectangle(2f, 1f), Straight(5, 2.5f), metresPerV: 2f);

        Assert.Equal(new Vector3(-1, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 10), mesh.Bounds.Max);
        // Four sides, each with its own two vertices at each of five frames, give 40. Four sides
        // over four gaps, at two triangles each, give 32, which leaves none for end caps.
        Assert.Equal(4 * 2 * 5, mesh.VertexCount);
        Assert.Equal(4 * 4 * 2, mesh.TriangleCount);
        // 10 m of path at 2 m per V ends at 5.
        Assert.Equal(5f, mesh.Uvs.Max(uv => uv.Y), 4);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var middle = (a + b + c) / 3;
            // Points from the bar's axis, at x = 0 and y = 0.5, to the triangle's middle. The
            // winding's cross product must oppose it while the stored normal agrees with it.
            var outward = new Vector3(middle.X, middle.Y - 0.5f, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], outward) > 0, $"normal of triangle {i / 3} points inwards");
        }
    }

    [Fact]
    public void Frames_turn_the_profile_so_a_bed_laid_round_a_bend_stays_level_and_across_the_path()
    {
        // A quarter circle of radius 20 m from heading +Z to heading +X.
        var points = Enumerable.Range(0, 21).Select(i =>
        {
            // Runs from 0 to 90 degrees in 20 steps; halfway, at i = 10, the point is about (5.86,
            // 0, 14.14).
            var a = i / 20f * float.Pi / 2;
            return new Vector3(20 - 20 * float.Cos(a), 0, 20 * float.Sin(a));
        }).ToList();
        var frames = PathFrame.AlongPoints(points, Axes.Up);
        var mesh = Extrusion.Along(Profile.Trapezoid(4f, 3f, 0.5f), frames);

        Assert.Equal(0f, mesh.Bounds.Min.Y, 4);
        Assert.Equal(0.5f, mesh.Bounds.Max.Y, 4);
        // Every vertex lies on a line across the path at its frame: 2 m out at most at the foot.
        foreach (var p in mesh.Positions)
        {
            // The bend's centre is (20, 0), so a foot 4 m wide spans radii 18 to 22, with a
            // centimetre of slack.
            var radius = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(20, 0));
            Assert.InRange(radius, 17.99f, 22.01f);
        }
    }

    [Fact]
    public void An_extrusion_needs_two_frames_and_a_profile_two_points()
    {
        // The profile is valid here, so the single frame alone causes the throw.
        Assert.Throws<ArgumentException>(() => Extrusion.Along(Profile.Rectangle(1, 1), Straight(1, 1)));
        Assert.Throws<ArgumentException>(() => new Profile([Vector2.Zero]));
    }
}
