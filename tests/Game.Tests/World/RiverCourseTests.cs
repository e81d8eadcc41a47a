/*
 * Checks that a river is removed from the scene when its scaled length reaches a second track
 * line, and that the line it is laid across does not count against it.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class RiverCourseTests
{
    /// <summary>A line along Z through the origin with the river across it there, and a second line along Z at <paramref name="other"/> metres across.</summary>
    [Theory]
    [InlineData(60f, 1f, false)]
    [InlineData(150f, 1f, true)]
    [InlineData(150f, 2f, false)]
    [InlineData(-150f, 2f, false)]
    [InlineData(400f, 2f, true)]
    public void A_river_goes_when_it_would_run_over_another_line(float other, float scale, bool stays)
    {
        using var host = Fixtures.Host();
        Node river = null!;
        host.Load(scene =>
        {
            var holder = scene.CreateNode(TrackGraph.RootNodeName);
            Fixtures.Curve(holder, TrackGraph.CurveName(0), new Vector3(0, 0, -200), new Vector3(0, 0, 200));
            Fixtures.Curve(holder, TrackGraph.CurveName(1), new Vector3(other, 0, -200), new Vector3(other, 0, 200));
            scene.CreateNode("GameManager").Add<GameManager>();
            river = scene.CreateNode("River");
            river.LocalScale = new Vector3(scale);
            var course = river.Add<RiverCourse>();
            course.halfLength = 90f;
            course.halfWidth = 10f;
        });
        host.RunFrame();

        Assert.Equal(stays, river.Alive);
    }
}
