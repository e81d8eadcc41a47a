using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Stands the stop board where the stopping zone of the route's last segment begins and a
/// limit board where it ends, on the side of the line across from the platform. Both are
/// set half an engine's length on from the zone's bounds, so that the engine's front passing
/// a board is the train entering or leaving the zone.
/// </summary>
public class StopBoards : Component
{
    /// <summary>How far to the left of the track's centre line the boards stand.</summary>
    public const float Side = 3.4f;

    /// <summary>The board at the zone's start and the one at its end, both facing a train running in along their −Z.</summary>
    public Node? board;

    public Node? limit;

    /// <summary>The route whose last segment gets the boards; without one, the line from the graph root by its first successors.</summary>
    public BaricatePlacer? route;

    /// <summary>The run whose railway and train the boards are measured for.</summary>
    public LevelRun? run;

    /// <summary>The boards as placed, for the readout and for tests.</summary>
    public Node? PlacedBoard { get; private set; }

    public Node? PlacedLimit { get; private set; }

    protected override void OnStart()
    {
        if (LastSegment() is not { pathCurve: { } curve })
        {
            Log.Error("stop boards: no last segment to stand the boards at");
            return;
        }
        var lead = run?.train is { componentLengths.Count: > 0 } train ? train.componentLengths[0] / 2 : 0f;
        var middle = curve.Length / 2;
        PlacedBoard = Stand(board, curve, middle + lead);
        PlacedLimit = Stand(limit, curve, middle + TrainController.BadStopMargin + lead);
    }

    private PathData? LastSegment()
    {
        if (route is { Route.Count: > 0 })
            return route.Route[^1];
        var segment = run?.Segment;
        while (segment is { connectedPath.Count: > 0 })
            segment = segment.connectedPath[0];
        return segment;
    }

    private Node? Stand(Node? template, PathCurve curve, float distance)
    {
        if (template is null)
            return null;
        var at = float.Min(distance, curve.Length);
        var point = curve.PointAt(at);
        var heading = Quaternion.CreateFromAxisAngle(Axes.Up, float.DegreesToRadians(LevelDesigner.Heading(curve.DirectionAt(at))));
        var clone = Clone(template);
        clone.SetPose(new Vector3(point.X, 0, point.Z) + Vector3.Transform(new Vector3(-Side, 0, 0), heading), heading);
        return clone;
    }
}
