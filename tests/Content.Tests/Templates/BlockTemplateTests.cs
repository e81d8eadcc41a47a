/*
 * Builds city, village and farm blocks from their templates and checks the pieces they clone: that
 * clones share nothing, that drawn parts are static, and that each piece has what it needs to give
 * way to track and stations. Contents unpacks a block into those pieces for the measuring test,
 * while the last test runs real frames to see a house removed. The constructor loads an empty
 * scene, so only what a test adds is in it.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public sealed class BlockTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public BlockTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Blocks => ["city", "village", "farm"];

    /// <summary>
    /// Any name other than "city" or "village" builds a farm, so a misspelt kind would quietly test
    /// the farm again.
    /// </summary>
    private static Node Block(string kind, SceneryLooks looks) => kind switch
    {
        "city" => CityBlockTemplate.Build(looks, 200),
        "village" => VillageBlockTemplate.Build(looks, 200),
        _ => FarmBlockTemplate.Build(looks, 200),
    };

    /// <summary>What a block clones: its building and tree templates, and for a placeholder each of its variants.</summary>
    private static List<Node> Contents(Node block)
    {
        // A block without a CityBlock must carry a VillageBlock, and the farm does too; otherwise
        // this throws.
        var lists = block.Get<CityBlock>() is { } city
            ? city.citybuilding.Concat(city.citytrees)
            : block.Get<VillageBlock>()!.villagebuilding.Concat(block.Get<VillageBlock>()!.villagetrees);
        // Distinct drops templates listed more than once. One with a RandomPlacement is replaced
        // by its placements, so a placeholder with three variants yields three pieces and not
        // itself.
        return [.. lists.Distinct().SelectMany(t => t.Get<RandomPlacement>() is { } p ? p.placements : [t])];
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Clones_of_a_block_and_of_everything_it_builds_share_nothing(string kind)
    {
        var block = Block(kind, new SceneryLooks());
        TemplateCheck.CloneTwice(_host, block);
        var lists = block.Get<CityBlock>() is { } city
            ? city.citybuilding.Concat(city.citytrees)
            : block.Get<VillageBlock>()!.villagebuilding.Concat(block.Get<VillageBlock>()!.villagetrees);
        foreach (var template in lists.Distinct())
            TemplateCheck.CloneTwice(_host, template);
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Everything_a_block_builds_is_static_and_clears_away_when_the_track_comes_within_its_reach(string kind)
    {
        var contents = Contents(Block(kind, new SceneryLooks()));
        Assert.NotEmpty(contents);
        foreach (var piece in contents)
        {
            // Grows to the farthest vertex from the upright axis, ignoring height: a vertex at (3,
            // 9, 4) gives 5, so the piece must keep at least 7.5 clear.
            var reach = 0f;
            foreach (var node in piece.SelfAndDescendants())
            {
                // Nodes that draw no mesh are skipped, so they need not be static.
                if (node.Get<MeshRenderer>() is not { Mesh: { } mesh })
                    continue;
                Assert.True(node.IsStatic, $"'{node.Name}' of '{piece.Name}' is not static");
                foreach (var p in mesh.Positions)
                {
                    var w = Vector3.Transform(p, node.WorldMatrix);
                    reach = float.Max(reach, new Vector2(w.X, w.Z).Length());
                }
            }
            var overlap = piece.Get<TrainOverlap>();
            Assert.True(overlap is not null, $"'{piece.Name}' does not keep clear of the track");
            // Beyond its reach it keeps clear of half the widest train and some air.
            Assert.True(overlap.distance >= reach + 2.5f, $"'{piece.Name}' reaches {reach:0.0} m but keeps only {overlap.distance:0.0} m clear");
            Assert.True(piece.Get<destroyer>() is not null && piece.Get<BoxCollider>() is { IsTrigger: true }, $"'{piece.Name}' does not give way to station surroundings");
        }
    }

    [Fact]
    public void A_house_under_a_station_surrounding_goes_and_one_beside_it_stays()
    {
        var looks = new SceneryLooks();
        var under = _host.Scene.Clone(HouseTemplate.Cottages(looks)[0], new Vector3(50, 0, 50), Quaternion.Identity);
        var beside = _host.Scene.Clone(HouseTemplate.Cottages(looks)[1], new Vector3(50, 0, 80), Quaternion.Identity);
        // Placed 2 m from the first house and about 30 m from the second, so only the first lies
        // under it.
        _host.Scene.Clone(StationSurroundings.Build()[0], new Vector3(52, -0.5f, 50), Quaternion.Identity);

        // Removal happens as frames run, so Alive is read only after several.
        _host.RunFrames(6);

        Assert.False(under.Alive);
        Assert.True(beside.Alive);
    }
}
