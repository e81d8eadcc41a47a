using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// Lays the railway on its curves: rails and sleepers under each track curve, the ballast
/// bed under each curve of the twin graph. Everything a curve shows hangs under the curve's
/// own node, cut into pieces of a few tens of metres so that what is out of view is not
/// drawn, and so removing a curve's node takes its whole track away. The game scene's level
/// designer lays its railway a piece at a time; other scenes lay theirs whole.
/// </summary>
public sealed class TrackDressing : ITrackDressing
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

    private static readonly Profile s_rail = new(
    [
        new(-0.07f, SleeperTop), new(-0.02f, SleeperTop + 0.025f), new(-0.015f, RailTop - 0.04f), new(-0.035f, RailTop - 0.035f),
        new(-0.035f, RailTop), new(0.035f, RailTop), new(0.035f, RailTop - 0.035f), new(0.015f, RailTop - 0.04f),
        new(0.02f, SleeperTop + 0.025f), new(0.07f, SleeperTop),
    ]);

    private static readonly Profile s_bed = new([new(-2.3f, -0.02f), new(-1.55f, BallastHeight), new(1.55f, BallastHeight), new(2.3f, -0.02f)]);

    private static readonly Mesh s_sleeper = Shapes.Box(2.6f, SleeperTop - BallastHeight + 0.02f, 0.24f);

    private readonly Material _steel = new("Rail steel", Color.FromHex(0x7D8289));
    private readonly Material _sleepers = new("Sleepers", Color.White, TextureKit.Wood(64, Color.FromHex(0x5B4634)));
    private readonly Material _ballast = new("Ballast", Color.White, TextureKit.Gravel(128, Color.FromHex(0x8C8782)));

    // Reused from piece to piece: a long line is some hundreds of pieces, and growing fresh
    // lists for each left several times its meshes' weight in garbage.
    private readonly MeshBuilder _builder = new();
    private readonly List<PathFrame> _frames = [];
    private readonly List<PathFrame> _shifted = [];

    public static void LayTrack(IEnumerable<PathCurve> curves) => LayWhole(curves, bed: false);

    public static void LayBallast(IEnumerable<PathCurve> curves) => LayWhole(curves, bed: true);

    private static void LayWhole(IEnumerable<PathCurve> curves, bool bed)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var dressing = new TrackDressing();
        foreach (var curve in curves)
        {
            for (var i = 0; i < dressing.PieceCount(curve); i++)
                dressing.LayPiece(curve, i, bed);
        }
    }

    public int PieceCount(PathCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Math.Max(1, (int)float.Ceiling(curve.Length / PieceLength));
    }

    public void LayPiece(PathCurve curve, int index, bool bed)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var each = curve.Length / PieceCount(curve);
        float from = index * each, to = (index + 1) * each;
        Frames(curve, from, to);
        if (bed)
        {
            var piece = Piece(curve.Node, "Ballast piece");
            _builder.Clear();
            Extrusion.Along(_builder, s_bed, _frames, 3f);
            Add(piece, "Ballast", _builder.Build("ballast"), _ballast).CastShadows = false;
            return;
        }
        var track = Piece(curve.Node, "Track piece");
        Add(track, "Rails", Rails(), _steel);
        Add(track, "Sleepers", Sleepers(curve, from, to), _sleepers);
    }

    private static Node Piece(Node curveNode, string name)
    {
        var node = curveNode.CreateChild(name);
        node.IsStatic = true;
        return node;
    }

    private static MeshRenderer Add(Node piece, string name, Mesh mesh, Material material) =>
        Scenery.Piece(piece, name, mesh, material).Get<MeshRenderer>()!;

    /// <summary>The frames of a piece, every two metres or so, into <see cref="_frames"/>.</summary>
    private void Frames(PathCurve curve, float from, float to)
    {
        _frames.Clear();
        var steps = Math.Max(1, (int)float.Ceiling((to - from) / FrameStep));
        for (var i = 0; i <= steps; i++)
        {
            var d = from + (to - from) * i / steps;
            _frames.Add(new PathFrame(curve.PointAt(d, EndOfPath.Stop), curve.DirectionAt(d, EndOfPath.Stop), Axes.Up));
        }
    }

    /// <summary>Both rails of a piece: a head on a web on a foot, without an underside nobody sees.</summary>
    private Mesh Rails()
    {
        _builder.Clear();
        foreach (var side in (ReadOnlySpan<float>)[-RailSpacing / 2, RailSpacing / 2])
        {
            _shifted.Clear();
            foreach (var f in _frames)
                _shifted.Add(f with { Position = f.Position + Vector3.Normalize(Vector3.Cross(Axes.Up, f.Forward)) * side });
            Extrusion.Along(_builder, s_rail, _shifted, 4f);
        }
        return _builder.Build("rails");
    }

    private Mesh Sleepers(PathCurve curve, float from, float to)
    {
        _builder.Clear();
        var first = float.Ceiling(from / SleeperSpacing) * SleeperSpacing;
        for (var d = first; d < to; d += SleeperSpacing)
        {
            var at = curve.PointAt(d, EndOfPath.Stop) + Axes.Up * ((SleeperTop + BallastHeight - 0.02f) / 2);
            var rotation = Node.LookRotation(curve.DirectionAt(d, EndOfPath.Stop), Axes.Up);
            _builder.Append(s_sleeper, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at));
        }
        return _builder.Build("sleepers");
    }
}
