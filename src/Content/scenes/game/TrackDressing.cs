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
/// designer lays its railway a piece at a time; other scenes lay theirs whole. Each piece
/// has a far version too, of fewer triangles, which the renderer draws in its place far away.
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

    /// <summary>How far apart the curve is sampled for the frames of an extruded piece, in metres.</summary>
    private const float FrameStep = 2f;

    /// <summary>
    /// How far an extruded piece may stray from its curve between two of its frames, in metres:
    /// a hair near by, so that a straight is one stretch and a bend keeps its every sample; a few
    /// centimetres in the far version, a fraction of a pixel where it is drawn.
    /// </summary>
    public const float NearStray = 0.002f;

    public const float FarStray = 0.03f;

    private static readonly Profile s_rail = new(
    [
        new(-0.07f, SleeperTop), new(-0.02f, SleeperTop + 0.025f), new(-0.015f, RailTop - 0.04f), new(-0.035f, RailTop - 0.035f),
        new(-0.035f, RailTop), new(0.035f, RailTop), new(0.035f, RailTop - 0.035f), new(0.015f, RailTop - 0.04f),
        new(0.02f, SleeperTop + 0.025f), new(0.07f, SleeperTop),
    ]);

    /// <summary>A rail far away, less than a pixel wide: the head on sloping sides down to the foot's edges.</summary>
    private static readonly Profile s_farRail = new([new(-0.07f, SleeperTop), new(-0.035f, RailTop), new(0.035f, RailTop), new(0.07f, SleeperTop)]);

    private static readonly Profile s_bed = new([new(-2.3f, -0.02f), new(-1.55f, BallastHeight), new(1.55f, BallastHeight), new(2.3f, -0.02f)]);

    private static readonly Vector3 s_sleeperSize = new(2.6f, SleeperTop - BallastHeight + 0.02f, 0.24f);

    /// <summary>A sleeper without the underside it has in the ballast.</summary>
    private static readonly Mesh s_sleeper = Shapes.LyingBox(s_sleeperSize);

    /// <summary>Far away its ends too, a speck from there.</summary>
    private static readonly Mesh s_farSleeper = Shapes.LyingBox(s_sleeperSize, ends: false);

    private readonly Material _steel = new("Rail steel", Color.FromHex(0x7D8289));
    private readonly Material _sleepers = new("Sleepers", Color.White, TextureKit.Wood(64, Color.FromHex(0x5B4634)));
    private readonly Material _ballast = new("Ballast", Color.White, TextureKit.Gravel(128, Color.FromHex(0x8C8782)));

    // Reused from piece to piece: a long line is some hundreds of pieces, and growing fresh
    // lists for each left several times its meshes' weight in garbage.
    private readonly MeshBuilder _builder = new();
    private readonly List<PathFrame> _samples = [];
    private readonly List<PathFrame> _frames = [];
    private readonly List<PathFrame> _farFrames = [];
    private readonly List<PathFrame> _shifted = [];
    private readonly List<Matrix4x4> _sleeperPoses = [];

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
            Add(piece, "Ballast", Bed(_frames, "ballast"), Bed(_farFrames, "ballast far"), _ballast).CastShadows = false;
            return;
        }
        var track = Piece(curve.Node, "Track piece");
        Add(track, "Rails", Rails(s_rail, _frames, "rails"), Rails(s_farRail, _farFrames, "rails far"), _steel);
        SleeperPoses(curve, from, to);
        Add(track, "Sleepers", Sleepers(s_sleeper, "sleepers"), Sleepers(s_farSleeper, "sleepers far"), _sleepers);
    }

    private static Node Piece(Node curveNode, string name)
    {
        var node = curveNode.CreateChild(name);
        node.IsStatic = true;
        return node;
    }

    private static MeshRenderer Add(Node piece, string name, Mesh mesh, Mesh far, Material material) =>
        Scenery.Draw(piece.CreateChild(name), mesh, material, far: far).Get<MeshRenderer>()!;

    /// <summary>The frames of a piece into <see cref="_frames"/> and, fewer, <see cref="_farFrames"/>: the curve sampled every two metres or so, thinned.</summary>
    private void Frames(PathCurve curve, float from, float to)
    {
        _samples.Clear();
        var steps = Math.Max(1, (int)float.Ceiling((to - from) / FrameStep));
        for (var i = 0; i <= steps; i++)
        {
            var d = from + (to - from) * i / steps;
            _samples.Add(new PathFrame(curve.PointAt(d, EndOfPath.Stop), curve.DirectionAt(d, EndOfPath.Stop), Axes.Up));
        }
        Thin(_samples, NearStray, _frames);
        Thin(_samples, FarStray, _farFrames);
    }

    /// <summary>
    /// Puts into <paramref name="kept"/> the frames of <paramref name="samples"/> that an extrusion
    /// needs: the ends, and each frame from which a chord to the next but one would pass farther
    /// than <paramref name="stray"/> from a sample it skips.
    /// </summary>
    public static void Thin(IReadOnlyList<PathFrame> samples, float stray, List<PathFrame> kept)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(kept);
        kept.Clear();
        if (samples.Count == 0)
            return;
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

    private Mesh Bed(List<PathFrame> frames, string name)
    {
        _builder.Clear();
        Extrusion.Along(_builder, s_bed, frames, 3f);
        return _builder.Build(name);
    }

    /// <summary>Both rails of a piece in <paramref name="profile"/>, without an underside nobody sees.</summary>
    private Mesh Rails(Profile profile, List<PathFrame> frames, string name)
    {
        _builder.Clear();
        foreach (var side in (ReadOnlySpan<float>)[-RailSpacing / 2, RailSpacing / 2])
        {
            _shifted.Clear();
            foreach (var f in frames)
                _shifted.Add(f with { Position = f.Position + Vector3.Normalize(Vector3.Cross(Axes.Up, f.Forward)) * side });
            Extrusion.Along(_builder, profile, _shifted, 4f);
        }
        return _builder.Build(name);
    }

    /// <summary>Where a piece's sleepers lie, into <see cref="_sleeperPoses"/>.</summary>
    private void SleeperPoses(PathCurve curve, float from, float to)
    {
        _sleeperPoses.Clear();
        var first = float.Ceiling(from / SleeperSpacing) * SleeperSpacing;
        for (var d = first; d < to; d += SleeperSpacing)
        {
            var at = curve.PointAt(d, EndOfPath.Stop) + Axes.Up * ((SleeperTop + BallastHeight - 0.02f) / 2);
            var rotation = Node.LookRotation(curve.DirectionAt(d, EndOfPath.Stop), Axes.Up);
            _sleeperPoses.Add(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at));
        }
    }

    private Mesh Sleepers(Mesh sleeper, string name)
    {
        _builder.Clear();
        foreach (var pose in _sleeperPoses)
            _builder.Append(sleeper, pose);
        return _builder.Build(name);
    }
}
