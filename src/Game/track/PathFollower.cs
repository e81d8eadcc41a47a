using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// One piece of a moving row: runs along a curve at a steady speed, standing on the curve
/// at its travelled distance plus a fixed offset, rolled a quarter turn about its own
/// forward axis so that its up lies on the curve's normal.
/// </summary>
public class PathFollower : Component
{
    private static readonly Quaternion s_roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2);

    /// <summary>The curve to run along; without one the follower stands still.</summary>
    public PathCurve? pathCurve;

    /// <summary>What a distance past either end of the curve means.</summary>
    public EndOfPath endOfPathInstruction = EndOfPath.Loop;

    /// <summary>Metres per second.</summary>
    public float speed = 5;

    /// <summary>Added to the travelled distance, so that the pieces of a row stand apart.</summary>
    public float offset;

    public float distanceTravelled;

    protected override void OnFrame()
    {
        if (pathCurve is not { Alive: true } curve)
            return;
        distanceTravelled += speed * Clock.DeltaTime;
        Place(curve);
    }

    /// <summary>Sets the follower down at its current distance.</summary>
    public void Place(PathCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var distance = distanceTravelled + offset;
        Node.SetPose(
            curve.PointAt(distance, endOfPathInstruction),
            Quaternion.Concatenate(s_roll, curve.RotationAt(distance, endOfPathInstruction)));
    }
}
