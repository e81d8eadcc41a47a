using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The railway's dressing, laid once the extras pass has pruned the line, so that no pruned
/// branch is ever dressed, and spread over the frames under the loading page: laid all at
/// once, the longest line's rails, sleepers and bed made its load frame a fifth of a second
/// longer. Pieces take their share of the frame from the <see cref="BlockAllowance"/> the
/// level's blocks build within, so the two together stay within one frame's work.
/// </summary>
public sealed class TrackLaying
{
    /// <summary>What a piece of track (sixty metres of rails and sleepers) weighs against the allowance, in clones of block scenery that cost as much.</summary>
    public const int TrackPieceClones = 24;

    /// <summary>What a piece of the ballast bed weighs.</summary>
    public const int BedPieceClones = 8;

    private readonly ITrackDressing _dressing;
    private readonly List<(PathCurve Curve, bool Bed)> _curves = [];
    private int _curve;
    private int _piece;
    private int _waited;

    /// <summary>Lays the curves of <paramref name="track"/> and then the bed under <paramref name="twin"/>, each root first and depth first.</summary>
    public TrackLaying(ITrackDressing dressing, PathData? track, PathData? twin)
    {
        ArgumentNullException.ThrowIfNull(dressing);
        _dressing = dressing;
        Collect(track, bed: false);
        Collect(twin, bed: true);
    }

    /// <summary>True once every piece is laid.</summary>
    public bool Done => _curve >= _curves.Count;

    /// <summary>Lays this frame's pieces, as many as the allowance lets through; a piece turned away is asked for again first the next frame.</summary>
    public void Step(Runtime runtime, BlockAllowance allowance)
    {
        ArgumentNullException.ThrowIfNull(allowance);
        while (!Done)
        {
            var (curve, bed) = _curves[_curve];
            if (!allowance.TryTake(runtime, bed ? BedPieceClones : TrackPieceClones, _waited))
            {
                _waited++;
                return;
            }
            _waited = 0;
            // A curve removed since (its node gone with a pruned branch) is left bare.
            if (curve.Alive && curve.Node is { Alive: true, RemovalPending: false })
                _dressing.LayPiece(curve, _piece, bed);
            if (++_piece >= _dressing.PieceCount(curve))
            {
                _piece = 0;
                _curve++;
            }
        }
    }

    private void Collect(PathData? root, bool bed)
    {
        // Where branches join again, the segment after the join is laid once.
        var seen = new HashSet<PathData>(ReferenceEqualityComparer.Instance);
        void Walk(PathData? segment)
        {
            if (segment is null || !seen.Add(segment))
                return;
            if (segment.pathCurve is { } curve)
                _curves.Add((curve, bed));
            foreach (var next in segment.connectedPath)
                Walk(next);
        }
        Walk(root);
    }
}
