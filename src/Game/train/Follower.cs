using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A free-running consist on a single curve, such as a decorative train on a loop of
/// its own: the last compartment's rear end stands at the travelled distance, the rest
/// of the consist ahead of it.
/// </summary>
public class Follower : Component
{
    private static readonly Quaternion s_roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 2);

    /// <summary>The curve the consist runs on.</summary>
    public PathCurve? creator;

    public float speed = 5;

    private float distanceTraveled;

    /// <summary>The consist, lead first.</summary>
    public List<Node> compartmentList = [];

    public float DistanceTraveled => distanceTraveled;

    protected override void OnFrame()
    {
        distanceTraveled += speed * Clock.DeltaTime;
        SetPositionAndRotation(distanceTraveled);
    }

    /// <summary>Sets the consist down with the last compartment's rear end at <paramref name="distance"/>.</summary>
    public void SetPositionAndRotation(float distance)
    {
        if (creator is null)
            return;
        var s = 0f;
        foreach (var compartment in compartmentList)
            s += LengthOf(compartment);
        for (var j = 0; j < compartmentList.Count; j++)
        {
            var compartment = compartmentList[j];
            var length = LengthOf(compartment);
            s -= length / 2;
            compartment.Position = creator.PointAt(distance + s);
            if (j >= 1)
            {
                var front = compartmentList[j - 1];
                compartment.LookAt(front.Position - front.Forward * (LengthOf(front) / 2 - TrainController.CouplingInset), Axes.Up);
            }
            else
            {
                compartment.Rotation = Quaternion.Concatenate(s_roll, creator.RotationAt(distance + s));
            }
            s -= length / 2;
        }
    }

    private static float LengthOf(Node compartment) => compartment.FindInTree<BoxCollider>()?.Size.Z ?? 0f;
}
