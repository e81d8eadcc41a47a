/*
 * Polls the path's stored next joint and distance each frame and rewrites the label only when
 * either has changed; it never runs the calculation itself, so the text is as fresh as the last
 * CalculateNextJointPath.
 */
using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Shows which joint a <see cref="ConnectedPath"/> takes as its next one and how far along it lies.</summary>
public class JointReadout : Component
{
    public ConnectedPath? path;

    public UiText? text;

    private JointPath? shownJoint;

    /// <summary>
    /// Starts as NaN, which no ordinary distance equals, so the first write happens even when there
    /// is no joint and shownJoint already matches.
    /// </summary>
    private float shownDistance = float.NaN;

    protected override void OnFrame()
    {
        if (path is not { Alive: true } p || text is not { Alive: true } label)
            return;
        var joint = p.nextjoinpath;
        var distance = p.GetNextJointDistance();
        if (ReferenceEquals(joint, shownJoint) && distance.Equals(shownDistance))
            return;
        shownJoint = joint;
        shownDistance = distance;
        label.Text = Describe(p, joint, distance);
    }

    public static string Describe(ConnectedPath path, JointPath? joint, float distance)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (joint is null)
            return "Next joint: none";
        // A joint owned by another path has its segment number on that other curve, so it is
        // described by its owner's name instead.
        var where = ReferenceEquals(joint.pathone, path)
            ? $"segment {joint.jointpointone} of {path.Node.Name}"
            : $"the end, where {joint.pathone?.Node.Name ?? "a removed curve"} joins";
        return string.Create(CultureInfo.InvariantCulture, $"Next joint: {where}, {distance:0.0} m along");
    }
}
