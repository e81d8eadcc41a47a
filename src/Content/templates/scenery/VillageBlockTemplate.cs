using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>A village block: houses and the odd barn in their gardens every 40 m or so, trees scattered between them every 34 m or so.</summary>
public static class VillageBlockTemplate
{
    public static Node Build(SceneryLooks looks, int side)
    {
        ArgumentNullException.ThrowIfNull(looks);
        var node = new Node("Village block");
        var block = node.Add<VillageBlock>();
        // Three houses to a barn.
        var house = HouseTemplate.Any(looks);
        block.villagebuilding = [house, house, house, BarnTemplate.Barn(looks)];
        block.villagetrees = TreeTemplate.Country(looks);
        block.blockSize = new Int2(side, side);
        block.interval = 40;
        block.treeinterval = 34;
        return node;
    }
}
