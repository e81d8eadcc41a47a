using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The railway a level is played on, laid into the game scene with its ballast bed. Level 1
/// runs on the authored layout, loaded by name from "GamePath" and, for its bed, from
/// "Blackpath". Every later level, and the daily line, runs on the network drawn from its plan, which the test
/// map's generator builds into curves and hands to the game manager at scene start; its bed is
/// the same network built a second time, so the level designer walks the two in step. The
/// level designer lays the rails and the bed once it has pruned the line.
/// </summary>
public sealed class Railway
{
    public const string GeneratedName = "Railway";
    public const string GeneratedBedName = "Railway bed";

    private Railway(PathCurve[] track, PathData? twin, bool generated)
    {
        Track = track;
        Twin = twin;
        Generated = generated;
        Area = LandArea.Around(track);
    }

    /// <summary>Every curve of the track, the root first.</summary>
    public PathCurve[] Track { get; }

    /// <summary>The bed's graph where the level designer is handed it; null where it loads it by name.</summary>
    public PathData? Twin { get; }

    /// <summary>Whether the railway was drawn from the line's plan; its branches are laid to stay.</summary>
    public bool Generated { get; }

    /// <summary>The ground the railway covers.</summary>
    public LandArea Area { get; }

    public PathCurve Root => Track[0];

    public static Railway Build(Scene scene, int level) => Build(scene, PlayedLine.OfLevel(level));

    /// <summary>The railway of <paramref name="line"/>: drawn from its plan, but for level 1, which keeps its authored layout.</summary>
    public static Railway Build(Scene scene, PlayedLine line)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var drawn = line.IsDaily || line.Level > PlayedLevel.First;
        var network = drawn ? RailwayPlan.Network(line.Plan) : null;
        if (network is null)
        {
            if (drawn)
                scene.Runtime?.Log.Error($"railway: {line.Name}'s railway would not fit on its land; it runs on level {PlayedLevel.First}'s");
            var track = RailwayLayout.Build(scene.CreateNode(TrackGraph.RootNodeName));
            RailwayLayout.Build(scene.CreateNode(RailwayLayout.TwinNodeName), twin: true);
            return new Railway(track, null, generated: false);
        }

        var railway = scene.CreateNode(GeneratedName);
        var map = railway.Add<MapGenerator>();
        map.mainPath = railway;
        map.mainPathData = network;
        var bed = Copy(map.mainPathData);
        map.GeneratePath(map.mainPathData);
        MapGenerator.GeneratePath(bed, scene.CreateNode(GeneratedBedName));
        var curves = Name(map.mainPathData);
        Name(bed);
        return new Railway([.. curves], bed, generated: true);
    }

    /// <summary>A second network of the same points and the same successors, for the bed.</summary>
    private static PathData Copy(PathData from)
    {
        var copy = new PathData();
        copy.pointsInPath.AddRange(from.pointsInPath);
        foreach (var next in from.connectedPath)
            copy.AddConnectedPath(Copy(next));
        return copy;
    }

    /// <summary>Names the curves as the authored ones are named, root first and depth first, so the log and the views can tell them apart.</summary>
    private static List<PathCurve> Name(PathData root)
    {
        var curves = new List<PathCurve>();
        void Walk(PathData segment)
        {
            var curve = segment.pathCurve!;
            curve.Node.Name = TrackGraph.CurveName(curves.Count);
            curves.Add(curve);
            foreach (var next in segment.connectedPath)
                Walk(next);
        }
        Walk(root);
        return curves;
    }

    /// <summary>Where the chase view starts, behind the train at its start, so the first frame already frames it.</summary>
    public (Vector3 Eye, Vector3 Target) StartView()
    {
        var start = Root.Length / 2 - TrainController.StartBeforeMiddle;
        return (Root.PointAt(start - 50f) + Axes.Up * 9f, Root.PointAt(start) + Axes.Up * 2f);
    }
}
