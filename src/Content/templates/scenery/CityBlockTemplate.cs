using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// A town block of the level grid: its buildings on a 22 m grid, every fourth column and
/// third row left as a green lane, and street trees ringing each plot.
/// </summary>
public static class CityBlockTemplate
{
    public static Node Build(SceneryLooks looks, int side)
    {
        ArgumentNullException.ThrowIfNull(looks);
        var node = new Node("City block");
        var block = node.Add<CityBlock>();
        block.citybuilding = TownBuildingTemplate.All(looks);
        block.citytrees = TreeTemplate.Street(looks);
        block.blockSize = new Int2(side, side);
        // A step that is a multiple of neither 3 nor 8, so lanes fall every few cells and not on all.
        block.interval = 22;
        // Four trees to a ring, none twice on its corner.
        block.treeinterval = 25;
        return node;
    }
}
