/*
 * Tests TrackLaying, which spreads the laying of track and bed pieces over frames through an
 * ITrackDressing. Recorder stands in for the dressing and notes the order of pieces, while Graph
 * supplies a track with a shared segment and a separate bed. A test steps the laying after running
 * a frame, then compares the recorded list with the expected walk.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Track;

public class TrackLayingTests
{
    /// <summary>Writes down every piece it is asked to lay: the curve's node name, the piece, and whether it was the bed's.</summary>
    private sealed class Recorder(Dictionary<string, int> pieces) : ITrackDressing
    {
        public List<string> Laid { get; } = [];

        /// <summary>
        /// A curve whose node name is not in the dictionary throws here, so a test must list each
        /// curve that will be laid.
        /// </summary>
        public int PieceCount(PathCurve curve) => pieces[curve.Node.Name];

        public void LayPiece(PathCurve curve, int index, bool bed) => Laid.Add($"{(bed ? "bed " : "")}{curve.Node.Name} {index}");
    }

    /// <summary>A root with two branches that join again at "c", so the graph holds "c" twice; its twin a lone "bed".</summary>
    private static (PathData Track, PathData Twin) Graph(Scene scene)
    {
        PathData Segment(string name)
        {
            var segment = new PathData { pathCurve = scene.CreateNode(name).Add<PathCurve>() };
            // AddConnectedPath needs a last point on the parent, so every segment gets one.
            segment.pointsInPath.Add(default);
            return segment;
        }
        var root = Segment("root");
        var a = Segment("a");
        var b = Segment("b");
        var c = Segment("c");
        root.AddConnectedPath(a);
        root.AddConnectedPath(b);
        // Added directly, so "c" is one object under two parents and its parentData stays unset.
        a.connectedPath.Add(c);
        b.connectedPath.Add(c);
        return (root, Segment("bed"));
    }

    [Fact]
    public void Each_curve_is_laid_once_track_then_bed_root_first_within_the_allowance_a_frame()
    {
        using var host = Fixtures.Host();
        host.Load(_ => { });
        var (track, twin) = Graph(host.Scene);
        var dressing = new Recorder(new() { ["root"] = 2, ["a"] = 1, ["b"] = 1, ["c"] = 2, ["bed"] = 3 });
        var laying = new TrackLaying(dressing, track, twin);
        var allowance = new BlockAllowance { PerFrame = 50 };

        var weights = new List<int>();
        // The bound of 20 frames ends the loop if the laying never finishes, and the assertion on
        // Done then fails.
        for (var frame = 0; !laying.Done && frame < 20; frame++)
        {
            host.RunFrame();
            var before = dressing.Laid.Count;
            laying.Step(host.Runtime, allowance);
            weights.Add(dressing.Laid.Skip(before).Sum(p => p.StartsWith("bed", StringComparison.Ordinal) ? TrackLaying.BedPieceClones : TrackLaying.TrackPieceClones));
        }

        Assert.True(laying.Done);
        // The walk is depth first, so "c" comes under "a" and is not repeated under "b".
        Assert.Equal(["root 0", "root 1", "a 0", "c 0", "c 1", "b 0", "bed bed 0", "bed bed 1", "bed bed 2"], dressing.Laid);
        // The lower bound of 1 demands progress in each frame, the upper one that the clones of
        // all pieces laid in it stay within 50.
        Assert.All(weights, w => Assert.InRange(w, 1, allowance.PerFrame));
    }

    [Fact]
    public void A_curve_whose_node_has_gone_is_passed_over()
    {
        using var host = Fixtures.Host();
        host.Load(_ => { });
        var (track, twin) = Graph(host.Scene);
        var dressing = new Recorder(new() { ["root"] = 1, ["a"] = 1, ["b"] = 1, ["c"] = 1, ["bed"] = 1 });
        var laying = new TrackLaying(dressing, track, twin);
        track.connectedPath[0].pathCurve!.Node.Remove();
        host.RunFrame();

        laying.Step(host.Runtime, new BlockAllowance());

        Assert.True(laying.Done);
        // Losing its node costs "a" its own piece, but the walk still goes through it to "c".
        Assert.Equal(["root 0", "c 0", "b 0", "bed bed 0"], dressing.Laid);
    }
}
