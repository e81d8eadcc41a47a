using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content;

/// <summary>
/// The authored railway of the game scene: a root that runs ahead, two branches that
/// leave its end to either side, and two end segments after each branch, all at ground
/// height. Every successor starts at its parent's end and leaves in the parent's
/// direction, so the junctions are smooth.
/// </summary>
public static class RailwayLayout
{
    /// <summary>The node that carries the twin graph with the ballast bed.</summary>
    public const string TwinNodeName = LevelDesigner.TwinNodeName;

    /// <summary>Which curve each curve leaves from (−1 for the root); index n is curve " (n)".</summary>
    public static readonly int[] Parent = [-1, 0, 0, 1, 1, 2, 2];

    /// <summary>
    /// Anchors of every curve after its first, which is its parent's end. X is to the
    /// driver's right, Z straight ahead at the start. Curve radii stay above 150 m.
    /// </summary>
    private static readonly Vector3[][] s_anchors =
    [
        // Node: the start straight, with a gentle swing.
        [new(0, 0, 0), new(6, 0, 150), new(0, 0, 320)],
        // Node (1): bears left.
        [new(-30, 0, 520), new(-150, 0, 760), new(-300, 0, 930)],
        // Node (2): bears right.
        [new(30, 0, 520), new(150, 0, 760), new(300, 0, 930)],
        // Node (3): the default way after (1), on towards the left.
        [new(-470, 0, 1090), new(-640, 0, 1250)],
        // Node (4): the turn after (1), swinging back to the right.
        [new(-390, 0, 1110), new(-400, 0, 1330)],
        // Node (5): the turn after (2), further right.
        [new(470, 0, 1090), new(640, 0, 1250)],
        // Node (6): the default way after (2), swinging back ahead.
        [new(390, 0, 1110), new(400, 0, 1330)],
    ];

    public static int CurveCount => s_anchors.Length;

    /// <summary>The longest distance from the lead compartment's centre to the last one's that a train of this scene may have.</summary>
    public const float LongestConsist = 70f;

    /// <summary>
    /// Builds the seven curves, each nested under the node of the curve it leaves, under
    /// <paramref name="holder"/>. Under " (2)" the track lists " (6)" first and the twin's loader
    /// " (5)", so the twin (<paramref name="twin"/>) swaps those two names: then each of its
    /// curves is the one its track curve is paired with, and a pruned branch takes its own bed.
    /// </summary>
    public static PathCurve[] Build(Node holder, bool twin = false)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var curves = new PathCurve[s_anchors.Length];
        for (var n = 0; n < s_anchors.Length; n++)
        {
            var parent = Parent[n] < 0 ? holder : curves[Parent[n]].Node;
            var node = parent.CreateChild(TrackGraph.CurveName(twin && n is 5 or 6 ? 11 - n : n));
            var curve = node.Add<PathCurve>();
            var anchors = new List<Vector3>();
            if (Parent[n] >= 0)
            {
                var before = curves[Parent[n]].Path;
                anchors.Add(before[before.PointCount - 1]);
            }
            anchors.AddRange(s_anchors[n]);
            var path = new BezierPath(anchors, isClosed: false, ControlMode.Automatic) { GlobalNormalsAngle = 90 };
            path.ControlMode = ControlMode.Aligned;
            if (Parent[n] >= 0)
            {
                // Every curve's node sits at the holder's origin, so the parent's space is this curve's.
                path.MovePoint(1, TrackGraph.LeavingControl(curves[Parent[n]].Path));
            }
            curve.Path = path;
            curves[n] = curve;
        }
        return curves;
    }
}
