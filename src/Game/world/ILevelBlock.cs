using Branchline.Engine;

namespace Branchline.Game;

/// <summary>A block of the level grid that builds its contents over several frames.</summary>
public interface ILevelBlock
{
    /// <summary>The node under which the block puts everything it builds.</summary>
    Node? holder { get; set; }

    /// <summary>
    /// The stream the block draws its layout from; the runtime's own when unset. Blocks build
    /// side by side over frames whose lengths vary in a window, so drawing from one shared
    /// stream would let the frame times decide which block gets which draw.
    /// </summary>
    RandomStream? draws { get; set; }

    /// <summary>Starts the block's building routine.</summary>
    void CreateBlock();
}
