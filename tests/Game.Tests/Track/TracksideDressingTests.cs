/*
 * Tests what MapGenerator places along a track: pieces, poles, lights and stations. Dressed builds
 * a generator whose templates are single named nodes, so the clones under the generated node can
 * be counted by name through Rig.Placed. Most tests use a straight along +Z from the origin, where
 * a position's Z is the distance travelled and its X the sideways offset. The station and
 * whole-map tests use the built-in network, which needs GeneratePathData and then GeneratePath
 * before it is dressed.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Track;

public class TracksideDressingTests
{
    private sealed record Rig(HeadlessHost Host, MapGenerator Map, Node Generated) : IDisposable
    {
        /// <summary>
        /// The result keeps the order of the children, so the last entry is the clone placed last.
        /// </summary>
        public Node[] Placed(string template) => Generated.Children.Where(c => c.Name == template + " (Clone)").ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A generator with one-node templates, and the scene's random stream at a known seed.</summary>
    private static Rig Dressed(int seed = 7)
    {
        var host = Fixtures.Host();
        MapGenerator map = null!;
        Node generated = null!;
        host.Load(scene =>
        {
            map = scene.CreateNode("Map").Add<MapGenerator>();
            generated = scene.CreateNode("Generated");
            map.mainPath = generated;
            map.track = new Node("Piece");
            map.stationPrefabs = [new Node("Station")];
            map.electricPrefabs = [new Node("Pole")];
            map.lightPrefabs = [new Node("Light")];
        });
        // Seeding after the load means that draws made while loading cannot shift the sequence the
        // tests replay.
        host.Runtime.Rng.Seed(seed);
        return new Rig(host, map, generated);
    }

    /// <summary>A straight segment heading along +Z from the origin.</summary>
    private static PathData StraightAlongZ(Scene scene, float length)
    {
        var node = scene.CreateNode("Straight");
        var curve = node.Add<PathCurve>();
        curve.Path = new BezierPath([Vector3.Zero, new Vector3(0, 0, length)]) { GlobalNormalsAngle = 90 };
        return new PathData { pathCurve = curve };
    }

    [Theory]
    [InlineData(300.5f, 301, 7, 8)]
    [InlineData(100f, 100, 2, 3)]
    public void Pieces_poles_and_lights_are_laid_at_their_steps_short_of_the_end(float length, int pieces, int poles, int pairs)
    {
        using var rig = Dressed();
        var segment = StraightAlongZ(rig.Host.Scene, length);

        // Items stand at 0 and then every 1 m, 50 m or 40 m while still short of the end. For
        // 300.5 m that gives pieces at 0 to 300 (301), poles at 0 to 300 (7) and light pairs at 0
        // to 280 (8). For 100 m the spot at 100 itself is left out, so there are 2 poles, not 3.
        rig.Map.BuildTrack(segment);
        rig.Map.PlaceElectricLine(segment);
        rig.Map.PlaceLight(segment);

        Assert.Equal(pieces, rig.Placed("Piece").Length);
        Assert.Equal(poles, rig.Placed("Pole").Length);
        Assert.Equal(2 * pairs, rig.Placed("Light").Length);
        Assert.Equal(pieces - 1, rig.Placed("Piece")[^1].Position.Z, 0.01f);
        Assert.Equal((poles - 1) * 50f, rig.Placed("Pole")[^1].Position.Z, 0.01f);
        Assert.Equal((pairs - 1) * 40f, rig.Placed("Light")[^1].Position.Z, 0.01f);
        Assert.All(rig.Placed("Piece").Concat(rig.Placed("Pole")), n => Assert.True(n.IsStatic));
        var lights = rig.Placed("Light");
        // Lights are placed in pairs, so even and odd indices separate the two sides; the first of
        // a pair is not static and the second is.
        Assert.All(lights.Where((_, i) => i % 2 == 0), n => Assert.False(n.IsStatic));
        Assert.All(lights.Where((_, i) => i % 2 == 1), n => Assert.True(n.IsStatic));
    }

    [Theory]
    [InlineData(0.5f, 30f)]
    [InlineData(0.7f, -30f)]
    [InlineData(0.3f, 30f)]
    public void A_pole_goes_to_the_minus_side_only_above_one_half(float draw, float offset) =>
        Assert.Equal(offset, MapGenerator.PoleSide(draw));

    [Fact]
    public void Poles_stand_30_m_to_the_side_their_draw_names_and_lights_3_m_either_side()
    {
        const int Seed = 11;
        using var rig = Dressed(Seed);
        var segment = StraightAlongZ(rig.Host.Scene, 300.5f);
        // A second stream with the same seed yields the same draws. The comparison holds only if
        // the generator makes one draw per pole, in placing order, with nothing drawn before.
        var replay = new RandomStream(Seed);

        rig.Map.PlaceElectricLine(segment);
        rig.Map.PlaceLight(segment);

        // Heading along +Z the side vector is −X, so the −30 side is 30 m towards +X.
        foreach (var pole in rig.Placed("Pole"))
            Assert.Equal(-MapGenerator.PoleSide(replay.Range(0f, 1f)), pole.Position.X, 0.01f);
        var lights = rig.Placed("Light");
        Assert.All(lights.Where((_, i) => i % 2 == 0), n => Assert.Equal(-3f, n.Position.X, 0.01f));
        Assert.All(lights.Where((_, i) => i % 2 == 1), n => Assert.Equal(3f, n.Position.X, 0.01f));
        Assert.All(lights, n => Assert.Equal(Vector3.UnitZ, n.Forward, new Near(1e-4f)));
    }

    [Fact]
    public void The_test_network_gets_stations_at_the_middle_of_its_root_and_its_two_ends()
    {
        using var rig = Dressed();
        rig.Map.GeneratePathData();
        var root = rig.Map.mainPathData!;
        rig.Map.GeneratePath(root);

        rig.Map.PlaceStation(root);

        var expected = new[] { root, root.connectedPath[0], root.connectedPath[1] }
            .Select(p => p.pathCurve!.PointAt(p.pathCurve.Length / 2)).ToArray();
        // The order of placing is root, first branch, second branch: the root qualifies by having
        // no parent, the branches by having no successors.
        Assert.Equal(expected, rig.Placed("Station").Select(s => s.Position).ToArray(), new Near(1e-3f));
        Assert.All(rig.Placed("Station"), s => Assert.Same(rig.Generated, s.Parent));
    }

    [Fact]
    public void A_segment_with_a_parent_and_successors_gets_no_station()
    {
        using var rig = Dressed();
        var scene = rig.Host.Scene;
        var top = StraightAlongZ(scene, 50);
        var middle = StraightAlongZ(scene, 60);
        var end = StraightAlongZ(scene, 70);
        top.connectedPath.Add(middle);
        middle.parentData = top;
        middle.connectedPath.Add(end);
        end.parentData = middle;

        // The walk starts at the segment it is given and goes on to its successors, never up to
        // "top". The one station is at z = 35, half of the 70 m end segment; "middle" would have
        // put one at 30.
        rig.Map.PlaceStation(middle);

        Assert.Single(rig.Placed("Station"));
        Assert.Equal(35f, rig.Placed("Station")[0].Position.Z, 0.01f);
    }

    [Fact]
    public void Laying_the_map_dresses_the_whole_graph_and_a_missing_template_stops_the_walk()
    {
        using var rig = Dressed();
        rig.Map.GeneratePathData();
        rig.Map.GeneratePath(rig.Map.mainPathData!);
        // Pieces stand 1 m apart from 0, short of the end, so a curve takes its length rounded up:
        // 300.5 gives 301 and 100 gives 100. The sum is taken before GenerateMap because the
        // clones join the same children and carry no PathCurve to measure.
        var expected = rig.Map.mainPath!.Children.Sum(c => (int)float.Ceiling(c.Get<PathCurve>()!.Length));

        rig.Map.GenerateMap();

        Assert.Equal(expected, rig.Placed("Piece").Length);
        rig.Map.electricPrefabs.Clear();
        Assert.Throws<InvalidOperationException>(() => rig.Map.PlaceElectricLine(rig.Map.mainPathData!));
        // No pole at this point means that GenerateMap placed none and that the failed call
        // stopped before adding one.
        Assert.Empty(rig.Placed("Pole"));
    }
}
