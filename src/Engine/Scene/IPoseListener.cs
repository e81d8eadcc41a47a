namespace Branchline.Engine;

/// <summary>
/// Told by a node when its world pose goes stale (it, or an ancestor, moved or changed
/// parent), so that what keeps something derived from the pose can bring it up to date on
/// demand instead of checking every node every step.
/// </summary>
internal interface IPoseListener
{
    void PoseInvalidated(Node node);
}
