using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How a consist stands on the track: the lead compartment's centre at a distance along a
/// segment, facing from its rear point to its front point (which may already be on the
/// segment ahead), and every following compartment behind it, facing the coupling of the one
/// in front. The player's train and the ghost of a best run both stand this way.
/// </summary>
public static class ConsistPlacement
{
    private static readonly Vector3 s_upHint = new(0, 4, 0);

    /// <summary>
    /// Sets <paramref name="compartments"/> down with the lead's centre at <paramref name="distance"/>
    /// along <paramref name="segment"/>, arriving from <paramref name="previous"/> and heading
    /// where <paramref name="turn"/> leads; returns the lead's front and rear points, or null
    /// when there is no compartment to place.
    /// </summary>
    public static (Vector3 Front, Vector3 Rear)? Place(IReadOnlyList<Node> compartments, IReadOnlyList<float> lengths, PathData segment, PathData? previous, bool turn, float distance)
    {
        ArgumentNullException.ThrowIfNull(compartments);
        ArgumentNullException.ThrowIfNull(lengths);
        ArgumentNullException.ThrowIfNull(segment);
        if (segment.pathCurve is not { } curve)
            return null;
        var count = Math.Min(compartments.Count, lengths.Count);
        var ahead = segment.Successor(turn)?.pathCurve;
        var behind = previous?.pathCurve;
        (Vector3, Vector3)? lead = null;
        var offset = 0f;
        for (var i = 0; i < count; i++)
        {
            var compartment = compartments[i];
            var d = distance - offset;
            compartment.Position = PointBehind(curve, behind, d) + TrainController.Lift;

            if (i >= 1)
            {
                var front = compartments[i - 1];
                compartment.LookAt(front.Position - front.Forward * (lengths[i - 1] / 2 - TrainController.CouplingInset), s_upHint);
            }
            else
            {
                var half = lengths[0] / 2;
                var frontDistance = d + half;
                var a = ahead is not null && frontDistance > curve.Length
                    ? ahead.PointAt(frontDistance - curve.Length) + TrainController.Lift
                    : curve.PointAt(frontDistance) + TrainController.Lift;
                var b = PointBehind(curve, behind, d - half) + TrainController.Lift;
                lead = (a, b);
                var direction = a - b;
                if (direction.LengthSquared() > 1e-10f)
                    compartment.Rotation = Node.LookRotation(Vector3.Normalize(direction), Axes.Up);
            }

            if (i < count - 1)
                offset += lengths[i] / 2 + lengths[i + 1] / 2;
        }
        return lead;
    }

    /// <summary>
    /// The point at <paramref name="d"/> on <paramref name="curve"/>, or, behind its start, on
    /// the previous segment's curve. Behind the first segment there is no curve: the point then
    /// stays at the first segment's start.
    /// </summary>
    private static Vector3 PointBehind(PathCurve curve, PathCurve? previous, float d)
    {
        if (d >= 0)
            return curve.PointAt(d);
        if (previous is not null)
            return previous.PointAt(d);
        return curve.PointAt(0);
    }
}
