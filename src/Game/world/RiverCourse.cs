using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A river crosses its own line on a bridge and has none for any other: at scene start, once
/// the level designer has placed and scaled it, it goes when its water or its banks would
/// come within a train's width of another line.
/// </summary>
public class RiverCourse : Component
{
    /// <summary>How far the river runs each way from its crossing, along its node's X, before scaling.</summary>
    public float halfLength;

    /// <summary>Half the width of its water and banks, before scaling.</summary>
    public float halfWidth;

    /// <summary>The room a train takes to either side of its line.</summary>
    public const float TrainHalfWidth = 2f;

    /// <summary>How far apart the points along the river are that are tested.</summary>
    private const float Step = 4f;

    protected override void OnStart()
    {
        Remove();
        if (GameManager.SharedManager(Runtime) is not { Alive: true, track: { } track })
            return;
        var scale = Node.LocalScale.X;
        var clearance = halfWidth * scale + TrainHalfWidth;
        var across = Vector3.Transform(Vector3.UnitX, Node.Rotation);
        // Its own line crosses at the middle, square to it; from a clearance out, any line that near is another.
        for (var t = clearance + Step; t <= halfLength * scale; t += Step)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var p = Node.Position + across * (side * t);
                if (TrackGraph.IsCloser(p, track, clearance))
                {
                    Log.Info($"river at ({Node.Position.X:F0}, {Node.Position.Z:F0}) would run over another line; it is left out");
                    Node.SetActive(false);
                    Node.Remove();
                    return;
                }
            }
        }
    }
}
