namespace Branchline.Game;

/// <summary>
/// Where two curves meet: at the first anchor of segment <see cref="jointpointone"/> of
/// <see cref="pathone"/>, the curve that owns the joint. Authored with the scene.
/// </summary>
public sealed class JointPath
{
    public ConnectedPath? pathone;

    /// <summary>The other curve of the joint; carried for the scene's authors, read by nothing.</summary>
    public ConnectedPath? pathtwo;

    /// <summary>The segment of <see cref="pathone"/> at whose first anchor the joint lies.</summary>
    public int jointpointone;

    /// <summary>The joint's point on <see cref="pathtwo"/>; carried, read by nothing.</summary>
    public int jointpointtwo;
}
