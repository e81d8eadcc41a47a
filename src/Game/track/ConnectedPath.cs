using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The joints that touch one curve, and which of them lies next ahead. A joint is this
/// curve's own when it names this curve as its <see cref="JointPath.pathone"/>; any other is
/// taken to lie at this curve's end.
/// </summary>
public class ConnectedPath : Component
{
    public PathCurve? path;

    /// <summary>The current point when the current joint is not one of this curve's own.</summary>
    public int offset;

    /// <summary>Carried for the scene's authors; read by nothing.</summary>
    public bool reversed;

    /// <summary>The current joint on entry to <see cref="CalculateNextJointPath"/>, the next one on return.</summary>
    public JointPath? nextjoinpath;

    /// <summary>Distance along the curve to <see cref="nextjoinpath"/>, as last worked out.</summary>
    public float nextjoinpathDistance;

    /// <summary>Every joint that touches this curve: its own in ascending order, then the others.</summary>
    public List<JointPath> connectedpath = [];

    protected override void OnCreate() => path = Node.Get<PathCurve>();

    /// <summary>
    /// Moves <see cref="nextjoinpath"/> on to the first own joint past the current point, else
    /// to the first other joint, else to none, and measures the distance to it.
    /// </summary>
    public void CalculateNextJointPath()
    {
        var current = IsOwn(nextjoinpath) ? nextjoinpath!.jointpointone : offset;
        JointPath? candidate = null;
        foreach (var joint in connectedpath)
        {
            if (joint is null)
                continue;
            if (candidate is null)
            {
                if (!IsOwn(joint) || joint.jointpointone > current)
                    candidate = joint;
            }
            else if (IsOwn(joint) && joint.jointpointone < candidate.jointpointone)
            {
                candidate = joint;
            }
        }
        nextjoinpath = candidate;
        nextjoinpathDistance = Measure(candidate);
    }

    /// <summary>The distance worked out by the last <see cref="CalculateNextJointPath"/>; nothing is measured again.</summary>
    public float GetNextJointDistance() => nextjoinpathDistance;

    private bool IsOwn(JointPath? joint) => joint?.pathone is { Alive: true } owner && ReferenceEquals(owner, this);

    private float Measure(JointPath? joint)
    {
        if (joint is null || path is not { Alive: true } curve)
            return 0f;
        if (!IsOwn(joint))
            return curve.Length;
        // The anchor is taken as stored in the curve's point list.
        var anchor = curve.Path.GetSegment(joint.jointpointone).P0;
        return curve.ClosestDistance(anchor);
    }
}
