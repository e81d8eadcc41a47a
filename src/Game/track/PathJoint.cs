using System.Globalization;
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Keeps a curve welded to its neighbours: every frame its first anchor goes onto the last
/// anchor of the curve it continues and its last anchor onto the first anchor of the curve
/// that continues it. Only the two end anchors move; the neighbours are only read.
/// </summary>
public class PathJoint : Component
{
    private PathCurve? path;

    public PathCurve? previousJoint;

    public PathCurve? nextJoint;

    protected override void OnStart() => path = Node.Get<PathCurve>();

    protected override void OnFrame()
    {
        if (path is not { Alive: true } curve)
            return;
        var points = curve.Path;
        // Positions are copied as stored: welded curves share one frame of reference.
        if (previousJoint is { Alive: true } previous)
            points.SetPointRaw(0, previous.Path[previous.Path.PointCount - 1]);
        if (nextJoint is { Alive: true } next)
        {
            var start = next.Path[0];
            points.SetPointRaw(points.PointCount - 1, start);
            Log.Info(Format(start));
            Log.Info(Format(points[points.PointCount - 1]));
        }
    }

    private static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
}
