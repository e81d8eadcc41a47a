using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A track graph of its own, rooted at <see cref="mainPathData"/>, with the node its curves
/// and dressing go under and the templates it dresses them with. It makes a fixed test
/// network, builds the network's curves, and lines them with track pieces, stations,
/// electric-line poles and lights. Its operations are bound to controls; nothing in the
/// game calls them.
/// </summary>
public class MapGenerator : Component
{
    /// <summary>Distance between electric-line poles along a curve, in metres.</summary>
    public const int PoleSpacing = 50;

    /// <summary>How far a pole stands to the side of the line, in side-vector lengths.</summary>
    public const float PoleOffset = 30f;

    /// <summary>Distance between pairs of lights along a curve, in metres.</summary>
    public const int LightSpacing = 40;

    /// <summary>How far each light of a pair stands to the side of the line.</summary>
    public const float LightOffset = 3f;

    /// <summary>The test network's root: straight ahead from z = 0 to the junction, bending slightly towards +x.</summary>
    public static readonly Vector3[] RootPoints = [new(500, 20, 0), new(510, 20, 200), new(500, 20, 300)];

    /// <summary>The junction's default way, leaving towards +x.</summary>
    public static readonly Vector3[] FirstBranchPoints = [new(500, 20, 300), new(600, 20, 500), new(750, 20, 700)];

    /// <summary>The junction's turn way, leaving towards −x.</summary>
    public static readonly Vector3[] SecondBranchPoints = [new(500, 20, 300), new(450, 20, 500), new(300, 20, 700)];

    /// <summary>Parent of every curve node and clone this component makes.</summary>
    public Node? mainPath;

    public PathData? mainPathData;

    public List<Node> stationPrefabs = [];

    /// <summary>Carried for the scene's authors; read by nothing.</summary>
    public List<Node> homePrefabs = [];

    /// <summary>Carried for the scene's authors; read by nothing.</summary>
    public List<Node> bridgePrefabs = [];

    public List<Node> lightPrefabs = [];

    public List<Node> electricPrefabs = [];

    /// <summary>Carried for the scene's authors; read by nothing.</summary>
    public List<Node> baricadePrefabs = [];

    /// <summary>One metre of track.</summary>
    public Node? track;

    /// <summary>Makes this graph the game manager's current segment and gives it its parent links.</summary>
    protected override void OnStart()
    {
        if (mainPathData is null)
            return;
        if (GameManager.SharedManager(Runtime) is { Alive: true } manager)
            manager.track = mainPathData;
        TrackGraph.LinkParents(mainPathData);
    }

    // ---- the test network ---------------------------------------------------------

    /// <summary>Replaces <see cref="mainPathData"/> with the test network: a root that splits into two. No curve is built.</summary>
    public void GeneratePathData()
    {
        var root = new PathData();
        mainPathData = root;
        foreach (var p in RootPoints)
            root.AddPoint(p);
        root.AddConnectedPath(Segment(FirstBranchPoints));
        root.AddConnectedPath(Segment(SecondBranchPoints));
    }

    private static PathData Segment(Vector3[] points)
    {
        var segment = new PathData();
        foreach (var p in points)
            segment.AddPoint(p);
        return segment;
    }

    /// <summary>Builds the curves of <paramref name="pathdata"/> and of every segment below it under <see cref="mainPath"/>, each before its successors.</summary>
    public void GeneratePath(PathData pathdata) => GeneratePath(pathdata, Holder());

    /// <summary>Builds the curves of <paramref name="pathdata"/> and of every segment below it under <paramref name="parent"/>, each before its successors.</summary>
    public static void GeneratePath(PathData pathdata, Node parent)
    {
        ArgumentNullException.ThrowIfNull(pathdata);
        pathdata.GeneratePath(parent);
        foreach (var next in pathdata.connectedPath)
            GeneratePath(next, parent);
    }

    // ---- trackside dressing -------------------------------------------------------

    /// <summary>Lays track pieces along the whole graph.</summary>
    public void GenerateMap()
    {
        if (mainPathData is null)
        {
            Log.Error("MapGenerator: there is no track graph to lay track on");
            return;
        }
        BuildTrack(mainPathData);
    }

    /// <summary>One track piece every metre of the curve, then the same below it.</summary>
    public void BuildTrack(PathData pathdata)
    {
        var curve = CurveOf(pathdata);
        var template = track ?? throw new InvalidOperationException("MapGenerator has no track template");
        for (var d = 0; d < curve.Length; d++)
        {
            var piece = Clone(template);
            piece.Rotation = curve.RotationAt(d);
            piece.Position = curve.PointAt(d);
            Place(piece, isStatic: true);
        }
        foreach (var next in pathdata.connectedPath)
            BuildTrack(next);
    }

    /// <summary>A station at the middle of the root and of every end segment of the graph.</summary>
    public void PlaceStation(PathData pathdata)
    {
        ArgumentNullException.ThrowIfNull(pathdata);
        if (pathdata.parentData is null || pathdata.connectedPath.Count == 0)
        {
            var curve = CurveOf(pathdata);
            var station = Clone(First(stationPrefabs, "station"));
            var middle = curve.Length / 2;
            station.Position = curve.PointAt(middle);
            station.Rotation = curve.RotationAt(middle);
            Place(station, isStatic: true);
        }
        foreach (var next in pathdata.connectedPath)
            PlaceStation(next);
    }

    /// <summary>An electric-line pole every 50 m, on a side of the line drawn at random.</summary>
    public void PlaceElectricLine(PathData pathdata)
    {
        var curve = CurveOf(pathdata);
        for (var d = 0; d < curve.Length; d += PoleSpacing)
        {
            var pole = Clone(First(electricPrefabs, "electric-line pole"));
            pole.Rotation = curve.RotationAt(d);
            var p = curve.PointAt(d);
            var k = PoleSide(Rng.Range(0f, 1f));
            pole.Position = p + k * Side(pole);
            Place(pole, isStatic: true);
        }
        foreach (var next in pathdata.connectedPath)
            PlaceElectricLine(next);
    }

    /// <summary>A pair of lights every 40 m, one each side of the line; only the second is static.</summary>
    public void PlaceLight(PathData pathdata)
    {
        var curve = CurveOf(pathdata);
        for (var d = 0; d < curve.Length; d += LightSpacing)
        {
            var template = First(lightPrefabs, "light");
            var p = curve.PointAt(d);
            var rotation = curve.RotationAt(d);

            var first = Clone(template);
            first.Rotation = rotation;
            first.Position = p + LightOffset * Side(first);
            Place(first, isStatic: false);

            var second = Clone(template);
            second.Rotation = rotation;
            second.Position = p - LightOffset * Side(second);
            Place(second, isStatic: true);
        }
        foreach (var next in pathdata.connectedPath)
            PlaceLight(next);
    }

    /// <summary>The signed offset of a pole for the draw <paramref name="r"/>: the −30 side above one half, else the +30 side.</summary>
    public static float PoleSide(float r) => r > 0.5f ? -PoleOffset : PoleOffset;

    /// <summary>Forward × up for a posed clone: (−fz, 0, fx), not normalised, so shorter on a slope.</summary>
    public static Vector3 Side(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var f = node.Forward;
        return Vector3.Cross(f, Axes.Up);
    }

    private Node Holder() => mainPath ?? throw new InvalidOperationException("MapGenerator has no node to put what it makes under");

    private void Place(Node clone, bool isStatic)
    {
        clone.SetParent(Holder(), keepWorldPose: true);
        if (isStatic)
            clone.IsStatic = true;
    }

    private static PathCurve CurveOf(PathData pathdata)
    {
        ArgumentNullException.ThrowIfNull(pathdata);
        return pathdata.pathCurve is { Alive: true } curve
            ? curve
            : throw new InvalidOperationException($"{pathdata} has no curve to dress; build the curves first");
    }

    private static Node First(List<Node> templates, string what) =>
        templates.Count > 0 && templates[0] is { } template
            ? template
            : throw new InvalidOperationException($"MapGenerator has no {what} template");
}
