using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// Lays the railway on its curves: rails and sleepers under each track curve, the ballast
/// bed under each curve of the twin graph. Everything a curve shows hangs under the curve's
/// own node, cut into pieces of a few tens of metres so that what is out of view is not
/// drawn, and so removing a curve's node takes its whole track away.
/// </summary>
public static class TrackDressing
{
    /// <summary>Distance between the rails' centre lines: standard gauge plus the head's width.</summary>
    public const float RailSpacing = 1.435f + 0.07f;

    /// <summary>The height of the rails' running surface above the curve, where the wheels run.</summary>
    public const float RailTop = 0.32f;

    public const float BallastHeight = 0.12f;
    public const float SleeperTop = 0.2f;
    public const float SleeperSpacing = 0.9f;

    /// <summary>Length of one piece of dressing: long enough for few draws, short enough to cull.</summary>
    public const float PieceLength = 60f;

    /// <summary>How far apart the curve is sampled for the frames of an extruded piece, in metres.</summary>
    private const float FrameStep = 2f;

    /// <summary>
    /// How far an extruded piece may stray from its curve between two of its frames, in metres:
    /// a hair near by, so that a straight is one stretch and a bend keeps its every sample; a few
    /// centimetres far away, a fraction of a pixel there.
    /// </summary>
    public const float NearStray = 0.002f;

    public const float FarStray = 0.03f;

    public static void LayTrack(IEnumerable<PathCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var m = new Materials();
        foreach (var curve in curves)
        {
            foreach (var (from, to) in Pieces(curve.Length))
            {
                var piece = Piece(curve.Node, "Track piece");
                Add(piece, "Rails", Rails(curve, from, to), m.Steel);
                Add(piece, "Sleepers", Sleepers(curve, from, to), m.Sleepers);
            }
        }
    }

    public static void LayBallast(IEnumerable<PathCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var m = new Materials();
        var bed = new Profile([new(-2.3f, -0.02f), new(-1.55f, BallastHeight), new(1.55f, BallastHeight), new(2.3f, -0.02f)]);
        foreach (var curve in curves)
        {
            foreach (var (from, to) in Pieces(curve.Length))
            {
                var piece = Piece(curve.Node, "Ballast piece");
                var ballast = DetailedMesh.Of("ballast", far => new MeshCombiner().Add(Extrusion.Along(bed, Frames(curve, from, to, far), 3f), Matrix4x4.Identity));
                var renderer = Add(piece, "Ballast", ballast, m.Ballast);
                renderer.CastShadows = false;
            }
        }
    }

    private static IEnumerable<(float From, float To)> Pieces(float length)
    {
        var count = Math.Max(1, (int)float.Ceiling(length / PieceLength));
        var each = length / count;
        for (var i = 0; i < count; i++)
            yield return (i * each, (i + 1) * each);
    }

    private static Node Piece(Node curveNode, string name)
    {
        var node = curveNode.CreateChild(name);
        node.IsStatic = true;
        return node;
    }

    private static MeshRenderer Add(Node piece, string name, DetailedMesh mesh, Material material) =>
        Scenery.Draw(piece.CreateChild(name), mesh, material).Get<MeshRenderer>()!;

    private static List<PathFrame> Frames(PathCurve curve, float from, float to, bool far)
    {
        var frames = new List<PathFrame>();
        var steps = Math.Max(1, (int)float.Ceiling((to - from) / FrameStep));
        for (var i = 0; i <= steps; i++)
        {
            var d = from + (to - from) * i / steps;
            frames.Add(new PathFrame(curve.PointAt(d, EndOfPath.Stop), curve.DirectionAt(d, EndOfPath.Stop), Axes.Up));
        }
        return Thinned(frames, far ? FarStray : NearStray);
    }

    /// <summary>
    /// The frames of <paramref name="samples"/> that an extrusion needs: the ends, and each frame
    /// from which a chord to the next but one would pass farther than <paramref name="stray"/> from
    /// a sample it skips.
    /// </summary>
    public static List<PathFrame> Thinned(IReadOnlyList<PathFrame> samples, float stray)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var kept = new List<PathFrame>();
        if (samples.Count == 0)
            return kept;
        kept.Add(samples[0]);
        var last = 0;
        while (last < samples.Count - 1)
        {
            var next = last + 1;
            while (next + 1 < samples.Count && Skippable(samples, last, next + 1, stray))
                next++;
            kept.Add(samples[next]);
            last = next;
        }
        return kept;
    }

    /// <summary>True when every sample between <paramref name="a"/> and <paramref name="b"/> lies within <paramref name="stray"/> of the chord between them.</summary>
    private static bool Skippable(IReadOnlyList<PathFrame> samples, int a, int b, float stray)
    {
        var start = samples[a].Position;
        var chord = samples[b].Position - start;
        var length = chord.LengthSquared();
        for (var i = a + 1; i < b; i++)
        {
            var t = length > 0 ? Math.Clamp(Vector3.Dot(samples[i].Position - start, chord) / length, 0f, 1f) : 0f;
            if (Vector3.Distance(start + chord * t, samples[i].Position) > stray)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Both rails of a piece: a head on a web on a foot, without an underside nobody sees; far away,
    /// where a rail is less than a pixel wide, the head on sloping sides down to the foot's edges.
    /// </summary>
    private static DetailedMesh Rails(PathCurve curve, float from, float to) => DetailedMesh.Of("rails", far =>
    {
        var rail = new Profile(far
            ? [new(-0.07f, SleeperTop), new(-0.035f, RailTop), new(0.035f, RailTop), new(0.07f, SleeperTop)]
            :
            [
                new(-0.07f, SleeperTop), new(-0.02f, SleeperTop + 0.025f), new(-0.015f, RailTop - 0.04f), new(-0.035f, RailTop - 0.035f),
                new(-0.035f, RailTop), new(0.035f, RailTop), new(0.035f, RailTop - 0.035f), new(0.015f, RailTop - 0.04f),
                new(0.02f, SleeperTop + 0.025f), new(0.07f, SleeperTop),
            ]);
        var frames = Frames(curve, from, to, far);
        var combiner = new MeshCombiner();
        foreach (var side in new[] { -RailSpacing / 2, RailSpacing / 2 })
        {
            var shifted = frames.Select(f => f with { Position = f.Position + Vector3.Normalize(Vector3.Cross(Axes.Up, f.Forward)) * side }).ToList();
            combiner.Add(Extrusion.Along(rail, shifted, 4f, name: "rail"), Matrix4x4.Identity);
        }
        return combiner;
    });

    /// <summary>The sleepers of a piece, their undersides in the ballast left out; far away their ends too, a speck from there.</summary>
    private static DetailedMesh Sleepers(PathCurve curve, float from, float to) => DetailedMesh.Of("sleepers", far =>
    {
        var size = new Vector3(2.6f, SleeperTop - BallastHeight + 0.02f, 0.24f);
        var sleeper = Shapes.LyingBox(size, ends: !far);
        var combiner = new MeshCombiner();
        var first = float.Ceiling(from / SleeperSpacing) * SleeperSpacing;
        for (var d = first; d < to; d += SleeperSpacing)
        {
            var at = curve.PointAt(d, EndOfPath.Stop) + Axes.Up * ((SleeperTop + BallastHeight - 0.02f) / 2);
            var rotation = Node.LookRotation(curve.DirectionAt(d, EndOfPath.Stop), Axes.Up);
            combiner.Add(sleeper, at, rotation);
        }
        return combiner;
    });

    private sealed class Materials
    {
        public readonly Material Steel = new("Rail steel", Color.FromHex(0x7D8289));
        public readonly Material Sleepers = new("Sleepers", Color.White, TextureKit.Wood(64, Color.FromHex(0x5B4634)));
        public readonly Material Ballast = new("Ballast", Color.White, TextureKit.Gravel(128, Color.FromHex(0x8C8782)));
    }
}
