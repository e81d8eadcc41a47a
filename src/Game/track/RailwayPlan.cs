using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// The railway of a level, drawn from its number: a main line from the start station at
/// the origin, heading along +Z, through a run of junctions to the final station, and at
/// each junction a branch that leaves to the other side and ends at a station of its own.
/// The further the level, the longer the line, the more junctions on it, the tighter (never
/// under <see cref="MinimumRadius"/>) its curves and the longer its branches. At every
/// junction the main line takes the way the level's route draws there
/// (<see cref="BaricatePlacer.RouteDraws"/>), so the marked route runs the whole main line.
/// Successor 1 is always the right-hand way.
/// </summary>
public static class RailwayPlan
{
    /// <summary>The last level the plan grows to; levels beyond it are laid like it.</summary>
    public const int GrownLevel = 50;

    /// <summary>The tightest curve a train may meet, in metres.</summary>
    public const float MinimumRadius = 150f;

    /// <summary>How far apart lines that do not meet at a junction stay, in metres.</summary>
    public const float Clearance = 80f;

    /// <summary>How far a segment's middle, where its station, level crossing or river stands, keeps from every other line.</summary>
    public const float MiddleRoom = 45f;

    /// <summary>Two lines that meet at a junction part from it at least this steeply (metres apart per metre out)…</summary>
    public const float Parting = 0.25f;

    /// <summary>…from this far out, where the switch ends.</summary>
    public const float SwitchLength = 60f;

    /// <summary>The number of junctions on a level's route: two at level 2, one more every seven levels.</summary>
    public static int JunctionsOf(int level) => 2 + (Grown(level) - 2) / 7;

    /// <summary>The route a level is laid for, from where the train starts to the final station's middle, in metres.</summary>
    public static float RouteLengthOf(int level) => 1400f + (Grown(level) - 2) * 65f;

    private static int Grown(int level) => Math.Clamp(level, 2, GrownLevel);

    /// <summary>
    /// The level's network as the test map's generator takes it: segments with their anchors
    /// in world space, joined with <see cref="PathData.AddConnectedPath"/>; no curve is built.
    /// The same level gives the same network on every call. Null if the level's pieces would
    /// not fit, which no level from 1 to <see cref="GrownLevel"/> does.
    /// </summary>
    public static PathData? Network(int level) => Network(LinePlan.OfLevel(level));

    /// <summary>
    /// The network drawn from <paramref name="line"/>: a railway of the size of its level, from
    /// its own seeds. The same plan gives the same network on every call and every machine.
    /// </summary>
    public static PathData? Network(LinePlan line)
    {
        if (Lay(line) is not { } plan)
            return null;
        var data = new PathData[plan.Count];
        for (var i = 0; i < plan.Count; i++)
        {
            data[i] = new PathData();
            foreach (var p in plan[i].Anchors)
                data[i].AddPoint(p);
        }
        // The plan lists every segment after its parent and siblings in successor order.
        for (var i = 1; i < plan.Count; i++)
            data[plan[i].Parent].AddConnectedPath(data[i]);
        return data[0];
    }

    /// <summary>
    /// Lays the plan piece by piece, each drawn again until it keeps its radius and its
    /// distance from what is laid; a level whose pieces will not fit starts again on a stream
    /// of its own. The main line's pieces are laid to length, so the route is as long as the
    /// level's.
    /// </summary>
    private static List<Piece>? Lay(LinePlan line)
    {
        for (var attempt = 0; attempt < MostAttempts; attempt++)
        {
            var r = new RandomStream(unchecked(line.Seed ^ (attempt * 104729) ^ 0x5bd1e995));
            if (TryLay(line, r) is { } plan)
                return plan;
        }
        return null;
    }

    /// <summary>Far more attempts than any level needs (a few dozen at most); past them the plan gives up.</summary>
    private const int MostAttempts = 2000;

    /// <summary>How many times a piece is drawn again before the level starts over.</summary>
    private const int PieceTries = 25;

    private static List<Piece>? TryLay(LinePlan line, RandomStream r)
    {
        var level = line.Size;
        var grown = (Grown(level) - 2) / (float)(GrownLevel - 2);
        var junctions = JunctionsOf(level);
        var route = BaricatePlacer.RouteDraws(line.RouteSeed);
        // Curves tighten with the level; a step of this turn over this run keeps well above the least radius.
        var bend = 0.06f + 0.18f * grown;
        var plan = new List<Piece>();

        // The start runs straight ahead, its station and the train's start on its straight.
        var rootLength = r.Range(ShortestSegment, ShortestSegment + 80f);
        var at = Add(plan, () => Main(plan, -1, Vector3.Zero, 0f, Run(r, rootLength, 0f, 0f), rootLength));
        if (at < 0)
            return null;
        var finalLength = r.Range(380f, 460f);
        var laid = plan[0].Sampled.Length / 2 + TrainController.StartBeforeMiddle;
        for (var j = 0; j < junctions; j++)
        {
            var way = route.Range(0, 2);
            var (end, heading) = End(plan[at]);
            var side = way == 1 ? -1 : 1;
            var last = j == junctions - 1;
            // What is left of the route, shared among the pieces still to lay; the last stops at its middle.
            var length = last ? 2 * (RouteLengthOf(level) - laid) : (RouteLengthOf(level) - laid - finalLength / 2) / (junctions - 1 - j) * r.Range(0.9f, 1.15f);
            if (length < ShortestSegment)
                return null;
            int main = -1, branch = -1;
            for (var successor = 0; successor < 2; successor++)
            {
                if (successor == way)
                {
                    // The main line eases a little to its own side as the branch leaves to the other.
                    main = Add(plan, () => Main(plan, at, end, heading, Run(r, length, bend, -side * r.Range(0.06f, LeavingTurn)), length));
                }
                else
                {
                    branch = LayBranch(plan, r, at, end, heading, grown, side);
                }
                if (main == -1 && successor == way || branch == -1 && successor != way)
                    return null;
            }
            plan[at].Main = main;
            at = main;
            laid += last ? plan[main].Sampled.Length / 2 : plan[main].Sampled.Length;
        }
        return plan;
    }

    /// <summary>Draws a piece until it fits among those laid, and adds it; −1 when it never does.</summary>
    private static int Add(List<Piece> plan, Func<Piece> draw)
    {
        for (var i = 0; i < PieceTries; i++)
        {
            var piece = draw();
            if (Fits(plan, piece))
            {
                plan.Add(piece);
                return plan.Count - 1;
            }
        }
        return -1;
    }

    /// <summary>A piece of the main line, laid again at the scale that makes its curve <paramref name="length"/> long.</summary>
    private static Piece Main(List<Piece> plan, int parent, Vector3 start, float heading, Step[] steps, float length)
    {
        var piece = Build(plan, parent, start, heading, steps, 1f, MainPull);
        piece = Build(plan, parent, start, heading, steps, length / piece.Sampled.Length, MainPull);
        piece.OnMain = true;
        return piece;
    }

    /// <summary>How much of its heading away from +Z the main line gives back at each step, so it wanders but keeps on.</summary>
    private const float MainPull = 0.35f;

    /// <summary>A branch to <paramref name="side"/> (+1 right, −1 left): it leaves at a slant and keeps turning away.</summary>
    private static int LayBranch(List<Piece> plan, RandomStream r, int parent, Vector3 end, float heading, float grown, int side)
    {
        // Long enough to leave the junction in two turns before its straight, where its station stands.
        var length = r.Range(560f, 620f) + 200f * grown;
        return Add(plan, () => Build(plan, parent, end, heading, Segment(length, (i, half) => side * (half, i) switch
        {
            (0, 0) => r.Range(0.12f, 0.16f),
            (0, 1) => r.Range(0.10f, LeavingTurn),
            (1, 0) => r.Range(0f, LeavingTurn),
            _ => r.Range(0.10f, 0.20f),
        }), 1f));
    }

    /// <summary>
    /// The main line's steps over <paramref name="length"/> metres: the first turning
    /// <paramref name="first"/>, the others up to <paramref name="bend"/> either way, except
    /// that the second keeps turning little back towards the side the first turned from,
    /// where a branch leaves.
    /// </summary>
    private static Step[] Run(RandomStream r, float length, float bend, float first)
    {
        var away = float.Sign(first);
        var count = 0;
        return Segment(length, (i, half) =>
        {
            var n = count++;
            return n == 0 ? first
                : n == 1 && away != 0 ? away * r.Range(-0.3f * bend, bend)
                : r.Range(-bend, bend);
        });
    }

    /// <summary>The straight across a segment's middle, where its station, level crossing or river stands: this far before the middle…</summary>
    private const float StraightBefore = 60f;

    /// <summary>…this far after it, then a short run on before the line turns again.</summary>
    private const float StraightAfter = 60f;

    private const float StraightTail = 40f;

    /// <summary>The most the line turns next to the straight, so the curves into and out of it stay gentle.</summary>
    private const float LeavingTurn = 0.12f;

    /// <summary>
    /// The least run after the straight: a segment ends on a step this long at least, since the
    /// segments after it leave along its last control, which is as long as its last step allows.
    /// </summary>
    private const float EndRun = 100f;

    /// <summary>The shortest segment: its straight, its end run, and as much more before the straight, to centre it.</summary>
    public const float ShortestSegment = StraightBefore + StraightAfter + 2 * StraightTail + 2 * EndRun;

    /// <summary>How long the steps between a segment's turns are, about.</summary>
    private const float TurningStep = 130f;

    /// <summary>
    /// The steps of a segment <paramref name="length"/> long: turning steps of about 130 m, a
    /// straight across its middle, and turning steps again; <paramref name="turn"/> draws the
    /// turn of step i of half 0 (before the straight) or half 1 (after it).
    /// </summary>
    private static Step[] Segment(float length, Func<int, int, float> turn)
    {
        var after = float.Max(EndRun, (length - StraightBefore - StraightAfter - 2 * StraightTail) / 2);
        var before = after + StraightTail;
        var steps = new List<Step>();
        void Half(int half, float run)
        {
            if (run < 1f)
                return;
            var count = Math.Max(1, (int)float.Round(run / TurningStep));
            for (var i = 0; i < count; i++)
            {
                // Next to the straight the line turns little: the step there runs into, or out of, a curve that is straight at its other end.
                var t = turn(i, half);
                if (half == 0 && i == count - 1 || half == 1 && i == 0)
                    t = Math.Clamp(t, -LeavingTurn, LeavingTurn);
                steps.Add(new Step(t, run / count));
            }
        }
        Half(0, before);
        steps.Add(new Step(0f, StraightBefore, Straight: true));
        steps.Add(new Step(0f, StraightAfter, Straight: true));
        steps.Add(new Step(0f, StraightTail, Straight: true));
        Half(1, after);
        return [.. steps];
    }

    /// <summary>Lays one segment from <paramref name="start"/> on <paramref name="heading"/> (radians from +Z, positive towards +X).</summary>
    private static Piece Build(List<Piece> plan, int parent, Vector3 start, float heading, Step[] steps, float scale, float pull = 0f)
    {
        var anchors = new List<Vector3> { start };
        var p = start;
        foreach (var step in steps)
        {
            if (!step.Straight)
                heading += step.Turn - pull * heading;
            p += step.Length * scale * new Vector3(float.Sin(heading), 0, float.Cos(heading));
            anchors.Add(p);
        }
        // As the curve is built: controls placed automatically, then aligned, leaving in the parent's direction.
        var path = new BezierPath(anchors, isClosed: false, ControlMode.Automatic) { GlobalNormalsAngle = 90 };
        path.ControlMode = ControlMode.Aligned;
        if (parent >= 0)
            path.MovePoint(1, TrackGraph.LeavingControl(plan[parent].Path));
        return new Piece(anchors, parent, path);
    }

    /// <summary>Where a segment ends and the heading it arrives on.</summary>
    private static (Vector3 End, float Heading) End(Piece piece)
    {
        var end = piece.Anchors[^1];
        var leaving = TrackGraph.LeavingControl(piece.Path) - end;
        return (end, float.Atan2(leaving.X, leaving.Z));
    }

    // ---- checks ---------------------------------------------------------------------

    private const float CheckStep = 5f;

    /// <summary>How far apart the points are whose distance from another line is measured: far finer than the distances kept.</summary>
    private const float ApartStep = 10f;

    /// <summary>Whether a piece keeps its radius, stays clear of the land's features (the main line heading on) and keeps its distance from every piece laid.</summary>
    private static bool Fits(List<Piece> plan, Piece piece)
    {
        if (!Gentle(piece.Sampled) || !ClearOfLand(piece.Sampled) || piece.OnMain && !Onwards(piece.Sampled))
            return false;
        foreach (var other in plan)
        {
            if (!Apart(plan, piece, other))
                return false;
        }
        return true;
    }

    private static bool Gentle(SampledPath path)
    {
        for (var d = 0f; d + CheckStep <= path.Length; d += CheckStep)
        {
            var turn = float.Acos(Math.Clamp(Vector3.Dot(path.DirectionAt(d, EndOfPath.Stop), path.DirectionAt(d + CheckStep, EndOfPath.Stop)), -1f, 1f));
            // A margin over the least radius, so the built curves keep it too.
            if (turn >= CheckStep / (MinimumRadius * 1.3f))
                return false;
        }
        return true;
    }

    /// <summary>The main line keeps heading away from the start, so it never doubles back on itself.</summary>
    private static bool Onwards(SampledPath path)
    {
        for (var d = 0f; d <= path.Length; d += CheckStep)
        {
            if (path.DirectionAt(d, EndOfPath.Stop).Z < 0.4f)
                return false;
        }
        return true;
    }

    /// <summary>Clear of the fixed features of the land: the heritage loop and the wind farm west and east of the start.</summary>
    private static bool ClearOfLand(SampledPath path)
    {
        for (var d = 0f; d <= path.Length; d += CheckStep)
        {
            var p = path.PointAt(d, EndOfPath.Stop);
            foreach (var (centre, radius) in s_keepOut)
            {
                if (new Vector2(p.X - centre.X, p.Z - centre.Y).Length() < radius)
                    return false;
            }
        }
        return true;
    }

    /// <summary>The land's fixed features, each as a circle to keep out of (x, z, radius).</summary>
    private static readonly (Vector2 Centre, float Radius)[] s_keepOut =
    [
        (new(-420, 230), 240f),
        (new(300, 40), 80f), (new(320, 150), 80f), (new(290, 260), 80f), (new(335, 370), 80f),
    ];

    /// <summary>
    /// Whether a new piece keeps its distance from one laid. A piece and its parent, or two
    /// that leave one junction, meet there; away from that point they must part like any others.
    /// </summary>
    private static bool Apart(List<Piece> plan, Piece piece, Piece laid)
    {
        Vector3? shared = null;
        if (piece.Parent >= 0 && (plan[piece.Parent] == laid || piece.Parent == laid.Parent))
            shared = piece.Anchors[0];
        if (!piece.Bounds.Near(laid.Bounds, Clearance))
            return true;
        // Whatever stands at a segment's middle (a station and its surroundings, a level crossing) needs room from other lines too.
        if (Vector3.Distance(piece.Middle, laid.Sampled.ClosestPoint(piece.Middle)) < MiddleRoom
            || Vector3.Distance(laid.Middle, piece.Sampled.ClosestPoint(laid.Middle)) < MiddleRoom)
            return false;
        for (var d = 0f; d <= piece.Sampled.Length; d += ApartStep)
        {
            var p = piece.Sampled.PointAt(d, EndOfPath.Stop);
            var q = laid.Sampled.ClosestPoint(p);
            var needed = shared is { } s ? float.Min(Clearance, (float.Min(Vector3.Distance(p, s), Vector3.Distance(q, s)) - SwitchLength) * Parting) : Clearance;
            if (Vector3.Distance(p, q) < needed)
                return false;
        }
        return true;
    }

    /// <summary>A box on the ground round a piece, to skip pieces far apart without measuring.</summary>
    private readonly record struct Box(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public static Box Of(SampledPath path)
        {
            var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var v in path.Vertices)
                box = new Box(float.Min(box.MinX, v.X), float.Min(box.MinZ, v.Z), float.Max(box.MaxX, v.X), float.Max(box.MaxZ, v.Z));
            return box;
        }

        public bool Near(Box other, float margin) =>
            MinX - margin <= other.MaxX && other.MinX - margin <= MaxX && MinZ - margin <= other.MaxZ && other.MinZ - margin <= MaxZ;
    }

    // ---- laying ----------------------------------------------------------------------

    /// <summary>One segment of the plan: its anchors (the first its parent's end), its parent, its curve and the main line's way on.</summary>
    private sealed class Piece
    {
        public Piece(List<Vector3> anchors, int parent, BezierPath path)
        {
            Anchors = anchors;
            Parent = parent;
            Path = path;
            // Coarse, to check fast: a 4 m chord on the least radius strays a few centimetres from the arc.
            Sampled = SampledPath.Build(path, Matrix4x4.Identity, new SamplingSettings(4f, 0.5f));
            Bounds = Box.Of(Sampled);
            Middle = Sampled.PointAt(Sampled.Length / 2, EndOfPath.Stop);
        }

        public Vector3 Middle { get; }

        public List<Vector3> Anchors { get; }

        public int Parent { get; }

        public BezierPath Path { get; }

        public SampledPath Sampled { get; }

        public Box Bounds { get; }

        /// <summary>The successor that carries the main line on; −1 off it or at its end.</summary>
        public int Main { get; set; } = -1;

        public bool OnMain { get; set; }
    }

    /// <summary>A turn then a run: the step's heading changes by <see cref="Turn"/> radians (positive to the right), then it runs <see cref="Length"/> metres; a straight step keeps the heading it has.</summary>
    private readonly record struct Step(float Turn, float Length, bool Straight = false);
}
