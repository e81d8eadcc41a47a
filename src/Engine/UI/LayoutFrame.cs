namespace Branchline.Engine;

/// <summary>
/// A resolved rectangle with the canvas scale it was laid out at, and a stamp that
/// changes whenever either does. Children compare the stamp to know when to lay
/// themselves out again, so an unchanged tree costs one comparison per node.
/// </summary>
internal readonly record struct LayoutFrame(Rect Rect, float Scale, long Stamp)
{
    /// <summary>Outside any canvas: the reference screen at scale 1.</summary>
    public static readonly LayoutFrame Reference = new(new Rect(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y), 1f, 1);

    private static long s_next = 16;

    /// <summary>A stamp never handed out before, by any runtime.</summary>
    public static long NextStamp() => Interlocked.Increment(ref s_next);
}
