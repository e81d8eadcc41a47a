using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// Loads the railway's segment tree from curves named after the engine's base node name
/// ("Node", "Node (1)" … "Node (6)") and answers the proximity query over it.
/// </summary>
public static class TrackGraph
{
    /// <summary>The node that carries the game scene's track curves.</summary>
    public const string RootNodeName = "GamePath";

    /// <summary>The base name of the track curves: the name a new node gets.</summary>
    public const string BaseName = Node.DefaultName;

    /// <summary>A curve's name: the base name, or the base name followed by " (n)".</summary>
    public static string CurveName(int n) => n == 0 ? BaseName : $"{BaseName} ({n})";

    /// <summary>
    /// Builds the tree from the curves on <paramref name="holder"/> and its active
    /// descendants: the root, " (1)" and " (2)" after it, " (3)" and " (4)" after " (1)",
    /// " (6)" and " (5)" after " (2)". Missing curves are skipped. Null without a root curve.
    /// </summary>
    public static PathData? Load(Node holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var curves = holder.CollectInTree<PathCurve>();
        var root = FindPath(curves, CurveName(0));
        if (root is null)
            return null;
        var one = FindPath(curves, CurveName(1));
        var two = FindPath(curves, CurveName(2));
        if (one is not null)
        {
            root.connectedPath.Add(one);
            AddIfFound(one, curves, 3);
            AddIfFound(one, curves, 4);
        }
        if (two is null)
            return root;
        root.connectedPath.Add(two);
        // Under " (2)" the default way is " (6)" and the turn way " (5)".
        AddIfFound(two, curves, 6);
        AddIfFound(two, curves, 5);
        return root;
    }

    private static void AddIfFound(PathData parent, List<PathCurve> curves, int n)
    {
        if (FindPath(curves, CurveName(n)) is { } found)
            parent.connectedPath.Add(found);
    }

    /// <summary>A new segment for the first curve whose node is named exactly <paramref name="name"/>; null when none is.</summary>
    public static PathData? FindPath(IReadOnlyList<PathCurve> curves, string name)
    {
        ArgumentNullException.ThrowIfNull(curves);
        foreach (var curve in curves)
        {
            if (curve is not null && string.Equals(curve.Node.Name, name, StringComparison.Ordinal))
                return new PathData { pathCurve = curve };
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="position"/> lies closer than <paramref name="distance"/> to the
    /// curve of <paramref name="path"/> or of a segment below it. Segments without a curve are
    /// skipped. Every successor is visited, as the tree is small and visited once at scene start.
    /// </summary>
    public static bool IsCloser(Vector3 position, PathData? path, float distance)
    {
        if (path is null)
            return false;
        if (path.pathCurve is { Alive: true } curve && curve.IsCloser(position, distance))
            return true;
        var closer = false;
        foreach (var next in path.connectedPath)
            closer |= IsCloser(position, next, distance);
        return closer;
    }

    /// <summary>
    /// The first control point of a curve that leaves the end of <paramref name="arriving"/>:
    /// the arriving curve's last control mirrored through its end, so the two meet in one
    /// direction and the junction has no kink. In <paramref name="arriving"/>'s space.
    /// </summary>
    public static Vector3 LeavingControl(BezierPath arriving)
    {
        ArgumentNullException.ThrowIfNull(arriving);
        var end = arriving[arriving.PointCount - 1];
        var lastControl = arriving[arriving.PointCount - 2];
        return 2 * end - lastControl;
    }

    /// <summary>Gives every segment below <paramref name="root"/> its parent link, depth first.</summary>
    public static void LinkParents(PathData root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var next in root.connectedPath)
        {
            next.parentData = root;
            LinkParents(next);
        }
    }
}
