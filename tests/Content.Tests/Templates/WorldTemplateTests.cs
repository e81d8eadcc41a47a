/*
 * Checks the station, the level crossing, the river and the passenger. A theory runs each through
 * TemplateCheck.CloneTwice, which does the asserting itself; the facts then look at what is
 * particular to one template. Some read the template as built, others a clone in the running
 * scene, and the difference matters where a component acts only once it is in the scene.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

public sealed class WorldTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public WorldTemplateTests() => _host.Load(_ => { });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Templates() => ["station", "crossing", "river", "passenger"];

    /// <summary>
    /// Any name without an arm builds the river, so a name added to Templates needs its own arm to
    /// be tested at all.
    /// </summary>
    private static Node Build(string name) => name switch
    {
        "station" => StationTemplate.Build(),
        "crossing" => LevelCrossingTemplate.Build(),
        "passenger" => PassengerTemplate.Build(PassengerTemplate.Coats[0], new Material("Painted", Color.White)),
        _ => RiverTemplate.Build(),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Clones_of_a_world_template_share_nothing_and_point_into_themselves(string name) =>
        TemplateCheck.CloneTwice(_host, Build(name));

    [Fact]
    public void The_station_carries_what_its_surroundings_component_draws_from()
    {
        var template = StationTemplate.Build();
        // This has to be asserted on the template: in the clone one of these boards is active, so
        // the choice is made only after cloning.
        Assert.All(template.Get<prefabsponer>()!.komolapur, b => Assert.False(b.ActiveSelf));
        var (station, _) = TemplateCheck.CloneTwice(_host, template);
        var d = station.Get<prefabsponer>()!;

        Assert.Same(station.FindChild(StationTemplate.SpotsName), d.poinds);
        Assert.True(d.poinds!.Children.Count >= 5);
        Assert.Equal(5, d.komolapur.Length);
        // Level 0 is a starred one: a special board stands in for the ordinary one.
        Assert.Single(d.komolapur, b => b.ActiveSelf);
        // Child 1 of the boards' shared parent is the ordinary board, as its name confirms below.
        // It must be hidden while a special one is up, or two boards would show at once.
        Assert.False(d.komolapur[0].Parent!.Children[1].ActiveSelf);
        Assert.All(d.komolapur, b => Assert.Same(d.komolapur[0].Parent, b.Parent));
        Assert.Equal("Ordinary board", d.komolapur[0].Parent!.Children[1].Name);
        Assert.Equal(5, d.nameplate.Length);
        Assert.Equal(6, d.mat.Length);
        // Six entries could still be one material repeated; counting the distinct ones rules that
        // out.
        Assert.Equal(6, d.mat.Distinct().Count());
        Assert.NotEmpty(d.sttnmat);
        Assert.NotEmpty(d.validChoices);
        Assert.All(d.nameplate.Concat(d.station_col_foChange), p => Assert.NotNull(p.Get<MeshRenderer>()));

        // One surrounding of each kind, each with its renderer and collider on its first child.
        Assert.Equal(["h1", "h2", "h3", "h4", "h5"], d.spon.Select(s => new[] { "h1", "h2", "h3", "h4", "h5" }.Single(h => s.Name.Contains(h, StringComparison.Ordinal))).Order());
        foreach (var surrounding in d.spon)
        {
            var body = surrounding.Children[0];
            Assert.NotNull(body.Get<BoxCollider>());
            var materials = body.Get<MeshRenderer>()!.SharedMaterials.Length;
            // Surroundings of the kinds h1 and h3 must have exactly two materials, while one is
            // enough for the others.
            if (surrounding.Name.Contains("h1", StringComparison.Ordinal) || surrounding.Name.Contains("h3", StringComparison.Ordinal))
                Assert.Equal(2, materials);
            Assert.True(materials >= 1);
        }
        Assert.NotEmpty(d.tree);
    }

    [Fact]
    public void Two_passengers_sway_each_from_their_own_place()
    {
        var template = PassengerTemplate.Build(PassengerTemplate.Coats[1], new Material("Painted", Color.White));
        var (a, b) = TemplateCheck.CloneTwice(_host, template);
        a.Position = new Vector3(3, 0, 1);
        b.Position = new Vector3(-7, 0, 12);
        // Both places are set before time runs, so the sway can start from them. The template
        // stands outside the scene and must keep its identity rotation, which shows that the
        // motion turns the clone's child and not the template's.
        _host.RunSeconds(1.3f);

        Assert.NotEqual(a.Children[0].LocalRotation, b.Children[0].LocalRotation);
        Assert.Equal(Quaternion.Identity, template.Children[0].LocalRotation);
    }

    [Fact]
    public void The_river_s_water_flows_and_the_crossing_has_nothing_to_touch()
    {
        var river = RiverTemplate.Build();
        // The default value is a rate of zero, at which the water would stand still.
        Assert.NotEqual(default, river.FindChild(RiverTemplate.WaterName)!.Get<ScrollUVWater>()!.AnimatRate);
        Assert.Empty(LevelCrossingTemplate.Build().CollectInTree<BoxCollider>());
    }
}
