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

    /// <summary>How far apart the frames of an extruded piece are, in metres.</summary>
    private const float FrameStep = 2f;

    /// <summary>The same far away, where a curve's chords of this length still bow by less than a pixel.</summary>
    private const float FarFrameStep = 8f;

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
        var steps = Math.Max(1, (int)float.Ceiling((to - from) / (far ? FarFrameStep : FrameStep)));
        for (var i = 0; i <= steps; i++)
        {
            var d = from + (to - from) * i / steps;
            frames.Add(new PathFrame(curve.PointAt(d, EndOfPath.Stop), curve.DirectionAt(d, EndOfPath.Stop), Axes.Up));
        }
        return frames;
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

    /// <summary>The sleepers of a piece; far away without the undersides and ends that are never seen from there.</summary>
    private static DetailedMesh Sleepers(PathCurve curve, float from, float to) => DetailedMesh.Of("sleepers", far =>
    {
        var size = new Vector3(2.6f, SleeperTop - BallastHeight + 0.02f, 0.24f);
        var sleeper = far ? Shapes.BoxTopAndSides(size) : Shapes.Box(size);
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
