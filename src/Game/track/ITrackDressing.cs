using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// What the railway's curves are dressed with, laid a piece at a time: rails and sleepers on
/// the curves of the track, the ballast bed on the curves of its twin.
/// </summary>
public interface ITrackDressing
{
    /// <summary>How many pieces <paramref name="curve"/> is laid in.</summary>
    int PieceCount(PathCurve curve);

    /// <summary>Lays piece <paramref name="index"/> of <paramref name="curve"/> under the curve's node: its ballast on the <paramref name="bed"/>, else its rails and sleepers.</summary>
    void LayPiece(PathCurve curve, int index, bool bed);
}
