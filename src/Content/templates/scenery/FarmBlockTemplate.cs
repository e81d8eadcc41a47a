using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>Farmland: a village block whose buildings are mostly fields, with a farmhouse or barn among them and hedgerow trees.</summary>
public static class FarmBlockTemplate
{
    public static Node Build(SceneryLooks looks, int side)
    {
        ArgumentNullException.ThrowIfNull(looks);
        var node = new Node("Farm block");
        var block = node.Add<VillageBlock>();
        // Two fields of each kind to one farmhouse and one barn.
        var fields = FieldTemplate.All(looks);
        block.villagebuilding = [.. fields, .. fields, HouseTemplate.Farmhouse(looks), BarnTemplate.Barn(looks)];
        block.villagetrees = TreeTemplate.Country(looks);
        block.blockSize = new Int2(side, side);
        block.interval = 40;
        block.treeinterval = 50;
        return node;
    }
}
