using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game;

/// <summary>
/// Shows a curve that has no track laid on it: a row of markers spread evenly from its
/// start to its end, put back on the curve every frame so that they follow it as it bends.
/// </summary>
public class CurveMarkers : Component
{
    public PathCurve? curve;

    /// <summary>One marker; cloned <see cref="count"/> times under this node.</summary>
    public Node? marker;

    public int count = 24;

    private readonly List<Node> markers = [];

    protected override void OnStart()
    {
        if (marker is null)
            return;
        for (var i = 0; i < count; i++)
            markers.Add(Clone(marker, Node));
        Place();
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (curve is not { Alive: true } c || markers.Count == 0)
            return;
        var length = c.Length;
        var step = markers.Count > 1 ? length / (markers.Count - 1) : 0f;
        for (var i = 0; i < markers.Count; i++)
        {
            var d = i * step;
            markers[i].SetPose(c.PointAt(d, EndOfPath.Stop), c.RotationAt(d, EndOfPath.Stop));
        }
    }
}
