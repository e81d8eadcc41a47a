using Branchline.Engine;

namespace Branchline.Game;

/// <summary>A block of the level grid that builds its contents over several frames.</summary>
public interface ILevelBlock
{
    /// <summary>The node under which the block puts everything it builds.</summary>
    Node? holder { get; set; }

    /// <summary>Starts the block's building routine.</summary>
    void CreateBlock();
}
