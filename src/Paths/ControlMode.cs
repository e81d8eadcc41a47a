namespace Branchline.Paths;

/// <summary>How a <see cref="BezierPath"/> treats its control points when points are moved.</summary>
public enum ControlMode
{
    /// <summary>
    /// Control points are derived from the anchors so the curve stays smooth; only anchors can be moved.
    /// </summary>
    Automatic,

    /// <summary>
    /// Control points are edited by hand; an anchor's two controls stay on one line through it, each keeping
    /// its own distance.
    /// </summary>
    Aligned,
}
