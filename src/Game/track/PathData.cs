using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// A segment of the railway: its curve, the segments that continue it (index 0 the
/// default way, index 1 the way taken while the turn control is held) and the segment
/// before it.
/// </summary>
public sealed class PathData
{
    /// <summary>World-space anchors from which <see cref="GeneratePath"/> builds the curve; empty for segments loaded from the scene's curves.</summary>
    public List<Vector3> pointsInPath = [];

    /// <summary>The successors in order.</summary>
    public List<PathData> connectedPath = [];

    /// <summary>The segment's curve.</summary>
    public PathCurve? pathCurve;

    /// <summary>The segment before this one; set by <see cref="AddConnectedPath"/>, the parent-link pass, or the train entering the segment.</summary>
    public PathData? parentData;

    public void AddPoint(Vector3 point) => pointsInPath.Add(point);

    /// <summary>
    /// The segment a train takes at this one's end: the only successor, else successor 1
    /// while the turn control is held and successor 0 otherwise; null at the end of the line.
    /// </summary>
    public PathData? Successor(bool turn) =>
        connectedPath.Count == 0 ? null
        : connectedPath.Count == 1 || !turn ? connectedPath[0]
        : connectedPath[1];

    /// <summary>Appends a successor whose first point becomes this segment's last point.</summary>
    public void AddConnectedPath(PathData pathData)
    {
        ArgumentNullException.ThrowIfNull(pathData);
        if (pointsInPath.Count == 0)
            throw new InvalidOperationException("a segment needs a point before a successor can be joined to its end");
        if (pathData.pointsInPath.Count == 0)
            pathData.pointsInPath.Add(pointsInPath[^1]);
        else
            pathData.pointsInPath[0] = pointsInPath[^1];
        connectedPath.Add(pathData);
        pathData.parentData = this;
    }

    /// <summary>
    /// Builds this segment's curve from <see cref="pointsInPath"/> on a new node under
    /// <paramref name="parent"/>. When the segment has a parent with a curve, the new curve
    /// leaves its first anchor in the direction in which the parent arrives at its end.
    /// </summary>
    public void GeneratePath(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (pointsInPath.Count < 2)
            throw new InvalidOperationException($"a curve needs at least two points, this segment has {pointsInPath.Count}");
        var scene = parent.Scene ?? throw new InvalidOperationException($"'{parent.Name}' is not in a scene");

        var node = scene.CreateNode();
        node.SetParent(parent, keepWorldPose: true);
        pathCurve = node.Add<PathCurve>();

        var path = pathCurve.Path;
        path.ControlMode = ControlMode.Automatic;
        path.GlobalNormalsAngle = 90;
        // The new curve lives in its node's space; the points are given in world space.
        foreach (var point in pointsInPath)
            path.AddAnchor(node.InverseTransformPoint(point));
        // A new curve carries two default anchors: drop them, so the anchors are exactly the points.
        // Deleting the first anchor shifts the second default anchor to the front.
        path.DeleteAnchor(0);
        path.DeleteAnchor(0);
        path.ControlMode = ControlMode.Aligned;

        if (parentData?.pathCurve is { } parentCurve)
        {
            var leaving = parentCurve.Node.TransformPoint(TrackGraph.LeavingControl(parentCurve.Path));
            path.MovePoint(1, node.InverseTransformPoint(leaving));
        }
    }

    public override string ToString() => pathCurve is null ? "segment without a curve" : $"segment '{pathCurve.Node.Name}'";
}
