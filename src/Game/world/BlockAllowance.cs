using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How many clones the level's blocks may place between them in one frame. Each block builds
/// a column a frame, but the longest level starts over a hundred blocks at once, and their
/// columns together made frames of a tenth of a second and more: clones, their starts and
/// their colliders' filing all landed in the same frame. A block that finds the frame's share
/// spent waits for the next frame just where it stopped, before its next draw, so the layout
/// is the same and only its pace changes.
/// <para>
/// Blocks ask in the same order every frame, so the first ones would take the whole share
/// frame after frame and the last would not start until those were done; a village's tenths
/// of a second between its building columns would then begin late and keep the loading page
/// up a second longer. So a block that was turned away comes first the next frame: what it
/// asked for is kept for it, out of reach of blocks that have waited less.
/// </para>
/// </summary>
public sealed class BlockAllowance
{
    /// <summary>Clones a frame between all blocks: a city block's column is about thirty.</summary>
    public const int DefaultPerFrame = 500;

    /// <summary>Frames of waiting past which blocks count as equally patient.</summary>
    private const int Patience = 8;

    private readonly int[] _kept = new int[Patience + 1];
    private readonly int[] _asked = new int[Patience + 1];
    private long _frame = -1;
    private int _placed;

    /// <summary>Clones a frame between all blocks; a piece larger than this goes alone in a frame.</summary>
    public int PerFrame { get; set; } = DefaultPerFrame;

    /// <summary>The allowance of the scene <paramref name="runtime"/> runs, shared by every block that builds in it.</summary>
    public static BlockAllowance Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(static () => new BlockAllowance(), ServiceLifetime.Scene);
    }

    /// <summary>
    /// Takes <paramref name="clones"/> from this frame's share for a block that has waited
    /// <paramref name="waited"/> frames for them; false when they do not fit, and the block
    /// waits for the next frame and asks again, having waited one frame more.
    /// </summary>
    public bool TryTake(Runtime runtime, int clones, int waited)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var frame = runtime.Clock.FrameCount;
        if (frame != _frame)
            BeginFrame(frame);
        var age = int.Clamp(waited, 0, Patience);
        var piece = int.Clamp(clones, 0, PerFrame);
        var open = PerFrame - _placed;
        for (var older = age + 1; older <= Patience; older++)
            open -= _kept[older];
        if (piece > open)
        {
            _asked[int.Min(age + 1, Patience)] += piece;
            return false;
        }
        _placed += clones;
        _kept[age] = int.Max(0, _kept[age] - piece);
        return true;
    }

    /// <summary>What was asked for and turned away last frame is kept this frame, the longest waiting first, up to the whole share.</summary>
    private void BeginFrame(long frame)
    {
        _frame = frame;
        _placed = 0;
        var left = PerFrame;
        for (var age = Patience; age >= 0; age--)
        {
            _kept[age] = int.Min(_asked[age], left);
            left -= _kept[age];
            _asked[age] = 0;
        }
    }
}
