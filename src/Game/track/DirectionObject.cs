using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A direction marker: a short curve of its own through three points, along which a row
/// of followers runs without end, showing the way the train is to go.
/// </summary>
public class DirectionObject : Component
{
    /// <summary>The marker's own track record: its three points and its curve.</summary>
    public PathData? track = new();

    /// <summary>One piece of the row; its node carries a <see cref="PathFollower"/>.</summary>
    public Node? folower;

    private int x = 10;

    /// <summary>How many followers the row has.</summary>
    public int FollowerCount => x;

    protected override void OnStart() => track = new PathData();

    /// <summary>Builds the marker's curve through three world points and sets the row of followers on it, evenly spaced.</summary>
    public void GenaratePath(Vector3 a, Vector3 b, Vector3 c)
    {
        track ??= new PathData();
        track.AddPoint(a);
        track.AddPoint(b);
        track.AddPoint(c);
        track.GeneratePath(Node);
        var curve = track.pathCurve!;
        if (folower is null)
        {
            Log.Error($"direction marker '{Node.Name}' has no follower template; its curve stays bare");
            return;
        }
        var length = curve.Length;
        for (var i = 0; i < x; i++)
        {
            var piece = Clone(folower, Node);
            if (piece.Get<PathFollower>() is not { } follower)
            {
                Log.Error($"direction marker '{Node.Name}': the follower template '{folower.Name}' carries no follower");
                piece.Remove();
                return;
            }
            follower.pathCurve = curve;
            follower.offset = length / x * i;
            // Stand on the curve from the start, before the first frame moves it.
            follower.Place(curve);
        }
    }
}
